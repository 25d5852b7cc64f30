using System.Collections;
using CrowdCruiser.Progression;
using CrowdCruiser.Ui;
using Engine;

namespace CrowdCruiser.Screens;

using Ui = CrowdCruiser.Ui.Ui;

/// <summary>
/// The screen of a won bonus level: the gems picked up in it, and a claim that makes them tenfold
/// through a rewarded ad; a little later a no-thanks button goes on to the next level with the
/// gems as they are. Without a gem picked up there is nothing to multiply: only no-thanks comes.
/// All waits are real seconds.
/// </summary>
public sealed class BonusWinMenu : UiElement
{
    public const string BANNER = "Banner";
    public const string BANNER_TEXTS = "Banner/Texts";
    public const string COLLECTED_GROUP = "CollectedGroup";
    public const string GEM_GROUP = "GemGroup";
    public const string TEXT = "Text";
    public const string CLAIM_BUTTON = "ClaimButton";
    public const string NO_THANKS_BUTTON = "NoThanksButton";

    public const string BONUS_COMPLETE = "Bonus\nComplete";
    public const string CLAIM_PREFIX = "CLAIM <size=80%>x</size>";
    public const string CLAIM_ZONE = "bonus-level";

    public const int CLAIM_MULTIPLIER = 10;
    public const int CLAIM_PARTICLES = 75;
    public const float START_DELAY = 0.5f;
    public const float BANNER_POP_DURATION = 0.2f;
    public const float BANNER_TEXTS_DELAY = 0.5f;
    public const float BANNER_WAIT = 0.6f;
    public const float BANNER_SETTLE = 0.3f;
    public const float COLLECTED_WAIT = 0.5f;
    public const float NO_THANKS_DELAY = 3f;
    public const float CLAIM_RESTART_DELAY = 2.2f;

    public static BonusWinMenu? instance;

    GameObject? banner;
    GameObject? texts;
    GameObject? collectedGroup;
    GameObject? claimButton;
    GameObject? noThanksButton;
    int collectedGems;
    RewardedRequest? request;

    /// <summary>The screen is up and has not yet paid or let go.</summary>
    public bool Showing { get; private set; }

    /// <summary>The gems a claim adds: with those already collected they make the tenfold total.</summary>
    public static int ClaimGems(int collected) => collected * (CLAIM_MULTIPLIER - 1);

    public override void OnShow()
    {
        instance = this;
        Showing = true;
        request?.Cancel();
        StopAllRoutines();
        StartRoutine(Present());
    }

    public override void OnHide()
    {
        Showing = false;
        request?.Cancel();
    }

    public void OnClaimPressed()
    {
        if (!Showing)
        {
            return;
        }
        request ??= new RewardedRequest(this);
        request.Ask(CLAIM_ZONE, OnClaimWatched);
    }

    public void OnNoThanksPressed()
    {
        if (!Showing)
        {
            return;
        }
        Showing = false;
        // Going on gives up a claim still waiting for its ad: its gems must not come in the next level.
        request?.Cancel();
        EndScreen.RestartGameScene();
    }

    void OnClaimWatched()
    {
        Showing = false;
        EndScreen.PayGems(ClaimGems(collectedGems));
        Analytics.Analytics.OnEarnGems(ClaimGems(collectedGems), Analytics.Analytics.GemSource.BONUS_AD);
        EndScreen.SendGemParticles(claimButton, CLAIM_PARTICLES);
        EndScreen.SetActive(claimButton, false);
        EndScreen.SetActive(noThanksButton, false);
        StopAllRoutines();
        StartRoutine(RestartAfter(CLAIM_RESTART_DELAY));
    }

    IEnumerator Present()
    {
        banner = EndScreen.Find(this, BANNER);
        texts = EndScreen.Find(this, BANNER_TEXTS);
        collectedGroup = EndScreen.Find(this, COLLECTED_GROUP);
        claimButton = EndScreen.Find(this, CLAIM_BUTTON);
        noThanksButton = EndScreen.Find(this, NO_THANKS_BUTTON);
        EndScreen.SetActive(banner, false);
        EndScreen.SetActive(texts, false);
        EndScreen.SetActive(claimButton, false);
        EndScreen.SetActive(noThanksButton, false);
        collectedGems = GemManager.instance is { IsDestroyed: false } gems ? gems.GetCurrentLevelCollectedGemCount() : 0;
        EndScreen.SetLabel(this, COLLECTED_GROUP + "/" + GEM_GROUP + "/" + TEXT, UiNumbers.Text(collectedGems));
        EndScreen.SetActive(collectedGroup, false);
        yield return new WaitRealSeconds(START_DELAY);

        ShowPart(banner);
        EndScreen.PopBanner(banner, BANNER_POP_DURATION);
        StartRoutine(BannerTexts());
        yield return new WaitRealSeconds(BANNER_WAIT);
        yield return new WaitRealSeconds(BANNER_SETTLE);

        ShowPart(collectedGroup);
        yield return new WaitRealSeconds(COLLECTED_WAIT);

        if (collectedGems > 0)
        {
            EndScreen.SetLabel(this, CLAIM_BUTTON + "/" + TEXT, CLAIM_PREFIX + UiNumbers.Text(CLAIM_MULTIPLIER));
            ShowPart(claimButton);
            yield return new WaitRealSeconds(NO_THANKS_DELAY);
        }
        if (noThanksButton != null)
        {
            Ui.Show(EndScreen.Group(noThanksButton), fade: true, animated: false);
        }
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

    static IEnumerator RestartAfter(float seconds)
    {
        yield return new WaitRealSeconds(seconds);
        EndScreen.RestartGameScene();
    }

    /// <summary>Shown without a fade, popping in.</summary>
    static void ShowPart(GameObject? part)
    {
        if (part != null)
        {
            Ui.Show(EndScreen.Group(part));
        }
    }
}
