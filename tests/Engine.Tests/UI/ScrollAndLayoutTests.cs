/*
 * Checks scrolling and vertical layout against positions worked out by hand. The scroll tests use
 * the 300 × 400 view from PointerTests and read the content's AnchoredPosition.Y as the distance
 * scrolled, whether it was set through the normalized position, the wheel or a velocity. The
 * layout tests build a column, force a layout and then compare the edges of the rows with those of
 * the column.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public sealed class ScrollAndLayoutTests : UiFixture
{
    /// <summary>
    /// With 1000 units of content in a view of 400, 600 can be scrolled. The normalized position
    /// counts from the bottom, so the offset is (1 - n) × 600, and 0.25 gives 450. The test goes
    /// both ways, from position to offset and back.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 600f)]
    [InlineData(0.25f, 450f)]
    public void NormalizedPositionMapsToTheContentOffset(float normalized, float offset)
    {
        var (scroll, content) = PointerTests.BuildScrollView(CanvasObject, contentHeight: 1000f);

        scroll.VerticalNormalizedPosition = normalized;
        Assert.Equal(offset, content.AnchoredPosition.Y, 3);

        content.AnchoredPosition = new Vector2(0f, offset);
        Assert.Equal(normalized, scroll.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void ContentShorterThanTheViewStaysAtTheTop()
    {
        var (scroll, content) = PointerTests.BuildScrollView(CanvasObject, contentHeight: 100f);

        // Content of 100 in a view of 400 has no scroll range. Asking for the bottom changes
        // nothing, and the position reads as 1, the top.
        scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(0f, content.AnchoredPosition.Y);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);
    }

    [Fact]
    public void WheelAndFlickStayWithinTheContent()
    {
        var (scroll, content) = PointerTests.BuildScrollView(CanvasObject, contentHeight: 1000f);
        scroll.Inertia = true;

        RawInput.SetPointerPosition(At(0f, 0f));
        // A negative wheel delta scrolls down, which moves the content up and so raises the
        // offset.
        RawInput.ScrollDelta = -2f;
        World.Step(1f / 60f);
        Assert.Equal(2f * scroll.ScrollSensitivity, content.AnchoredPosition.Y, 3);

        scroll.Velocity = new Vector2(0f, 10000f);
        for (var i = 0; i < 60; i++)
        {
            // The pointer stays outside the view with the button up, so the velocity alone moves
            // the content. It must stop at the last offset, 600, and lose its speed there.
            Frame(At(200f, 300f), false);
        }
        Assert.Equal(600f, content.AnchoredPosition.Y, 3);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void VerticalLayoutStacksChildrenAndTheFitterSizesTheColumn()
    {
        var column = Box("Column", CanvasObject, Vector2.Zero, new Vector2(200f, 10f), image: false);
        var layout = column.AddComponent<VerticalLayoutGroup>();
        // The values are left, right, top and bottom. The rows are therefore 200 - 10 - 20 = 170
        // wide and start 10 from the left edge.
        layout.Padding = new UiPadding(10f, 20f, 10f, 5f);
        layout.Spacing = 5f;
        column.AddComponent<ContentSizeFitter>();
        var rows = new[] { 20f, 30f, 40f }.Select((h, i) => Box($"Row{i}", column, Vector2.Zero, new Vector2(50f, h))).ToArray();
        // This row and the ignored one are 500 high, so counting either of them would plainly
        // upset the column's height and the places of the others.
        Box("Hidden", column, Vector2.Zero, new Vector2(50f, 500f)).SetActive(false);
        var ignored = Box("Ignored", column, new Vector2(3f, 4f), new Vector2(50f, 500f));
        ignored.AddComponent<LayoutElement>().IgnoreLayout = true;

        Canvas.ForceUpdateCanvases();

        var columnRect = RectTransform.Of(column);
        Assert.Equal(10f + 90f + 2f * 5f + 5f, columnRect.Size.Y);
        // Read only after the layout, because the fitter has changed the column's height from 10
        // to 115 and its top edge with it.
        var top = columnRect.Rect.YMax;
        // Each top is the previous one plus that row's height and the spacing: 10, then 10 + 20 +
        // 5 = 35, then 35 + 30 + 5 = 70.
        var expectedTops = new[] { 10f, 35f, 70f };
        for (var i = 0; i < rows.Length; i++)
        {
            var rect = RectTransform.Of(rows[i]);
            var rowTop = rect.LocalPivotPosition.Y + rect.Rect.YMax;
            Assert.Equal(top - expectedTops[i], rowTop, 3);
            Assert.Equal(new Vector2(170f, rect.SizeDelta.Y), rect.Size);
            Assert.Equal(columnRect.Rect.X + 10f, rect.LocalPivotPosition.X + rect.Rect.X, 3);
        }
        Assert.Equal(new Vector2(3f, 4f), RectTransform.Of(ignored).AnchoredPosition);
    }

    [Fact]
    public void LayoutAlignsNarrowChildrenAndHonoursPreferredHeights()
    {
        var column = Box("Column", CanvasObject, Vector2.Zero, new Vector2(200f, 300f), image: false);
        var layout = column.AddComponent<VerticalLayoutGroup>();
        layout.ChildAlignment = UiAlignment.BottomCenter;
        // The row keeps its own width of 50, which leaves room to align it, while its height of 20
        // gives way to the preferred 60.
        layout.ControlChildWidth = false;
        layout.ControlChildHeight = true;
        var row = Box("Row", column, Vector2.Zero, new Vector2(50f, 20f));
        row.AddComponent<LayoutElement>().PreferredHeight = 60f;

        Canvas.ForceUpdateCanvases();

        var rect = RectTransform.Of(row);
        var columnRect = RectTransform.Of(column).Rect;
        Assert.Equal(new Vector2(50f, 60f), rect.Size);
        // Bottom alignment puts the row's lower edge on the column's. Centred about 0, a width of
        // 50 starts at -25.
        Assert.Equal(columnRect.Y, rect.LocalPivotPosition.Y + rect.Rect.Y, 3);
        Assert.Equal(-25f, rect.LocalPivotPosition.X + rect.Rect.X, 3);
    }
}
