/*
 * Assembles the win screen's object tree and binds its presses to the WinMenu component on the
 * root. Build is the entry point: it adds the sections one after another, and since siblings draw
 * in that order, later ones lie on top. ClaimButton hangs the dial under itself through Dial,
 * which stacks circles made by Disc, while Perfect uses Half to set two labels side by side. Many
 * child names are constants of WinMenu, so the tree and that class share one set of names.
 */
using System.Numerics;
using CrowdCruiser.Ui;
using Engine;

namespace CrowdCruiser.Screens;

/// <summary>
/// Builds the win screen: the gold ribbon with the level's disc, the perfect badge, the
/// social-profile card, the multiplier dial on the claim button (×2 ×3 ×5 ×3 ×2 across −85°…85°,
/// a white pointer swinging over it), the reward, claim and next buttons and the no-thanks line.
/// The gem and key counters of the HUD stay above it.
/// </summary>
public static class WinMenuLayout
{
    public const string TITLE = "Title";
    public const string CARD = "Card";
    public const string HUB = "Hub";
    public const string SEGMENT_PREFIX = "Segment";

    /// <summary>
    /// PERFECT_Y and OFFER_Y mark the middle of their sections: half the section's height is
    /// subtracted before placing. The perfect line is 80 high and starts at 468 - 40 = 428; the
    /// offer is 112 high and starts at 580 - 56 = 524, which leaves 16 units between them.
    /// </summary>
    const float PERFECT_Y = 468f;
    const float OFFER_Y = 580f;
    const float BUTTON_Y = 920f;
    const float NO_THANKS_Y = 1048f;
    const float DIAL_PIVOT_ABOVE_BUTTON = 80f;
    const float DIAL_RADIUS = 200f;
    const float HUB_RADIUS = 118f;
    const float HUB_CAP = 36f;
    const float POINTER_LENGTH = 190f;
    const float POINTER_WIDTH = 10f;
    /// <summary>
    /// About halfway between the hub's edge at 118 and the dial's edge at 200, so the multipliers
    /// stand in the visible part of their bands.
    /// </summary>
    const float SEGMENT_LABEL_RADIUS = 160f;
    const float SEGMENT_LABEL_SIZE = 34f;
    static readonly Vector2 OfferSize = new(480f, 112f);
    static readonly Vector2 ChipSize = new(88f, 56f);
    const float CHIP_TEXT_SIZE = 40f;
    const float NO_THANKS_GEM = 30f;
    const float NO_THANKS_GEM_X = 40f;

    /// <summary>The dial from its left end: each band's multiplier, its colour and its span in degrees.</summary>
    static readonly (int multiplier, Color color, float span)[] bands =
    [
        (2, UiStyle.Blue, 30f), (3, UiStyle.Orange, 35f), (5, UiStyle.Red, 40f), (3, UiStyle.Orange, 35f), (2, UiStyle.Blue, 30f),
    ];

    public static GameObject Build(GameObject canvas)
    {
        var root = EndScreenLayout.Root(canvas, nameof(WinMenu), UiStyle.WIN_SCRIM);
        // Added before the buttons, because their press handlers are methods of this very
        // instance.
        var menu = root.AddComponent<WinMenu>();
        EndScreenLayout.Banner(root, WinMenu.BANNER, "Texts", WinMenu.LEVEL_COMPLETE, UiStyle.Gold, new TextLook(UiStyle.TITLE_FONT, UiStyle.BANNER_SIZE, UiStyle.Ink));
        Perfect(root);
        InstagramOffer(root, menu);

        // The reward, claim and next buttons all use BUTTON_Y, so they take the same height on the
        // screen and would cover one another if active together.
        var reward = EndScreenLayout.Button(root, WinMenu.REWARD_BUTTON, "0", UiStyle.GreenButton, BUTTON_Y, menu.OnGetRewardsPressed);
        EndScreenLayout.GemAmount(reward, UiStyle.Cyan);
        ClaimButton(root, menu);
        // The importance is set through a component that EndScreenLayout.Button must already have
        // attached; the ! only quiets the compiler, so a button without it fails here with a null
        // reference.
        EndScreenLayout.Button(root, WinMenu.NEXT_BUTTON, "Next", UiStyle.GreenButton, BUTTON_Y, menu.OnNextPressed)
            .GetComponent<AnimatedUiElement>()!.importance = AnimatedUiElement.Importance.HIGH;
        NoThanks(root, menu);
        return root;
    }

    static void Perfect(GameObject root)
    {
        var perfect = new GameObject(WinMenu.PERFECT, root.Transform).Place(UiAlignment.TopCenter, new Vector2(0f, PERFECT_Y - 40f), new Vector2(480f, 80f));
        perfect.AddComponent<AnimatedUiElement>();
        var title = UiStyle.Label(perfect, TITLE, "Perfect!", UiStyle.Reward);
        Half(title, left: true);
        var reward = new GameObject(WinMenu.PERFECT_REWARD, perfect.Transform).Stretch();
        // Lets touches pass through the bonus text to whatever lies beneath it.
        reward.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var text = UiStyle.Label(reward, WinMenu.TEXT, "+0", new TextLook(UiStyle.TITLE_FONT, UiStyle.BUTTON_NUMBER_SIZE, UiStyle.White, true));
        Half(text, left: false);
    }

    static void InstagramOffer(GameObject root, WinMenu menu)
    {
        var offer = new GameObject(WinMenu.INSTAGRAM_OFFER, root.Transform).Place(UiAlignment.TopCenter, new Vector2(0f, OFFER_Y - OfferSize.Y / 2f), OfferSize);
        offer.AddComponent<CanvasGroup>();
        var card = UiStyle.Button(offer, CARD, "Follow us  +50", UiStyle.WhiteButton).Stretch();
        // Relies on UiStyle.Button having made a text child with a Label; without either, the
        // build stops here with a null reference.
        card.Transform.Find(UiStyle.TEXT_CHILD)!.GameObject.GetComponent<Label>()!.FontSize = UiStyle.BODY_SIZE + 4f;
        UiStyle.Icon(card, UiStyle.ICON_CHILD, UiGlyphs.PROFILE, UiStyle.ROUND_GLYPH, UiStyle.Ink)
            .Place(UiAlignment.MiddleLeft, new Vector2(28f, UiStyle.LIP_HEIGHT / 2f), new Vector2(56f));
        EndScreenLayout.Pressable(card, menu.OnInstagramOfferAccepted);
    }

    static void ClaimButton(GameObject root, WinMenu menu)
    {
        var claim = EndScreenLayout.Button(root, WinMenu.CLAIM_BUTTON, "0", UiStyle.GoldButton, BUTTON_Y, menu.OnClaimPressed);
        claim.GetComponent<AnimatedUiElement>()!.importance = AnimatedUiElement.Importance.HIGH;
        EndScreenLayout.GemAmount(claim, UiStyle.Cyan);
        UiStyle.Icon(claim, "Video", UiGlyphs.VIDEO, 32f, UiStyle.Ink)
            .Place(UiAlignment.MiddleLeft, new Vector2(28f, UiStyle.LIP_HEIGHT / 2f), new Vector2(44f));

        // Positive offsets lead inward from the corner, so minus a third of the chip's size makes
        // it stick out of the button by about 29 units sideways and 19 upwards.
        var chip = UiStyle.Pill(claim, "MultiplierIndicator", ChipSize, UiStyle.Red, UiStyle.White, 3f)
            .Place(UiAlignment.TopRight, new Vector2(-ChipSize.X / 3f, -ChipSize.Y / 3f), ChipSize);
        var chipText = UiStyle.Label(chip, WinMenu.TEXT, "x2", new TextLook(UiStyle.TITLE_FONT, CHIP_TEXT_SIZE, UiStyle.White, true)).Stretch().GetComponent<Label>()!;
        chipText.RichText = true;
        chipText.WordWrap = false;

        // As a child of the claim button the dial moves, shows and hides together with it.
        Dial(claim);
    }

    /// <summary>The dial's pivot sits just above the button; each band is a slice of a disc turned to its place, under a hub.</summary>
    static void Dial(GameObject claim)
    {
        var oscillator = RectTransform.CreateChild(WinMenu.OSCILLATOR, claim, new Vector2(0.5f), new Vector2(0f, DIAL_PIVOT_ABOVE_BUTTON), new Vector2(DIAL_RADIUS * 2f));
        oscillator.AddComponent<AnimatedUiElement>();

        // The rim goes in first, so the bands cover all but its outer edge.
        var rim = Disc(oscillator, "Rim", DIAL_RADIUS + UiStyle.RIM_WIDTH, UiStyle.Ink);
        rim.FillMethod = FillMethod.Radial360;
        rim.FillOrigin = FillOrigin.Top;
        rim.FillClockwise = false;
        // One degree wider than the bands at both ends. With a pointer angle of 85 the fill is 172
        // / 360, about 0.478, and it begins at -86, so a thin border also shows at the dial's two
        // straight ends.
        rim.FillAmount = (2f * WinMenu.POINTER_ANGLE + 2f) / 360f;
        rim.Transform.LocalEulerAngles = new Vector3(0f, 0f, -WinMenu.POINTER_ANGLE - 1f);

        // The spans must add up to twice the pointer angle, or the bands stop short of the rim's
        // end or run past it: 30 + 35 + 40 + 35 + 30 = 170 = 2 × 85.
        var start = -WinMenu.POINTER_ANGLE;
        for (var i = 0; i < bands.Length; i++)
        {
            var (multiplier, color, span) = bands[i];
            var segment = Disc(oscillator, SEGMENT_PREFIX + (i + 1), DIAL_RADIUS, color);
            segment.FillMethod = FillMethod.Radial360;
            segment.FillOrigin = FillOrigin.Top;
            segment.FillClockwise = false;
            // Each band is a full circle of which only its share is filled, so 40 degrees give 40
            // / 360, about 0.111. The fill runs counterclockwise from the top, and the rotation
            // below carries that starting edge to the band's own start.
            segment.FillAmount = span / 360f;
            segment.Transform.LocalEulerAngles = new Vector3(0f, 0f, start);

            // The band's middle angle in radians, measured counterclockwise from the top, hence
            // the minus before the sine. The first band has its middle at -85 + 15 = -70 degrees,
            // so its label lands at about x = 150, y = 55.
            var middle = (start + span / 2f) * MathF.PI / 180f;
            var label = UiStyle.Label(oscillator, "Label" + (i + 1), "x" + multiplier, new TextLook(UiStyle.TITLE_FONT, SEGMENT_LABEL_SIZE, UiStyle.White, true));
            var rect = RectTransform.Of(label);
            rect.SizeDelta = new Vector2(80f, SEGMENT_LABEL_SIZE * 1.3f);
            rect.AnchoredPosition = new Vector2(-MathF.Sin(middle) * SEGMENT_LABEL_RADIUS, MathF.Cos(middle) * SEGMENT_LABEL_RADIUS);
            // The next band begins where this one ends: the starts are -85, -55, -20, 20 and 55,
            // and the ×5 band therefore covers -20 to 20.
            start += span;
        }
        // Drawn over the inner part of the bands, which turns the slices into a ring from 118 to
        // 200. It spans exactly the bands' 170 degrees, without the rim's extra degree.
        var hub = Disc(oscillator, HUB, HUB_RADIUS, UiStyle.Ink);
        hub.FillMethod = FillMethod.Radial360;
        hub.FillOrigin = FillOrigin.Top;
        hub.FillClockwise = false;
        hub.FillAmount = (2f * WinMenu.POINTER_ANGLE) / 360f;
        hub.Transform.LocalEulerAngles = new Vector3(0f, 0f, -WinMenu.POINTER_ANGLE);

        var pointer = RectTransform.CreateChild(WinMenu.POINTER, oscillator, new Vector2(0.5f), Vector2.Zero, new Vector2(POINTER_WIDTH, POINTER_LENGTH));
        // The pivot at the needle's foot keeps that end on the dial's centre while it turns; its
        // tip reaches 190, just inside the edge at 200.
        RectTransform.Of(pointer).Pivot = new Vector2(0.5f, 0f);
        var needle = pointer.AddComponent<Image>();
        needle.Color = UiStyle.White;
        needle.CornerRadius = POINTER_WIDTH / 2f;
        needle.RaycastTarget = false;
        // Comes last to cover the needle's foot. HUB_CAP is a diameter, while Disc takes a radius.
        Disc(oscillator, "Cap", HUB_CAP / 2f, UiStyle.White);
    }

    static Image Disc(GameObject parent, string name, float radius, Color color)
    {
        var image = RectTransform.CreateChild(name, parent, new Vector2(0.5f), Vector2.Zero, new Vector2(radius * 2f)).AddComponent<Image>();
        image.Shape = ImageShape.Circle;
        image.Color = color;
        // The dial is far larger than the cap or the chip and lies over the button, so its circles
        // must not catch touches.
        image.RaycastTarget = false;
        return image;
    }

    static void NoThanks(GameObject root, WinMenu menu)
    {
        // Declining runs the same handler as the plain reward button.
        var button = EndScreenLayout.TextButton(root, WinMenu.CLAIM_NO_THANKS_BUTTON, "0", NO_THANKS_Y, menu.OnGetRewardsPressed);
        button.AddComponent<CanvasGroup>();
        // "No thanks," then the gem, then the amount growing rightwards from it: the line sits about centred.
        var amount = RectTransform.Of(button.Transform.Find(UiStyle.TEXT_CHILD)!.GameObject);
        // Counted from the button's left edge: half its width reaches the centre, then 40 to the
        // gem's middle, 15 to its edge and a gap of 4. The amount thus starts 59 units right of
        // the centre.
        amount.OffsetMin = new Vector2(UiStyle.TextButton.X / 2f + NO_THANKS_GEM_X + NO_THANKS_GEM / 2f + 4f, 0f);
        amount.GameObject.GetComponent<Label>()!.Alignment = UiAlignment.MiddleLeft;
        var caption = UiStyle.Label(button, "Caption", "No thanks,", UiStyle.SceneBody).Stretch();
        // The mirror of the amount's sum, counted from the right edge: the caption ends at 40 - 15
        // - 4 = 21 units right of the centre.
        RectTransform.Of(caption).OffsetMax = new Vector2(-(UiStyle.TextButton.X / 2f - NO_THANKS_GEM_X + NO_THANKS_GEM / 2f + 4f), 0f);
        caption.GetComponent<Label>()!.Alignment = UiAlignment.MiddleRight;
        caption.GetComponent<Label>()!.WordWrap = false;
        var gem = UiStyle.Icon(button, EndScreenLayout.GEM_ICON, UiGlyphs.GEM, NO_THANKS_GEM, UiStyle.Cyan, outlined: true);
        // The box is 38 wide around x = 40, so it runs from 21 to 59 and exactly fills the space
        // between caption and amount. Changing the gem's size or the gaps means changing all three
        // sums.
        RectTransform.Of(gem).SizeDelta = new Vector2(NO_THANKS_GEM + 8f);
        RectTransform.Of(gem).AnchoredPosition = new Vector2(NO_THANKS_GEM_X, 0f);
    }

    /// <summary>One of two labels meeting at the parent's centre line.</summary>
    static void Half(GameObject label, bool left)
    {
        // Stretched over the parent first; then only the edge at the centre line is moved. Each
        // label keeps 6 units from that line, so the two texts stand 12 apart, aligned towards
        // each other.
        var rect = RectTransform.Of(label.Stretch());
        const float gap = 6f;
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
}
