/*
 * Tests the win screen of a bonus level on top of EndScreenFixture, which supplies the clock, the
 * button presses, the ad stub and the records of payments, particles and level ends. Each test
 * wins through WinWith, runs time up to the moment a button is due, then presses it and answers
 * the ad by hand. The due times are summed from the menu's own constants, so they follow when
 * those change.
 */
using CrowdCruiser.Events.Progression;
using CrowdCruiser.Screens;

namespace Game.Tests.Screens.End;

/// <summary>The bonus win screen: the gems picked up, the tenfold claim, and its timings.</summary>
public sealed class BonusWinMenuTests : EndScreenFixture
{
    /// <summary>The claim comes 1.9 s after the screen (0.5 + 0.6 + 0.3 + 0.5), the no-thanks 3 s later.</summary>
    const float CLAIM_AT = BonusWinMenu.START_DELAY + BonusWinMenu.BANNER_WAIT + BonusWinMenu.BANNER_SETTLE + BonusWinMenu.COLLECTED_WAIT;
    /// <summary>
    /// 1.9 s + 3 s = 4.9 s after the screen; without gems the button comes at CLAIM_AT instead.
    /// </summary>
    const float NO_THANKS_AT = CLAIM_AT + BonusWinMenu.NO_THANKS_DELAY;

    /// <summary>
    /// Gems are picked up one at a time between the level's start and its win, as in play, so the
    /// screen has them counted when it is shown.
    /// </summary>
    void WinWith(int gems)
    {
        StartLevel();
        for (var i = 0; i < gems; i++)
        {
            Events.Call(new AddGems(1));
        }
        Events.Call(new Win(0, false, 0));
        Show<BonusWinMenu>();
    }

    [Fact]
    public void Twelve_gems_claimed_through_the_ad_make_a_hundred_and_twenty()
    {
        // Taken before the pickup, which already pays 12. The claim then adds only the other nine
        // parts, 12 × 10 - 12 = 108, and the total gain is 120.
        var before = Gems.GetGemCount();
        WinWith(12);
        Run(CLAIM_AT + 0.1f);

        Assert.Equal("12", Text("BonusWinMenu/CollectedGroup/GemGroup/Text"));
        Assert.Equal("CLAIM <size=80%>x</size>10", Text("BonusWinMenu/ClaimButton/Text"));
        Press("BonusWinMenu/ClaimButton");
        Ads.Success!();
        Run(FRAME);

        Assert.Equal("bonus-level", Assert.Single(Ads.Zones));
        Assert.Equal(108, PaidGems[^1]);
        Assert.Equal(before + 120, Gems.GetGemCount());
        Assert.Equal(new[] { BonusWinMenu.CLAIM_PARTICLES }, Particles);
        Assert.False(Active("BonusWinMenu/ClaimButton") || Active("BonusWinMenu/NoThanksButton"));
        // Stops just short of the pause after a claim to show that the level has not ended yet;
        // the next run passes the restart and must end it exactly once.
        Run(BonusWinMenu.CLAIM_RESTART_DELAY - 0.1f);
        Assert.Equal(0, Ends);
        Run(RESTART_TIME + 0.1f);
        Assert.Equal(1, Ends);
    }

    /// <summary>
    /// In the rows -1 means that the button never shows: with no gems there is nothing to claim,
    /// and the no-thanks takes the claim's moment.
    /// </summary>
    [Theory]
    [InlineData(12, CLAIM_AT, NO_THANKS_AT)]
    [InlineData(0, -1f, CLAIM_AT)]
    public void The_claim_and_the_no_thanks_come_on_real_time_and_no_claim_without_gems(int gems, float claimAt, float noThanksAt)
    {
        WinWith(gems);
        // With game time stopped, a button that waited on scaled time would never appear.
        Engine.Time.TimeScale = 0f;
        // -1 stands for not seen yet, and only the first sighting is kept.
        float claimSeen = -1f, noThanksSeen = -1f;
        // The screen came up one frame ago.
        for (var t = 2f * FRAME; t < NO_THANKS_AT + 0.5f; t += FRAME)
        {
            Run(FRAME);
            if (claimSeen < 0f && Active("BonusWinMenu/ClaimButton"))
            {
                claimSeen = t;
            }
            if (noThanksSeen < 0f && Active("BonusWinMenu/NoThanksButton"))
            {
                noThanksSeen = t;
            }
        }

        Assert.Equal(claimAt < 0f, claimSeen < 0f);
        if (claimAt >= 0f)
        {
            // Allows one frame early and two late, since a button can only be noticed at a frame's
            // end.
            Assert.InRange(claimSeen, claimAt - FRAME, claimAt + 2f * FRAME);
        }
        Assert.InRange(noThanksSeen, noThanksAt - FRAME, noThanksAt + 2f * FRAME);
    }

    [Fact]
    public void Going_on_while_the_claim_waits_for_its_ad_pays_nothing_more()
    {
        WinWith(12);
        Run(NO_THANKS_AT + 0.5f);
        Press("BonusWinMenu/ClaimButton");

        // Leaves while the ad is still pending; its late success must then pay nothing, play no
        // particles and cause no second level end.
        Press("BonusWinMenu/NoThanksButton");
        Ads.Success!();
        Run(RESTART_TIME);

        Assert.DoesNotContain(108, PaidGems);
        Assert.Empty(Particles);
        Assert.Equal(1, Ends);
    }

    [Fact]
    public void A_failed_ad_leaves_both_buttons_and_the_claim_may_be_asked_again()
    {
        WinWith(3);
        Run(NO_THANKS_AT + 0.5f);

        Press("BonusWinMenu/ClaimButton");
        // A failure must release the claim again, so the second press reaches the ad provider and
        // makes the second zone entry.
        Ads.Failure!();
        Press("BonusWinMenu/ClaimButton");

        Assert.Equal(2, Ads.Zones.Count);
        Assert.True(Active("BonusWinMenu/ClaimButton") && Active("BonusWinMenu/NoThanksButton"));
    }
}
