/*
 * Reads the on-screen texts and images while an automatic driver plays the first level from start
 * to win. The HUD is checked at rest first, then the driver is added and a per-frame condition
 * samples the bar and score as the level runs. Those samples are judged only after the run has
 * ended, so the assertions compare values taken at different moments of one drive.
 */
using System.Globalization;
using CrowdCruiser.Core;
using CrowdCruiser.Events.Progression;
using CrowdCruiser.Gameplay;
using CrowdCruiser.Screens;
using Engine;
using AutoPilot = CrowdCruiser.Gameplay.AutoPilot.AutoPilot;

namespace Game.Tests.Scenarios;

/// <summary>
/// The real game on the headless host, read through its HUD: a fresh player's first level shows
/// its number and an empty bar, and while the driver plays it the bar fills and the score climbs
/// until the car crosses the end line.
/// </summary>
public sealed class HudScenarioTests : IDisposable
{
    const int BOOT_FRAMES = 600;
    const float LEVEL_TIME_LIMIT = 240f;

    readonly HeadlessHost host = new();

    public HudScenarioTests()
    {
        Log.ClearHistory();
        GameScenes.Register();
    }

    public void Dispose() => host.Dispose();

    static GameManager.State State => GameManager.instance is { IsDestroyed: false } manager ? manager.GetState() : GameManager.State.NONE;

    /// <summary>
    /// Looks the component up afresh on each call and throws with the path and type, so a renamed
    /// HUD element gives a readable failure instead of a null reference.
    /// </summary>
    static T Hud<T>(string path) where T : Component =>
        UiManager.instance!.canvas!.Transform.Find(path)?.GameObject.GetComponent<T>()
        ?? throw new InvalidOperationException($"the HUD has no {typeof(T).Name} at \"{path}\"");

    static string Text(string path) => Hud<Label>(path).Text;

    /// <summary>
    /// Parses the label the player sees, so a score shown with anything but plain digits, such as a
    /// thousands separator, would throw.
    /// </summary>
    static int Score() => int.Parse(Text("ScoreGroup/Text"), NumberStyles.Integer, CultureInfo.InvariantCulture);

    [Fact]
    public void TheFirstLevelShowsItsNumberAndAnEmptyBarThenTheBarAndScoreFollowTheDriveToTheEndLine()
    {
        Assert.True(host.Boot(GameScenes.STARTUP_SCENE));
        Assert.True(host.RunUntil(() => State == GameManager.State.READY_TO_PLAY, BOOT_FRAMES));
        // Gives the HUD half a second to settle before its resting values are read.
        host.RunSeconds(0.5f);

        Assert.Equal("Level 1", Text("LevelNumberIndicator/Text"));
        Assert.Equal(("1", "2"), (Text("ProgressBar/CurrentLevel"), Text("ProgressBar/NextLevel")));
        Assert.Equal(0f, Hud<Image>("ProgressBar/Fill").FillAmount);
        Assert.Equal(0, Score());
        Assert.Contains(UiManager.instance!.Stack, e => e is ProgressBar);

        var wins = 0;
        EventManager.instance!.AddListener<Win>(this, () => wins++);
        var driver = new GameObject("Driver");
        driver.AddComponent<DoNotDestroyOnLoad>();
        driver.AddComponent<AutoPilot>();
        // -1 means not sampled yet; a real fill or score of 0 could not be told apart from that if
        // these started at 0.
        float halfway = -1f, fillAtWin = -1f;
        var scoreAtHalfway = -1;
        var ended = host.RunUntil(() =>
        {
            var fill = Hud<Image>("ProgressBar/Fill").FillAmount;
            // Takes only the first frame at or past the middle: with fills of 0.49, 0.52 and 0.55,
            // the 0.52 frame is kept, and halfway is then no longer negative.
            if (halfway < 0f && fill >= 0.5f)
            {
                halfway = fill;
                scoreAtHalfway = Score();
            }
            // Sampled in the same call that ends the run, so this is the bar as it stood when the
            // win was first seen.
            if (State == GameManager.State.WON)
            {
                fillAtWin = fill;
            }
            return State is GameManager.State.WON or GameManager.State.FAILED;
        }, host.FramesFor(LEVEL_TIME_LIMIT));

        Assert.True(ended, $"the level did not end: {State}");
        Assert.Equal(GameManager.State.WON, State);
        Assert.Equal(1, wins);
        Assert.True(scoreAtHalfway > 0, $"the score read {scoreAtHalfway} halfway along the road");
        Assert.True(fillAtWin > 0.9f, $"the bar was filled to {fillAtWin} at the end line");
        // Guards against the score falling back between the middle of the road and the win.
        Assert.True(Score() >= scoreAtHalfway);
        Assert.DoesNotContain(Log.History, LogProblems.IsUnexpected);
    }
}
