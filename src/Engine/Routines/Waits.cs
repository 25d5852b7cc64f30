namespace Engine;

/// <summary>Resumes a routine after the given number of frames (at least one).</summary>
public sealed class WaitFrames
{
    public WaitFrames(int frames) => Frames = Math.Max(1, frames);

    public int Frames { get; }
}

/// <summary>Resumes a routine after the given scaled seconds; stands still while time is paused.</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; private set; }

    /// <summary>
    /// Sets a new length and returns this wait: the length is read when the wait is yielded, so a
    /// routine whose waits vary can yield one instance every time instead of a new one.
    /// </summary>
    public WaitSeconds For(float seconds)
    {
        Seconds = seconds;
        return this;
    }
}

/// <summary>Resumes a routine after the given real (unscaled) seconds, paused or not.</summary>
public sealed class WaitRealSeconds
{
    public WaitRealSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

/// <summary>Resumes a routine after the frame has been rendered, before destruction runs.</summary>
public sealed class WaitEndOfFrame
{
    /// <summary>Waits carry no state, so one instance serves every routine.</summary>
    public static readonly WaitEndOfFrame Instance = new();
}

/// <summary>Resumes a routine after the next physics step.</summary>
public sealed class WaitFixedStep
{
    public static readonly WaitFixedStep Instance = new();
}

/// <summary>Resumes a routine once the condition holds; checked at once, then every frame after the updates.</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => Condition = condition ?? throw new ArgumentNullException(nameof(condition));

    public Func<bool> Condition { get; }
}

/// <summary>Resumes a routine once the condition stops holding; checked at once, then every frame.</summary>
public sealed class WaitWhile
{
    public WaitWhile(Func<bool> condition) => Condition = condition ?? throw new ArgumentNullException(nameof(condition));

    public Func<bool> Condition { get; }
}
