/*
 * Creates the HUD's parts as direct children of the canvas, with placeholder values that their
 * behaviours replace during play. Build calls one method per part; most start with Element, which
 * names the object after its behaviour's type, then add the children, and add the behaviour itself
 * last so that it finds them. Inventory is a plain holder whose gem and key counters carry their
 * own behaviours. Row, HalfLabel, Passive and Pressable hold the placement and touch rules the
 * parts share. Sizes and rows are constants at the top, and two public positions are derived from
 * them, so that other code can aim at the counters.
 */
using System.Numerics;
using CrowdCruiser.Ui;
using Engine;

namespace CrowdCruiser.Screens;

/// <summary>
/// Builds the HUD on the UI canvas: the level's progress, the score and its verbal rewards, the
/// level label, the in-game menu with the joystick, the bonus banner, and the inventory's gem and
/// key counters. Rows follow the look sheet, in canvas units from the top (positions are centres):
/// row 1 at 64 (restart, level label, gems), row 2 at 144 (keys, progress, skip), the score at 240.
/// Passive parts take no touches, so a tap over the HUD still starts the level.
/// </summary>
public static class HudLayout
{
    public const string INVENTORY = "Inventory";
    public const string GEMS = "Gems";
    public const string KEYS = "Keys";

    const float ROW_1 = 64f;
    const float ROW_2 = 144f;
    const float SIDE = 24f;

    const float SCORE_Y = 240f;
    const float HIGHSCORE_Y = 284f;
    const float VERBAL_REWARD_Y = 430f;
    const float ADDED_SCORE_Y = 510f;
    const float BANNER_Y = 360f;

    /// <summary>
    /// The level discs are centred at 272 / 2 - 48 / 2 = 112 either side of the middle, which is
    /// also half the track's 224, so each disc sits on one end of the track. Change the two widths
    /// together.
    /// </summary>
    static readonly Vector2 ProgressBarSize = new(272f, 48f);
    static readonly Vector2 TrackSize = new(224f, 22f);
    const float TRACK_RIM = 3f;
    const float DISC = 48f;
    const float DISC_RIM = 3f;
    const float DISC_NUMBER_SIZE = 24f;
    static readonly Vector2 MarkerTickSize = new(4f, 30f);
    static readonly Vector2 MarkerChipSize = new(60f, 28f);
    const float MARKER_TEXT_SIZE = 18f;

    /// <summary>
    /// The label's left edge, not its centre, since it is placed from the top left.
    /// </summary>
    const float LEVEL_LABEL_X = 120f;
    static readonly Vector2 LevelLabelSize = new(300f, 52f);

    /// <summary>
    /// Must stay declared above GemGlyphFromTopRight. Static fields are initialised in the order
    /// they are written, so further down it would still be zero when that position is worked out.
    /// </summary>
    static readonly Vector2 GemPillSize = new(176f, 60f);
    const float GEM_PILL_RIM = 3f;
    const float GEM_GLYPH = 34f;
    /// <summary>
    /// The glyph's left inset within the pill. It also feeds GemGlyphFromTopRight, whose X is 24 +
    /// 176 - 14 - 22 = 164.
    /// </summary>
    const float GEM_ICON_X = 14f;
    const float GEM_ICON = 44f;

    const float KEY_GLYPH = 30f;
    const float KEY_SPACING = 36f;
    /// <summary>
    /// The centre of the first key. Its slot is 36 wide, so the row of keys starts at 39 - 18 = 21.
    /// </summary>
    const float FIRST_KEY_X = 39f;

    /// <summary>
    /// The button's centre from the left at the reference width; InGameMenu converts it to an inset
    /// from the right.
    /// </summary>
    const float SKIP_X = 512f;
    const float BADGE = 32f;
    const float BADGE_GLYPH = 16f;

    const float JOYSTICK_BACKGROUND = 175f;
    const float JOYSTICK_HANDLE = 75f;
    const float JOYSTICK_BACKGROUND_RIM = 4f;
    const float JOYSTICK_HANDLE_RIM = 3f;

    static readonly Vector2 BannerSize = new(480f, 104f);
    const float BANNER_RIM = 4f;
    const float BANNER_TEXT_SIZE = 56f;

    const float HIGHSCORE_SIZE = 26f;
    const float ADDED_SCORE_SIZE = 40f;

    /// <summary>The centre of the gem counter's glyph, in from the canvas's top-right corner: where reward gems land.</summary>
    public static readonly Vector2 GemGlyphFromTopRight = new(SIDE + GemPillSize.X - GEM_ICON_X - GEM_ICON / 2f, ROW_1);

    /// <summary>The centre of the first key, in from the canvas's top-left corner.</summary>
    public static readonly Vector2 FirstKeyFromTopLeft = new(FIRST_KEY_X, ROW_2);

    /// <summary>
    /// Returns nothing, as the parts hang straight from the canvas under their type names. Parts
    /// built later lie over earlier ones where they overlap.
    /// </summary>
    public static void Build(GameObject canvas)
    {
        ProgressBar(canvas);
        ScoreGroup(canvas);
        LevelNumberIndicator(canvas);
        InGameMenu(canvas);
        BonusLevelGroup(canvas);
        Inventory(canvas);
    }

    /// <summary>
    /// The methods here share their names with the behaviours, so inside this class a constant of
    /// the behaviour has to be reached through the Screens namespace.
    /// </summary>
    static void ProgressBar(GameObject canvas)
    {
        var bar = Element<ProgressBar>(canvas)
            .Place(UiAlignment.TopCenter, new Vector2(0f, ROW_2 - ProgressBarSize.Y / 2f), ProgressBarSize);
        bar.AddComponent<SafeAreaUiElement>();
        UiStyle.Pill(bar, "Track", TrackSize, UiStyle.Ink, UiStyle.White, TRACK_RIM);
        // Smaller than the track by its rim on every side, 218 by 16, so the green stays inside
        // the white outline. It starts empty and grows from the left.
        var fill = Passive(bar, Screens.ProgressBar.FILL, TrackSize - new Vector2(TRACK_RIM * 2f), UiStyle.Green, UiStyle.PILL_RADIUS);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        fill.FillAmount = 0f;
        var discX = ProgressBarSize.X / 2f - DISC / 2f;
        LevelDisc(bar, Screens.ProgressBar.CURRENT_LEVEL, -discX, UiStyle.Blue, UiStyle.White);
        LevelDisc(bar, Screens.ProgressBar.NEXT_LEVEL, discX, UiStyle.White, UiStyle.Ink);

        var marker = Passive(bar, Screens.ProgressBar.HIGHSCORE_MARKER, MarkerTickSize, UiStyle.White).GameObject;
        marker.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var chip = Passive(marker, "Rectangle", MarkerChipSize, UiStyle.White, UiStyle.CHIP_RADIUS).GameObject;
        // The chip hangs under the tick: half of both heights, (30 + 28) / 2 = 29, plus a gap of 2
        // puts its centre 31 below the tick's.
        RectTransform.Of(chip).AnchoredPosition = new Vector2(0f, -(MarkerTickSize.Y + MarkerChipSize.Y) / 2f - 2f);
        UiStyle.Label(chip, "Text", "0%", new TextLook(UiStyle.BODY_FONT, MARKER_TEXT_SIZE, UiStyle.Ink)).Stretch();
        bar.AddComponent<ProgressBar>();
    }

    /// <summary>A level number on a disc: the disc is a decoration before the label, which the bar fills in.</summary>
    static void LevelDisc(GameObject bar, string name, float x, Color face, Color number)
    {
        // Disc and label are siblings under the bar. The label carries the plain name the bar
        // looks for, so the disc needs the suffix to stay distinct.
        var disc = UiStyle.Pill(bar, name + "Disc", new Vector2(DISC), face, UiStyle.Ink, DISC_RIM);
        RectTransform.Of(disc).AnchoredPosition = new Vector2(x, 0f);
        var label = UiStyle.Label(bar, name, "1", new TextLook(UiStyle.TITLE_FONT, DISC_NUMBER_SIZE, number));
        var rect = RectTransform.Of(label);
        rect.SizeDelta = new Vector2(DISC, DISC);
        rect.AnchoredPosition = new Vector2(x, 0f);
    }

    static void ScoreGroup(GameObject canvas)
    {
        var group = Element<ScoreGroup>(canvas).Stretch();

        var score = UiStyle.Label(group, Screens.ScoreGroup.TEXT, "0", UiStyle.Score);
        // Row takes the centre line and works out the top edge itself, whereas direct Place calls
        // in this class subtract half the height by hand.
        Row(score, SCORE_Y, new Vector2(400f, UiStyle.SCORE_SIZE * 1.3f));
        score.AddComponent<CanvasGroup>().BlocksRaycasts = false;

        var best = Row(new GameObject(Screens.ScoreGroup.HIGHSCORE_GROUP, group.Transform), HIGHSCORE_Y, new Vector2(400f, HIGHSCORE_SIZE * 1.3f));
        best.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var look = new TextLook(UiStyle.BODY_FONT, HIGHSCORE_SIZE, UiStyle.White, true);
        HalfLabel(best, "Caption", "BEST", look, left: true);
        HalfLabel(best, Screens.ScoreGroup.HIGHSCORE_TEXT, "0", look, left: false);

        var reward = UiStyle.Label(group, Screens.ScoreGroup.VERBAL_REWARD, "Nice!", UiStyle.Reward)
            .Place(UiAlignment.TopCenter, new Vector2(0f, VERBAL_REWARD_Y - 50f), new Vector2(560f, 100f));
        reward.GetComponent<Label>()!.WordWrap = false;
        reward.AddComponent<AnimatedUiElement>();
        // Starts inactive, so the sample word is not seen until something switches the object on.
        reward.SetActive(false);

        var added = new GameObject(Screens.ScoreGroup.ADDED_SCORE, group.Transform)
            .Place(UiAlignment.TopCenter, new Vector2(0f, ADDED_SCORE_Y - 40f), new Vector2(240f, 80f));
        var addedGroup = added.AddComponent<CanvasGroup>();
        // Hidden by transparency instead: the object stays active, and its alpha has to be raised
        // to show it.
        addedGroup.Alpha = 0f;
        addedGroup.BlocksRaycasts = false;
        added.AddComponent<AnimatedUiElement>();
        var addedLook = new TextLook(UiStyle.TITLE_FONT, ADDED_SCORE_SIZE, UiStyle.Gold, true);
        HalfLabel(added, Screens.ScoreGroup.ADDED_SCORE_PLUS_SIGN, "+", addedLook, left: true);
        HalfLabel(added, Screens.ScoreGroup.ADDED_SCORE_SCORE, "0", addedLook, left: false);
        group.AddComponent<ScoreGroup>();
    }

    static void LevelNumberIndicator(GameObject canvas)
    {
        // Safe-area handling goes on the holder and the animation on the text inside it, so the
        // two don't act on the same object.
        var indicator = Element<LevelNumberIndicator>(canvas)
            .Place(UiAlignment.TopLeft, new Vector2(LEVEL_LABEL_X, ROW_1 - LevelLabelSize.Y / 2f), LevelLabelSize);
        indicator.AddComponent<SafeAreaUiElement>();
        var text = UiStyle.Label(indicator, Screens.LevelNumberIndicator.TEXT, "Level 1", UiStyle.Level).Stretch();
        var label = text.GetComponent<Label>()!;
        label.Alignment = UiAlignment.MiddleLeft;
        label.WordWrap = false;
        text.AddComponent<AnimatedUiElement>();
        indicator.AddComponent<LevelNumberIndicator>();
    }

    static void InGameMenu(GameObject canvas)
    {
        var menu = Element<InGameMenu>(canvas).Stretch();
        // Built first, so the skip and restart buttons come after this canvas-wide object.
        Joystick(menu);

        var skip = UiStyle.RoundButton(menu, Screens.InGameMenu.SKIP_BUTTON, UiGlyphs.SKIP, UiStyle.GoldButton)
            .Place(UiAlignment.TopRight, new Vector2(UiManagerBase.REFERENCE_RESOLUTION.X - SKIP_X - UiStyle.ROUND_BUTTON / 2f, ROW_2 - UiStyle.ROUND_BUTTON / 2f), new Vector2(UiStyle.ROUND_BUTTON));
        skip.AddComponent<CanvasGroup>();
        skip.AddComponent<SkipLevelButton>();
        // The negative inset of 32 / 4 = 8 lets the badge stick out past the button's corner on
        // both axes.
        var badge = UiStyle.Pill(skip, "VideoBadge", new Vector2(BADGE), UiStyle.Red, UiStyle.White, 2f)
            .Place(UiAlignment.TopRight, new Vector2(-BADGE / 4f, -BADGE / 4f), new Vector2(BADGE));
        UiStyle.Icon(badge, "Glyph", UiGlyphs.VIDEO, BADGE_GLYPH, UiStyle.White).Stretch();
        Pressable(skip);

        var restart = UiStyle.RoundButton(menu, Screens.InGameMenu.RESTART_BUTTON, UiGlyphs.RESTART, UiStyle.BlueButton)
            .Place(UiAlignment.TopLeft, new Vector2(SIDE, ROW_1 - UiStyle.ROUND_BUTTON / 2f), new Vector2(UiStyle.ROUND_BUTTON));
        Pressable(restart);
        menu.AddComponent<InGameMenu>();
    }

    /// <summary>The joystick covers the canvas and takes no touches; its parts sit at screen points from the bottom-left.</summary>
    static void Joystick(GameObject menu)
    {
        var joystick = new GameObject(Screens.InGameMenu.JOYSTICK, menu.Transform).Stretch();
        var group = joystick.AddComponent<CanvasGroup>();
        // Invisible until the alpha is raised, and never a target for touches while this setting
        // stands.
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        // Two constants share a name here: the one from InGameMenu is the child's name, the local
        // one is its side of 175.
        JoystickPart(joystick, Screens.InGameMenu.JOYSTICK_BACKGROUND, JOYSTICK_BACKGROUND, UiStyle.White.WithAlpha(0.6f), UiStyle.Ink.WithAlpha(0.3f), JOYSTICK_BACKGROUND_RIM);
        JoystickPart(joystick, Screens.InGameMenu.JOYSTICK_HANDLE, JOYSTICK_HANDLE, UiStyle.Ink, UiStyle.White.WithAlpha(0.9f), JOYSTICK_HANDLE_RIM);
    }

    static void JoystickPart(GameObject joystick, string name, float side, Color rim, Color face, float rimWidth)
    {
        var part = Passive(joystick, name, new Vector2(side), rim);
        part.Shape = ImageShape.Circle;
        var rect = RectTransform.Of(part.GameObject);
        // Anchoring to the bottom-left corner makes the anchored position a plain canvas point, so
        // a part can be moved by setting its coordinates. The position given here is just a
        // starting one.
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(UiManagerBase.REFERENCE_RESOLUTION.X / 2f, side);
        var inner = Passive(part.GameObject, UiStyle.FILL_CHILD, Vector2.Zero, face);
        inner.Shape = ImageShape.Circle;
        // Replaces the zero size with the parent's, less the rim's width on each side, so the
        // outer circle shows as the rim.
        inner.GameObject.Stretch(rimWidth);
    }

    static void BonusLevelGroup(GameObject canvas)
    {
        var group = Element<BonusLevelGroup>(canvas)
            .Place(UiAlignment.TopCenter, new Vector2(0f, BANNER_Y - BannerSize.Y / 2f), BannerSize);
        // The animated banner is a child, so the group's own object keeps its place while the
        // banner pops in.
        var banner = UiStyle.Pill(group, "Banner", BannerSize, UiStyle.Ink, UiStyle.Gold, BANNER_RIM).Stretch();
        banner.AddComponent<AnimatedUiElement>();
        var text = UiStyle.Label(banner, "Text", Screens.BonusLevelGroup.TEXT, new TextLook(UiStyle.TITLE_FONT, BANNER_TEXT_SIZE, UiStyle.Gold, true)).Stretch();
        text.GetComponent<Label>()!.WordWrap = false;
        group.AddComponent<BonusLevelGroup>();
    }

    static void Inventory(GameObject canvas)
    {
        var inventory = new GameObject(INVENTORY, canvas.Transform).Stretch();

        var gems = UiStyle.Pill(inventory, GEMS, GemPillSize, UiStyle.Ink, UiStyle.White, GEM_PILL_RIM)
            .Place(UiAlignment.TopRight, new Vector2(SIDE, ROW_1 - GemPillSize.Y / 2f), GemPillSize);
        gems.AddComponent<CanvasGroup>();
        gems.AddComponent<SafeAreaUiElement>();
        UiStyle.Icon(gems, GemGroup.ICON, UiGlyphs.GEM, GEM_GLYPH, UiStyle.Cyan)
            .Place(UiAlignment.MiddleLeft, new Vector2(GEM_ICON_X, 0f), new Vector2(GEM_ICON, GEM_ICON));
        // The text starts at 64, which is the icon's 14 + 44 and a gap of 6. Its width, 176 - 64 -
        // 12 = 100, leaves 12 free at the right end.
        var count = UiStyle.Label(gems, GemGroup.TEXT, "0", UiStyle.Count)
            .Place(UiAlignment.MiddleLeft, new Vector2(64f, 0f), new Vector2(GemPillSize.X - 64f - 12f, 44f));
        LeftAligned(count);
        gems.AddComponent<GemGroup>();

        // Half a slot is taken off so that key i is centred at 39 + 36 * i: 39, then 75. This
        // keeps the first key on FirstKeyFromTopLeft.
        var keys = new GameObject(KEYS, inventory.Transform)
            .Place(UiAlignment.TopLeft, new Vector2(FIRST_KEY_X - KEY_SPACING / 2f, ROW_2 - 20f), new Vector2(KEY_SPACING * KeyGroup.KEY_COUNT, 40f));
        keys.AddComponent<CanvasGroup>();
        keys.AddComponent<SafeAreaUiElement>();
        for (var i = 0; i < KeyGroup.KEY_COUNT; i++)
        {
            var key = new GameObject(KeyGroup.KeyName(i), keys.Transform)
                .Place(UiAlignment.MiddleLeft, new Vector2(i * KEY_SPACING, 0f), new Vector2(KEY_SPACING, 40f));
            UiStyle.Icon(key, KeyGroup.ACTIVE, UiGlyphs.KEY, KEY_GLYPH, UiStyle.Gold, outlined: true).Stretch();
            // Both icons fill the same slot and the grey one is made later, so it must be off for
            // the gold one to show. Each key starts out looking collected.
            UiStyle.Icon(key, KeyGroup.INACTIVE, UiGlyphs.KEY, KEY_GLYPH, UiStyle.Grey, outlined: true).Stretch().SetActive(false);
        }
        keys.AddComponent<KeyGroup>();
    }

    /// <summary>A direct child of the canvas named after its element, with the element's canvas group; the element is added once its children exist.</summary>
    static GameObject Element<T>(GameObject canvas) where T : UiElement
    {
        // The type's name is the object's name, so renaming a behaviour also renames its object in
        // the tree.
        var element = new GameObject(typeof(T).Name, canvas.Transform);
        RectTransform.Of(element);
        element.AddComponent<CanvasGroup>();
        return element;
    }

    /// <summary>A centred row of the top of the screen, clear of a notch.</summary>
    static GameObject Row(GameObject gameObject, float centreY, Vector2 size)
    {
        // The centre becomes a top edge here: the score's centre of 240 gives a top of 240 less
        // half its height.
        gameObject.Place(UiAlignment.TopCenter, new Vector2(0f, centreY - size.Y / 2f), size);
        gameObject.AddComponent<SafeAreaUiElement>();
        return gameObject;
    }

    /// <summary>One of two labels meeting at the parent's centre line: the left one right-aligned, the right one left-aligned.</summary>
    static void HalfLabel(GameObject parent, string name, string text, TextLook look, bool left)
    {
        var label = UiStyle.Label(parent, name, text, look);
        // The label first fills the parent, then the edge facing the middle is pulled to the
        // centre line and 4 beyond it. Two halves thus stay 8 apart, and each grows outwards as
        // its text gets longer.
        var rect = RectTransform.Of(label.Stretch());
        const float gap = 4f;
        if (left)
        {
            rect.AnchorMax = new Vector2(0.5f, 1f);
            rect.OffsetMax = new Vector2(-gap, 0f);
        }
        else
        {
            rect.AnchorMin = new Vector2(0.5f, 0f);
            rect.OffsetMin = new Vector2(gap, 0f);
        }
        var component = label.GetComponent<Label>()!;
        component.Alignment = left ? UiAlignment.MiddleRight : UiAlignment.MiddleLeft;
        component.WordWrap = false;
    }

    static void LeftAligned(GameObject label)
    {
        var component = label.GetComponent<Label>()!;
        component.Alignment = UiAlignment.MiddleLeft;
        component.WordWrap = false;
    }

    /// <summary>A flat image that takes no touches, centred in its parent.</summary>
    static Image Passive(GameObject parent, string name, Vector2 size, Color color, float radius = 0f)
    {
        // Returns the image so that callers can set its shape or fill, and reach the object
        // through it.
        var image = RectTransform.CreateChild(name, parent, new Vector2(0.5f), Vector2.Zero, size).AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A button of the top rows: clear of a notch, squeezing under the finger.</summary>
    static void Pressable(GameObject button)
    {
        button.AddComponent<SafeAreaUiElement>();
        UiStyle.Squeezable(button);
    }
}
