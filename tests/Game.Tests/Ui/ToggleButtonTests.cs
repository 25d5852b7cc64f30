/*
 * Builds a complete on/off switch from named children and checks that its state, visible parts,
 * knob and label change together. The constructor assembles the switch but runs no frame, so a
 * test can set a state before the component starts. AssertOn then compares every visible part with
 * the expected state, whether the change came from Toggle, SetState or a click.
 */
using System.Numerics;
using CrowdCruiser.Ui;
using Engine;

namespace Game.Tests.Ui;

public sealed class ToggleButtonTests : UiFixture
{
    readonly ToggleButton toggle;
    readonly AnimatedUiElement animated;
    readonly RectTransform knob;
    readonly Label text;

    public ToggleButtonTests()
    {
        InitScene();
        // The children, the button and the animated element are all in place before ToggleButton
        // is added, so they can be found as soon as it wakes.
        var switchObject = RectTransform.CreateChild("SoundToggle", CanvasObject, new Vector2(0.5f), Vector2.Zero, new Vector2(120f, 50f));
        switchObject.AddComponent<Image>();
        switchObject.AddComponent<Button>();
        animated = switchObject.AddComponent<AnimatedUiElement>();
        RectTransform.CreateChild(ToggleButton.ON_CHILD, switchObject, new Vector2(0.5f), Vector2.Zero, new Vector2(120f, 50f));
        RectTransform.CreateChild(ToggleButton.OFF_CHILD, switchObject, new Vector2(0.5f), Vector2.Zero, new Vector2(120f, 50f));
        knob = RectTransform.Of(RectTransform.CreateChild(ToggleButton.TOGGLE_CHILD, switchObject, new Vector2(0.5f), new Vector2(0f, 3f), new Vector2(40f, 40f)));
        text = RectTransform.CreateChild(ToggleButton.TEXT_CHILD, switchObject, new Vector2(0.5f), new Vector2(0f, -2f), new Vector2(50f, 30f)).AddComponent<Label>();
        // Keeps the label from catching the pointer, so that a press reaches the button under it.
        text.RaycastTarget = false;
        toggle = switchObject.AddComponent<ToggleButton>();
    }

    /// <summary>
    /// When on, the knob hangs from the right edge, 20 units in, which is half its width of 40, and
    /// the label moves to the left edge. When off, the sides swap. The heights of 3 and -2 set in
    /// the constructor must survive both.
    /// </summary>
    void AssertOn(bool on)
    {
        Assert.Equal(on, toggle.IsOn());
        Assert.Equal(on, toggle.Transform.Find(ToggleButton.ON_CHILD)!.GameObject.ActiveSelf);
        Assert.Equal(!on, toggle.Transform.Find(ToggleButton.OFF_CHILD)!.GameObject.ActiveSelf);
        Assert.Equal(new Vector2(on ? 1f : 0f, 0.5f), knob.AnchorMin);
        Assert.Equal(new Vector2(on ? -20f : 20f, 3f), knob.AnchoredPosition);
        Assert.Equal(on ? 0f : 1f, text.RectTransform.AnchorMin.X);
        Assert.Equal(new Vector2(on ? 32f : -37.5f, -2f), text.RectTransform.AnchoredPosition);
        Assert.Equal(on ? "ON" : "OFF", text.Text);
    }

    [Fact]
    public void ItStartsOnAndTogglingTwiceReturnsToOn()
    {
        // A frame with the pointer up lets the component start and lay out its initial state.
        PointerAtCentre(false);
        AssertOn(true);

        toggle.Toggle();
        AssertOn(false);
        Assert.Equal(AnimatedUiElement.SequenceType.TOGGLE, animated.CurrentSequenceType);
        toggle.Toggle();
        AssertOn(true);
    }

    [Fact]
    public void AStateSetBeforeItStartsIsKept()
    {
        // Set before the first frame, so starting must not overwrite it with the default of on.
        toggle.SetState(false);
        PointerAtCentre(false);

        AssertOn(false);
    }

    [Fact]
    public void AClickToggles()
    {
        PointerAtCentre(false);

        // A click takes two frames, a press and then a release over the same spot.
        PointerAtCentre(true);
        PointerAtCentre(false);

        AssertOn(false);
    }

    [Fact]
    public void ACopyFlipsOnlyItself()
    {
        PointerAtCentre(false);
        var copy = GameObject.Instantiate(toggle.GameObject, CanvasObject.Transform).GetComponent<ToggleButton>()!;
        // The copy lies exactly on top of the original, so the original is moved away and the
        // pointer at the centre can hit the copy alone.
        RectTransform.Of(toggle.GameObject).AnchoredPosition = new Vector2(0f, 200f);
        PointerAtCentre(false);

        PointerAtCentre(true);
        PointerAtCentre(false);

        Assert.False(copy.IsOn());
        // The original must keep its state and its parts, which shows that the copy's click
        // handler and child references are its own.
        AssertOn(true);
    }
}
