/*
 * Runs the win screen from its banner to the scene restart. OnShow finds the parts, resets what an
 * earlier show left and starts routines that bring in the banner texts, perfect bonus and reward
 * buttons on timers. The Reward routine fixes the gem amount and swings the pointer; a button
 * press then leads to Payout, directly or through a rewarded ad, and Payout starts the wait for
 * the restart. Press handlers, routines and the ad callback share flags which, together with
 * cancelling the request, keep the reward from being paid twice.
 */
using System.Collections;
using System.Numerics;
using CrowdCruiser.Core;
using CrowdCruiser.Events.Progression;
using CrowdCruiser.Progression;
using CrowdCruiser.Services;
using CrowdCruiser.Ui;
using Engine;

namespace CrowdCruiser.Screens;

using Ui = CrowdCruiser.Ui.Ui;

/// <summary>
/// The screen of a won common or challenge level: the banner with the level's number, the perfect
/// bonus, the gem reward (multiplied through a rewarded ad at the multiplier a swinging pointer
/// picks, or taken plain), the social-profile offer when it is due, and the way to the next level.
/// Every path ends by restarting the game scene. All waits are real seconds.
/// </summary>
public sealed class WinMenu : UiElement
{
    public const string BANNER = "Banner";
    public const string BANNER_TEXTS = "Banner/Texts";
    public const string TEXT = "Text";
    public const string LEVEL_NUMBER = "LevelNumber";
    public const string PERFECT = "Perfect";
    public const string PERFECT_REWARD = "Reward";
    public const string REWARD_BUTTON = "RewardButton";
    public const string CLAIM_BUTTON = "ClaimButton";
    public const string MULTIPLIER_TEXT = "MultiplierIndicator/Text";
    public const string OSCILLATOR = "Oscillator";
    public const string POINTER = "Pointer";
    public const string CLAIM_NO_THANKS_BUTTON = "ClaimNoThanksButton";
    public const string NEXT_BUTTON = "NextButton";
    public const string INSTAGRAM_OFFER = "InstagramOffer";

    public const string LEVEL_COMPLETE = "Level\nComplete";
    public const string CHALLENGE_COMPLETE = "Challenge\nComplete";
    public const string MULTIPLIER_PREFIX = "<size=70%>x</size>";
    public const string REWARD_ZONE = "level-reward-multiplier";

    public const float BANNER_TEXTS_DELAY = 0.5f;
    public const float PERFECT_DELAY = 0.4f;
    public const float PERFECT_FADE_DELAY = 0.3f;
    public const float PERFECT_FADE_DURATION = 0.5f;
    public const float REWARD_DELAY = 0.8f;
    public const float OFFER_DELAY = 0.1f;
    public const float MULTIPLIER_DELAY = 0.2f;
    public const float POINTER_ANGLE = 85f;
    public const float POINTER_SWING_DURATION = 1f;
    public const float NO_THANKS_DELAY = 1f;
    public const float NO_THANKS_FADE_SPEED = 0.5f;
    public const float REPLAY_DELAY = 1.7f;
    public const float PAYOUT_DELAY = 1.6f;
    public const float PERFECT_LABEL_FADE_DURATION = 0.5f;
    public const int PERFECT_PARTICLES = 5;
    public const int REWARD_PARTICLES = 30;
    public const int INSTAGRAM_OFFER_GEMS = 50;
    public const float INSTAGRAM_OFFER_PAY_DELAY = 0.3f;

    GameObject? banner;
    GameObject? texts;
    GameObject? perfect;
    GameObject? rewardButton;
    GameObject? nextButton;
    GameObject? claimButton;
    GameObject? claimNoThanksButton;
    GameObject? oscillator;
    Transform? oscillatorPointer;
    CanvasGroup? perfectReward;
    bool rewardsButtonPressed;
    /// <summary>
    /// True from the press until the request's second callback or the next OnShow clears it, so a
    /// claim can be tried again.
    /// </summary>
    bool claimButtonPressed;
    bool adRewardClaimed;
    /// <summary>
    /// Win reward plus perfect bonus, before the multiplier. Reward must set it before the pointer
    /// swings, as the claim label is computed from it.
    /// </summary>
    int levelRewardGems;
    CanvasGroup? instagramOffer;
    bool wasChallenge;
    bool wasPerfect;
    /// <summary>
    /// OnShow leaves this set, so this component pays the offer once however often it is shown.
    /// </summary>
    bool instagramOfferAcceptedOnce;
    int oscillatorMultiplier = 1;
    /// <summary>
    /// The multiplier the labels were last written for; -1 matches no dial value and forces a
    /// rewrite.
    /// </summary>
    int shownMultiplier = -1;
    Tween? pointerTween;
    RewardedRequest? request;

    /// <summary>The multiplier the pointer stands on.</summary>
    public int OscillatorMultiplier => oscillatorMultiplier;

    public override bool OnShowRequiresData() => true;

    /// <summary>The multiplier of a pointer turned by the angle from upright: the middle of the dial pays most.</summary>
    public static int MultiplierAt(float angle)
    {
        // Folds the angle into -180..180 so that both sides of the dial compare alike: 350 becomes
        // -10 and gives 5, 305 becomes -55 and gives 3, 85 gives 2. The limits 20 and 55
        // themselves belong to the higher multiplier.
        var folded = angle % 360f;
        if (folded > 180f)
        {
            folded -= 360f;
        }
        else if (folded < -180f)
        {
            folded += 360f;
        }
        var a = MathF.Abs(folded);
        return a <= 20f ? 5 : a <= 55f ? 3 : 2;
    }

    /// <summary>Particles of a payout grow with its multiplier, half as fast.</summary>
    public static float ParticleFactor(int multiplier) => (multiplier - 1) * 0.5f + 1f;

    /// <summary>The wait before the next level after a payout: longer after a claim, for its bigger burst.</summary>
    public static float PayoutWait(bool claimed, int multiplier) => PAYOUT_DELAY + (claimed ? multiplier * 0.2f + 0.1f : 0f);

    public override void OnShow(object data)
    {
        if (data is not Win win)
        {
            Log.Error("The win screen is shown without its win", this);
            return;
        }
        FindParts();
        // An ad request or routine from an earlier show must end here, or it could pay or restart
        // the scene during this one.
        request?.Cancel();
        StopAllRoutines();
        wasChallenge = Challenges.GetActiveChallengeIndex() >= 0;

        EndScreen.SetActive(texts, false);
        EndScreen.SetLabel(this, BANNER_TEXTS + "/" + TEXT, wasChallenge ? CHALLENGE_COMPLETE : LEVEL_COMPLETE);
        EndScreen.SetLabel(this, BANNER_TEXTS + "/" + LEVEL_NUMBER, UiNumbers.Text(wasChallenge ? Challenges.GetActiveChallengeIndex() + 1 : EndScreen.CommonLevelNumber() - 1));
        EndScreen.PopBanner(banner);
        StartRoutine(BannerTexts());

        EndScreen.SetActive(perfect, false);
        wasPerfect = win.perfect;
        if (wasPerfect && !wasChallenge)
        {
            StartRoutine(Perfect(win.perfectReward));
        }

        rewardsButtonPressed = false;
        claimButtonPressed = false;
        adRewardClaimed = false;
        StopPointer();
        EndScreen.SetActive(rewardButton, false);
        EndScreen.SetActive(claimButton, false);
        if (claimNoThanksButton != null)
        {
            Ui.MakeInvisible(EndScreen.Group(claimNoThanksButton));
        }
        if (nextButton != null)
        {
            EndScreen.SetActive(nextButton, false);
            if (nextButton.GetComponent<Button>() is { } next)
            {
                // OnNextPressed switches this off as its guard against a second restart, so each
                // show has to switch it on again.
                next.Interactable = true;
            }
        }
        if (instagramOffer != null)
        {
            Ui.MakeInvisible(instagramOffer);
        }
        // A challenge finished on an earlier try pays nothing again: its banner shows, then the scene restarts.
        StartRoutine(wasChallenge && !Challenges.WasCurrentChallengeFinishedForFirstTime() ? NextLevelAfter(REPLAY_DELAY) : Reward(win));
    }

    /// <summary>
    /// The swing loops without end, so it has to be killed here; cancelling the request keeps a
    /// late ad from paying through a hidden screen.
    /// </summary>
    public override void OnHide()
    {
        request?.Cancel();
        StopPointer();
    }

    public void OnClaimPressed()
    {
        if (claimButtonPressed || rewardsButtonPressed)
        {
            return;
        }
        claimButtonPressed = true;
        // Freezes oscillatorMultiplier at the value it had at the press, which Payout reads after
        // the ad.
        StopPointer();
        request ??= new RewardedRequest(this);
        // The second callback only frees the button; the pointer stays where it stopped, so
        // another press asks with the same multiplier.
        request.Ask(REWARD_ZONE, OnClaimWatched, () => claimButtonPressed = false);
    }

    public void OnGetRewardsPressed()
    {
        // A claim still pending does not block the plain reward; one whose ad has paid does.
        if (rewardsButtonPressed || adRewardClaimed)
        {
            return;
        }
        rewardsButtonPressed = true;
        // Taking the plain reward gives up a claim still waiting for its ad: it must not pay as well.
        request?.Cancel();
        Payout(false);
    }

    public void OnNextPressed()
    {
        if (nextButton?.GetComponent<Button>() is { } next)
        {
            if (!next.Interactable)
            {
                return;
            }
            next.Interactable = false;
        }
        EndScreen.RestartGameScene();
    }

    public void OnInstagramOfferAccepted()
    {
        if (instagramOfferAcceptedOnce)
        {
            return;
        }
        instagramOfferAcceptedOnce = true;
        OfferManager.instance?.OnInstagramOfferAccepted();
        if (SocialManager.instance is { IsDestroyed: false } social)
        {
            social.OpenInstagram();
        }
        else
        {
            Log.Error("No social manager: the profile cannot be opened.", this);
        }
        // Paid whether or not the profile could be opened, and without restarting the scene: the
        // level reward goes its own way.
        StartRoutine(PayInstagramOffer());
    }

    void OnClaimWatched()
    {
        // Set before the payout so that the plain reward is refused from here on.
        adRewardClaimed = true;
        Payout(true);
    }

    void FindParts()
    {
        banner = EndScreen.Find(this, BANNER);
        texts = EndScreen.Find(this, BANNER_TEXTS);
        perfect = EndScreen.Find(this, PERFECT);
        perfectReward = EndScreen.Find<CanvasGroup>(this, PERFECT + "/" + PERFECT_REWARD);
        rewardButton = EndScreen.Find(this, REWARD_BUTTON);
        claimButton = EndScreen.Find(this, CLAIM_BUTTON);
        oscillator = EndScreen.Find(this, CLAIM_BUTTON + "/" + OSCILLATOR);
        oscillatorPointer = EndScreen.Find(this, CLAIM_BUTTON + "/" + OSCILLATOR + "/" + POINTER)?.Transform;
        claimNoThanksButton = EndScreen.Find(this, CLAIM_NO_THANKS_BUTTON);
        nextButton = EndScreen.Find(this, NEXT_BUTTON);
        instagramOffer = EndScreen.Find<CanvasGroup>(this, INSTAGRAM_OFFER);
    }

    IEnumerator BannerTexts()
    {
        yield return new WaitRealSeconds(BANNER_TEXTS_DELAY);
        if (texts != null)
        {
            Ui.SetActive(texts, true);
            Ui.PlayAppearAnimation(texts);
        }
    }

    IEnumerator Perfect(int reward)
    {
        yield return new WaitRealSeconds(PERFECT_DELAY);
        if (perfectReward != null)
        {
            Ui.SetActive(perfectReward.GameObject, true);
            EndScreen.SetLabel(this, PERFECT + "/" + PERFECT_REWARD + "/" + TEXT, "+" + UiNumbers.Text(reward));
            Tweens.Kill(perfectReward);
            // The label turns transparent before its parent is activated, so it fades in after the
            // perfect badge instead of popping up with it. An earlier Payout may have left a fade
            // running on it, hence the kill.
            perfectReward.Alpha = 0f;
            perfectReward.TweenAlpha(1f, PERFECT_FADE_DURATION).SetDelay(PERFECT_FADE_DELAY);
        }
        if (perfect != null)
        {
            Ui.SetActive(perfect, true);
            Ui.PlayAppearAnimation(perfect);
        }
    }

    /// <summary>
    /// With a multiplier, the claim button comes 1.1 s after the show (0.8 + 0.1 + 0.2) and the
    /// plain one at 2.1 s; without it, the single reward button comes at 0.9 s.
    /// </summary>
    IEnumerator Reward(Win win)
    {
        yield return new WaitRealSeconds(REWARD_DELAY);
        if (!wasChallenge && instagramOffer != null && OfferManager.instance is { IsDestroyed: false } offers && offers.ShouldShowInstagramOffer())
        {
            offers.OnShowInstagramOffer();
            Ui.Show(instagramOffer);
        }
        yield return new WaitRealSeconds(OFFER_DELAY);
        // Nothing to pay: only the next button comes up, and no payout or timed restart follows.
        if (win.reward <= 0)
        {
            Appear(nextButton);
            yield break;
        }
        levelRewardGems = win.reward + (win.perfect ? win.perfectReward : 0);
        if (!MultiplierOn())
        {
            // On a common level the perfect bonus has its own label, so the button shows the level
            // reward alone while its press pays the sum: 30 and +10 pay 40.
            EndScreen.SetLabel(this, REWARD_BUTTON + "/" + TEXT, UiNumbers.Text(win.reward));
            Appear(rewardButton);
            yield break;
        }
        yield return new WaitRealSeconds(MULTIPLIER_DELAY);
        SwingPointer();
        Appear(claimButton);
        yield return new WaitRealSeconds(NO_THANKS_DELAY);
        // During the last wait a claim's ad may already have paid; the plain button must then stay
        // away.
        if (!adRewardClaimed && claimNoThanksButton != null)
        {
            EndScreen.SetLabel(this, CLAIM_NO_THANKS_BUTTON + "/" + TEXT, UiNumbers.Text(levelRewardGems));
            Ui.Show(EndScreen.Group(claimNoThanksButton), fade: true, animated: true, NO_THANKS_FADE_SPEED);
        }
    }

    void SwingPointer()
    {
        StopPointer();
        // The gem amount may differ from the last show even at the same multiplier, so the labels
        // must be written again.
        shownMultiplier = -1;
        if (oscillatorPointer == null)
        {
            UpdateMultiplier();
            return;
        }
        oscillatorPointer.LocalEulerAngles = new Vector3(0f, 0f, POINTER_ANGLE);
        UpdateMultiplier();
        pointerTween = oscillatorPointer.TweenLocalRotation(new Vector3(0f, 0f, -POINTER_ANGLE), POINTER_SWING_DURATION)
            .SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo).SetUpdate(true).OnUpdate(UpdateMultiplier);
    }

    void StopPointer()
    {
        pointerTween?.Kill();
        pointerTween = null;
    }

    void UpdateMultiplier()
    {
        // Without a pointer the multiplier is a fixed 2.
        oscillatorMultiplier = oscillatorPointer != null ? MultiplierAt(oscillatorPointer.LocalEulerAngles.Z) : 2;
        // This runs on each tween update, so the labels are rewritten only when the zone changes:
        // for 40 gems the amount goes from 120 to 200 as the pointer moves from 3 to 5.
        if (oscillatorMultiplier != shownMultiplier)
        {
            shownMultiplier = oscillatorMultiplier;
            EndScreen.SetLabel(this, CLAIM_BUTTON + "/" + MULTIPLIER_TEXT, MULTIPLIER_PREFIX + UiNumbers.Text(oscillatorMultiplier));
            EndScreen.SetLabel(this, CLAIM_BUTTON + "/" + TEXT, UiNumbers.Text(levelRewardGems * oscillatorMultiplier));
        }
    }

    /// <summary>
    /// Pays at once and leaves the rest to effects and a timed restart. For 40 gems claimed at 5 it
    /// pays 200, uses particle factor 3 (15 perfect and 90 reward particles) and waits 1.6 + 1.1 =
    /// 2.7 s; the plain reward pays 40 with factor 1 and waits 1.6 s. Nothing here checks for a
    /// second call, so the callers' flags must prevent it.
    /// </summary>
    void Payout(bool claimed)
    {
        var multiplier = claimed ? oscillatorMultiplier : 1;
        EndScreen.PayGems(multiplier * levelRewardGems);
        Analytics.Analytics.OnEarnGems(multiplier * levelRewardGems, wasChallenge ? Analytics.Analytics.GemSource.CHALLENGE_REWARD : Analytics.Analytics.GemSource.LEVEL_REWARD);
        var factor = ParticleFactor(multiplier);
        if (wasPerfect && !wasChallenge && perfectReward != null)
        {
            // The cast cuts off fractions: multiplier 2 has factor 1.5, which gives 7.5 and so 7
            // particles.
            EndScreen.SendGemParticles(perfectReward.GameObject, (int)(factor * PERFECT_PARTICLES));
            Tweens.Kill(perfectReward);
            perfectReward.TweenAlpha(0f, PERFECT_LABEL_FADE_DURATION).SetUpdate(true);
        }
        // Asked anew rather than remembered from Reward; both must get the same answer, since it
        // decides which buttons were brought up and now have to go.
        if (MultiplierOn())
        {
            EndScreen.SendGemParticles(claimed ? claimButton : claimNoThanksButton, (int)(factor * REWARD_PARTICLES));
            if (claimNoThanksButton != null)
            {
                Ui.Hide(EndScreen.Group(claimNoThanksButton), fade: true, animated: false);
            }
            Disappear(claimButton);
            Disappear(oscillator);
            StopPointer();
        }
        else
        {
            EndScreen.SendGemParticles(rewardButton, REWARD_PARTICLES);
            Disappear(rewardButton);
        }
        StartRoutine(NextLevelAfter(PayoutWait(claimed, multiplier)));
    }

    IEnumerator NextLevelAfter(float seconds)
    {
        yield return new WaitRealSeconds(seconds);
        EndScreen.RestartGameScene();
    }

    IEnumerator PayInstagramOffer()
    {
        yield return new WaitRealSeconds(INSTAGRAM_OFFER_PAY_DELAY);
        // The offer's first child serves as its visuals; with no child this is null and the gems
        // are still paid.
        var visuals = instagramOffer != null && instagramOffer.Transform.ChildCount > 0 ? instagramOffer.Transform.GetChild(0).GameObject : null;
        EndScreen.PayGems(INSTAGRAM_OFFER_GEMS);
        Analytics.Analytics.OnEarnGems(INSTAGRAM_OFFER_GEMS, Analytics.Analytics.GemSource.SOCIAL);
        EndScreen.SendGemParticles(visuals, REWARD_PARTICLES);
        Disappear(visuals);
    }

    /// <summary>
    /// Both must hold: a claim goes through an ad, so with ads off only the plain reward button is
    /// offered.
    /// </summary>
    static bool MultiplierOn() => App.AreAdsEnabled() && CommonUi.ShouldShowLevelRewardsMultiplier();

    static void Appear(GameObject? part)
    {
        if (part != null)
        {
            Ui.SetActive(part, true);
            Ui.PlayAppearAnimation(part);
        }
    }

    static void Disappear(GameObject? part)
    {
        if (part != null)
        {
            Ui.PlayDisappearAnimation(part);
        }
    }
}
