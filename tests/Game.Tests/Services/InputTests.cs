/*
 * Drives the pointer recorder and replayer through scripted frames and checks what it stores, what
 * it reports to game code and when it changes state. The constructor adds the component to a world
 * with its own level query and level command, so a test picks the current level through a field
 * and reads the requested loads from a list. Replays run from the gesture of RecordAGesture while
 * the live pointer is kept elsewhere, so a reading that matches the gesture must come from the
 * replay. Win or Fail ends a recording, and Init ends a replay.
 */
using System.Numerics;
using CrowdCruiser.Debug;
using CrowdCruiser.Events.Core;
using CrowdCruiser.Events.Progression;
using Engine;
using Input = CrowdCruiser.Services.Input;

namespace Game.Tests.Services;

/// <summary>Recording and replaying the primary pointer, frame by frame at 1/64 s (exact in binary).</summary>
public sealed class InputTests : BusFixture
{
    const float DT = 1f / 64f;

    readonly Input input;
    readonly List<string> levelCommands = new();
    int level = 3;
    int starts;

    public InputTests()
    {
        // Set before the components are added, and cleared again in Dispose because the flag is
        // static and would carry over into other tests.
        Application.IsDevelopmentBuild = true;
        var tools = new GameObject("Tools");
        tools.AddComponent<DebugShortcutsRunner>();
        input = tools.AddComponent<Input>();
        // The lambda reads the field at each query, so a test changes the current level just by
        // assigning it.
        Queries.Listen("CommonLevel", () => level);
        Events.AddListener<Start>(this, () => starts++);
        Frame(0, 0, false, DT);
        // Takes the place of real level loading: a request only leaves a text such as "level 3" in
        // the list.
        DebugConsole.AddCommand<int>("level", "Loads the desired level", n => levelCommands.Add("level " + n));
    }

    public override void Dispose()
    {
        Application.IsDevelopmentBuild = false;
        base.Dispose();
    }

    TouchPhase[] Phases() => input.RecordEvents.Select(e => e.touch.Phase).ToArray();

    /// <summary>Up, down, moved by 1, 2 and 3 pixels to the right, released, idle; then a win ends it.</summary>
    void RecordAGesture()
    {
        // Starting stores an event at time 0 before any frame runs, so the gesture gives 7 events:
        // that one, and one for each of the 6 frames at 1 to 6 times DT.
        input.StartRecording();
        Frame(10, 10, true, DT);
        Frame(11, 10, true, DT);
        Frame(13, 10, true, DT);
        Frame(16, 10, true, DT);
        Frame(16, 10, false, DT);
        Frame(16, 10, false, DT);
        Events.Call(new Win(0, false, 0));
    }

    [Fact]
    public void ARecordingHoldsOneEventAFrameWithItsPhaseAndTheMovedDelta()
    {
        input.StartRecording();
        Assert.Equal(Input.State.RECORD, input.CurrentState);
        Assert.Equal(1, starts);
        Assert.Equal(3, input.RecordingLevel);
        Assert.True(Logged(LogLevel.Info, "Recording started"));

        Frame(10, 10, true, DT);
        Frame(20, 15, true, DT);
        Frame(20, 15, true, DT);
        Frame(20, 15, false, DT);
        Frame(20, 15, false, DT);

        // Five frames give six events because of the one stored at the start. The pointer held
        // still in the third frame is stored as Moved with a zero delta, not as Stationary.
        Assert.Equal(
            new[] { TouchPhase.Canceled, TouchPhase.Began, TouchPhase.Moved, TouchPhase.Moved, TouchPhase.Ended, TouchPhase.Canceled },
            Phases());
        var events = input.RecordEvents;
        Assert.Equal(new[] { 0f, DT, 2 * DT, 3 * DT, 4 * DT, 5 * DT }, events.Select(e => e.time));
        Assert.Equal(new Vector2(10, 5), events[2].touch.DeltaPosition);
        Assert.Equal(DT, events[2].touch.DeltaTime);
        Assert.Equal(Vector2.Zero, events[3].touch.DeltaPosition);
        Assert.Equal(new Vector2(20, 15), events[4].touch.Position);
        Assert.All(events, e => Assert.Equal(0, e.touch.FingerId));

        Events.Call(new Fail(10, true));
        Assert.Equal(Input.State.IDLE, input.CurrentState);
        Assert.True(input.RecordingLoaded);
        Assert.True(Logged(LogLevel.Info, "Recording finished"));
    }

    [Fact]
    public void TheXKeyStartsAndStopsARecording()
    {
        KeyFrame(Key.X);
        Assert.Equal(Input.State.RECORD, input.CurrentState);
        KeyFrame(Key.X);
        Assert.Equal(Input.State.IDLE, input.CurrentState);
        Assert.True(input.RecordingLoaded);
    }

    [Fact]
    public void AReplayReportsTheDueEventsAndSumsMovedDeltasCaughtUpInOneFrame()
    {
        RecordAGesture();
        input.StartReplaying(false);
        Assert.Equal(Input.State.REPLAY, input.CurrentState);
        Assert.True(Logged(LogLevel.Info, "Replaying"));
        Assert.Equal(0f, input.Timer);

        // The live pointer is far away and up: every reading below comes from the replay.
        Frame(500, 500, false, DT);
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.Equal(new Vector2(10, 10), Input.mousePosition);
        Assert.Equal(1, Input.touchCount);

        // The timer goes from DT to 3 * DT, so the events at 2 and 3 times DT fall due together
        // and their deltas of 1 and 2 pixels add up to 3.
        Frame(500, 500, false, 2 * DT);
        Assert.Equal(TouchPhase.Moved, input.CurrentTouch.Phase);
        // Index 5 still gives the one tracked touch.
        Assert.Equal(new Vector2(3, 0), Input.GetTouch(5).DeltaPosition);
        Assert.True(Input.GetMouseButton(0));

        // A moved and an ended event in one frame: the ended one with its own delta only.
        Frame(500, 500, false, 2 * DT);
        Assert.True(Input.GetMouseButtonUp(0));
        // The 3 pixels of the Moved event at 4 * DT are dropped here, not added to the release at
        // 5 * DT.
        Assert.Equal(Vector2.Zero, Input.GetTouch(0).DeltaPosition);
        // An ended touch no longer counts as a touch, though GetTouch still returns it.
        Assert.Equal(0, Input.touchCount);
        Assert.Empty(Input.touches);
    }

    [Fact]
    public void AfterTheLastEventTheReplayKeepsReportingItUntilInitEndsIt()
    {
        RecordAGesture();
        input.StartReplaying(false);
        // Twenty frames run well past the last event at 6 * DT. The live pointer is held down all
        // the while, so the button reading as up shows that the replay still answers.
        for (var i = 0; i < 20; i++)
        {
            Frame(500, 500, true, DT);
        }
        Assert.Equal(TouchPhase.Canceled, input.CurrentTouch.Phase);
        Assert.Equal(new Vector2(16, 10), Input.mousePosition);
        Assert.False(Input.GetMouseButton(0));

        // Init hands the readings back to the live pointer but keeps the recording, so a second
        // replay can start below.
        Events.Call<Init>();
        Assert.Equal(Input.State.IDLE, input.CurrentState);
        Assert.Equal(new Vector2(500, 500), Input.mousePosition);
        Assert.True(Input.GetMouseButton(0));

        input.StartReplaying(false);
        Assert.Equal(Input.State.REPLAY, input.CurrentState);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ZOnAnotherLevelLoadsTheRecordedLevelWithoutReplaying(bool shift)
    {
        RecordAGesture();
        level = 5;
        if (shift)
        {
            RawInput.SetKey(Key.LeftShift, true);
        }
        // With or without shift, Z on level 5 only asks for the recorded level 3. The second
        // press, with both levels equal, starts the replay.
        KeyFrame(Key.Z);
        Assert.Equal(new[] { "level 3" }, levelCommands);
        Assert.Equal(Input.State.IDLE, input.CurrentState);

        level = 3;
        KeyFrame(Key.Z);
        Assert.Equal(Input.State.REPLAY, input.CurrentState);
    }

    [Fact]
    public void WithoutARecordingReplayIsIgnored()
    {
        input.StartReplaying(true);
        Assert.Equal(Input.State.IDLE, input.CurrentState);
        Assert.Equal(0, starts);
        Assert.Empty(levelCommands);
    }

    [Fact]
    public void OutsideADevelopmentRunEveryReadingIsLive()
    {
        RecordAGesture();
        // Cleared only after the gesture is recorded, so a recording exists and the live readings
        // below follow from the flag, not from a lack of events.
        Application.IsDevelopmentBuild = false;
        input.StartReplaying(false);
        Frame(500, 400, true, DT);
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.Equal(new Vector2(500, 400), Input.mousePosition);
        Frame(500, 400, true, DT);
        Assert.False(Input.GetMouseButtonDown(0));
        Assert.Equal(TouchPhase.Stationary, Input.GetTouch(0).Phase);
    }

    [Fact]
    public void WithoutALevelAnswerTheRecordingStoresLevelZero()
    {
        // With this second message manager in place, the listener registered in the constructor no
        // longer answers "CommonLevel", so the level falls back to 0 and an error is logged.
        var queries = new GameObject("OtherQueries").AddComponent<CrowdCruiser.Core.MessageManager>();
        input.StartRecording();
        Assert.Equal(0, input.RecordingLevel);
        Assert.True(Logged(LogLevel.Error, "No listeners for int query \"CommonLevel\""));
        Assert.NotNull(queries);
    }

    [Theory]
    [InlineData(true, "WON")]
    [InlineData(false, "FAILED")]
    public void AFinishedRecordingIsSavedWithHowTheLevelEndedAndWhereTheCarStood(bool win, string outcome)
    {
        Input.CarOffset = () => 1.5f;
        input.StartRecording();
        Frame(10, 10, true, DT);
        if (win)
        {
            Events.Call(new Win(0, false, 0));
        }
        else
        {
            Events.Call(new Fail(10, true));
        }

        var saved = CrowdCruiser.Services.InputRecording.Load(input.SavedPath!)!;
        // Two events are expected: the one stored at the start and one for the single frame, whose
        // length is also the saved frame time.
        Assert.Equal((3, outcome, 1.5f, DT, 2), (saved.level, saved.outcome, saved.carOffset, saved.frameTime, saved.events.Count));
        Assert.True(Logged(LogLevel.Info, "Recording saved to"));
        Input.CarOffset = () => 0f;
    }

    [Fact]
    public void TheReplayCommandOnAnotherLevelLoadsItAndReplaysOnceItIsUp()
    {
        RecordAGesture();
        var path = input.SavedPath!;
        level = 5;

        Assert.True(DebugConsole.Execute("replay " + path));
        Assert.Equal(new[] { "level 3" }, levelCommands);
        Assert.Equal(Input.State.IDLE, input.CurrentState);

        // The load above was only noted in the list, so the test acts as the loader: it changes
        // the level and raises Init, and the waiting replay must be running by the next frame.
        level = 3;
        Events.Call<Init>();
        Frame(500, 500, false, DT);
        Assert.Equal(Input.State.REPLAY, input.CurrentState);
    }
}
