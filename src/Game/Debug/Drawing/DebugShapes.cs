using System.Numerics;
using Engine;

namespace CrowdCruiser.Debug;

/// <summary>The line segments of the debug shapes.</summary>
public static class DebugShapes
{
    public static int CircleSegments(float resolution) => Math.Max(4, (int)(16f * resolution));

    public static int SphereSectors(float resolution) => Math.Max(4, (int)(16f * resolution));

    public static int SphereStacks(float resolution) => Math.Max(2, (int)(8f * resolution));

    /// <summary>A circle in the plane across <paramref name="centerAxis"/>: the horizontal circle turned from world up to the axis.</summary>
    public static IEnumerable<(Vector3 Start, Vector3 End)> Circle(Vector3 position, float radius, float resolution, Vector3 centerAxis)
    {
        var segments = CircleSegments(resolution);
        var turn = FromUp(centerAxis);
        Vector3 Point(int k)
        {
            var angle = 2f * MathF.PI * k / segments;
            return position + Vector3.Transform(new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * radius, turn);
        }
        for (var k = 0; k < segments; k++)
        {
            yield return (Point(k), Point(k + 1));
        }
    }

    /// <summary>
    /// A latitude-longitude wire sphere from the top down: each stack joins every sector's vertex to
    /// the next stack's, and each stack below the first also joins neighbouring sectors.
    /// </summary>
    public static IEnumerable<(Vector3 Start, Vector3 End)> Sphere(Vector3 position, float radius, float resolution)
    {
        var sectors = SphereSectors(resolution);
        var stacks = SphereStacks(resolution);
        Vector3 Vertex(int i, int j)
        {
            var phi = MathF.PI / 2f - MathF.PI * i / stacks;
            var theta = 2f * MathF.PI * j / sectors;
            return position + radius * new Vector3(MathF.Cos(phi) * MathF.Cos(theta), MathF.Sin(phi), MathF.Cos(phi) * MathF.Sin(theta));
        }
        for (var i = 0; i < stacks; i++)
        {
            for (var j = 0; j < sectors; j++)
            {
                yield return (Vertex(i, j), Vertex(i + 1, j));
                if (i > 0)
                {
                    yield return (Vertex(i, j), Vertex(i, j + 1));
                }
            }
        }
    }

    public static IEnumerable<(Vector3 Start, Vector3 End)> Box(Bounds bounds)
    {
        var min = bounds.Min;
        var max = bounds.Max;
        Vector3 Corner(int c) => new((c & 1) == 0 ? min.X : max.X, (c & 2) == 0 ? min.Y : max.Y, (c & 4) == 0 ? min.Z : max.Z);
        for (var c = 0; c < 8; c++)
        {
            for (var axis = 1; axis < 8; axis <<= 1)
            {
                if ((c & axis) == 0)
                {
                    yield return (Corner(c), Corner(c | axis));
                }
            }
        }
    }

    /// <summary>The rotation that turns world up onto the axis (the shortest turn; a reversed axis turns about X).</summary>
    static Quaternion FromUp(Vector3 axis)
    {
        if (axis.LengthSquared() < 1e-12f)
        {
            return Quaternion.Identity;
        }
        axis = Vector3.Normalize(axis);
        var dot = Vector3.Dot(Vector3.UnitY, axis);
        if (dot < -0.999999f)
        {
            return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        }
        var cross = Vector3.Cross(Vector3.UnitY, axis);
        return Quaternion.Normalize(new Quaternion(cross, 1f + dot));
    }
}
