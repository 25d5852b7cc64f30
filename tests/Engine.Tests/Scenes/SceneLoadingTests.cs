/*
 * Checks how scenes are registered, loaded at once or in the background, and replaced. Each
 * registered scene is a callback that builds a GameObject with a Probe, which logs its Awake,
 * Start and OnDestroy to a shared static list. From that list the tests read the order in which
 * the old scene goes and the new one arrives. Background loads move forward when World is stepped,
 * so the tests drive the frames themselves.
 */
namespace Engine.Tests.Scenes;

public sealed class SceneLoadingTests : IDisposable
{
    const float FRAME = 1f / 60f;

    static readonly List<string> calls = new();

    public SceneLoadingTests()
    {
        World.Reset();
        Log.ClearHistory();
        calls.Clear();
        Engine.Scenes.Register("Startup", _ => new GameObject("Manager").AddComponent<Probe>());
        Engine.Scenes.Register("Game", _ => new GameObject("Level").AddComponent<Probe>());
    }

    public void Dispose() => World.Reset();

    sealed class Probe : Component
    {
        /// <summary>
        /// Logging the active scene name shows that the name has already changed by the time the
        /// new scene's objects are built.
        /// </summary>
        protected internal override void Awake() => calls.Add($"{Name}.Awake in {Engine.Scenes.ActiveSceneName}");
        protected internal override void Start() => calls.Add($"{Name}.Start");
        protected internal override void OnDestroy() => calls.Add($"{Name}.OnDestroy");
    }

    [Fact]
    public void LoadReplacesTheSceneAtOnce()
    {
        Engine.Scenes.Load("Startup");
        Assert.Equal("Startup", Engine.Scenes.ActiveSceneName);
        Assert.Equal(new[] { "Manager.Awake in Startup" }, calls);

        Engine.Scenes.Load("Game");

        Assert.Equal("Game", Engine.Scenes.ActiveSceneName);
        // The old scene is torn down before the new one is built. No Start entry appears because
        // no frame has been stepped.
        Assert.Equal(new[] { "Manager.Awake in Startup", "Manager.OnDestroy", "Level.Awake in Game" }, calls);
        Assert.Null(GameObject.Find("Manager"));
        Assert.NotNull(GameObject.Find("Level"));
    }

    [Fact]
    public void BackgroundLoadHeldBackWaitsAtNinetyPercentThenActivatesAtTheStartOfAFrame()
    {
        Engine.Scenes.Load("Startup");
        var operation = Engine.Scenes.LoadAsync("Game")!;
        // Set before the first step, as the load would otherwise activate by itself once it is
        // ready.
        operation.AllowActivation = false;
        var progress = new List<float>();
        // Progress grows by 0.3 a step and reaches 0.9 in three. The other three steps show that
        // it stays there while activation is held back.
        for (var i = 0; i < 6; i++)
        {
            World.Step(FRAME);
            progress.Add(MathF.Round(operation.Progress, 3));
        }

        Assert.Equal(new[] { 0.3f, 0.6f, 0.9f, 0.9f, 0.9f, 0.9f }, progress);
        Assert.False(operation.IsDone);
        Assert.Equal("Startup", Engine.Scenes.ActiveSceneName);
        Assert.Null(GameObject.Find("Level"));
        // The scene's objects are not even built while the load waits, so no Level entry of any
        // kind may exist yet.
        Assert.DoesNotContain(calls, c => c.StartsWith("Level", StringComparison.Ordinal));

        operation.AllowActivation = true;
        calls.Clear();
        // Update alone is enough because activation comes at the start of the frame. The new
        // objects therefore get their Start in that same frame.
        World.Update(FRAME);

        Assert.True(operation.IsDone);
        Assert.Equal(1f, operation.Progress);
        Assert.Equal("Game", Engine.Scenes.ActiveSceneName);
        Assert.Equal(new[] { "Manager.OnDestroy", "Level.Awake in Game", "Level.Start" }, calls);
    }

    [Fact]
    public void ObjectsKeptAcrossLoadsSurviveBothKindsOfLoad()
    {
        Engine.Scenes.Load("Startup");
        var manager = GameObject.Find("Manager")!;
        GameObject.DontDestroyOnLoad(manager);

        Engine.Scenes.Load("Game");
        // Loads the scene that is already active, so the old Level has to be replaced by a new one
        // while the kept manager stays. Activation is allowed by default, which lets the loop
        // below end.
        var operation = Engine.Scenes.LoadAsync("Game")!;
        while (!operation.IsDone)
        {
            World.Step(FRAME);
        }

        Assert.False(manager.IsDestroyed);
        Assert.True(manager.ActiveInHierarchy);
        Assert.Same(manager, GameObject.Find("Manager"));
        Assert.Single(World.FindObjectsOfType<Probe>(), p => p.Name == "Level");
        Assert.DoesNotContain("Manager.OnDestroy", calls);
    }

    [Fact]
    public void AnUnknownSceneLogsAnErrorAndChangesNothing()
    {
        Engine.Scenes.Load("Startup");

        Engine.Scenes.Load("Missing");
        var operation = Engine.Scenes.LoadAsync("Missing");

        // A failed background load returns null instead of an operation, so callers have to check
        // for it before use.
        Assert.Null(operation);
        Assert.Equal("Startup", Engine.Scenes.ActiveSceneName);
        Assert.NotNull(GameObject.Find("Manager"));
        Assert.True(Log.Contains(LogLevel.Error, "Scene \"Missing\" is not registered."));
    }

    [Fact]
    public void AFailingBuildIsLoggedAndWhatWasBuiltStillLoads()
    {
        Engine.Scenes.Register("Broken", _ =>
        {
            // The object is created before the exception, to show that a failed build is not
            // rolled back: the scene still becomes active with what it has.
            new GameObject("Half").AddComponent<Probe>();
            throw new InvalidOperationException("content missing");
        });

        Engine.Scenes.Load("Broken");

        Assert.Equal("Broken", Engine.Scenes.ActiveSceneName);
        Assert.NotNull(GameObject.Find("Half"));
        Assert.True(Log.Contains(LogLevel.Exception, "content missing"));
    }
}
