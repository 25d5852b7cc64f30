/*
 * Generates basic shapes in code and hands them out by property or by type. The first read of a
 * shape runs its build method inside a Lazy, and later reads return that same instance, so its
 * users share one mesh. The build methods feed vertices to a fresh MeshBuilder, which orders each
 * triangle by its vertex normals, so correct normals matter more here than index order. Seal comes
 * last, after the mesh is filled. BuildGeodesicSphere stands outside the cache and makes a new
 * mesh per call, and DepthPerRadius measures how far such a ball falls short of a true one.
 */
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
    /// <summary>
    /// Steps around the full circle. A ring holds 25 vertices, because the last repeats the first
    /// position with texture u = 1 instead of 0.
    /// </summary>
    const int ROUND_SEGMENTS = 24;
    const int LATITUDE_SEGMENTS = 16;
    const float RADIUS = 0.5f;

    static readonly Lazy<Mesh> box = new(() => Seal(BuildBox()));
    static readonly Lazy<Mesh> sphere = new(() => Seal(BuildRound("Sphere", 0f)));
    /// <summary>
    /// Cap centres at ±0.5 plus the radius 0.5 put the ends at ±1, hence height 2.
    /// </summary>
    static readonly Lazy<Mesh> capsule = new(() => Seal(BuildRound("Capsule", 0.5f)));
    static readonly Lazy<Mesh> cylinder = new(() => Seal(BuildCylinder()));
    /// <summary>
    /// AddGrid faces cross(v, u): Z × X gives +Y here, and Y × X gives −Z for the quad. Swapping
    /// the axes would turn the face over.
    /// </summary>
    static readonly Lazy<Mesh> plane = new(() => Seal(BuildGrid("Plane", Vector3.UnitX, Vector3.UnitZ, 10f, 10)));
    static readonly Lazy<Mesh> quad = new(() => Seal(BuildGrid("Quad", Vector3.UnitX, Vector3.UnitY, 1f, 1)));

    public static Mesh Box => box.Value;

    public static Mesh Sphere => sphere.Value;

    public static Mesh Cylinder => cylinder.Value;

    public static Mesh Capsule => capsule.Value;

    public static Mesh Plane => plane.Value;

    public static Mesh Quad => quad.Value;

    /// <summary>
    /// A new ball like <see cref="Sphere"/> bent from an octahedron whose edges are cut into
    /// <paramref name="frequency"/> equal arcs: 8 × frequency² triangles of nearly one size, so it
    /// keeps closer to the ball per triangle than the latitude-longitude sphere, and reaches
    /// ±0.5 along every axis as that one does. For coarser versions of round parts.
    /// </summary>
    public static Mesh BuildGeodesicSphere(int frequency)
    {
        // Zero or less would leave no triangles, so 1, the plain octahedron, is the least.
        frequency = Math.Max(1, frequency);
        var builder = new MeshBuilder();
        for (var octant = 0; octant < 8; octant++)
        {
            // The three bits of octant pick the signs of the axes: octant 5 (binary 101) takes −X,
            // +Y and −Z.
            var a = new Vector3((octant & 1) == 0 ? 1f : -1f, 0f, 0f);
            var b = new Vector3(0f, (octant & 2) == 0 ? 1f : -1f, 0f);
            var c = new Vector3(0f, 0f, (octant & 4) == 0 ? 1f : -1f);
            var start = builder.VertexCount;
            for (var row = 0; row <= frequency; row++)
            {
                var left = Slerp(a, b, (float)row / frequency);
                var right = Slerp(a, c, (float)row / frequency);
                for (var j = 0; j <= row; j++)
                {
                    // Row 0 is the single corner a, where j / row would be 0 / 0 and give NaN.
                    // Normalizing removes the rounding left by the two slerps.
                    var normal = row == 0 ? a : Vector3.Normalize(Slerp(left, right, (float)j / row));
                    var uv = new Vector2(0.5f + MathF.Atan2(normal.Z, normal.X) / (2f * MathF.PI), 0.5f + normal.Y * 0.5f);
                    builder.AddVertex(normal * RADIUS, normal, uv);
                }
            }
            // Vertex (row, j) of the octant's triangular grid.
            int At(int row, int j) => start + row * (row + 1) / 2 + j;
            // Row r gives r + 1 triangles pointing towards a and r pointing away, so an octant has
            // frequency² of them: at frequency 2, 1 + 3 = 4, and 32 for the ball. Row r starts r(r
            // + 1) / 2 vertices in, after 1 + 2 + … + r.
            for (var row = 0; row < frequency; row++)
            {
                for (var j = 0; j <= row; j++)
                {
                    builder.AddTriangleFacingNormals(At(row, j), At(row + 1, j), At(row + 1, j + 1));
                    if (j < row)
                    {
                        builder.AddTriangleFacingNormals(At(row, j), At(row + 1, j + 1), At(row, j + 1));
                    }
                }
            }
        }
        return Seal(builder.Build("Sphere"));
    }

    /// <summary>
    /// How deep inside its ball the deepest face of a closed ball mesh centred on the origin lies,
    /// as a share of the radius: its outline on screen stays within that share of the ball's.
    /// </summary>
    public static float DepthPerRadius(Mesh ball)
    {
        var vertices = ball.Vertices;
        var triangles = ball.Triangles;
        var radius = 0f;
        foreach (var vertex in vertices)
        {
            // The farthest vertex defines the ball that the faces are measured against.
            radius = MathF.Max(radius, vertex.Length());
        }
        var deepest = 0f;
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            var a = vertices[triangles[t]];
            var face = Vector3.Cross(vertices[triangles[t + 1]] - a, vertices[triangles[t + 2]] - a);
            // A triangle without area has no normal; normalizing it would bring NaN into the
            // maximum.
            if (face.LengthSquared() > 0f)
            {
                // The dot product is the distance from the origin to the face's plane, and Abs
                // makes winding irrelevant. For the frequency 1 ball that is 0.5 / √3 ≈ 0.289, so
                // the depth is 0.211 and the result about 0.423.
                deepest = MathF.Max(deepest, radius - MathF.Abs(Vector3.Dot(a, Vector3.Normalize(face))));
            }
        }
        return radius > 0f ? deepest / radius : 0f;
    }

    /// <summary>
    /// A value outside the enum also gets the quad.
    /// </summary>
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
        // Set only after Build, since the setters used there call MarkModified, which warns on a
        // read-only mesh.
        mesh.IsReadOnly = true;
        return mesh;
    }

    static Mesh BuildBox()
    {
        var builder = new MeshBuilder();
        Vector3[] faceNormals = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var normal in faceNormals)
        {
            // v must not be parallel to the normal, or the cross product below is zero. With u =
            // normal × v, AddGrid's cross(v, u) comes back to the normal.
            var v = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            var u = Vector3.Cross(normal, v);
            // Faces share no vertices (24 in all), which keeps the edges hard.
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
    static Mesh BuildRound(string name, float halfHeight)
    {
        var builder = new MeshBuilder();
        var rings = new List<(float Theta, float Offset)>();
        for (var i = 0; i <= LATITUDE_SEGMENTS / 2; i++)
        {
            rings.Add((MathF.PI * i / LATITUDE_SEGMENTS, halfHeight));
        }
        for (var i = LATITUDE_SEGMENTS / 2; i <= LATITUDE_SEGMENTS; i++)
        {
            // A sphere needs one equator ring, 17 rings in all. A capsule keeps both, 18, and the
            // band between them is its straight wall.
            if (i == LATITUDE_SEGMENTS / 2 && halfHeight == 0f)
            {
                continue;
            }
            rings.Add((MathF.PI * i / LATITUDE_SEGMENTS, -halfHeight));
        }
        var totalHeight = 2f * (RADIUS + halfHeight);
        var row = ROUND_SEGMENTS + 1;
        for (var r = 0; r < rings.Count; r++)
        {
            var (theta, offset) = rings[r];
            for (var j = 0; j <= ROUND_SEGMENTS; j++)
            {
                var phi = 2f * MathF.PI * j / ROUND_SEGMENTS;
                var normal = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                var position = normal * RADIUS + new Vector3(0f, offset, 0f);
                // v follows height, from 0 at the bottom to 1 at the top, over the capsule's wall
                // as well.
                var uv = new Vector2((float)j / ROUND_SEGMENTS, (position.Y + totalHeight * 0.5f) / totalHeight);
                builder.AddVertex(position, normal, uv);
            }
        }
        for (var r = 0; r + 1 < rings.Count; r++)
        {
            for (var j = 0; j < ROUND_SEGMENTS; j++)
            {
                var a = r * row + j;
                // At a pole the ring's vertices coincide, so one triangle of the quad is a sliver
                // that the builder drops. The sphere ends up with 14 × 48 + 2 × 24 = 720
                // triangles.
                builder.AddQuadFacingNormals(a, a + 1, a + row + 1, a + row);
            }
        }
        return builder.Build(name);
    }

    /// <summary>
    /// Moves along the arc between two unit vectors at an even angular rate: X to Y at 0.5 gives
    /// (0.707, 0.707, 0). Opposite vectors have no single arc and a sine near zero; the callers
    /// here stay within 90°.
    /// </summary>
    static Vector3 Slerp(Vector3 from, Vector3 to, float t)
    {
        // Rounding can push the dot product just past 1, where Acos returns NaN.
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(from, to), -1f, 1f));
        if (angle < 1e-6f)
        {
            return from;
        }
        return (MathF.Sin((1f - t) * angle) * from + MathF.Sin(t * angle) * to) / MathF.Sin(angle);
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
            // The wall comes first in the builder, so the top ring is 0 to 24 and the bottom ring
            // starts at row = 25.
            builder.AddQuadFacingNormals(j, j + 1, row + j + 1, row + j);
        }
        for (var side = 0; side < 2; side++)
        {
            var y = side == 0 ? 1f : -1f;
            var normal = new Vector3(0f, y, 0f);
            // Caps get vertices of their own, because their normals point along Y while the wall's
            // point outwards.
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
                // The same index order serves both caps: the builder swaps two corners on the top
                // one, where this order would face down.
                builder.AddTriangleFacingNormals(center, first + j, first + j + 1);
            }
        }
        return builder.Build("Cylinder");
    }
}
