/*
 * Checks how A/B test variants are drawn, saved, looked up and reported to analytics. Run builds
 * an AbTest with up to three tests and initializes it, which assigns variants and reports the
 * dimensions; the next Init event then sends the design reports. Weights are mostly chosen so that
 * a single variant can win, which keeps the outcome independent of the seed. The recorder replaces
 * the static analytics sink for the length of a test.
 */
using CrowdCruiser.Analytics;
using CrowdCruiser.Events.Core;
using CrowdCruiser.Persistence;
using Engine;
using Facade = CrowdCruiser.Analytics.Analytics;
using Test = CrowdCruiser.Analytics.AbTest.Test;

namespace Game.Tests.Reporting;

/// <summary>Variant assignment once and for good, its file, its dimensions and its one report.</summary>
public sealed class AbTestTests : BusFixture
{
    readonly AnalyticsRecorder recorder = new();

    public AbTestTests()
    {
        Facade.Sink = recorder;
        Application.IsDevelopmentBuild = true;
    }

    public override void Dispose()
    {
        Facade.Sink = null;
        base.Dispose();
    }

    static Test Make(string key, (string variant, int weight, int id)[] values, int defaultIndex = -1) => new()
    {
        key = key,
        values = values.Select(v => new Test.Value { variant = v.variant, probability = v.weight, id = v.id }).ToArray(),
        defaultIndexForNonParticipants = defaultIndex,
    };

    static Test Speed() => Make("speed", [("slow", 0, 1), ("fast", 5, 2)]);

    /// <summary>
    /// Tests left out become empty ones. Config and seed are set before the frame, and nothing is
    /// assigned until Initialize is called.
    /// </summary>
    AbTest Run(Test test1, Test? test2 = null, Test? test3 = null)
    {
        var ab = new GameObject("AbTest").AddComponent<AbTest>();
        ab.config = new AbTestConfig { test1 = test1, test2 = test2 ?? new Test(), test3 = test3 ?? new Test() };
        ab.seed = 7;
        Frame(0, 0, false);
        ab.Initialize();
        return ab;
    }

    /// <summary>
    /// A dimension carries the variant's id in two digits, so id 2 becomes Group_02. The design
    /// report adds the test's position from 0. The second Init must add nothing, as the report is
    /// sent once.
    /// </summary>
    [Fact]
    public void AFirstRunAssignsTagsAndReportsOnceAtTheNextInit()
    {
        var ab = Run(Speed(), Make("color", [("red", 1, 3), ("blue", 0, 4)]), Make("size", [("s", 0, 5), ("m", 0, 6), ("l", 5, 7)]));
        Assert.Equal(("fast", "red", "l"), (ab.GetVariant("speed"), ab.GetVariant("color"), ab.GetVariant("size")));
        Assert.All(ab.SavedValues.Values, saved => Assert.True(saved.newUser));
        Assert.Equal(["dimension 1 Group_02", "dimension 2 Group_03", "dimension 3 Group_07"], recorder.Reports);
        recorder.Reports.Clear();
        Events.Call<Init>();
        Events.Call<Init>();
        Assert.Equal(["design ABTest:00_speed:02_fast 1", "design ABTest:01_color:03_red 1", "design ABTest:02_size:07_l 1"], recorder.Reports);
    }

    /// <summary>
    /// The second run swaps the weights, so a new draw would give "slow"; "fast" shows that the
    /// saved variant wins. "color" joins after the first run, so it takes its default index 1, is
    /// marked as no new user and reports no dimension.
    /// </summary>
    [Fact]
    public void AnAssignmentIsKeptForGoodAndATestAddedLaterGetsItsDefaultSilently()
    {
        Run(Speed());
        World.Reset();
        World.CreateLoadedScene("Again");
        recorder.Reports.Clear();
        var ab = Run(Make("speed", [("slow", 5, 1), ("fast", 0, 2)]), Make("color", [("red", 5, 3), ("blue", 5, 4)], defaultIndex: 1));
        Assert.Equal(("fast", "blue"), (ab.GetVariant("speed"), ab.GetVariant("color")));
        Assert.False(ab.SavedValues["color"].newUser);
        Assert.Equal(["dimension 1 Group_02"], recorder.Reports);

        var save = new GameSave(GameSave.Type.READ, -1);
        save.Load(AbTest.SAVE_FILE_NAME);
        Assert.Equal(AbTest.SAVE_FILE_VERSION, save.GetVersion());
        // The reads must follow the order of writing: the count, then key, variant and new-user
        // flag for each test. Each fallback differs from the expected value, so a failed read
        // cannot pass.
        Assert.Equal((2, "speed", "fast", true, "color", "blue", false),
            (save.ReadInt(0), save.ReadString(""), save.ReadString(""), save.ReadBool(false), save.ReadString(""), save.ReadString(""), save.ReadBool(true)));
    }

    /// <summary>
    /// Ids must differ and lie between 1 and 20. One bad id disables the whole test, and without a
    /// default index the lookup gives null.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "Same id is not allowed!")]
    [InlineData(0, 2, "Id must be between 1 and 20!")]
    [InlineData(1, 21, "Id must be between 1 and 20!")]
    public void AnInvalidTestIsInactive(int id1, int id2, string message)
    {
        var ab = Run(Make("speed", [("slow", 1, id1), ("fast", 1, id2)]));
        Assert.Null(ab.GetVariant("speed"));
        Assert.True(Logged(LogLevel.Error, message));
    }

    /// <summary>
    /// The lookup still answers with the variant at the default index, but nothing is saved as an
    /// assignment.
    /// </summary>
    [Fact]
    public void AllZeroWeightsAreRefusedAndTheKeyAnswersItsDefault()
    {
        var ab = Run(Make("speed", [("slow", 0, 1), ("fast", 0, 2)], defaultIndex: 0));
        Assert.Equal("slow", ab.GetVariant("speed"));
        Assert.Empty(ab.SavedValues);
        Assert.True(Logged(LogLevel.Error, "A/B test \"speed\" has no variant with a weight above 0"));
    }

    /// <summary>
    /// The first test of a key wins. The second would favour "slow", so "fast" and the single
    /// design report show that it was ignored.
    /// </summary>
    [Fact]
    public void ASecondTestOfTheSameKeyIsRefused()
    {
        var ab = Run(Speed(), Make("speed", [("slow", 5, 1), ("fast", 0, 2)]));
        Assert.Equal("fast", ab.GetVariant("speed"));
        Events.Call<Init>();
        Assert.Single(recorder.Reports, r => r.StartsWith("design ABTest", StringComparison.Ordinal));
        Assert.True(Logged(LogLevel.Error, "A/B test \"speed\" is configured twice"));
    }

    [Fact]
    public void WithoutInitializeNothingIsAssigned()
    {
        var ab = new GameObject("AbTest").AddComponent<AbTest>();
        ab.config = new AbTestConfig { test1 = Speed() };
        Frame(0, 0, false);
        Events.Call<Init>();
        Assert.Null(ab.GetVariant("speed"));
        Assert.False(GameSave.Exists(AbTest.SAVE_FILE_NAME));
        Assert.Empty(recorder.Reports);
    }
}
