/*
 * Checks the random helpers, whose seeded overloads must give the same result for the same seed.
 * Some tests pin exact outputs, so a change to the generator, or to how a helper turns its draws
 * into a result, shows up here. Others loop over many seeds to check what must hold for any of
 * them, such as range limits and weights. Since the seeds are fixed, those loops repeat exactly on
 * each run.
 */
using CrowdCruiser.Util;

namespace Game.Tests.Util;

public sealed class ZRandomTests
{
    [Fact]
    public void TheGeneratorIsSplitMix64()
    {
        // The published reference sequence of SplitMix64 seeded with 0.
        var generator = new SeededGenerator(0);
        Assert.Equal(0xE220A8397B1DCDAFUL, generator.NextUInt64());
        Assert.Equal(0x6E789E6AA1B965F4UL, generator.NextUInt64());
        Assert.Equal(0x06C45D188009454FUL, generator.NextUInt64());
    }

    [Fact]
    public void SeededResultsArePinnedAcrossRunsAndMachines()
    {
        // The int and float ranges agree on seed 1: 0.5665615 of 100 is 56.66, cut to 56.
        Assert.Equal(56, ZRandom.Range(0, 100, 1));
        Assert.Equal(0.5665615f, ZRandom.Range(0f, 1f, 1));
        Assert.Equal(-2.3846955f, ZRandom.Range(-5f, 5f, 99));
        Assert.Equal(7, ZRandom.Index(10, 42));
        Assert.Equal(2, ZRandom.Index(new[] { 1f, 2f, 3f, 4f }, 7));
        Assert.Equal(new[] { 20, 50, 10 }, ZRandom.Randoms(new[] { 10, 20, 30, 40, 50 }, 3, 5));
        var order = Enumerable.Range(0, 10).ToArray();
        ZRandom.Shuffle(order, 2024);
        Assert.Equal(new[] { 5, 3, 1, 9, 7, 4, 8, 2, 0, 6 }, order);
    }

    [Fact]
    public void TheSameSeedShufflesTheSameWayEveryTime()
    {
        var first = Enumerable.Range(0, 30).ToList();
        var second = Enumerable.Range(0, 30).ToList();
        ZRandom.Shuffle(first, 5);
        ZRandom.Shuffle(second, 5);
        Assert.Equal(first, second);
        // Without this check a Shuffle that did nothing would pass.
        Assert.NotEqual(Enumerable.Range(0, 30), first);
    }

    /// <summary>
    /// The upper limit is exclusive, so 0 to 1 can only give 0. The range 3 to 3 is empty and gives
    /// its minimum.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 3)]
    [InlineData(0, 1, 0)]
    [InlineData(-2, -1, -2)]
    public void IntRangesWithOneValueReturnIt(int min, int max, int expected)
    {
        for (var seed = 0; seed < 50; seed++)
        {
            Assert.Equal(expected, ZRandom.Range(min, max, seed));
        }
        Assert.Equal(expected, ZRandom.Range(min, max));
    }

    [Fact]
    public void RangesStayHalfOpen()
    {
        for (var seed = 0; seed < 2000; seed++)
        {
            Assert.InRange(ZRandom.Range(-3, 4, seed), -3, 3);
            var value = ZRandom.Range(1f, 2f, seed);
            Assert.True(value >= 1f && value < 2f);
            Assert.InRange(ZRandom.Range(new ZRandom.Domain<int>(5, 8), seed), 5, 7);
            // This range is 2^32 - 1 wide, more than an int can hold, so it catches overflow in
            // the width.
            Assert.InRange(ZRandom.Range(int.MinValue, int.MaxValue, seed), int.MinValue, int.MaxValue - 1);
        }
    }

    /// <summary>
    /// -1 means that nothing can be chosen. The weights -1, 0.5 and -2 add up to -2.5 and give -1
    /// although one of them is positive.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 0f, 5f }, 2)]
    [InlineData(new float[0], -1)]
    [InlineData(new[] { 0f, 0f }, -1)]
    [InlineData(new[] { -1f, 0.5f, -2f }, -1)]
    [InlineData(new[] { 7f }, 0)]
    public void WeightedIndexEdgeCases(float[] weights, int expected)
    {
        for (var seed = 0; seed < 200; seed++)
        {
            Assert.Equal(expected, ZRandom.Index(weights, seed));
        }
    }

    [Fact]
    public void IntWeightsChooseLikeFloatWeights()
    {
        for (var seed = 0; seed < 200; seed++)
        {
            Assert.Equal(ZRandom.Index(new[] { 1f, 0f, 3f }, seed), ZRandom.Index(new[] { 1, 0, 3 }, seed));
        }
    }

    [Fact]
    public void MarksDrawDistinctEntriesUntilOnlyZeroWeightsRemain()
    {
        var weights = new[] { 1f, 0f, 2f, 3f };
        var chosen = new bool[4];
        var drawn = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            // Index marks its pick in chosen and skips marked entries later, so the three positive
            // weights are used up in three draws.
            drawn.Add(ZRandom.Index(weights, chosen, i));
        }

        Assert.Equal(new[] { 0, 2, 3 }, drawn.Order());
        Assert.Equal(new[] { true, false, true, true }, chosen);
        Assert.Equal(-1, ZRandom.Index(weights, chosen, 9));
        // No entry is marked here; the -1 comes from having three marks for four weights.
        Assert.Equal(-1, ZRandom.Index(weights, new bool[3], 9));
    }

    [Fact]
    public void WeightsAreFollowedInTheLong()
    {
        var counts = new int[3];
        for (var seed = 0; seed < 30000; seed++)
        {
            counts[ZRandom.Index(new[] { 1f, 2f, 7f }, seed)]++;
        }
        // Weights 1, 2 and 7 of 10 predict 3000, 6000 and 21000 of the 30000 draws; the limits
        // leave room for scatter.
        Assert.InRange(counts[0], 2600, 3400);
        Assert.InRange(counts[1], 5500, 6500);
        Assert.InRange(counts[2], 20300, 21700);
    }

    [Fact]
    public void RandomsDrawsWithoutReplacementOrGivesNothingWhenTooFew()
    {
        var source = new List<int> { 1, 2, 3, 4, 5, 6 };
        var drawn = ZRandom.Randoms(source, 6, 3);
        Assert.Equal(source, drawn.Order());
        Assert.Empty(ZRandom.Randoms(source, 7, 3));
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, source);

        // A new generator seeded with 11 must match the overload that takes 11 as a seed.
        var generator = new SeededGenerator(11);
        Assert.Equal(ZRandom.Randoms(source, 2, 11), ZRandom.Randoms(source, 2, generator));
    }

    [Fact]
    public void RandomPicksAnElement()
    {
        Assert.Equal("only", ZRandom.Random(new[] { "only" }));
        Assert.Contains(ZRandom.Random(new List<int> { 4, 5 }, 1), new[] { 4, 5 });
    }
}
