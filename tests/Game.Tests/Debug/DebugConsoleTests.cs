/*
 * Checks how DebugConsole parses a command line, converts its arguments, runs the command and
 * reports the outcome. Commands, log lines and the engine log are static, so they are reset around
 * each test, and the constructor registers one typed command that records its argument in a list.
 * Execute returns false when the line cannot be matched to a command and its parameters. Output is
 * checked through LogLines, and errors also through the engine log.
 */
using CrowdCruiser.Debug;
using Engine;

namespace Game.Tests.Debug;

public sealed class DebugConsoleTests : IDisposable
{
    readonly List<int> levels = new();

    public DebugConsoleTests()
    {
        World.Reset();
        Log.ClearHistory();
        DebugConsole.Reset();
        DebugConsole.AddCommand<int>("level", "Loads the desired level", levels.Add, "progression");
    }

    public void Dispose()
    {
        DebugConsole.Reset();
        World.Reset();
    }

    [Fact]
    public void ExecutesACommandLineWithATypedArgument()
    {
        Assert.True(DebugConsole.Execute("level 7"));
        // Case and extra blanks around or between the words do not matter.
        Assert.True(DebugConsole.Execute("  LEVEL   12 "));
        Assert.Equal(new[] { 7, 12 }, levels);
    }

    /// <summary>
    /// The cases cover an unknown name, a wrong argument count and a failed conversion. The number
    /// 1.5 is refused for an int and not rounded, and help goes through the same checks with its
    /// one optional argument.
    /// </summary>
    [Theory]
    [InlineData("teleport 3", "Unknown command \"teleport\"")]
    [InlineData("level", "takes 1 argument(s), got 0")]
    [InlineData("level 1 2", "takes 1 argument(s), got 2")]
    [InlineData("level seven", "must be int, got \"seven\"")]
    [InlineData("level 1.5", "must be int, got \"1.5\"")]
    [InlineData("help teleport", "Unknown command \"teleport\". Type \"help\" for the list of commands.")]
    [InlineData("help level 7", "Command \"help\" takes 0 or 1 argument(s), got 2. Usage: help [<command>]")]
    public void BadLinesPrintAnErrorAndChangeNothing(string line, string error)
    {
        Assert.False(DebugConsole.Execute(line));
        // The arguments are checked before the callback runs, so a bad line never reaches the
        // list.
        Assert.Empty(levels);
        Assert.Contains(DebugConsole.LogLines, l => l.Contains(error, StringComparison.Ordinal));
        Assert.True(Log.Contains(LogLevel.Error, error));
    }

    [Fact]
    public void HelpListsEveryCommandInEveryRun()
    {
        // Starts again from an empty registry to fix the whole list. The help command is there
        // after a reset without being added.
        DebugConsole.Reset();
        DebugConsole.AddCommand("reset", "Resets the scene", () => { });
        DebugConsole.AddCommand<int>("level", "Loads the desired level", levels.Add, "progression");

        Assert.True(DebugConsole.HasCommand("help"));
        Assert.True(DebugConsole.Execute("help"));

        // The echo of the typed line comes first, and a command with a namespace is listed with it
        // as a prefix.
        Assert.Equal(new[] { "> help", "help [<command>]: Lists the commands, or describes the one named", "reset: Resets the scene", "progression.level <int>: Loads the desired level" }, DebugConsole.LogLines);
        Assert.False(Log.Contains(LogLevel.Error, "Unknown command"));
    }

    /// <summary>
    /// A command is found by its plain name, without its namespace, and "none" stands in for an
    /// empty parameter list.
    /// </summary>
    [Theory]
    [InlineData("help level", "progression.level <int>: Loads the desired level", "Parameters: <int>")]
    [InlineData("HELP say", "say <string> <float> <bool>: Says", "Parameters: <string> <float> <bool>")]
    [InlineData("help boom", "boom: Throws", "Parameters: none")]
    public void HelpWithANameDescribesThatCommandAndItsParameters(string line, string description, string parameters)
    {
        DebugConsole.AddCommand<string, float, bool>("say", "Says", (_, _, _) => { });
        DebugConsole.AddCommand("boom", "Throws", () => { });

        Assert.True(DebugConsole.Execute(line));

        // The echo keeps the line as typed, so "HELP say" stays in capitals although the lookup
        // ignores case.
        Assert.Equal(new[] { "> " + line, description, parameters }, DebugConsole.LogLines);
    }

    [Fact]
    public void AThrowingCommandIsReportedNotRethrown()
    {
        DebugConsole.AddCommand("boom", "Throws", () => throw new InvalidOperationException("bad state"));
        // The result is still true: it tells that the command was found and called, not that it
        // succeeded. The failure shows only in the log lines.
        Assert.True(DebugConsole.Execute("boom"));
        Assert.Contains(DebugConsole.LogLines, l => l.Contains("bad state", StringComparison.Ordinal));
    }

    [Fact]
    public void QuotedArgumentsKeepTheirBlanks()
    {
        string? said = null;
        DebugConsole.AddCommand<string, float, bool>("say", "Says", (text, _, _) => said = text);
        // The quotes group two words into one argument and are then removed; without them the
        // command would get four arguments instead of three.
        Assert.True(DebugConsole.Execute("say \"hello there\" 0.5 true"));
        Assert.Equal("hello there", said);
    }
}
