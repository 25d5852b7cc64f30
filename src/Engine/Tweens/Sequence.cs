namespace Engine;

/// <summary>
/// A timeline of tweens and callbacks that plays as one tween (delays, loops, pause, kill and
/// complete apply to the whole). Build it before it starts playing:
/// <list type="bullet">
/// <item><see cref="Append"/> puts a tween at the current end of the timeline;</item>
/// <item><see cref="Join"/> starts a tween together with the last thing added;</item>
/// <item><see cref="Insert"/> puts a tween at a given time (the timeline grows to fit it);</item>
/// <item><see cref="AppendInterval"/> adds an empty stretch at the end;</item>
/// <item><see cref="AppendCallback"/> and <see cref="InsertCallback"/> call back when the playhead reaches their time.</item>
/// </list>
/// A tween's own delay shifts it later in the timeline and its loops lengthen it (endless loops
/// count as one), so set them before adding the tween. Nested tweens take their start values when
/// the playhead first reaches them.
/// Each loop of a restarting sequence rewinds its tweens to their start values; callbacks fire each
/// time the playhead passes them (backwards too, on yoyo loops). Sequences ease linearly unless
/// given an ease.
/// </summary>
public sealed class Sequence : Tween
{
    /// <summary>Recycled sequences, their entry lists kept; sized ahead like the tweens' pools.</summary>
    static readonly Stack<Sequence> pool = new(TweenEngine.DEFAULT_SEQUENCE_CAPACITY);

    readonly List<Entry> entries = new();
    float lastAddedAt;
    float position = BEFORE_START;
    int lastCycle = -1;

    const float BEFORE_START = -1f;

    Sequence()
        : base(Ease.Linear)
    {
    }

    /// <summary>An empty sequence, reused from the pool when one is there.</summary>
    internal static Sequence Create()
    {
        if (!pool.TryPop(out var sequence))
        {
            return new Sequence();
        }
        sequence.ResetForReuse(Ease.Linear);
        sequence.lastAddedAt = 0f;
        sequence.position = BEFORE_START;
        sequence.lastCycle = -1;
        return sequence;
    }

    /// <summary>A recycled sequence takes its tweens back to their pools with it: nobody else drives them.</summary>
    private protected override void ReturnToPool()
    {
        foreach (var entry in entries)
        {
            entry.Tween?.Retire();
        }
        entries.Clear();
        pool.Push(this);
    }

    public Sequence Append(Tween tween) => Add(tween, duration);

    public Sequence Join(Tween tween) => Add(tween, lastAddedAt);

    public Sequence Insert(float atTime, Tween tween) => Add(tween, MathF.Max(0f, atTime));

    public Sequence AppendInterval(float seconds)
    {
        if (CanChange(null))
        {
            lastAddedAt = duration;
            duration += MathF.Max(0f, seconds);
        }
        return this;
    }

    public Sequence AppendCallback(Action callback) => AddCallback(duration, callback);

    public Sequence InsertCallback(float atTime, Action callback) => AddCallback(MathF.Max(0f, atTime), callback);

    Sequence Add(Tween tween, float at)
    {
        if (!CanChange(tween))
        {
            return this;
        }
        tween.parent = this;
        entries.Add(new Entry(tween, null, at));
        lastAddedAt = at;
        duration = MathF.Max(duration, at + tween.NestedFullDuration);
        return this;
    }

    Sequence AddCallback(float at, Action callback)
    {
        if (CanChange(null))
        {
            entries.Add(new Entry(null, callback, at));
            lastAddedAt = at;
            duration = MathF.Max(duration, at);
        }
        return this;
    }

    bool CanChange(Tween? tween)
    {
        string? problem = null;
        if (HasStarted || !IsActive)
        {
            problem = "the sequence has already started or was killed";
        }
        else if (tween != null && (tween == this || !tween.IsActive || tween.IsNested || tween.HasStarted))
        {
            problem = "a tween can join one sequence only, before it starts and while it is active";
        }
        if (problem == null)
        {
            return true;
        }
        Log.Warning($"Sequence not changed: {problem}.", target);
        return false;
    }

    private protected override void Startup()
    {
    }

    private protected override void ApplyProgress(float fraction, int cycle)
    {
        var to = Math.Clamp(EaseFraction(fraction), 0f, 1f) * duration;
        if (cycle != lastCycle)
        {
            if (lastCycle >= 0 && cycle > lastCycle)
            {
                var lastForward = loopType == LoopType.Restart || lastCycle % 2 == 0;
                MoveTo(lastForward ? duration : 0f);
                if (loopType == LoopType.Restart)
                {
                    RewindChildren();
                }
            }
            else if (cycle < lastCycle)
            {
                RewindChildren();
            }
            lastCycle = cycle;
        }
        MoveTo(to);
    }

    private protected override void RewindValues()
    {
        RewindChildren();
        lastCycle = -1;
    }

    void RewindChildren()
    {
        // Last to first, so the earliest tween of a shared value leaves its start value in place.
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            entries[i].Tween?.Rewind();
        }
        position = BEFORE_START;
    }

    /// <summary>Moves the playhead, updating every tween whose span it crosses and firing the callbacks it passes.</summary>
    void MoveTo(float to)
    {
        var from = position;
        if (from == to)
        {
            return;
        }
        position = to;
        var forward = to > from;
        for (var i = 0; i < entries.Count && IsActive; i++)
        {
            var entry = entries[i];
            var at = entry.At;
            if (entry.Tween == null)
            {
                var passed = forward ? from < at && at <= to : to <= at && at < from;
                if (passed)
                {
                    Invoke(entry.Callback);
                }
                continue;
            }
            var end = at + entry.Tween.NestedFullDuration;
            var touched = forward ? to >= at && from < end : to < end && from > at;
            if (touched)
            {
                entry.Tween.Goto(Math.Clamp(to - at, 0f, end - at));
            }
        }
    }

    readonly record struct Entry(Tween? Tween, Action? Callback, float At);
}
