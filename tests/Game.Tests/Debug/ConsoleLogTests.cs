/*
 * Checks how ConsoleLog gathers engine and console output, colours it and scrolls it. Lines come
 * in through the static writers Engine.Log and DebugConsole, and Flush must run before they show
 * up in Lines or Visible. Each test owns one log and disposes it at the end.
 */
using CrowdCruiser.Debug;
using CrowdCruiser.Ui;
using Engine;

namespace Game.Tests.Debug;

public sealed class ConsoleLogTests : IDisposable
{
    readonly ConsoleLog log = new();

    public void Dispose() => log.Dispose();

    public static TheoryData<LogLevel, Color> LevelColors => new()
    {
        { LogLevel.Info, UiStyle.Pale },
        { LogLevel.Warning, UiStyle.Gold },
        { LogLevel.Error, UiStyle.Red },
        { LogLevel.Exception, UiStyle.Red },
    };

    [Theory]
    [MemberData(nameof(LevelColors))]
    public void EngineLinesTakeTheColourOfTheirLevel(LogLevel level, Color expected)
    {
        // One message with a line break becomes two rows, both in the colour of its level, and no
        // carriage return is left behind.
        Engine.Log.Write(level, "first\r\nsecond", null);
        log.Flush();

        Assert.Equal(new[] { new ConsoleLine("first", expected), new ConsoleLine("second", expected) }, log.Lines);
    }

    [Fact]
    public void ConsoleOutputIsWhiteAndEchoedCommandsCyan()
    {
        // The leading "> " marks an echoed command and decides the colour.
        DebugConsole.Print("> help");
        DebugConsole.Print("reset: Resets the scene");
        log.Flush();

        Assert.Equal(new[] { UiStyle.Cyan, UiStyle.White }, log.Lines.Select(l => l.Color));
    }

    [Fact]
    public void ScrollingBackKeepsAPageInViewAndStaysOnItsLinesAsNewOnesArrive()
    {
        for (var i = 0; i < 10; i++)
        {
            DebugConsole.Print("line " + i);
        }
        log.Flush();

        // Scrolling stops at the oldest full page: with ten lines and a page of four, 100 is cut
        // to 6.
        log.ScrollBy(100, 4);
        Assert.Equal(new[] { "line 0", "line 1", "line 2", "line 3" }, log.Visible(4).Select(l => l.Text));

        log.ScrollBy(-5, 4);
        DebugConsole.Print("line 10");
        log.Flush();
        Assert.Equal(new[] { "line 5", "line 6", "line 7", "line 8" }, log.Visible(4).Select(l => l.Text));

        log.ScrollBy(-100, 4);
        Assert.Equal("line 10", log.Visible(4).Last().Text);
    }
}
