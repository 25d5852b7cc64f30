namespace Engine;

/// <summary>
/// Sort and sweep: colliders are kept sorted by the low end of their bounds along the axis on
/// which they are most spread out (along the road in practice), so only neighbours along that axis
/// are compared. The list stays nearly sorted from step to step, which keeps the insertion sort cheap.
/// </summary>
internal sealed class BroadPhase
{
    readonly List<Collider> sorted = new();
    float[] lows = Array.Empty<float>();
    float[] highs = Array.Empty<float>();
    bool[] participating = Array.Empty<bool>();
    int axis = 2;

    public int Count => sorted.Count;

    public void Add(Collider collider) => sorted.Add(collider);

    public void Remove(Collider collider) => sorted.Remove(collider);

    public void Clear() => sorted.Clear();

    /// <summary>
    /// Appends every pair of participating colliders whose bounds overlap, but for pairs of two solid
    /// colliders without a body, which the step never tests (the road's slabs lie edge to edge).
    /// </summary>
    public void FindPairs(List<(Collider A, Collider B)> into)
    {
        ChooseAxis();
        SortAlongAxis();
        for (var i = 0; i < sorted.Count; i++)
        {
            if (!participating[i])
            {
                continue;
            }
            var a = sorted[i];
            var reach = highs[i];
            var solidWithoutBody = !a.IsTrigger && a.Body == null;
            for (var j = i + 1; j < sorted.Count; j++)
            {
                if (!participating[j])
                {
                    continue;
                }
                if (lows[j] > reach)
                {
                    break;
                }
                var b = sorted[j];
                if (!b.IsTrigger && b.Body == null && solidWithoutBody)
                {
                    continue;
                }
                if (a.Shape.BoundsOverlap(b.Shape))
                {
                    into.Add((a, b));
                }
            }
        }
    }

    /// <summary>Sweeps along the axis with the widest spread of centres.</summary>
    void ChooseAxis()
    {
        float minX = float.MaxValue, minY = float.MaxValue, minZ = float.MaxValue;
        float maxX = float.MinValue, maxY = float.MinValue, maxZ = float.MinValue;
        for (var i = 0; i < sorted.Count; i++)
        {
            var collider = sorted[i];
            if (!collider.Participating)
            {
                continue;
            }
            var c = collider.Shape.Center;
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

    /// <summary>
    /// Insertion sort by the low end along the axis, ties kept in their order; each collider's ends and
    /// whether it takes part are copied out first, so the sort and the sweep read them side by side.
    /// </summary>
    void SortAlongAxis()
    {
        var count = sorted.Count;
        if (lows.Length < count)
        {
            var capacity = Math.Max(count, lows.Length * 2);
            lows = new float[capacity];
            highs = new float[capacity];
            participating = new bool[capacity];
        }
        for (var i = 0; i < count; i++)
        {
            var collider = sorted[i];
            lows[i] = Min(collider.Shape);
            highs[i] = Max(collider.Shape);
            participating[i] = collider.Participating;
        }
        for (var i = 1; i < count; i++)
        {
            var item = sorted[i];
            var key = lows[i];
            var high = highs[i];
            var takesPart = participating[i];
            var j = i - 1;
            if (lows[j] <= key)
            {
                continue; // already in place, as nearly every collider is from one step to the next
            }
            while (j >= 0 && lows[j] > key)
            {
                sorted[j + 1] = sorted[j];
                lows[j + 1] = lows[j];
                highs[j + 1] = highs[j];
                participating[j + 1] = participating[j];
                j--;
            }
            sorted[j + 1] = item;
            lows[j + 1] = key;
            highs[j + 1] = high;
            participating[j + 1] = takesPart;
        }
    }

    float Min(in WorldShape shape) => axis switch { 0 => shape.Min.X, 1 => shape.Min.Y, _ => shape.Min.Z };

    float Max(in WorldShape shape) => axis switch { 0 => shape.Max.X, 1 => shape.Max.Y, _ => shape.Max.Z };
}
