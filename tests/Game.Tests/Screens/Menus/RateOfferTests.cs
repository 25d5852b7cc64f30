/*
 * Checks the rating box on its own and as OfferManager brings it up at a level start. Tests of the
 * box itself call Open, which raises Init and then shows the box directly; the schedule tests set
 * the level number and let Init lead to the box. The store choice, the process starter and the
 * interstitial check are static, so the constructor sets them and Dispose must put them back. The
 * schedule's state is read from the offers field.
 */
using CrowdCruiser.Core;
using CrowdCruiser.Progression;
using CrowdCruiser.Screens;
using CrowdCruiser.Services;
using CrowdCruiser.Ui;
using Engine;
using Game.Tests.Services;

namespace Game.Tests.Screens.Menus;

/// <summary>The rating box and the rate schedule that brings it up over a level's start, with a store page that opens through a recording starter.</summary>
public sealed class RateOfferTests : MenuFixture
{
    const string RATE_BUTTON = RateOffer.BOX + "/" + RateOffer.RATE_BUTTON;
    const string CLOSE_BUTTON = RateOffer.BOX + "/" + RateOffer.CLOSE_BUTTON;

    readonly RecordingStarter starter = new();
    readonly OfferManager offers;

    public RateOfferTests()
    {
        App.CurrentConfig = new AppConfig { targetStore = App.Store.GOOGLE_PLAY };
        DesktopTools.Starter = starter;
        // Keeps a due interstitial from holding the offer back; the test of that very case puts
        // its own answer here.
        OfferManager.IsInterstitialAdDue = static () => false;
        offers = new GameObject("OfferManager").AddComponent<OfferManager>();
        offers.config = new ProgressionConfig { rateOfferLevel = 4 };
        // A frame passes so that the new manager has started before a test raises Init.
        Run(FRAME);
    }

    public override void Dispose()
    {
        OfferManager.IsInterstitialAdDue = OfferManager.DefaultInterstitialAdDue;
        DesktopTools.Reset();
        App.CurrentConfig = new AppConfig();
        base.Dispose();
    }

    RateOffer Offer => Element<RateOffer>();

    /// <summary>
    /// A store page is the start of the opener program, which the recording starter writes down, so
    /// counting those calls counts the pages.
    /// </summary>
    int StorePagesOpened => starter.Calls.Count(c => c.Program == UrlOpener.OPENER);

    Button RateButton => Child<RateOffer>(RATE_BUTTON).GetComponent<Button>()!;

    /// <summary>
    /// A star counts as lit when its active picture is on and its inactive one is off; a star
    /// showing both or neither is not counted.
    /// </summary>
    int LitStars() => Enumerable.Range(0, RateOffer.STAR_COUNT).Count(i =>
        Offer.starsParent!.GetChild(i).Find(RateOffer.ACTIVE)!.GameObject.ActiveSelf &&
        !Offer.starsParent.GetChild(i).Find(RateOffer.INACTIVE)!.GameObject.ActiveSelf);

    RateOffer Open()
    {
        InitScene();
        var offer = Ui.Show<RateOffer>()!;
        Run(FRAME);
        return offer;
    }

    [Fact]
    public void ItOpensWithNoStarsADormantRateButtonAndNoCloseButton()
    {
        var offer = Open();

        Assert.Equal(0, offer.selectedRating);
        Assert.Equal(0, LitStars());
        Assert.False(RateButton.Interactable);
        Assert.False(offer.rateButtonLight!.ActiveSelf);
        Assert.False(Child<RateOffer>(CLOSE_BUTTON).ActiveSelf);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void TheCloseButtonFadesInAfterThreeSecondsOfRealTime(float timeScale)
    {
        Open();
        // At a scale of 0 game time stands still, so that case passes only if the wait and the
        // fade run on real time.
        Time.TimeScale = timeScale;

        // The checks lie on both sides of the three seconds: hidden at about 2.9 s, up at about
        // 3.1 s, and fully opaque 0.3 s later.
        Run(2.9f);
        Assert.False(Child<RateOffer>(CLOSE_BUTTON).ActiveSelf);
        Run(0.2f);

        Assert.True(CrowdCruiser.Ui.Ui.IsActive(Child<RateOffer>(CLOSE_BUTTON)));
        Run(0.3f);
        Assert.Equal(1f, Child<RateOffer>(CLOSE_BUTTON).GetComponent<CanvasGroup>()!.Alpha);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    [InlineData(4, 5)]
    public void AStarLightsItselfAndThoseBeforeItAndWakesTheRateButton(int index, int lit)
    {
        var offer = Open();

        // Lights all five stars first, so that the lower index must also put stars out: index 2
        // after index 4 leaves three lit, not five.
        offer.OnStarClicked(4);
        offer.OnStarClicked(index);

        Assert.Equal(lit, offer.selectedRating);
        Assert.Equal(lit, LitStars());
        Assert.True(RateButton.Interactable);
        Assert.Equal(AnimatedUiElement.Importance.HIGH, RateButton.GetComponent<AnimatedUiElement>()!.importance);
        Assert.True(offer.rateButtonLight!.ActiveSelf);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 0)]
    [InlineData(4, 1)]
    [InlineData(5, 1)]
    public void RatingEndsTheScheduleAndOnlyFourOrFiveStarsOpenTheStore(int rating, int pagesOpened)
    {
        var offer = Open();
        // The star objects are named by rating, 1 to 5, while OnStarClicked takes an index from 0,
        // so rating 4 here is index 3 there.
        Press<RateOffer>(RateOffer.BOX + "/" + RateOffer.STARS + "/" + RateOfferLayout.STAR_PREFIX + rating);

        Press<RateOffer>(RATE_BUTTON);

        Assert.Equal(pagesOpened, StorePagesOpened);
        Assert.False(offers.shouldTryToShowRateOffer);
        Assert.DoesNotContain(offer, Ui.Stack);
    }

    [Fact]
    public void ShowingItAgainStartsFromNoRating()
    {
        var offer = Open();
        offer.OnStarClicked(3);
        Ui.Hide(offer);

        Ui.Show(offer);

        Assert.Equal(0, offer.selectedRating);
        Assert.Equal(0, LitStars());
        Assert.False(RateButton.Interactable);
    }

    [Fact]
    public void TheFirstTapIsRefusedWhileItIsOpen()
    {
        Open();

        Tap(288f, 160f);

        Assert.Equal(0, Starts);
    }

    [Fact]
    public void ADueOfferComesUpAfterTheWaitAndOnlyThenCountsAsShown()
    {
        Levels.commonLevelNumber = 4;

        InitScene();
        // InitScene has already run one frame of 0.02 s, so this check falls about 0.08 s before
        // the delay ends and the next one about 0.12 s after it.
        Run(OfferManager.RATE_OFFER_DELAY - 0.1f);
        Assert.False(Shown<RateOffer>());
        Assert.Equal(4, offers.nextRateOfferTryLevel);
        Run(0.2f);

        Assert.True(Shown<RateOffer>());
        Assert.Equal(25, offers.nextRateOfferTryLevel);
    }

    [Theory]
    [InlineData("not due yet")]
    [InlineData("interstitial due")]
    [InlineData("level started")]
    [InlineData("no box")]
    public void AnOfferThatDoesNotComeUpIsNotUsedUp(string why)
    {
        // The offer level is 4, so 3 is the nearest level at which it is not yet due.
        Levels.commonLevelNumber = why == "not due yet" ? 3 : 4;
        OfferManager.IsInterstitialAdDue = () => why == "interstitial due";
        if (why == "no box")
        {
            // The first Init runs at level 3, where no offer is due. The box is then destroyed and
            // the level raised to 4, so the second Init finds an offer due with no box to show.
            Levels.commonLevelNumber = 3;
            InitScene();
            GameObject.Destroy(Offer.GameObject);
            Levels.commonLevelNumber = 4;
        }

        InitScene();
        if (why == "level started")
        {
            // The tap starts the level while the offer is still waiting for its delay to end.
            Tap(288f, 640f);
            Assert.Equal(1, Starts);
        }
        Run(0.5f);

        // Still to be tried, and still from level 4: the failed attempt has not moved the schedule
        // on to its next level.
        Assert.Equal((true, 4), (offers.shouldTryToShowRateOffer, offers.nextRateOfferTryLevel));
        if (why == "no box")
        {
            // With the box gone, the logged error is the proof that the schedule did try to show
            // it.
            Assert.True(Logged(LogLevel.Error, "UI object \"RateOffer\" not found"));
        }
        else
        {
            Assert.False(Shown<RateOffer>());
        }
    }
}
