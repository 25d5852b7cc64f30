/*
 * Tests how notification texts are built and how their configuration is read. Template tests run
 * BuildString with seeded generators and match the result against patterns made from the same
 * name, level and emoji tables the code draws from, so they check the shape and not one exact
 * text. Others cover the shuffled order of contents, the limit index taken from level thresholds,
 * and the shipped and broken JSON records. Randomness comes in through a seed, which keeps each
 * test repeatable.
 */
using System.Text.RegularExpressions;
using CrowdCruiser.Notifications;
using CrowdCruiser.Util;
using Engine;
using Feel = CrowdCruiser.Notifications.NotificationConfig.Feel;

namespace Game.Tests.Notifications;

public sealed class NotificationContentTests : DataFolderFixture
{
    /// <summary>
    /// Joined into a regex alternation, so a pattern accepts whichever name is drawn.
    /// </summary>
    static readonly string Names = string.Join("|", NotificationConfig.ARGS[NotificationConfig.Expression.NAME]);
    static readonly string Levels = string.Join("|", NotificationConfig.ARGS[NotificationConfig.Expression.LEVEL]);

    /// <summary>
    /// The group lets a quantifier such as {3} cover the whole alternation, and Escape keeps
    /// characters with a regex meaning literal.
    /// </summary>
    static string Emojis(Feel feel) => "(?:" + string.Join("|", NotificationConfig.EMOJIS[feel].Select(Regex.Escape)) + ")";

    /// <summary>Each template with a seed, against the shape its expansion must have (the appended emojis included).</summary>
    public static TheoryData<string, Feel, int, string> Templates()
    {
        var prize = Emojis(Feel.PRIZE);
        // Expressions match in any case, so {NAME} and {name} act alike. Unknown ones vanish but
        // their spaces stay: "Drive {car} on {3} { name}" leaves two spaces after "Drive", and
        // three after "on" once the one before the emojis is added. A brace that is never closed
        // is kept as text. Feel.NONE adds no emoji, yet still adds the space. Doubled braces in
        // the patterns are C# escapes for single ones.
        return new()
        {
            { "Hey {NAME}!", Feel.PRIZE, 1, $"^Hey ({Names})! {prize}$" },
            { "Hey {name}!", Feel.PRIZE, 2, $"^Hey ({Names})! {prize}{prize}$" },
            { "{level} players beat you {sad}", Feel.SAD, 3, $"^({Levels}) players beat you {Emojis(Feel.SAD)} {Emojis(Feel.SAD)}{{3}}$" },
            { "{Neighbors} {JOYFUL} {cool}", Feel.COOL, 1, $"^([5-9]|1[0-5]) {Emojis(Feel.JOYFUL)} {Emojis(Feel.COOL)} {Emojis(Feel.COOL)}$" },
            { "No braces here", Feel.HUNGRY, 2, $"^No braces here {Emojis(Feel.HUNGRY)}{{2}}$" },
            { "Drive {car} on {3} { name}", Feel.ALL, 1, $"^Drive  on   {Emojis(Feel.ALL)}$" },
            { "Open {name", Feel.COOL, 1, $"^Open {{name {Emojis(Feel.COOL)}$" },
            { "Quiet {none}", Feel.NONE, 3, "^Quiet  $" },
        };
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void TemplatesFillNamesNumbersAndEmojisThenAppendTheFeelsEmojis(string raw, Feel feel, int emojiCount, string pattern)
    {
        // One seed would try only one draw, so each template is expanded with twenty.
        for (var seed = 0; seed < 20; seed++)
        {
            Assert.Matches(pattern, NotificationConfig.BuildString(raw, feel, emojiCount, new SeededGenerator(seed)));
        }
    }

    [Fact]
    public void ExpressionsAreDrawnAnewSoTwoExpansionsDiffer()
    {
        // All ten texts share one generator. A new one with the same seed for each call would
        // repeat the same text.
        var random = new SeededGenerator(4);
        var texts = Enumerable.Range(0, 10).Select(_ => NotificationConfig.BuildString("{name} {level}", Feel.ALL, 1, random)).ToHashSet();
        Assert.True(texts.Count > 1);
    }

    [Fact]
    public void AContentTakesOneOrTwoEmojisAfterItsTitleOneToThreeAfterItsTextAndAPaletteColour()
    {
        var titleCounts = new HashSet<int>();
        var textCounts = new HashSet<int>();
        var random = new SeededGenerator(11);
        // 200 contents are enough with this seed for each allowed count to turn up, so the sets
        // below show both that no count is missing and that none lies outside the range.
        for (var i = 0; i < 200; i++)
        {
            var content = new NotificationConfig.Content("7", "Title", "Text", Feel.HUNGRY, random);
            Assert.Equal("7", content.id);
            titleCounts.Add(CountEmojis(content.title, "Title "));
            textCounts.Add(CountEmojis(content.text, "Text "));
            Assert.Contains(content.color, NotificationConfig.NOTIF_COLOR_PALETTE);
        }
        Assert.Equal(new[] { 1, 2 }, titleCounts.Order());
        Assert.Equal(new[] { 1, 2, 3 }, textCounts.Order());
    }

    /// <summary>
    /// Peels known emojis off the front until nothing is left, so "Title " followed by two emojis
    /// gives 2. First throws when the rest starts with anything else, so a separator or stray text
    /// fails the test.
    /// </summary>
    static int CountEmojis(string built, string prefix)
    {
        Assert.StartsWith(prefix, built, StringComparison.Ordinal);
        var rest = built[prefix.Length..];
        var count = 0;
        while (rest.Length > 0)
        {
            var emoji = NotificationConfig.EMOJIS[Feel.HUNGRY].First(e => rest.StartsWith(e, StringComparison.Ordinal));
            rest = rest[emoji.Length..];
            count++;
        }
        return count;
    }

    [Theory]
    [InlineData(Feel.ALL, 153)]
    [InlineData(Feel.JOYFUL, 8)]
    [InlineData(Feel.COOL, 7)]
    [InlineData(Feel.ACHIEVEMENT, 8)]
    [InlineData(Feel.PRIZE, 7)]
    [InlineData(Feel.SAD, 5)]
    [InlineData(Feel.COMPETITIVE, 7)]
    [InlineData(Feel.HUNGRY, 3)]
    [InlineData(Feel.FRUSTRATED, 8)]
    [InlineData(Feel.SURPRISED, 7)]
    public void EachFeelHasItsEmojis(Feel feel, int count)
    {
        Assert.Equal(count, NotificationConfig.EMOJIS[feel].Length);
        Assert.All(NotificationConfig.EMOJIS[feel], e => Assert.False(string.IsNullOrWhiteSpace(e)));
    }

    [Fact]
    public void TheVariationSelectorStaysOnTheEmojisThatCarryIt()
    {
        // The selector U+FE0F is invisible in an editor, hence the escapes. Contains compares
        // whole strings, so an entry that had lost it would not match.
        Assert.Contains("\u2764\uFE0F", NotificationConfig.EMOJIS[Feel.ALL]);
        Assert.Contains("\u2B50\uFE0F", NotificationConfig.EMOJIS[Feel.ACHIEVEMENT]);
        // NONE has no entry at all, so indexing the table with it would throw.
        Assert.False(NotificationConfig.EMOJIS.ContainsKey(Feel.NONE));
    }

    [Fact]
    public void TheSameSeedGivesTheSameOrderAndEveryContentOnceUnderItsConfiguredPlace()
    {
        var config = NotificationConfig.Load(NotificationConfig.DefaultPath);
        var first = config.GetStandardContents(42).Select(c => c.GetContentId()).ToArray();
        Assert.Equal(first, config.GetStandardContents(42).Select(c => c.GetContentId()));
        Assert.NotEqual(first, config.GetStandardContents(43).Select(c => c.GetContentId()));
        // Ids run from 0 to the length minus 1, so a content left out or given twice would break
        // the equality.
        Assert.Equal(Enumerable.Range(0, config.GetStandardContentsLength()).Select(i => i.ToString()), first.Order());
        var taken = config.GetStandardContents(42)[0];
        // The index still points to the place in the configuration after shuffling, which leads
        // from a drawn content back to its raw title.
        Assert.Equal(config.standardContents[taken.index].title, taken.title);
    }

    [Fact]
    public void TheShippedRecordReadsCleanlyWithAscendingThresholds()
    {
        var config = NotificationConfig.Load(NotificationConfig.DefaultPath);
        Assert.True(config.GetStandardContentsLength() >= 1);
        Assert.InRange(config.levelThresholds.Length, 1, 7);
        // GetLimitIndex looks for the first threshold above the level, which gives sensible steps
        // only when they ascend.
        Assert.Equal(config.levelThresholds.Order(), config.levelThresholds);
        Assert.DoesNotContain(Log.History, LogProblems.IsUnexpected);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    [InlineData(9, 2)]
    [InlineData(59, 6)]
    [InlineData(60, 7)]
    [InlineData(5000, 7)]
    public void TheLimitIndexIsThePlaceOfTheFirstThresholdTheLevelIsBelow(int level, int index)
    {
        // Level 9 is not below 3 or 6 but is below 10, so it gets index 2. A level equal to a
        // threshold has passed it: 3 gives 1, and 60, below none of them, gives the length, 7.
        var config = new NotificationConfig { levelThresholds = [3, 6, 10, 15, 25, 40, 60] };
        Assert.Equal(index, config.GetLimitIndex(level));
    }

    /// <summary>
    /// Level 100 passes all nine thresholds, which would give 9, but the result is capped at 7.
    /// </summary>
    [Fact]
    public void MoreThanSevenThresholdsStillStopAtTheLastRowOfTheCaps() =>
        Assert.Equal(7, new NotificationConfig { levelThresholds = [1, 2, 3, 4, 5, 6, 7, 8, 9] }.GetLimitIndex(100));

    [Theory]
    [InlineData("[]", "must hold one JSON object")]
    [InlineData("{ \"standardContents\": [ { \"title\": \"A\", \"text\": \"B\", \"feel\": \"ANGRY\" } ] }", "standardContents[0]")]
    [InlineData("{ \"levelThresholds\": [5, 3] }", "levelThresholds[1]")]
    [InlineData("{ \"colour\": 3 }", "\"colour\"")]
    [InlineData("{ oops", "not valid JSON")]
    public void ABrokenRecordIsReadAsFarAsItGoesAndNamesTheField(string json, string logged)
    {
        // Parse does not throw on bad input; it logs an error and returns a usable configuration.
        // A content with an unknown feel is dropped, and [5, 3] is reported at index 1, where the
        // order breaks.
        var config = NotificationConfig.Parse(json, "notifications.json");
        Assert.Empty(config.standardContents);
        Assert.True(Logged(LogLevel.Error, logged));
    }
}
