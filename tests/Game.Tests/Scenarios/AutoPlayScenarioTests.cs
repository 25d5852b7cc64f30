/*
 * Plays authored levels in the booted game and checks what a level leaves behind: its final state,
 * the win and fail events, the car's position, the score and the save file. The constructor boots
 * the game, adds the driver and subscribes to the events, then waits for the first level. Tests
 * load a level by name, run the host until it is won or failed, and compare the events counted on
 * the way with the state of the game. xUnit creates a new instance for each case, so the counters
 * start from zero with a fresh host.
 */
using CrowdCruiser.Core;
using CrowdCruiser.Debug;
using CrowdCruiser.Events.Progression;
using CrowdCruiser.Gameplay;
using CrowdCruiser.Gameplay.Levels;
using CrowdCruiser.Persistence;
using CrowdCruiser.Progression;
using Engine;
using AutoPilot = CrowdCruiser.Gameplay.AutoPilot.AutoPilot;

namespace Game.Tests.Scenarios;

/// <summary>
/// The real game booted on the headless host with the driver at the wheel: it plays every
/// authored level, common, bonus and challenge, and wins each; steered into the first gate it fails.
/// </summary>
public sealed class AutoPlayScenarioTests : IDisposable
{
    /// <summary>No level lasts this long; a driver still going then is stuck.</summary>
    const float LEVEL_TIME_LIMIT = 240f;

    readonly HeadlessHost host;
    readonly AutoPilot pilot;
    readonly List<Fail> fails = new();
    int wins;
    int loads;

    public AutoPlayScenarioTests()
    {
        host = new HeadlessHost();
        Log.ClearHistory();
        GameScenes.Register();
        Assert.True(host.Boot(GameScenes.STARTUP_SCENE));
        var driver = new GameObject("Driver");
        driver.AddComponent<DoNotDestroyOnLoad>();
        pilot = driver.AddComponent<AutoPilot>();
        // One frame lets the booted scene create the event manager, which the next lines use
        // without a null check.
        host.RunFrame();
        EventManager.instance!.AddListener<Win>(this, () => wins++);
        EventManager.instance.AddListener<Fail>(this, fails.Add);
        // Counted so that loading can tell a new level from the one already waiting.
        EventManager.instance.AddListener<LoadLevel>(this, () => loads++);
        Assert.True(host.RunUntil(() => State == GameManager.State.READY_TO_PLAY, 600));
    }

    /// <summary>
    /// The challenge manager is held in a static and would otherwise stay set for later tests.
    /// </summary>
    public void Dispose()
    {
        Challenges.Manager = null;
        host.Dispose();
    }

    /// <summary>
    /// Gives NONE while there is no live manager, so the waits can ask for the state in any frame,
    /// including during a scene change.
    /// </summary>
    static GameManager.State State => GameManager.instance is { IsDestroyed: false } manager ? manager.GetState() : GameManager.State.NONE;

    /// <summary>
    /// Turns each authored name into a test case of its own, so a level that is lost is named by
    /// the test runner.
    /// </summary>
    public static TheoryData<string> AuthoredLevels()
    {
        var data = new TheoryData<string>();
        foreach (var name in LevelLibrary.AuthoredNames())
        {
            data.Add(name);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(AuthoredLevels))]
    public void TheDriverWinsEveryAuthoredLevel(string name)
    {
        Load(name);

        // Stops on a fail as well as a win, so a lost level shows at once and does not run to the
        // time limit.
        var ended = host.RunUntil(() => State is GameManager.State.WON or GameManager.State.FAILED, host.FramesFor(LEVEL_TIME_LIMIT));

        var car = pilot.Survey.Evolution!;
        // Taken after the run, to tell in the message where the car was and how many people it had
        // left.
        var where = $"{name}: {State} at distance {pilot.Survey.Movement!.distanceTravelled:0.#}, offset {pilot.Survey.Movement.xOffset:0.##}, {car.peopleNum} people";
        Assert.True(ended, where);
        Assert.True(State == GameManager.State.WON, where);
        // The state alone would not show an event sent twice, or a fail sent beside the win.
        Assert.Equal(1, wins);
        Assert.Empty(fails);
        Assert.DoesNotContain(Log.History, LogProblems.IsUnexpected);
    }

    [Fact]
    public void SteeredIntoTheFirstGateTheDriverFailsTheLevel()
    {
        // Set before the level is loaded, so the driver steers for the gate from the start.
        pilot.crash = true;
        Load("Level1");

        Assert.True(host.RunUntil(() => State is GameManager.State.WON or GameManager.State.FAILED, host.FramesFor(LEVEL_TIME_LIMIT)));

        Assert.Equal(GameManager.State.FAILED, State);
        Assert.Single(fails);
        Assert.Equal(0, wins);
        // The car braked to a stop at the gate, well before the end line.
        var movement = pilot.Survey.Movement!;
        Assert.Equal(0f, movement.tempSpeed);
        // A car that reached the end line could also be standing still, so the distance is
        // compared too.
        Assert.True(movement.distanceTravelled < GameplayLinks.Level!.GetComponent<LevelLayout>()!.endLineDistance);
    }

    [Fact]
    public void ADrivenLevelScoresItsPeopleBeatenCarsAndCloseCallsAndBanksTheScoreAtTheWin()
    {
        var points = new List<int>();
        var changes = new List<int>();
        // Subscribed before the level is loaded, so the sum below misses no points.
        EventManager.instance!.AddListener<AddScore>(this, e => points.Add(e.count));
        EventManager.instance.AddListener<ScoreChanged>(this, e => changes.Add(e.score));
        Load("Level10");

        Assert.True(host.RunUntil(() => State is GameManager.State.WON or GameManager.State.FAILED, host.FramesFor(LEVEL_TIME_LIMIT)));

        Assert.Equal(GameManager.State.WON, State);
        var score = ScoreManager.instance!;
        Assert.Equal(ScoreManager.CalculateScoreMultiplier(10), score.GetScoreMultiplier());
        // The events carry points before the multiplier: points of 3 and 5 at a multiplier of 2
        // would make a score of 16.
        Assert.Equal(points.Sum() * score.GetScoreMultiplier(), score.GetScore());
        Assert.Equal(changes[^1], score.GetScore());
        Assert.Equal(score.GetScore(), score.GetHighscore());
        // A sum can be right without any beaten car, so the reward for one must be among the
        // points.
        Assert.Contains(CrowdCruiser.Progression.Progression.instance!.Config.scoreRewards.beatenCar, points);
        Assert.True(World.FindObjectOfType<CloseCalls>()!.Count > 0);
        // The save has to be written out before it is read back from its file.
        GameSaveManager.instance!.Flush();
        var save = new GameSave(GameSave.Type.READ, -1);
        save.Load(ScoreManager.SAVE_FILE_NAME);
        // The reads go through the file in order, the score first and the high score second; C#
        // evaluates a tuple from left to right.
        Assert.Equal((score.GetScore(), score.GetHighscore()), (save.ReadInt(-1), save.ReadInt(-1)));
    }

    /// <summary>Loads an authored level through the developer's commands (a challenge through the challenge manager) and waits until it is ready to play.</summary>
    void Load(string name)
    {
        // The level before may still be ready to play, so the state alone would end the wait too
        // early. The count must grow as well.
        var loadsBefore = loads;
        if (name.StartsWith("Challenge", StringComparison.Ordinal))
        {
            // Challenges are started by an index from 0, while their names count from 1:
            // "Challenge1" starts index 0.
            Assert.True(Challenges.StartChallenge(int.Parse(name["Challenge".Length..]) - 1));
        }
        else
        {
            var number = name.StartsWith("Bonus", StringComparison.Ordinal) ? name["Bonus".Length..] : name["Level".Length..];
            Assert.True(DebugConsole.Execute((name.StartsWith("Bonus", StringComparison.Ordinal) ? "bonus " : "level ") + number));
        }
        Assert.True(host.RunUntil(() => loads > loadsBefore && State == GameManager.State.READY_TO_PLAY, 600));
        var layout = GameplayLinks.Level?.GetComponent<LevelLayout>();
        Assert.NotNull(layout);
        // Makes sure that the level named by the test was loaded and not another template.
        Assert.EndsWith(name + LevelLibrary.EXTENSION, layout.source);
    }
}
