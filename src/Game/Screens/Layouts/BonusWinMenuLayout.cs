/*
 * Builds the bonus win screen's object tree under a canvas and returns its root. Build makes the
 * root and its BonusWinMenu component, then the banner, the collected gems and the two buttons,
 * whose presses go to methods of that component. Most objects are named with BonusWinMenu's own
 * constants, so a name changed there changes here too.
 */
using System.Numerics;
using CrowdCruiser.Ui;
using Engine;

namespace CrowdCruiser.Screens;

/// <summary>
/// Builds the bonus win screen: the gold ribbon, the gems picked up (a big gem and its count),
/// the gold claim button with its video glyph, and the no-thanks line.
/// </summary>
public static class BonusWinMenuLayout
{
    public const string CAPTION = "Caption";

    /// <summary>
    /// These Y values are distances from the top of the screen to the middle of a row; Collected
    /// turns its two into top edges.
    /// </summary>
    const float CAPTION_Y = 510f;
    const float COLLECTED_Y = 600f;
    const float GEM_SIZE = 80f;
    const float CLAIM_Y = 860f;
    const float NO_THANKS_Y = 1000f;

    public static GameObject Build(GameObject canvas)
    {
        var root = EndScreenLayout.Root(canvas, nameof(BonusWinMenu), UiStyle.WIN_SCRIM);
        // Added before the buttons, because their press handlers are methods of this very
        // instance.
        var menu = root.AddComponent<BonusWinMenu>();
        var banner = EndScreenLayout.Banner(root, BonusWinMenu.BANNER, "Texts", BonusWinMenu.BONUS_COMPLETE, UiStyle.Gold, new TextLook(UiStyle.TITLE_FONT, UiStyle.BANNER_SIZE, UiStyle.Ink), withLevelNumber: false);
        banner.AddComponent<CanvasGroup>();
        Collected(root);

        var claim = EndScreenLayout.Button(root, BonusWinMenu.CLAIM_BUTTON, BonusWinMenu.CLAIM_PREFIX + BonusWinMenu.CLAIM_MULTIPLIER, UiStyle.GoldButton, CLAIM_Y, menu.OnClaimPressed);
        claim.AddComponent<CanvasGroup>();
        claim.GetComponent<AnimatedUiElement>()!.importance = AnimatedUiElement.Importance.HIGH;
        var label = claim.Transform.Find(UiStyle.TEXT_CHILD)!.GameObject;
        label.GetComponent<Label>()!.RichText = true;
        var rect = RectTransform.Of(label);
        // Moves just the left edge of the label inwards by the glyph's width, so the text is
        // centred in the space beside the icon and not beneath it.
        rect.OffsetMin = new Vector2(rect.OffsetMin.X + UiStyle.ROUND_GLYPH, rect.OffsetMin.Y);
        UiStyle.Icon(claim, UiStyle.ICON_CHILD, UiGlyphs.VIDEO, UiStyle.ROUND_GLYPH, UiStyle.Ink)
            .Place(UiAlignment.MiddleLeft, new Vector2(36f, UiStyle.LIP_HEIGHT / 2f), new Vector2(UiStyle.ROUND_GLYPH + 12f));

        EndScreenLayout.TextButton(root, BonusWinMenu.NO_THANKS_BUTTON, "No thanks", NO_THANKS_Y, menu.OnNoThanksPressed)
            .AddComponent<CanvasGroup>();
        return root;
    }

    static void Collected(GameObject root)
    {
        // The caption box is 60 high, so starting 30 above CAPTION_Y centres it there: the group's
        // top lies at 480 and its bottom at 660.
        var group = new GameObject(BonusWinMenu.COLLECTED_GROUP, root.Transform).Place(UiAlignment.TopCenter, new Vector2(0f, CAPTION_Y - 30f), new Vector2(480f, 180f));
        // The group is for display alone and lets touches through.
        group.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        group.AddComponent<AnimatedUiElement>();
        UiStyle.Label(group, CAPTION, "Gems collected", UiStyle.SceneBody).Place(UiAlignment.TopCenter, Vector2.Zero, new Vector2(480f, 60f));
        // Converts the row's middle into a top edge inside the group: 600 − 510 + 30 − 60 = 60.
        // The box is 120 high, so it spans 540 to 660 on the screen, centred on 600.
        var gems = new GameObject(BonusWinMenu.GEM_GROUP, group.Transform)
            .Place(UiAlignment.TopCenter, new Vector2(0f, COLLECTED_Y - CAPTION_Y + 30f - 60f), new Vector2(480f, 120f));
        // Icon and count meet 8 left of the middle of the 480-wide group: the icon's box ends at
        // 480 − 248 = 232 and the count's begins at 240 − 8 = 232.
        UiStyle.Icon(gems, EndScreenLayout.GEM_ICON, UiGlyphs.GEM, GEM_SIZE, UiStyle.Cyan, outlined: true)
            .Place(UiAlignment.MiddleRight, new Vector2(240f + 8f, 0f), new Vector2(GEM_SIZE + 24f, 120f));
        var count = UiStyle.Label(gems, BonusWinMenu.TEXT, "0", new TextLook(UiStyle.TITLE_FONT, UiStyle.BIG_COUNT_SIZE, UiStyle.White, true))
            .Place(UiAlignment.MiddleLeft, new Vector2(240f - 8f, 0f), new Vector2(240f, 120f));
        var label = count.GetComponent<Label>()!;
        // Left-aligned and unwrapped, the count grows to the right on one line and its first digit
        // stays beside the gem.
        label.Alignment = UiAlignment.MiddleLeft;
        label.WordWrap = false;
    }
}
