using System.Numerics;
using CrowdCruiser.Core;
using CrowdCruiser.Debug;
using CrowdCruiser.Events.Core;
using CrowdCruiser.Events.Progression;
using CrowdCruiser.Gameplay;
using CrowdCruiser.Launcher;
using CrowdCruiser.Services;
using Engine;
using AutoPilot = CrowdCruiser.Gameplay.AutoPilot.AutoPilot;
using Input = CrowdCruiser.Services.Input;

namespace Game.Tests.Scenarios;

/// <summary>
/// Input recordings of real levels replayed on the headless host: each must end as it was
/// recorded, with the car where it was across the road. The runs in Recordings/ were recorded
/// with the built-in driver (Level2 driving into what it meets, so it fails); a change to the
/// gameplay that moves them shows here.
/// </summary>
public sealed class RecordedRunTests : IDisposable
{
    const float OFFSET_TOLERANCE = 0.01f;
    const int LEVEL_FRAMES = 60 * 120;

    public static readonly string RecordingsFolder = Path.Combine(AppContext.BaseDirectory, "Scenarios", "Recordings");

    string? outcome;
    float offset;

    public RecordedRunTests() => World.Reset();

    public void Dispose()
    {
        Application.IsDevelopmentBuild = false;
        World.Reset();
    }

    /// <summary>Boots a development run and brings up the level; returns one frame after it is ready to play.</summary>
    HeadlessHost BootToLevel(int level)
    {
        var host = new HeadlessHost();
        Application.IsDevelopmentBuild = true;
        GameScenes.Register();
        Assert.True(host.Boot(GameScenes.STARTUP_SCENE));
        var inits = 0;
        EventManager.instance!.AddListener<Init>(this, () => inits++);
        EventManager.instance.AddListener<Win>(this, () => End(InputRecording.WON));
        EventManager.instance.AddListener<Fail>(this, () => End(InputRecording.FAILED));
        Assert.True(host.RunUntil(() => inits > 0 && Ready(), 300));
        if (level != 1)
        {
            Assert.True(DebugConsole.Execute("level " + level));
            Assert.True(host.RunUntil(() => inits > 1 && Ready(), 300));
        }
        host.RunFrame();
        return host;
    }

    static bool Ready() => GameManager.instance?.GetState() == GameManager.State.READY_TO_PLAY;

    void End(string how)
    {
        if (outcome == null)
        {
            outcome = how;
            offset = Input.CarOffset();
        }
    }

    /// <summary>The driver plays the level while the input is recorded; the recording is saved when the level ends.</summary>
    InputRecording Record(int level)
    {
        using var host = BootToLevel(level);
        var input = Input.instance!;
        input.StartRecording();
        // The tap that lets the car go; then the driver takes over.
        var finger = new Vector2(Screen.Width * 0.5f, Screen.Height * AutoPilot.FINGER_HEIGHT);
        RawInput.DrivePointer(finger, true);
        host.RunFrame();
        RawInput.DrivePointer(finger, false);
        host.RunFrame();
        new GameObject("Driver").AddComponent<AutoPilot>();
        Assert.True(host.RunUntil(() => outcome != null, LEVEL_FRAMES));
        Assert.NotNull(input.SavedPath);
        return InputRecording.Load(input.SavedPath!)!;
    }

    /// <summary>Replays the file from the same point of its level; the outcome and the car's offset at the end.</summary>
    (string? Outcome, float Offset) Replay(string path, int level)
    {
        outcome = null;
        using var host = BootToLevel(level);
        Input.instance!.ReplayFile(path);
        Assert.Equal(Input.State.REPLAY, Input.instance.CurrentState);
        host.RunUntil(() => outcome != null, LEVEL_FRAMES);
        return (outcome, offset);
    }

    [Fact]
    public void ASavedRecordingReplaysFrameExactly()
    {
        var recording = Record(2);
        var path = Path.Combine(Path.GetTempPath(), "crowd-cruiser-recording-" + Guid.NewGuid().ToString("N") + InputRecording.EXTENSION);
        File.WriteAllText(path, recording.ToJson());
        try
        {
            Assert.Equal(2, recording.level);
            Assert.Equal(HeadlessHost.DEFAULT_FRAME_TIME, recording.frameTime);
            Assert.True(recording.events.Count > 100);

            var (replayed, replayedOffset) = Replay(path, 2);

            Assert.Equal(recording.outcome, replayed);
            Assert.Equal(recording.carOffset, replayedOffset);
        }
        finally
        {
            File.Delete(path);
        }
    }

    public static TheoryData<string> SavedRuns => new(Directory.GetFiles(RecordingsFolder, "*" + InputRecording.EXTENSION).Select(Path.GetFileName).Order()!);

    [Theory]
    [MemberData(nameof(SavedRuns))]
    public void ARecordedRunOfARealLevelEndsAsRecorded(string file)
    {
        var path = Path.Combine(RecordingsFolder, file);
        var recording = InputRecording.Load(path)!;

        var (replayed, replayedOffset) = Replay(path, recording.level);

        Assert.Equal(recording.outcome, replayed);
        Assert.InRange(replayedOffset, recording.carOffset - OFFSET_TOLERANCE, recording.carOffset + OFFSET_TOLERANCE);
    }

    [Theory]
    [InlineData("Level2.json", 0)]
    [InlineData("damaged", 1)]
    public void TheLauncherReplaysAFileHeadlessAndSaysWhetherItEndedAsRecorded(string file, int expected)
    {
        var path = Path.Combine(RecordingsFolder, file);
        if (file == "damaged")
        {
            path = Path.Combine(Path.GetTempPath(), "crowd-cruiser-damaged-" + Guid.NewGuid().ToString("N") + InputRecording.EXTENSION);
            File.WriteAllText(path, """{"version":1,"level":2}""");
        }
        try
        {
            var code = GameLauncher.RunHeadless(LaunchOptions.Parse(["--headless", "--replay", path], out _)!);

            Assert.Equal(expected, code);
            Assert.Null(Input.pendingReplay);
        }
        finally
        {
            if (file == "damaged")
            {
                File.Delete(path);
            }
        }
    }
}
