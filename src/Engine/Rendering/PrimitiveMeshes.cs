using System.Numerics;

namespace Engine;

public enum PrimitiveType
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Quad,
}

/// <summary>
/// Shared, read-only primitive meshes, built once. Sizes: box 1 × 1 × 1; sphere diameter 1;
/// cylinder and capsule diameter 1, height 2 along Y; plane 10 × 10 on XZ facing +Y; quad 1 × 1
/// on XY facing −Z (towards a camera looking along +Z). All are centred on the origin.
/// </summary>
public static class PrimitiveMeshes
{
    const int ROUND_SEGMENTS = 24;
    const int LATITUDE_SEGMENTS = 16;
    const float RADIUS = 0.5f;

    static readonly Lazy<Mesh> box = new(() => Seal(BuildBox()));
    static readonly Lazy<Mesh> sphere = new(() => Seal(BuildRound("Sphere", 0f, ROUND_SEGMENTS, LATITUDE_SEGMENTS)));
    static readonly Lazy<Mesh> capsule = new(() => Seal(BuildRound("Capsule", 0.5f, ROUND_SEGMENTS, LATITUDE_SEGMENTS)));
    static readonly Lazy<Mesh> cylinder = new(() => Seal(BuildCylinder()));
    static readonly Lazy<Mesh> plane = new(() => Seal(BuildGrid("Plane", Vector3.UnitX, Vector3.UnitZ, 10f, 10)));
    static readonly Lazy<Mesh> quad = new(() => Seal(BuildGrid("Quad", Vector3.UnitX, Vector3.UnitY, 1f, 1)));

    public static Mesh Box => box.Value;

    public static Mesh Sphere => sphere.Value;

    public static Mesh Cylinder => cylinder.Value;

    public static Mesh Capsule => capsule.Value;

    public static Mesh Plane => plane.Value;

    public static Mesh Quad => quad.Value;

    /// <summary>
    /// A new sphere like <see cref="Sphere"/> with <paramref name="aroundSegments"/> around its axis
    /// and <paramref name="latitudeSegments"/> (even) from pole to pole, for coarser versions of a model.
    /// </summary>
    public static Mesh BuildSphere(int aroundSegments, int latitudeSegments) =>
        Seal(BuildRound("Sphere", 0f, Math.Max(3, aroundSegments), Math.Max(2, latitudeSegments / 2 * 2)));

    public static Mesh Get(PrimitiveType type) => type switch
    {
        PrimitiveType.Box => Box,
        PrimitiveType.Sphere => Sphere,
        PrimitiveType.Cylinder => Cylinder,
        PrimitiveType.Capsule => Capsule,
        PrimitiveType.Plane => Plane,
        _ => Quad,
    };

    static Mesh Seal(Mesh mesh)
    {
        mesh.IsReadOnly = true;
        return mesh;
    }

    static Mesh BuildBox()
    {
        var builder = new MeshBuilder();
        Vector3[] faceNormals = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var normal in faceNormals)
        {
            var v = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            var u = Vector3.Cross(normal, v);
            builder.AddGrid(normal * 0.5f, u, v, 1f, 1f, 1, 1);
        }
        return builder.Build("Box");
    }

    static Mesh BuildGrid(string name, Vector3 u, Vector3 v, float size, int segments)
    {
        var builder = new MeshBuilder();
        builder.AddGrid(Vector3.Zero, u, v, size, size, segments, segments);
        return builder.Build(name);
    }

    /// <summary>A latitude-longitude sphere; with a half height the hemispheres part into a capsule.</summary>
    static Mesh BuildRound(string name, float halfHeight, int around, int latitude)
    {
        var builder = new MeshBuilder();
        var rings = new List<(float Theta, float Offset)>();
        for (var i = 0; i <= latitude / 2; i++)
        {
            rings.Add((MathF.PI * i / latitude, halfHeight));
        }
        for (var i = latitude / 2; i <= latitude; i++)
        {
            if (i == latitude / 2 && halfHeight == 0f)
            {
                continue;
            }
            rings.Add((MathF.PI * i / latitude, -halfHeight));
        }
        var totalHeight = 2f * (RADIUS + halfHeight);
        var row = around + 1;
        for (var r = 0; r < rings.Count; r++)
        {
            var (theta, offset) = rings[r];
            for (var j = 0; j <= around; j++)
            {
                var phi = 2f * MathF.PI * j / around;
                var normal = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                var position = normal * RADIUS + new Vector3(0f, offset, 0f);
                var uv = new Vector2((float)j / around, (position.Y + totalHeight * 0.5f) / totalHeight);
                builder.AddVertex(position, normal, uv);
            }
        }
        for (var r = 0; r + 1 < rings.Count; r++)
        {
            for (var j = 0; j < around; j++)
            {
                var a = r * row + j;
                builder.AddQuadFacingNormals(a, a + 1, a + row + 1, a + row);
            }
        }
        return builder.Build(name);
    }

    static Mesh BuildCylinder()
    {
        var builder = new MeshBuilder();
        var row = ROUND_SEGMENTS + 1;
        for (var side = 0; side < 2; side++)
        {
            var y = side == 0 ? 1f : -1f;
            for (var j = 0; j <= ROUND_SEGMENTS; j++)
            {
                var phi = 2f * MathF.PI * j / ROUND_SEGMENTS;
                var normal = new Vector3(MathF.Cos(phi), 0f, MathF.Sin(phi));
                builder.AddVertex(normal * RADIUS + new Vector3(0f, y, 0f), normal, new Vector2((float)j / ROUND_SEGMENTS, side == 0 ? 1f : 0f));
            }
        }
        for (var j = 0; j < ROUND_SEGMENTS; j++)
        {
            builder.AddQuadFacingNormals(j, j + 1, row + j + 1, row + j);
        }
        for (var side = 0; side < 2; side++)
        {
            var y = side == 0 ? 1f : -1f;
            var normal = new Vector3(0f, y, 0f);
            var center = builder.AddVertex(new Vector3(0f, y, 0f), normal, new Vector2(0.5f, 0.5f));
            var first = builder.VertexCount;
            for (var j = 0; j <= ROUND_SEGMENTS; j++)
            {
                var phi = 2f * MathF.PI * j / ROUND_SEGMENTS;
                var rim = new Vector2(MathF.Cos(phi), MathF.Sin(phi));
                builder.AddVertex(new Vector3(rim.X * RADIUS, y, rim.Y * RADIUS), normal, rim * 0.5f + new Vector2(0.5f));
            }
            for (var j = 0; j < ROUND_SEGMENTS; j++)
            {
                builder.AddTriangleFacingNormals(center, first + j, first + j + 1);
            }
        }
        return builder.Build("Cylinder");
    }
}
