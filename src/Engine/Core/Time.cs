namespace Engine;

/// <summary>The engine clock: scaled and unscaled frame time, the fixed physics step and a wall clock.</summary>
public static class Time
{
    public const float FIXED_DELTA_TIME = 0.02f;

    /// <summary>At most this many physics steps run in one frame; the rest of the backlog is dropped.</summary>
    public const int MAX_FIXED_STEPS_PER_FRAME = 8;

    static float timeScale = 1f;
    static float fixedAccumulator;

    /// <summary>Scaled seconds of the current frame (the fixed step inside physics callbacks).</summary>
    public static float DeltaTime { get; private set; }

    public static float UnscaledDeltaTime { get; private set; }

    public static float FixedDeltaTime => FIXED_DELTA_TIME;

    /// <summary>Scaled seconds since start.</summary>
    public static float TimeSinceStart { get; private set; }

    public static float UnscaledTime { get; private set; }

    /// <summary>Real seconds since start as the host measures them (simulated on the headless host).</summary>
    public static float RealtimeSinceStartup { get; private set; }

    public static float FixedTime { get; private set; }

    public static int FrameCount { get; private set; }

    public static bool InFixedStep { get; private set; }

    /// <summary>0 pauses scaled time (and physics); unscaled time runs on.</summary>
    public static float TimeScale
    {
        get => timeScale;
        set => timeScale = Math.Max(0f, value);
    }

    /// <summary>The local wall clock; replaced in tests for date-based logic.</summary>
    public static Func<DateTime> Clock { get; set; } = () => DateTime.Now;

    public static DateTime Now => Clock();

    internal static float ScaledFrameDelta;

    internal static void Reset()
    {
        timeScale = 1f;
        fixedAccumulator = 0f;
        DeltaTime = UnscaledDeltaTime = TimeSinceStart = UnscaledTime = RealtimeSinceStartup = FixedTime = 0f;
        ScaledFrameDelta = 0f;
        FrameCount = 0;
        InFixedStep = false;
        Clock = () => DateTime.Now;
    }

    /// <summary>Advances the clocks by one frame and returns how many physics steps it needs.</summary>
    internal static int BeginFrame(float unscaledDelta)
    {
        unscaledDelta = Math.Max(0f, unscaledDelta);
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        UnscaledTime += unscaledDelta;
        RealtimeSinceStartup += unscaledDelta;
        ScaledFrameDelta = unscaledDelta * timeScale;
        TimeSinceStart += ScaledFrameDelta;
        DeltaTime = ScaledFrameDelta;
        fixedAccumulator += ScaledFrameDelta;
        var steps = (int)(fixedAccumulator / FIXED_DELTA_TIME + 1e-4f);
        fixedAccumulator -= steps * FIXED_DELTA_TIME;
        if (fixedAccumulator < 0f)
        {
            fixedAccumulator = 0f;
        }
        if (steps > MAX_FIXED_STEPS_PER_FRAME)
        {
            steps = MAX_FIXED_STEPS_PER_FRAME;
        }
        return steps;
    }

    internal static void BeginFixedStep()
    {
        InFixedStep = true;
        FixedTime += FIXED_DELTA_TIME;
        DeltaTime = FIXED_DELTA_TIME;
    }

    internal static void EndFixedStep()
    {
        InFixedStep = false;
        DeltaTime = ScaledFrameDelta;
    }
}
