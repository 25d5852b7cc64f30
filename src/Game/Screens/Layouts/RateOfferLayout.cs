using System.Numerics;
using CrowdCruiser.Ui;
using Engine;

namespace CrowdCruiser.Screens;

/// <summary>
/// Builds the rating box: the header, a line that asks for stars, five stars (each lit or dim),
/// the green rate button with a light that sweeps it once a star is picked, and the close
/// button, which the box fades in later. A tap beside the box does nothing.
/// </summary>
public static class RateOfferLayout
{
    public const string QUESTION = "Question";
    public const string STAR_PREFIX = "Star";
    public const string LIGHT_NAME = LightEffect.LIGHT_CHILD;

    const float BOX_HEIGHT = 440f;
    const float QUESTION_Y = 144f;
    const float STARS_Y = 236f;
    const float STAR_SIZE = 72f;
    const float STAR_GAP = 12f;
    const float RATE_Y = 350f;
    static readonly Vector2 RateButtonSize = new(320f, 96f);
    const float LIGHT_OPACITY = 0.4f;
    static readonly Vector2 LightSize = new(40f, 140f);
    const float LIGHT_ANGLE = 20f;

    /// <summary>The light stays clear of the button's round ends.</summary>
    const float LIGHT_MASK_SIDE = 28f;

    public static GameObject Build(GameObject canvas)
    {
        var root = DialogLayout.Root(canvas, nameof(RateOffer));
        var box = DialogLayout.Box(root, RateOffer.BOX, BOX_HEIGHT);
        DialogLayout.Header(box, "Rate Us");
        EndScreenLayout.Line(box, QUESTION, "Do you enjoy the game?", UiStyle.Body, QUESTION_Y, DialogLayout.BOX_WIDTH);
        var stars = Stars(box);
        var rate = RateButton(box);
        var offer = root.AddComponent<RateOffer>();
        for (var i = 0; i < RateOffer.STAR_COUNT; i++)
        {
            var index = i;
            DialogLayout.OnClick(stars.Transform.GetChild(i).GameObject, () => offer.OnStarClicked(index));
        }
        DialogLayout.OnClick(rate, offer.OnRateClicked);
        var close = DialogLayout.CloseButton(box, RateOffer.CLOSE_BUTTON, offer.OnCloseClicked);
        close.AddComponent<CanvasGroup>();
        return root;
    }

    static GameObject Stars(GameObject box)
    {
        var width = RateOffer.STAR_COUNT * STAR_SIZE + (RateOffer.STAR_COUNT - 1) * STAR_GAP;
        var stars = new GameObject(RateOffer.STARS, box.Transform)
            .Place(UiAlignment.TopCenter, new Vector2(0f, STARS_Y - STAR_SIZE / 2f), new Vector2(width, STAR_SIZE));
        for (var i = 0; i < RateOffer.STAR_COUNT; i++)
        {
            var star = new GameObject(STAR_PREFIX + (i + 1), stars.Transform)
                .Place(UiAlignment.MiddleLeft, new Vector2(i * (STAR_SIZE + STAR_GAP), 0f), new Vector2(STAR_SIZE));
            // An invisible square takes the press, so the gaps between a star's points count too.
            star.AddComponent<Image>().Color = UiStyle.White.WithAlpha(0f);
            star.AddComponent<Button>();
            UiStyle.Icon(star, RateOffer.ACTIVE, UiGlyphs.STAR, STAR_SIZE, UiStyle.Gold, outlined: true).Stretch();
            UiStyle.Icon(star, RateOffer.INACTIVE, UiGlyphs.STAR, STAR_SIZE, UiStyle.Pale).Stretch();
        }
        return stars;
    }

    static GameObject RateButton(GameObject box)
    {
        var button = UiStyle.Button(box, RateOffer.RATE_BUTTON, "Rate", UiStyle.GreenButton)
            .Place(UiAlignment.TopCenter, new Vector2(0f, RATE_Y - RateButtonSize.Y / 2f), RateButtonSize);
        UiStyle.Squeezable(button);

        var mask = new GameObject(RateOffer.LIGHT_MASK, button.Transform).Stretch();
        var rect = RectTransform.Of(mask);
        rect.OffsetMin = new Vector2(LIGHT_MASK_SIDE, UiStyle.RIM_WIDTH + UiStyle.LIP_HEIGHT);
        rect.OffsetMax = new Vector2(-LIGHT_MASK_SIDE, -UiStyle.RIM_WIDTH);
        mask.AddComponent<RectMask>();
        var light = RectTransform.CreateChild(LIGHT_NAME, mask, new Vector2(0.5f), Vector2.Zero, LightSize);
        var image = light.AddComponent<Image>();
        image.Color = UiStyle.White.WithAlpha(LIGHT_OPACITY);
        image.RaycastTarget = false;
        light.Transform.LocalEulerAngles = new Vector3(0f, 0f, LIGHT_ANGLE);
        mask.AddComponent<LightEffect>();
        return button;
    }
}
