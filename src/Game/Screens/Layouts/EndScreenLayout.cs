using System.Numerics;
using CrowdCruiser.Ui;
using Engine;

namespace CrowdCruiser.Screens;

/// <summary>
/// The parts the screens at the end of a level are made of: the scrim over the scene, the ribbon
/// banner with its level disc, buttons that pop and squeeze, amounts of gems, and text buttons.
/// Positions are the look sheet's centres in canvas units from the top; content stays centred.
/// </summary>
public static class EndScreenLayout
{
    public const string SCRIM = "Scrim";
    public const string RIBBON = "Ribbon";
    public const string DISC = "Disc";
    public const string GEM_ICON = "Gem";

    public const float BANNER_Y = 310f;
    public static readonly Vector2 RibbonSize = new(528f, 176f);
    const float DISC_SIZE = 112f;
    const float DISC_RIM = 6f;
    const float DISC_Y = 196f;

    const float AMOUNT_GEM_SIZE = 44f;
    const float AMOUNT_GAP = 10f;

    /// <summary>The amount ends this far right of the centre, so amount and gem together sit about centred.</summary>
    const float AMOUNT_SHIFT = 4f;

    /// <summary>A screen's root with its Ink scrim, which takes the touches meant for the scene below.</summary>
    public static GameObject Root(GameObject canvas, string name, float scrim)
    {
        var root = UiStyle.ScreenRoot(canvas, name);
        var image = new GameObject(SCRIM, root.Transform).Stretch().AddComponent<Image>();
        image.Color = UiStyle.InkDeep.WithAlpha(scrim);
        return root;
    }

    /// <summary>
    /// The banner: a ribbon with a disc on its top edge; its "Texts" hold the two-line "Text" on
    /// the ribbon and the "LevelNumber" in the disc, and pop in of their own.
    /// </summary>
    public static GameObject Banner(GameObject root, string name, string textsName, string text, Color ribbon, TextLook textLook, bool withLevelNumber = true)
    {
        var banner = new GameObject(name, root.Transform).Place(UiAlignment.TopCenter, new Vector2(0f, BANNER_Y - RibbonSize.Y / 2f), RibbonSize);
        UiStyle.Panel(banner, RIBBON, RibbonSize, ribbon, UiStyle.BUTTON_RADIUS).Stretch().GetComponent<Image>()!.RaycastTarget = false;
        if (withLevelNumber)
        {
            var disc = UiStyle.Pill(banner, DISC, new Vector2(DISC_SIZE), UiStyle.White, UiStyle.Ink, DISC_RIM);
            RectTransform.Of(disc).AnchoredPosition = new Vector2(0f, BANNER_Y - DISC_Y);
        }

        var texts = new GameObject(textsName, banner.Transform).Stretch();
        texts.AddComponent<AnimatedUiElement>();
        var label = UiStyle.Label(texts, WinMenu.TEXT, text, textLook).Stretch(UiStyle.RIM_WIDTH).GetComponent<Label>()!;
        label.WordWrap = false;
        if (!withLevelNumber)
        {
            return banner;
        }
        var number = UiStyle.Label(texts, WinMenu.LEVEL_NUMBER, "1", new TextLook(UiStyle.TITLE_FONT, UiStyle.BANNER_SIZE, UiStyle.Ink));
        var rect = RectTransform.Of(number);
        rect.SizeDelta = new Vector2(DISC_SIZE);
        rect.AnchoredPosition = new Vector2(0f, BANNER_Y - DISC_Y);
        number.GetComponent<Label>()!.WordWrap = false;
        return banner;
    }

    /// <summary>A primary button centred at the height, popping in and squeezing under the finger, calling <paramref name="pressed"/>.</summary>
    public static GameObject Button(GameObject root, string name, string text, ButtonLook look, float centreY, Action pressed, Vector2? size = null)
    {
        var buttonSize = size ?? UiStyle.PrimaryButton;
        var button = UiStyle.Button(root, name, text, look).Place(UiAlignment.TopCenter, new Vector2(0f, centreY - buttonSize.Y / 2f), buttonSize);
        Pressable(button, pressed);
        return button;
    }

    /// <summary>The button's "Text" becomes an amount followed by a gem; the amount grows leftwards from it.</summary>
    public static void GemAmount(GameObject button, Color gemColor)
    {
        var label = button.Transform.Find(UiStyle.TEXT_CHILD)!.GameObject;
        var rect = RectTransform.Of(label);
        rect.OffsetMax = new Vector2(-(UiStyle.PrimaryButton.X / 2f - AMOUNT_SHIFT), rect.OffsetMax.Y);
        var text = label.GetComponent<Label>()!;
        text.Alignment = UiAlignment.MiddleRight;
        text.FontSize = UiStyle.BUTTON_NUMBER_SIZE;
        var gem = UiStyle.Icon(button, GEM_ICON, UiGlyphs.GEM, AMOUNT_GEM_SIZE, gemColor, outlined: true);
        var gemRect = RectTransform.Of(gem);
        gemRect.SizeDelta = new Vector2(AMOUNT_GEM_SIZE + 8f);
        gemRect.AnchoredPosition = new Vector2(AMOUNT_SHIFT + AMOUNT_GAP + AMOUNT_GEM_SIZE / 2f, UiStyle.LIP_HEIGHT / 2f);
    }

    /// <summary>A text button ("No thanks", "Tap to restart"): words over the scene on a hit area the finger finds.</summary>
    public static GameObject TextButton(GameObject root, string name, string text, float centreY, Action pressed)
    {
        var button = new GameObject(name, root.Transform).Place(UiAlignment.TopCenter, new Vector2(0f, centreY - UiStyle.TextButton.Y / 2f), UiStyle.TextButton);
        var area = button.AddComponent<Image>();
        area.Color = UiStyle.White.WithAlpha(0f);
        button.AddComponent<Button>().TargetGraphic = area;
        var label = UiStyle.Label(button, UiStyle.TEXT_CHILD, text, UiStyle.SceneBody).Stretch().GetComponent<Label>()!;
        label.WordWrap = false;
        Pressable(button, pressed);
        return button;
    }

    /// <summary>Pops in when its screen asks, squeezes and clicks under the finger, and calls <paramref name="pressed"/>.</summary>
    public static void Pressable(GameObject button, Action pressed)
    {
        UiStyle.Squeezable(button);
        button.GetComponent<Button>()!.OnClick.AddListener(pressed);
    }

    /// <summary>A passive label centred at the height.</summary>
    public static GameObject Line(GameObject root, string name, string text, TextLook look, float centreY, float width = 480f)
    {
        var line = UiStyle.Label(root, name, text, look);
        line.Place(UiAlignment.TopCenter, new Vector2(0f, centreY - look.Size * 0.65f), new Vector2(width, look.Size * 1.3f));
        line.GetComponent<Label>()!.WordWrap = false;
        return line;
    }
}
