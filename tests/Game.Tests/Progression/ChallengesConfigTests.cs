/*
 * Checks how ChallengesConfig turns JSON into a list of descriptions, from the shipped file and
 * from small texts given to Parse. Problems are reported through the log and not by exceptions, so
 * the tests read both the result and Log.History.
 */
using CrowdCruiser.Progression;
using Engine;

namespace Game.Tests.Progression;

public sealed class ChallengesConfigTests : IDisposable
{
    /// <summary>
    /// The log history is static and outlives a test. It is cleared before and after, so that the
    /// checks see only messages from their own test.
    /// </summary>
    public ChallengesConfigTests() => Log.ClearHistory();

    public void Dispose() => Log.ClearHistory();

    [Fact]
    public void TheShippedFileDescribesEveryChallenge()
    {
        var config = ChallengesConfig.Load(Path.Combine(AppContext.BaseDirectory, "content", ChallengesConfig.RELATIVE_PATH));

        Assert.Equal(ChallengesManager.CHALLENGE_COUNT, config.descriptions.Length);
        Assert.All(config.descriptions, text => Assert.False(string.IsNullOrWhiteSpace(text)));
        // ToChallengesData must keep the order, since a description belongs to a challenge by its
        // index alone.
        Assert.Equal(config.descriptions, config.ToChallengesData().Select(d => d.GetDescription()));
        Assert.DoesNotContain(Log.History, e => e.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// A bad entry becomes an empty text and is not dropped: in ["a", 3, "c"] the "c" has to stay
    /// at index 2. When the array itself is unusable, the result is empty.
    /// </summary>
    [Theory]
    [InlineData("""{"descriptions": ["a", 3, "c"]}""", "\"descriptions[1]\" is not a text", new[] { "a", "", "c" })]
    [InlineData("""{"descriptions": ["a", "  "]}""", "\"descriptions[1]\" is blank", new[] { "a", "" })]
    [InlineData("""{"descriptions": "a"}""", "field \"descriptions\" is not an array of texts", new string[0])]
    [InlineData("""["a"]""", "must hold one JSON object", new string[0])]
    [InlineData("not json", "is not valid JSON", new string[0])]
    public void AnEntryThatCannotBeReadIsLoggedAndKeepsItsPlace(string json, string error, string[] expected)
    {
        var config = ChallengesConfig.Parse(json, "test.json");

        Assert.True(Log.Contains(LogLevel.Error, error), string.Join("\n", Log.History.Select(e => e.Message)));
        // The source name passed to Parse must appear in a message, so that a reader of the log
        // can find the file.
        Assert.Contains(Log.History, e => e.Message.Contains("\"test.json\"", StringComparison.Ordinal));
        Assert.Equal(expected, config.descriptions);
    }

    [Fact]
    public void AnUnknownFieldIsWarnedAbout()
    {
        var config = ChallengesConfig.Parse("""{"descriptions": ["a"], "titles": []}""", "test.json");

        Assert.True(Log.Contains(LogLevel.Warning, "unknown field \"titles\" is ignored"));
        Assert.Equal(["a"], config.descriptions);
    }

    [Fact]
    public void AMissingFileKeepsNoDescriptions()
    {
        // The folder does not exist either, so this covers a failed read and not an empty file.
        var config = ChallengesConfig.Load(Path.Combine(Path.GetTempPath(), "no-such-folder", "challenges.json"));

        Assert.Empty(config.descriptions);
        Assert.True(Log.Contains(LogLevel.Error, "could not be read"));
    }
}
