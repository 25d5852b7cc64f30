/*
 * Drives the in-game menu's skip button, restart button and joystick, and the key counter, without
 * showing a real ad. A test sets the static managers and config first, then begins the menu,
 * presses buttons and looks at the events collected in raised. FakeAds keeps the callbacks it is
 * handed, so a test can inspect the game while an ad is pending and answer it later, or too late.
 * Dispose puts the statics back for the next test.
 */
using CrowdCruiser.Events.Progression;
using CrowdCruiser.Monetization;
using CrowdCruiser.Screens;
using CrowdCruiser.Services;
using Engine;

namespace Game.Tests.Screens.Hud;

/// <summary>The in-game menu's buttons and joystick, and the key counter.</summary>
public sealed class InGameMenuTests : HudFixture
{
    /// <summary>
    /// Names of the events heard, in the order they were raised. xUnit makes a new instance for
    /// every test case, so it starts empty.
    /// </summary>
    readonly List<string> raised = new();

    public InGameMenuTests()
    {
        Events.AddListener<Restart>(this, () => raised.Add("Restart"));
        Events.AddListener<SkipLevel>(this, () => raised.Add("SkipLevel"));
    }

    /// <summary>
    /// These three are static and outlive the test instance; a leftover manager, joystick or slowed
    /// time scale would change the tests that follow.
    /// </summary>
    public override void Dispose()
    {
        RewardedAds.Manager = null;
        ZJoystick.instance = null;
        Time.TimeScale = 1f;
        base.Dispose();
    }

    /// <summary>An ad manager whose answer the test gives, holding the request until then.</summary>
    sealed class FakeAds(bool ready) : IRewardedAds
    {
        /// <summary>
        /// Gains one entry per request, so its count also tells whether a second press asked for
        /// another ad.
        /// </summary>
        public List<string> Zones { get; } = new();

        public Action? Success { get; private set; }

        public Action? Failure { get; private set; }

        public bool IsRewardedAdReady() => ready;

        /// <summary>
        /// Calls neither callback itself, which leaves the request open until the test invokes
        /// Success or Failure. A further request would replace both.
        /// </summary>
        public void ShowRewardedAd(string zoneName, Action onSuccess, Action onFailure)
        {
            Zones.Add(zoneName);
            Success = onSuccess;
            Failure = onFailure;
        }
    }

    void UseCommonUi(CommonUiConfig config) => new GameObject("CommonUi").AddComponent<CommonUi>().config = config;

    [Theory]
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    public void The_skip_button_shows_only_when_it_is_wanted_and_a_rewarded_ad_is_ready(bool adReady, bool wanted, bool shown)
    {
        UseCommonUi(new CommonUiConfig { showSkipLevelButton = wanted });
        // The case with no ad ready is made by having no manager at all, not by a manager that
        // answers false.
        RewardedAds.Manager = adReady ? new FakeAds(true) : null;

        Begin<InGameMenu>();

        Assert.Equal(shown, Child("InGameMenu/SkipButton").ActiveSelf);
        Assert.Equal(shown ? 1f : 0f, Child("InGameMenu/SkipButton").GetComponent<CanvasGroup>()!.Alpha);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_restart_button_is_removed_when_unwanted_and_raises_a_restart(bool wanted)
    {
        UseCommonUi(new CommonUiConfig { showRestartButton = wanted });

        Begin<InGameMenu>();
        var restart = Child("InGameMenu/RestartButton");
        // Invoking OnClick directly bypasses the pointer, so the event is expected once even in
        // the case where the button has been made inactive.
        restart.GetComponent<Button>()!.OnClick.Invoke();

        Assert.Equal(wanted, restart.ActiveSelf);
        Assert.Equal("Restart", Assert.Single(raised));
    }

    [Fact]
    public void Skipping_without_an_ad_manager_leaves_the_game_running_and_the_level_unskipped()
    {
        Begin<InGameMenu>();
        Events.Call<Start>();

        Child("InGameMenu/SkipButton").GetComponent<SkipLevelButton>()!.OnPressed();

        Assert.Equal(1f, Time.TimeScale);
        Assert.Empty(raised);
    }

    [Theory]
    [InlineData(true, "SkipLevel")]
    [InlineData(false, "")]
    public void The_game_all_but_stops_while_the_skip_ad_is_asked_for(bool watched, string outcome)
    {
        var ads = new FakeAds(true);
        RewardedAds.Manager = ads;
        Begin<InGameMenu>();
        var skip = Child("InGameMenu/SkipButton").GetComponent<SkipLevelButton>()!;
        // This press comes before the level's Start event and must ask for no ad, which is why
        // beforeStart is expected to be 0.
        skip.OnPressed();
        var beforeStart = ads.Zones.Count;
        Events.Call<Start>();

        skip.OnPressed();
        var during = Time.TimeScale;
        (watched ? ads.Success : ads.Failure)!();

        Assert.Equal(0, beforeStart);
        // Assert.Single also proves that only the press after Start reached the ads. Time is
        // slowed while the answer is awaited and back at 1 after success and failure alike.
        Assert.Equal(("skip-level", SkipLevelButton.AD_TIME_SCALE, 1f), (Assert.Single(ads.Zones), during, Time.TimeScale));
        Assert.Equal(outcome, string.Join(",", raised.Where(r => r == "SkipLevel")));
    }

    [Theory]
    [InlineData("end")]
    [InlineData("timeout")]
    public void A_skip_whose_answer_never_comes_gives_the_game_its_time_back_and_a_late_answer_skips_nothing(string givenUp)
    {
        var ads = new FakeAds(true);
        RewardedAds.Manager = ads;
        Begin<InGameMenu>();
        Events.Call<Start>();
        var skip = Child("InGameMenu/SkipButton").GetComponent<SkipLevelButton>()!;
        skip.OnPressed();
        // The second press falls while the first request is still open and must not ask again;
        // Zones is expected to hold one entry.
        skip.OnPressed();

        if (givenUp == "end")
        {
            Events.Call<CrowdCruiser.Events.Core.End>();
        }
        else
        {
            // One frame beyond the limit, so the request has surely timed out instead of standing
            // right at the edge.
            Run(RewardedRequest.ANSWER_TIMEOUT + FRAME);
        }
        // The callback was kept from before the request was given up. Calling it now must neither
        // skip the level nor disturb the time scale.
        ads.Success!();

        Assert.Single(ads.Zones);
        Assert.Equal(1f, Time.TimeScale);
        Assert.DoesNotContain("SkipLevel", raised);
    }

    [Fact]
    public void The_joystick_is_sized_by_its_radius_and_put_away_while_disabled()
    {
        new GameObject("Joystick").AddComponent<ZJoystick>().config = new ZJoystick.Config { enabled = true, show = true, radius = 40f };
        Run(FRAME);

        Begin<InGameMenu>();
        var enabledActive = Child("InGameMenu/Joystick").ActiveSelf;
        ZJoystick.instance!.config!.enabled = false;
        // The menu isn't begun again: the changed flag has to be noticed by the next frame's
        // update.
        Run(FRAME);

        Assert.True(enabledActive);
        Assert.False(Child("InGameMenu/Joystick").ActiveSelf);
        Assert.Equal(140f, RectTransform.Of(Child("InGameMenu/Joystick/Background")).SizeDelta.X);
        Assert.Equal(60f, RectTransform.Of(Child("InGameMenu/Joystick/Handle")).SizeDelta.X);
    }

    [Theory]
    [InlineData(0, "---")]
    [InlineData(2, "++-")]
    [InlineData(3, "+++")]
    public void Each_key_shows_active_while_held_and_inactive_otherwise(int held, string shown)
    {
        var keys = Child("Inventory/Keys").GetComponent<KeyGroup>()!;
        keys.keyCount = held;
        keys.Init();
        InitScene();

        var states = Enumerable.Range(1, 3).Select(i => (Child($"Inventory/Keys/Key{i}/Active").ActiveSelf, Child($"Inventory/Keys/Key{i}/Inactive").ActiveSelf));

        // Turns each key into one character: + when only Active is on, - when only Inactive is on,
        // and ? when both or neither are, which matches no expected string. Two held keys give
        // "++-".
        Assert.Equal(shown, string.Concat(states.Select(s => s.Item1 && !s.Item2 ? '+' : !s.Item1 && s.Item2 ? '-' : '?')));
        keys.Hide();
        Assert.False(keys.IsShowing());
        keys.Show();
        Assert.True(keys.IsShowing());
    }
}
