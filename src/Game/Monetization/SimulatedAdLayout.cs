using System.Numerics;
using CrowdCruiser.Core;
using CrowdCruiser.Ui;
using Engine;

namespace CrowdCruiser.Monetization;

/// <summary>The simulated network's visible parts: the banner strip and the full-screen card.</summary>
public readonly record struct SimulatedAdViews(GameObject Banner, SimulatedAdCard Card);

/// <summary>
/// Builds the simulated network's own canvas, above the game's UI and below the transition
/// overlay, so its ads never depend on the screens the game's UI manager holds: "Banner", a strip
/// along the bottom, then "Card", which covers everything while a full-screen ad runs. Both start
/// hidden.
/// </summary>
public static class SimulatedAdLayout
{
    public const string CANVAS_NAME = "SimulatedAdCanvas";
    public const string BANNER_NAME = "Banner";
    public const string CARD_NAME = "Card";
    public const string BANNER_TEXT = "Simulated banner ad";
    public const string BADGE_TEXT = "AD";

    public const int SORTING_ORDER = TransitionOverlay.SORTING_ORDER - 1;

    /// <summary>The strip's height: the room the start screen keeps free at the bottom.</summary>
    public const float BANNER_HEIGHT = 100f;

    static readonly Vector2 BadgeSize = new(88f, 44f);
    static readonly Vector2 ScreenSize = new(480f, 270f);
    const float COUNTDOWN_DISC = 160f;

    static readonly TextLook CountdownLook = new(UiStyle.TITLE_FONT, UiStyle.BIG_COUNT_SIZE, UiStyle.Ink);

    public static SimulatedAdViews Build(GameObject parent)
    {
        var canvasObject = new GameObject(CANVAS_NAME, parent.Transform);
        canvasObject.AddComponent<Canvas>().SortingOrder = SORTING_ORDER;
        canvasObject.AddComponent<CanvasScaler>();
        var banner = BuildBanner(canvasObject);
        var card = BuildCard(canvasObject);
        banner.SetActive(false);
        card.GameObject.SetActive(false);
        return new SimulatedAdViews(banner, card);
    }

    /// <summary>An Ink strip the width of the screen: a gold "AD" badge and the banner's line.</summary>
    static GameObject BuildBanner(GameObject canvas)
    {
        var banner = UiStyle.Panel(canvas, BANNER_NAME, Vector2.Zero, UiStyle.Ink, 0f);
        var rect = RectTransform.Of(banner);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = new Vector2(0f, BANNER_HEIGHT);
        Badge(banner).Place(UiAlignment.MiddleLeft, new Vector2(UiStyle.MARGIN, 0f), BadgeSize);
        UiStyle.Label(banner, UiStyle.TEXT_CHILD, BANNER_TEXT, UiStyle.SceneBody)
            .Place(UiAlignment.MiddleCenter, Vector2.Zero, new Vector2(360f, BANNER_HEIGHT));
        return banner;
    }

    /// <summary>
    /// Deep Ink over the whole screen, which takes every touch: the badge and the close button at
    /// the top, the title and the zone, a blue "video" panel, the countdown disc and its caption.
    /// </summary>
    static SimulatedAdCard BuildCard(GameObject canvas)
    {
        var root = UiStyle.ScreenRoot(canvas, CARD_NAME);
        root.AddComponent<Image>().Color = UiStyle.InkDeep;
        var card = root.AddComponent<SimulatedAdCard>();

        Badge(root).Place(UiAlignment.TopLeft, new Vector2(UiStyle.MARGIN), BadgeSize);
        var close = UiStyle.RoundButton(root, SimulatedAdCard.CLOSE_BUTTON_CHILD, UiGlyphs.CLOSE, UiStyle.WhiteButton)
            .Place(UiAlignment.TopRight, new Vector2(UiStyle.MARGIN), new Vector2(UiStyle.ROUND_BUTTON));
        close.GetComponent<Button>()!.OnClick.AddListener(card.Close);

        card.title = Text(UiStyle.Label(root, SimulatedAdCard.TITLE_CHILD, "", UiStyle.Banner)
            .Place(UiAlignment.TopCenter, new Vector2(0f, 250f), new Vector2(520f, UiStyle.BANNER_SIZE * 1.3f)));
        card.zone = Text(UiStyle.Label(root, SimulatedAdCard.ZONE_CHILD, "", UiStyle.Caption)
            .Place(UiAlignment.TopCenter, new Vector2(0f, 340f), new Vector2(520f, UiStyle.CAPTION_SIZE * 1.3f)));

        var screen = UiStyle.Panel(root, SimulatedAdCard.SCREEN_CHILD, ScreenSize, UiStyle.Blue, UiStyle.TILE_RADIUS)
            .Place(UiAlignment.MiddleCenter, new Vector2(0f, 80f), ScreenSize);
        UiStyle.Icon(screen, UiStyle.ICON_CHILD, UiGlyphs.PLAY, UiStyle.BIG_COUNT_SIZE, UiStyle.White)
            .Place(UiAlignment.MiddleCenter, Vector2.Zero, new Vector2(UiStyle.BIG_COUNT_SIZE * 1.3f));

        var disc = UiStyle.Pill(root, SimulatedAdCard.COUNTDOWN_DISC_CHILD, new Vector2(COUNTDOWN_DISC), UiStyle.Gold, UiStyle.GoldLip)
            .Place(UiAlignment.MiddleCenter, new Vector2(0f, -190f), new Vector2(COUNTDOWN_DISC));
        card.countdown = Text(UiStyle.Label(disc, SimulatedAdCard.COUNTDOWN_CHILD, "", CountdownLook).Stretch());
        card.caption = Text(UiStyle.Label(root, SimulatedAdCard.CAPTION_CHILD, "", UiStyle.SceneBody)
            .Place(UiAlignment.MiddleCenter, new Vector2(0f, -320f), new Vector2(520f, UiStyle.BODY_SIZE * 1.3f)));
        return card;
    }

    /// <summary>A gold pill saying "AD", as networks mark their ads.</summary>
    static GameObject Badge(GameObject parent)
    {
        var badge = UiStyle.Pill(parent, SimulatedAdCard.BADGE_CHILD, BadgeSize, UiStyle.Gold);
        UiStyle.Label(badge, UiStyle.TEXT_CHILD, BADGE_TEXT, UiStyle.InkCaption).Stretch();
        return badge;
    }

    static Label Text(GameObject gameObject) => gameObject.GetComponent<Label>()!;
}
