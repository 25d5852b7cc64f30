using Engine;

namespace CrowdCruiser.Debug.ZInternal;

/// <summary>
/// The renderers of one kind of debug drawing (lines or texts): idle ones ready to be taken, and
/// live ones with when they were taken and for how long. A live one is dead once its time is up:
/// a duration of 0 (or less) lasts the frame it was taken in, a positive one that many real
/// seconds, paused or not. <see cref="Reclaim"/> (every frame) puts the dead ones away and
/// <see cref="EndFrame"/> (at the end of every frame) moves the frame count on.
/// </summary>
public sealed class DebugDrawPool<T> where T : Component
{
    public sealed class Record
    {
        public T renderer = null!;
        public int startFrame;
        public float duration;
        public float startTime;
    }

    readonly Func<T> create;
    readonly Stack<T> idle = new();
    readonly List<Record> live = new();
    int lastCheckedAliveIndex = -1;

    /// <param name="create">Makes a new renderer (inactive or active) under the debug object.</param>
    public DebugDrawPool(Func<T> create) => this.create = create;

    public int frameCounter;

    public IReadOnlyList<Record> Live => live;

    public int IdleCount => idle.Count;

    /// <summary>Renderers made so far, live and idle.</summary>
    public int Created { get; private set; }

    public static bool IsDead(Record record, int frame, float now) =>
        record.duration > 0f ? now - record.startTime >= record.duration : record.startFrame < frame;

    /// <summary>
    /// A renderer for <paramref name="duration"/> seconds from now: an idle one, else the first
    /// dead live one after the last one reclaimed this way, else a new one.
    /// </summary>
    public T Take(float duration)
    {
        var now = Time.RealtimeSinceStartup;
        T renderer;
        if (idle.Count > 0)
        {
            renderer = idle.Pop();
        }
        else if (FindDead(now) is { } index)
        {
            lastCheckedAliveIndex = index;
            renderer = live[index].renderer;
            live.RemoveAt(index);
        }
        else
        {
            renderer = create();
            Created++;
        }
        renderer.GameObject.SetActive(true);
        live.Add(new Record { renderer = renderer, startFrame = frameCounter, duration = duration, startTime = now });
        return renderer;
    }

    /// <summary>Hides every dead renderer and makes it idle.</summary>
    public void Reclaim()
    {
        var now = Time.RealtimeSinceStartup;
        for (var i = live.Count - 1; i >= 0; i--)
        {
            if (IsDead(live[i], frameCounter, now))
            {
                var renderer = live[i].renderer;
                live.RemoveAt(i);
                if (!renderer.IsDestroyed)
                {
                    renderer.GameObject.SetActive(false);
                    idle.Push(renderer);
                }
            }
        }
    }

    public void EndFrame()
    {
        frameCounter++;
        lastCheckedAliveIndex = -1;
    }

    int? FindDead(float now)
    {
        // A record taken out shifts the later ones down by one, so the scan resumes at the index it stopped at.
        for (var i = Math.Max(0, lastCheckedAliveIndex); i < live.Count; i++)
        {
            if (IsDead(live[i], frameCounter, now))
            {
                return i;
            }
        }
        return null;
    }
}
