/*
 * Checks which praise tier a chain length or a beaten car earns, and how the thresholds are read
 * from the progression settings. The tier tests use a newly built VerbalRewardThresholds with its
 * defaults; the others go through ProgressionConfig and compare the group's values and the log.
 */
using CrowdCruiser.Progression;
using Engine;

namespace Game.Tests.Progression;

/// <summary>When gameplay praises the player: the chain and beaten-car tiers, and the record's group read and checked.</summary>
public sealed class VerbalRewardThresholdsTests : DataFolderFixture
{
    /// <summary>
    /// A tier is given only at the exact length, so 6 earns tier 1 but 7 earns nothing. A chain
    /// growing one by one is thus praised once per threshold, and 0 means no praise.
    /// </summary>
    [Theory]
    [InlineData(5, 0)]
    [InlineData(6, 1)]
    [InlineData(7, 0)]
    [InlineData(12, 2)]
    [InlineData(24, 3)]
    [InlineData(25, 0)]
    public void A_chain_is_praised_as_it_reaches_each_threshold(int length, int tier) =>
        Assert.Equal(tier, new VerbalRewardThresholds().ChainTier(length));

    /// <summary>
    /// A beaten car earns at least tier 2 here, and the limit itself counts as big: 24 people give
    /// 2, 25 give 3.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(24, 2)]
    [InlineData(25, 3)]
    public void A_beaten_car_earns_tier_three_when_it_was_big(int people, int tier) =>
        Assert.Equal(tier, new VerbalRewardThresholds().BeatenCarTier(people));

    [Fact]
    public void The_shipped_record_gives_the_thresholds()
    {
        var thresholds = ProgressionConfig.Load(ProgressionConfig.DefaultPath).verbalRewards;

        Assert.Equal((0.5f, 6, 12, 24, 25), (thresholds.chainSeconds, thresholds.chainTier1, thresholds.chainTier2, thresholds.chainTier3, thresholds.bigCarPeople));
    }

    /// <summary>
    /// Tiers must rise strictly: a second tier of 6 equals the first and is raised to 6 + 1 = 7.
    /// Zero seconds or a value of the wrong type falls back to the default instead.
    /// </summary>
    [Theory]
    [InlineData("""{"verbalRewards": {"chainSeconds": 1.5, "chainTier1": 3, "chainTier2": 4, "chainTier3": 9, "bigCarPeople": 40}}""", null, null, 1.5f, 3, 4, 9, 40)]
    [InlineData("""{"verbalRewards": {"chainSeconds": 0}}""", LogLevel.Error, "\"verbalRewards.chainSeconds\" is 0", 0.5f, 6, 12, 24, 25)]
    [InlineData("""{"verbalRewards": {"chainTier2": 6}}""", LogLevel.Error, "\"verbalRewards.chainTier2\" is 6; at least 7", 0.5f, 6, 7, 24, 25)]
    [InlineData("""{"verbalRewards": {"chainTier1": "many"}}""", LogLevel.Error, "field \"verbalRewards.chainTier1\" is not an integer", 0.5f, 6, 12, 24, 25)]
    [InlineData("""{"verbalRewards": []}""", LogLevel.Error, "field \"verbalRewards\" is not an object", 0.5f, 6, 12, 24, 25)]
    [InlineData("""{"verbalRewards": {"jump": 5}}""", LogLevel.Warning, "unknown field \"verbalRewards.jump\"", 0.5f, 6, 12, 24, 25)]
    public void The_thresholds_keep_their_defaults_and_name_the_field_that_cannot_work(string json, LogLevel? level, string? message, float seconds, int tier1, int tier2, int tier3, int bigCar)
    {
        var thresholds = ProgressionConfig.Parse(json, "test.json").verbalRewards;

        Assert.Equal((seconds, tier1, tier2, tier3, bigCar), (thresholds.chainSeconds, thresholds.chainTier1, thresholds.chainTier2, thresholds.chainTier3, thresholds.bigCarPeople));
        if (level is { } expected)
        {
            Assert.True(Logged(expected, message!), message);
        }
        else
        {
            Assert.DoesNotContain(Log.History, e => e.Message.Contains(VerbalRewardThresholds.FIELD_NAME, StringComparison.Ordinal));
        }
    }
}
