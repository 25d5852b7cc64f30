using System.Numerics;
using System.Runtime.CompilerServices;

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
    const int SOLID_WITHOUT_BODY = 1;
    const int SETTLED = 2;

    readonly List<Collider> sorted = new();
    Entry[] entries = Array.Empty<Entry>();
    int[] nextMoving = Array.Empty<int>();
    int axis = 2;

    /// <summary>
    /// What the sort and the sweep read of one collider, kept side by side with its neighbours'.
    /// Entries move with their colliders, so a shape that kept its version is not copied again.
    /// </summary>
    struct Entry
    {
        public Vector3 Min;
        public Vector3 Max;
        public Vector3 Center;
        public int ShapeVersion;
        public bool TakesPart;

        /// <summary><see cref="SOLID_WITHOUT_BODY"/> and <see cref="SETTLED"/>: a pair sharing a flag is never a candidate.</summary>
        public int Quiet;
    }

    public int Count => sorted.Count;

    /// <summary>The colliders in the order of the sweep, in which <see cref="CopyIn"/> takes them.</summary>
    public List<Collider> Colliders => sorted;

    public void Add(Collider collider)
    {
        collider.SweepIndex = sorted.Count;
        sorted.Add(collider);
        if (entries.Length < sorted.Count)
        {
            Array.Resize(ref entries, Math.Max(sorted.Count, entries.Length * 2));
        }
        // A version no shape has, so the first copy reads the shape.
        entries[sorted.Count - 1] = new Entry { ShapeVersion = -1 };
    }

    public void Remove(Collider collider)
    {
        var index = collider.SweepIndex;
        if (index >= sorted.Count || sorted[index] != collider)
        {
            return;
        }
        sorted.RemoveAt(index);
        Array.Copy(entries, index + 1, entries, index, sorted.Count - index);
        for (var i = index; i < sorted.Count; i++)
        {
            sorted[i].SweepIndex = i;
        }
    }

    public void Clear() => sorted.Clear();

    /// <summary>Takes the refreshed collider at <paramref name="index"/> of <see cref="Colliders"/>: whether it takes part and is settled, and its bounds when its shape may have changed.</summary>
    public void CopyIn(int index, Collider collider)
    {
        ref var entry = ref entries[index];
        entry.TakesPart = collider.Participating;
        entry.Quiet = (!collider.IsTrigger && collider.Body == null ? SOLID_WITHOUT_BODY : 0) | (collider.Settled ? SETTLED : 0);
        // A body's shape is pushed about by the step after it is copied, without a new version.
        if (collider.Body != null || entry.ShapeVersion != collider.ShapeVersion)
        {
            ref readonly var shape = ref collider.Shape;
            entry.Min = shape.Min;
            entry.Max = shape.Max;
            entry.Center = shape.Center;
            entry.ShapeVersion = collider.ShapeVersion;
        }
    }

    /// <summary>
    /// Appends every pair of participating colliders whose bounds overlap, in the order of the sweep,
    /// but for pairs of two solid colliders without a body, which the step never tests (the road's
    /// slabs lie edge to edge), and pairs of two settled colliders. Every collider is copied in first.
    /// The sweep runs along the axis with the widest spread of the participating colliders' centres.
    /// </summary>
    public void FindPairs(List<(Collider A, Collider B)> into)
    {
        ChooseAxis();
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
                if (Low(b) > High(a))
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

    void ChooseAxis()
    {
        float minX = float.MaxValue, minY = float.MaxValue, minZ = float.MaxValue;
        float maxX = float.MinValue, maxY = float.MinValue, maxZ = float.MinValue;
        for (var i = 0; i < sorted.Count; i++)
        {
            ref readonly var entry = ref entries[i];
            if (!entry.TakesPart)
            {
                continue;
            }
            var c = entry.Center;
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
    }

    /// <summary>Insertion sort by the low end along the axis, ties kept in their order.</summary>
    void SortAlongAxis()
    {
        for (var i = 1; i < sorted.Count; i++)
        {
            var j = i - 1;
            var low = Low(entries[i]);
            if (Low(entries[j]) <= low)
            {
                continue; // already in place, as nearly every collider is from one step to the next
            }
            var item = sorted[i];
            var entry = entries[i];
            while (j >= 0 && Low(entries[j]) > low)
            {
                sorted[j + 1] = sorted[j];
                sorted[j + 1].SweepIndex = j + 1;
                entries[j + 1] = entries[j];
                j--;
            }
            sorted[j + 1] = item;
            item.SweepIndex = j + 1;
            entries[j + 1] = entry;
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

    float Low(in Entry entry) => Unsafe.Add(ref Unsafe.AsRef(in entry.Min.X), axis);

    float High(in Entry entry) => Unsafe.Add(ref Unsafe.AsRef(in entry.Max.X), axis);
}
