/*
 * Drives a Slider with simulated pointer frames and direct property sets, then checks its value,
 * the anchors of its fill and handle, and the changes it reports. The constructor wires up one
 * slider and a listener that appends each reported value to a shared list, and the test runner
 * builds a new instance for each case, so that list starts empty.
 */
using System.Numerics;

namespace Engine.Tests.UI;

/// <summary>A 400-wide slider from −2 to 6 in the middle of the canvas, with a fill and a handle.</summary>
public sealed class SliderTests : UiFixture
{
    readonly Slider slider;
    readonly RectTransform fill;
    readonly RectTransform handle;
    readonly List<float> changes = new();

    public SliderTests()
    {
        var track = Box("Slider", CanvasObject, Vector2.Zero, new Vector2(400f, 40f));
        fill = RectTransform.Of(Box("Fill", track, Vector2.Zero, Vector2.Zero, image: false));
        handle = RectTransform.Of(Box("Handle", track, Vector2.Zero, new Vector2(40f, 40f), image: false));
        slider = track.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.SetRange(-2f, 6f);
        // Added after the range is set, so the list holds only what a test itself causes.
        slider.OnValueChanged.AddListener(() => changes.Add(slider.Value));
    }

    [Theory]
    [InlineData(-200f, -2f)]
    [InlineData(0f, 2f)]
    [InlineData(100f, 4f)]
    [InlineData(350f, 6f)]
    public void APressSetsTheValueUnderThePointer(float x, float expected)
    {
        // A frame without the button comes first, so the next one counts as a press. The track
        // ends at x = 200, so a press is held to 199 to land on it.
        Frame(At(Math.Min(x, 199f), 0f), false);
        Frame(At(Math.Min(x, 199f), 0f), true);
        if (x > 199f)
        {
            // Dragged on past the right end, the value stays at the maximum.
            Frame(At(x, 0f), true);
        }

        Assert.Equal(expected, slider.Value, 1);
        // The fill's anchor is the value's share of the range: x = 100 is 0.75 of the width, so
        // the value is 4 and (4 + 2) / 8 = 0.75.
        Assert.Equal((expected + 2f) / 8f, fill.AnchorMax.X, 1);
        Assert.Equal(fill.AnchorMax.X, handle.AnchorMin.X);
    }

    [Fact]
    public void ADragFollowsThePointerAndEachChangeIsReported()
    {
        Frame(At(-150f, 0f), false);
        Frame(At(-150f, 0f), true);
        Frame(At(-50f, 5f), true);
        Frame(At(-50f, 5f), true);
        Frame(At(-50f, 5f), false);

        // x = −150 is 50 / 400 = 0.125 of the track, hence −1, and x = −50 is 0.375, hence 1. The
        // repeated held frame and the release add no entry.
        Assert.Equal(new[] { -1f, 1f }, changes);
    }

    [Fact]
    public void ValuesAreKeptInTheRangeAndAQuietSetReportsNothing()
    {
        slider.Value = 10f;
        slider.SetValueWithoutNotify(-1f);
        slider.SetRange(5f, 0f);

        Assert.Equal((0f, 5f), (slider.MinValue, slider.MaxValue));
        // 10 is clamped to 6 and reported, and the quiet −1 is not. The reversed range becomes 0
        // to 5, which lifts −1 to 0 and reports that.
        Assert.Equal(new[] { 6f, 0f }, changes);
        Assert.Equal(0f, slider.NormalizedValue);
    }

    [Fact]
    public void ASliderThatIsNotInteractableIgnoresThePointer()
    {
        slider.Interactable = false;
        Frame(At(100f, 0f), false);
        Frame(At(100f, 0f), true);

        Assert.Empty(changes);
        Assert.Equal(0f, slider.Value);
    }

    [Fact]
    public void ACopyHasItsOwnListenersAndParts()
    {
        var copy = GameObject.Instantiate(slider.GameObject, CanvasObject.Transform).GetComponent<Slider>()!;
        copy.Value = 5f;

        Assert.Empty(changes);
        Assert.Equal(0.875f, copy.FillRect!.AnchorMax.X);
        Assert.NotSame(fill, copy.FillRect);
    }
}
