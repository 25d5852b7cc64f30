/*
 * Assembles the challenges screen in code as a tree of named objects, ready for the ChallengesMenu
 * behaviours to work on. Build makes the backdrop, then List, which calls Entry once per
 * challenge, then Header, and last two calls of Box, so that the boxes come after the list and can
 * cover it. Object names come mostly from constants on ChallengesMenu, and later steps look
 * children up by those names, so a name and its lookup must change together. Each box gets its
 * content before its behaviour, and the root gets ChallengesMenu last. Nothing is kept between
 * calls; the returned root is the whole result.
 */
using System.Numerics;
using CrowdCruiser.Progression;
using CrowdCruiser.Ui;
using Engine;

namespace CrowdCruiser.Screens;

/// <summary>
/// Builds the challenges screen: a Mist backdrop, the scrolling list of challenge entries under a
/// blue header with the back button, and the challenge and video boxes over a scrim.
/// </summary>
public static class ChallengesMenuLayout
{
    /// <summary>
    /// Used twice: as the header's height and as the inset of the list's top edge, so the list
    /// begins exactly where the header ends.
    /// </summary>
    const float HEADER_HEIGHT = 144f;
    const float SIDE = 24f;

    /// <summary>
    /// The title's width, the number's width and the fit of the check mark all depend on this size,
    /// so check them when it changes.
    /// </summary>
    static readonly Vector2 EntrySize = new(440f, 116f);
    const float ENTRY_RADIUS = 32f;
    const float ENTRY_SPACING = 20f;
    const float LIST_PADDING = 36f;
    const float VIDEO_OFFSET = 64f;
    const float CHECK_MARK_SIZE = 56f;
    /// <summary>
    /// Measured from the entry's centre to the mark's centre. The mark's right edge falls at 180 +
    /// 28 = 208, which is 12 inside the entry's edge at 220.
    /// </summary>
    const float CHECK_MARK_OFFSET = 180f;
    const float TICK_SIZE = 32f;

    /// <summary>
    /// The parts are stacked to fit this height: the bar takes 0 to 96, the description 128 to 348,
    /// and the button stands 40 above the bottom edge at 520.
    /// </summary>
    static readonly Vector2 BoxSize = new(480f, 520f);
    const float TOP_BAR_HEIGHT = 96f;
    const float DESCRIPTION_TOP = 128f;
    static readonly Vector2 DescriptionSize = new(420f, 220f);
    const float BUTTONS_BOTTOM = 40f;
    /// <summary>
    /// Used in halves: the unlock text loses 48 on its left, and the icon starts 48 in from the
    /// button's left edge.
    /// </summary>
    const float UNLOCK_ICON_OFFSET = 96f;

    public const string VIDEO_BOX_TEXT = "Watch a short video to unlock this challenge!";
    public const string START_TEXT = "Start";
    public const string UNLOCK_TEXT = "Unlock";

    /// <summary>
    /// Builds the screen under the canvas and returns its root. The order matters: Box must have
    /// run before the description or the video parts are added, because both find their parent by
    /// name, and siblings made later lie over earlier ones.
    /// </summary>
    public static GameObject Build(GameObject canvas)
    {
        var root = UiStyle.ScreenRoot(canvas, nameof(ChallengesMenu));
        UiStyle.Panel(root, ChallengesMenu.BACKDROP, Vector2.Zero, UiStyle.Mist, 0f).Stretch();
        List(root);
        Header(root);
        var challengeBox = Box(root, ChallengesMenu.CHALLENGE_BOX, UiStyle.GreenButton, START_TEXT);
        // Box returns the holder with the scrim, not the white panel, so the panel has to be
        // looked up. The text starts empty because it depends on the challenge.
        UiStyle.Label(challengeBox.Transform.Find(ChallengesMenu.BOX)!.GameObject, ChallengesMenu.DESCRIPTION, "", UiStyle.Body)
            .Place(UiAlignment.TopCenter, new Vector2(0f, DESCRIPTION_TOP), DescriptionSize);
        challengeBox.AddComponent<ChallengesMenuChallengeBox>();
        var videoBox = Box(root, ChallengesMenu.VIDEO_BOX, UiStyle.GoldButton, UNLOCK_TEXT);
        VideoBoxParts(videoBox);
        videoBox.AddComponent<ChallengesMenuVideoLockBox>();
        // Added last, when the list, the header and both boxes already exist under the root.
        root.AddComponent<ChallengesMenu>();
        return root;
    }

    static void Header(GameObject root)
    {
        // Both anchors lie on the parent's top edge, from left to right. A width delta of 0
        // therefore means the full parent width, and the top pivot makes the 144 of height reach
        // downwards.
        var header = UiStyle.Panel(root, ChallengesMenu.HEADER, Vector2.Zero, UiStyle.Blue, 0f);
        var rect = RectTransform.Of(header);
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(0f, HEADER_HEIGHT);
        rect.AnchoredPosition = Vector2.Zero;

        var back = UiStyle.RoundButton(header, ChallengesMenu.BACK_BUTTON, UiGlyphs.BACK, UiStyle.WhiteButton)
            .Place(UiAlignment.MiddleLeft, new Vector2(SIDE, 0f), new Vector2(UiStyle.ROUND_BUTTON));
        back.AddComponent<SafeAreaUiElement>();
        UiStyle.Squeezable(back);

        // The width leaves one round button's width free on each side of an entry-wide strip, so
        // the centred title keeps clear of the back button. Without wrapping it stays on one line.
        var title = UiStyle.Label(header, ChallengesMenu.HEADER_TITLE, ChallengesMenu.SCREEN_TITLE, UiStyle.Header)
            .Place(UiAlignment.MiddleCenter, Vector2.Zero, new Vector2(EntrySize.X - 2f * UiStyle.ROUND_BUTTON, UiStyle.HEADER_SIZE * 1.3f));
        title.GetComponent<Label>()!.WordWrap = false;
        title.AddComponent<SafeAreaUiElement>();
    }

    /// <summary>The scroll view below the header: "ScrollRect", its content "ListParent", and the column "Challenges".</summary>
    static void List(GameObject root)
    {
        var view = new GameObject(ChallengesMenu.SCROLL_RECT, root.Transform).Stretch();
        // Only the top edge moves, down by 144; the other three edges stay on the root's.
        RectTransform.Of(view).OffsetMax = new Vector2(0f, -HEADER_HEIGHT);
        // An invisible graphic, so a drag that starts between two entries still moves the list.
        view.AddComponent<Image>().Color = UiStyle.White.WithAlpha(0f);
        view.AddComponent<RectMask>();
        var scroll = view.AddComponent<ScrollRect>();

        // The content hangs from the view's top edge with a top pivot, so added height extends it
        // downwards and the first entry stays at the top. Its width follows the view, and its
        // height starts at 0 and is left to the column layout.
        var content = new GameObject(ChallengesMenu.LIST_PARENT, view.Transform);
        var contentRect = RectTransform.Of(content);
        contentRect.AnchorMin = new Vector2(0f, 1f);
        contentRect.AnchorMax = Vector2.One;
        contentRect.Pivot = new Vector2(0.5f, 1f);
        contentRect.SizeDelta = Vector2.Zero;
        content.Column(0f, new UiPadding(0f, 0f, LIST_PADDING, LIST_PADDING));
        scroll.Content = contentRect;

        var column = RectTransform.CreateChild(ChallengesMenu.CHALLENGES, content, new Vector2(0.5f), Vector2.Zero, Vector2.Zero)
            .Column(ENTRY_SPACING);
        // Entries keep their own width of 440 instead of being sized by the column.
        column.GetComponent<VerticalLayoutGroup>()!.ControlChildWidth = false;
        for (var i = 0; i < ChallengesManager.CHALLENGE_COUNT; i++)
        {
            Entry(column, i);
        }
    }

    /// <summary>One entry: a shadow and an Ink rim under the coloured "Button", then the lock, the number with its video sign, and the check mark.</summary>
    static void Entry(GameObject column, int index)
    {
        // The index counts from 0 but names and labels count from 1: index 0 gives "Challenge1"
        // and the number "1".
        var entry = RectTransform.CreateChild("Challenge" + (index + 1), column, new Vector2(0.5f), Vector2.Zero, EntrySize);
        entry.AddComponent<ChallengesMenuListElement>();

        var shadow = Layer(entry, UiStyle.SHADOW_CHILD, UiStyle.Ink.WithAlpha(UiStyle.SHADOW_OPACITY), ENTRY_RADIUS);
        // Moving both offsets down by the same amount shifts the shadow without resizing it, so it
        // shows only below the entry.
        RectTransform.Of(shadow).OffsetMin = new Vector2(0f, -UiStyle.SHADOW_OFFSET);
        RectTransform.Of(shadow).OffsetMax = new Vector2(0f, -UiStyle.SHADOW_OFFSET);
        Layer(entry, "Rim", UiStyle.Ink, ENTRY_RADIUS);

        // The face is inset by the rim's width, and its corner radius shrinks by the same amount,
        // so the rim keeps an even width round the corners.
        var face = UiStyle.Panel(entry, ChallengesMenu.ENTRY_BUTTON, Vector2.Zero, UiStyle.White, ENTRY_RADIUS - UiStyle.RIM_WIDTH)
            .Stretch(UiStyle.RIM_WIDTH);
        var gloss = Layer(face, UiStyle.GLOSS_CHILD, UiStyle.White.WithAlpha(UiStyle.GLOSS_OPACITY), ENTRY_RADIUS - UiStyle.RIM_WIDTH);
        var glossRect = RectTransform.Of(gloss);
        // The lower anchor at two thirds keeps the gloss in the face's top third. It is then inset
        // by two rim widths at the sides and one at the top, so it doesn't touch the rim.
        glossRect.AnchorMin = new Vector2(0f, 2f / 3f);
        glossRect.OffsetMin = new Vector2(UiStyle.RIM_WIDTH * 2f, 0f);
        glossRect.OffsetMax = new Vector2(-UiStyle.RIM_WIDTH * 2f, -UiStyle.RIM_WIDTH);
        // The whole entry is the button, so it squeezes as one; its face takes the tint.
        var button = entry.AddComponent<Button>();
        // The button sits on the entry but the image is on its child, so the graphic to tint has
        // to be named here.
        button.TargetGraphic = face.GetComponent<Image>();
        button.PressedColor = new Color(UiStyle.PRESSED_SHADE, UiStyle.PRESSED_SHADE, UiStyle.PRESSED_SHADE);
        UiStyle.Squeezable(entry);

        UiStyle.Icon(entry, ChallengesMenu.LOCK, UiGlyphs.LOCK, UiStyle.TILE_GLYPH, UiStyle.White, outlined: true)
            .Place(UiAlignment.MiddleCenter, Vector2.Zero, new Vector2(UiStyle.TILE_GLYPH * 1.3f));

        // Number and video sign share one holder, so they can be shown or hidden together, apart
        // from the lock and the check mark.
        var numbers = new GameObject(ChallengesMenu.NUMBER_LAYOUT, entry.Transform).Stretch();
        var number = UiStyle.Label(numbers, ChallengesMenu.NUMBER, (index + 1).ToString(), UiStyle.Banner)
            .Place(UiAlignment.MiddleCenter, Vector2.Zero, new Vector2(EntrySize.X / 2f, UiStyle.BANNER_SIZE * 1.3f));
        number.GetComponent<Label>()!.WordWrap = false;
        UiStyle.Icon(numbers, ChallengesMenu.VIDEO, UiGlyphs.VIDEO, UiStyle.ROUND_GLYPH, UiStyle.White, outlined: true)
            .Place(UiAlignment.MiddleCenter, new Vector2(VIDEO_OFFSET, 0f), new Vector2(UiStyle.ROUND_GLYPH * 1.5f))
            .AddComponent<AnimatedUiElement>();

        var check = UiStyle.Pill(entry, ChallengesMenu.CHECK_MARK, new Vector2(CHECK_MARK_SIZE), UiStyle.Green, UiStyle.White, UiStyle.RIM_WIDTH)
            .Place(UiAlignment.MiddleCenter, new Vector2(CHECK_MARK_OFFSET, 0f), new Vector2(CHECK_MARK_SIZE));
        UiStyle.Icon(check, UiStyle.ICON_CHILD, UiGlyphs.TICK, TICK_SIZE, UiStyle.White)
            .Place(UiAlignment.MiddleCenter, Vector2.Zero, new Vector2(CHECK_MARK_SIZE));
        check.AddComponent<AnimatedUiElement>();
    }

    /// <summary>A box over a scrim: the white "Box" with its blue "TopBar" and "Title", the close button, and "Buttons"/"Start".</summary>
    static GameObject Box(GameObject root, string name, ButtonLook startLook, string startText)
    {
        var holder = UiStyle.ScreenRoot(root, name);
        UiStyle.Panel(holder, "Scrim", Vector2.Zero, UiStyle.InkDeep.WithAlpha(UiStyle.MODAL_SCRIM), 0f).Stretch();
        var box = UiStyle.Panel(holder, ChallengesMenu.BOX, BoxSize, UiStyle.White)
            .Place(UiAlignment.MiddleCenter, Vector2.Zero, BoxSize);
        box.AddComponent<AnimatedUiElement>();

        var topBar = UiStyle.Panel(box, ChallengesMenu.TOP_BAR, Vector2.Zero, UiStyle.Blue)
            .Place(UiAlignment.TopCenter, Vector2.Zero, new Vector2(BoxSize.X, TOP_BAR_HEIGHT));
        topBar.GetComponent<Image>()!.RaycastTarget = false;
        // Square lower corners where the bar meets the box's white.
        var squareBase = UiStyle.Panel(topBar, "Base", Vector2.Zero, UiStyle.Blue, 0f)
            .Place(UiAlignment.BottomCenter, Vector2.Zero, new Vector2(BoxSize.X, TOP_BAR_HEIGHT / 2f));
        squareBase.GetComponent<Image>()!.RaycastTarget = false;
        // Challenge 0 only fills the title at build time. The width leaves room for a close button
        // on both sides, which keeps the text centred and clear of the real one.
        var title = UiStyle.Label(topBar, ChallengesMenu.TITLE, ChallengesMenu.TitleText(0), UiStyle.Header)
            .Place(UiAlignment.MiddleCenter, Vector2.Zero, new Vector2(BoxSize.X - 2f * UiStyle.CLOSE_BUTTON, TOP_BAR_HEIGHT));
        title.GetComponent<Label>()!.WordWrap = false;

        // An inset of minus half the button would centre it on the box's corner, as in
        // DialogLayout.CloseButton; adding SPACING draws it that far back inside on both axes.
        var close = UiStyle.RoundButton(box, ChallengesMenu.CLOSE, UiGlyphs.CLOSE, UiStyle.RedButton)
            .Place(UiAlignment.TopRight, new Vector2(-UiStyle.CLOSE_BUTTON / 2f + UiStyle.SPACING, -UiStyle.CLOSE_BUTTON / 2f + UiStyle.SPACING), new Vector2(UiStyle.CLOSE_BUTTON));
        UiStyle.Squeezable(close);

        var buttons = new GameObject(ChallengesMenu.BUTTONS, box.Transform)
            .Place(UiAlignment.BottomCenter, new Vector2(0f, BUTTONS_BOTTOM), UiStyle.StartButton);
        var start = UiStyle.Button(buttons, ChallengesMenu.START, startText, startLook).Stretch();
        UiStyle.Squeezable(start).importance = AnimatedUiElement.Importance.HIGH;
        return holder;
    }

    /// <summary>
    /// Turns a plain box into the video box. It depends on Box having made the path from the panel
    /// through "Buttons" to "Start", and on the button having a text child.
    /// </summary>
    static void VideoBoxParts(GameObject videoBox)
    {
        var box = videoBox.Transform.Find(ChallengesMenu.BOX)!.GameObject;
        UiStyle.Label(box, UiStyle.TEXT_CHILD, VIDEO_BOX_TEXT, UiStyle.Body)
            .Place(UiAlignment.TopCenter, new Vector2(0f, DESCRIPTION_TOP), DescriptionSize);
        var start = box.Transform.Find(ChallengesMenu.BUTTONS + "/" + ChallengesMenu.START)!.GameObject;
        var text = RectTransform.Of(start.Transform.Find(UiStyle.TEXT_CHILD)!.GameObject);
        // Adds to the left inset the button style already gave, and leaves the right edge alone,
        // so the words make room for the icon.
        text.OffsetMin += new Vector2(UNLOCK_ICON_OFFSET / 2f, 0f);
        UiStyle.Icon(start, UiStyle.ICON_CHILD, UiGlyphs.VIDEO, UiStyle.ROUND_GLYPH, UiStyle.Ink)
            .Place(UiAlignment.MiddleLeft, new Vector2(UNLOCK_ICON_OFFSET / 2f, UiStyle.LIP_HEIGHT / 2f), new Vector2(UiStyle.ROUND_GLYPH * 1.5f));
    }

    /// <summary>
    /// A decorative image filling its parent. It takes no touches, so presses on an entry reach the
    /// face. Callers may adjust the returned object's offsets, as the shadow and the gloss do.
    /// </summary>
    static GameObject Layer(GameObject parent, string name, Color color, float radius)
    {
        var layer = new GameObject(name, parent.Transform).Stretch();
        var image = layer.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        image.RaycastTarget = false;
        return layer;
    }
}
