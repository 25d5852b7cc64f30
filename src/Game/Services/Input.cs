using System.Numerics;
using CrowdCruiser.Core;
using CrowdCruiser.Debug;
using Engine;

namespace CrowdCruiser.Services;

/// <summary>
/// The one place the game reads the pointer, the touches and the keys. It passes the engine's
/// readings through, and can record the primary pointer through one play of a level and replay
/// it (a debugging aid on the X and Z keys). Replayed readings apply only in a development run;
/// any other run always reads the live pointer. Recordings stay in memory.
/// </summary>
public sealed class Input : Component
{
    public const string RECORD_SHORTCUT_DESCRIPTION = "Start recording input";
    public const string REPLAY_SHORTCUT_DESCRIPTION = "Start replaying input";

    public static Input? instance;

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
    int lastSampleFrame = -1;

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

    /// <summary>The touch a replay reports now.</summary>
    public Touch CurrentTouch => currentTouch;

    /// <summary>True when the readings come from a replay rather than the device.</summary>
    public static bool IsReplaying => Application.IsDevelopmentBuild && instance is { state: State.REPLAY, IsDestroyed: false };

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

    protected override void Start()
    {
        var events = EventManager.instance;
        if (events != null)
        {
            events.AddListener<Events.Core.Init>(this, OnInit);
            events.AddListener<Events.Progression.Start>(this, OnStart);
            events.AddListener<Events.Progression.Win>(this, OnLevelEnd);
            events.AddListener<Events.Progression.Fail>(this, OnLevelEnd);
        }
        DebugShortcuts.Add(Key.X, RECORD_SHORTCUT_DESCRIPTION, StartRecording);
        DebugShortcuts.Add(Key.Z, REPLAY_SHORTCUT_DESCRIPTION, () => StartReplaying(false), () => StartReplaying(true));
    }

    protected override void Update()
    {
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

    /// <summary>Starts a recording of the current level; while recording, stops it instead.</summary>
    public void StartRecording()
    {
        if (state == State.RECORD)
        {
            StopRecording(true);
            return;
        }
        state = State.RECORD;
        recordingLevel = MessageManager.instance?.AskInt("CommonLevel") ?? 0;
        EventManager.instance?.Call<Events.Progression.Start>();
        recordEvents = new List<TouchEvent>();
        lastSampleFrame = -1;
        Sample();
        Log.Info("Recording started", this);
    }

    /// <summary>Ends the recording and keeps it for replay; <paramref name="win"/> is how the level ended, not stored.</summary>
    public void StopRecording(bool win)
    {
        state = State.IDLE;
        recordingLoaded = true;
        Log.Info("Recording finished", this);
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
        var level = MessageManager.instance?.AskInt("CommonLevel") ?? 0;
        if (level != recordingLevel)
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
        Log.Info("Replaying", this);
    }

    void OnInit()
    {
        if (state == State.REPLAY)
        {
            state = State.IDLE;
        }
    }

    void OnStart() => timer = 0f;

    void OnLevelEnd()
    {
        if (state == State.RECORD)
        {
            StopRecording(true);
        }
    }

    /// <summary>One event a frame, idle frames included, from the live pointer.</summary>
    void Sample()
    {
        if (lastSampleFrame == Engine.Time.FrameCount)
        {
            return;
        }
        lastSampleFrame = Engine.Time.FrameCount;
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
