/*
 * Checks the rules around scene changes: fade timing of TransitionOverlay, garbage collection and
 * scene names in SceneTransitionManager, and the frame rate chosen by StartupManager. The pure
 * rules are tested as static calls with tables of values. The others build a small scene, advance
 * it with World.Step and read the state, so each test creates its own scene after the shared
 * reset.
 */
using CrowdCruiser.Core;
using CrowdCruiser.Events.Core;
using Engine;

namespace Game.Tests.Core;

public sealed class SceneTransitionRulesTests : IDisposable
{
    public SceneTransitionRulesTests()
    {
        World.Reset();
        Log.ClearHistory();
    }

    public void Dispose()
    {
        EventManager.instance = null;
        SceneTransitionManager.instance = null;
        World.Reset();
    }

    /// <summary>
    /// The duration is the distance between the two alphas times 0.25 in either direction: from 0.2
    /// to 0.6 is 0.4, which takes 0.1 seconds.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0.25f)]
    [InlineData(0f, 1f, 0.25f)]
    [InlineData(0.5f, 1f, 0.125f)]
    [InlineData(0.2f, 0.6f, 0.1f)]
    [InlineData(1f, 1f, 0f)]
    public void AFadeTakesAQuarterSecondPerFullAlpha(float from, float to, float seconds) =>
        Assert.Equal(seconds, TransitionOverlay.FadeDuration(from, to), 5);

    [Fact]
    public void AFadeToTheCurrentAlphaCompletesAtOnceAndStillCallsBack()
    {
        World.CreateLoadedScene("Test");
        var overlay = new GameObject("Overlay").AddComponent<TransitionOverlay>();
        var called = 0;
        // A new overlay is already at alpha 1, so this fade has no distance to cover; a caller
        // waiting for the callback must still get it.
        overlay.FadeTo(1f, () => called++);
        World.Step(1f / 60f);
        Assert.Equal(1, called);
        Assert.True(overlay.CanvasEnabled);
    }

    [Fact]
    public void ANewFadeReplacesTheRunningOneWithoutCompletingIt()
    {
        World.CreateLoadedScene("Test");
        var overlay = new GameObject("Overlay").AddComponent<TransitionOverlay>();
        var first = 0;
        overlay.FadeTo(0f, () => first++);
        World.Step(0.1f);
        // Alpha moves by 4 per second, so 0.1 seconds takes it from 1 to 0.6. The step is longer
        // than GameTime.MAX_DELTA_TIME and counts in full, so fades do not use the capped delta.
        Assert.Equal(0.6f, overlay.Alpha, 4);
        overlay.FadeTo(1f);
        World.Step(0.05f);
        // The new fade starts from the current 0.6 and needs 0.1 seconds; half of that brings it
        // to 0.8.
        Assert.Equal(0.8f, overlay.Alpha, 4);
        World.Step(0.1f);
        Assert.Equal(1f, overlay.Alpha);
        Assert.Equal(0, first);
    }

    [Fact]
    public void FadesRunOnRealTimeWhileTheGameIsPaused()
    {
        World.CreateLoadedScene("Test");
        var overlay = new GameObject("Overlay").AddComponent<TransitionOverlay>();
        Engine.Time.TimeScale = 0f;
        overlay.FadeTo(0f);
        World.Step(0.3f);
        Assert.Equal(0f, overlay.Alpha);
        // A fully transparent overlay also switches its canvas off.
        Assert.False(overlay.CanvasEnabled);
    }

    [Fact]
    public void GarbageIsCollectedOnEveryOtherGameSceneInitAndOnOddOnesAfterSixtySeconds()
    {
        World.CreateLoadedScene(SceneTransitionManager.STARTUP_SCENE_NAME);
        var managers = new GameObject("Managers");
        var bus = managers.AddComponent<EventManager>();
        var transitions = managers.AddComponent<SceneTransitionManager>();
        var overlay = new GameObject(SceneTransitionManager.OVERLAY_NAME);
        overlay.AddComponent<TransitionOverlay>();
        overlay.Transform.SetParent(new GameObject(SceneTransitionManager.OVERLAY_PARENT_NAME).Transform);
        var collections = 0;
        // Puts a counter in place of the real collection, so the test sees each request without
        // depending on the runtime's collector.
        transitions.CollectGarbage = () => collections++;
        World.Step(1f / 60f);
        Assert.Equal(SceneTransitionManager.Scene.STARTUP, transitions.CurrentScene);

        World.CreateLoadedScene(SceneTransitionManager.GAME_SCENE_NAME);
        bus.Call<Init>();
        Assert.Equal((SceneTransitionManager.Scene.GAME, 0), (transitions.CurrentScene, collections));

        // Counting game scene inits from zero, 2 and 4 collect whatever the time, while 0 does
        // not. The odd ones depend on the time since the last collection: 3 comes after 59 seconds
        // and is skipped, 5 comes after 61 and collects. Init 1, after 30 seconds, is skipped too.
        World.Step(30f);
        bus.Call<Init>();
        Assert.Equal(0, collections);

        bus.Call<Init>();
        Assert.Equal(1, collections);

        World.Step(59f);
        bus.Call<Init>();
        Assert.Equal(1, collections);

        bus.Call<Init>();
        Assert.Equal(2, collections);

        World.Step(61f);
        bus.Call<Init>();
        Assert.Equal(3, collections);
        Assert.Equal(6, transitions.GameSceneLoadCount);
    }

    /// <summary>
    /// The cast value 7 lies outside the named scenes and must give a name, not an exception.
    /// </summary>
    [Theory]
    [InlineData(SceneTransitionManager.Scene.NONE, "None")]
    [InlineData(SceneTransitionManager.Scene.STARTUP, "StartupScene")]
    [InlineData(SceneTransitionManager.Scene.GAME, "GameScene")]
    [InlineData((SceneTransitionManager.Scene)7, "undefined")]
    public void SceneValuesHaveTheirNames(SceneTransitionManager.Scene scene, string name) =>
        Assert.Equal(name, SceneTransitionManager.GetSceneName(scene));

    [Theory]
    [InlineData(50, 60)]
    [InlineData(60, 60)]
    [InlineData(120, 120)]
    public void TheFrameRateTargetIsTheRefreshRateButAtLeastSixty(int refresh, int target) =>
        Assert.Equal(target, StartupManager.TargetFrameRate(refresh));
}
