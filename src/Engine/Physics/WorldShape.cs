using System.Numerics;

namespace Engine;

internal enum ShapeKind
{
    Box,
    Sphere,
    Capsule,
}

/// <summary>
/// A collider's shape in world space for one physics step, with its axis-aligned bounds.
/// Box: centre, unit axes and half extents. Sphere: centre and radius. Capsule: the segment
/// P0–P1 between its two cap centres and the radius.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;
    public Vector3 HalfExtents;

    /// <summary>A box's <see cref="ProjectedRadius"/> along each of its own axes, worked out once for every pair it is tested in.</summary>
    public Vector3 FaceReach;
    public float Radius;
    public Vector3 P0;
    public Vector3 P1;
    public Vector3 Min;
    public Vector3 Max;

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        var shape = new WorldShape
        {
            Kind = ShapeKind.Box,
            Center = center,
            AxisX = Vector3.Transform(Vector3.UnitX, rotation),
            AxisY = Vector3.Transform(Vector3.UnitY, rotation),
            AxisZ = Vector3.Transform(Vector3.UnitZ, rotation),
            HalfExtents = Vector3.Abs(halfExtents),
        };
        var reach = Vector3.Abs(shape.AxisX) * shape.HalfExtents.X
            + Vector3.Abs(shape.AxisY) * shape.HalfExtents.Y
            + Vector3.Abs(shape.AxisZ) * shape.HalfExtents.Z;
        shape.FaceReach = new Vector3(shape.ProjectedRadius(shape.AxisX), shape.ProjectedRadius(shape.AxisY), shape.ProjectedRadius(shape.AxisZ));
        shape.Min = center - reach;
        shape.Max = center + reach;
        return shape;
    }

    public static WorldShape Sphere(Vector3 center, float radius)
    {
        radius = Math.Abs(radius);
        return new WorldShape
        {
            Kind = ShapeKind.Sphere,
            Center = center,
            Radius = radius,
            P0 = center,
            P1 = center,
            Min = center - new Vector3(radius),
            Max = center + new Vector3(radius),
        };
    }

    public static WorldShape Capsule(Vector3 p0, Vector3 p1, float radius)
    {
        radius = Math.Abs(radius);
        return new WorldShape
        {
            Kind = ShapeKind.Capsule,
            Center = (p0 + p1) * 0.5f,
            Radius = radius,
            P0 = p0,
            P1 = p1,
            Min = Vector3.Min(p0, p1) - new Vector3(radius),
            Max = Vector3.Max(p0, p1) + new Vector3(radius),
        };
    }

    public readonly bool BoundsOverlap(in WorldShape other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X
        && Min.Y <= other.Max.Y && Max.Y >= other.Min.Y
        && Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    public void Translate(Vector3 offset)
    {
        Center += offset;
        P0 += offset;
        P1 += offset;
        Min += offset;
        Max += offset;
    }

    /// <summary>The box's corner for signs (±1, ±1, ±1).</summary>
    public readonly Vector3 Corner(float sx, float sy, float sz) =>
        Center + AxisX * (sx * HalfExtents.X) + AxisY * (sy * HalfExtents.Y) + AxisZ * (sz * HalfExtents.Z);

    /// <summary>Half the box's extent along a unit direction.</summary>
    public readonly float ProjectedRadius(Vector3 direction) =>
        Math.Abs(Vector3.Dot(AxisX, direction)) * HalfExtents.X
        + Math.Abs(Vector3.Dot(AxisY, direction)) * HalfExtents.Y
        + Math.Abs(Vector3.Dot(AxisZ, direction)) * HalfExtents.Z;

    /// <summary>The point of the box nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public readonly Vector3 ClampToBox(Vector3 point)
    {
        var d = point - Center;
        return Center
            + AxisX * Math.Clamp(Vector3.Dot(d, AxisX), -HalfExtents.X, HalfExtents.X)
            + AxisY * Math.Clamp(Vector3.Dot(d, AxisY), -HalfExtents.Y, HalfExtents.Y)
            + AxisZ * Math.Clamp(Vector3.Dot(d, AxisZ), -HalfExtents.Z, HalfExtents.Z);
    }
}
