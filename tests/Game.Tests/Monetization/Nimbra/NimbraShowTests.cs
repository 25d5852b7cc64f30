/*
 * Checks which ad is chosen for a scene and how the ad view behaves from scene start through level
 * start, covering boxes and taps. The constructor builds the view and replaces the process
 * launcher and the video decoder check, both static, and `Dispose` puts them back. A test starts
 * the manager with shipped videos or a loopback site, raises `Init` for a new scene, steps the
 * world past the show delay and then reads the view, the show counts and the analytics reports.
 * `UseStore` has to come before the manager starts and the scene begins.
 */
using CrowdCruiser.Core;
using CrowdCruiser.Events.Core;
using CrowdCruiser.Events.Progression;
using CrowdCruiser.Monetization;
using CrowdCruiser.Screens;
using CrowdCruiser.Ui;
using CrowdCruiser.Services;
using Engine;
using Game.Tests.Services;

namespace Game.Tests.Monetization.Nimbra;

/// <summary>Which ad a scene shows, the view around level start, and taps.</summary>
public sealed class NimbraShowTests : NimbraFixture
{
    /// <summary>
    /// Records the programs that would be launched, so a tap can be checked without opening a
    /// browser.
    /// </summary>
    readonly RecordingStarter starter = new();
    readonly NimbraAd view;

    public NimbraShowTests()
    {
        DesktopTools.Starter = starter;
        // Without a decoder the view falls back to its still card, so the tests do not depend on
        // ffmpeg being installed.
        VideoPlayer.DecoderAvailable = () => false;
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        view = NimbraAdLayout.Build(canvas);
    }

    public override void Dispose()
    {
        DesktopTools.Reset();
        // The check is static and would otherwise stay false for tests that run later in the same
        // process.
        VideoPlayer.DecoderAvailable = FfmpegVideoStream.IsInstalled;
        base.Dispose();
    }

    /// <summary>
    /// Tests that skip this helper run with the configuration they inherit. The defaults have
    /// banners on and the ad in every second scene.
    /// </summary>
    void UseStore(App.Store store, bool banners = true, int increment = 2) => App.CurrentConfig = new AppConfig
    {
        targetStore = store,
        bannerAds = banners,
        crossPromotionLevelIncrement = increment,
    };

    void StartShipped(params (string adId, string gameId, int prob)[] ads)
    {
        // The files are put in place first, since an ad without its file cannot be shown.
        foreach (var ad in ads)
        {
            ShipVideo(ad.adId);
        }
        Start(Config(null, ads.Select(a => Default(a.adId, a.gameId, a.prob)).ToArray()));
    }

    /// <summary>
    /// Steps in sixtieths of a second, so 0.5 is about 30 frames. Time passes only through these
    /// steps, not by the clock.
    /// </summary>
    void RunSeconds(float seconds)
    {
        for (var t = 0f; t < seconds; t += 1f / 60f)
        {
            World.Step(1f / 60f);
        }
    }

    List<string> Nimbra => Reports.Reports.Where(r => r.StartsWith("design Nimbra:", StringComparison.Ordinal)).ToList();

    [Fact]
    public void TheChoiceIsDrawnByWeightFromTheShowableAdsOnly()
    {
        // Two ads must never be drawn: a has weight 0, and the last one advertises the running
        // game itself, whose weight of 100 would otherwise dominate.
        StartShipped(("a.webm", "com.zelmar.a", 0), ("b.webm", "com.zelmar.b", 3), ("c.webm", "com.zelmar.c", 1), ("self.webm", Application.Identifier, 100));

        var draws = Enumerable.Range(0, 400).Select(seed => Manager.GetNextAdForShow(seed)!.adId).ToList();

        Assert.Equal(["b.webm", "c.webm"], draws.Distinct().Order());
        // b and c weigh 3 to 1, so b is expected in 400 × 3/4 = 300 draws, and the range allows 30
        // either way. The seeds are fixed at 0 to 399, so the result does not vary between runs.
        Assert.InRange(draws.Count(d => d == "b.webm"), 270, 330);
    }

    [Fact]
    public void NoAdIsChosenWhenNoneIsShowable()
    {
        StartShipped(("self.webm", Application.Identifier, 5));

        Assert.Null(Manager.GetNextAdForShow(seed: 3));
    }

    [Fact]
    public void TheViewShowsAfterTheDelayAndGoesAwayWhenTheLevelStarts()
    {
        StartShipped(("a.webm", "com.zelmar.a", 1));

        Events.Call<Init>();
        RunSeconds(0.5f);

        Assert.True(view.GameObject.ActiveSelf);
        Assert.Equal("com.zelmar.a", view.Data?.gameId);
        Assert.Equal(1, Manager.Ads[0].showCount);
        Assert.True(view.Transform.Find(NimbraAd.VIDEO_PARENT_CHILD + "/" + NimbraAd.CARD_CHILD)!.GameObject.ActiveSelf);
        // About 1.6 seconds after `Init` the impression has been counted as well. Ready comes
        // first, and each is reported once.
        RunSeconds(1.1f);
        Assert.Equal(["design Nimbra:com.zelmar.a:Ready:a.webm 1", "design Nimbra:com.zelmar.a:Impression:a.webm 1"], Nimbra);

        Events.Call<Start>();
        Assert.False(view.GameObject.ActiveSelf);
    }

    [Fact]
    public void HidingTheAdForTheSettingsKeepsItsStateAndShowingItBringsItBack()
    {
        StartShipped(("a.webm", "com.zelmar.a", 1));
        Events.Call<Init>();
        RunSeconds(0.5f);

        Manager.HideAd();
        // Hiding only makes the view transparent. The object stays active, so the ad keeps its
        // state, unlike at level start, where the object is switched off.
        Assert.Equal((0f, true), (view.CanvasGroup.Alpha, view.GameObject.ActiveSelf));
        Manager.ShowAd();
        Assert.Equal((1f, true), (view.CanvasGroup.Alpha, view.GameObject.ActiveSelf));
    }

    [Theory]
    [InlineData(nameof(MessageBox))]
    [InlineData(nameof(RateOffer))]
    public void ABoxOverTheStartScreenHidesTheAdWhileItIsUp(string box)
    {
        StartShipped(("a.webm", "com.zelmar.a", 1));
        var canvas = view.Transform.Parent!.GameObject;
        UiElement screen = box == nameof(MessageBox)
            ? MessageBoxLayout.Build(canvas).GetComponent<MessageBox>()!
            : RateOfferLayout.Build(canvas).GetComponent<RateOffer>()!;
        Events.Call<Init>();
        RunSeconds(0.5f);

        // The box's own show and hide calls are made directly, so the test covers the link from
        // box to ad without any input.
        screen.OnShow();
        Assert.Equal((0f, true), (view.CanvasGroup.Alpha, view.GameObject.ActiveSelf));
        screen.OnHide();
        Assert.Equal(1f, view.CanvasGroup.Alpha);
    }

    [Fact]
    public void StartingTheLevelBeforeTheDelayShowsNothing()
    {
        StartShipped(("a.webm", "com.zelmar.a", 1));

        Events.Call<Init>();
        // One frame is shorter than the show delay, so the level starts while the ad is still
        // pending.
        World.Step(1f / 60f);
        Events.Call<Start>();
        // Other tests see the ad within this time, so a delay that survived the level start would
        // be noticed here.
        RunSeconds(0.5f);

        Assert.False(view.GameObject.ActiveSelf);
        Assert.Equal(0, Manager.Ads[0].showCount);
    }

    /// <summary>
    /// An increment of 2 skips the first scene and shows the ad in the second and fourth. Zero
    /// never shows it, and -1 shows it in every scene.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { false, true, false, true })]
    [InlineData(0, new[] { false, false, false, false })]
    [InlineData(-1, new[] { true, true, true, true })]
    public void WithGooglePlayBannersOnlyEveryIncrementthSceneShowsTheAd(int increment, bool[] shown)
    {
        UseStore(App.Store.GOOGLE_PLAY, increment: increment);
        StartShipped(("a.webm", "com.zelmar.a", 1));

        var seen = new List<bool>();
        for (var i = 0; i < shown.Length; i++)
        {
            Events.Call<Init>();
            RunSeconds(0.5f);
            seen.Add(view.GameObject.ActiveSelf);
        }

        Assert.Equal(shown, seen);
    }

    [Fact]
    public async Task ATapBeforeTheImpressionReportsBothOnceAndTheTappedGameNeverReturns()
    {
        // With banners on, an increment of 2 would keep the ad out of the first scene. Turning
        // them off lets it show at once.
        UseStore(App.Store.GOOGLE_PLAY, banners: false);
        await using var site = await LoopbackSite.StartAsync();
        Serve(site);
        ShipVideo("a.webm");
        ShipVideo("b.webm");
        var withA = $$"""{"ads":[{{Ad("a.webm", "com.zelmar.a")}}]}""";
        ConfigAnswer = context => Json(context, withA);
        Start(Config(site), site.TrustingHandler());
        Events.Call<Init>();
        RunSeconds(0.5f);

        view.OnClick();
        // The second tap must add neither a report nor a store page.
        view.OnClick();
        // Runs past the moment when the impression would have come by itself. The tap has already
        // brought it forward, so it must not be reported again.
        RunSeconds(1.1f);

        Assert.Equal(["design Nimbra:com.zelmar.a:Ready:a.webm 1", "design Nimbra:com.zelmar.a:Impression:a.webm 1", "design Nimbra:com.zelmar.a:Click:a.webm 1"], Nimbra);
        Assert.Equal("https://play.google.com/store/apps/details?id=com.zelmar.a", Assert.Single(starter.Calls).Arguments[0]);
        Assert.False(view.GameObject.ActiveSelf);

        // The server drops the game, then adds it back: it comes back tapped.
        ConfigAnswer = context => Json(context, $$"""{"ads":[{{Ad("b.webm", "com.zelmar.b")}}]}""");
        Restart(site);
        Assert.Equal(["b.webm com.zelmar.b p1 c0 s0"], Saved());
        ConfigAnswer = context => Json(context, withA);
        Restart(site);
        // The tap is remembered although the game was missing from the list in between, while its
        // show count is back at 0.
        Assert.Equal(["a.webm com.zelmar.a p1 c1 s0"], Saved());
        Assert.Null(Manager.GetNextAdForShow(seed: 1));
    }

    /// <summary>
    /// Replaces the manager as a new launch would. The step between lets the destruction take
    /// effect before the next manager starts; set `ConfigAnswer` before calling this.
    /// </summary>
    void Restart(LoopbackSite site)
    {
        GameObject.Destroy(Manager.GameObject);
        World.Step(1f / 60f);
        Start(Config(site), site.TrustingHandler());
    }

    /// <summary>
    /// No store is selected here, unlike in the test above, so the tap has no page to open. The
    /// game must then not count as tapped, or it would leave the rotation for nothing.
    /// </summary>
    [Fact]
    public void ATapThatOpensNoStorePageLeavesTheGameInRotation()
    {
        StartShipped(("a.webm", "com.zelmar.a", 1));
        Events.Call<Init>();
        RunSeconds(0.5f);

        view.OnClick();

        Assert.False(Manager.Ads[0].clicked);
        Assert.Empty(starter.Calls);
        Assert.True(view.GameObject.ActiveSelf);
        Assert.Equal("a.webm", Manager.GetNextAdForShow(seed: 1)?.adId);
    }
}
