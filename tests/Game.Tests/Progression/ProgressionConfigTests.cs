/*
 * Checks how progression settings are read from JSON: which values are accepted, which are clamped
 * or replaced, and what is logged about them. Parse works on the text alone, while Load reads a
 * file and also limits the counts to the level files that exist. The log history is shared static
 * state that the assertions search, so it is cleared before and after each test.
 */
using CrowdCruiser.Progression;
using Engine;

namespace Game.Tests.Progression;

public sealed class ProgressionConfigTests : IDisposable
{
    public ProgressionConfigTests() => Log.ClearHistory();

    public void Dispose() => Log.ClearHistory();

    [Fact]
    public void TheShippedFileMatchesThePlaceholderLevels()
    {
        var config = ProgressionConfig.Load(Path.Combine(AppContext.BaseDirectory, "content", ProgressionConfig.RELATIVE_PATH));
        Assert.Equal(20, config.CommonLevelCount);
        Assert.Equal(4, config.BonusLevelCount);
        Assert.Equal([1, 2], config.UniqueLevels);
        Assert.Equal(3, config.MinLevelsPerBonus);
        Assert.Equal(5, config.MaxLevelsPerBonus);
        Assert.Equal(4, config.RateOfferLevel);
        Assert.Equal((10, 100, 50), (config.scoreRewards.person, config.scoreRewards.beatenCar, config.scoreRewards.closeCall));
        // A value that had to be corrected is logged as an error, so an empty error list shows
        // that the numbers above stand in the file as they are.
        Assert.DoesNotContain(Log.History, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// A value out of range moves to the nearest limit: 0 common levels become 1, and 2147483647
    /// becomes 9999, or 1000 for the bonus spacing. With a minimum of 4 and a maximum of 2, the
    /// maximum is raised to 4. Text that is no integer, or no JSON at all, leaves a common count of
    /// 1.
    /// </summary>
    [Theory]
    [InlineData("""{"commonLevelCount": 0}""", "\"commonLevelCount\" is 0", 1, 0, 0)]
    [InlineData("""{"commonLevelCount": 5, "bonusLevelCount": -1}""", "\"bonusLevelCount\" is -1", 5, 0, 0)]
    [InlineData("""{"commonLevelCount": 5, "minLevelsPerBonus": 4, "maxLevelsPerBonus": 2}""", "is below \"minLevelsPerBonus\"", 5, 0, 4)]
    [InlineData("""{"commonLevelCount": "many"}""", "is not an integer", 1, 0, 0)]
    [InlineData("""{"commonLevelCount": 3, "uniqueLevels": [1, 7]}""", "outside 1 to 3 (7)", 3, 0, 0)]
    [InlineData("not json", "is not valid JSON", 1, 0, 0)]
    [InlineData("""{"commonLevelCount": 2147483647}""", "\"commonLevelCount\" is 2147483647; at most 9999", 9999, 0, 0)]
    [InlineData("""{"commonLevelCount": 5, "bonusLevelCount": 2147483647}""", "\"bonusLevelCount\" is 2147483647; at most 9999", 5, 9999, 0)]
    [InlineData("""{"commonLevelCount": 5, "maxLevelsPerBonus": 2147483647}""", "\"maxLevelsPerBonus\" is 2147483647; at most 1000", 5, 0, 1000)]
    [InlineData("""{"commonLevelCount": 5, "minLevelsPerBonus": 2147483647, "maxLevelsPerBonus": 2147483647}""", "\"minLevelsPerBonus\" is 2147483647; at most 1000", 5, 0, 1000)]
    public void ValuesThatCannotWorkAreClampedWithAnError(string json, string error, int common, int bonus, int maxPerBonus)
    {
        var config = ProgressionConfig.Parse(json, "test.json");
        Assert.True(Log.Contains(LogLevel.Error, error), string.Join("\n", Log.History.Select(e => e.Message)));
        Assert.Equal(common, config.CommonLevelCount);
        Assert.Equal(bonus, config.BonusLevelCount);
        Assert.Equal(maxPerBonus, config.MaxLevelsPerBonus);
        // This also passes on an empty list; it checks that an entry such as 7 with 3 levels does
        // not survive.
        Assert.All(config.UniqueLevels, n => Assert.InRange(n, 1, common));
    }

    /// <summary>
    /// The limits of Parse apply first, then those of the existing files: 2147483647 is reported as
    /// 9999 and ends as 20. Unique levels follow the lowered count, so 22, valid under 25, is
    /// dropped and [1, 22] becomes [1].
    /// </summary>
    [Theory]
    [InlineData("""{"commonLevelCount": 25, "bonusLevelCount": 4, "uniqueLevels": [1, 22]}""", "\"commonLevelCount\" is 25, but only levels 1 to 20 exist", 20, 4, new[] { 1 })]
    [InlineData("""{"commonLevelCount": 2147483647, "bonusLevelCount": 4}""", "\"commonLevelCount\" is 9999, but only levels 1 to 20 exist", 20, 4, new int[0])]
    [InlineData("""{"commonLevelCount": 20, "bonusLevelCount": 30}""", "\"bonusLevelCount\" is 30, but only bonus levels 1 to 20 have a file", 20, 20, new int[0])]
    public void CountsBeyondTheAuthoredLevelFilesAreLoweredNamingFileAndField(string json, string error, int common, int bonus, int[] unique)
    {
        // A fresh Guid keeps simultaneous runs from sharing the file. The path must also appear in
        // the logged error, which is why this test goes through Load and a real file.
        var path = Path.Combine(Path.GetTempPath(), $"progression-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, json);
        try
        {
            var config = ProgressionConfig.Load(path);

            Assert.Contains(Log.History, e => e.Level == LogLevel.Error && e.Message.Contains(path, StringComparison.Ordinal) && e.Message.Contains(error, StringComparison.Ordinal));
            Assert.Equal(common, config.CommonLevelCount);
            Assert.Equal(bonus, config.BonusLevelCount);
            Assert.Equal(unique, config.UniqueLevels);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// A negative reward is clamped to 0, but one of the wrong type keeps its default, so -2 for a
    /// person gives 0 and "lots" for a car gives 100. An unknown field only warns and changes
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("""{"scoreRewards": {"person": 3, "beatenCar": 40, "closeCall": 7}}""", null, null, 3, 40, 7)]
    [InlineData("""{}""", null, null, 10, 100, 50)]
    [InlineData("""{"scoreRewards": {"person": -2}}""", LogLevel.Error, "\"scoreRewards.person\" is -2", 0, 100, 50)]
    [InlineData("""{"scoreRewards": {"beatenCar": "lots"}}""", LogLevel.Error, "field \"scoreRewards.beatenCar\" is not an integer", 10, 100, 50)]
    [InlineData("""{"scoreRewards": 5}""", LogLevel.Error, "field \"scoreRewards\" is not an object", 10, 100, 50)]
    [InlineData("""{"scoreRewards": {"jump": 5}}""", LogLevel.Warning, "unknown field \"scoreRewards.jump\"", 10, 100, 50)]
    public void TheScoreRewardsKeepTheirDefaultsAndNameTheFieldThatCannotWork(string json, LogLevel? level, string? message, int person, int beatenCar, int closeCall)
    {
        var rewards = ProgressionConfig.Parse(json, "test.json").scoreRewards;
        Assert.Equal((person, beatenCar, closeCall), (rewards.person, rewards.beatenCar, rewards.closeCall));
        if (level is { } expected)
        {
            Assert.True(Log.Contains(expected, message!), string.Join("\n", Log.History.Select(e => e.Message)));
        }
        else
        {
            // Only messages naming this group count here, since the JSON in these rows sets no
            // other field and may be reported for that.
            Assert.DoesNotContain(Log.History, e => e.Message.Contains(ScoreRewards.FIELD_NAME, StringComparison.Ordinal));
        }
    }
}
