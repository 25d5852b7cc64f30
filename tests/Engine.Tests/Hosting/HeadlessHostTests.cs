/*
 * Drives the engine through HeadlessHost, which boots registered scenes, advances simulated frames
 * and feeds scripted input without a window. Most tests create a host, register the Probe scene,
 * boot it and run frames. InputProbe then records what RawInput shows in each Update, one line per
 * frame, and Waiter measures simulated time with a routine. The remaining tests cover the data
 * folder, which is tied to the host's lifetime, and the request to quit. World is static and is
 * reset around each test.
 */
using System.Collections;
using System.Numerics;

namespace Engine.Tests.Hosting;

public sealed class HeadlessHostTests : IDisposable
{
    public HeadlessHostTests() => World.Reset();

    public void Dispose() => World.Reset();

    sealed class InputProbe : Component
    {
        public readonly List<string> seen = new();

        /// <summary>
        /// Writes the frame number, the phase of the first touch or a dash, the pointer's X and
        /// then any key or wheel change, as in "5: Ended 30 space down". Input that lasts one frame
        /// shows up in exactly one line.
        /// </summary>
        protected internal override void Update()
        {
            var touch = RawInput.TouchCount > 0 ? RawInput.GetTouch(0).Phase.ToString() : "-";
            var key = RawInput.GetKeyDown(Key.Space) ? " space down" : RawInput.GetKeyUp(Key.Space) ? " space up" : "";
            var wheel = RawInput.ScrollDelta != 0f ? $" wheel {RawInput.ScrollDelta}" : "";
            seen.Add($"{Time.FrameCount}: {touch} {RawInput.PointerPosition.X}{key}{wheel}");
        }
    }

    sealed class Waiter : Component
    {
        public bool done;

        protected internal override void Start() => StartRoutine(Wait());

        IEnumerator Wait()
        {
            yield return new WaitRealSeconds(1f);
            done = true;
        }
    }

    /// <summary>
    /// Only stores the builder; the two objects come into being when Boot runs it, so this has to
    /// be called before Boot.
    /// </summary>
    static void RegisterProbeScene() => Engine.Scenes.Register("Probe", _ =>
    {
        new GameObject("Probe").AddComponent<InputProbe>();
        new GameObject("Waiter").AddComponent<Waiter>();
    });

    [Fact]
    public void BootsARegisteredSceneAndStepsFixedFrames()
    {
        using var host = new HeadlessHost();
        RegisterProbeScene();

        Assert.True(host.Boot("Probe"));
        Assert.Equal("Probe", Engine.Scenes.ActiveSceneName);
        host.RunFrames(3);

        Assert.Equal(3, Time.FrameCount);
        // Three frames at the default rate of 60 per second make 0.05 s. Both clocks follow the
        // simulated frames and not the time the test really takes, and Now counts on from the
        // fixed start date.
        Assert.Equal(3 / 60f, Time.RealtimeSinceStartup, 5);
        Assert.Equal(HeadlessHost.DEFAULT_START_DATE.AddSeconds(3 / 60.0), Time.Now, TimeSpan.FromMilliseconds(1));
    }

    [Fact]
    public void BootingAnUnknownSceneLogsAndFails()
    {
        using var host = new HeadlessHost();
        // An earlier message must not satisfy the check below, so the history is emptied first.
        Log.ClearHistory();
        Assert.False(host.Boot("Nowhere"));
        Assert.True(Log.Contains(LogLevel.Error, "Nowhere"));
    }

    [Fact]
    public void RunSecondsAndRunUntilCountSimulatedTime()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        RegisterProbeScene();
        host.Boot("Probe");

        // At 0.1 s a frame, half a second is 5 frames.
        host.RunSeconds(0.5f);
        Assert.Equal(5, host.FramesRun);

        var waiter = World.FindObjectOfType<Waiter>()!;
        // The wait began in the first frame's start, at 0.1 s, so it ends at 1.1 s.
        Assert.True(host.RunUntil(() => waiter.done, 20));
        Assert.Equal(11, host.FramesRun);
        // The last argument is a limit in frames. A condition that never holds uses up all 3,
        // taking the count from 11 to 14, and gives false.
        Assert.False(host.RunUntil(() => false, 3));
        Assert.Equal(14, host.FramesRun);
    }

    [Fact]
    public void ScriptedInputArrivesOnTheNextFrame()
    {
        using var host = new HeadlessHost();
        RegisterProbeScene();
        host.Boot("Probe");
        var probe = World.FindObjectOfType<InputProbe>()!;

        host.RunFrame();
        host.PointerDown(new Vector2(10, 20));
        host.RunFrame();
        host.PointerMove(new Vector2(30, 20));
        host.RunFrame();
        // With nothing scripted for this frame, the held touch turns Stationary and keeps its
        // position.
        host.RunFrame();
        host.PointerUp();
        // PressKey covers both halves: down in the next frame and up in the one after, without a
        // second call. The release of the pointer shares frame 5 with the key going down.
        host.PressKey(Key.Space);
        host.RunFrames(3);

        Assert.Equal(
            new[]
            {
                "1: - 0",
                "2: Began 10",
                "3: Moved 30",
                "4: Stationary 30",
                "5: Ended 30 space down",
                "6: - 30 space up",
                "7: - 30",
            },
            probe.seen);
    }

    [Fact]
    public void ATapPressesThenReleases()
    {
        using var host = new HeadlessHost();
        RegisterProbeScene();
        host.Boot("Probe");
        var probe = World.FindObjectOfType<InputProbe>()!;

        // One call spreads over two frames, so at least two must run before the release is seen.
        host.Tap(new Vector2(5, 5));
        host.RunFrames(3);

        Assert.Equal(new[] { "1: Began 5", "2: Ended 5", "3: - 5" }, probe.seen);
    }

    [Fact]
    public void AWheelTurnLastsOneFrameAtThePointer()
    {
        using var host = new HeadlessHost();
        RegisterProbeScene();
        host.Boot("Probe");
        var probe = World.FindObjectOfType<InputProbe>()!;

        // The wheel moves the pointer to the given place without starting a touch. The turn is
        // gone in the second frame, while the position stays.
        host.Scroll(new Vector2(7, 7), -2f);
        host.RunFrames(2);

        Assert.Equal(new[] { "1: - 7 wheel -2", "2: - 7" }, probe.seen);
    }

    [Fact]
    public void APressReleasedInTheFrameItBeganIsATapThatEndsTheNextFrame()
    {
        using var host = new HeadlessHost();
        RegisterProbeScene();
        host.Boot("Probe");
        var probe = World.FindObjectOfType<InputProbe>()!;

        host.PointerDown(new Vector2(5, 5));
        // Both calls come before any frame. The release is held back one frame, because otherwise
        // a component polling in Update would miss the press.
        host.PointerUp();
        host.RunFrame();
        // The three values are down, held and up. In the frame of the release the button already
        // counts as not held.
        Assert.Equal((true, true, false), (RawInput.GetMouseButtonDown(0), RawInput.GetMouseButton(0), RawInput.GetMouseButtonUp(0)));
        host.RunFrame();
        Assert.Equal((false, false, true), (RawInput.GetMouseButtonDown(0), RawInput.GetMouseButton(0), RawInput.GetMouseButtonUp(0)));
        host.RunFrame();

        Assert.Equal(new[] { "1: Began 5", "2: Ended 5", "3: - 5" }, probe.seen);
    }

    [Fact]
    public void ADrivenPointerOverridesTheScriptedOneUntilReleased()
    {
        using var host = new HeadlessHost();
        RegisterProbeScene();
        host.Boot("Probe");
        var probe = World.FindObjectOfType<InputProbe>()!;

        // The scripted press at 1 and the move to 2 never reach the probe, since the driven
        // pointer supplies both position and button until ReleasePointer.
        host.PointerDown(new Vector2(1, 1));
        RawInput.DrivePointer(new Vector2(50, 5), true);
        host.RunFrame();
        host.PointerMove(new Vector2(2, 2));
        RawInput.DrivePointer(new Vector2(80, 5), true);
        host.RunFrame();
        RawInput.DrivePointer(new Vector2(80, 5), false);
        host.RunFrames(2);
        RawInput.ReleasePointer();
        // The scripted pointer was pressed and never lifted, yet frame 5 shows no touch: only the
        // position returns to the script, not the old press.
        host.PointerMove(new Vector2(7, 7));
        host.RunFrame();

        Assert.Equal(
            new[] { "1: Began 50", "2: Moved 80", "3: Ended 80", "4: - 80", "5: - 7" },
            probe.seen);
        Assert.False(RawInput.PointerDriven);
    }

    [Fact]
    public void TheDataFolderIsFreshAndDeletedOnDispose()
    {
        var before = Application.PersistentDataPath;
        string folder;
        // The block ends the host's life before the last two checks, which look at what disposing
        // leaves behind.
        using (var host = new HeadlessHost())
        {
            folder = host.DataPath;
            Assert.Equal(folder, Application.PersistentDataPath);
            Assert.Empty(Directory.EnumerateFileSystemEntries(folder));
            // Leaves a file in the folder, so deleting it has to work on a folder that is not
            // empty.
            File.WriteAllText(Path.Combine(folder, "save.bin"), "x");
        }
        Assert.False(Directory.Exists(folder));
        Assert.Equal(before, Application.PersistentDataPath);
    }

    [Fact]
    public void AGivenDataFolderIsKept()
    {
        var folder = Directory.CreateTempSubdirectory("host-test-").FullName;
        try
        {
            using (new HeadlessHost(dataPath: folder))
            {
                Assert.Equal(folder, Application.PersistentDataPath);
            }
            Assert.True(Directory.Exists(folder));
        }
        finally
        {
            // The host does not delete a folder it was given, so the test removes it, even when an
            // assertion fails.
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void RunningStopsWhenTheGameAsksToQuit()
    {
        using var host = new HeadlessHost();
        host.RunFrames(2);
        Application.Quit();
        // None of these 5 frames runs once quitting was requested, so the count stays at 2.
        host.RunFrames(5);
        Assert.Equal(2, host.FramesRun);
    }
}
