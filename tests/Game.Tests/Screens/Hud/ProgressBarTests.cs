/*
 * Checks what the progress bar and the level label show for a given level state. Tests write the
 * static Levels or Challenges values before beginning the bar, then run time forward so that its
 * animations can move, and read the labels, opacities and positions back from the scene. Progress
 * itself arrives as LevelProgressChanged events, and InitScene stands for the next scene being set
 * up.
 */
using CrowdCruiser.Events.Progression;
using CrowdCruiser.Progression;
using CrowdCruiser.Screens;
using Engine;

namespace Game.Tests.Screens.Hud;

/// <summary>The progress bar and the level label: filled by the car's progress, the best progress marked, the level named.</summary>
public sealed class ProgressBarTests : HudFixture
{
    Image Fill => Child("ProgressBar/Fill").GetComponent<Image>()!;

    [Theory]
    [InlineData(9, 0f, 0, "0%")]
    [InlineData(10, 1f, 10, "10%")]
    [InlineData(74, 1f, 74, "74%")]
    public void The_marker_shows_the_best_progress_above_nine_percent_at_its_share_of_the_fill(int percent, float opacity, int shown, string text)
    {
        Levels.currentLevelMaxProgressPercent = percent;

        var bar = Begin<ProgressBar>();
        Run(0.1f);

        var marker = Child("ProgressBar/HighscoreMarker");
        Assert.Equal((opacity, shown, text), (marker.GetComponent<CanvasGroup>()!.Alpha, bar.highscore, Child("ProgressBar/HighscoreMarker/Rectangle/Text").GetComponent<Label>()!.Text));
        var fill = RectTransform.Of(Fill.GameObject);
        // The fill's left end is its centre less half its width. Measured from there, the marker
        // stands at percent of the width, also at 9% where it is hidden.
        var fromFillLeft = RectTransform.Of(marker).AnchoredPosition.X - (fill.AnchoredPosition.X - fill.Size.X / 2f);
        Assert.Equal(fill.Size.X * percent / 100f, fromFillLeft, 3);
    }

    /// <summary>
    /// The result is width × (percent / 100 - 0.5), relative to the fill's centre: 10% of 218 gives
    /// 218 × -0.4 = -87.2.
    /// </summary>
    [Theory]
    [InlineData(10, 218f, -87.2f)]
    [InlineData(50, 218f, 0f)]
    [InlineData(100, 200f, 100f)]
    public void The_markers_x_runs_from_the_fills_left_end_to_its_right_end(int percent, float width, float x) =>
        Assert.Equal(x, ProgressBar.HighscoreMarkerX(percent, width), 3);

    [Fact]
    public void The_fill_follows_the_progress_and_empties_on_every_scene()
    {
        Begin<ProgressBar>();

        Events.Call(new LevelProgressChanged(0.4f));
        // After 0.1 s the fill must be on its way and not yet there; by 0.4 s in all it must equal
        // the target exactly.
        Run(0.1f);
        var midway = Fill.FillAmount;
        Run(0.3f);
        var reached = Fill.FillAmount;
        Events.Call(new LevelProgressChanged(0.7f));
        Run(0.4f);
        var further = Fill.FillAmount;
        // No time is run after this, so the fill has to be emptied at once and not by an
        // animation.
        InitScene();

        Assert.InRange(midway, 0.01f, 0.39f);
        Assert.Equal((0.4f, 0.7f, 0f), (reached, further, Fill.FillAmount));
    }

    [Theory]
    [InlineData(-1, "7", "8", "Level 7")]
    [InlineData(2, "3", "4", "Challenge #3")]
    public void The_bar_and_the_label_name_the_level_or_the_challenge(int challengeIndex, string current, string next, string label)
    {
        Levels.commonLevelNumber = 7;
        Levels.currentLevelMaxProgressPercent = 50;
        if (challengeIndex >= 0)
        {
            // The index counts from zero, so 2 is named challenge 3 with 4 as the next. It takes
            // precedence over common level 7, and the marker stays hidden although the best
            // progress is 50%.
            Challenges.Manager = new ActiveChallenge(challengeIndex);
        }

        Begin<ProgressBar>();
        Manager.Show<LevelNumberIndicator>(animated: false);
        Run(FRAME);

        Assert.Equal((current, next), (Child("ProgressBar/CurrentLevel").GetComponent<Label>()!.Text, Child("ProgressBar/NextLevel").GetComponent<Label>()!.Text));
        Assert.Equal(label, Child("LevelNumberIndicator/Text").GetComponent<Label>()!.Text);
        Assert.Equal(challengeIndex >= 0 ? 0f : 1f, Child("ProgressBar/HighscoreMarker").GetComponent<CanvasGroup>()!.Alpha);
    }
}
