namespace Engine;

/// <summary>
/// Keeps the running tweens and sequences in creation order and advances them once a frame
/// (after routines, see <see cref="World"/>). A tween created while the list is being updated
/// (in a tween callback) waits for the next frame. Killed tweens and tweens taken into a sequence
/// leave the list at the end of the update; recycled ones go back to their pools then.
/// </summary>
internal static class TweenEngine
{
    public const int DEFAULT_TWEEN_CAPACITY = 200;
    public const int DEFAULT_SEQUENCE_CAPACITY = 50;

    /// <summary>Idle tweens made for each value type when the first tween of that type is made.</summary>
    public const int TWEENS_MADE_AHEAD = 64;

    static readonly List<Tween> running = new(DEFAULT_TWEEN_CAPACITY + DEFAULT_SEQUENCE_CAPACITY);
    static readonly List<Action> poolTopUps = new();

    internal static List<Tween> Running => running;

    internal static void AddPoolTopUp(Action topUp) => poolTopUps.Add(topUp);

    /// <summary>Fills every tween pool back to the tweens made ahead.</summary>
    internal static void TopUpPools()
    {
        foreach (var topUp in poolTopUps)
        {
            topUp();
        }
    }

    public static void Reset()
    {
        running.Clear();
        Tweens.DefaultEase = Tweens.DEFAULT_EASE;
    }

    public static void Add(Tween tween) => running.Add(tween);

    public static void EnsureCapacity(int capacity)
    {
        if (running.Capacity < capacity)
        {
            running.Capacity = capacity;
        }
    }

    public static void Update(float scaledDelta, float unscaledDelta)
    {
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = running[i];
            if (!tween.IsActive || tween.IsNested)
            {
                continue;
            }
            try
            {
                tween.Tick(tween.unscaledTime ? unscaledDelta : scaledDelta);
            }
            catch (Exception e)
            {
                Log.Exception(e, tween.target);
                tween.KillNow();
            }
        }
        Compact();
    }

    static void Compact()
    {
        var write = 0;
        for (var read = 0; read < running.Count; read++)
        {
            var tween = running[read];
            if (tween.IsActive && !tween.IsNested)
            {
                running[write++] = tween;
            }
            else if (tween.recycle && !tween.IsActive && !tween.IsNested)
            {
                tween.Retire();
            }
        }
        if (write < running.Count)
        {
            running.RemoveRange(write, running.Count - write);
        }
    }
}
