/*
 * Checks the fade timing, the two ways of hiding an element and the choice of the elastic curve.
 * The constructor runs the init event first, so elements added by the tests are not hidden by it
 * later. Time passes only through Run, which steps frames of 0.02 seconds, and the expected
 * opacities follow from the number of frames.
 */
using System.Numerics;
using CrowdCruiser.Core;
using CrowdCruiser.Ui;
using Engine;

namespace Game.Tests.Ui;

using Ui = CrowdCruiser.Ui.Ui;

public sealed class UiTests : UiFixture
{
    public UiTests() => InitScene();

    public override void Dispose()
    {
        // The config is static, so a curve set by one test would otherwise leak into the next.
        App.CurrentConfig = new AppConfig();
        base.Dispose();
    }

    /// <summary>
    /// A full fade at speed 1 takes 0.2 seconds. From opacity 0.5 half of it is left, 0.1, and from
    /// 0 at speed 2.5 it is 0.2 / 2.5 = 0.08. Speed 0 gives 0 and no division by zero.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 0.1f)]
    [InlineData(0f, 2.5f, 0.08f)]
    [InlineData(1f, 1f, 0f)]
    [InlineData(0f, 0f, 0f)]
    public void AFadeInTakesTheRemainingShareOfAFullFade(float opacity, float speed, float seconds)
    {
        Assert.Equal(seconds, Ui.FadeInDuration(opacity, speed), 5);
        // A fade out has the way down to 0 left, so the mirrored opacity takes the same time.
        Assert.Equal(seconds, Ui.FadeOutDuration(1f - opacity, speed), 5);
    }

    [Fact]
    public void AFadeInRunsOnRealTimeWhileTheGameIsPaused()
    {
        var screen = AddElement<RecordingElement>("Screen");
        Time.TimeScale = 0f;
        Ui.MakeVisible(screen.CanvasGroup);
        screen.CanvasGroup.Alpha = 0.5f;

        Ui.FadeIn(screen.CanvasGroup, 1f, nonInteractableTillFullyActive: true);
        Run(0.06f);

        // Three frames add 0.06 / 0.2 = 0.3 to the starting 0.5, although the time scale is 0.
        Assert.Equal(0.8f, screen.CanvasGroup.Alpha, 3);
        Assert.False(screen.CanvasGroup.Interactable);
        Run(0.06f);
        Assert.Equal(1f, screen.CanvasGroup.Alpha);
        Assert.True(screen.CanvasGroup.Interactable);
    }

    [Fact]
    public void AFadeInOfAHiddenElementStartsFromZeroAndAFadeOutDeactivatesItAtTheEnd()
    {
        var screen = AddElement<RecordingElement>("Screen");
        Ui.MakeInvisible(screen.CanvasGroup);

        Ui.FadeIn(screen.CanvasGroup, 2.5f);
        Assert.True(screen.GameObject.ActiveSelf);
        Assert.Equal((0f, true), (screen.CanvasGroup.Alpha, screen.CanvasGroup.BlocksRaycasts));
        Run(0.06f);
        // At speed 2.5 the fade lasts 0.08 seconds, so 0.06 of them give 0.75.
        Assert.Equal(0.75f, screen.CanvasGroup.Alpha, 3);
        Run(0.04f);
        Assert.Equal(1f, screen.CanvasGroup.Alpha);

        Ui.FadeOut(screen.CanvasGroup);
        Assert.False(screen.CanvasGroup.BlocksRaycasts);
        // The fade out lasts 0.2 seconds: the object is still active after 0.16 and gone after
        // 0.22.
        Run(0.16f);
        Assert.True(screen.GameObject.ActiveSelf);
        Run(0.06f);
        Assert.False(screen.GameObject.ActiveSelf);
    }

    [Fact]
    public void AnAnimatedHideFadesWhileTheChildrenPlayTheirDisappearAnimation()
    {
        var screen = AddElement<RecordingElement>("Screen");
        var child = AddAnimatedButton(screen.GameObject);
        Manager.Show(screen);
        // Gives the button time to play its appearance before the hide begins.
        Run(0.7f);

        Manager.Hide(screen, fade: false, animated: true);
        Assert.Equal(AnimatedUiElement.SequenceType.DISAPPEAR, child.CurrentSequenceType);
        Run(0.1f);

        // The screen fades although fade is false, since animated brings its own fade: half of 0.2
        // seconds has passed.
        Assert.Equal(0.5f, screen.CanvasGroup.Alpha, 3);
        Run(0.12f);
        Assert.Equal(0f, child.Transform.LocalScale.X);
        Assert.False(screen.GameObject.ActiveSelf);
    }

    [Fact]
    public void AnElementWithItsOwnCanvasIsHiddenByItsCanvasAndMovesToTheDefaultLayer()
    {
        var screen = AddElement<RecordingElement>("Screen");
        var canvas = screen.GameObject.AddComponent<Canvas>();
        var label = RectTransform.CreateChild("Label", screen.GameObject, new Vector2(0.5f), Vector2.Zero, new Vector2(10f, 10f));
        Ui.MakeInvisible(screen.CanvasGroup);
        // With its own canvas the object stays active and only the canvas is switched off, so
        // ActiveSelf does not tell whether it is shown.
        Assert.True(screen.GameObject.ActiveSelf);
        Assert.False(canvas.Enabled);

        Manager.Show(screen);
        Assert.True(canvas.Enabled);
        Assert.Equal((Ui.UI_LAYER, Ui.UI_LAYER), (screen.GameObject.Layer, label.Layer));
        Assert.True(Ui.IsActive(screen.GameObject));

        Manager.Hide(screen, animated: false);
        Assert.True(screen.GameObject.ActiveSelf);
        Assert.False(canvas.Enabled);
        Assert.Equal((Ui.DEFAULT_LAYER, Ui.DEFAULT_LAYER), (screen.GameObject.Layer, label.Layer));
        Assert.False(Ui.IsActive(screen.GameObject));
        // A child counts as inactive when the canvas above it is off, even though its own object
        // is active.
        Assert.False(Ui.IsActive(label));
    }

    [Fact]
    public void WithoutACurveInTheAppRecordTheBuiltInElasticCurveServes()
    {
        App.CurrentConfig = new AppConfig { elasticEase = null };
        var ease = Ui.GetElasticEase();

        Assert.Equal((0f, 1.12f, 0.96f, 1.02f, 1f), (ease.Evaluate(0f), ease.Evaluate(0.45f), ease.Evaluate(0.7f), ease.Evaluate(0.88f), ease.Evaluate(1f)));
        Assert.True(ease.Evaluate(0.2f) > 0.5f);

        // A curve without keys is treated like a missing one, and the same built-in instance is
        // returned again.
        App.CurrentConfig = new AppConfig { elasticEase = new AnimationCurve() };
        Assert.Same(ease, Ui.GetElasticEase());

        var authored = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        App.CurrentConfig = new AppConfig { elasticEase = authored };
        Assert.Same(authored, Ui.GetElasticEase());
    }
}
