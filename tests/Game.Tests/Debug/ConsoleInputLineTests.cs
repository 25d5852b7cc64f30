/*
 * Checks the editing model behind the console's input line: typing, deleting, command history and
 * Tab completion. ConsoleInputLine needs no engine world, so each test drives a new instance
 * directly and reads Text and History. Submit ends a line, stores it in the history and leaves the
 * input empty for the next one.
 */
using CrowdCruiser.Debug;

namespace Game.Tests.Debug;

public sealed class ConsoleInputLineTests
{
    static readonly string[] names = ["level", "bonus", "nextlevel", "previouslevel", "addgems", "help", "setgems", "spendgems"];

    readonly ConsoleInputLine line = new();

    [Fact]
    public void TypingAddsAtTheEndAndBackspaceTakesTheLastCharacter()
    {
        line.Type("levl");
        line.Backspace();
        // This character takes two UTF-16 units. One Backspace must remove both, or half a pair
        // would stay in the text.
        line.Type("\U0001F600");
        line.Backspace();
        line.Type("el 3");

        Assert.Equal("level 3", line.Text);
        line.Backspace();
        Assert.Equal("level ", line.Text);
    }

    [Fact]
    public void BackspaceOnAnEmptyLineDoesNothing()
    {
        line.Backspace();

        Assert.Equal(string.Empty, line.Text);
    }

    [Fact]
    public void UpAndDownWalkTheHistoryAndGiveTheDraftBack()
    {
        // The repeated "win" and the blank line are not stored, so five submits leave three
        // entries.
        foreach (var submitted in new[] { "level 2", "win", "win", "  ", "addgems 5" })
        {
            line.Type(submitted);
            line.Submit();
        }
        Assert.Equal(new[] { "level 2", "win", "addgems 5" }, line.History);
        // This unsent draft must come back when Down moves past the newest entry. Both directions
        // then stay put at their ends, which is why "level 2" and "hel" appear twice.
        line.Type("hel");

        var seen = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            line.HistoryUp();
            seen.Add(line.Text);
        }
        for (var i = 0; i < 4; i++)
        {
            line.HistoryDown();
            seen.Add(line.Text);
        }

        Assert.Equal(new[] { "addgems 5", "win", "level 2", "level 2", "win", "addgems 5", "hel", "hel" }, seen);
    }

    [Fact]
    public void TheHistoryIsBounded()
    {
        // Submits one line more than the limit, which pushes out the oldest, "level 0".
        for (var i = 0; i <= ConsoleInputLine.HISTORY_LIMIT; i++)
        {
            line.Type("level " + i);
            line.Submit();
        }

        Assert.Equal(ConsoleInputLine.HISTORY_LIMIT, line.History.Count);
        Assert.Equal("level 1", line.History[0]);
    }

    /// <summary>
    /// One match is completed with a blank, ready for an argument, and case is ignored. Several
    /// matches come back sorted, and the text grows only by what they share, which for "s" is
    /// nothing. Once the line holds a blank, as in "level 1", there is no command name left to
    /// complete.
    /// </summary>
    [Theory]
    [InlineData("ne", "nextlevel ", "nextlevel")]
    [InlineData("LE", "level ", "level")]
    [InlineData("s", "s", "setgems,spendgems")]
    [InlineData("p", "previouslevel ", "previouslevel")]
    [InlineData("", "", "addgems,bonus,help,level,nextlevel,previouslevel,setgems,spendgems")]
    [InlineData("x", "x", "")]
    [InlineData("level 1", "level 1", "")]
    public void TabCompletesTheCommandName(string typed, string expected, string matches)
    {
        line.Type(typed);

        var found = line.Complete(names);

        Assert.Equal(expected, line.Text);
        Assert.Equal(matches, string.Join(",", found));
    }

    [Fact]
    public void SeveralMatchesExtendToWhatTheyShare()
    {
        line.Type("se");

        line.Complete(["setgems", "setgemsfast", "level"]);

        // No blank follows, because "setgemsfast" is still possible.
        Assert.Equal("setgems", line.Text);
    }
}
