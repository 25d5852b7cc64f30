/*
 * Exercises the score display through a level's course: the scene is set up, Start begins play,
 * and Win or Fail ends it. Tests seed the static Score and Levels values before Begin, then either
 * raise events or call ShowVerbalReward and read the labels, scales and opacities back. The
 * constructor's listeners record the points and tiers that rewards send out, so a test can compare
 * what is shown with what is earned.
 */
using CrowdCruiser.Events.Progression;
using CrowdCruiser.Gameplay;
using CrowdCruiser.Screens;
using Engine;

namespace Game.Tests.Screens.Hud;

/// <summary>The score display: its label while a level is on, the best score before it, and the verbal rewards.</summary>
public sealed class ScoreGroupTests : HudFixture
{
    /// <summary>
    /// One entry per AddScore event; Assert.Single on it proves that a reward pays exactly once.
    /// </summary>
    readonly List<int> pointsAdded = new();
    readonly List<int> tiersGiven = new();

    public ScoreGroupTests()
    {
        Events.AddListener<AddScore>(this, e => pointsAdded.Add(e.count));
        Events.AddListener<VerbalRewardGiven>(this, e => tiersGiven.Add(e.tier));
    }

    string Text(string path) => Child("ScoreGroup/" + path).GetComponent<Label>()!.Text;

    [Theory]
    [InlineData(0, 0, 0f)]
    [InlineData(120, 500, 1f)]
    public void Each_scene_shows_the_score_and_the_best_score_when_there_is_one(int score, int highscore, float bestOpacity)
    {
        Score.score = score;
        Score.highscore = highscore;

        Begin<ScoreGroup>();

        Assert.Equal((score.ToString(), highscore.ToString()), (Text("Text"), Text("HighscoreGroup/Text")));
        Assert.Equal(bestOpacity, Child("ScoreGroup/HighscoreGroup").GetComponent<CanvasGroup>()!.Alpha);
        Assert.False(Child("ScoreGroup/VerbalReward").ActiveSelf);
        // The two are hidden in different ways: the verbal reward is inactive, while the added
        // score stays active and is only transparent.
        Assert.Equal((true, 0f), (Child("ScoreGroup/AddedScore").ActiveSelf, Child("ScoreGroup/AddedScore").GetComponent<CanvasGroup>()!.Alpha));
    }

    [Theory]
    [InlineData("ready", "77")]
    [InlineData("playing", "77")]
    [InlineData("won", "5")]
    [InlineData("failed", "5")]
    public void The_label_changes_only_while_the_level_waits_for_its_tap_or_is_played(string state, string shown)
    {
        Score.score = 5;
        Begin<ScoreGroup>();
        // Won and failed levels are started first too, so each closing event follows a level in
        // play.
        if (state != "ready")
        {
            Events.Call<Start>();
        }
        if (state == "won")
        {
            Events.Call(new Win(0, false, 0));
        }
        if (state == "failed")
        {
            Events.Call(new Fail(50, true));
        }

        // A score that arrives after the win or failure must leave the label at the 5 set before
        // Begin.
        Events.Call(new ScoreChanged(77));
        Run(FRAME);

        Assert.Equal(shown, Text("Text"));
    }

    [Fact]
    public void The_best_score_steps_back_when_the_level_starts()
    {
        Score.highscore = 300;
        Begin<ScoreGroup>();

        Events.Call<Start>();
        Run(0.4f);

        Assert.Equal(0f, Child("ScoreGroup/HighscoreGroup").GetComponent<CanvasGroup>()!.Alpha);
    }

    [Theory]
    [InlineData(1, 25, 60f)]
    [InlineData(2, 50, 69f)]
    [InlineData(3, 100, 78f)]
    public void A_verbal_reward_shows_a_word_of_its_tier_and_earns_its_points(int tier, int points, float fontSize)
    {
        // At level 12 the labels show 11 times the points carried by the AddScore event: tier 1
        // raises 25 and shows 275, tier 3 raises 100 and shows 1100.
        Levels.commonLevelNumber = 12;
        var group = Begin<ScoreGroup>();
        Events.Call<Start>();

        group.ShowVerbalReward(tier);
        Run(FRAME);

        var reward = Child("ScoreGroup/VerbalReward").GetComponent<Label>()!;
        // The word is picked at random, so the test can only ask that it belongs to the tier's
        // list.
        Assert.Contains(reward.Text, ScoreGroup.VerbalRewards(tier)!);
        Assert.Equal(fontSize, reward.FontSize, 3);
        Assert.Equal((points, tier), (Assert.Single(pointsAdded), Assert.Single(tiersGiven)));
        Assert.Equal(("+", (points * 11).ToString()), (Text("AddedScore/PlusSign"), Text("AddedScore/Score")));
        Assert.Equal((points * 11).ToString(), Text("Text"));
        Assert.Equal(1f, Child("ScoreGroup/AddedScore").GetComponent<CanvasGroup>()!.Alpha);
    }

    [Fact]
    public void A_verbal_reward_goes_after_a_second_and_counts_as_the_best_tier_seen()
    {
        var group = Begin<ScoreGroup>();
        Events.Call<Start>();

        group.ShowVerbalReward(3);
        Run(0.5f);
        // Halfway through its second the reward is large on screen but its tier isn't counted yet.
        var during = (group.BestTier, Child("ScoreGroup/VerbalReward").Transform.LocalScale.X);
        group.ShowVerbalReward(1);
        Run(1.4f);

        Assert.Equal(0, during.BestTier);
        Assert.True(during.X > 0.5f);
        // Tier 3 was replaced at 0.5 s, before it had counted, so the tier 1 reward that ran to
        // its end is the one expected here.
        Assert.Equal(1, group.BestTier);
        Assert.Equal(0f, Child("ScoreGroup/VerbalReward").Transform.LocalScale.X, 3);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Two_rewards_of_a_tier_in_a_row_never_show_the_same_word(int tier)
    {
        var group = Begin<ScoreGroup>();
        Events.Call<Start>();
        var words = new List<string>();

        // The draw is random, so many rewards are given to make a repeated word likely to show up.
        // The text is read with no frame run, as ShowVerbalReward sets it at once.
        for (var i = 0; i < 60; i++)
        {
            group.ShowVerbalReward(tier);
            words.Add(Child("ScoreGroup/VerbalReward").GetComponent<Label>()!.Text);
        }

        // Zipping the list with itself shifted by one pairs every word with its successor, 59
        // pairs for 60 words.
        Assert.All(words.Zip(words.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
    }

    [Theory]
    [InlineData(new[] { 4 }, -1, 4)]
    [InlineData(new[] { 2, 2, 2, 5 }, 2, 5)]
    [InlineData(new[] { 0 }, 0, 0)]
    public void A_word_is_drawn_again_while_it_is_the_last_one(int[] draws, int last, int chosen)
    {
        var next = 0;
        // The last row uses a list of one word, where the last word has to be allowed again or the
        // drawing would never end. The other rows use 12 words.
        var count = draws.Length == 1 && last == 0 ? 1 : 12;

        // The draws are scripted and one too many would run off the array. With 2 as the last
        // word, the draws 2, 2, 2, 5 are all used up and 5 is chosen.
        Assert.Equal(chosen, ScoreGroup.ChooseWordIndex(count, last, _ => draws[next++]));
    }

    [Theory]
    [InlineData(true, 2, 1)]
    [InlineData(false, 2, 0)]
    [InlineData(true, 0, 0)]
    public void Gameplay_praises_only_while_the_level_is_played(bool playing, int tier, int given)
    {
        Begin<ScoreGroup>();
        if (playing)
        {
            Events.Call<Start>();
        }

        // Goes through the link that gameplay uses, not the group's own method; there a tier of 0,
        // or a level not yet started, must give no reward.
        GameplayLinks.ShowVerbalReward(tier);

        Assert.Equal(given, tiersGiven.Count);
    }

    [Fact]
    public void A_tier_outside_one_to_three_says_nice_and_earns_nothing()
    {
        var group = Begin<ScoreGroup>();
        Events.Call<Start>();

        group.ShowVerbalReward(4);

        // Earning nothing still raises one AddScore event, with a count of 0.
        Assert.Equal(("Nice!", 0), (Child("ScoreGroup/VerbalReward").GetComponent<Label>()!.Text, Assert.Single(pointsAdded)));
        Assert.Equal((25, 50, 100, 0), (ScoreGroup.VerbalRewardPoints(1), ScoreGroup.VerbalRewardPoints(2), ScoreGroup.VerbalRewardPoints(3), ScoreGroup.VerbalRewardPoints(0)));
    }
}
