/*
 * Builds the view's object tree in one call to Build and hands back the NimbraAd component that
 * drives it. The child names come from NimbraAd's constants because that component looks its parts
 * up by path, such as VideoParent/Card/CardName, so a child moved or renamed here alone is no
 * longer found there.
 */
using System.Numerics;
using CrowdCruiser.Services;
using CrowdCruiser.Ui;
using Engine;

namespace CrowdCruiser.Monetization;

/// <summary>
/// The cross-promotion view: a portrait video in a rounded frame, the game's name under it, and
/// the whole of it one tap target. Built hidden; the cross-promotion manager shows it.
/// </summary>
public static class NimbraAdLayout
{
    public static readonly Vector2 Size = new(180f, 360f);
    /// <summary>
    /// The width is Size.X less the inset on both sides, 180 - 2 * 6 = 168. In height, 6 + 298 + 44
    /// + 6 = 354 of 360, which leaves 6 between video and name.
    /// </summary>
    public static readonly Vector2 VideoSize = new(168f, 298f);
    public const float NAME_HEIGHT = 44f;
    public const float FRAME_INSET = 6f;

    public static NimbraAd Build(GameObject parent)
    {
        var root = new GameObject(nameof(NimbraAd), parent.Transform);
        RectTransform.Of(root).SizeDelta = Size;
        root.AddComponent<CanvasGroup>();
        var back = root.AddComponent<Image>();
        back.Color = UiStyle.InkDeep.WithAlpha(UiStyle.MODAL_SCRIM);
        back.CornerRadius = UiStyle.TILE_RADIUS;

        var videoParent = new GameObject(NimbraAd.VIDEO_PARENT_CHILD, root.Transform)
            .Place(UiAlignment.TopCenter, new Vector2(0f, -FRAME_INSET), VideoSize);
        videoParent.AddComponent<RectMask>();
        var video = new GameObject(NimbraAd.VIDEO_CHILD, videoParent.Transform).Stretch();
        video.AddComponent<RawImage>().RaycastTarget = false;
        video.AddComponent<VideoPlayer>();

        var card = UiStyle.Panel(videoParent, NimbraAd.CARD_CHILD, Vector2.Zero, UiStyle.Blue, 0f).Stretch();
        card.GetComponent<Image>()!.RaycastTarget = false;
        var cardName = UiStyle.Label(card, NimbraAd.CARD_NAME_CHILD, "", UiStyle.GameName).Stretch(UiStyle.SPACING);
        cardName.GetComponent<Label>()!.WordWrap = true;
        // NimbraAd's ShowRoutine turns the card on only when the video does not play.
        card.SetActive(false);

        UiStyle.Label(root, NimbraAd.NAME_CHILD, "", UiStyle.Caption)
            .Place(UiAlignment.BottomCenter, new Vector2(0f, FRAME_INSET), new Vector2(Size.X - 2f * FRAME_INSET, NAME_HEIGHT));

        var view = root.AddComponent<NimbraAd>();
        root.AddComponent<Button>().OnClick.AddListener(view.OnClick);
        // The manager's search includes inactive objects, so it still finds the view.
        root.SetActive(false);
        return view;
    }
}
