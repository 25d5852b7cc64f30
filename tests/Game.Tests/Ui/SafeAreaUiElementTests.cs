using System.Numerics;
using CrowdCruiser.Ui;
using Engine;

namespace Game.Tests.Ui;

public sealed class SafeAreaUiElementTests : UiFixture
{
    /// <summary>An element anchored at the given point, or stretched between two anchors, 100 × 40 at (0, 0).</summary>
    RectTransform Element(Vector2 anchorMin, Vector2 anchorMax)
    {
        var rect = RectTransform.Of(RectTransform.CreateChild("Edge", CanvasObject, anchorMin, Vector2.Zero, new Vector2(100f, 40f)));
        rect.AnchorMax = anchorMax;
        rect.GameObject.AddComponent<SafeAreaUiElement>();
        return rect;
    }

    [Theory]
    // A 60-unit notch at the top moves a top-anchored element down by 47 (13 units of margin kept).
    [InlineData(576, 1280, 0f, 0f, 576f, 1220f, 0.5f, 1f, 0.5f, 1f, 0f, -47f)]
    // The same notch in pixels of a screen twice as large is 60 canvas units again.
    [InlineData(1152, 2560, 0f, 0f, 1152f, 2440f, 0.5f, 1f, 0.5f, 1f, 0f, -47f)]
    // No notch: nothing moves.
    [InlineData(576, 1280, 0f, 0f, 576f, 1280f, 0.5f, 1f, 0.5f, 1f, 0f, 0f)]
    // A bottom inset moves a bottom-anchored element up; a left inset a left-anchored one right.
    [InlineData(576, 1280, 0f, 40f, 576f, 1240f, 0.5f, 0f, 0.5f, 0f, 0f, 27f)]
    [InlineData(576, 1280, 30f, 0f, 546f, 1280f, 0f, 0.5f, 0f, 0.5f, 17f, 0f)]
    [InlineData(576, 1280, 0f, 0f, 546f, 1280f, 1f, 0.5f, 1f, 0.5f, -17f, 0f)]
    // A top notch does not move an element anchored elsewhere.
    [InlineData(576, 1280, 0f, 0f, 576f, 1220f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f)]
    public void AnEdgeElementMovesInByTheInsetLessTheMargin(int width, int height, float x, float y, float w, float h,
        float minX, float minY, float maxX, float maxY, float movedX, float movedY)
    {
        Screen.SetSize(width, height);
        Screen.SafeArea = new ScreenRect(x, y, w, h);
        var rect = Element(new Vector2(minX, minY), new Vector2(maxX, maxY));

        rect.GetComponent<SafeAreaUiElement>()!.Adjust();

        Assert.Equal(movedX, rect.AnchoredPosition.X, 3);
        Assert.Equal(movedY, rect.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void AStretchedElementMovesOnlyItsEdgeUnderTheNotch()
    {
        Screen.SafeArea = new ScreenRect(0f, 0f, 576f, 1220f);
        var rect = Element(new Vector2(0f, 0.5f), new Vector2(1f, 1f));
        var offsetMin = rect.OffsetMin;
        var offsetMax = rect.OffsetMax;

        rect.GetComponent<SafeAreaUiElement>()!.Adjust();

        Assert.Equal(offsetMin, rect.OffsetMin);
        Assert.Equal(offsetMax + new Vector2(0f, -47f), rect.OffsetMax);
    }

    [Fact]
    public void TheIndicatorCoversTheSafeAreaInCanvasUnits()
    {
        Screen.SetSize(1152, 2560);
        Screen.SafeArea = new ScreenRect(0f, 100f, 1152f, 2340f);
        var rect = RectTransform.Of(RectTransform.CreateChild("SafeArea", CanvasObject, new Vector2(0.5f), Vector2.Zero, Vector2.One));
        rect.GameObject.AddComponent<SafeAreaIndicator>();

        PointerAtCentre(false);

        Assert.Equal(new Vector2(0f, 50f), rect.AnchoredPosition);
        Assert.Equal(new Vector2(576f, 1170f), rect.SizeDelta);
    }
}
