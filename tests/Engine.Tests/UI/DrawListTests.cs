/*
 * Checks the list of draw commands that UiDrawList.Build makes from the canvases, in drawing order
 * and with pixel positions, colours and clips worked out. The tests build elements with Box under
 * the fixture's CanvasObject, fill the shared commands list and read it by index. The last one
 * first runs input frames, because a button's tint depends on its pressed state.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public sealed class DrawListTests : UiFixture
{
    readonly List<UiDrawCommand> commands = new();

    [Fact]
    public void CanvasesDrawInSortOrderAndElementsInHierarchyOrder()
    {
        var overlayObject = new GameObject("Overlay");
        // This canvas is created before the boxes of the other one but has the higher order, so
        // its element must come last.
        overlayObject.AddComponent<Canvas>().SortingOrder = 5;
        Box("Top", overlayObject, Vector2.Zero, new Vector2(10f, 10f));
        var panel = Box("Panel", CanvasObject, Vector2.Zero, new Vector2(100f, 100f));
        Box("Child", panel, Vector2.Zero, new Vector2(10f, 10f));
        Box("Sibling", CanvasObject, Vector2.Zero, new Vector2(10f, 10f));
        var hidden = Box("Hidden", CanvasObject, Vector2.Zero, new Vector2(10f, 10f));
        hidden.SetActive(false);

        UiDrawList.Build(commands);

        Assert.Equal(new[] { "Panel", "Child", "Sibling", "Top" }, commands.Select(c => c.Graphic.Name));
    }

    [Fact]
    public void CommandsCarryPixelsColourTimesOpacityClipAndShape()
    {
        Screen.SetSize(1080, 1920);
        var panel = Box("Panel", CanvasObject, Vector2.Zero, new Vector2(200f, 200f), image: false);
        panel.AddComponent<CanvasGroup>().Alpha = 0.5f;
        panel.AddComponent<RectMask>();
        var ring = Box("Ring", panel, new Vector2(100f, 0f), new Vector2(100f, 100f)).GetComponent<Image>()!;
        ring.Color = new Color(1f, 0.5f, 0f, 0.8f);
        ring.Shape = ImageShape.Circle;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillAmount = 0.25f;
        var label = Box("Text", panel, Vector2.Zero, new Vector2(100f, 40f), image: false).AddComponent<Label>();
        label.FontSize = 20f;

        UiDrawList.Build(commands);

        var circle = commands[0];
        // At this screen size a canvas unit is 1.5 pixels and the centre is (540, 960). The offset
        // of 100 becomes 150, and half the ring's 150 pixels is taken off to reach its corner.
        Assert.Equal(new UiRect(540f + 150f - 75f, 960f - 75f, 150f, 150f), circle.Rect);
        // The group's opacity multiplies alpha alone: 0.8 × 0.5 = 0.4.
        Assert.Equal(new Color(1f, 0.5f, 0f, 0.4f), circle.Color);
        Assert.True(circle.Clipped);
        Assert.Equal(new UiRect(540f - 150f, 960f - 150f, 300f, 300f), circle.Clip);
        Assert.Equal(ImageShape.Circle, circle.Image!.Shape);
        Assert.Equal(0.25f, circle.Image.FillAmount);
        Assert.Equal(30f, commands[1].PixelSize(label.FontSize));
    }

    [Fact]
    public void PressedButtonIsTinted()
    {
        var buttonObject = Box("Button", CanvasObject, Vector2.Zero, new Vector2(100f, 100f));
        buttonObject.AddComponent<Button>();

        // A frame with the pointer up comes first, so the next one counts as a new press; the list
        // is built while it is still held.
        Frame(At(0f, 0f), false);
        Frame(At(0f, 0f), true);
        UiDrawList.Build(commands);

        Assert.Equal(Button.DEFAULT_PRESSED_COLOR, commands[0].Color);
    }
}
