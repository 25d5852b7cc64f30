/*
 * Puts together the fail screen from EndScreenLayout's shared parts and wires its two buttons to
 * the FailMenu on the root. Build goes from the scrim down to the restart line, and SecondChance
 * adds the ring, the heart and the ad button under a group of their own. Unlike in the other
 * layouts here, the menu behaviour is added before its children, because the buttons need its
 * methods as callbacks while they are being made. Texts that depend on the run start with
 * placeholders.
 */
using System.Numerics;
using CrowdCruiser.Ui;
using Engine;

namespace CrowdCruiser.Screens;

/// <summary>
/// Builds the fail screen: the red ribbon with the level's disc, the progress line, the new
/// record, the second chance (a green ring that drains around a red heart, over the gold ad
/// button) and the line that restarts the level.
/// </summary>
public static class FailMenuLayout
{
    public const string RING_HOLE = "Hole";
    public const string HEART = "Heart";

    const float PROGRESS_Y = 460f;
    const float PROGRESS_SIZE = 36f;
    const float RECORD_TITLE_Y = 530f;
    const float RECORD_TITLE_SIZE = 44f;
    const float RECORD_SCORE_Y = 584f;
    const float HEART_GROUP_Y = 760f;
    /// <summary>
    /// The ring is a disc of 220 with a disc of 180 on top, which leaves a visible band of (220 -
    /// 180) / 2 = 20.
    /// </summary>
    const float RING = 220f;
    const float RING_HOLE_SIZE = 180f;
    const float HEART_SIZE = 96f;
    const float AD_BUTTON_Y = 930f;
    const float DECLINE_Y = 1080f;

    public static GameObject Build(GameObject canvas)
    {
        var root = EndScreenLayout.Root(canvas, nameof(FailMenu), UiStyle.FAIL_SCRIM);
        // Must come before the buttons, which take methods of this instance; the children FailMenu
        // names do not exist yet at this point.
        var menu = root.AddComponent<FailMenu>();
        EndScreenLayout.Banner(root, FailMenu.BANNER, "Texts", FailMenu.LEVEL_FAILED, UiStyle.Red, UiStyle.Banner);
        EndScreenLayout.Line(root, FailMenu.PROGRESS_INFO, "", new TextLook(UiStyle.BODY_FONT, PROGRESS_SIZE, UiStyle.White, true), PROGRESS_Y);
        EndScreenLayout.Line(root, FailMenu.NEW_RECORD_TITLE, "New Record!", new TextLook(UiStyle.TITLE_FONT, RECORD_TITLE_SIZE, UiStyle.Gold, true), RECORD_TITLE_Y);
        EndScreenLayout.Line(root, FailMenu.NEW_RECORD_SCORE, "0", UiStyle.Score, RECORD_SCORE_Y);
        SecondChance(root, menu);
        EndScreenLayout.TextButton(root, FailMenu.DECLINE_BUTTON, FailMenu.RESTART_TEXT, DECLINE_Y, menu.OnRestartPressed);
        return root;
    }

    static void SecondChance(GameObject root, FailMenu menu)
    {
        // One canvas group over the heart and the ad button lets both be faded or blocked as a
        // unit, while the restart line stays outside it.
        var secondChance = new GameObject(FailMenu.SECOND_CHANCE, root.Transform).Stretch();
        secondChance.AddComponent<CanvasGroup>();

        // Anchored to the top centre, where up is positive, hence the minus sign: the ring's
        // centre lies 760 below the top edge.
        var heartGroup = RectTransform.CreateChild(FailMenu.HEART_GROUP, secondChance, new Vector2(0.5f, 1f), new Vector2(0f, -HEART_GROUP_Y), new Vector2(RING));
        heartGroup.AddComponent<AnimatedUiElement>();
        var circle = Disc(heartGroup, "Circle", RING, UiStyle.Green);
        // Only the green disc gets a radial fill, starting at the top. Lowering its fill amount
        // drains the ring, while the hole and the heart, made after it, stay whole.
        circle.FillMethod = FillMethod.Radial360;
        circle.FillOrigin = FillOrigin.Top;
        Disc(heartGroup, RING_HOLE, RING_HOLE_SIZE, UiStyle.Ink);
        UiStyle.Icon(heartGroup, HEART, UiGlyphs.HEART, HEART_SIZE, UiStyle.Red).Stretch();

        var button = EndScreenLayout.Button(secondChance, FailMenu.AD_BUTTON, "Continue", UiStyle.GoldButton, AD_BUTTON_Y, menu.OnAdButtonPressed, UiStyle.ContinueButton);
        button.GetComponent<AnimatedUiElement>()!.importance = AnimatedUiElement.Importance.HIGH;
        var label = RectTransform.Of(button.Transform.Find(UiStyle.TEXT_CHILD)!.GameObject);
        // Moves just the left edge, on top of the inset the button already set, so the text clears
        // the play icon.
        label.OffsetMin = new Vector2(label.OffsetMin.X + UiStyle.ROUND_GLYPH, label.OffsetMin.Y);
        UiStyle.Icon(button, UiStyle.ICON_CHILD, UiGlyphs.PLAY, UiStyle.ROUND_GLYPH, UiStyle.Ink)
            .Place(UiAlignment.MiddleLeft, new Vector2(32f, UiStyle.LIP_HEIGHT / 2f), new Vector2(UiStyle.ROUND_GLYPH + 8f));
    }

    /// <summary>
    /// Returns the image rather than its object, so that the caller can set the fill.
    /// </summary>
    static Image Disc(GameObject parent, string name, float size, Color color)
    {
        var image = RectTransform.CreateChild(name, parent, new Vector2(0.5f), Vector2.Zero, new Vector2(size)).AddComponent<Image>();
        image.Shape = ImageShape.Circle;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }
}
