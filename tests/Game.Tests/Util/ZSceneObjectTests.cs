/*
 * Checks safe destruction and layer setting on small hierarchies, in a fresh scene for each test.
 */
using CrowdCruiser.Util;
using Engine;

namespace Game.Tests.Util;

public sealed class ZSceneObjectTests : IDisposable
{
    public ZSceneObjectTests()
    {
        World.Reset();
        World.CreateLoadedScene("GameScene");
    }

    public void Dispose() => World.Reset();

    [Fact]
    public void DestroySafeDetachesAtOnceAndIgnoresAnObjectAlreadyGone()
    {
        var parent = new GameObject("Parent");
        var child = new GameObject("Child", parent.Transform);

        ZSceneObject.DestroySafe(child);
        // Read before the step: the child must leave its parent at once, while IsDestroyed is
        // checked only after the step.
        Assert.Equal(0, parent.Transform.ChildCount);
        World.Step(0.02f);
        Assert.True(child.IsDestroyed);

        // There is nothing to assert here; an exception from either call would fail the test.
        ZSceneObject.DestroySafe(child);
        ZSceneObject.DestroySafe(null);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 5)]
    public void SetLayerReachesDescendantsOnlyWhenRecursive(bool recursive, int grandchildLayer)
    {
        var root = new GameObject("Root");
        // Two levels down, so reaching only direct children would not pass the recursive case.
        var grandchild = new GameObject("Grandchild", new GameObject("Child", root.Transform).Transform);

        ZSceneObject.SetLayer(root, 5, recursive);

        Assert.Equal(5, root.Layer);
        Assert.Equal(grandchildLayer, grandchild.Layer);
    }
}
