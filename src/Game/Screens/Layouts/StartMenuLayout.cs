using System.Numerics;
using CrowdCruiser.Ui;
using Engine;

namespace CrowdCruiser.Screens;

/// <summary>
/// Builds the start screen: the tap prompt behind everything (off unless the common UI record
/// turns it on), the round settings, Instagram and share buttons down the left edge under the
/// HUD's first row, and along the lower edge the bar's backdrop over the banner strip and the bar
/// of bottom buttons, made from one tile template per kind. The right side under the HUD is
/// left free for the cross-promotion video. Positions are centres in canvas units from the top.
/// </summary>
public static class StartMenuLayout
{
    public const string BAR_START = "BarStart";
    public const string BAR_END = "BarEnd";
    public const string BADGE = "Badge";
    public const string TAP_PROMPT = "Tap to play";
    public const string HAND = "Hand";

    const float SIDE = 24f;
    const float SETTINGS_Y = 64f;
    const float INSTAGRAM_Y = 248f;
    const float SHARE_Y = 344f;

    const float PROMPT_Y = 880f;
    const float HAND_Y = 952f;
    const float HAND_GLYPH = 72f;

    const float BANNER_STRIP = 100f;
    const float BOTTOM_BAR_HEIGHT = 176f;
    const float BOTTOM_BAR_OPACITY = 0.55f;
    const float BAR_WIDTH = 549f;

    const float TILE_RIM = UiStyle.RIM_WIDTH;
    const float TILE_GLYPH_Y = 14f;
    const float TILE_CAPTION_Y = -38f;
    const float LOCK_GLYPH = 44f;
    const float BADGE_SIZE = 36f;
    const float BADGE_RIM = 3f;
    const float BADGE_TEXT_SIZE = 22f;

    static readonly TextLook TileCaption = new(UiStyle.BODY_FONT, UiStyle.MIN_TEXT_SIZE, UiStyle.White, true);
    static readonly TextLook BadgeText = new(UiStyle.TITLE_FONT, BADGE_TEXT_SIZE, UiStyle.White);

    public static GameObject Build(GameObject canvas)
    {
        var root = UiStyle.ScreenRoot(canvas, nameof(StartMenu));
        StartOverlay(root);
        RoundButton(root, StartMenu.SETTINGS_BUTTON, UiGlyphs.SETTINGS, SETTINGS_Y);
        RoundButton(root, StartMenu.INSTAGRAM_BUTTON, UiGlyphs.PROFILE, INSTAGRAM_Y);
        RoundButton(root, StartMenu.SHARE_BUTTON, UiGlyphs.SHARE, SHARE_Y);
        BottomBar(root);
        ButtonsBar(root);
        BannerStrip(root);
        root.AddComponent<StartMenu>().config = Config();
        return root;
    }

    /// <summary>The tiles each kind of bottom button is made from; a kind's words and glyph say what it opens.</summary>
    public static StartMenuConfig Config() => new()
    {
        rate = Tile("RateButton", "Rate", UiGlyphs.STAR),
        challenges = Tile("ChallengesButton", "Challenges", UiGlyphs.TROPHY),
        skins = Tile("SkinsButton", "Skins", UiGlyphs.CAR),
        idle = Tile("IdleButton", "Idle", UiGlyphs.CLOCK),
        roulette = Tile("RouletteButton", "Spin", UiGlyphs.WHEEL),
        reward = Tile("RewardButton", "Reward", UiGlyphs.GIFT),
        buttonSpacing = UiStyle.SPACING,
    };

    /// <summary>Covers the screen and takes the tap itself; it sits first, so the buttons stay above it.</summary>
    static void StartOverlay(GameObject root)
    {
        var overlay = new GameObject(StartMenu.START_OVERLAY, root.Transform).Stretch();
        overlay.AddComponent<Image>().Color = Color.Clear;
        overlay.AddComponent<Button>();
        var text = UiStyle.Label(overlay, Screens.StartOverlay.TEXT, TAP_PROMPT, UiStyle.Header)
            .Place(UiAlignment.TopCenter, new Vector2(0f, PROMPT_Y - UiStyle.HEADER_SIZE * 0.65f), new Vector2(480f, UiStyle.HEADER_SIZE * 1.3f));
        text.GetComponent<Label>()!.WordWrap = false;
        UiStyle.Icon(overlay, HAND, UiGlyphs.HAND, HAND_GLYPH, UiStyle.White, outlined: true)
            .Place(UiAlignment.TopCenter, new Vector2(0f, HAND_Y - HAND_GLYPH * 0.65f), new Vector2(HAND_GLYPH * 1.3f));
        overlay.AddComponent<StartOverlay>();
        overlay.SetActive(false);
    }

    static void RoundButton(GameObject root, string name, string glyph, float centreY)
    {
        var button = UiStyle.RoundButton(root, name, glyph, UiStyle.BlueButton)
            .Place(UiAlignment.TopLeft, new Vector2(SIDE, centreY - UiStyle.ROUND_BUTTON / 2f), new Vector2(UiStyle.ROUND_BUTTON));
        button.AddComponent<SafeAreaUiElement>();
        UiStyle.Squeezable(button);
    }

    /// <summary>The backdrop over the banner strip. It takes no touches: the lower part of the screen is where a thumb taps to start.</summary>
    static void BottomBar(GameObject root)
    {
        var backdrop = UiStyle.Panel(root, StartMenu.BOTTOM_BAR, Vector2.Zero, UiStyle.Ink.WithAlpha(BOTTOM_BAR_OPACITY), 0f);
        backdrop.GetComponent<Image>()!.RaycastTarget = false;
        var rect = RectTransform.Of(backdrop);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.SizeDelta = new Vector2(0f, BOTTOM_BAR_HEIGHT);
        rect.AnchoredPosition = new Vector2(0f, BANNER_STRIP);
    }

    /// <summary>The bar rests on the banner strip; the menu puts its buttons between the two fixed ends.</summary>
    static void ButtonsBar(GameObject root)
    {
        var bar = new GameObject(StartMenu.BUTTONS_BAR, root.Transform)
            .Place(UiAlignment.BottomCenter, new Vector2(0f, BANNER_STRIP), new Vector2(BAR_WIDTH, BOTTOM_BAR_HEIGHT));
        RectTransform.CreateChild(BAR_START, bar, new Vector2(0f, 0.5f), Vector2.Zero, Vector2.Zero);
        RectTransform.CreateChild(BAR_END, bar, new Vector2(1f, 0.5f), Vector2.Zero, Vector2.Zero);
    }

    /// <summary>The banner's own space under the bar, kept free while a banner can show.</summary>
    static void BannerStrip(GameObject root) =>
        new GameObject(nameof(AdBar), root.Transform)
            .Place(UiAlignment.BottomCenter, Vector2.Zero, new Vector2(BAR_WIDTH, BANNER_STRIP))
            .AddComponent<AdBar>();

    /// <summary>
    /// A bottom-button tile: its shadow, the "Outline" rim (which takes the touches), the "Base"
    /// face with its "Shine", glyph and caption; the grey locked face with the lock and its level;
    /// and the badge on the top-right corner. The colours of rim and face come from the app.
    /// </summary>
    static GameObject Tile(string name, string caption, string glyph)
    {
        var tile = GameObject.CreateTemplate(name);
        RectTransform.Of(tile).SizeDelta = UiStyle.Tile;

        var shadow = Layer(tile, UiStyle.SHADOW_CHILD, UiStyle.TILE_RADIUS, UiStyle.Ink.WithAlpha(UiStyle.SHADOW_OPACITY), 0f);
        RectTransform.Of(shadow.GameObject).OffsetMin = new Vector2(0f, -UiStyle.SHADOW_OFFSET);
        RectTransform.Of(shadow.GameObject).OffsetMax = new Vector2(0f, -UiStyle.SHADOW_OFFSET);
        var outline = Layer(tile, StartMenu.OUTLINE, UiStyle.TILE_RADIUS, UiStyle.BlueRim, 0f);
        outline.RaycastTarget = true;
        var face = Layer(tile, StartMenu.BASE, UiStyle.TILE_RADIUS - TILE_RIM, UiStyle.Blue, TILE_RIM);
        var shine = Layer(tile, StartMenu.SHINE, UiStyle.TILE_RADIUS - TILE_RIM, UiStyle.White.WithAlpha(UiStyle.GLOSS_OPACITY), TILE_RIM);
        RectTransform.Of(shine.GameObject).AnchorMin = new Vector2(0f, 2f / 3f);
        Glyph(tile, UiStyle.ICON_CHILD, glyph, UiStyle.TILE_GLYPH);
        Caption(tile, StartMenu.TEXT, caption);

        Layer(tile, StartMenu.LOCKED_BASE, UiStyle.TILE_RADIUS - TILE_RIM, UiStyle.GreyDark, TILE_RIM).GameObject.SetActive(false);
        Glyph(tile, StartMenu.LOCK_ICON, UiGlyphs.LOCK, LOCK_GLYPH).SetActive(false);
        Caption(tile, StartMenu.LOCK_TEXT, StartMenu.LockText(0)).SetActive(false);

        var badges = new GameObject(StartMenu.NOTIFICATIONS, tile.Transform).Stretch();
        var badge = UiStyle.Pill(badges, BADGE, new Vector2(BADGE_SIZE), UiStyle.Red, UiStyle.White, BADGE_RIM)
            .Place(UiAlignment.TopRight, new Vector2(-BADGE_SIZE / 3f, -BADGE_SIZE / 3f), new Vector2(BADGE_SIZE));
        UiStyle.Label(badge, UiStyle.TEXT_CHILD, "!", BadgeText).Stretch();
        badge.SetActive(false);

        var button = tile.AddComponent<Button>();
        button.TargetGraphic = face;
        button.PressedColor = new Color(UiStyle.PRESSED_SHADE, UiStyle.PRESSED_SHADE, UiStyle.PRESSED_SHADE);
        tile.AddComponent<StartMenuBottomButton>();
        UiStyle.Squeezable(tile);
        return tile;
    }

    static Image Layer(GameObject tile, string name, float radius, Color color, float inset)
    {
        var image = new GameObject(name, tile.Transform).Stretch(inset).AddComponent<Image>();
        image.RaycastTarget = false;
        image.CornerRadius = radius;
        image.Color = color;
        return image;
    }

    static GameObject Glyph(GameObject tile, string name, string glyph, float size) =>
        UiStyle.Icon(tile, name, glyph, size, UiStyle.White, outlined: true)
            .Place(UiAlignment.MiddleCenter, new Vector2(0f, TILE_GLYPH_Y), new Vector2(UiStyle.Tile.X, size * 1.3f));

    static GameObject Caption(GameObject tile, string name, string text)
    {
        var caption = UiStyle.Label(tile, name, text, TileCaption)
            .Place(UiAlignment.MiddleCenter, new Vector2(0f, TILE_CAPTION_Y), new Vector2(UiStyle.Tile.X, TileCaption.Size * 1.3f));
        caption.GetComponent<Label>()!.WordWrap = false;
        return caption;
    }
}
