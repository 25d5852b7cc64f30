/*
 * Calls the simulated provider directly rather than through the ad manager. The helpers turn
 * callbacks into short strings in answers, so one list comparison checks which callback ran, for
 * which zone, in what order and how often. Loads and banners are answered after the load delay,
 * while a card goes up inside the show call and then runs for its ad time. Tests move the clock
 * with Advance and then look at answers, the card's texts and whether the views are active.
 */
using CrowdCruiser.Monetization;
using Engine;
using AdError = CrowdCruiser.Monetization.AdManager.AdError;

namespace Game.Tests.Monetization;

/// <summary>The simulated network on its own: late answers, seeded failures, the card and the banner strip.</summary>
public sealed class SimulatedAdProviderTests : AdFixture
{
    readonly List<string> answers = new();

    /// <summary>
    /// By default nothing fails, and a card lasts 5 seconds; the countdown texts and the 5.1 s
    /// advances below rely on that length.
    /// </summary>
    SimulatedAdProvider Provider(float loadDelay = 2f, float failureRate = 0f, AdError? error = null, int seed = 1) =>
        AddSimulatedProvider(new SimulatedAdSettings { loadDelay = loadDelay, failureRate = failureRate, error = error, seed = seed, adSeconds = 5f });

    void LoadRewarded(SimulatedAdProvider provider, string zone = "rewarded-1") =>
        provider.LoadRewardedAd(zone, (z, handle) => answers.Add($"loaded {z} {handle}"), (z, e) => answers.Add($"failed {z} {e}"));

    /// <summary>
    /// The three outcomes get different words, since a refused show and a card closed early reach
    /// different callbacks. The card and the callbacks carry the first argument, not the
    /// "rewarded-1" passed beside it.
    /// </summary>
    void ShowRewarded(SimulatedAdProvider provider, string zone = "skip-level") =>
        provider.ShowRewardedAd(zone, "rewarded-1", z => answers.Add("reward " + z), z => answers.Add("failure " + z), z => answers.Add("incomplete " + z), null);

    [Fact]
    public void ALoadIsAnsweredOnceTheDelayHasPassedWithAHandleNamingItsZone()
    {
        var provider = Provider(loadDelay: 2f);
        LoadRewarded(provider);
        provider.LoadInterstitialAd("interstitial", (z, handle) => answers.Add($"loaded {z} {handle}"), (z, e) => answers.Add($"failed {z} {e}"));

        Advance(1.9f);
        Assert.Empty(answers);
        Assert.Equal(2, provider.PendingCount);

        // The clock goes from 1.9 to 2.1 s, past the delay of 2.
        Advance(0.2f);
        // Answers come in the order of the requests, and the handle number is shared by both kinds
        // of ad: the interstitial gets #2 although it is the first of its kind.
        Assert.Equal(["loaded rewarded-1 rewarded-1 #1", "loaded interstitial interstitial #2"], answers);
        Assert.Equal(0, provider.PendingCount);
    }

    [Fact]
    public void WithoutADelayALoadIsAnsweredInsideTheCall()
    {
        // There is no Advance here: the callback has run before LoadRewardedAd returns, so callers
        // must be ready for an answer during their own call.
        LoadRewarded(Provider(loadDelay: 0f));

        Assert.Equal(["loaded rewarded-1 rewarded-1 #1"], answers);
    }

    [Theory]
    [InlineData(AdError.NO_INTERNET)]
    [InlineData(AdError.TRY_LATER)]
    [InlineData(AdError.WATCH_COMPLETELY)]
    [InlineData(AdError.CRITICAL)]
    public void AForcedErrorFailsEveryLoadAndBannerWithIt(AdError error)
    {
        // A failure rate of 1 fails each request, and the given error replaces the drawn one, so
        // all three answers carry the same value.
        var provider = Provider(loadDelay: 1f, failureRate: 1f, error: error);
        LoadRewarded(provider);
        provider.LoadInterstitialAd("interstitial", (z, _) => answers.Add("loaded " + z), (z, e) => answers.Add($"failed {z} {e}"));
        provider.ShowBannerAd("banner", z => answers.Add("shown " + z), (z, e) => answers.Add($"failed {z} {e}"));

        Advance(1f);

        Assert.Equal([$"failed rewarded-1 {error}", $"failed interstitial {error}", $"failed banner {error}"], answers);
        Assert.False(provider.Banner.ActiveSelf);
    }

    [Fact]
    public void ARateOfFailuresDrawsTheirErrorsFromTheSeedAlike()
    {
        // Each run clears the shared list and builds a new provider, so that the draws start
        // afresh from the seed.
        List<string> Run(int seed)
        {
            answers.Clear();
            var provider = new GameObject("Network").AddComponent<SimulatedAdProvider>();
            provider.settings = new SimulatedAdSettings { loadDelay = 0f, failureRate = 0.5f, seed = seed };
            for (var i = 0; i < 40; i++)
            {
                LoadRewarded(provider);
            }
            // Handles carry a running number, so successes are cut down to "loaded" and only
            // failures keep their detail. ToList copies at once; a lazy query would read answers
            // again after the second run had cleared and refilled it.
            return answers.Select(a => a.StartsWith("loaded", StringComparison.Ordinal) ? "loaded" : a).ToList();
        }

        var first = Run(7);
        Assert.Equal(first, Run(7));
        Assert.Contains("loaded", first);
        // This rests on seed 7 and 40 loads: changing either, or the order in which the provider
        // draws, can leave one of the errors out.
        Assert.All(Enum.GetValues<AdError>(), error => Assert.Contains($"failed rewarded-1 {error}", first));
    }

    [Theory]
    [InlineData(1.2f, true, "incomplete skip-level")]
    [InlineData(4.9f, true, "incomplete skip-level")]
    [InlineData(5.1f, false, "reward skip-level")]
    public void ARewardedCardCountsDownAndPaysOnlyWhenWatchedToTheEnd(float watched, bool closed, string answer)
    {
        // The load delay is 2 s here, yet the card is up with no time passed, so showing does not
        // wait for it.
        var provider = Provider();
        ShowRewarded(provider);
        var card = provider.Card;
        Assert.True(card.GameObject.ActiveSelf);
        Assert.Equal((SimulatedAdCard.REWARDED_TITLE, "skip-level", "5", "Reward in 5 s"), Texts(card));

        Advance(watched);
        if (closed)
        {
            // The countdown rounds up: after 1.2 s, 3.8 s remain and it reads 4; after 4.9 s, 0.1
            // s remains and it still reads 1.
            Assert.Equal(((int)MathF.Ceiling(5f - watched)).ToString(), card.countdown!.Text);
            CloseButton(card).OnClick.Invoke();
        }

        Assert.Equal([answer], answers);
        Assert.False(card.GameObject.ActiveSelf);
        Assert.False(card.IsShowing);
    }

    [Fact]
    public void AnInterstitialCardClosesEarlyOrEndsByItselfWithoutAnAnswer()
    {
        var provider = Provider();
        provider.ShowInterstitialAd("interstitial-video", null);
        Assert.Equal((SimulatedAdCard.VIDEO_TITLE, "interstitial-video", "5", "Ends in 5 s"), Texts(provider.Card));
        Advance(1f);
        CloseButton(provider.Card).OnClick.Invoke();
        Assert.False(provider.Card.IsShowing);

        // The same card goes up a second time, so closing it early must leave it free for the next
        // ad.
        provider.ShowInterstitialAd("interstitial", null);
        Assert.Equal(SimulatedAdCard.INTERSTITIAL_TITLE, provider.Card.title!.Text);
        Advance(5.1f);
        Assert.False(provider.Card.GameObject.ActiveSelf);
    }

    [Fact]
    public void ARewardedAdAskedForWhileACardIsUpFailsAndLeavesTheCard()
    {
        var provider = Provider();
        provider.ShowInterstitialAd("interstitial", null);

        // The card on show wins: the new request is refused inside the call instead of waiting or
        // replacing it.
        ShowRewarded(provider, "bonus-level");

        Assert.Equal(["failure bonus-level"], answers);
        Assert.Equal(SimulatedAdCard.INTERSTITIAL_TITLE, provider.Card.title!.Text);
    }

    [Fact]
    public void TheBannerStripComesUpWhenTheShowIsAnsweredAndGoesOnHide()
    {
        var provider = Provider(loadDelay: 1f);
        provider.ShowBannerAd("banner", z => answers.Add("shown " + z), (z, e) => answers.Add($"failed {z} {e}"));
        Assert.False(provider.Banner.ActiveSelf);

        // Unlike a card, the strip stays down until the delay has passed, and it appears along
        // with the callback.
        Advance(1f);
        Assert.True(provider.Banner.ActiveSelf);
        Assert.Equal(["shown banner"], answers);
        Assert.Equal(SimulatedAdLayout.BANNER_HEIGHT, RectTransform.Of(provider.Banner).Rect.Height);

        provider.HideBannerAd("banner");
        Assert.False(provider.Banner.ActiveSelf);
    }

    [Fact]
    public void TheViewsLieOnACanvasOfTheirOwnAboveTheGamesUiAndTheZoneIdsAreItsOwn()
    {
        var provider = Provider();
        var canvas = provider.Banner.Transform.Parent!.GameObject.GetComponent<Canvas>()!;

        Assert.True(canvas.IsRootCanvas);
        // Both views hang from the same root canvas, so the order checked below lifts them
        // together above canvases of order 0.
        Assert.Same(canvas.GameObject, provider.Card.Transform.Parent!.GameObject);
        Assert.True(canvas.SortingOrder > 0);
        Assert.Equal("simulated-skip-level", provider.GetZoneId("skip-level"));
    }

    static (string, string, string, string) Texts(SimulatedAdCard card) =>
        (card.title!.Text, card.zone!.Text, card.countdown!.Text, card.caption!.Text);

    /// <summary>
    /// Finds the button by its child name and clicks it through OnClick, so the tests also cover
    /// the wiring from button to card.
    /// </summary>
    static Button CloseButton(SimulatedAdCard card) =>
        card.Transform.Find(SimulatedAdCard.CLOSE_BUTTON_CHILD)!.GameObject.GetComponent<Button>()!;
}
