/*
 * Checks which objects StaticBatcher.Combine merges and how it splits the merged triangles into
 * meshes. Box builds a renderable cube under a shared root, each test varies the cubes, and the
 * batches are then looked up under the root by StaticBatcher.BATCH_NAME. World is global state, so
 * it is reset before and after each test.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

/// <summary>Which objects the static batcher merges, and how it groups their triangles.</summary>
public sealed class StaticBatcherTests : IDisposable
{
    /// <summary>
    /// An empty component is enough, because carrying IUnbatched is what opts an object and its
    /// children out of merging.
    /// </summary>
    sealed class Deformer : Component, IUnbatched
    {
    }

    readonly Material plain = new("Plain");
    readonly GameObject root = GameObject.CreateTemplate("Level");

    public StaticBatcherTests() => World.Reset();

    public void Dispose() => World.Reset();

    GameObject Box(Vector3 position, Transform? parent = null)
    {
        // The parent is set before the position, and Position is in world space, so a box keeps
        // its given place even when the root has been moved.
        var box = new GameObject("Box", parent ?? root.Transform);
        box.Transform.Position = position;
        box.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Box;
        box.AddComponent<MeshRenderer>().SharedMaterial = plain;
        return box;
    }

    [Theory]
    [InlineData("plain", true)]
    [InlineData("opted out", false)]
    [InlineData("under an opted-out parent", false)]
    [InlineData("extra pass", false)]
    [InlineData("see-through", false)]
    [InlineData("inactive", false)]
    [InlineData("renderer off", false)]
    public void Only_plain_opaque_single_pass_objects_are_merged(string kind, bool merged)
    {
        // The box sits one level below the root, so the opt-out can be placed on the box itself or
        // on its parent.
        var parent = new GameObject("Parent", root.Transform);
        var box = Box(Vector3.Zero, parent.Transform);
        var renderer = box.GetComponent<MeshRenderer>()!;
        switch (kind)
        {
            case "opted out": box.AddComponent<Deformer>(); break;
            case "under an opted-out parent": parent.AddComponent<Deformer>(); break;
            case "extra pass": renderer.AddMaterial(new Material("Outline")); break;
            case "see-through": renderer.SharedMaterial = new Material("Glass") { Color = new Color(1f, 1f, 1f, 0.5f) }; break;
            case "inactive": box.SetActive(false); break;
            case "renderer off": renderer.Enabled = false; break;
        }

        Assert.Equal(merged ? 1 : 0, StaticBatcher.Combine(root, [box], 10f));
        Assert.Equal(merged, root.Transform.Find(StaticBatcher.BATCH_NAME) != null);
        // Merging switches the source renderer off so that the box is not drawn twice. A rejected
        // box keeps its renderer on, except where the case itself had turned it off.
        Assert.Equal(!merged && kind != "renderer off", renderer.Enabled);
    }

    [Fact]
    public void Triangles_are_grouped_by_cell_and_material_in_the_roots_space()
    {
        // Moving the root to x = 100 tells root space from world space: a box at world x = 102
        // must end up at x = 2 in the batch.
        root.Transform.Position = new Vector3(100f, 0f, 0f);
        var near = Box(new Vector3(102f, 0f, 2f));
        var sameCell = Box(new Vector3(106f, 0f, 6f));
        var farCell = Box(new Vector3(102f, 0f, 32f));
        var other = Box(new Vector3(104f, 0f, 4f));
        other.GetComponent<MeshRenderer>()!.SharedMaterial = new Material("Other");

        // With 10-unit cells, root-relative (2, 2) and (6, 6) in x and z share a cell, while z =
        // 32 falls in another. The box at (4, 4) is in the first cell but has its own material, so
        // four boxes give three meshes.
        StaticBatcher.Combine(root, [near, sameCell, farCell, other], 10f);

        var batches = root.Transform.Find(StaticBatcher.BATCH_NAME)!.GameObject.GetComponentsInChildren<MeshFilter>(true);
        var boxTriangles = PrimitiveMeshes.Box.Triangles.Length;
        Assert.Equal([2 * boxTriangles, boxTriangles, boxTriangles], batches.Select(b => b.SharedMesh!.Triangles.Length).OrderDescending());
        var pair = batches.Single(b => b.SharedMesh!.Triangles.Length == 2 * boxTriangles).SharedMesh!;
        // The merged pair spans the outer faces of both boxes: centres 2 and 6, widened by the
        // half size 0.5, give 1.5 to 6.5 in x and z.
        Assert.Equal(new Vector3(2f, 0f, 2f) - new Vector3(0.5f), pair.Bounds.Min, new Vector3Comparer());
        Assert.Equal(new Vector3(6f, 0f, 6f) + new Vector3(0.5f), pair.Bounds.Max, new Vector3Comparer());
    }

    sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;

        /// <summary>
        /// Vectors within the tolerance count as equal and equal items must share a hash code, so a
        /// constant is used.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
