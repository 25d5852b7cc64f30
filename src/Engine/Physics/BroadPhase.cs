using System.Numerics;

namespace Engine;

/// <summary>
/// Sort and sweep: colliders are kept sorted by the low end of their bounds along the axis on
/// which they are most spread out (along the road in practice), so only neighbours along that axis
/// are compared. The list stays nearly sorted from step to step, which keeps the insertion sort cheap.
/// A settled collider is compared only with the colliders that are not: a chain through the sorted
/// entries leads each to the next one that moves, passing the settled ones between.
/// </summary>
internal sealed class BroadPhase
{
    readonly List<Collider> sorted = new();
    Entry[] entries = Array.Empty<Entry>();
    int[] nextMoving = Array.Empty<int>();
    int axis = 2;

    /// <summary>What the sort and the sweep read of one collider, copied out once a step so that they read it side by side with its neighbours.</summary>
    struct Entry
    {
        public float Low;
        public float High;
        public Vector3 Min;
        public Vector3 Max;
        public bool TakesPart;

        /// <summary><see cref="SOLID_WITHOUT_BODY"/> and <see cref="SETTLED"/>: a pair sharing a flag is never a candidate.</summary>
        public int Quiet;
    }

    const int SOLID_WITHOUT_BODY = 1;
    const int SETTLED = 2;

    public int Count => sorted.Count;

    public void Add(Collider collider) => sorted.Add(collider);

    public void Remove(Collider collider) => sorted.Remove(collider);

    public void Clear() => sorted.Clear();

    /// <summary>
    /// Appends every pair of participating colliders whose bounds overlap, in the order of the sweep,
    /// but for pairs of two solid colliders without a body, which the step never tests (the road's
    /// slabs lie edge to edge), and pairs of two settled colliders.
    /// </summary>
    public void FindPairs(List<(Collider A, Collider B)> into)
    {
        CopyOut();
        SortAlongAxis();
        LinkMoving();
        var count = sorted.Count;
        for (var i = 0; i < count; i++)
        {
            ref readonly var a = ref entries[i];
            if (!a.TakesPart)
            {
                continue;
            }
            var settled = (a.Quiet & SETTLED) != 0;
            for (var j = settled ? nextMoving[i + 1] : i + 1; j < count; j = settled ? nextMoving[j + 1] : j + 1)
            {
                ref readonly var b = ref entries[j];
                if (!b.TakesPart)
                {
                    continue;
                }
                if (b.Low > a.High)
                {
                    break;
                }
                if ((a.Quiet & b.Quiet) != 0)
                {
                    continue;
                }
                if (a.Min.X <= b.Max.X && a.Max.X >= b.Min.X
                    && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y
                    && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z)
                {
                    into.Add((sorted[i], sorted[j]));
                }
            }
        }
    }

    /// <summary>Leads each place in the sorted entries to the first participating collider at or after it that is not settled (the count when none is).</summary>
    void LinkMoving()
    {
        var count = sorted.Count;
        if (nextMoving.Length < count + 1)
        {
            nextMoving = new int[entries.Length + 1];
        }
        var next = count;
        nextMoving[count] = count;
        for (var i = count - 1; i >= 0; i--)
        {
            ref readonly var entry = ref entries[i];
            if (entry.TakesPart && (entry.Quiet & SETTLED) == 0)
            {
                next = i;
            }
            nextMoving[i] = next;
        }
    }

    /// <summary>
    /// Copies each collider's bounds and whether it takes part, and sweeps along the axis with the
    /// widest spread of the participating colliders' centres.
    /// </summary>
    void CopyOut()
    {
        var count = sorted.Count;
        if (entries.Length < count)
        {
            entries = new Entry[Math.Max(count, entries.Length * 2)];
        }
        float minX = float.MaxValue, minY = float.MaxValue, minZ = float.MaxValue;
        float maxX = float.MinValue, maxY = float.MinValue, maxZ = float.MinValue;
        for (var i = 0; i < count; i++)
        {
            var collider = sorted[i];
            ref readonly var shape = ref collider.Shape;
            ref var entry = ref entries[i];
            entry.Min = shape.Min;
            entry.Max = shape.Max;
            entry.TakesPart = collider.Participating;
            entry.Quiet = (!collider.IsTrigger && collider.Body == null ? SOLID_WITHOUT_BODY : 0) | (collider.Settled ? SETTLED : 0);
            if (!entry.TakesPart)
            {
                continue;
            }
            var c = shape.Center;
            minX = Math.Min(minX, c.X);
            maxX = Math.Max(maxX, c.X);
            minY = Math.Min(minY, c.Y);
            maxY = Math.Max(maxY, c.Y);
            minZ = Math.Min(minZ, c.Z);
            maxZ = Math.Max(maxZ, c.Z);
        }
        var spreadX = maxX - minX;
        var spreadY = maxY - minY;
        var spreadZ = maxZ - minZ;
        axis = spreadZ >= spreadX && spreadZ >= spreadY ? 2 : spreadX >= spreadY ? 0 : 1;
        for (var i = 0; i < count; i++)
        {
            ref var entry = ref entries[i];
            entry.Low = Along(entry.Min);
            entry.High = Along(entry.Max);
        }
    }

    /// <summary>Insertion sort by the low end along the axis, ties kept in their order.</summary>
    void SortAlongAxis()
    {
        for (var i = 1; i < sorted.Count; i++)
        {
            var j = i - 1;
            if (entries[j].Low <= entries[i].Low)
            {
                continue; // already in place, as nearly every collider is from one step to the next
            }
            var item = sorted[i];
            var entry = entries[i];
            while (j >= 0 && entries[j].Low > entry.Low)
            {
                sorted[j + 1] = sorted[j];
                entries[j + 1] = entries[j];
                j--;
            }
            sorted[j + 1] = item;
            entries[j + 1] = entry;
        }
    }

    float Along(Vector3 point) => axis switch { 0 => point.X, 1 => point.Y, _ => point.Z };
}
