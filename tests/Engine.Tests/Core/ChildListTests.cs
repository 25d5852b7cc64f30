/*
 * Checks that a transform's children can be walked, searched and added to without heap allocation,
 * and that they read in order through the list interface. The allocation tests first run or
 * prepare everything that may allocate once, then compare the thread's allocated byte count before
 * and after the measured work.
 */
namespace Engine.Tests.Core;

public sealed class ChildListTests : IDisposable
{
    public ChildListTests()
    {
        World.Reset();
        World.CreateLoadedScene("Test");
    }

    public void Dispose() => World.Reset();

    sealed class Marker : Component
    {
    }

    /// <summary>
    /// Three children with one grandchild each make six objects below the root. The marker sits
    /// only on the last grandchild, so a search in child order passes the others first.
    /// </summary>
    static GameObject Tree()
    {
        var root = new GameObject("Root");
        for (var i = 0; i < 3; i++)
        {
            var child = new GameObject("Child" + i);
            child.Transform.SetParent(root.Transform);
            new GameObject("Grandchild" + i).Transform.SetParent(child.Transform);
        }
        root.Transform.GetChild(2).GetChild(0).GameObject.AddComponent<Marker>();
        return root;
    }

    static int CountBelow(Transform transform)
    {
        var count = 0;
        foreach (var child in transform.Children)
        {
            count += 1 + CountBelow(child);
        }
        return count;
    }

    [Fact]
    public void WalkingAHierarchyAllocatesNothing()
    {
        var root = Tree();
        // A warm-up pass, so that one-time costs of the first calls fall outside the measurement.
        CountBelow(root.Transform);
        root.GetComponentInChildren<Marker>();

        // The counter covers this thread only. Both results are held in locals and checked
        // afterwards, so the assertions' own allocations stay out of the difference.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var count = CountBelow(root.Transform);
        var marker = root.GetComponentInChildren<Marker>();

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(6, count);
        Assert.Equal("Grandchild2", marker!.Name);
    }

    [Fact]
    public void ChildrenJoiningRoomMadeAheadAllocateNothing()
    {
        var parent = new GameObject("Parent").Transform;
        var holder = new GameObject("Holder").Transform;
        // ToList creates all forty objects now; a lazy sequence would create them inside the
        // measured loop.
        var joining = Enumerable.Range(0, 40).Select(i => new GameObject("Joining" + i, holder).Transform).ToList();
        // Room for all forty is made before measuring, since growing the list during the loop
        // would count as allocation.
        parent.ReserveChildren(joining.Count);
        // A first move elsewhere, so that what a first move sets up once is not counted.
        new GameObject("First", holder).Transform.SetParent(new GameObject("Elsewhere").Transform);

        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var child in joining)
        {
            child.SetParent(parent);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(joining, parent.Children);
    }

    [Fact]
    public void ChildrenReadInOrderThroughTheListInterfaceToo()
    {
        // The interface type makes the query, indexer and count below go through IReadOnlyList,
        // not the concrete type that Children returns.
        IReadOnlyList<Transform> children = Tree().Transform.Children;

        Assert.Equal(["Child0", "Child1", "Child2"], children.Select(child => child.GameObject.Name));
        Assert.Equal("Child1", children[1].GameObject.Name);
        Assert.Equal(3, children.Count);
    }
}
