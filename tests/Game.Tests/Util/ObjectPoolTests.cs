/*
 * Checks how an object pool warms copies, hands them out, takes them back at once or after a
 * delay, and finds templates by id. The constructor builds a scene, two templates and a pool, then
 * steps the world once so that warming is done before a test body runs. Tests call GetObject and
 * Recycle and judge the outcome by activity, parent, template and the hook counts kept in Counted.
 * World and Log are static, so the constructor clears both and Dispose resets the world again.
 */
using System.Numerics;
using CrowdCruiser.Core;
using CrowdCruiser.Util;
using Engine;

namespace Game.Tests.Util;

public sealed class ObjectPoolTests : IDisposable
{
    const float FRAME = 0.1f;

    readonly GameObject gem;
    /// <summary>
    /// Has no warm copies, so the first request creates one. Tests that need to start with an empty
    /// idle list use it instead of gem.
    /// </summary>
    readonly GameObject key;
    readonly TestPool pool;

    public ObjectPoolTests()
    {
        World.Reset();
        // Tests search the log for messages, so lines left by an earlier test must go first.
        Log.ClearHistory();
        World.CreateLoadedScene("GameScene");
        gem = Template("Gem", "gem");
        key = Template("Key", "");
        pool = new GameObject("Pool").AddComponent<TestPool>();
        pool.pooledTemplates = [new PooledTemplate { template = gem, poolSize = 5 }, new PooledTemplate { template = key, poolSize = 0 }];
        World.Step(FRAME);
    }

    public void Dispose() => World.Reset();

    sealed class TestPool : ObjectPool
    {
        public int initCalls;

        protected override void Init() => initCalls++;
    }

    sealed class Counted : ReusableObject
    {
        public int starts;
        /// <summary>
        /// Warming counts as one recycle, so a warm gem copy starts at 1 and a newly created key
        /// copy at 0.
        /// </summary>
        public int recycles;

        public override void OnStart() => starts++;

        public override void OnRecycle() => recycles++;
    }

    static GameObject Template(string name, string id)
    {
        var template = GameObject.CreateTemplate(name);
        template.AddComponent<Counted>().id = id;
        return template;
    }

    [Fact]
    public void AWarmPoolHandsOutItsCopiesBeforeCreatingASixth()
    {
        Assert.Equal(1, pool.initCalls);
        Assert.Equal(5, pool.Transform.ChildCount);
        // Captured before any request, because handing a copy out moves it to another parent.
        var warm = pool.Transform.Children.Select(c => c.GameObject).ToList();
        Assert.All(warm, o => Assert.False(o.ActiveSelf));

        var parent = new GameObject("Level").Transform;
        var taken = Enumerable.Range(0, 6).Select(_ => pool.GetObject(gem, parent)!).ToList();

        Assert.Equal(warm, taken.Take(5));
        Assert.DoesNotContain(taken[5], warm);
        Assert.All(taken, o => Assert.True(o.ActiveInHierarchy));
        Assert.All(taken, o => Assert.Same(parent, o.Transform.Parent));
        Assert.All(taken, o => Assert.Same(gem, o.GetComponent<ReusableObject>()!.GetTemplate()));
    }

    [Fact]
    public void ReturnedCopiesComeBackInTheOrderTheyWereReturned()
    {
        var a = pool.GetObject(gem, null)!;
        var b = pool.GetObject(gem, null)!;
        a.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f);
        pool.Recycle(b);
        pool.Recycle(a);
        // Three of the five warm copies still queue ahead of b and a, so they are drained first.
        for (var i = 0; i < 3; i++)
        {
            pool.GetObject(gem, null);
        }

        Assert.Same(b, pool.GetObject(gem, null));
        Assert.Same(a, pool.GetObject(gem, null));
        Assert.Equal(Quaternion.Identity, a.Transform.LocalRotation);
        Assert.Equal(2, a.GetComponent<Counted>()!.recycles); // the warm-up's return and ours
    }

    [Fact]
    public void AGameTimeDelayWaitsWhilePausedARealtimeDelayDoesNot()
    {
        var gameTimed = pool.GetObject(gem, null)!;
        var realTimed = pool.GetObject(gem, null)!;
        pool.Recycle(gameTimed, 1f, false);
        pool.Recycle(realTimed, 1f, true);
        Time.TimeScale = 0f;

        // 21 steps of 0.05 s outlast the one-second real-time delay while game time stands still.
        StepSeconds(1.05f);
        Assert.True(gameTimed.ActiveSelf);
        Assert.False(realTimed.ActiveSelf);

        StepSeconds(2f);
        Assert.True(gameTimed.ActiveSelf);

        // The game-time delay starts to count only now: 0.85 s leaves it short of 1 s, and another
        // 0.2 s takes it to 1.05.
        Time.TimeScale = 1f;
        StepSeconds(0.85f);
        Assert.True(gameTimed.ActiveSelf);
        StepSeconds(0.2f);
        Assert.False(gameTimed.ActiveSelf);
        Assert.Same(pool.Transform, gameTimed.Transform.Parent);
    }

    [Fact]
    public void AnIdRegisteredByAReturnedCopyServesLaterRequests()
    {
        var template = Template("Coin", "coin");
        Assert.Null(pool.GetObject("coin", null));
        Assert.True(Log.Contains(LogLevel.Warning, "No pooled template has the id \"coin\"."));

        var copy = GameObject.Instantiate(template);
        // The copy was not made by the pool, so it must be tied to its template by hand before
        // Recycle can file it and learn the id.
        copy.GetComponent<ReusableObject>()!.SetTemplate(template);
        pool.Recycle(copy);

        Assert.Same(copy, pool.GetObject("coin", null));
        // The one returned copy is already out, so this one has to be created from the template
        // learned on its return.
        var fresh = pool.GetObject("coin", null)!;
        Assert.Same(template, fresh.GetComponent<ReusableObject>()!.GetTemplate());
        Assert.Same(pool.GetObject("gem", null)!.GetComponent<ReusableObject>()!.GetTemplate(), gem);
    }

    [Fact]
    public void ATemplateWithoutAReusableObjectYieldsNothing()
    {
        var plain = GameObject.CreateTemplate("Rock");
        Assert.Null(pool.GetObject(plain, null));
        Assert.True(Log.Contains(LogLevel.Error, "Object \"Rock\" doesn't have a ReusableObject component."));
    }

    [Fact]
    public void AnObjectNoPoolMadeStaysInactiveAndIsNotReused()
    {
        var stray = new GameObject("Stray");
        stray.AddComponent<Counted>();
        // SetTemplate was not called on stray, so the pool has no template to file it under.
        pool.Recycle(stray);
        Assert.False(stray.ActiveSelf);
        Assert.Same(pool.Transform, stray.Transform.Parent);
        Assert.NotSame(stray, pool.GetObject(key, null));
    }

    [Fact]
    public void ReturningTwiceListsTheObjectTwice()
    {
        // With no warm copies of key, the idle list holds just the two entries made here, and both
        // requests get the same object.
        var copy = pool.GetObject(key, null)!;
        pool.Recycle(copy);
        pool.Recycle(copy);
        Assert.Same(copy, pool.GetObject(key, null));
        Assert.Same(copy, pool.GetObject(key, null));
    }

    /// <summary>
    /// The fixture has two entries, so -1 and 2 lie just outside the valid indexes and must give
    /// null, not throw.
    /// </summary>
    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void PooledTemplatesAreIndexable(int index, bool present) =>
        Assert.Equal(present, pool.GetPooledTemplate(index) != null);

    [Fact]
    public void HandingOutAndReturningCallTheHooks()
    {
        var copy = pool.GetObject(key, null)!;
        var counted = copy.GetComponent<Counted>()!;
        Assert.Equal((1, 0), (counted.starts, counted.recycles));

        pool.Recycle(copy);
        Assert.Equal((1, 1), (counted.starts, counted.recycles));

        Assert.Same(copy, pool.GetObject(key, null));
        Assert.Equal((2, 1), (counted.starts, counted.recycles));
    }

    [Fact]
    public void RecycleAllChildrenReturnsReusableChildrenAndDestroysTheRest()
    {
        var parent = new GameObject("Level");
        var reusable = pool.GetObject(gem, parent.Transform)!;
        var plain = new GameObject("Plain", parent.Transform);

        ZSceneObject.RecycleAllChildren(parent, pool);
        World.Step(FRAME);

        Assert.Same(pool.Transform, reusable.Transform.Parent);
        Assert.True(plain.IsDestroyed);
        Assert.Equal(0, parent.Transform.ChildCount);
    }

    [Fact]
    public void AStalledFrameCountsAsAFifteenthOfASecondTowardsADelay()
    {
        var delayed = pool.GetObject(gem, null)!;
        pool.Recycle(delayed, 0.1f, false);

        // Each half-second step adds only 1/15 s, about 0.067: one falls short of the 0.1 s delay,
        // two reach 0.133.
        World.Step(0.5f);
        Assert.True(delayed.ActiveSelf);
        World.Step(0.5f);
        Assert.False(delayed.ActiveSelf);
    }

    [Fact]
    public void WithAResourceManagerThePoolWarmsInTheLoadingQueueUnderItsTypeName()
    {
        var resources = new GameObject("Resources").AddComponent<ResourceManager>();
        var queued = new GameObject("Queued Pool").AddComponent<TestPool>();
        queued.pooledTemplates = [new PooledTemplate { template = gem, poolSize = 2 }];
        World.Step(FRAME);

        // With a ResourceManager in the scene the step only queues the warm-up, and no copies
        // exist until ProcessLoadingQueue runs.
        Assert.Equal(0, queued.initCalls);
        // This is the type's full name, with + before the nested class, so renaming or moving
        // TestPool changes the expected string.
        Assert.Equal(new[] { "Game.Tests.Util.ObjectPoolTests+TestPool" }, resources.QueuedStepNames);
        resources.ProcessLoadingQueue();
        World.Step(FRAME);
        Assert.Equal(1, queued.initCalls);
        Assert.Equal(2, queued.Transform.ChildCount);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void ACountOfZeroOrBelowWarmsNothingAndWarns(int count)
    {
        pool.InitPoolForTemplate(key, count);

        Assert.Equal(5, pool.Transform.ChildCount);
        Assert.True(Log.Contains(LogLevel.Warning, $"Pool \"Pool\" warms no copies of \"Key\": the count {count} is not positive."));
    }

    [Fact]
    public void ANegativeWarmUpEntryLeavesTheLaterEntriesWarmed()
    {
        var negative = new GameObject("Negative Pool").AddComponent<TestPool>();
        // The negative entry comes first, so three key copies prove that warming went on past it.
        negative.pooledTemplates = [new PooledTemplate { template = gem, poolSize = -2 }, new PooledTemplate { template = key, poolSize = 3 }];
        World.Step(FRAME);

        Assert.Equal(3, negative.Transform.ChildCount);
        Assert.All(negative.Transform.Children, c => Assert.Same(key, c.GameObject.GetComponent<ReusableObject>()!.GetTemplate()));
        Assert.True(Log.Contains(LogLevel.Warning, "the count -2 is not positive."));
    }

    /// <summary>
    /// Steps by 0.05 s, short enough to count in full towards a delay, which FRAME itself is not.
    /// The 1e-4 keeps rounding in t from adding a step: 1.05 s takes 21.
    /// </summary>
    void StepSeconds(float seconds)
    {
        for (var t = 0f; t < seconds - 1e-4f; t += FRAME / 2)
        {
            World.Step(FRAME / 2);
        }
    }
}
