/*
 * Checks which level LevelManager loads next and what it writes to its progress file. Start
 * creates the manager with a config built by Config and runs a frame. Tests then send Win and
 * Fail, and PreInit returns the LoadLevel event that the manager answers with. Retarget is also
 * called directly, to check how a level number beyond the authored ones maps to an authored one.
 * The save holds the common level, the highest percent and the bonus level, in that order.
 */
using CrowdCruiser.Core;
using CrowdCruiser.Events.Core;
using CrowdCruiser.Events.Progression;
using CrowdCruiser.Persistence;
using CrowdCruiser.Progression;
using Engine;
using LevelType = CrowdCruiser.Progression.LevelManager.LevelType;

namespace Game.Tests.Progression;

/// <summary>Level progression without a save queue (files are written at once) and without a challenge manager.</summary>
public sealed class LevelManagerTests : BusFixture
{
    readonly List<(LevelType type, int number)> loaded = new();

    public LevelManagerTests() => Events.AddListener<LoadLevel>(this, e => loaded.Add((e.levelType, e.levelNumber)));

    LevelManager Start(ProgressionConfig config)
    {
        var manager = new GameObject("LevelManager").AddComponent<LevelManager>();
        // The config is set before the first frame, so that the start-up step works with the
        // test's values.
        manager.config = config;
        Frame(0, 0, false);
        return manager;
    }

    /// <summary>
    /// By default there are ten repeatable common levels and no bonus levels, so a test names only
    /// what it is about.
    /// </summary>
    static ProgressionConfig Config(int common = 10, int bonus = 0, int[]? unique = null, int min = 0, int max = 0) => new()
    {
        commonLevelCount = common,
        bonusLevelCount = bonus,
        uniqueLevels = unique ?? [],
        minLevelsPerBonus = min,
        maxLevelsPerBonus = max,
    };

    int[] SavedValues()
    {
        var save = new GameSave(GameSave.Type.READ, -1);
        save.Load(LevelManager.SAVE_FILE_NAME);
        // The fallback -9 is a value no test expects, so a failed read shows up in the comparison.
        return [save.ReadInt(-9), save.ReadInt(-9), save.ReadInt(-9)];
    }

    void Win() => Events.Call(new Win(0, false, 0));

    (LevelType, int) PreInit()
    {
        Events.Call<PreInit>();
        // The newest entry is the answer to this PreInit, as loaded collects events over the whole
        // test.
        return loaded[^1];
    }

    [Fact]
    public void AFreshInstallLoadsCommonLevelOneAndWritesOneZeroOne()
    {
        var manager = Start(Config());
        Assert.Equal([1, 0, 1], SavedValues());
        Assert.Equal((LevelType.COMMON, 1), PreInit());
        Assert.Equal(1, Queries.AskInt("CommonLevel"));
        Assert.False(Queries.AskBool("IsBonusLevel"));
        var save = new GameSave(GameSave.Type.READ, -1);
        save.Load(LevelManager.SAVE_FILE_NAME);
        Assert.Equal(LevelManager.SAVE_FILE_VERSION, save.GetVersion());
        Assert.Single(loaded);
        Assert.False(manager.IsBonusLevel());
    }

    [Fact]
    public void RepeatedLevelsIndexTheRepeatOrderFromLevelOne()
    {
        var manager = Start(Config(unique: [1, 2]));
        // Level 10 is the last authored one and maps to itself. The repeat order is built only
        // when a number beyond it is asked for, which is why it is still null here.
        Assert.Equal(10, manager.Retarget(LevelType.COMMON, 10));
        Assert.Null(manager.ShuffledLevelNumbers);
        manager.Retarget(LevelType.COMMON, 11);
        var order = manager.ShuffledLevelNumbers!;
        Assert.Equal(8, order.Count);
        Assert.Equal([3, 4, 5, 6, 7, 8, 9, 10], order.Order());
        // With 8 repeatable levels the index is (number - 1) % 8: level 11 gives 2, level 12 gives
        // 3 and level 17 gives 0.
        Assert.Equal(order[2], manager.Retarget(LevelType.COMMON, 11));
        Assert.Equal(order[3], manager.Retarget(LevelType.COMMON, 12));
        Assert.Equal(order[0], manager.Retarget(LevelType.COMMON, 17));
    }

    [Fact]
    public void WithoutUniqueLevelsTenRepeatsCoverEveryLevelOnceAndNeverStartWithTheLast()
    {
        var manager = Start(Config());
        var repeats = Enumerable.Range(11, 10).Select(n => manager.Retarget(LevelType.COMMON, n)).ToArray();
        // Level 10 has just been played when level 11 starts, so the order must not begin with 10.
        Assert.NotEqual(10, repeats[0]);
        Assert.Equal(manager.ShuffledLevelNumbers![0], repeats[0]);
        Assert.Equal(Enumerable.Range(1, 10), repeats.Order());
        // The order is not shuffled again after a full round: levels 21 to 30 repeat 11 to 20.
        Assert.Equal(repeats, Enumerable.Range(21, 10).Select(n => manager.Retarget(LevelType.COMMON, n)));
    }

    /// <summary>
    /// Two managers with the same config must agree, so the shuffle may not depend on chance that
    /// differs between launches. Otherwise a player could get a different level after restarting
    /// the game.
    /// </summary>
    [Fact]
    public void TheRepeatOrderIsTheSameOnEveryLaunch()
    {
        var a = Start(Config(unique: [1]));
        var b = Start(Config(unique: [1]));
        Assert.Equal(Enumerable.Range(11, 9).Select(n => a.Retarget(LevelType.COMMON, n)), Enumerable.Range(11, 9).Select(n => b.Retarget(LevelType.COMMON, n)));
    }

    [Theory]
    [InlineData(new[] { 1, 2, 3 }, 3)]
    [InlineData(new[] { 1, 2 }, 2)]
    public void WhenEveryLevelIsUniqueLaterLevelsClampToTheLastAuthoredOne(int[] unique, int count)
    {
        // No level is left to repeat, so level count + 5 becomes the last authored one and an
        // error is logged.
        var manager = Start(Config(common: count, unique: unique));
        Assert.Equal(count, manager.Retarget(LevelType.COMMON, count + 5));
        Assert.True(Logged(LogLevel.Error, "Every common level is unique"));
    }

    [Fact]
    public void ASingleRepeatableLevelThatIsTheLastDoesNotReshuffleForever()
    {
        // Only level 5 can be repeated, and it is also the last one. The rule that the order must
        // not start with the last level cannot be met here, so it has to give way instead of
        // looping.
        var manager = Start(Config(common: 5, unique: [1, 2, 3, 4]));
        Assert.Equal(5, manager.Retarget(LevelType.COMMON, 9));
    }

    [Fact]
    public void BonusLevelsCycleThroughTheAuthoredOnes()
    {
        var manager = Start(Config(bonus: 4));
        // Bonus levels wrap with (number - 1) % 4 + 1, so 5 gives 1 and 8 gives 4. A challenge
        // number is passed through unchanged.
        Assert.Equal([1, 2, 3, 4, 1, 2, 4, 1], new[] { 1, 2, 3, 4, 5, 6, 8, 9 }.Select(n => manager.Retarget(LevelType.BONUS, n)));
        Assert.Equal(7, manager.Retarget(LevelType.CHALLENGE, 7));
    }

    [Fact]
    public void TheFirstBonusLevelComesAfterTheDrawnCountOfWinsAndAFailDoesNotResetIt()
    {
        var manager = Start(Config(bonus: 2, min: 3, max: 5));
        // The count of wins before a bonus level is drawn from the range 3 to 5, so the test
        // adapts to the value it finds.
        var cadence = manager.CurrentLevelPerBonusCount;
        Assert.InRange(cadence, 3, 5);
        Assert.Equal((LevelType.COMMON, 1), PreInit());
        Win();
        Events.Call<PreInit>();
        Events.Call(new Fail(20, true));
        Assert.Equal((LevelType.COMMON, 2), PreInit());
        // One win is already counted. With a cadence of 3 the loop adds the second, which still
        // leads to a common level, and the win after the loop is the third and brings up the bonus
        // level.
        for (var won = 2; won < cadence; won++)
        {
            Win();
            Assert.Equal(LevelType.COMMON, PreInit().Item1);
        }
        Win();
        Assert.Equal((LevelType.BONUS, 1), PreInit());
        Assert.True(Queries.AskBool("IsBonusLevel"));

        // Failing the bonus level keeps the stored percent and plays it again.
        Events.Call(new Fail(70, true));
        Assert.Equal(0, manager.GetCurrentLevelMaxProgressPercent());
        Assert.Equal((LevelType.BONUS, 1), PreInit());

        Win();
        Assert.Equal(2, manager.GetBonusLevelNumber());
        // Winning the bonus level starts a new count and draws the next cadence. The common level
        // number stays at cadence + 1, as a bonus win advances only the bonus number.
        Assert.Equal(0, manager.CommonLevelsPlayedInSequence);
        Assert.InRange(manager.CurrentLevelPerBonusCount, 3, 5);
        Assert.Equal((LevelType.COMMON, cadence + 1), PreInit());
        Assert.Equal([cadence + 1, 0, 2], SavedValues());
    }

    [Fact]
    public void WithoutBonusLevelsNoneEverStarts()
    {
        Start(Config(bonus: 0, min: 0, max: 0));
        for (var i = 0; i < 5; i++)
        {
            Assert.Equal(LevelType.COMMON, PreInit().Item1);
            Win();
        }
    }

    [Fact]
    public void AFailKeepsTheHighestPercentAndAWinStoresZero()
    {
        var manager = Start(Config());
        Events.Call(new Fail(40, true));
        // The lower 25 must not replace the stored 40. A win sets it to 0, because the percent
        // belongs to the level just left.
        Events.Call(new Fail(25, true));
        Assert.Equal([1, 40, 1], SavedValues());
        Assert.True(manager.HasFailedLastLevel);
        Assert.Equal((LevelType.COMMON, 1), PreInit());
        Win();
        Assert.Equal([2, 0, 1], SavedValues());
        Assert.False(manager.HasFailedLastLevel);
    }

    [Fact]
    public void TwoInitsOfTheSameLevelUseTheCachedRetarget()
    {
        var manager = Start(Config());
        // Ten wins lead from level 1 to level 11, the first one beyond the authored ten.
        for (var i = 1; i < 11; i++)
        {
            Win();
        }
        Assert.Equal(11, manager.GetCommonLevelNumber());
        var first = PreInit();
        // With eleven authored levels, level 11 would now map to itself. Getting the earlier
        // answer again shows that it came from the cache, and the last check ensures that this
        // answer was not 11 anyway.
        manager.config!.commonLevelCount = 11;
        Assert.Equal(first, PreInit());
        Assert.NotEqual(11, first.Item2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AWinAtTheLargestLevelNumberStaysThere(bool bonus)
    {
        var manager = Start(Config(bonus: 4, min: 5, max: 5));
        // One more than int.MaxValue would wrap to a negative number, so the win must leave the
        // level number where it is.
        manager.commonLevelNumber = manager.bonusLevelNumber = int.MaxValue;
        manager.bonusActivated = bonus;

        Win();

        Assert.Equal(int.MaxValue, bonus ? manager.GetBonusLevelNumber() : manager.GetCommonLevelNumber());
        var (type, number) = PreInit();
        Assert.Equal(LevelType.COMMON, type);
        // Even at the largest number the common level must map to one of the ten authored levels.
        Assert.InRange(number, 1, 10);
    }

    /// <summary>
    /// The first row holds level 7 and half a percent value, so the percent and the bonus level
    /// become 1. The second lacks even a whole level. The third is intact. The last holds -10, 200
    /// and 0, which are moved into range as 1, 100 and 1.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0, 0, 0, 0, 7, 0, 0, 0, 30, 0 }, new[] { 7, 1, 1 })]
    [InlineData(new byte[] { 0, 0, 0, 0, 7, 0 }, new[] { 1, 1, 1 })]
    [InlineData(new byte[] { 1, 0, 0, 0, 7, 0, 0, 0, 30, 0, 0, 0, 3, 0, 0, 0 }, new[] { 7, 30, 3 })]
    [InlineData(new byte[] { 0, 0, 0, 0, 0xF6, 0xFF, 0xFF, 0xFF, 0xC8, 0, 0, 0, 0, 0, 0, 0 }, new[] { 1, 100, 1 })]
    public void ADamagedFileGivesOneForEachUnreadableValue(byte[] file, int[] expected)
    {
        Directory.CreateDirectory(GameSave.SavesFolder);
        File.WriteAllBytes(GameSave.GetPath(LevelManager.SAVE_FILE_NAME), file);
        var manager = Start(Config());
        Assert.Equal(expected, new[] { manager.GetCommonLevelNumber(), manager.GetCurrentLevelMaxProgressPercent(), manager.GetBonusLevelNumber() });
    }

    [Fact]
    public void AShortFileNamesItselfAndTheValuesUsedInstead()
    {
        Directory.CreateDirectory(GameSave.SavesFolder);
        // After the version and level 7, a single byte is left at offset 8 where the percent needs
        // four. The failed read gives one error for the file, and the warning lists the values the
        // game goes on with.
        File.WriteAllBytes(GameSave.GetPath(LevelManager.SAVE_FILE_NAME), [1, 0, 0, 0, 7, 0, 0, 0, 30]);

        Start(Config());

        var error = Assert.Single(Log.History, e => e.Message.StartsWith("Could not read"));
        Assert.Equal("Could not read int at byte 8 of save \"progress.bin\": 4 bytes needed, 1 left; default values are used for the rest of it.", error.Message);
        Assert.True(Log.Contains(LogLevel.Warning, "\"progress.bin\" is damaged: playing on at level 7, progress 1 %, bonus level 1, with 1 for each value it did not hold."));
    }

    [Fact]
    public void AManagerWhoseStartUpStepFailedNeverWritesOverTheProgress()
    {
        Directory.CreateDirectory(GameSave.SavesFolder);
        // A readable file at level 15, whose bytes must be the same at the end of the test.
        byte[] progress = [0, 0, 0, 0, 15, 0, 0, 0, 0, 0, 0, 0, 1, 0, 0, 0];
        File.WriteAllBytes(GameSave.GetPath(LevelManager.SAVE_FILE_NAME), progress);
        var resources = new GameObject("ResourceManager").AddComponent<ResourceManager>();
        // A count given in code skips the file's checks: the level table cannot be built.
        Start(Config(common: int.MaxValue));
        resources.ProcessLoadingQueue();
        // The limit of ten frames turns a queue that never finishes into a failed check instead of
        // an endless loop.
        for (var i = 0; i < 10 && !resources.IsLoadingDone(); i++)
        {
            Frame(0, 0, false);
        }
        Assert.True(resources.IsLoadingDone());

        // The win and the fail would each save progress. After the failed start-up both writes
        // must be refused, with one error each, which makes the two counted below.
        Win();
        Events.Call(new Fail(30, true));

        Assert.Equal(progress, File.ReadAllBytes(GameSave.GetPath(LevelManager.SAVE_FILE_NAME)));
        Assert.Equal(2, Log.History.Count(e => e.Level == LogLevel.Error && e.Message.Contains("\"progress.bin\" is not written", StringComparison.Ordinal)));
    }
}
