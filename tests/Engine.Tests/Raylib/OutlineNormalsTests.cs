/*
 * Checks the two ways MeshCache.OutlineNormals gets its directions: worked out from the faces that
 * meet at a corner, or taken from a texture channel of the mesh.
 */
using System.Numerics;
using Engine.RaylibBackend.Drawing;

namespace Engine.Tests.Raylib;

public sealed class OutlineNormalsTests
{
    [Fact]
    public void ABoxCornerIsPushedOutAlongTheSumOfItsThreeFaces()
    {
        var box = PrimitiveMeshes.Box;
        var normals = MeshCache.OutlineNormals(box);

        for (var i = 0; i < box.VertexCount; i++)
        {
            var corner = box.Vertices[i];
            // The signs of a corner's coordinates alone give its diagonal: signs (+, -, +) become
            // (0.577, -0.577, 0.577).
            var expected = Vector3.Normalize(new Vector3(MathF.Sign(corner.X), MathF.Sign(corner.Y), MathF.Sign(corner.Z)));
            Assert.True(Vector3.Distance(expected, normals[i]) < 1e-5f, $"vertex {i} at {corner}: {normals[i]}");
        }
    }

    [Fact]
    public void NormalsStoredInTheFourthChannelAreUsedAsGiven()
    {
        var mesh = PrimitiveMeshes.Box.Clone();
        var stored = new Vector3[mesh.VertexCount];
        // The other entries stay zero, so normalising or recomputing would break the equality.
        stored[0] = Vector3.UnitX;
        mesh.SetUvs(MeshCache.OUTLINE_NORMAL_CHANNEL, stored);

        var normals = MeshCache.OutlineNormals(mesh);

        Assert.Equal(stored, normals);
    }
}
