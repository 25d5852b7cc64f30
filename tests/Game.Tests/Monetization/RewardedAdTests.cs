/*
 * Tests the rewarded ad flow of `AdManager`: three ad zones are kept loaded by a recurring upkeep
 * pass, and a request takes a ready zone or makes the user wait for one. `ScriptedProvider`
 * decides how loads and shows end and logs the calls it receives, while `Ui.Calls` holds the
 * overlay and message calls and `answers` the callbacks. Options are passed to `StartAds`, since
 * loading begins there, and `Advance` moves time on from that point. Each request must be answered
 * once, whatever the provider does.
 */
using CrowdCruiser.Monetization;
using Engine;
using Outcome = Game.Tests.Monetization.ScriptedProvider.ShowOutcome;
using ZoneState = CrowdCruiser.Monetization.AdManager.RewardedAdZoneState.State;

namespace Game.Tests.Monetization;

/// <summary>Rewarded zones, their upkeep and the rewarded flow with its wait and messages.</summary>
public sealed class RewardedAdTests : AdFixture
{
    readonly List<string> answers = new();

    /// <summary>
    /// Writes the outcome and the zone into `answers`, so a missing, doubled or misdirected
    /// callback shows up in the list.
    /// </summary>
    void Request(string zone = "skip-level") =>
        Manager.ShowRewardedAd(zone, () => answers.Add("success " + zone), () => answers.Add("failure " + zone));

    [Fact]
    public void TheImmediateProviderHasEveryZoneReadyAndPaysAtOnceWithoutTheWaitOverlay()
    {
        StartAds<AdProviderInterface>();

        Assert.All(AdManager.rewardedAdZoneStates!.Values, zone => Assert.Equal(ZoneState.READY, zone.state));
        Assert.True(RewardedAds.IsRewardedAdReady());
        RewardedAds.ShowRewardedAd("level-reward-multiplier", () => answers.Add("success"), () => answers.Add("failure"));

        // No time is advanced after the request, so the reward must be paid within the call
        // itself.
        Assert.Equal(["success"], answers);
        Assert.Empty(Ui.Calls);
        // Loads are reported under the provider's zones, Rewarded1 to Rewarded3, but the show
        // under the name of the place that asked for it.
        Assert.Equal(
            [
                "Monetization:RewardedAd:Rewarded1:Request", "Monetization:RewardedAd:Rewarded1:Load",
                "Monetization:RewardedAd:Rewarded2:Request", "Monetization:RewardedAd:Rewarded2:Load",
                "Monetization:RewardedAd:Rewarded3:Request", "Monetization:RewardedAd:Rewarded3:Load",
                "Monetization:RewardedAd:LevelRewardMultiplier:Start", "Monetization:RewardedAd:LevelRewardMultiplier:Finish",
            ],
            Sink.Events.Where(e => e.StartsWith("Monetization:RewardedAd", StringComparison.Ordinal)));
    }

    [Fact]
    public void AShownZoneLoadsAgainAfterAMomentAndRestartsTheInterstitialTimer()
    {
        var provider = StartAds<ScriptedProvider>();
        Scene(played: false);
        Advance(1f);

        Request();
        // Right after the show the used zone is the only idle one. `Single` throws if none or
        // several are idle.
        var shown = AdManager.rewardedAdZoneStates!.Single(z => z.Value.state == ZoneState.IDLE).Key;
        Advance(0.5f);

        // The load at the start plus the one after the show.
        Assert.Equal(2, provider.Count("LoadRewardedAd " + shown));
        Assert.Contains($"ShowRewardedAd skip-level {shown} ad of {shown}", provider.Calls);
        Assert.True(Manager.rewardedAdInterstitialDisableActive);
        // Only the half second since the show may have passed. Without the restart the timer would
        // also include the second before the request.
        Assert.InRange(Manager.GetTimeSinceLastInterstitial(), 0f, 0.6f);
    }

    [Fact]
    public void WithNoAdTheUserWaitsThreeSecondsThenIsToldToTryLater()
    {
        StartAds<ScriptedProvider>(p => p.rewardedLoads = ScriptedProvider.Answer.Never);

        Request();
        // Just short of the three seconds: the overlay is up and no callback has come yet. The
        // next 0.3 seconds cross the limit.
        Advance(2.8f);
        Assert.Equal(["OnAdRequested"], Ui.Calls);
        Assert.Empty(answers);

        Advance(0.3f);
        // The message comes before the overlay is closed.
        Assert.Equal(["OnAdRequested", "ShowMessage Please try again later", "OnAdRequestOver"], Ui.Calls);
        Assert.Equal(["failure skip-level"], answers);
        Assert.False(Manager.rewardedAdRequestPending);
    }

    [Fact]
    public void ALoadAnsweredWhileTheUserWaitsIsShownAtTheEndOfThatFrame()
    {
        var provider = StartAds<ScriptedProvider>(p => p.rewardedLoads = ScriptedProvider.Answer.Never);
        Request();
        Advance(1f);

        // Answers the second zone's load by hand. Any zone that becomes ready will do for a
        // waiting user, not just the first.
        var (zone, success) = provider.PendingLoads[1];
        success(zone, "late ad");
        Frame();

        Assert.Equal(["OnAdRequested", "OnAdRequestOver"], Ui.Calls);
        Assert.Contains($"ShowRewardedAd skip-level {zone} late ad", provider.Calls);
        Assert.Equal(["success skip-level"], answers);
    }

    /// <summary>
    /// Only an ad that was broken off gives the user a message. A failed show and an exception end
    /// quietly, but still as a failure.
    /// </summary>
    [Theory]
    [InlineData(Outcome.Reward, "success", "")]
    [InlineData(Outcome.Incomplete, "failure", "ShowMessage Please watch the ad completely")]
    [InlineData(Outcome.Fail, "failure", "")]
    [InlineData(Outcome.Throw, "failure", "")]
    public void EachOutcomeOfAShowAnswersTheRequestOnce(Outcome outcome, string answer, string message)
    {
        StartAds<ScriptedProvider>(p => p.rewardedShows = outcome);

        Request();
        Advance(1f);

        Assert.Equal([answer + " skip-level"], answers);
        Assert.Equal(message == "" ? [] : [message], Ui.Calls);
        // The finish event stands for a paid reward, so the other three outcomes must not send it.
        Assert.Equal(outcome == Outcome.Reward, Sink.Events.Contains("Monetization:RewardedAd:SkipLevel:Finish"));
    }

    [Fact]
    public void ASecondRequestWhileOneIsPendingFailsAtOnceAndTheFirstIsPaidOnce()
    {
        var provider = StartAds<ScriptedProvider>(p => p.holdRewardedShows = true);

        Request("second-chance");
        Request("bonus-level");
        // The later request is refused at once without disturbing the first, which is still held
        // by the provider.
        Assert.Equal(["failure bonus-level"], answers);

        provider.HeldReward!("second-chance");
        // A provider may call back twice; the second call must not pay again.
        provider.HeldReward!("second-chance");
        Assert.Equal(["failure bonus-level", "success second-chance"], answers);
    }

    [Fact]
    public void ALoadWithoutAnswerIsAbandonedAfterTwentySecondsAndTriedAgain()
    {
        var provider = StartAds<ScriptedProvider>(p => p.rewardedLoads = ScriptedProvider.Answer.Never);

        // At 19 seconds the load is still within its limit, so no second one may start. By 23
        // seconds it has been given up and an upkeep pass has started another.
        Advance(19f);
        Assert.Equal(1, provider.Count("LoadRewardedAd rewarded-1"));
        Assert.Equal(ZoneState.LOADING, AdManager.rewardedAdZoneStates!["rewarded-1"].state);

        Advance(4f);
        Assert.Equal(2, provider.Count("LoadRewardedAd rewarded-1"));
    }

    [Fact]
    public void AFailedLoadIsTriedAgainAtTheNextUpkeepPass()
    {
        var provider = StartAds<ScriptedProvider>(p => p.rewardedLoads = ScriptedProvider.Answer.Fail);

        // The next pass falls between 5 and 6 seconds after the start. A failed load waits for it
        // and is not repeated at once.
        Advance(5f);
        Assert.Equal(1, provider.Count("LoadRewardedAd rewarded-2"));
        Advance(1f);
        Assert.Equal(2, provider.Count("LoadRewardedAd rewarded-2"));
        Assert.False(Manager.IsRewardedAdReady());
    }

    [Fact]
    public void WithAdsDisabledNoRewardedAdIsReadyButTheZonesStillLoad()
    {
        // Set before `StartAds`, so the provider starts with ads already off.
        CrowdCruiser.Core.App.CurrentConfig.ads = false;
        var provider = StartAds<ScriptedProvider>();

        Assert.False(Manager.IsRewardedAdReady());
        Assert.Equal(3, provider.Count("LoadRewardedAd"));
        // Neither count can be negative, so a sum of 0 means that no interstitial was loaded and
        // no banner shown.
        Assert.Equal(0, provider.Count("LoadInterstitialAd") + provider.Count("ShowBannerAd"));
    }

    [Fact]
    public void AProviderThatThrowsEverywhereIsSwallowedAndCountsAsFailing()
    {
        var provider = StartAds<ScriptedProvider>(p =>
        {
            p.rewardedLoads = p.interstitialLoads = p.banners = ScriptedProvider.Answer.Throw;
            p.throwQueries = true;
        });

        // Long enough for the first load and two further upkeep passes, which gives the three
        // attempts checked below.
        Advance(12f);
        Request();
        Advance(4f);

        // A throwing load must put its zone back to idle. A zone stuck in loading would be held
        // back from the next pass.
        Assert.All(AdManager.rewardedAdZoneStates!.Values, zone => Assert.Equal(ZoneState.IDLE, zone.state));
        Assert.True(provider.Count("LoadRewardedAd rewarded-1") >= 3);
        Assert.False(Manager.interstitialAdLoading);
        Assert.False(Manager.bannerAdLoading);
        Assert.Equal(["failure skip-level"], answers);
        // Load after load throws, but the log gets only one entry for it, so a broken provider
        // cannot flood it.
        Assert.Equal(1, Log.History.Count(e => e.Message.Contains("LoadRewardedAd", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Each part between dashes gets a capital first letter and small letters after it, so "BANNER"
    /// becomes "Banner". A trailing dash leaves an empty part that adds nothing.
    /// </summary>
    [Theory]
    [InlineData("level-reward-multiplier", "LevelRewardMultiplier")]
    [InlineData("challenge-second-chance", "ChallengeSecondChance")]
    [InlineData("rewarded-1", "Rewarded1")]
    [InlineData("skip-level-", "SkipLevel")]
    [InlineData("BANNER", "Banner")]
    [InlineData("", "")]
    public void ZoneNamesAreCamelCasedForAnalytics(string zone, string expected) =>
        Assert.Equal(expected, AdManager.GetAdZoneNameCamelCase(zone));

    [Theory]
    [InlineData(false, new[] { "interstitial", "banner" })]
    [InlineData(true, new[] { "interstitial", "interstitial-video", "banner" })]
    public void TheDefaultZonesAreRegisteredOnce(bool multipleZones, string[] expected)
    {
        StartAds<ScriptedProvider>(p => p.multipleZones = multipleZones);
        // The zone already exists, so this second registration must be ignored: the null
        // `ShouldAutoLoad` below shows that the new condition was not taken over.
        AdManager.AdZone.Add("interstitial", () => true);

        Assert.All(expected, id => Assert.True(AdManager.AdZone.Exists(id)));
        Assert.Null(AdManager.AdZone.Get("interstitial")!.ShouldAutoLoad);
        Assert.Null(AdManager.AdZone.Get("nowhere"));
    }
}
