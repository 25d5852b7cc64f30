/*
 * Checks the coarser versions that a person's mesh carries for drawing at small sizes. The head is
 * told from the body by vertex colour: whatever has Palette.Skin is head, and the two helpers
 * split a mesh on that rule. The tests compare each version with the full mesh, measure how far
 * its flat head faces cut into the ball, and check which version ForProjectedSize picks for a
 * given size and push in pixels.
 */
using System.Numerics;
using CrowdCruiser.Gameplay.Levels.Models;
using Engine;

namespace Game.Tests.Gameplay.Levels;

/// <summary>A person's coarser versions are the same figure, and their heads keep within the error they claim.</summary>
public sealed class PersonModelTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(7)]
    public void Every_version_is_the_same_figure_with_fewer_triangles_in_the_head(int index)
    {
        var fine = PersonModel.Get(index);

        Assert.NotEmpty(fine.CoarserVersions);
        // Moves along with the loop, so each version is compared with the one before it; the list
        // must run from fine to coarse.
        var finer = fine;
        foreach (var version in fine.CoarserVersions)
        {
            var mesh = version.Mesh;
            AssertClose(fine.Bounds.Center, mesh.Bounds.Center);
            AssertClose(fine.Bounds.Extents, mesh.Bounds.Extents);
            // Sorting by hash code puts both sets of colours in one order, so only the colours
            // count and not where they first appear.
            Assert.Equal(fine.Colors.Distinct().OrderBy(c => c.GetHashCode()), mesh.Colors.Distinct().OrderBy(c => c.GetHashCode()));
            // Exact equality, order included: the body's vertices are untouched and only the head
            // is simplified.
            Assert.Equal(Body(fine), Body(mesh));
            Assert.True(mesh.Triangles.Length < finer.Triangles.Length, $"{mesh.Triangles.Length / 3} triangles, not fewer than {finer.Triangles.Length / 3}");
            finer = mesh;
        }
    }

    /// <summary>
    /// A flat face with its corners on a ball lies deepest at the foot of the perpendicular from
    /// the centre. With radius 1 and a plane 0.95 from the centre, the depth is 0.05. The largest
    /// depth per radius must reach 80% of the claim and may exceed it only by rounding.
    /// </summary>
    [Fact]
    public void Each_head_face_lies_no_deeper_inside_the_ball_than_its_version_claims()
    {
        var fine = PersonModel.Get(0);
        var (center, radius) = Head(fine);
        foreach (var version in fine.CoarserVersions)
        {
            var mesh = version.Mesh;
            var deepest = 0f;
            for (var t = 0; t < mesh.Triangles.Length; t += 3)
            {
                var (a, b, c) = (mesh.Triangles[t], mesh.Triangles[t + 1], mesh.Triangles[t + 2]);
                // The first corner's colour decides for the whole triangle, which relies on head
                // and body sharing no triangle.
                if (mesh.Colors[a] != Palette.Skin)
                {
                    continue;
                }
                // Needs triangles wound so that the normal points outward; turned inward, the dot
                // product would be negative and the depth close to two radii.
                var normal = Vector3.Normalize(Vector3.Cross(mesh.Vertices[b] - mesh.Vertices[a], mesh.Vertices[c] - mesh.Vertices[a]));
                deepest = MathF.Max(deepest, radius - Vector3.Dot(mesh.Vertices[a] - center, normal));
            }
            // The claim per pixel of push is the depth per radius; per pixel of size, that times the head's share.
            Assert.InRange(deepest / radius, version.ErrorPerPushPixel * 0.8f, version.ErrorPerPushPixel * 1.0001f);
            // Twice the extents' length is the diagonal of the bounds. A head radius of 0.2 in a
            // diagonal of 2 makes this a tenth of the push error.
            Assert.Equal(version.ErrorPerPushPixel * radius / (2f * fine.Bounds.Extents.Length()), version.ErrorPerPixel, 6);
        }
    }

    /// <summary>
    /// Push raises the detail: at 60 pixels the head has 200 triangles without push and 288 with
    /// 2.5, and a push of 40 brings even a 20 pixel person to the full 720.
    /// </summary>
    [Theory]
    [InlineData(200f, 2.5f, 720)]
    [InlineData(100f, 2.5f, 392)]
    [InlineData(60f, 2.5f, 288)]
    [InlineData(45f, 2.5f, 200)]
    [InlineData(20f, 2.5f, 128)]
    [InlineData(60f, 0f, 200)]
    [InlineData(45f, 0f, 128)]
    [InlineData(20f, 40f, 720)]
    public void A_smaller_person_on_screen_draws_a_coarser_head(float pixels, float pushPixels, int headTriangles)
    {
        var mesh = PersonModel.Get(0).ForProjectedSize(pixels, pushPixels);

        var skin = 0;
        for (var t = 0; t < mesh.Triangles.Length; t += 3)
        {
            skin += mesh.Colors[mesh.Triangles[t]] == Palette.Skin ? 1 : 0;
        }
        Assert.Equal(headTriangles, skin);
    }

    /// <summary>
    /// Takes the box around the skin vertices: its middle is the centre and half its height the
    /// radius. This holds as long as skin is used for the head alone and the ball has vertices at
    /// its top and bottom.
    /// </summary>
    static (Vector3 Center, float Radius) Head(Mesh mesh)
    {
        var skin = mesh.Vertices.Where((_, i) => mesh.Colors[i] == Palette.Skin).ToArray();
        var min = skin.Aggregate(Vector3.Min);
        var max = skin.Aggregate(Vector3.Max);
        return ((min + max) * 0.5f, (max.Y - min.Y) * 0.5f);
    }

    static Vector3[] Body(Mesh mesh) => mesh.Vertices.Where((_, i) => mesh.Colors[i] != Palette.Skin).ToArray();

    static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 5);
        Assert.Equal(expected.Y, actual.Y, 5);
        Assert.Equal(expected.Z, actual.Z, 5);
    }
}
