/*
 * Checks the two work queues of ResourceManager: the loading queue, with names, dependencies,
 * priority and progress, and the plain runtime queue. Steps append their names to a shared list,
 * which shows what ran and in what order, while World.Step moves the frames on. Loading starts
 * only with a call to ProcessLoadingQueue and then goes on over later frames, one step every two
 * frames. An EventManager sits on the same object so that a test can raise the End event.
 */
using CrowdCruiser.Core;
using CrowdCruiser.Events.Core;
using Engine;

namespace Game.Tests.Core;

public sealed class ResourceManagerTests : IDisposable
{
    readonly ResourceManager resources;
    readonly EventManager bus;
    readonly List<string> ran = new();

    public ResourceManagerTests()
    {
        World.Reset();
        Log.ClearHistory();
        World.CreateLoadedScene("Test");
        var managers = new GameObject("Managers");
        bus = managers.AddComponent<EventManager>();
        resources = managers.AddComponent<ResourceManager>();
        World.Step(1f / 60f);
    }

    public void Dispose()
    {
        // Both managers are reachable through static fields, which must be cleared so that the
        // next test starts with its own pair.
        ResourceManager.instance = null;
        EventManager.instance = null;
        World.Reset();
    }

    void Queue(string name, params string[] dependencies) =>
        resources.AddToLoadingQueue(() => ran.Add(name), name, dependencies);

    /// <summary>Runs the loading queue to its end (or the frame limit) and returns the frame of each step.</summary>
    List<string> RunLoading(int maxFrames = 40)
    {
        var frames = new List<string>();
        var seen = 0;
        resources.ProcessLoadingQueue();
        for (var frame = 0; frame < maxFrames && !resources.IsLoadingDone(); frame++)
        {
            // Notes steps that ran since the last look, before the next frame begins. Work done
            // inside the ProcessLoadingQueue call itself is thus listed as frame 0.
            for (; seen < ran.Count; seen++)
            {
                frames.Add($"{frame} {ran[seen]}");
            }
            World.Step(1f / 60f);
        }
        // Catches steps that ran in the last frame before the loop ended; they get "end" in place
        // of a frame number.
        for (; seen < ran.Count; seen++)
        {
            frames.Add($"end {ran[seen]}");
        }
        return frames;
    }

    [Fact]
    public void OneStepRunsEveryTwoFramesInQueueOrderWithFrontInsertion()
    {
        Queue("A");
        Queue("B");
        resources.AddToLoadingQueue(() => ran.Add("Analytics"), "Analytics", highPriority: true);

        // Analytics was queued last but goes to the front. B is listed under frame 4 and not
        // "end", so loading was not yet done when its last step had just run.
        Assert.Equal(new[] { "0 Analytics", "2 A", "4 B" }, RunLoading());
        Assert.True(resources.IsLoadingDone());
        Assert.Equal(1f, resources.GetLoadingProgress());
    }

    [Fact]
    public void DependenciesHoldAStepUntilTheNamedStepsHaveRun()
    {
        Queue("NotificationManager", "LevelManager");
        Queue("AdManager");
        // Names that are not in the queue hold nothing back, so LevelManager can run.
        // NotificationManager, though queued first, has to wait for it.
        Queue("LevelManager", "AlreadyGone", "NeverQueued");

        RunLoading();

        Assert.Equal(new[] { "AdManager", "LevelManager", "NotificationManager" }, ran);
    }

    [Fact]
    public void ProgressIsFinishedStepsOverTheStepsAtTheStart()
    {
        Assert.Equal(0f, resources.GetLoadingProgress());
        Queue("A");
        Queue("B");
        Queue("C");
        Queue("D");
        resources.ProcessLoadingQueue();
        // The first step runs inside ProcessLoadingQueue, giving 1 of 4 at once; the next one
        // comes two frames later and makes it 2 of 4.
        Assert.Equal(0.25f, resources.GetLoadingProgress());
        World.Step(1f / 60f);
        World.Step(1f / 60f);
        Assert.Equal(0.5f, resources.GetLoadingProgress());
    }

    [Fact]
    public void AnEmptyQueueIsDoneAfterTheFirstPass()
    {
        resources.ProcessLoadingQueue();
        Assert.True(resources.IsLoadingDone());
    }

    [Fact]
    public void ALoopIsReportedEveryPassAndLoadingNeverCompletes()
    {
        Queue("A", "B");
        Queue("B", "A");
        Queue("C");

        RunLoading(maxFrames: 7);

        Assert.Equal(new[] { "C" }, ran);
        Assert.False(resources.IsLoadingDone());
        var loops = Log.History.Count(e => e.Level == LogLevel.Error && e.Message == "Loop dependecies detected!");
        // The first pass still finds C to run and reports nothing. Of the seven frames that
        // follow, the second, fourth and sixth bring a pass with only A and B left, hence three
        // reports.
        Assert.Equal(3, loops);
    }

    [Fact]
    public void AThrowingStepIsLoggedAndCountsAsRun()
    {
        resources.AddToLoadingQueue(() => throw new InvalidOperationException("bad step"), "Broken");
        // After runs only if the failed step counts as finished; otherwise its dependency would
        // hold it forever.
        Queue("After", "Broken");

        RunLoading();

        Assert.Equal(new[] { "After" }, ran);
        Assert.True(resources.IsLoadingDone());
        Assert.Contains(Log.History, e => e.Level == LogLevel.Exception && e.Message.Contains("bad step", StringComparison.Ordinal));
    }

    [Fact]
    public void TheRuntimeQueueRunsOneStepEveryTwoFramesSwallowsFailuresAndEmptiesOnEnd()
    {
        resources.AddToRuntimeQueue(() => ran.Add("1"));
        resources.AddToRuntimeQueue(() => throw new InvalidOperationException("quiet"));
        resources.AddToRuntimeQueue(() => ran.Add("3"));
        resources.AddToRuntimeQueue(() => ran.Add("4"));

        // The failing step uses up a turn like the others, so the second block of four frames
        // reaches "3" but not yet "4".
        Steps(4);
        Assert.Equal(new[] { "1" }, ran);
        Steps(4);
        Assert.Equal(new[] { "1", "3" }, ran);
        Assert.DoesNotContain(Log.History, e => e.Level == LogLevel.Exception);

        // End drops the waiting "4", so six more frames add nothing.
        bus.Call<End>();
        Steps(6);
        Assert.Equal(new[] { "1", "3" }, ran);
        Assert.Equal(0, resources.RuntimeQueueLength);
    }

    /// <summary>
    /// Starting zero or one frame later covers both phases of the queue's two-frame rhythm; the
    /// delay must be the same in each.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void ARuntimeStepQueuedDuringAFrameWaitsTwoFrameEndsAfterTheQueueSeesIt(int framesBefore)
    {
        Steps(framesBefore);
        // Splits a frame into its two halves so that the job is added after the update but before
        // the frame end, which World.Step alone would not allow.
        World.Update(1f / 60f);
        resources.AddToRuntimeQueue(() => ran.Add("job"));
        World.EndFrame();
        Steps(1);
        Assert.Empty(ran);

        Steps(3);
        Assert.Equal(new[] { "job" }, ran);
    }

    static void Steps(int count)
    {
        for (var i = 0; i < count; i++)
        {
            World.Step(1f / 60f);
        }
    }

    /// <summary>
    /// The namespace is cut for types of the game, whichever subsystem they are in, while a type
    /// from outside keeps its full name.
    /// </summary>
    [Theory]
    [InlineData(typeof(ResourceManager), "ResourceManager")]
    [InlineData(typeof(CrowdCruiser.Persistence.GameSaveManager), "GameSaveManager")]
    [InlineData(typeof(string), "System.String")]
    public void StepNamesDropTheGameAndSubsystemNamespaces(Type type, string expected) =>
        Assert.Equal(expected, ResourceManager.StepName(type));
}
