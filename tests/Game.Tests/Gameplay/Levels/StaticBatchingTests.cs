/*
 * Builds the same level twice, with and without merging of static geometry, and compares what the
 * two would draw. DrawnTriangles turns each template into a sorted list of text lines, one per
 * triangle, so the comparison does not depend on which renderer or mesh a triangle sits in. Vertex
 * writes one corner in world space with its colour, and OnActiveBranch leaves out what is switched
 * off. Materials are not part of the comparison.
 */
using System.Numerics;
using CrowdCruiser.Gameplay.Levels;
using Engine;

namespace Game.Tests.Gameplay.Levels;

/// <summary>A level built with its static geometry merged draws the same triangles as one built without.</summary>
public sealed class StaticBatchingTests : IDisposable
{
    public StaticBatchingTests()
    {
        World.Reset();
        LevelLibrary.Register();
    }

    public void Dispose() => World.Reset();

    [Theory]
    [InlineData("Level1")]
    [InlineData("Level20")]
    [InlineData("Bonus1")]
    [InlineData("Challenge3")]
    public void Merging_keeps_every_drawn_triangle(string name)
    {
        var file = Path.Combine(LevelLibrary.Folder, name + LevelLibrary.EXTENSION);
        // Both builds start from this one level object, so a difference can only come from the
        // batchStatic flag.
        var level = LevelReader.ReadFile(file)!;
        var unmerged = LevelBuilder.Build(level, name, file, batchStatic: false)!;
        var merged = LevelBuilder.Build(level, name, file, batchStatic: true)!;

        Assert.Equal(DrawnTriangles(unmerged), DrawnTriangles(merged));
        Assert.Null(unmerged.Transform.Find(StaticBatcher.BATCH_NAME));
        Assert.NotNull(merged.Transform.Find(StaticBatcher.BATCH_NAME));
        // The "or" joins the two names inside the pattern, so Enabled applies to both. Trees and
        // road left enabled beside the batch would be drawn twice.
        Assert.DoesNotContain(merged.GetComponentsInChildren<MeshRenderer>(true), r => r.Enabled && r.GameObject.Name is "Tree" or LevelBuilder.ROAD_NAME);
    }

    /// <summary>Every triangle the template's enabled renderers on active branches draw, in world space with its vertex colours, sorted.</summary>
    static List<string> DrawnTriangles(GameObject template)
    {
        var triangles = new List<string>();
        foreach (var renderer in template.GetComponentsInChildren<MeshRenderer>(true))
        {
            // The search above includes inactive objects, so they are filtered here along with
            // disabled renderers and those without a mesh.
            if (!renderer.Enabled || !OnActiveBranch(renderer.Transform) || renderer.Mesh is not { } mesh)
            {
                continue;
            }
            var matrix = renderer.LocalToWorldMatrix;
            // Colours are used only when there is one per vertex; for any other count, Vertex
            // falls back to white.
            var colors = mesh.Colors.Length == mesh.VertexCount ? mesh.Colors : null;
            var indices = mesh.Triangles;
            for (var i = 0; i + 2 < indices.Length; i += 3)
            {
                // The corners keep their order within a triangle, so one whose winding was flipped
                // by the merge would count as different.
                triangles.Add(string.Join(" ", Vertex(mesh, matrix, colors, indices[i]), Vertex(mesh, matrix, colors, indices[i + 1]), Vertex(mesh, matrix, colors, indices[i + 2])));
            }
        }
        // Merging changes the order of triangles; sorting removes that, while duplicates stay in
        // the list and still count.
        triangles.Sort(StringComparer.Ordinal);
        return triangles;
    }

    /// <summary>
    /// Rounding absorbs the small differences between transforming at draw time and at merge time:
    /// 1.23456 becomes 1.235. Positions keep three decimals and colours two.
    /// </summary>
    static string Vertex(Mesh mesh, Matrix4x4 matrix, Color[]? colors, int index)
    {
        var p = Vector3.Transform(mesh.Vertices[index], matrix);
        var c = colors?[index] ?? Color.White;
        return FormattableString.Invariant($"({p.X:0.000},{p.Y:0.000},{p.Z:0.000};{c.R:0.00},{c.G:0.00},{c.B:0.00},{c.A:0.00})");
    }

    static bool OnActiveBranch(Transform? transform)
    {
        // Walks up to the root, because an object that is active itself is still hidden by an
        // inactive ancestor.
        for (; transform != null; transform = transform.Parent)
        {
            if (!transform.GameObject.ActiveSelf)
            {
                return false;
            }
        }
        return true;
    }
}
