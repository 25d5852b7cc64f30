/*
 * Drives the ad manager over a network whose answers arrive at chosen moments of simulated time. A
 * test first starts the network with settings from Network, then asks for an ad through Request
 * and moves the clock with Advance. The outcome is read from three records, which are the
 * callbacks in answers, the calls made on the UI and the events in the sink, along with the
 * manager's zone states. Most cases turn on how the load delay compares with the user's wait, so
 * the advances add up to moments just before or after a limit.
 */
using CrowdCruiser.Monetization;
using AdError = CrowdCruiser.Monetization.AdManager.AdError;
using ZoneState = CrowdCruiser.Monetization.AdManager.RewardedAdZoneState.State;

namespace Game.Tests.Monetization;

/// <summary>
/// The ad manager's paths that this build's immediate provider never takes, through the simulated
/// network: late answers, the user's timeout, abandoned loads, failures and incomplete views.
/// </summary>
public sealed class SimulatedAdPathTests : AdFixture
{
    readonly List<string> answers = new();

    /// <summary>
    /// Both callbacks write to one list, so comparing the whole list also proves that just one of
    /// them ran, and ran once.
    /// </summary>
    void Request(string zone = "skip-level") =>
        Manager.ShowRewardedAd(zone, () => answers.Add("success " + zone), () => answers.Add("failure " + zone));

    /// <summary>
    /// A card lasts 5 seconds here, which is why tests advance 5.1 to see one through to its end.
    /// </summary>
    static SimulatedAdSettings Network(float loadDelay, float failureRate = 0f, AdError? error = null) =>
        new() { loadDelay = loadDelay, failureRate = failureRate, error = error, adSeconds = 5f };

    /// <summary>
    /// The sink spells zones in its own form: "rewarded-1" is counted as "Rewarded1".
    /// </summary>
    int Requests(string zone) => Sink.Events.Count(e => e == $"Monetization:RewardedAd:{zone}:Request");

    [Fact]
    public void ALoadAnsweredWhileTheUserWaitsPutsUpTheCardWhichPaysWhenItEnds()
    {
        var network = StartSimulatedAds(Network(loadDelay: 2f));
        Request();
        Advance(1.5f);
        Assert.Equal(["OnAdRequested"], Ui.Calls);

        // 1.5 + 0.5 s reaches the 2 s load delay while the user is still waiting, so the answer
        // puts the card up without a second request.
        Advance(0.5f);
        Assert.Equal(["OnAdRequested", "OnAdRequestOver"], Ui.Calls);
        Assert.True(network.Card.IsShowing);
        Assert.Equal("skip-level", network.Card.zone!.Text);
        Assert.Empty(answers);

        Advance(5.1f);
        Assert.Equal(["success skip-level"], answers);
        Assert.Contains("Monetization:RewardedAd:SkipLevel:Finish", Sink.Events);
    }

    [Fact]
    public void ALoadSlowerThanTheUsersWaitTellsThemToTryLaterAndStillReadiesItsZone()
    {
        var network = StartSimulatedAds(Network(loadDelay: 4f));
        Request();

        // The user's wait has run out by 3.1 s, before the 4 s load is answered, so the request
        // fails while the load itself goes on.
        Advance(3.1f);
        Assert.Equal(["OnAdRequested", "ShowMessage Please try again later", "OnAdRequestOver"], Ui.Calls);
        Assert.Equal(["failure skip-level"], answers);
        Assert.False(network.Card.IsShowing);

        // 4.1 s in, the load has been answered and its ad is kept for a later request.
        Advance(1f);
        Assert.True(Manager.IsRewardedAdReady());
    }

    [Fact]
    public void ALoadSlowerThanTwentySecondsIsAbandonedAndTriedAgainAndItsLateAnswerStillCounts()
    {
        StartSimulatedAds(Network(loadDelay: 30f));

        Advance(21f);
        Assert.Equal(1, Requests("Rewarded1"));
        Assert.Equal(ZoneState.LOADING, AdManager.rewardedAdZoneStates!["rewarded-1"].state);
        Advance(2f);
        Assert.Equal(2, Requests("Rewarded1"));

        // The clock now stands at 30 s, when the first load answers. The second was sent after 21
        // s and could not answer before 51 s, so READY can only come from the load that had been
        // given up.
        Advance(7f);
        Assert.Equal(ZoneState.READY, AdManager.rewardedAdZoneStates!["rewarded-1"].state);
    }

    [Theory]
    [InlineData(1f, true, "failure skip-level", "ShowMessage Please watch the ad completely")]
    [InlineData(5.1f, false, "success skip-level", null)]
    public void ACardClosedEarlyIsAnIncompleteViewAndOneWatchedToTheEndPays(float watched, bool close, string answer, string? message)
    {
        var network = StartSimulatedAds(Network(loadDelay: 0f));
        Request();
        Assert.True(network.Card.IsShowing);

        Advance(watched);
        if (close)
        {
            network.Card.Close();
        }

        Assert.Equal([answer], answers);
        // With no load delay the ad is ready before it is asked for, so the UI hears of no wait
        // and gets at most the message.
        Assert.Equal(message == null ? [] : [message], Ui.Calls);
        Assert.False(network.Card.IsShowing);
    }

    [Theory]
    [InlineData(AdError.NO_INTERNET)]
    [InlineData(AdError.TRY_LATER)]
    [InlineData(AdError.WATCH_COMPLETELY)]
    [InlineData(AdError.CRITICAL)]
    public void LoadsFailingWithAnyErrorLeaveNoAdAndAreTriedAgainAtTheNextPass(AdError error)
    {
        var network = StartSimulatedAds(Network(loadDelay: 1f, failureRate: 1f, error: error));
        Advance(2f);

        // The loads failed after 1 s, and at 2 s none has been sent again, so the zones are seen
        // at rest between two passes.
        Assert.All(AdManager.rewardedAdZoneStates!.Values, zone => Assert.Equal(ZoneState.IDLE, zone.state));
        Assert.False(Manager.IsRewardedAdReady() || Manager.IsInterstitialAdReady() || Manager.bannerAdVisible);
        Assert.False(network.Banner.ActiveSelf);
        Request();
        Advance(3.1f);
        Assert.Equal(["failure skip-level"], answers);
        Assert.Contains("ShowMessage Please try again later", Ui.Calls);

        // 5.6 s in, the next pass has sent its loads. They take 1 s to fail, so the banner is
        // caught while still loading.
        Advance(0.5f);
        Assert.Equal(2, Requests("Rewarded3"));
        Assert.True(Manager.bannerAdLoading);
    }

    [Fact]
    public void AfterAPlayedLevelTheInterstitialIsACardOverTheGameWhileTheBannerStripStaysUp()
    {
        var network = StartSimulatedAds(Network(loadDelay: 0.5f));
        // A scene without a played level comes first, giving the 0.5 s loads time to finish, so
        // that an interstitial is ready when the played one follows.
        Scene(played: false);
        Advance(1f);
        Assert.True(network.Banner.ActiveSelf && Manager.bannerAdVisible);
        Assert.True(Manager.IsInterstitialAdReady());

        Scene(played: true);
        Advance(0.4f);

        Assert.True(network.Card.IsShowing);
        Assert.Equal(SimulatedAdCard.INTERSTITIAL_TITLE, network.Card.title!.Text);
        Assert.True(network.Banner.ActiveSelf);
        Assert.Equal(1, Manager.sessionInterstitialAdCount);
    }
}
