/*
 * Feeds level text to LevelReader.Parse and checks what comes back and what is logged. One valid
 * level, LEVEL, is the base of each test: it is first shown to parse, then single pieces of it are
 * swapped for bad ones by string replacement. A refusal shows in two places, a null result and
 * error entries in the static Log, so the history is emptied before and after each test.
 */
using CrowdCruiser.Gameplay.Levels;
using Engine;

namespace Game.Tests.Gameplay.Levels;

/// <summary>A level file out of range or with a null anywhere is refused as a whole, naming the file and the field.</summary>
public sealed class LevelReaderTests : IDisposable
{
    const string SOURCE = "Levels/Test.json";

    /// <summary>A small level that uses every list once.</summary>
    const string LEVEL = """
        {
          "road": {"points": [[0, 0, 0], [0, 0, 100], [0, 0, 200]], "width": 13},
          "car": {"peopleNums": [0, 10], "models": ["hatchback", "sedan"]},
          "endLine": 150,
          "people": [{"at": 20, "x": 1}],
          "groups": [{"at": 30, "x": 0, "count": 6, "columns": 3}],
          "obstacles": [{"at": 40, "x": 0, "kind": "cones"}],
          "gates": [{"at": 60, "from": -6, "to": 0}],
          "otherCars": [{"path": [[10, 0], [90, 0]], "speed": 6}],
          "busStops": [{"at": 70, "side": 1, "people": 6}],
          "buildings": [{"at": 20, "x": 12, "height": 8}],
          "trees": [{"at": 25, "x": -11, "size": 1}],
          "fences": [{"from": [40, -8], "to": [60, -8]}],
          "water": [{"at": 80, "x": 30, "width": 10, "length": 20}],
          "gems": [{"at": 50, "x": 2}],
          "keys": [{"at": 55, "x": 0}]
        }
        """;

    /// <summary>
    /// xUnit makes a new instance for each test and each theory row, so every case starts with an
    /// empty history and sees only its own errors.
    /// </summary>
    public LevelReaderTests() => Log.ClearHistory();

    public void Dispose() => Log.ClearHistory();

    [Fact]
    public void TheSmallLevelIsAccepted()
    {
        // The refusal cases rest on this one: if LEVEL itself failed to parse, they would get
        // their null whatever they replaced.
        Assert.NotNull(LevelReader.Parse(LEVEL, SOURCE));
        Assert.Empty(Log.History);
    }

    /// <summary>
    /// Each row gives the text to find, its replacement and the field the error must name. A fault
    /// in one entry is named down to its index, such as road.points[2][2]. Faults that need several
    /// values together are named by their owner: the road running from 4900 back to -4900 as
    /// road.points, the fence stretched from 40 to 4000 as fences[0].
    /// </summary>
    [Theory]
    [InlineData("\"width\": 13", "\"width\": 1e30", "road.width")]
    [InlineData("\"count\": 6", "\"count\": 100000000", "groups[0].count")]
    [InlineData("\"columns\": 3", "\"columns\": 100000", "groups[0].columns")]
    [InlineData("[[0, 0, 0], [0, 0, 100], [0, 0, 200]]", "null", "road.points")]
    [InlineData("[[0, 0, 0], [0, 0, 100], [0, 0, 200]]", "[null, [0, 0, 100]]", "road.points[0]")]
    [InlineData("[0, 0, 200]]", "[0, 0, 4900], [0, 0, -4900]]", "road.points")]
    [InlineData("[0, 0, 200]]", "[0, 0, 1e7]]", "road.points[2][2]")]
    [InlineData("\"groups\": [{", "\"groups\": [null, {", "groups[0]")]
    [InlineData("[\"hatchback\", \"sedan\"]", "null", "car.models")]
    [InlineData("[\"hatchback\", \"sedan\"]", "[\"hatchback\", null]", "car.models[1]")]
    [InlineData("\"peopleNums\": [0, 10]", "\"peopleNums\": [0, 1000000000]", "car.peopleNums[1]")]
    [InlineData("\"people\": [{\"at\": 20, \"x\": 1}]", "\"people\": null", "people")]
    [InlineData("\"at\": 20, \"x\": 1", "\"at\": 20, \"x\": 1e9", "people[0].x")]
    [InlineData("\"endLine\": 150", "\"endLine\": 1e9", "endLine")]
    [InlineData("\"speed\": 6", "\"speed\": 1e9", "otherCars[0].speed")]
    [InlineData("\"kind\": \"cones\"", "\"kind\": null", "obstacles[0].kind")]
    [InlineData("\"height\": 8", "\"height\": 1e6", "buildings[0].height")]
    [InlineData("\"side\": 1, \"people\": 6", "\"side\": 1, \"people\": 100000", "busStops[0].people")]
    [InlineData("\"to\": [60, -8]", "\"to\": [4000, -8]", "fences[0]")]
    [InlineData("\"from\": [40, -8]", "\"from\": null", "fences[0].from")]
    [InlineData("\"width\": 10", "\"width\": 1e7", "water[0].width")]
    [InlineData("\"size\": 1", "\"size\": 0", "trees[0].size")]
    [InlineData("\"keys\": [{\"at\": 55, \"x\": 0}]", "\"keys\": [null]", "keys[0]")]
    public void AValueOutOfRangeOrNullRefusesTheLevelNamingFileAndField(string find, string replace, string field)
    {
        // Without this check, a row whose text no longer occurs in LEVEL would replace nothing and
        // test the valid level.
        Assert.Contains(find, LEVEL, StringComparison.Ordinal);
        // Replace changes every occurrence. The people[0].x row also hits the building, whose x of
        // 12 turns into 1e92, so more than one value can be bad.
        var text = LEVEL.Replace(find, replace, StringComparison.Ordinal);

        Assert.Null(LevelReader.Parse(text, SOURCE));

        var errors = Log.History.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToArray();
        Assert.NotEmpty(errors);
        Assert.All(errors, e => Assert.Contains($"\"{SOURCE}\"", e, StringComparison.Ordinal));
        // One matching error is enough, while the line above holds all of them to naming the file.
        Assert.Contains(errors, e => e.Contains($"\"{field}\"", StringComparison.Ordinal));
    }

    [Fact]
    public void TooManyPeopleInAllRefuseTheLevel()
    {
        // The expected total is 6 groups of 1000, plus the 1 person and the 6 at the bus stop that
        // stay in LEVEL: 6007.
        var groups = string.Join(", ", Enumerable.Repeat("{\"at\": 30, \"count\": 1000, \"columns\": 10}", 6));
        var text = LEVEL.Replace("\"groups\": [{\"at\": 30, \"x\": 0, \"count\": 6, \"columns\": 3}]", $"\"groups\": [{groups}]", StringComparison.Ordinal);

        Assert.Null(LevelReader.Parse(text, SOURCE));
        Assert.True(Log.Contains(LogLevel.Error, "holds 6007 people"), string.Join("\n", Log.History.Select(e => e.Message)));
    }
}
