/*
 * Drives one showing of the fail screen from OnShow, which needs a Fail as its data, looks the
 * parts up afresh, fills the labels and decides whether to offer a revive. An offer starts two
 * things side by side, a draining circle and a routine that closes the offer, and StopCountdown
 * ends both. Accepting the ad raises the Revive event, and the listener added in Start counts it,
 * so the limit holds across showings until the Start event resets it.
 */
using System.Collections;
using System.Globalization;
using CrowdCruiser.Core;
using CrowdCruiser.Events.Progression;
using CrowdCruiser.Monetization;
using CrowdCruiser.Progression;
using CrowdCruiser.Ui;
using Engine;
using StartEvent = CrowdCruiser.Events.Progression.Start;

namespace CrowdCruiser.Screens;

using Ui = CrowdCruiser.Ui.Ui;

/// <summary>
/// The screen of a failed level: its number, how far the player came, a new score record, and a
/// second chance through a rewarded ad that revives the car where it stopped, offered for ten
/// real seconds and at most twice a level. Otherwise a tap restarts the level (in a challenge it
/// goes back to the challenges screen). The back button does the same.
/// </summary>
public sealed class FailMenu : UiElement
{
    public const string BANNER = "Banner";
    public const string BANNER_TEXTS = "Banner/Texts";
    /// <summary>
    /// Relative name, joined to both BANNER_TEXTS and DECLINE_BUTTON; CIRCLE, by contrast, is a
    /// full path from the screen.
    /// </summary>
    public const string TEXT = "Text";
    public const string LEVEL_NUMBER = "LevelNumber";
    public const string PROGRESS_INFO = "ProgressInfo";
    public const string SECOND_CHANCE = "SecondChance";
    public const string HEART_GROUP = "HeartGroup";
    public const string CIRCLE = "SecondChance/HeartGroup/Circle";
    public const string AD_BUTTON = "AdButton";
    public const string NEW_RECORD_TITLE = "NewRecordTitle";
    public const string NEW_RECORD_SCORE = "NewRecordScore";
    public const string DECLINE_BUTTON = "DeclineButton";

    public const string LEVEL_FAILED = "Level\nFailed";
    public const string CHALLENGE_FAILED = "Challenge\nFailed";
    public const string COMPLETED_SUFFIX = "% Completed";
    public const string RESTART_TEXT = "Tap to restart";
    public const string GO_HOME_TEXT = "Tap to go home";
    public const string SECOND_CHANCE_ZONE = "second-chance";
    public const string CHALLENGE_SECOND_CHANCE_ZONE = "challenge-second-chance";

    public const int MAX_REVIVE_USE_COUNT = 2;
    /// <summary>
    /// Shared by the circle's tween and the closing routine, so the circle runs empty just as the
    /// offer ends.
    /// </summary>
    public const float SECOND_CHANCE_TIMEOUT = 10f;
    public const float SECOND_CHANCE_FADE_DURATION = 0.3f;

    Label? text;
    CanvasGroup? secondChance;
    Tween? circleTweener;
    /// <summary>
    /// Kept between showings, since a second fail after a revive must still see the first one; only
    /// the Start event zeroes it.
    /// </summary>
    int reviveUseCount;
    /// <summary>
    /// Set on each showing and read again by the ad and restart handlers, so they act on the mode
    /// the labels were written for.
    /// </summary>
    bool challengeActive;
    GameObject? banner;
    GameObject? bannerText;
    Routine? countdown;
    RewardedRequest? request;
    bool subscribed;

    /// <summary>A second chance is offered when the fail allows one, fewer than two were used, and an ad is ready.</summary>
    public static bool OffersSecondChance(bool canRevive, int reviveUseCount, bool adReady) =>
        canRevive && reviveUseCount < MAX_REVIVE_USE_COUNT && adReady;

    /// <summary>The progress line: the percent reached, or nothing for a level failed at its start.</summary>
    public static string ProgressText(int progressPercent) =>
        progressPercent != 0 ? progressPercent.ToString(CultureInfo.InvariantCulture) + COMPLETED_SUFFIX : "";

    public override bool OnShowRequiresData() => true;

    public override void OnShow(object data)
    {
        if (data is not Fail fail)
        {
            Log.Error("The fail screen is shown without its fail", this);
            return;
        }
        FindParts();
        challengeActive = Challenges.GetActiveChallengeIndex() >= 0;
        EndScreen.SetActive(bannerText, false);
        EndScreen.SetLabel(this, BANNER_TEXTS + "/" + TEXT, challengeActive ? CHALLENGE_FAILED : LEVEL_FAILED);
        // The challenge index counts from 0 and is negative when none is active, so index 0 is
        // shown as 1.
        EndScreen.SetLabel(this, BANNER_TEXTS + "/" + LEVEL_NUMBER, UiNumbers.Text(challengeActive ? Challenges.GetActiveChallengeIndex() + 1 : EndScreen.CommonLevelNumber()));
        if (text != null)
        {
            text.Text = challengeActive ? "" : ProgressText(fail.progressPercent);
        }
        // Clears what an earlier showing left running; the circle is a tween, which stopping the
        // routines alone would not end.
        StopCountdown();
        StopAllRoutines();
        EndScreen.PopBanner(banner);
        if (bannerText != null)
        {
            Ui.SetActive(bannerText, true);
            Ui.PlayAppearAnimation(bannerText);
        }

        // With a revivable fail and an ad ready, use counts of 0 and 1 give an offer and 2 does
        // not.
        var offered = OffersSecondChance(fail.canRevive, reviveUseCount, RewardedAds.IsRewardedAdReady());
        if (secondChance != null)
        {
            // A fade begun by an earlier timeout would otherwise go on pulling the alpha to 0 over
            // the value set next.
            Tweens.Kill(secondChance);
            secondChance.Alpha = offered ? 1f : 0f;
            secondChance.BlocksRaycasts = offered;
        }
        if (offered)
        {
            StartCountdown();
        }

        var record = !challengeActive && ScoreManager.instance is { IsDestroyed: false } score && score.IsHighscore();
        EndScreen.SetActive(EndScreen.Find(this, NEW_RECORD_TITLE), record);
        EndScreen.SetActive(EndScreen.Find(this, NEW_RECORD_SCORE), record);
        if (record)
        {
            EndScreen.SetLabel(this, NEW_RECORD_SCORE, UiNumbers.Text(ScoreManager.instance!.GetHighscore()));
        }
        EndScreen.SetLabel(this, DECLINE_BUTTON + "/" + TEXT, challengeActive ? GO_HOME_TEXT : RESTART_TEXT);
    }

    public override void OnHide()
    {
        request?.Cancel();
        StopCountdown();
    }

    public override bool HandleBackButton()
    {
        OnRestartPressed();
        return true;
    }

    public void OnAdButtonPressed()
    {
        // Created on the first press and reused after that; OnHide and OnRestartPressed cancel the
        // same object.
        request ??= new RewardedRequest(this);
        // The countdown stops only when the request is accepted; after a refusal the offer keeps
        // running out.
        if (request.Ask(challengeActive ? CHALLENGE_SECOND_CHANCE_ZONE : SECOND_CHANCE_ZONE, Revive))
        {
            StopCountdown();
        }
    }

    public void OnRestartPressed()
    {
        request?.Cancel();
        if (challengeActive)
        {
            // Runs before the restart and passes the challenge's number counted from 1, as on the
            // label.
            UiManagerBase.main?.Invoke(nameof(UiManager.ShowChallengeAfterSceneLoad), Challenges.GetActiveChallengeIndex() + 1);
        }
        EndScreen.RestartGameScene();
    }

    protected override void Start()
    {
        // The flag keeps the listeners single: a second pair would count each revive twice and use
        // up the limit after one.
        if (!subscribed && EventManager.instance is { IsDestroyed: false } events)
        {
            subscribed = true;
            events.AddListener<StartEvent>(this, () => reviveUseCount = 0);
            events.AddListener<Revive>(this, () => reviveUseCount++);
        }
    }

    /// <summary>
    /// Only raises the event; the count rises in the listener, so a Revive raised elsewhere counts
    /// too.
    /// </summary>
    static void Revive() => EventManager.instance?.Call<Revive>();

    void FindParts()
    {
        banner = EndScreen.Find(this, BANNER);
        bannerText = EndScreen.Find(this, BANNER_TEXTS);
        text = EndScreen.Find<Label>(this, PROGRESS_INFO);
        secondChance = EndScreen.Find<CanvasGroup>(this, SECOND_CHANCE);
    }

    void StartCountdown()
    {
        if (EndScreen.Find<Image>(this, CIRCLE) is { } circle)
        {
            circle.FillAmount = 1f;
            circleTweener = circle.TweenFillAmount(0f, SECOND_CHANCE_TIMEOUT).SetEase(Ease.Linear).SetUpdate(true);
        }
        countdown = StartRoutine(CloseSecondChance());
    }

    void StopCountdown()
    {
        circleTweener?.Kill();
        circleTweener = null;
        StopRoutine(countdown);
        countdown = null;
    }

    IEnumerator CloseSecondChance()
    {
        yield return new WaitRealSeconds(SECOND_CHANCE_TIMEOUT);
        if (reviveUseCount < MAX_REVIVE_USE_COUNT && secondChance != null)
        {
            // Touches are cut off before the fade, so the group cannot be pressed during its last
            // 0.3 s.
            secondChance.BlocksRaycasts = false;
            secondChance.TweenAlpha(0f, SECOND_CHANCE_FADE_DURATION).SetEase(Ease.Linear).SetUpdate(true);
        }
    }
}
