using CrowdCruiser.Core;
using CrowdCruiser.Events.Core;
using Engine;

namespace Game.Tests.Scenarios;

/// <summary>The startup and restart transitions of the real startup scene, frame by frame at 60 fps.</summary>
public sealed class TransitionTests : IDisposable
{
    readonly HeadlessHost host;
    readonly List<string> raised = new();

    public TransitionTests()
    {
        host = new HeadlessHost();
        Log.ClearHistory();
        GameScenes.Register();
        Assert.True(host.Boot(GameScenes.STARTUP_SCENE));
        var bus = EventManager.instance!;
        bus.AddListener<End>(this, () => raised.Add($"{Time.FrameCount} End"));
        bus.AddListener<PreInit>(this, () => raised.Add($"{Time.FrameCount} PreInit {Scenes.ActiveSceneName} alpha {Overlay.Alpha}"));
        bus.AddListener<Init>(this, () => raised.Add($"{Time.FrameCount} Init"));
    }

    public void Dispose() => host.Dispose();

    static TransitionOverlay Overlay => SceneTransitionManager.instance!.Overlay!;

    /// <summary>Runs frames and returns the overlay's opacity after each.</summary>
    float[] Alphas(int frames)
    {
        var alphas = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            host.RunFrame();
            alphas[i] = Overlay.Alpha;
        }
        return alphas;
    }

    [Fact]
    public void StartupRevealsTheLoadingScreenLoadsThenCoversAndRevealsTheGameScene()
    {
        // Frame 1: the boot hands over and the overlay fades out over 0.25 s (15 frames).
        var alphas = Alphas(15);
        Assert.Equal(1f - 1f / 15f, alphas[0], 3);
        Assert.Equal(0f, alphas[14]);
        Assert.False(Overlay.CanvasEnabled);
        Assert.True(StartupManager.IsInitialized());
        Assert.True(World.FindObjectOfType<LoadingUi>()!.Transform.Find("Version")!.GameObject.ActiveSelf);
        var version = World.FindObjectOfType<LoadingUi>()!.Transform.Find("Version")!.GameObject.GetComponent<Label>()!;
        Assert.Equal(Application.Version, version.Text);

        // 0.4 s after the hand-over (frame 25) the loading queue starts: one of its fourteen steps every
        // two frames (the tweens, the save queue, the level, score, gem, challenge and offer managers, the
        // debug console, the notifications, the sound effects, the vibration, the ad manager, the
        // cross-promotion, the garbage collection).
        host.RunFrames(9);
        Assert.Equal(0f, ResourceManager.instance!.GetLoadingProgress());
        host.RunFrame();
        Assert.Equal(1f / 14f, ResourceManager.instance.GetLoadingProgress());

        // The last step runs in frame 51 and loading is done two frames later (longer than its
        // 0.1 s minimum); the background load holds at 0.9, then 0.05 s; the overlay covers from
        // frame 59 and is opaque at frame 73.
        host.RunFrames(28);
        Assert.Equal(0f, SceneTransitionManager.instance!.GetSceneLoadProgress());
        host.RunFrame();
        Assert.Equal(1f / 3f, SceneTransitionManager.instance.GetSceneLoadProgress(), 3);
        host.RunFrames(4);
        Assert.Equal(1f, SceneTransitionManager.instance.GetSceneLoadProgress());
        Assert.Equal(0f, Overlay.Alpha);
        alphas = Alphas(16);
        Assert.Equal(1f / 15f, alphas[0], 3);
        Assert.Equal(1f, alphas[14]);
        Assert.Equal(GameScenes.STARTUP_SCENE, Scenes.ActiveSceneName);

        // Activation 0.25 s after the cover began; PreInit in the update of frame 75 behind the
        // opaque overlay, Init at the end of that same frame, and the fade out starts one frame later.
        host.RunFrame();
        Assert.Equal(new[] { "75 PreInit GameScene alpha 1", "75 Init" }, raised);
        Assert.Null(World.FindObjectOfType<LoadingUi>());
        alphas = Alphas(15);
        Assert.Equal(1f - 1f / 15f, alphas[0], 3);
        Assert.Equal(0f, alphas[14]);
        Assert.False(Overlay.CanvasEnabled);
        Assert.Equal(SceneTransitionManager.Scene.GAME, SceneTransitionManager.instance.CurrentScene);
        Assert.NotNull(EventManager.instance);
    }

    [Fact]
    public void ARestartRaisesEndPreInitAndInitBehindTheOverlayWithoutReloading()
    {
        host.RunFrames(90);
        var level = GameObject.Find("Level");
        Assert.NotNull(level);
        raised.Clear();

        SceneTransitionManager.instance!.RestartGameScene();
        var alphas = Alphas(15);
        Assert.Equal(1f / 15f, alphas[0], 3);
        Assert.Equal(1f, alphas[14]);
        Assert.Empty(raised);

        host.RunFrame();
        Assert.Equal(new[] { "106 End", "106 PreInit GameScene alpha 1", "106 Init" }, raised);
        alphas = Alphas(15);
        Assert.Equal(1f - 1f / 15f, alphas[0], 3);
        Assert.Equal(0f, alphas[14]);
        Assert.Same(level, GameObject.Find("Level"));
    }

    [Fact]
    public void AnExtraDelayHoldsTheOverlayAfterInit()
    {
        host.RunFrames(90);
        SceneTransitionManager.instance!.SetExtraSceneLoadDelay(0.5f);
        SceneTransitionManager.instance.RestartGameScene();
        host.RunFrames(16);
        Assert.Equal(1f, Overlay.Alpha);
        host.RunFrames(29);
        Assert.Equal(1f, Overlay.Alpha);
        host.RunFrames(2);
        Assert.True(Overlay.Alpha < 1f);
    }

    [Fact]
    public void ANewTransitionCancelsTheOneInProgress()
    {
        host.RunFrames(90);
        var transitions = SceneTransitionManager.instance!;
        transitions.RestartGameScene();
        host.RunFrames(5);
        var ran = 0;
        transitions.CustomTransition(() => ran++);
        host.RunFrames(40);

        Assert.Equal(1, ran);
        Assert.DoesNotContain(raised, r => r.EndsWith("End", StringComparison.Ordinal));
        Assert.Equal(0f, Overlay.Alpha);
    }

    [Fact]
    public void ACustomTransitionRunsItsActionBehindTheOpaqueOverlayThenRevealsIt()
    {
        host.RunFrames(82);
        var seen = new List<float>();
        SceneTransitionManager.instance!.CustomTransition(() => seen.Add(Overlay.Alpha));
        host.RunFrames(16);
        Assert.Equal(new[] { 1f }, seen);

        host.RunFrames(16);
        Assert.Equal(0f, Overlay.Alpha);
        Assert.False(Overlay.CanvasEnabled);
    }

    [Fact]
    public void TheOverlayIsATopMostFullScreenCanvasThatFollowsTheFade()
    {
        host.RunFrames(5);
        var overlay = Overlay;
        Assert.Null(overlay.Transform.Parent);
        Assert.True(overlay.Canvas.SortingOrder > World.FindObjectOfType<LoadingUi>()!.GetComponentInParent<Canvas>()!.SortingOrder);
        Assert.Equal(overlay.Alpha, overlay.Group.Alpha);
        Assert.Equal(1f - 5f / 15f, overlay.Group.Alpha, 3);
        Assert.Equal(Camera.Main!.BackgroundColor.WithAlpha(1f), overlay.Image.Color);
        Assert.True(overlay.Canvas.Enabled);
        var covered = overlay.Image.RectTransform.GetScreenRect();
        Assert.Equal((0f, 0f, (float)Screen.Width, (float)Screen.Height), (covered.X, covered.Y, covered.Width, covered.Height));

        host.RunFrames(10);
        Assert.False(overlay.Canvas.Enabled);
        host.RunFrames(45);
        Assert.True(overlay.Canvas.Enabled);
        Assert.Equal(App.GetTransitionColor().WithAlpha(1f), overlay.Image.Color);
    }

    [Fact]
    public void EveryInitSwitchesPerVertexLightsToTheAutomaticMode()
    {
        host.RunFrames(90);
        var light = new GameObject("Lamp").AddComponent<Light>();
        light.RenderMode = LightRenderMode.ForceVertex;
        var pixel = new GameObject("Spot").AddComponent<Light>();
        pixel.RenderMode = LightRenderMode.ForcePixel;

        SceneTransitionManager.instance!.RestartGameScene();
        host.RunFrames(16);
        Assert.Equal(LightRenderMode.Auto, light.RenderMode);
        Assert.Equal(LightRenderMode.ForcePixel, pixel.RenderMode);
    }

    [Fact]
    public void TheHeadlessRunDoesNotLogErrors()
    {
        host.RunFrames(120);
        Assert.DoesNotContain(Log.History, LogProblems.IsUnexpected);
    }
}
