/*
 * Exercises GameObject.Retire and GameObject.Revive, which take an object out of play and bring
 * the same instance back. Retire queues the object together with an IObjectKeeper, and the end of
 * the frame runs its closing callbacks and passes it to Keep. Revive then places it and wakes it
 * again. Keeper stores what it receives, and Probe logs to the static calls list, cleared for each
 * test.
 */
using System.Numerics;

namespace Engine.Tests.Core;

/// <summary>An object retired to a keeper ends as a destroyed one and comes back as a new copy.</summary>
public sealed class RetireTests : IDisposable
{
    static readonly List<string> calls = new();
    readonly Keeper keeper = new();

    public RetireTests()
    {
        World.Reset();
        calls.Clear();
        World.CreateLoadedScene("Test");
    }

    public void Dispose() => World.Reset();

    sealed class Probe : Component
    {
        /// <summary>
        /// Counts the calls of Start on this instance and is never set back, so Start2 in the log
        /// shows that the same component returned with its field intact.
        /// </summary>
        public int lives;

        protected internal override void Awake() => calls.Add($"{Name}.Awake");
        protected internal override void OnEnable() => calls.Add($"{Name}.OnEnable");
        protected internal override void Start() => calls.Add($"{Name}.Start{++lives}");
        protected internal override void Update() => calls.Add($"{Name}.Update");
        protected internal override void OnDisable() => calls.Add($"{Name}.OnDisable");
        protected internal override void OnDestroy() => calls.Add($"{Name}.OnDestroy");
    }

    sealed class Keeper : IObjectKeeper
    {
        public readonly List<GameObject> kept = new();

        public void Keep(GameObject retired) => kept.Add(retired);
    }

    [Fact]
    public void RetiringEndsLikeADestructionAndHandsTheObjectOver()
    {
        var parent = new GameObject("Parent");
        var retired = new GameObject("R", parent.Transform);
        retired.AddComponent<Probe>();
        World.Step(Time.FIXED_DELTA_TIME);
        calls.Clear();

        GameObject.Retire(retired, keeper);
        // Nothing is handed over at the call. The object still gets its Update in the coming frame
        // and reaches the keeper only when that frame ends.
        Assert.Empty(keeper.kept);
        World.Step(Time.FIXED_DELTA_TIME);

        Assert.Equal(new[] { "R.Update", "R.OnDisable", "R.OnDestroy" }, calls);
        Assert.Same(retired, Assert.Single(keeper.kept));
        Assert.True(retired.IsDestroyed);
        Assert.Null(retired.Transform.Parent);
        Assert.Empty(parent.Transform.Children);
    }

    [Fact]
    public void ARevivedObjectWakesAsNewAndRunsAfterTheObjectsThatWokeBeforeIt()
    {
        var parent = new GameObject("Parent");
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        var retired = new GameObject("R", parent.Transform);
        var probe = retired.AddComponent<Probe>();
        World.Step(Time.FIXED_DELTA_TIME);
        GameObject.Retire(retired, keeper);
        // Later wakes after R first did but before R is revived. R must give up its old place in
        // the update order, so Later.Update comes first.
        new GameObject("Later").AddComponent<Probe>();
        World.Step(Time.FIXED_DELTA_TIME);
        calls.Clear();

        GameObject.Revive(retired, new Vector3(1f, 2f, 3f), Quaternion.Identity, parent.Transform);
        World.Step(Time.FIXED_DELTA_TIME);

        Assert.Equal(new[] { "R.Awake", "R.OnEnable", "R.Start2", "Later.Update", "R.Update" }, calls);
        Assert.False(retired.IsDestroyed);
        Assert.False(probe.IsDestroyed);
        Assert.Same(parent.Transform, retired.Transform.Parent);
        // The position given to Revive is in world space: under a parent at X 10, a world X of 1
        // becomes a local X of 1 - 10 = -9.
        Assert.Equal(new Vector3(-9f, 2f, 3f), retired.Transform.LocalPosition);
    }

    [Fact]
    public void AnObjectDestroyedWithItsParentIsNotHandedOver()
    {
        var parent = new GameObject("Parent");
        var child = new GameObject("C", parent.Transform);
        // The parent's destruction is queued before the child's retirement, so the child goes down
        // with the parent and the keeper gets nothing.
        GameObject.Destroy(parent);
        GameObject.Retire(child, keeper);
        World.Step(Time.FIXED_DELTA_TIME);

        Assert.Empty(keeper.kept);
        Assert.True(child.IsDestroyed);
    }

    [Fact]
    public void AnObjectInPlayIsNotRevived()
    {
        var live = new GameObject("Live");
        // Reviving an object that was never retired has no effect, so the position of (1, 1, 1) is
        // not applied.
        GameObject.Revive(live, Vector3.One, Quaternion.Identity);

        Assert.Equal(Vector3.Zero, live.Transform.Position);
    }
}
