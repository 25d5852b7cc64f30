/*
 * Checks the arithmetic that turns anchors, pivot, offsets and screen size into rectangles, both
 * in the parent's space and in screen pixels. Most tests place a child in a parent of known size
 * and compare the outcome with figures worked out by hand; the values are read straight after the
 * properties are set, with no forced layout in between. One test follows which rectangle an object
 * reports as its components are added and destroyed.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public sealed class RectTransformTests : UiFixture
{
    /// <summary>
    /// The parent is 400 × 200 about its centre. In the second row the anchors span it, so the size
    /// is 400 - 20 by 200 - 40, and centred that starts at -190, -80. In the third row the anchor
    /// is the top right corner at 200, 100; the offset puts the pivot at 190, 90, and a 50 × 30 box
    /// hanging from it starts at 140, 60.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta => rect (min x, min y, width, height) in the parent's space
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 10f, 20f, 100f, 50f, -40f, -5f, 100f, 50f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -40f, -190f, -80f, 380f, 160f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 50f, 30f, 140f, 60f, 50f, 30f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 5f, 5f, 20f, 20f, -195f, -95f, 20f, 20f)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, -10f, 0f, 40f, -200f, 50f, 400f, 40f)]
    public void AnchorsPivotAndOffsetsPlaceTheRectInItsParent(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY,
        float rectX, float rectY, float width, float height)
    {
        var parent = Box("Parent", CanvasObject, Vector2.Zero, new Vector2(400f, 200f), image: false);
        var rect = RectTransform.Of(Box("Child", parent, Vector2.Zero, Vector2.Zero, image: false));
        rect.AnchorMin = new Vector2(minX, minY);
        rect.AnchorMax = new Vector2(maxX, maxY);
        rect.Pivot = new Vector2(pivotX, pivotY);
        rect.AnchoredPosition = new Vector2(posX, posY);
        rect.SizeDelta = new Vector2(sizeX, sizeY);

        // Rect is measured from the pivot, so the pivot's place has to be added to get the
        // parent's space.
        var min = rect.LocalPivotPosition + rect.Rect.Min;
        Assert.Equal(new Vector2(rectX, rectY), min);
        Assert.Equal(new Vector2(width, height), rect.Size);
        // The Transform has to follow the rectangle at once, as code that reads only the Transform
        // relies on it.
        Assert.Equal(rect.LocalPivotPosition, new Vector2(rect.Transform.LocalPosition.X, rect.Transform.LocalPosition.Y));
    }

    [Fact]
    public void TheRectOfAnObjectIsTheOneItsComponentsGiveAsTheyComeAndGo()
    {
        var box = new GameObject("Box");
        var seen = new List<RectTransform?>();
        void Look()
        {
            // RectOrNull must give the same object as a component lookup at each moment, also
            // between a Destroy and the end of the frame.
            Assert.Same(box.GetComponent<RectTransform>(), box.RectOrNull);
            seen.Add(box.RectOrNull);
        }
        Look();
        var first = box.AddComponent<RectTransform>();
        var second = box.AddComponent<RectTransform>();
        Look();
        // Destroy takes effect only at EndFrame, so the next look still sees the first rectangle.
        // After the frame ends the second takes its place.
        GameObject.Destroy(first);
        Look();
        World.EndFrame();
        Look();
        GameObject.Destroy(second);
        World.EndFrame();
        Look();

        Assert.Equal(new[] { null, first, first, second, null }, seen);
    }

    [Fact]
    public void OffsetsAndSizeWithCurrentAnchorsFollowTheParent()
    {
        var parent = Box("Parent", CanvasObject, Vector2.Zero, new Vector2(400f, 200f), image: false);
        var rect = RectTransform.Of(Box("Child", parent, Vector2.Zero, Vector2.Zero, image: false));
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = new Vector2(10f, 20f);
        rect.OffsetMax = new Vector2(-30f, -40f);

        // The offsets are distances from the anchored corners: 400 - 10 - 30 = 360 wide and 200 -
        // 20 - 40 = 140 high, starting at -200 + 10 and -100 + 20.
        Assert.Equal(new Vector2(360f, 140f), rect.Size);
        Assert.Equal(new Vector2(-190f, -80f), rect.LocalPivotPosition + rect.Rect.Min);

        rect.SetSizeWithCurrentAnchors(RectAxis.Vertical, 50f);
        Assert.Equal(50f, rect.Size.Y);

        // The horizontal offsets survived the vertical resize: the width is 600 - 40 = 560 and the
        // left edge is -300 + 10 = -290.
        RectTransform.Of(parent).SizeDelta = new Vector2(600f, 200f);
        Assert.Equal(560f, rect.Size.X);
        Assert.Equal(-290f + 0f, rect.LocalPivotPosition.X + rect.Rect.X);
    }

    /// <summary>
    /// The figures follow from a reference of 576 × 1280. Match 1 uses the height, 1920 / 1280 =
    /// 1.5, and match 0 the width, 1080 / 576 = 1.875. In between, the two ratios are blended as
    /// powers: 1152 / 576 = 2 and 1280 / 1280 = 1 give the square root of 2 at 0.5. The canvas size
    /// is the screen size divided by the scale.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1f, 1.5f, 720f, 1280f)]
    [InlineData(1080, 1920, 0f, 1.875f, 576f, 1024f)]
    [InlineData(540, 960, 1f, 0.75f, 720f, 1280f)]
    [InlineData(1152, 1280, 0.5f, 1.4142135f, 814.587f, 905.097f)]
    public void ScalerFitsTheReferenceResolutionToTheScreen(int width, int height, float match, float scale, float canvasWidth, float canvasHeight)
    {
        Screen.SetSize(width, height);
        CanvasObject.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = match;

        Assert.Equal(scale, Canvas.ScaleFactor, 4);
        var size = Canvas.RectTransform.Size;
        Assert.Equal(canvasWidth, size.X, 2);
        Assert.Equal(canvasHeight, size.Y, 2);
        Assert.Equal(new UiRect(0f, 0f, width, height), Canvas.PixelRect);
    }

    [Fact]
    public void WorldCornersAreScreenPixelsWithScaleAndRotationAboutThePivot()
    {
        Screen.SetSize(1080, 1920);
        var full = RectTransform.Of(Box("Full", CanvasObject, Vector2.Zero, Vector2.Zero));
        full.AnchorMin = Vector2.Zero;
        full.AnchorMax = Vector2.One;
        Assert.Equal(new UiRect(0f, 0f, 1080f, 1920f), full.GetScreenRect());

        var box = Box("Box", CanvasObject, new Vector2(100f, 0f), new Vector2(100f, 50f));
        box.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var rect = RectTransform.Of(box).GetScreenRect();
        // 1.5 pixels per unit: the pivot sits 150 px right of the centre, the box is 300 × 150 px.
        Assert.Equal(new UiRect(540f + 150f - 150f, 960f - 75f, 300f, 150f), rect);

        box.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        Span<Vector3> corners = stackalloc Vector3[4];
        RectTransform.Of(box).GetWorldCorners(corners);
        // The pivot is at 690, 960 and the bottom left corner lies 150 left of it and 75 below. A
        // quarter turn counterclockwise carries that corner to 75 right and 150 below.
        Assert.Equal(690f + 75f, corners[0].X, 3);
        Assert.Equal(960f - 150f, corners[0].Y, 3);
    }

    [Fact]
    public void SafeAreaInsetsAreInCanvasUnits()
    {
        Screen.SetSize(1080, 1920);
        // The area leaves 30 pixels below and 1920 - 1830 = 90 above. Divided by the scale of 1.5
        // these become 20 and 60 canvas units.
        Screen.SafeArea = new ScreenRect(0f, 30f, 1080f, 1800f);

        var insets = Canvas.SafeAreaInsets;
        Assert.Equal(60f, insets.Top, 3);
        Assert.Equal(20f, insets.Bottom, 3);
        Assert.Equal(0f, insets.Left);
        Assert.Equal(0f, insets.Right);
    }
}
