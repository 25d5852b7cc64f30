/*
 * Checks the streak score: how points are multiplied by level, when score and highscore reach the
 * file, and what a win, fail, revive or challenge does to them. The tests drive the manager
 * through the event bus and read the results from its getters, from the saved bytes and from the
 * list of ScoreChanged values. Start creates the manager, which loads the file, so WriteFile must
 * run before it. The multiplier is also compared with a slow loop that serves as the reference.
 */
using CrowdCruiser.Events.Progression;
using CrowdCruiser.Persistence;
using CrowdCruiser.Progression;
using Engine;

namespace Game.Tests.Progression;

/// <summary>The streak score without a save queue (files are written at once), on a level the test chooses.</summary>
public sealed class ScoreManagerTests : BusFixture
{
    readonly List<int> changes = new();
    readonly LevelManager levels;

    /// <summary>Answers that a challenge is being played.</summary>
    sealed class ActiveChallenge : IChallengeManager
    {
        public int GetActiveChallengeIndex() => 3;

        public void StartChallenge(int index)
        {
        }
    }

    public ScoreManagerTests()
    {
        Events.AddListener<ScoreChanged>(this, e => changes.Add(e.score));
        levels = new GameObject("LevelManager").AddComponent<LevelManager>();
        levels.config = new ProgressionConfig { commonLevelCount = 10 };
    }

    public override void Dispose()
    {
        // The challenge manager is static, so one left set would make later tests run as if inside
        // a challenge.
        Challenges.Manager = null;
        base.Dispose();
    }

    ScoreManager Start(int level = 1)
    {
        var manager = new GameObject("ScoreManager").AddComponent<ScoreManager>();
        Frame(0, 0, false);
        // The level is set before the Start event, so the multiplier used for the points that
        // follow belongs to this level.
        levels.commonLevelNumber = level;
        Events.Call<Start>();
        return manager;
    }

    static byte[] SavedBytes() => File.ReadAllBytes(GameSave.GetPath(ScoreManager.SAVE_FILE_NAME));

    /// <summary>
    /// Layout: four zero bytes, then the score and the highscore as four-byte integers.
    /// </summary>
    static byte[] FileOf(int score, int highscore) => [0, 0, 0, 0, .. BitConverter.GetBytes(score), .. BitConverter.GetBytes(highscore)];

    static void WriteFile(byte[] bytes)
    {
        Directory.CreateDirectory(GameSave.SavesFolder);
        File.WriteAllBytes(GameSave.GetPath(ScoreManager.SAVE_FILE_NAME), bytes);
    }

    void Add(int count) => Events.Call(new AddScore(count));

    /// <summary>The multiplier as first written: a walk over every level of each range.</summary>
    static int MultiplierByLoop(int levelNumber)
    {
        (int from, int to, int step)[] ranges = [(1, 10, 1), (11, 30, 2), (31, 60, 3), (61, 100, 4), (101, 200, 5), (201, Math.Max(1000, levelNumber), 10)];
        // Counts the multiples of each range's step up to the level. Level 12 gives 10 from the
        // first range and 1 for the number 12 in the second, so 11; a level of 0 or less gives 0.
        var multiplier = 0;
        foreach (var (from, to, step) in ranges)
        {
            for (var v = from; v <= to && v <= levelNumber; v++)
            {
                if (v % step == 0)
                {
                    multiplier++;
                }
            }
        }
        return multiplier;
    }

    [Fact]
    public void AFreshInstallWritesZeroScoreAndHighscore()
    {
        var manager = Start();
        Assert.Equal(FileOf(0, 0), SavedBytes());
        Assert.Equal((0, 0, 1), (manager.GetScore(), manager.GetHighscore(), manager.GetScoreMultiplier()));
    }

    /// <summary>
    /// Each finished range adds a fixed amount: 10, 10, 10, 10 and 20, so level 200 gives 60.
    /// Beyond that, every tenth level adds one: 210 gives 61 and 1000 gives 60 + 80 = 140.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(10, 10)]
    [InlineData(11, 10)]
    [InlineData(12, 11)]
    [InlineData(30, 20)]
    [InlineData(33, 21)]
    [InlineData(60, 30)]
    [InlineData(100, 40)]
    [InlineData(200, 60)]
    [InlineData(210, 61)]
    [InlineData(1000, 140)]
    [InlineData(2000, 240)]
    public void TheMultiplierTakesTheAuthoredValues(int level, int expected) =>
        Assert.Equal(expected, ScoreManager.CalculateScoreMultiplier(level));

    /// <summary>
    /// Each boundary is tested with both neighbours, where an off-by-one in the closed form would
    /// show.
    /// </summary>
    [Fact]
    public void TheClosedFormAgreesWithTheLoopAcrossEveryRangeBoundary()
    {
        int[] boundaries = [-3, 0, 1, 10, 11, 30, 31, 60, 61, 100, 101, 200, 201, 999, 1000, 1001, 4321];
        var levels = boundaries.SelectMany(b => new[] { b - 1, b, b + 1 }).Concat(Enumerable.Range(1, 260));
        Assert.All(levels, n => Assert.Equal(MultiplierByLoop(n), ScoreManager.CalculateScoreMultiplier(n)));
    }

    /// <summary>
    /// The loop cannot serve as reference here, since its counter would wrap before passing
    /// int.MaxValue. The expected value is 60 for levels up to 200, plus the multiples of 10 above
    /// 200, which are n / 10 - 20.
    /// </summary>
    [Fact]
    public void AHugeLevelNumberGivesItsMultiplierAtOnce() =>
        Assert.Equal(60 + int.MaxValue / 10 - 20, ScoreManager.CalculateScoreMultiplier(int.MaxValue));

    /// <summary>
    /// Points alone do not touch the file: 3 x 11 = 33 is held in memory until the win saves it as
    /// score and highscore. At level 14 the multiplier is 12, so one more point gives 33 + 12 = 45,
    /// while the highscore stays 33 until another win or fail.
    /// </summary>
    [Fact]
    public void OnLevelTwelvePointsCountElevenTimesAndAWinCarriesTheScoreOver()
    {
        var manager = Start(level: 12);
        Add(3);
        Assert.Equal(33, manager.GetScore());
        Assert.Equal([33], changes);
        Assert.Equal(FileOf(0, 0), SavedBytes());

        Events.Call(new Win(0, false, 0));
        Assert.Equal(FileOf(33, 33), SavedBytes());
        levels.commonLevelNumber = 14;
        Events.Call<Start>();
        Add(1);
        Assert.Equal((45, 33), (manager.GetScore(), manager.GetHighscore()));
        Assert.Equal([33, 45], changes);
    }

    /// <summary>
    /// The revive restores the 500 but leaves the raised record in place. Neither step sends
    /// ScoreChanged, so a listener of that event alone would miss both.
    /// </summary>
    [Fact]
    public void AFailWipesTheScoreIntoTheRecordAndAReviveBringsItBack()
    {
        WriteFile(FileOf(500, 400));
        var manager = Start();

        Events.Call(new Fail(30, true));
        Assert.Equal((0, 500), (manager.GetScore(), manager.GetHighscore()));
        Assert.True(manager.IsHighscore());
        Assert.Equal(FileOf(0, 500), SavedBytes());

        Events.Call<Revive>();
        Assert.Equal(500, manager.GetScore());
        Assert.False(manager.IsHighscore());
        Assert.Equal(FileOf(500, 500), SavedBytes());
        Assert.Empty(changes);
    }

    [Theory]
    [InlineData("revive")]
    [InlineData("end")]
    [InlineData("start")]
    public void AReviveGivesTheScoreBackOnlyWhileTheFailIsPending(string meanwhile)
    {
        WriteFile(FileOf(500, 400));
        var manager = Start();
        Events.Call(new Fail(0, true));
        switch (meanwhile)
        {
            case "revive":
                Events.Call<Revive>();
                break;
            case "end":
                Events.Call<CrowdCruiser.Events.Core.End>();
                break;
            default:
                Events.Call<CrowdCruiser.Events.Progression.Start>();
                break;
        }
        // After an end or a start, 7 points are added so that a late return of the old 500 would
        // show as a change.
        Add(meanwhile == "revive" ? 0 : 7);
        var before = manager.GetScore();

        Events.Call<Revive>();

        Assert.Equal(before, manager.GetScore());
    }

    [Fact]
    public void FailingWithNoScoreIsNoRecordEvenWithNoHighscore()
    {
        var manager = Start();
        Events.Call(new Fail(0, true));
        Assert.False(manager.IsHighscore());
    }

    /// <summary>
    /// The challenge manager is set before the start, and the multiplier is still worked out as 11.
    /// Only earning, wiping, restoring and saving are skipped.
    /// </summary>
    [Fact]
    public void DuringAChallengeNothingIsEarnedOrLost()
    {
        WriteFile(FileOf(70, 90));
        Challenges.Manager = new ActiveChallenge();
        var manager = Start(level: 12);

        Add(5);
        Events.Call(new Fail(0, true));
        Events.Call<Revive>();
        Events.Call(new Win(0, false, 0));

        Assert.Equal((70, 90, 0, 11), (manager.GetScore(), manager.GetHighscore(), manager.scoreBeforeFail, manager.GetScoreMultiplier()));
        Assert.Empty(changes);
        Assert.Equal(FileOf(70, 90), SavedBytes());
    }

    /// <summary>
    /// Each value falls back on its own. The first file lacks a highscore, the second breaks off
    /// inside the score, and the third holds the score -10, which becomes 0 while the highscore 9
    /// behind it is still read.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0, 0, 0, 0, 7, 0, 0, 0 }, 7, 0)]
    [InlineData(new byte[] { 0, 0, 0, 0, 7, 0 }, 0, 0)]
    [InlineData(new byte[] { 0, 0, 0, 0, 0xF6, 0xFF, 0xFF, 0xFF, 9, 0, 0, 0 }, 0, 9)]
    public void ADamagedFileGivesZeroForEachUnreadableOrNegativeValue(byte[] file, int score, int highscore)
    {
        WriteFile(file);
        var manager = Start();
        Assert.Equal((score, highscore), (manager.GetScore(), manager.GetHighscore()));
    }

    /// <summary>
    /// One point at level 2000 is worth 240, far more than the 5 left below int.MaxValue.
    /// </summary>
    [Fact]
    public void PointsThatWouldOverflowStopAtTheLargestScore()
    {
        WriteFile(FileOf(int.MaxValue - 5, 0));
        var manager = Start(level: 2000);
        Add(1);
        Assert.Equal(int.MaxValue, manager.GetScore());
    }
}
