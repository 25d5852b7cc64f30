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
        Assert.True(DebugConsole.Execute("  LEVEL   12 "));
        Assert.Equal(new[] { 7, 12 }, levels);
    }

    [Theory]
    [InlineData("teleport 3", "Unknown command \"teleport\"")]
    [InlineData("level", "takes 1 argument(s), got 0")]
    [InlineData("level 1 2", "takes 1 argument(s), got 2")]
    [InlineData("level seven", "must be int, got \"seven\"")]
    [InlineData("level 1.5", "must be int, got \"1.5\"")]
    public void BadLinesPrintAnErrorAndChangeNothing(string line, string error)
    {
        Assert.False(DebugConsole.Execute(line));
        Assert.Empty(levels);
        Assert.Contains(DebugConsole.LogLines, l => l.Contains(error, StringComparison.Ordinal));
        Assert.True(Log.Contains(LogLevel.Error, error));
    }

    [Fact]
    public void AThrowingCommandIsReportedNotRethrown()
    {
        DebugConsole.AddCommand("boom", "Throws", () => throw new InvalidOperationException("bad state"));
        Assert.True(DebugConsole.Execute("boom"));
        Assert.Contains(DebugConsole.LogLines, l => l.Contains("bad state", StringComparison.Ordinal));
    }

    [Fact]
    public void QuotedArgumentsKeepTheirBlanks()
    {
        string? said = null;
        DebugConsole.AddCommand<string, float, bool>("say", "Says", (text, _, _) => said = text);
        Assert.True(DebugConsole.Execute("say \"hello there\" 0.5 true"));
        Assert.Equal("hello there", said);
    }
}
