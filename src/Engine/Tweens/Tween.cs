namespace Engine;

/// <summary>How a looping tween starts its next loop.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start and play forwards again.</summary>
    Restart,

    /// <summary>Play backwards, then forwards, and so on.</summary>
    Yoyo,
}

/// <summary>
/// Something that plays over time: a <see cref="Tweener{T}"/> (one value from a start to an end)
/// or a <see cref="Sequence"/> (a timeline of tweens, intervals and callbacks).
///
/// Life of a tween: it is created playing and registered with the tween engine, which advances it
/// every frame in creation order (one created inside a tween callback first moves the next
/// frame). It waits out its delay, captures its start value (so a tween created now starts from
/// wherever the value is when the delay ends), plays its loops and completes: <c>OnComplete</c>,
/// then it is killed (<c>OnKill</c>) unless auto-kill was turned off. A killed tween is inert for
/// good; references to it stay safe to use, unless the tween was handed back with <see cref="Recycle"/>:
/// then the engine reuses it for a later tween once it is killed, and only the returned
/// <see cref="TweenHandle"/> may be kept.
///
/// Settings are chained with the extension methods of <see cref="TweenSettings"/>
/// (SetEase, SetDelay, SetLoops, SetRelative, SetUpdate, SetTarget, SetAutoKill, OnStart,
/// OnUpdate, OnComplete, OnKill). Control: <see cref="Kill"/>, <see cref="Complete"/>,
/// <see cref="Pause"/>, <see cref="Play"/>, <see cref="Restart"/>. A tween placed in a sequence
/// is driven by the sequence: its own control methods are refused with a warning.
///
/// Callbacks that throw are logged and the tween goes on; a setter that throws kills its tween.
/// A tween whose target (a transform, game object or component) is destroyed is killed quietly.
/// </summary>
public abstract class Tween
{
    internal object? target;
    internal float delay;
    internal int loops;
    internal LoopType loopType;
    internal Ease ease;
    internal float overshoot;
    internal AnimationCurve? easeCurve;
    internal bool unscaledTime;
    internal bool autoKill;
    internal Action? onStart;
    internal Action? onUpdate;
    internal Action? onComplete;
    internal Action? onKill;
    internal Sequence? parent;

    /// <summary>Length of one loop in seconds.</summary>
    internal float duration;

    /// <summary>Goes back to its pool once killed and out of the engine's list.</summary>
    internal bool recycle;

    /// <summary>Counts the tween's reuses, so a handle to an earlier use is told apart.</summary>
    internal int generation;

    bool isPlaying;
    bool started;

    private protected Tween(Ease ease) => ResetForReuse(ease);

    /// <summary>False once killed (completed with auto-kill, killed, or its target destroyed).</summary>
    public bool IsActive { get; private set; }

    /// <summary>Active, not paused and not complete.</summary>
    public bool IsPlaying => IsActive && isPlaying && !IsComplete;

    public bool IsComplete { get; private set; }

    public object? Target => target;

    /// <summary>Seconds of one loop.</summary>
    public float Duration => duration;

    public float Delay => delay;

    /// <summary>The loop count; -1 loops forever.</summary>
    public int Loops => loops;

    /// <summary>Seconds played, delay included.</summary>
    public float Elapsed { get; private set; }

    /// <summary>True once the delay has passed and the start value was taken.</summary>
    public bool HasStarted => started;

    internal bool IsNested => parent != null;

    /// <summary>Delay plus all loops; inside a sequence endless loops count as one.</summary>
    internal float NestedFullDuration => delay + duration * Math.Max(loops, 1);

    /// <summary>Stops the tween for good; with <paramref name="complete"/> it first jumps to its end (firing OnComplete).</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive || RefuseNested(nameof(Kill)))
        {
            return;
        }
        if (complete)
        {
            Complete();
        }
        KillNow();
    }

    /// <summary>
    /// Jumps to the end of the last loop: the end value is set and OnComplete fires (a sequence
    /// also runs the callbacks it skips). Endless tweens have no end and are left as they are.
    /// </summary>
    public void Complete()
    {
        if (!IsActive || IsComplete || loops < 0 || RefuseNested(nameof(Complete)))
        {
            return;
        }
        Goto(delay + duration * loops);
        if (autoKill)
        {
            KillNow();
        }
    }

    public void Pause()
    {
        if (!RefuseNested(nameof(Pause)))
        {
            isPlaying = false;
        }
    }

    public void Play()
    {
        if (!RefuseNested(nameof(Play)))
        {
            isPlaying = true;
        }
    }

    /// <summary>Back to the start value and playing from the beginning, delay included; the start value is not taken again.</summary>
    public void Restart()
    {
        if (!IsActive || RefuseNested(nameof(Restart)))
        {
            return;
        }
        Rewind();
        isPlaying = true;
    }

    /// <summary>
    /// Ends the settings chain of a tween nobody keeps: once killed, the engine reuses the object for
    /// a later tween. Keep the returned handle, never the tween. A tween inside a sequence is not
    /// recycled by itself: a recycled sequence takes its tweens with it.
    /// </summary>
    public TweenHandle Recycle()
    {
        if (parent != null)
        {
            Log.Warning("Recycle ignored: this tween is part of a sequence.", target);
        }
        else
        {
            recycle = true;
        }
        return new TweenHandle(this);
    }

    /// <summary>Called by the engine once a recycled tween has left its list.</summary>
    internal void Retire()
    {
        generation++;
        ReturnToPool();
    }

    private protected virtual void ReturnToPool()
    {
    }

    /// <summary>The state of a tween just created with the given ease, for a new one and for one reused.</summary>
    private protected void ResetForReuse(Ease newEase)
    {
        target = null;
        delay = 0f;
        loops = 1;
        loopType = LoopType.Restart;
        ease = newEase;
        overshoot = Easing.DEFAULT_OVERSHOOT;
        easeCurve = null;
        unscaledTime = false;
        autoKill = true;
        onStart = null;
        onUpdate = null;
        onComplete = null;
        onKill = null;
        parent = null;
        duration = 0f;
        recycle = false;
        isPlaying = true;
        started = false;
        IsActive = true;
        IsComplete = false;
        Elapsed = 0f;
    }

    /// <summary>Advances a tween of the engine's list by one frame.</summary>
    internal void Tick(float delta)
    {
        if (!IsActive || !isPlaying || IsComplete)
        {
            return;
        }
        if (IsTargetDestroyed())
        {
            KillNow();
            return;
        }
        Goto(Elapsed + delta);
        if (IsComplete && autoKill && IsActive)
        {
            KillNow();
        }
    }

    /// <summary>Moves to a point of the tween's own time (delay included) and applies the value there.</summary>
    internal void Goto(float time)
    {
        Elapsed = time;
        if (time < delay && !started)
        {
            return;
        }
        if (!started)
        {
            started = true;
            Startup();
            Invoke(onStart);
        }
        var played = MathF.Max(0f, time - delay);
        var loopCount = IsNested ? Math.Max(loops, 1) : loops;
        int cycle;
        float fraction;
        var atEnd = false;
        if (duration <= 0f)
        {
            cycle = Math.Max(loopCount - 1, 0);
            fraction = 1f;
            atEnd = loopCount > 0;
        }
        else if (loopCount > 0 && played >= duration * loopCount)
        {
            cycle = loopCount - 1;
            fraction = 1f;
            atEnd = true;
        }
        else
        {
            cycle = (int)(played / duration);
            fraction = (played - cycle * duration) / duration;
        }
        var forward = loopType == LoopType.Restart || cycle % 2 == 0;
        ApplyProgress(forward ? fraction : 1f - fraction, cycle);
        Invoke(onUpdate);
        if (atEnd && !IsComplete)
        {
            IsComplete = true;
            Invoke(onComplete);
        }
        else if (!atEnd)
        {
            IsComplete = false;
        }
    }

    /// <summary>Back to time 0, applying the start value if the tween had started.</summary>
    internal void Rewind()
    {
        Elapsed = 0f;
        IsComplete = false;
        if (started)
        {
            RewindValues();
        }
    }

    /// <summary>Applies the start state when rewound (a sequence rewinds its children instead).</summary>
    private protected virtual void RewindValues() => ApplyProgress(0f, 0);

    /// <summary>Takes the start values when the delay ends.</summary>
    private protected abstract void Startup();

    /// <summary>Applies the state at a fraction (0..1, already reversed on yoyo loops) of the given loop.</summary>
    private protected abstract void ApplyProgress(float fraction, int cycle);

    private protected float EaseFraction(float fraction) =>
        easeCurve != null ? easeCurve.Evaluate(fraction) : Easing.Evaluate(ease, fraction, overshoot);

    internal void KillNow()
    {
        if (!IsActive)
        {
            return;
        }
        IsActive = false;
        Invoke(onKill);
    }

    internal bool IsTargetDestroyed() => target switch
    {
        Transform transform => transform.GameObject.IsDestroyed,
        GameObject gameObject => gameObject.IsDestroyed,
        Component component => component.IsDestroyed,
        _ => false,
    };

    private protected void Invoke(Action? callback)
    {
        if (callback == null)
        {
            return;
        }
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Log.Exception(e, target);
        }
    }

    bool RefuseNested(string operation)
    {
        if (parent == null)
        {
            return false;
        }
        Log.Warning($"{operation} ignored: this tween is part of a sequence; control the sequence instead.", target);
        return true;
    }
}
