/*
 * Checks mesh data and the code that builds it: primitives, normals, texture channels, deferred
 * updates and the road strip. The shape tests walk the triangle list in threes and cross two
 * edges, which shows the side a triangle faces by the order of its vertices. The deferred update
 * tests hold Mesh to one rule: a pending update takes effect before the next read, a newer one
 * replaces it, and a direct change made after it wins.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public sealed class MeshTests
{
    /// <summary>
    /// Zeros mean the counts are not checked. The box has 4 vertices for each of its 6 faces, so
    /// that each can have a flat normal; the plane has 11 × 11 vertices and 10 × 10 squares of two
    /// triangles.
    /// </summary>
    public static TheoryData<PrimitiveType, int, int> Primitives => new()
    {
        { PrimitiveType.Box, 24, 12 },
        { PrimitiveType.Quad, 4, 2 },
        { PrimitiveType.Plane, 121, 200 },
        { PrimitiveType.Sphere, 0, 0 },
        { PrimitiveType.Cylinder, 0, 0 },
        { PrimitiveType.Capsule, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void PrimitivesAreClosedOverTheirFacesWithUnitNormalsFacingOut(PrimitiveType type, int vertices, int triangles)
    {
        var mesh = PrimitiveMeshes.Get(type);

        if (vertices > 0)
        {
            Assert.Equal(vertices, mesh.VertexCount);
            Assert.Equal(triangles * 3, mesh.Triangles.Length);
        }
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.Equal(mesh.VertexCount, mesh.Uv.Length);
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));
        Assert.All(mesh.Triangles, i => Assert.InRange(i, 0, mesh.VertexCount - 1));
        for (var t = 0; t < mesh.Triangles.Length; t += 3)
        {
            var a = mesh.Vertices[mesh.Triangles[t]];
            var b = mesh.Vertices[mesh.Triangles[t + 1]];
            var c = mesh.Vertices[mesh.Triangles[t + 2]];
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(face, mesh.Normals[mesh.Triangles[t]]) > 0f, $"{type} triangle {t / 3} faces inwards");
        }
        // Callers get the same object every time, so a test that changes a primitive clones it
        // first.
        Assert.Same(mesh, PrimitiveMeshes.Get(type));
    }

    [Fact]
    public void QuadFacesACameraLookingAlongForward()
    {
        // A camera looking along +Z sees the side whose normal points back at it, along -Z.
        Assert.All(PrimitiveMeshes.Quad.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
        Assert.Equal(new Vector3(1f, 2f, 1f), PrimitiveMeshes.Capsule.Bounds.Size);
    }

    [Fact]
    public void RecalculateNormalsKeepsSplitVerticesApart()
    {
        var mesh = PrimitiveMeshes.Box.Clone();
        var expected = (Vector3[])mesh.Normals.Clone();
        var version = mesh.Version;

        // Cleared first, so the right values can only come from the recalculation. Merging
        // vertices by position would give corner diagonals such as (0.577, 0.577, 0.577) instead
        // of the face normals.
        mesh.Normals = new Vector3[mesh.VertexCount];
        mesh.RecalculateNormals();

        for (var i = 0; i < expected.Length; i++)
        {
            Assert.True(Vector3.Distance(expected[i], mesh.Normals[i]) < 1e-5f);
        }
        // The version number has to rise, or a reader that remembers the old one could not tell
        // that the mesh changed.
        Assert.True(mesh.Version > version);
    }

    [Fact]
    public void ThreeDimensionalValuesSurviveInATextureChannel()
    {
        var mesh = new Mesh { Vertices = new Vector3[2] };
        mesh.SetUvs(3, new[] { new Vector3(1f, 2f, 3f), new Vector3(4f, 5f, 6f) });
        var read = new List<Vector3>();

        mesh.GetUvs(3, read);

        Assert.Equal(new[] { new Vector3(1f, 2f, 3f), new Vector3(4f, 5f, 6f) }, read);
        // Channels count from 0, so channel 3 is Uv4. Read as a Vector2 the value loses its Z: (4,
        // 5, 6) gives (4, 5).
        Assert.Equal(new Vector2(4f, 5f), mesh.Uv4[1]);
    }

    /// <summary>
    /// Each of these reads must bring on the pending update by itself, so each gets a new mesh.
    /// </summary>
    public static TheoryData<string, Func<Mesh, object>> Readers => new()
    {
        { "vertices", m => m.Vertices },
        { "version", m => m.Version },
        { "bounds", m => m.Bounds },
        { "vertex count", m => m.VertexCount },
        { "copy", m => m.Clone() },
    };

    [Theory]
    [MemberData(nameof(Readers))]
    public void ADeferredUpdateRunsOnceAtTheNextRead(string reader, Func<Mesh, object> read)
    {
        var mesh = new Mesh { Vertices = new Vector3[1] };
        var runs = 0;
        // Replaced below before anything is read, so it must not run. The total tells the cases
        // apart: 10 is right, 11 means both ran, 20 that the second ran twice.
        mesh.DeferUpdate(() => runs++);
        mesh.DeferUpdate(() =>
        {
            runs += 10;
            // The update works on the very mesh it belongs to, so it must stop being pending
            // before it runs, or these calls would start it again.
            mesh.Vertices = new[] { Vector3.One };
            mesh.RecalculateBounds();
        });
        Assert.Equal(0, runs);

        read(mesh);
        read(mesh);

        Assert.True(runs == 10, reader);
        Assert.Equal(Vector3.One, mesh.Vertices[0]);
        Assert.Equal(Vector3.One, mesh.Bounds.Center);
    }

    [Fact]
    public void AChangeAfterADeferredUpdateLandsOnTopOfIt()
    {
        var mesh = new Mesh();
        mesh.DeferUpdate(() => mesh.Vertices = new[] { Vector3.One, Vector3.One });
        // If the older update were still pending after this, the next read would put its two
        // vertices over this one.
        mesh.Vertices = new[] { Vector3.UnitX };

        Assert.Equal(new[] { Vector3.UnitX }, mesh.Vertices);

        mesh.DeferUpdate(() => mesh.Vertices = new[] { Vector3.One });
        // Clear counts as a change too: the vertex from the pending update must not come back
        // afterwards.
        mesh.Clear();

        Assert.Equal(0, mesh.VertexCount);
    }

    [Fact]
    public void RoadStripFollowsAStraightPath()
    {
        var mesh = RoadStrip.Build(10f, d => new PathSample(new Vector3(0f, 0f, d), Quaternion.Identity),
            new RoadStripSettings { Width = 4f, Spacing = 3f });

        // Sections at 0, 3, 6, 9 and the end at 10.
        Assert.Equal(10, mesh.VertexCount);
        // Five sections of two vertices make the ten above, and the four gaps between them take
        // two triangles each.
        Assert.Equal(8 * 3, mesh.Triangles.Length);
        // The strip starts at the left edge and ends at the right one, each half of the width of 4
        // from the path.
        Assert.Equal(new Vector3(-2f, 0f, 0f), mesh.Vertices[0]);
        Assert.Equal(new Vector3(2f, 0f, 10f), mesh.Vertices[^1]);
        Assert.Equal(Bounds.FromMinMax(new Vector3(-2f, 0f, 0f), new Vector3(2f, 0f, 10f)), mesh.Bounds);
        for (var t = 0; t < mesh.Triangles.Length; t += 3)
        {
            var a = mesh.Vertices[mesh.Triangles[t]];
            var face = Vector3.Cross(mesh.Vertices[mesh.Triangles[t + 1]] - a, mesh.Vertices[mesh.Triangles[t + 2]] - a);
            // Only the sign of Y matters: a reversed vertex order would turn the road's visible
            // side downwards.
            Assert.True(face.Y > 0f, "road triangles face up");
        }
    }
}
