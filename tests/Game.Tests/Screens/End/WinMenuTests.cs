/*
 * Plays the win screen from the Win event to the restart, checking what is offered, what is paid
 * and when the level ends. Win sets the multiplier option, starts a level, raises the event and
 * shows the menu; the test then runs past the delays before pressing anything. Payments, particles
 * and level ends are collected by the fixture's listeners, so a double press shows up as an extra
 * entry. Ads are answered by hand, which lets a test send an answer after the claim was given up.
 */
using CrowdCruiser.Analytics;
using CrowdCruiser.Events.Progression;
using CrowdCruiser.Progression;
using CrowdCruiser.Screens;
using Engine;
using Game.Tests.Reporting;

namespace Game.Tests.Screens.End;

/// <summary>The win screen: the level's banner, the plain and the multiplied reward, the ad's answers, and the way on.</summary>
public sealed class WinMenuTests : EndScreenFixture
{
    /// <summary>Past the reward routine's waits, and the no-thanks line's second.</summary>
    const float REWARD_UP = WinMenu.REWARD_DELAY + WinMenu.OFFER_DELAY + WinMenu.MULTIPLIER_DELAY + 0.1f;
    /// <summary>
    /// Half a second beyond the no-thanks delay, counted from the moment the reward is up, so the
    /// button can be pressed.
    /// </summary>
    const float NO_THANKS_UP = REWARD_UP + WinMenu.NO_THANKS_DELAY + 0.5f;

    /// <summary>
    /// The option is set before the level starts and the menu is shown, so the screen is built up
    /// with the choice the test wants. The defaults give a plain win with the multiplier on.
    /// </summary>
    WinMenu Win(int reward, bool perfect = false, int perfectReward = 0, bool multiplier = true)
    {
        CommonUi.config!.showLevelRewardsMultiplier = multiplier;
        StartLevel();
        var win = new Win(reward, perfect, perfectReward);
        Events.Call(win);
        return Show<WinMenu>(win);
    }

    /// <summary>
    /// Only the lean from upright counts, on either side: -40 gives 3 just as 40 does. Angles wrap
    /// at 360, so 350 is a lean of 10 and gives 5, while 275 is a lean of 85 and gives 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 5)]
    [InlineData(10f, 5)]
    [InlineData(20f, 5)]
    [InlineData(40f, 3)]
    [InlineData(55f, 3)]
    [InlineData(60f, 2)]
    [InlineData(350f, 5)]
    [InlineData(-40f, 3)]
    [InlineData(275f, 2)]
    public void The_pointer_picks_the_multiplier_by_how_far_it_leans(float angle, int multiplier) =>
        Assert.Equal(multiplier, WinMenu.MultiplierAt(angle));

    [Fact]
    public void Without_a_reward_the_banner_names_the_level_won_and_next_restarts_once()
    {
        Levels.commonLevelNumber = 8;

        Win(0);
        Run(REWARD_UP);

        Assert.Equal(("Level\nComplete", "8"), (Text("WinMenu/Banner/Texts/Text"), Text("WinMenu/Banner/Texts/LevelNumber")));
        Assert.True(Active("WinMenu/NextButton"));
        Assert.False(Active("WinMenu/RewardButton") || Active("WinMenu/ClaimButton") || Active("WinMenu/ClaimNoThanksButton"));
        // The second press must not ask for another restart, hence the single level end below.
        Press("WinMenu/NextButton");
        Press("WinMenu/NextButton");
        Run(RESTART_TIME);
        Assert.Equal(1, Ends);
        Assert.Empty(PaidGems);
    }

    [Fact]
    public void Without_the_multiplier_the_reward_button_shows_the_base_reward_and_pays_the_perfect_bonus_too()
    {
        var reports = new AnalyticsRecorder();
        // The sink is static and outlives the test, so the finally block clears it even when an
        // assertion fails.
        Analytics.Sink = reports;
        try
        {
            Win(20, perfect: true, perfectReward: 10, multiplier: false);
            Run(REWARD_UP);

            Assert.Equal("20", Text("WinMenu/RewardButton/Text"));
            Assert.Equal("+10", Text("WinMenu/Perfect/Reward/Text"));
            Assert.False(Active("WinMenu/ClaimButton"));
            // Pressed twice, yet paid once: 20 for the level and 10 for the perfect win make one
            // payment of 30, although the button itself shows only 20.
            Press("WinMenu/RewardButton");
            Press("WinMenu/RewardButton");
            Assert.Equal(new[] { 30 }, PaidGems);
            // The batch of 5 goes with the perfect win; a win without it sends the 30 alone.
            Assert.Equal(new[] { 5, 30 }, Particles);
            Assert.Single(reports.Reports, r => r.StartsWith("resource source:", StringComparison.Ordinal) && r.EndsWith(":LevelReward 30", StringComparison.Ordinal));
            // Stops 0.1 seconds before the payout delay is over, to prove the restart waits for
            // the gems. The next run covers that remainder and the restart itself.
            Run(WinMenu.PAYOUT_DELAY - 0.1f);
            Assert.Equal(0, Ends);
            Run(RESTART_TIME + 0.1f);
            Assert.Equal(1, Ends);
        }
        finally
        {
            Analytics.Sink = null;
        }
    }

    [Fact]
    public void A_claim_pays_the_multiplier_the_pointer_stopped_on_after_the_ad()
    {
        var menu = Win(20, perfect: true, perfectReward: 10);
        Run(REWARD_UP);
        // Samples the pointer on 40 successive frames. The set drops repeats, and it must hold all
        // three multipliers, so the swing has to cross every band in that time.
        var swinging = Enumerable.Range(0, 40).Select(_ =>
        {
            Run(FRAME);
            return menu.OscillatorMultiplier;
        }).ToHashSet();
        // Gives the no-thanks button time to come up before its text is read.
        Run(1f);

        Assert.Equal(new[] { 2, 3, 5 }, swinging.Order());
        Assert.Equal("30", Text("WinMenu/ClaimNoThanksButton/Text"));
        Press("WinMenu/ClaimButton");
        // Where the pointer stops depends on timing, so the expected values are worked out from
        // it. If it stops on 3, the button must read 90 and 90 gems are paid.
        var stopped = menu.OscillatorMultiplier;
        Run(0.5f);
        Assert.Equal(stopped, menu.OscillatorMultiplier);
        Assert.Equal((30 * stopped).ToString(), Text("WinMenu/ClaimButton/Text"));
        Assert.Equal("<size=70%>x</size>" + stopped, Text("WinMenu/ClaimButton/MultiplierIndicator/Text"));
        Assert.Equal("level-reward-multiplier", Assert.Single(Ads.Zones));

        // The claim is paid only on this answer. The no-thanks press after it must add nothing, or
        // a second payment of 30 would appear.
        Ads.Success!();
        Press("WinMenu/ClaimNoThanksButton");

        var factor = WinMenu.ParticleFactor(stopped);
        Assert.Equal(new[] { 30 * stopped }, PaidGems);
        // Each batch is scaled and cut down to a whole number separately, so the casts stay on the
        // single products.
        Assert.Equal(new[] { (int)(factor * 5), (int)(factor * 30) }, Particles);
        Run(WinMenu.PayoutWait(true, stopped) - 0.1f);
        Assert.Equal(0, Ends);
        Run(RESTART_TIME + 0.1f);
        Assert.Equal(1, Ends);
    }

    [Fact]
    public void After_a_failed_ad_the_claim_may_be_asked_again_and_no_thanks_pays_the_plain_reward_once()
    {
        Win(30);
        Run(NO_THANKS_UP);

        // A failed ad frees the claim, so the second press sends a second request. Once no thanks
        // has paid, the last press must send none, which keeps the zones at two.
        Press("WinMenu/ClaimButton");
        Ads.Failure!();
        Press("WinMenu/ClaimButton");
        Ads.Failure!();
        Press("WinMenu/ClaimNoThanksButton");
        Press("WinMenu/ClaimButton");

        Assert.Equal(2, Ads.Zones.Count);
        Assert.Equal(new[] { 30 }, PaidGems);
        Assert.Equal(new[] { 30 }, Particles);
    }

    /// <summary>
    /// The ad succeeds only after the claim was dropped. Declining leaves just the plain 30, and
    /// ending the level leaves nothing paid.
    /// </summary>
    [Theory]
    [InlineData("no thanks")]
    [InlineData("end")]
    public void An_answer_to_a_claim_given_up_pays_nothing(string givenUp)
    {
        Win(30);
        Run(NO_THANKS_UP);
        Press("WinMenu/ClaimButton");

        if (givenUp == "no thanks")
        {
            Press("WinMenu/ClaimNoThanksButton");
        }
        else
        {
            Events.Call<CrowdCruiser.Events.Core.End>();
        }
        Ads.Success!();

        Assert.Equal(givenUp == "no thanks" ? new[] { 30 } : [], PaidGems);
    }

    [Fact]
    public void A_challenge_won_shows_its_number_and_no_perfect_badge()
    {
        // Index 4 is shown as "5". The win below is a perfect one, so the missing badge is due to
        // the challenge.
        CrowdCruiser.Progression.Challenges.Manager = new ActiveChallenge(4);

        Win(0, perfect: true, perfectReward: 10);
        Run(REWARD_UP);

        Assert.Equal(("Challenge\nComplete", "5"), (Text("WinMenu/Banner/Texts/Text"), Text("WinMenu/Banner/Texts/LevelNumber")));
        Assert.False(Active("WinMenu/Perfect"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_challenge_finished_on_an_earlier_try_pays_nothing_and_restarts(bool firstFinish)
    {
        CrowdCruiser.Progression.Challenges.Manager = new ActiveChallenge(4, firstFinish);

        Win(20, perfect: false, perfectReward: 0);
        Run(REWARD_UP);
        var offered = Active("WinMenu/ClaimButton") || Active("WinMenu/RewardButton");
        // REWARD_UP has already passed, so it is taken off and the total comes to the replay delay
        // plus a restart. On a first finish the screen waits for a press instead, so no level
        // ends.
        Run(WinMenu.REPLAY_DELAY + RESTART_TIME - REWARD_UP);

        Assert.Equal(firstFinish, offered);
        Assert.Empty(PaidGems);
        Assert.Equal(firstFinish ? 0 : 1, Ends);
    }

    /// <summary>
    /// Below the scheduled level nothing happens and the schedule stays. Reaching it shows the
    /// offer and moves the next try on, from 6 to 21 and from 21 to 71. In a challenge the offer
    /// stays away and the schedule does not move.
    /// </summary>
    [Theory]
    [InlineData(5, false, false, 6)]
    [InlineData(6, false, true, 21)]
    [InlineData(21, false, true, 71)]
    [InlineData(6, true, false, 6)]
    public void The_profile_offer_comes_when_its_schedule_says_and_moves_the_schedule_on(int level, bool challenge, bool shown, int nextTry)
    {
        var offers = new GameObject("Offers").AddComponent<OfferManager>();
        Run(FRAME);
        offers.nextInstagramOfferTryLevel = level >= 21 ? 21 : 6;
        if (challenge)
        {
            CrowdCruiser.Progression.Challenges.Manager = new ActiveChallenge(4);
        }

        Win(0);
        // The win moved the level on; the schedule is asked at the level the case names.
        Levels.commonLevelNumber = level;
        Run(REWARD_UP);

        Assert.Equal(shown, Active("WinMenu/InstagramOffer"));
        Assert.Equal(nextTry, offers.nextInstagramOfferTryLevel);
    }

    [Fact]
    public void Following_from_the_offer_ends_its_schedule_and_pays_once()
    {
        var offers = new GameObject("Offers").AddComponent<OfferManager>();
        Run(FRAME);
        Win(0);
        Levels.commonLevelNumber = 6;
        Run(REWARD_UP);

        // The second press comes before the payment delay has run, and must not queue another
        // payment.
        Press("WinMenu/InstagramOffer/Card");
        Press("WinMenu/InstagramOffer/Card");
        Run(WinMenu.INSTAGRAM_OFFER_PAY_DELAY + 0.1f);

        Assert.False(offers.shouldTryToShowInstagramOffer);
        Assert.Equal(new[] { WinMenu.INSTAGRAM_OFFER_GEMS }, PaidGems);
    }
}
