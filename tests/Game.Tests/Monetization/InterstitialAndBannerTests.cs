/*
 * Drives the ad manager through scenes and simulated time, and checks when it loads and shows
 * interstitials and banners. StartAds creates the manager with a provider, Scene begins a scene
 * with or without a played level before it, and Advance or Frame lets time pass. ScriptedProvider
 * answers as each test tells it and records its calls, so most checks count those calls or read
 * the manager's state. Settings that the manager depends on are put in place before StartAds.
 */
using CrowdCruiser.Core;
using CrowdCruiser.Monetization;
using Engine;

namespace Game.Tests.Monetization;

/// <summary>Interstitial loading and pacing between levels, the banner and its cross-promotion rule.</summary>
public sealed class InterstitialAndBannerTests : AdFixture
{
    /// <summary>
    /// Each value breaks one pacing rule while the others hold, so a refusal can be traced to that
    /// rule.
    /// </summary>
    public enum Blocker { None, AdsDisabled, NotAggressive, BonusLevel, NotReady, IntervalNotOver }

    /// <summary>
    /// The last column shows the order: with ads disabled or a provider that is not aggressive, the
    /// answer falls before the bonus level is asked about; the later blockers are reached after
    /// that question.
    /// </summary>
    [Theory]
    [InlineData(Blocker.None, true, true)]
    [InlineData(Blocker.AdsDisabled, false, false)]
    [InlineData(Blocker.NotAggressive, false, false)]
    [InlineData(Blocker.BonusLevel, false, true)]
    [InlineData(Blocker.NotReady, false, true)]
    [InlineData(Blocker.IntervalNotOver, false, true)]
    public void PacingTestsItsRulesInOrder(Blocker blocker, bool expected, bool asksForBonusLevel)
    {
        // Thirty seconds are advanced below, which is past an interval of 10 but short of 60, so
        // the interval blocks in its own row alone.
        AdObject.AddComponent<AdConfig>().settings = new AdSettings { interstitialAdInterval = blocker == Blocker.IntervalNotOver ? 60f : 10f };
        App.CurrentConfig.ads = blocker != Blocker.AdsDisabled;
        StartAds<ScriptedProvider>(p =>
        {
            p.aggressive = blocker != Blocker.NotAggressive;
            p.interstitialLoads = blocker == Blocker.NotReady ? ScriptedProvider.Answer.Never : ScriptedProvider.Answer.Succeed;
        });
        Scene(played: false);
        Advance(30f);
        Bonus = blocker == Blocker.BonusLevel;
        // Starting the scene and advancing may already have asked about the bonus level, so the
        // count is cleared to cover just the call under test.
        BonusAsked = 0;

        Assert.Equal(expected, Manager.ShouldShowInterstitialAd());
        Assert.Equal(asksForBonusLevel, BonusAsked == 1);
    }

    [Fact]
    public void AnInterstitialComesOnlyAfterALevelWasPlayedSinceTheLastSceneStart()
    {
        var provider = StartAds<ScriptedProvider>();

        // Even a played level brings no interstitial in the first scene.
        Scene(played: true);
        Advance(1f);
        Assert.Equal(0, provider.Count("ShowInterstitialAd"));

        Scene(played: false);
        Scene(played: false);
        Advance(1f);
        Assert.Equal(0, provider.Count("ShowInterstitialAd"));

        Scene(played: true);
        // The ad starts with a delay: nothing after 0.2 seconds, shown by 0.4. The provider's ad
        // is over by one second, when the playing flag must have dropped.
        Advance(0.2f);
        Assert.Equal(0, provider.Count("ShowInterstitialAd"));
        Advance(0.2f);
        Assert.Equal(1, provider.Count("ShowInterstitialAd interstitial"));
        Assert.True(Manager.interstitialAdPlaying);
        Advance(0.6f);
        Assert.False(Manager.interstitialAdPlaying);
        Assert.Equal(1, Manager.sessionInterstitialAdCount);
        Assert.Contains("Monetization:InterstitialAd:Start", Sink.Events);
    }

    [Fact]
    public void NoInterstitialBeforeABonusLevel()
    {
        var provider = StartAds<ScriptedProvider>();
        Scene(played: false);
        // The flag is raised before the next scene begins, so the level that would follow the ad
        // is already a bonus level.
        Bonus = true;

        Scene(played: true);
        Advance(1f);

        Assert.Equal(0, provider.Count("ShowInterstitialAd"));
    }

    [Fact]
    public void AProviderThatIsNotAggressiveNeverLoadsAnInterstitialAndShowsTheBannerOnlyAfterItsDelay()
    {
        var provider = StartAds<ScriptedProvider>(p => p.aggressive = false);
        Scene(played: false);

        // The banner must stay away at 179 seconds and be shown once by 185, which brackets its
        // delay.
        Advance(179f);
        Assert.Equal(0, provider.Count("ShowBannerAd"));
        Advance(6f);

        Assert.Equal(0, provider.Count("LoadInterstitialAd"));
        Assert.Equal(1, provider.Count("ShowBannerAd"));
        Assert.True(Manager.bannerAdVisible);
    }

    [Fact]
    public void AnInterstitialLoadWithoutAnswerIsAbandonedAfterTwentySeconds()
    {
        var provider = StartAds<ScriptedProvider>(p => p.interstitialLoads = ScriptedProvider.Answer.Never);

        // The first load is still waiting at 19 seconds. By 21 it has been given up, counted as
        // one try, and a second load has been sent.
        Advance(19f);
        Assert.Equal(1, provider.Count("LoadInterstitialAd"));
        Advance(2f);

        Assert.Equal(2, provider.Count("LoadInterstitialAd"));
        Assert.Equal(1, Manager.currentInterstitialAdZoneTryCount);
    }

    [Fact]
    public void WithVideoZonesAFailingStaticZoneIsLeftForTheNextVideoSlot()
    {
        // The video interval is a static field, so it is set before the manager starts.
        AdManager.interstitialAdVideoInterval = AdManager.DEFAULT_INTERSTITIAL_AD_VIDEO_INTERVAL;
        var provider = StartAds<ScriptedProvider>(p =>
        {
            p.multipleZones = true;
            p.interstitialLoads = ScriptedProvider.Answer.Fail;
        });

        // Five failed loads of the static zone use up its tries within 24 seconds and count as one
        // skip; the video zone is then asked within the next 1.5 seconds.
        Advance(24f);
        Assert.Equal(5, provider.Count("LoadInterstitialAd interstitial"));
        Assert.Equal(1, Manager.sessionInterstitialAdSkipCount);
        Advance(1.5f);
        Assert.Equal(1, provider.Count("LoadInterstitialAd interstitial-video"));
    }

    [Fact]
    public void TheImmediateProviderCountsAnInterstitialStartAfterAPlayedLevelAndTheBannerAsVisible()
    {
        StartAds<AdProviderInterface>();
        Scene(played: false);

        Scene(played: true);
        Advance(1f);

        Assert.True(Manager.bannerAdVisible);
        Assert.Equal(1, Manager.sessionInterstitialAdCount);
        // Five more seconds are enough for the next interstitial to be loaded after the one just
        // shown.
        Advance(5f);
        Assert.True(Manager.IsInterstitialAdReady());
    }

    [Fact]
    public void OnGooglePlayTheBannerMakesRoomForCrossPromotionInEveryThirdScene()
    {
        App.CurrentConfig.targetStore = App.Store.GOOGLE_PLAY;
        App.CurrentConfig.crossPromotionLevelIncrement = 3;
        var provider = StartAds<ScriptedProvider>();
        var visible = new List<bool>();

        // With an increment of 3, scenes 3 and 6 hide the banner, which gives the two false
        // entries and the two hide calls below.
        for (var scene = 1; scene <= 7; scene++)
        {
            Scene(played: false);
            Frame();
            visible.Add(Manager.bannerAdVisible);
        }

        Assert.Equal([true, true, false, true, true, false, true], visible);
        Assert.Equal(2, provider.Count("HideBannerAd"));
        Assert.True(Logged(LogLevel.Info, "Hide") && Logged(LogLevel.Info, "Show"));
    }

    [Fact]
    public void ManualRefreshKeepsOneBannerRoutineThroughCrossPromotionCycles()
    {
        App.CurrentConfig.targetStore = App.Store.GOOGLE_PLAY;
        App.CurrentConfig.crossPromotionLevelIncrement = 2;
        var provider = StartAds<ScriptedProvider>(p => p.manualRefresh = true);
        // With an increment of 2, the banner gives way in scenes 2, 4 and 6 and is back in scene
        // 7, so the loop ends with it visible after three cycles.
        for (var scene = 1; scene <= 7; scene++)
        {
            Scene(played: false);
            Frame();
        }
        var before = provider.Count("ShowBannerAd");

        Advance(15.5f);

        Assert.True(Manager.bannerAdVisible);
        // One refresh falls into the 15.5 seconds. A banner routine left running from an earlier
        // cycle would add a show of its own and raise the count further.
        Assert.Equal(before + 1, provider.Count("ShowBannerAd"));
    }

    [Fact]
    public void WithBannerAdsOffNoBannerIsShown()
    {
        App.CurrentConfig.bannerAds = false;
        var provider = StartAds<ScriptedProvider>();
        Advance(6f);

        Assert.Equal(0, provider.Count("ShowBannerAd"));
    }
}
