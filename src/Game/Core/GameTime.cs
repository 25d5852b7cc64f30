using Engine;

namespace CrowdCruiser.Core;

/// <summary>
/// The framework's clock: frame steps capped at a fifteenth of a second, so a stall never turns
/// into one huge step, the clocks built on them, and how many target frames the current frame
/// stands for. One component drives it; all state is static and starts afresh when it wakes.
/// </summary>
public sealed class GameTime : Component
{
    public const float MAX_DELTA_TIME = 0.06666667f;

    /// <summary>Used when the application leaves its frame rate to the platform.</summary>
    const int FALLBACK_FRAME_RATE = 60;

    static float realTime;
    static float time;
    static float unscaledTime;
    static float equivalenceTimer;
    static float unscaledEquivalenceTimer;
    static int lastFrameEquivalenceUpdateFrameNumber = -1;
    static int frameEquivalence = 1;
    static int unscaledFrameEquivalence = 1;

    public static float DeltaTime => Math.Min(Engine.Time.DeltaTime, MAX_DELTA_TIME);

    public static float UnscaledDeltaTime => Math.Min(Engine.Time.UnscaledDeltaTime, MAX_DELTA_TIME);

    public static float RealTimeSinceStart => realTime;

    public static float TimeSinceStart => time;

    public static float UnscaledTimeSinceStart => unscaledTime;

    public static int FrameEquivalence
    {
        get
        {
            UpdateFrameEquivalence();
            return frameEquivalence;
        }
    }

    public static int UnscaledFrameEquivalence
    {
        get
        {
            UpdateFrameEquivalence();
            return unscaledFrameEquivalence;
        }
    }

    /// <summary>What is left of the scaled equivalence timer after the last update.</summary>
    internal static float EquivalenceTimer => equivalenceTimer;

    protected override void Awake() => ResetClocks();

    protected override void Update()
    {
        realTime += UnscaledDeltaTime;
        time += DeltaTime;
        unscaledTime += UnscaledDeltaTime;
    }

    internal static void ResetClocks()
    {
        realTime = time = unscaledTime = 0f;
        equivalenceTimer = unscaledEquivalenceTimer = 0f;
        lastFrameEquivalenceUpdateFrameNumber = -1;
        frameEquivalence = unscaledFrameEquivalence = 1;
    }

    static void UpdateFrameEquivalence()
    {
        if (lastFrameEquivalenceUpdateFrameNumber == Engine.Time.FrameCount)
        {
            return;
        }
        lastFrameEquivalenceUpdateFrameNumber = Engine.Time.FrameCount;
        var rate = Application.TargetFrameRate > 0 ? Application.TargetFrameRate : FALLBACK_FRAME_RATE;
        var frame = 1f / rate;
        frameEquivalence = Advance(ref equivalenceTimer, DeltaTime, frame);
        unscaledFrameEquivalence = Advance(ref unscaledEquivalenceTimer, UnscaledDeltaTime, frame);
    }

    /// <summary>Whole target frames in the timer (at least 1); the remainder stays, never below 0.</summary>
    static int Advance(ref float timer, float delta, float frame)
    {
        timer += delta;
        var frames = Math.Max(1, (int)(timer / frame));
        timer -= frame * frames;
        if (timer < 0f)
        {
            timer = 0f;
        }
        return frames;
    }
}
