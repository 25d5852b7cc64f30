using System.Numerics;
using CrowdCruiser.Core;
using CrowdCruiser.Debug;
using Engine;

namespace CrowdCruiser.Services;

/// <summary>
/// The one place the game reads the pointer, the touches and the keys. It passes the engine's
/// readings through, and can record the primary pointer through one play of a level and replay
/// it (a debugging aid on the X and Z keys). Replayed readings apply only in a development run;
/// any other run always reads the live pointer. A finished recording is kept for Z and, in a
/// development run, saved as "Recordings/Recording-N.json" in the data folder; a saved one is
/// replayed with the "replay" console command or from the command line.
/// A frame's sample or replay step happens at the frame's first reading (the car reads in the
/// physics step, before any update), so a replay reports in each frame what was recorded in it.
/// </summary>
public sealed class Input : Component
{
    public const string RECORD_SHORTCUT_DESCRIPTION = "Start recording input";
    public const string REPLAY_SHORTCUT_DESCRIPTION = "Start replaying input";
    public const string REPLAY_COMMAND = "replay";

    public static Input? instance;

    /// <summary>A saved recording to replay once the first level is up (the launcher's --replay).</summary>
    public static InputRecording? pendingReplay;

    /// <summary>Where the car stands across the road when a recording ends; the gameplay sets it.</summary>
    public static Func<float> CarOffset { get; set; } = () => 0f;

    static readonly Touch[] noTouches = [];

    readonly Touch[] replayTouches = new Touch[1];
    readonly Queue<TouchEvent> replayEvents = new();
    List<TouchEvent> recordEvents = new();
    State state;
    float timer;
    int recordingLevel;
    bool touchDown;
    Touch currentTouch;
    bool recordingLoaded;
    string recordingOutcome = InputRecording.WON;
    float recordingCarOffset;
    float recordingFrameTime;
    int lastAdvancedFrame = -1;
    bool replayPendingAfterInit;
    bool replayPendingAfterLevelLoad;

    public enum State
    {
        IDLE = 0,
        RECORD = 1,
        REPLAY = 2,
    }

    /// <summary>One sample of the primary pointer: the recording clock and the touch (finger 0).</summary>
    public sealed class TouchEvent
    {
        public float time;
        public Touch touch;

        public TouchEvent(float time, Touch touch)
        {
            this.time = time;
            this.touch = touch;
        }

        public TouchEvent GetCopy() => new(time, touch);
    }

    public State CurrentState => state;

    public float Timer => timer;

    public int RecordingLevel => recordingLevel;

    public bool RecordingLoaded => recordingLoaded;

    public IReadOnlyList<TouchEvent> RecordEvents => recordEvents;

    /// <summary>How the recorded level ended: <see cref="InputRecording.WON"/> or <see cref="InputRecording.FAILED"/>.</summary>
    public string RecordingOutcome => recordingOutcome;

    public float RecordingCarOffset => recordingCarOffset;

    /// <summary>The path the last finished recording was saved to, if it was.</summary>
    public string? SavedPath { get; private set; }

    /// <summary>The touch a replay reports now.</summary>
    public Touch CurrentTouch => currentTouch;

    /// <summary>True when the readings come from a replay rather than the device.</summary>
    public static bool IsReplaying => Application.IsDevelopmentBuild && Advanced() is { state: State.REPLAY };

    public static bool GetMouseButtonDown(int button) =>
        IsReplaying ? instance!.currentTouch.Phase == TouchPhase.Began : RawInput.GetMouseButtonDown(button);

    public static bool GetMouseButton(int button) =>
        IsReplaying ? IsActive(instance!.currentTouch.Phase) : RawInput.GetMouseButton(button);

    public static bool GetMouseButtonUp(int button) =>
        IsReplaying ? instance!.currentTouch.Phase == TouchPhase.Ended : RawInput.GetMouseButtonUp(button);

    public static Vector2 mousePosition => IsReplaying ? instance!.currentTouch.Position : RawInput.PointerPosition;

    public static int touchCount => IsReplaying ? (instance!.touchDown ? 1 : 0) : RawInput.TouchCount;

    public static IReadOnlyList<Touch> touches
    {
        get
        {
            if (!IsReplaying)
            {
                return RawInput.Touches;
            }
            var input = instance!;
            if (!input.touchDown)
            {
                return noTouches;
            }
            input.replayTouches[0] = input.currentTouch;
            return input.replayTouches;
        }
    }

    /// <summary>The touch at the index; a replay has one touch and reports it whatever the index.</summary>
    public static Touch GetTouch(int index) => IsReplaying ? instance!.currentTouch : RawInput.GetTouch(index);

    /// <summary>Keys read as not pressed while the debug console window has the keyboard: the keys are typing there.</summary>
    public static bool GetKeyDown(Key key) => !DebugConsole.HasKeyboard && RawInput.GetKeyDown(key);

    public static bool GetKey(Key key) => !DebugConsole.HasKeyboard && RawInput.GetKey(key);

    public static bool GetKeyUp(Key key) => !DebugConsole.HasKeyboard && RawInput.GetKeyUp(key);

    public static float GetAxis(string axis) => RawInput.GetAxis(axis);

    /// <summary>Either Shift key held.</summary>
    public static bool ShiftHeld => GetKey(Key.LeftShift) || GetKey(Key.RightShift);

    /// <summary>A touch is active while it is down: began, moved or stationary.</summary>
    public static bool IsActive(TouchPhase phase) => phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;

    protected override void Awake() => Singleton.SetInstance(this, ref instance);

    /// <summary>The live facade, brought to this frame.</summary>
    static Input? Advanced()
    {
        if (instance is not { IsDestroyed: false } input)
        {
            return null;
        }
        input.Advance();
        return input;
    }

    protected override void Start()
    {
        var events = EventManager.instance;
        if (events != null)
        {
            events.AddListener<Events.Core.Init>(this, OnInit);
            events.AddListener<Events.Progression.Start>(this, OnStart);
            events.AddListener<Events.Progression.Win>(this, OnWin);
            events.AddListener<Events.Progression.Fail>(this, OnFail);
        }
        DebugShortcuts.Add(Key.X, RECORD_SHORTCUT_DESCRIPTION, StartRecording);
        DebugShortcuts.Add(Key.Z, REPLAY_SHORTCUT_DESCRIPTION, () => StartReplaying(false), () => StartReplaying(true));
        if (Application.IsDevelopmentBuild)
        {
            DebugConsole.AddCommand<string>(REPLAY_COMMAND, "Replays a saved input recording (a file in Recordings/)", ReplayFile);
        }
    }

    protected override void Update()
    {
        Advance();
        if (replayPendingAfterInit)
        {
            replayPendingAfterInit = false;
            ReplayWhenLevelIsUp();
        }
    }

    /// <summary>Once a frame: the recording clock moves on and the frame is sampled or replayed.</summary>
    void Advance()
    {
        if (lastAdvancedFrame == Engine.Time.FrameCount)
        {
            return;
        }
        lastAdvancedFrame = Engine.Time.FrameCount;
        timer += Engine.Time.DeltaTime;
        if (state == State.RECORD)
        {
            Sample();
        }
        else if (state == State.REPLAY)
        {
            Replay();
        }
    }

    /// <summary>Loads a saved recording and replays it (after loading its level, when another is up).</summary>
    public void ReplayFile(string path)
    {
        if (InputRecording.Load(path) is { } recording)
        {
            Use(recording);
            ReplayWhenLevelIsUp();
        }
    }

    /// <summary>Replays now on the recorded level; on another one, loads it and replays once it is up.</summary>
    void ReplayWhenLevelIsUp()
    {
        replayPendingAfterLevelLoad = CurrentLevel() != recordingLevel;
        StartReplaying(false);
    }

    static int CurrentLevel() => MessageManager.instance?.AskInt("CommonLevel") ?? 0;

    /// <summary>Makes a saved recording the one Z replays.</summary>
    public void Use(InputRecording recording)
    {
        recordEvents = recording.events.Select(e => e.GetCopy()).ToList();
        recordingLevel = recording.level;
        recordingOutcome = recording.outcome;
        recordingCarOffset = recording.carOffset;
        recordingFrameTime = recording.frameTime;
        recordingLoaded = true;
    }

    /// <summary>The finished recording as a file's contents.</summary>
    public InputRecording ToRecording() => new()
    {
        level = recordingLevel,
        frameTime = recordingFrameTime,
        outcome = recordingOutcome,
        carOffset = recordingCarOffset,
        events = recordEvents.Select(e => e.GetCopy()).ToList(),
    };

    /// <summary>Starts a recording of the current level; while recording, stops it instead.</summary>
    public void StartRecording()
    {
        if (state == State.RECORD)
        {
            StopRecording(true);
            return;
        }
        state = State.RECORD;
        recordingLevel = CurrentLevel();
        recordingFrameTime = Engine.Time.UnscaledDeltaTime;
        EventManager.instance?.Call<Events.Progression.Start>();
        recordEvents = new List<TouchEvent>();
        lastAdvancedFrame = Engine.Time.FrameCount;
        Sample();
        Log.Info("Recording started", this);
    }

    /// <summary>
    /// Ends the recording and keeps it for replay with how the level ended (<paramref name="win"/>)
    /// and where the car stands; a development run also saves it.
    /// </summary>
    public void StopRecording(bool win)
    {
        state = State.IDLE;
        recordingLoaded = true;
        recordingOutcome = win ? InputRecording.WON : InputRecording.FAILED;
        recordingCarOffset = CarOffset();
        Log.Info("Recording finished", this);
        SavedPath = Application.IsDevelopmentBuild ? ToRecording().SaveNext() : null;
        if (SavedPath != null)
        {
            Log.Info($"Recording saved to \"{SavedPath}\"", this);
        }
    }

    /// <summary>
    /// Replays the recording from the start of its level. On another level it first loads the
    /// recorded one; the key is pressed again once that level is up.
    /// </summary>
    public void StartReplaying(bool forceLoad)
    {
        if (!recordingLoaded)
        {
            return;
        }
        if (CurrentLevel() != recordingLevel)
        {
            DebugConsole.Execute("level " + recordingLevel);
            return;
        }
        state = State.REPLAY;
        replayEvents.Clear();
        foreach (var recorded in recordEvents)
        {
            replayEvents.Enqueue(recorded.GetCopy());
        }
        EventManager.instance?.Call<Events.Progression.Start>();
        lastAdvancedFrame = Engine.Time.FrameCount;
        Replay();
        Log.Info("Replaying", this);
    }

    /// <summary>A new level ends a replay; a replay waiting for its level (or the launcher's) starts on the next update.</summary>
    void OnInit()
    {
        if (state == State.REPLAY)
        {
            state = State.IDLE;
        }
        if (pendingReplay != null)
        {
            Use(pendingReplay);
            pendingReplay = null;
            replayPendingAfterInit = true;
        }
        else if (replayPendingAfterLevelLoad)
        {
            replayPendingAfterLevelLoad = false;
            replayPendingAfterInit = true;
        }
    }

    void OnStart() => timer = 0f;

    void OnWin()
    {
        if (state == State.RECORD)
        {
            StopRecording(true);
        }
    }

    void OnFail()
    {
        if (state == State.RECORD)
        {
            StopRecording(false);
        }
    }

    /// <summary>One event a frame, idle frames included, from the live pointer.</summary>
    void Sample()
    {
        var position = RawInput.PointerPosition;
        Touch touch;
        if (RawInput.GetMouseButtonDown(0))
        {
            touch = new Touch(0, TouchPhase.Began, position, Vector2.Zero, 0f);
        }
        else if (RawInput.GetMouseButton(0))
        {
            var previous = recordEvents.Count > 0 ? recordEvents[^1].touch.Position : position;
            touch = new Touch(0, TouchPhase.Moved, position, position - previous, Engine.Time.DeltaTime);
        }
        else if (RawInput.GetMouseButtonUp(0))
        {
            touch = new Touch(0, TouchPhase.Ended, position, Vector2.Zero, 0f);
        }
        else
        {
            touch = new Touch(0, TouchPhase.Canceled, position, Vector2.Zero, 0f);
        }
        recordEvents.Add(new TouchEvent(timer, touch));
    }

    /// <summary>Takes every event due by now; moved events caught up in one frame add up their deltas.</summary>
    void Replay()
    {
        TouchEvent? last = null;
        var allMoved = true;
        var summedDelta = Vector2.Zero;
        var taken = 0;
        while (replayEvents.Count > 0 && replayEvents.Peek().time <= timer)
        {
            last = replayEvents.Dequeue();
            taken++;
            allMoved &= last.touch.Phase == TouchPhase.Moved;
            summedDelta += last.touch.DeltaPosition;
        }
        if (last == null)
        {
            return;
        }
        currentTouch = taken > 1 && allMoved ? last.touch with { DeltaPosition = summedDelta } : last.touch;
        touchDown = IsActive(currentTouch.Phase);
    }
}
