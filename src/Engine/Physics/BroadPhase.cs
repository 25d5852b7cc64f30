namespace Engine;

/// <summary>
/// Sort and sweep: colliders are kept sorted by the low end of their bounds along the axis on
/// which they are most spread out (along the road in practice), so only neighbours along that axis
/// are compared. The list stays nearly sorted from step to step, which keeps the insertion sort cheap.
/// </summary>
internal sealed class BroadPhase
{
    readonly List<Collider> sorted = new();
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
            var a = sorted[i];
            if (!a.Participating)
            {
                continue;
            }
            var reach = Max(a.Shape);
            var solidWithoutBody = !a.IsTrigger && a.Body == null;
            for (var j = i + 1; j < sorted.Count; j++)
            {
                var b = sorted[j];
                if (!b.Participating)
                {
                    continue;
                }
                if (Min(b.Shape) > reach)
                {
                    break;
                }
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

    void SortAlongAxis()
    {
        for (var i = 1; i < sorted.Count; i++)
        {
            var item = sorted[i];
            var key = Min(item.Shape);
            var j = i - 1;
            while (j >= 0 && Min(sorted[j].Shape) > key)
            {
                sorted[j + 1] = sorted[j];
                j--;
            }
            sorted[j + 1] = item;
        }
    }

    float Min(in WorldShape shape) => axis switch { 0 => shape.Min.X, 1 => shape.Min.Y, _ => shape.Min.Z };

    float Max(in WorldShape shape) => axis switch { 0 => shape.Max.X, 1 => shape.Max.Y, _ => shape.Max.Z };
}
