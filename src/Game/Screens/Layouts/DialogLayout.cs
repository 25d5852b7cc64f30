using System.Numerics;
using CrowdCruiser.Ui;
using Engine;

namespace CrowdCruiser.Screens;

/// <summary>
/// The parts of the modal boxes (settings, rating, notices): a scrim over the game that takes
/// the touches meant for it, a white box, its blue header, and a red close button on the box's
/// top-right corner. Positions are the look sheet's, in canvas units from the top.
/// </summary>
public static class DialogLayout
{
    public const string BACKGROUND = "Background";
    public const string HEADER = "Header";
    public const string HEADER_BASE = "Base";
    public const string TITLE = "Title";

    public const float BOX_WIDTH = 480f;
    public const float BOX_Y = 600f;
    public const float HEADER_HEIGHT = 92f;
    public const float HEADER_TEXT_SIZE = 48f;

    /// <summary>A screen root whose scrim "Background" takes the touches meant for the game.</summary>
    public static GameObject Root(GameObject canvas, string name)
    {
        var root = UiStyle.ScreenRoot(canvas, name);
        var image = new GameObject(BACKGROUND, root.Transform).Stretch().AddComponent<Image>();
        image.Color = UiStyle.InkDeep.WithAlpha(UiStyle.MODAL_SCRIM);
        return root;
    }

    /// <summary>A tap on the scrim, beside the box, calls <paramref name="pressed"/>.</summary>
    public static void OnBackgroundPressed(GameObject root, Action pressed) =>
        root.Transform.Find(BACKGROUND)!.GameObject.AddComponent<Button>().OnClick.AddListener(pressed);

    /// <summary>A plain press on the object's button calls <paramref name="pressed"/>.</summary>
    public static void OnClick(GameObject button, Action pressed) => button.GetComponent<Button>()!.OnClick.AddListener(pressed);

    /// <summary>The white box, centred on the box line, popping in with its screen.</summary>
    public static GameObject Box(GameObject root, string name, float height)
    {
        var size = new Vector2(BOX_WIDTH, height);
        var box = UiStyle.Panel(root, name, size, UiStyle.White)
            .Place(UiAlignment.TopCenter, new Vector2(0f, BOX_Y - height / 2f), size);
        box.AddComponent<AnimatedUiElement>();
        return box;
    }

    /// <summary>The blue header along the box's top edge; its lower corners are square, where it meets the white.</summary>
    public static GameObject Header(GameObject box, string title)
    {
        var header = UiStyle.Panel(box, HEADER, new Vector2(BOX_WIDTH, HEADER_HEIGHT), UiStyle.Blue)
            .Place(UiAlignment.TopCenter, Vector2.Zero, new Vector2(BOX_WIDTH, HEADER_HEIGHT));
        header.GetComponent<Image>()!.RaycastTarget = false;
        var square = UiStyle.Panel(header, HEADER_BASE, Vector2.Zero, UiStyle.Blue, 0f);
        var rect = RectTransform.Of(square);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1f, 0.5f);
        rect.OffsetMin = rect.OffsetMax = Vector2.Zero;
        square.GetComponent<Image>()!.RaycastTarget = false;
        var label = UiStyle.Label(header, TITLE, title, UiStyle.Header with { Size = HEADER_TEXT_SIZE }).Stretch().GetComponent<Label>()!;
        label.WordWrap = false;
        return header;
    }

    /// <summary>The red close button centred on the box's top-right corner, squeezing under the finger.</summary>
    public static GameObject CloseButton(GameObject box, string name, Action pressed)
    {
        var button = UiStyle.RoundButton(box, name, UiGlyphs.CLOSE, UiStyle.RedButton)
            .Place(UiAlignment.TopRight, new Vector2(-UiStyle.CLOSE_BUTTON / 2f), new Vector2(UiStyle.CLOSE_BUTTON));
        button.AddComponent<LayoutElement>().IgnoreLayout = true;
        EndScreenLayout.Pressable(button, pressed);
        return button;
    }
}
