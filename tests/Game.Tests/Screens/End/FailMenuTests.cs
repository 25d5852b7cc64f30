/*
 * Drives the fail screen through events and its buttons, then reads back its labels, transparency,
 * ring fill and the events it caused. A test puts the ad readiness, level number or challenge in
 * place, starts the level and calls Fail, which raises the event and shows the menu with it. The
 * fake ad manager only stores the callbacks of the last request, so the test chooses when an ad
 * succeeds or fails, even after the screen was left.
 */
using CrowdCruiser.Events.Progression;
using CrowdCruiser.Progression;
using CrowdCruiser.Screens;
using Engine;

namespace Game.Tests.Screens.End;

/// <summary>The fail screen: its texts, the timed second chance, its ad, and the ways back.</summary>
public sealed class FailMenuTests : EndScreenFixture
{
    /// <summary>
    /// Counts Revive events from any source, so a test that raises them itself is counted as well.
    /// </summary>
    int revives;

    public FailMenuTests() => Events.AddListener<Revive>(this, () => revives++);

    CanvasGroup SecondChance => Child("FailMenu/SecondChance").GetComponent<CanvasGroup>()!;

    /// <summary>
    /// Raises the event before showing the screen, and hands the same instance to both, so
    /// listeners and menu agree on progress and on whether a revive is allowed.
    /// </summary>
    FailMenu Fail(bool canRevive = true, int progress = 0)
    {
        var fail = new Fail(progress, canRevive);
        Events.Call(fail);
        return Show<FailMenu>(fail);
    }

    /// <summary>
    /// Each refusing row breaks one condition alone: two revives already used, a revive not
    /// allowed, or no ad ready. One used revive still leaves an offer, so the limit is two.
    /// </summary>
    [Theory]
    [InlineData(true, 0, true, true)]
    [InlineData(true, 1, true, true)]
    [InlineData(true, 2, true, false)]
    [InlineData(false, 0, true, false)]
    [InlineData(true, 0, false, false)]
    public void The_second_chance_is_offered_only_when_allowed_with_revives_left_and_an_ad_ready(bool canRevive, int revivesUsed, bool adReady, bool offered)
    {
        Ads.ready = adReady;
        StartLevel();
        // Raised directly, without an ad, so the menu has to count the events themselves.
        for (var i = 0; i < revivesUsed; i++)
        {
            Events.Call<Revive>();
        }

        Fail(canRevive);

        // Both values matter: an invisible group that still blocked raycasts would swallow taps
        // meant for the restart button.
        Assert.Equal((offered ? 1f : 0f, offered), (SecondChance.Alpha, SecondChance.BlocksRaycasts));
    }

    /// <summary>
    /// Zero progress leaves the line empty instead of reading "0% Completed".
    /// </summary>
    [Theory]
    [InlineData(45, "45% Completed")]
    [InlineData(0, "")]
    public void The_texts_name_the_failed_level_and_how_far_it_came(int progress, string line)
    {
        Levels.commonLevelNumber = 8;
        StartLevel();

        Fail(progress: progress);

        Assert.Equal(("Level\nFailed", "8", line, "Tap to restart"),
            (Text("FailMenu/Banner/Texts/Text"), Text("FailMenu/Banner/Texts/LevelNumber"), Text("FailMenu/ProgressInfo"), Text("FailMenu/DeclineButton/Text")));
    }

    [Fact]
    public void The_circle_drains_over_ten_real_seconds_and_the_offer_then_fades()
    {
        StartLevel();
        Fail();
        // With the time scale at zero, the ring can only drain if its countdown ignores scaled
        // time.
        Time.TimeScale = 0f;
        var circle = Child("FailMenu/SecondChance/HeartGroup/Circle").GetComponent<Image>()!;

        Run(5f);
        var halfway = circle.FillAmount;
        // 5 + 4.9 = 9.9 seconds, just short of the limit, so the offer must still be whole. The
        // next 0.2 seconds pass ten, and the fade's own length is added to let it finish.
        Run(4.9f);
        var before = (SecondChance.Alpha, SecondChance.BlocksRaycasts);
        Run(0.2f + FailMenu.SECOND_CHANCE_FADE_DURATION);

        Assert.InRange(halfway, 0.45f, 0.55f);
        Assert.Equal((1f, true), before);
        Assert.Equal((0f, 0f, false), (circle.FillAmount, SecondChance.Alpha, SecondChance.BlocksRaycasts));
    }

    [Fact]
    public void A_watched_ad_revives_at_most_twice_a_level_and_a_new_level_offers_it_again()
    {
        StartLevel();
        for (var i = 0; i < 2; i++)
        {
            Fail();
            Press("FailMenu/SecondChance/AdButton");
            Ads.Success!();
        }
        Fail();
        // Read before the new level starts, because the same group is shown again afterwards and
        // its value would be lost.
        var third = SecondChance.Alpha;
        Events.Call<Start>();
        Fail();

        Assert.Equal(2, revives);
        Assert.Equal(new[] { "second-chance", "second-chance" }, Ads.Zones);
        Assert.Equal((0f, 1f), (third, SecondChance.Alpha));
    }

    [Fact]
    public void Pressing_the_ad_freezes_the_countdown_and_a_failed_ad_leaves_the_offer_up()
    {
        StartLevel();
        Fail();
        Run(2f);

        Press("FailMenu/SecondChance/AdButton");
        // Two of the ten seconds are gone here. The ten that follow would empty the ring if the
        // failed ad set the countdown going again.
        var frozen = Child("FailMenu/SecondChance/HeartGroup/Circle").GetComponent<Image>()!.FillAmount;
        Ads.Failure!();
        Run(10f);

        Assert.Equal(frozen, Child("FailMenu/SecondChance/HeartGroup/Circle").GetComponent<Image>()!.FillAmount);
        Assert.Equal((1f, true), (SecondChance.Alpha, SecondChance.BlocksRaycasts));
        Assert.Equal(0, revives);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_decline_and_back_buttons_restart_and_an_ad_answered_afterwards_revives_nothing(bool back)
    {
        StartLevel();
        var menu = Fail();
        Press("FailMenu/SecondChance/AdButton");

        if (back)
        {
            Assert.True(menu.HandleBackButton());
        }
        else
        {
            Press("FailMenu/DeclineButton");
        }
        // Lets the restart end the level first, so the success below arrives late and must be
        // ignored.
        Run(RESTART_TIME);
        Ads.Success!();

        Assert.Equal((1, 0), (Ends, revives));
    }

    [Fact]
    public void In_a_challenge_the_ad_zone_and_the_way_home_are_the_challenge_s()
    {
        // The index is 0-based and the banner counts from one, so index 2 reads "3".
        Challenges.Manager = new ActiveChallenge(2);
        StartLevel();

        Fail();
        Press("FailMenu/SecondChance/AdButton");

        Assert.Equal(("Challenge\nFailed", "3", "Tap to go home"), (Text("FailMenu/Banner/Texts/Text"), Text("FailMenu/Banner/Texts/LevelNumber"), Text("FailMenu/DeclineButton/Text")));
        Assert.False(Child("FailMenu/NewRecordTitle").ActiveSelf);
        Assert.Equal("challenge-second-chance", Assert.Single(Ads.Zones));
    }
}
