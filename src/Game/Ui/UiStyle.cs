using System.Numerics;
using Engine;

namespace CrowdCruiser.Ui;

/// <summary>How a text looks: its face, size and colour, and whether it carries the Ink outline and shadow it needs over the scene.</summary>
public sealed record TextLook(string Font, float Size, Color Color, bool Outlined = false)
{
    /// <summary>Outline width in canvas units: a share of the size, never thinner than the minimum.</summary>
    public float OutlineWidth => Outlined ? MathF.Max(UiStyle.MIN_TEXT_OUTLINE, Size * UiStyle.TEXT_OUTLINE_SHARE) : 0f;

    /// <summary>Shadow offset in canvas units (y up, so below is negative).</summary>
    public Vector2 ShadowOffset => Outlined ? new Vector2(0f, -MathF.Max(UiStyle.MIN_TEXT_SHADOW, Size * UiStyle.TEXT_SHADOW_SHARE)) : Vector2.Zero;
}

/// <summary>How a button looks: its face and the darker lip under it, its text, and its corner radius.</summary>
public sealed record ButtonLook(Color Face, Color Lip, TextLook Text, float Radius = UiStyle.BUTTON_RADIUS);

/// <summary>
/// The one look of the HUD and the screens: palette, font faces and sizes, radii, spacing, the
/// button layers, and recipes that build styled objects under a parent by name. Units are the
/// canvas's (the 576 × 1280 reference). A button's decorations are its own children, so they move
/// and scale with it and never land among the screen's children; panels, pills without a rim,
/// labels and icons make no children at all. Passive parts never take touches.
/// </summary>
public static class UiStyle
{
    // Font faces, by the name a label carries; registered when the style is first used.
    public const string TITLE_FONT = "Title";
    public const string BODY_FONT = "Body";
    public const string NAME_FONT = "GameName";
    public const string ICON_FONT = "Icons";

    public const string TITLE_FONT_PATH = "/usr/share/fonts/opentype/league-spartan/LeagueSpartan-Black.otf";
    public const string BODY_FONT_PATH = "/usr/share/fonts/truetype/quicksand/Quicksand-Bold.ttf";
    public const string NAME_FONT_PATH = "/usr/share/fonts/truetype/comfortaa/Comfortaa-Bold.ttf";
    public const string ICON_FONT_PATH = "/usr/share/fonts/truetype/font-awesome/fontawesome-webfont.ttf";

    // Child names the recipes make.
    public const string TEXT_CHILD = "Text";
    public const string ICON_CHILD = "Icon";
    public const string SHADOW_CHILD = "Shadow";
    public const string LIP_CHILD = "Lip";
    public const string FACE_CHILD = "Face";
    public const string GLOSS_CHILD = "Gloss";
    public const string FILL_CHILD = "Fill";
    public const string TRACK_CHILD = "Track";
    public const string HANDLE_CHILD = "Handle";

    // Palette.
    public static readonly Color Ink = Color.FromHex("#1C294A");
    public static readonly Color InkDeep = Color.FromHex("#141B33");
    public static readonly Color Blue = Color.FromHex("#1466FF");
    public static readonly Color BlueRim = Color.FromHex("#6EBFFF");
    public static readonly Color BlueLip = Color.FromHex("#0B45B8");
    public static readonly Color Green = Color.FromHex("#2FBF4A");
    public static readonly Color GreenLip = Color.FromHex("#1E8A34");
    public static readonly Color Gold = Color.FromHex("#FFC21A");
    public static readonly Color GoldLip = Color.FromHex("#D99400");
    public static readonly Color Red = Color.FromHex("#F0403C");
    public static readonly Color RedLip = Color.FromHex("#B82E2B");
    public static readonly Color Orange = Color.FromHex("#FF8A1F");
    public static readonly Color Cyan = Color.FromHex("#33F2E6");
    public static readonly Color Grey = Color.FromHex("#9AA3B5");
    public static readonly Color GreyDark = Color.FromHex("#5B6478");
    public static readonly Color GreyLip = Color.FromHex("#6F7890");
    public static readonly Color Mist = Color.FromHex("#EAF2FF");
    public static readonly Color Pale = Color.FromHex("#D5DAE5");
    public static readonly Color White = Color.White;

    // Scrims: Ink deep at these opacities behind a screen.
    public const float WIN_SCRIM = 0.45f;
    public const float FAIL_SCRIM = 0.55f;
    public const float MODAL_SCRIM = 0.6f;

    // Corner radii; a pill's radius is capped at half its height by the drawing.
    public const float CHIP_RADIUS = 8f;
    public const float BAR_RADIUS = 16f;
    public const float TILE_RADIUS = 28f;
    public const float BUTTON_RADIUS = 36f;
    public const float PANEL_RADIUS = 40f;
    public const float PILL_RADIUS = 10000f;

    // Spacing.
    public const float SPACING = 16f;
    public const float MARGIN = 24f;

    // Button layers: shadow and lip below the face, Ink rim around it, gloss on its top third.
    public const float SHADOW_OFFSET = 10f;
    public const float SHADOW_OPACITY = 0.35f;
    public const float LIP_HEIGHT = 6f;
    public const float RIM_WIDTH = 4f;
    public const float GLOSS_OPACITY = 0.22f;
    public const float PRESSED_SHADE = 0.85f;

    // Text over the scene: Ink outline and shadow as shares of the size.
    public const float TEXT_OUTLINE_SHARE = 0.08f;
    public const float MIN_TEXT_OUTLINE = 2f;
    public const float TEXT_SHADOW_SHARE = 0.07f;
    public const float MIN_TEXT_SHADOW = 3f;
    public const float TEXT_SHADOW_OPACITY = 0.45f;

    // Text sizes.
    public const float HEADER_SIZE = 52f;
    public const float GAME_NAME_SIZE = 68f;
    public const float BANNER_SIZE = 60f;
    public const float REWARD_SIZE = 60f;
    public const float SCORE_SIZE = 56f;
    public const float BIG_COUNT_SIZE = 96f;
    public const float LEVEL_SIZE = 40f;
    public const float COUNT_SIZE = 36f;
    public const float BUTTON_TEXT_SIZE = 46f;
    public const float BUTTON_NUMBER_SIZE = 56f;
    public const float BODY_SIZE = 32f;
    public const float CAPTION_SIZE = 24f;
    public const float MIN_TEXT_SIZE = 20f;

    // Shape sizes.
    public static readonly Vector2 PrimaryButton = new(400f, 120f);
    public static readonly Vector2 ContinueButton = new(380f, 104f);
    public static readonly Vector2 StartButton = new(320f, 104f);
    public static readonly Vector2 TextButton = new(320f, 80f);
    public static readonly Vector2 Tile = new(120f, 120f);
    public const float ROUND_BUTTON = 80f;
    public const float ROUND_GLYPH = 40f;
    public const float CLOSE_BUTTON = 72f;
    public const float TILE_GLYPH = 52f;
    public static readonly Vector2 SliderSize = new(320f, 48f);
    public const float SLIDER_TRACK = 16f;
    public const float SLIDER_HANDLE = 40f;

    // Text looks.
    public static readonly TextLook Banner = new(TITLE_FONT, BANNER_SIZE, White, true);
    public static readonly TextLook Header = new(TITLE_FONT, HEADER_SIZE, White, true);
    public static readonly TextLook GameName = new(NAME_FONT, GAME_NAME_SIZE, White, true);
    public static readonly TextLook Reward = new(TITLE_FONT, REWARD_SIZE, Gold, true);
    public static readonly TextLook Score = new(TITLE_FONT, SCORE_SIZE, White, true);
    public static readonly TextLook Level = new(TITLE_FONT, LEVEL_SIZE, White, true);
    public static readonly TextLook Count = new(TITLE_FONT, COUNT_SIZE, White, true);
    public static readonly TextLook ButtonText = new(TITLE_FONT, BUTTON_TEXT_SIZE, White, true);
    public static readonly TextLook ButtonInkText = new(TITLE_FONT, BUTTON_TEXT_SIZE, Ink);
    public static readonly TextLook Body = new(BODY_FONT, BODY_SIZE, Ink);
    public static readonly TextLook SceneBody = new(BODY_FONT, BODY_SIZE, White, true);
    public static readonly TextLook Caption = new(BODY_FONT, CAPTION_SIZE, White, true);
    public static readonly TextLook InkCaption = new(BODY_FONT, CAPTION_SIZE, Ink);

    // Button looks.
    public static readonly ButtonLook BlueButton = new(Blue, BlueLip, ButtonText);
    public static readonly ButtonLook GreenButton = new(Green, GreenLip, ButtonText);
    public static readonly ButtonLook GoldButton = new(Gold, GoldLip, ButtonInkText);
    public static readonly ButtonLook RedButton = new(Red, RedLip, ButtonText);
    public static readonly ButtonLook GreyButton = new(Grey, GreyLip, ButtonText);
    public static readonly ButtonLook WhiteButton = new(White, Pale, ButtonInkText);

    static bool fontsRegistered;

    static UiStyle() => RegisterFonts();

    /// <summary>Registers the faces with the engine; the style does it when first used.</summary>
    public static void RegisterFonts()
    {
        if (fontsRegistered)
        {
            return;
        }
        fontsRegistered = true;
        FontFaces.Register(TITLE_FONT, TITLE_FONT_PATH);
        FontFaces.Register(BODY_FONT, BODY_FONT_PATH);
        FontFaces.Register(NAME_FONT, NAME_FONT_PATH);
        FontFaces.Register(ICON_FONT, ICON_FONT_PATH, UiGlyphs.Codepoints);
    }

    /// <summary>A screen's root: covers the canvas, with a canvas group for fading it as a whole.</summary>
    public static GameObject ScreenRoot(GameObject canvas, string name)
    {
        var root = new GameObject(name, canvas.Transform).Stretch();
        root.AddComponent<CanvasGroup>();
        return root;
    }

    /// <summary>A flat rounded shape that takes touches, so what lies under it does not.</summary>
    public static GameObject Panel(GameObject parent, string name, Vector2 size, Color color, float radius = PANEL_RADIUS)
    {
        var panel = Child(parent, name, size);
        var image = panel.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        return panel;
    }

    /// <summary>
    /// A pill (a rectangle with round ends) for counters and tracks; passive. With a rim, the pill's
    /// own image is the rim and the colour is its child "Fill": meant for opaque colours.
    /// </summary>
    public static GameObject Pill(GameObject parent, string name, Vector2 size, Color color, Color? rim = null, float rimWidth = RIM_WIDTH)
    {
        var pill = Child(parent, name, size);
        var image = Passive(pill.AddComponent<Image>());
        image.CornerRadius = PILL_RADIUS;
        image.Color = rim ?? color;
        if (rim != null)
        {
            var fill = Passive(Child(pill, FILL_CHILD, Vector2.Zero).Stretch(rimWidth).AddComponent<Image>());
            fill.CornerRadius = PILL_RADIUS;
            fill.Color = color;
        }
        return pill;
    }

    /// <summary>
    /// A button: the object itself is its Ink rim and carries the <see cref="Button"/>; under it
    /// "Shadow", "Lip", "Face" (the graphic the button tints), "Gloss", and the label "Text".
    /// Sized <see cref="PrimaryButton"/>; every layer follows the object when it is placed or scaled.
    /// </summary>
    public static GameObject Button(GameObject parent, string name, string text, ButtonLook look)
    {
        var button = ButtonBody(parent, name, PrimaryButton, look, ImageShape.Rectangle);
        var label = Label(button, TEXT_CHILD, text, look.Text);
        Inset(label, RIM_WIDTH, RIM_WIDTH, RIM_WIDTH, RIM_WIDTH + LIP_HEIGHT);
        label.GetComponent<Label>()!.WordWrap = false;
        return button;
    }

    /// <summary>Lets a button squeeze under the finger and spring back when it is let go.</summary>
    public static AnimatedUiElement Squeezable(GameObject button)
    {
        var animated = button.AddComponent<AnimatedUiElement>();
        animated.clickable = true;
        button.AddComponent<AnimatedUiElement.ClickHandler>();
        return animated;
    }

    /// <summary>A round button of <see cref="ROUND_BUTTON"/> with a glyph (see <see cref="UiGlyphs"/>) as its child "Icon".</summary>
    public static GameObject RoundButton(GameObject parent, string name, string glyph, ButtonLook look)
    {
        var button = ButtonBody(parent, name, new Vector2(ROUND_BUTTON), look, ImageShape.Circle);
        var icon = Icon(button, ICON_CHILD, glyph, ROUND_GLYPH, look.Text.Color);
        // The face sits above the lip, so the glyph centres on the face.
        Inset(icon, RIM_WIDTH, RIM_WIDTH, RIM_WIDTH, RIM_WIDTH + LIP_HEIGHT);
        return button;
    }

    /// <summary>
    /// A slider of <see cref="SliderSize"/>: the object carries the <see cref="Engine.Slider"/> and
    /// takes touches over its whole height; under it the Ink pill "Track" with its Blue "Fill" up to
    /// the value, and the round White "Handle" with an Ink rim on the value.
    /// </summary>
    public static GameObject Slider(GameObject parent, string name)
    {
        var gameObject = Child(parent, name, SliderSize);
        gameObject.AddComponent<Image>().Color = Color.Clear;
        var track = Pill(gameObject, TRACK_CHILD, Vector2.Zero, Ink);
        var trackRect = RectTransform.Of(track);
        trackRect.AnchorMin = new Vector2(0f, 0.5f);
        trackRect.AnchorMax = new Vector2(1f, 0.5f);
        trackRect.SizeDelta = new Vector2(0f, SLIDER_TRACK);
        var fill = Pill(track, FILL_CHILD, Vector2.Zero, Blue);
        var handle = Pill(gameObject, HANDLE_CHILD, new Vector2(SLIDER_HANDLE), White, Ink);
        var slider = gameObject.AddComponent<Slider>();
        slider.FillRect = RectTransform.Of(fill);
        slider.HandleRect = RectTransform.Of(handle);
        return gameObject;
    }

    /// <summary>A passive label in a look, centred, one line of its size tall.</summary>
    public static GameObject Label(GameObject parent, string name, string text, TextLook look)
    {
        var gameObject = Child(parent, name, new Vector2(480f, look.Size * 1.3f));
        var label = Passive(gameObject.AddComponent<Label>());
        label.Text = text;
        Apply(label, look);
        return gameObject;
    }

    /// <summary>A passive glyph of the icon face, <paramref name="size"/> tall; outlined for the scene.</summary>
    public static GameObject Icon(GameObject parent, string name, string glyph, float size, Color color, bool outlined = false) =>
        Label(parent, name, glyph, new TextLook(ICON_FONT, size, color, outlined));

    /// <summary>Gives a label a look: face, size, colour, and the Ink outline and shadow when outlined.</summary>
    public static void Apply(Label label, TextLook look)
    {
        label.Font = look.Font;
        label.FontSize = look.Size;
        label.Color = look.Color;
        label.OutlineWidth = look.OutlineWidth;
        label.OutlineColor = Ink;
        label.ShadowOffset = look.ShadowOffset;
        label.ShadowColor = Ink.WithAlpha(TEXT_SHADOW_OPACITY);
    }

    /// <summary>
    /// The layers of a button. The Ink rim is the object's own image, so the shadow, drawn after
    /// it, only darkens Ink where it overlaps and shows below it; lip and face cover the rest.
    /// </summary>
    static GameObject ButtonBody(GameObject parent, string name, Vector2 size, ButtonLook look, ImageShape shape)
    {
        var button = Child(parent, name, size);
        var rim = button.AddComponent<Image>();
        rim.Shape = shape;
        rim.Color = Ink;
        rim.CornerRadius = look.Radius;

        var shadow = Layer(button, SHADOW_CHILD, shape, look.Radius, Ink.WithAlpha(SHADOW_OPACITY));
        RectTransform.Of(shadow.GameObject).OffsetMin = new Vector2(0f, -(SHADOW_OFFSET - LIP_HEIGHT));
        RectTransform.Of(shadow.GameObject).OffsetMax = new Vector2(0f, -(SHADOW_OFFSET - LIP_HEIGHT));

        var lip = Layer(button, LIP_CHILD, shape, look.Radius - RIM_WIDTH, look.Lip);
        Inset(lip.GameObject, RIM_WIDTH, RIM_WIDTH, RIM_WIDTH, RIM_WIDTH);

        var face = Layer(button, FACE_CHILD, shape, look.Radius - RIM_WIDTH, look.Face);
        face.RaycastTarget = true;
        // A round face stays round: it loses at the sides what the lip takes at the bottom.
        var side = shape == ImageShape.Circle ? RIM_WIDTH + LIP_HEIGHT * 0.5f : RIM_WIDTH;
        Inset(face.GameObject, RIM_WIDTH, side, side, RIM_WIDTH + LIP_HEIGHT);

        var gloss = Layer(button, GLOSS_CHILD, shape, look.Radius, White.WithAlpha(GLOSS_OPACITY));
        var glossRect = RectTransform.Of(gloss.GameObject);
        glossRect.AnchorMin = new Vector2(0f, 2f / 3f);
        glossRect.AnchorMax = Vector2.One;
        glossRect.OffsetMin = new Vector2(side + RIM_WIDTH * 2f, 0f);
        glossRect.OffsetMax = new Vector2(-side - RIM_WIDTH * 2f, -RIM_WIDTH * 2f);

        var component = button.AddComponent<Button>();
        component.TargetGraphic = face;
        component.PressedColor = new Color(PRESSED_SHADE, PRESSED_SHADE, PRESSED_SHADE);
        return button;
    }

    static Image Layer(GameObject parent, string name, ImageShape shape, float radius, Color color)
    {
        var image = Passive(Child(parent, name, Vector2.Zero).Stretch().AddComponent<Image>());
        image.Shape = shape;
        image.CornerRadius = MathF.Max(0f, radius);
        image.Color = color;
        return image;
    }

    /// <summary>Stretches a child over its parent with the given insets from each edge.</summary>
    static void Inset(GameObject gameObject, float top, float left, float right, float bottom)
    {
        var rect = RectTransform.Of(gameObject.Stretch());
        rect.OffsetMin = new Vector2(left, bottom);
        rect.OffsetMax = new Vector2(-right, -top);
    }

    static GameObject Child(GameObject parent, string name, Vector2 size) =>
        RectTransform.CreateChild(name, parent, new Vector2(0.5f), Vector2.Zero, size);

    static T Passive<T>(T graphic) where T : Graphic
    {
        graphic.RaycastTarget = false;
        return graphic;
    }
}
