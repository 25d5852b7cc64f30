using System.Collections;
using CrowdCruiser.Monetization;
using CrowdCruiser.Progression;
using CrowdCruiser.Services;
using CrowdCruiser.Ui;
using Engine;

namespace CrowdCruiser.Screens;

using Ui = CrowdCruiser.Ui.Ui;

/// <summary>
/// The rating box: five stars, a rate button that wakes up once a star is picked, and a close
/// button that fades in after a while. Rating counts as accepting the offer; only four or five
/// stars open the store's rating page.
/// </summary>
public sealed class RateOffer : UiElement
{
    public const string BOX = "Box";
    public const string STARS = "Stars";
    public const string ACTIVE = "Active";
    public const string INACTIVE = "Inactive";
    public const string RATE_BUTTON = "RateButton";
    public const string LIGHT_MASK = "LightMask";
    public const string CLOSE_BUTTON = "CloseButton";

    public const int STAR_COUNT = 5;

    /// <summary>The lowest rating that is sent to the store.</summary>
    public const int STORE_RATING = 4;

    public const float CLOSE_BUTTON_DELAY = 3f;

    public int selectedRating;
    public GameObject? box;
    public Transform? starsParent;
    public GameObject? rateButton;
    public GameObject? rateButtonLight;
    public CanvasGroup? closeButton;

    public static bool OpensStore(int rating) => rating >= STORE_RATING;

    public override void OnShow()
    {
        FindParts();
        StopAllRoutines();
        selectedRating = 0;
        ShowStars(0);
        if (rateButton != null)
        {
            var animated = rateButton.GetComponent<AnimatedUiElement>();
            animated?.SetImportance(AnimatedUiElement.Importance.NORMAL);
            SetClickable(false);
        }
        rateButtonLight?.SetActive(false);
        if (closeButton != null)
        {
            Ui.MakeInvisible(closeButton);
        }
        StartRoutine(CloseButtonAfterDelay());
        // As beside the notice box: the cross-promotion video waits while the box is up.
        NimbraAdManager.instance?.HideAd();
    }

    public override void OnHide() => NimbraAdManager.instance?.ShowAd();

    public void OnStarClicked(int index)
    {
        var first = selectedRating == 0;
        selectedRating = Math.Clamp(index + 1, 1, STAR_COUNT);
        ShowStars(selectedRating);
        if (!first || rateButton == null)
        {
            return;
        }
        SetClickable(true);
        rateButton.GetComponent<AnimatedUiElement>()?.SetImportance(AnimatedUiElement.Importance.HIGH);
        rateButtonLight?.SetActive(true);
    }

    public void OnRateClicked()
    {
        OfferManager.instance?.OnRateOfferAccepted();
        UiManagerBase.main?.Hide(this);
        if (OpensStore(selectedRating))
        {
            OS.OpenRatePage();
        }
    }

    public void OnCloseClicked() => UiManagerBase.main?.Hide(this);

    void FindParts()
    {
        box = Transform.Find(BOX)?.GameObject;
        starsParent = Transform.Find(BOX + "/" + STARS);
        rateButton = Transform.Find(BOX + "/" + RATE_BUTTON)?.GameObject;
        rateButtonLight = Transform.Find(BOX + "/" + RATE_BUTTON + "/" + LIGHT_MASK)?.GameObject;
        closeButton = Transform.Find(BOX + "/" + CLOSE_BUTTON)?.GameObject.GetComponent<CanvasGroup>();
        if (box == null || starsParent == null || rateButton == null || rateButtonLight == null || closeButton == null)
        {
            Log.Error($"The rate offer \"{Name}\" misses one of \"{BOX}\", its \"{STARS}\", \"{RATE_BUTTON}\" with \"{LIGHT_MASK}\", or \"{CLOSE_BUTTON}\" with a canvas group", this);
        }
    }

    /// <summary>The first <paramref name="rating"/> stars lit, the others dim.</summary>
    void ShowStars(int rating)
    {
        if (starsParent == null)
        {
            return;
        }
        for (var i = 0; i < starsParent.ChildCount; i++)
        {
            var star = starsParent.GetChild(i);
            star.Find(ACTIVE)?.GameObject.SetActive(i < rating);
            star.Find(INACTIVE)?.GameObject.SetActive(i >= rating);
        }
    }

    void SetClickable(bool clickable)
    {
        if (rateButton?.GetComponent<AnimatedUiElement>() is { } animated)
        {
            animated.clickable = clickable;
        }
        if (rateButton?.GetComponent<AnimatedUiElement.ClickHandler>() is { } squeeze)
        {
            squeeze.Enabled = clickable;
        }
        if (rateButton?.GetComponent<Button>() is { } button)
        {
            button.Interactable = clickable;
        }
    }

    /// <summary>Real time, so the button comes also while the game is paused.</summary>
    IEnumerator CloseButtonAfterDelay()
    {
        yield return new WaitRealSeconds(CLOSE_BUTTON_DELAY);
        if (closeButton != null)
        {
            Ui.FadeIn(closeButton);
        }
    }
}
