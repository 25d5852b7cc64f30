using System.Collections.Concurrent;
using CrowdCruiser.Ui;
using Engine;

namespace CrowdCruiser.Debug;

/// <summary>One line of the console window, in the colour of its level.</summary>
public readonly record struct ConsoleLine(string Text, Color Color);

/// <summary>
/// What the console window shows: the engine's log lines in the colours of their levels and the
/// console's own output, newest last, bounded. Lines may arrive from any thread; they are taken
/// in on the main thread by <see cref="Flush"/>. Scrolling counts lines up from the newest.
/// </summary>
public sealed class ConsoleLog : IDisposable
{
    public const int LINE_LIMIT = 500;

    readonly ConcurrentQueue<ConsoleLine> arrived = new();
    readonly List<ConsoleLine> lines = new();

    /// <summary>Listens to the engine log and the console until disposed.</summary>
    public ConsoleLog()
    {
        Engine.Log.Written += OnLogWritten;
        DebugConsole.Printed += OnPrinted;
    }

    public IReadOnlyList<ConsoleLine> Lines => lines;

    /// <summary>Lines scrolled back from the newest: 0 shows the newest at the bottom.</summary>
    public int Scroll { get; private set; }

    /// <summary>The colour of an engine log level: info pale, warnings gold, errors red.</summary>
    public static Color ColorOf(LogLevel level) => level switch
    {
        LogLevel.Warning => UiStyle.Gold,
        LogLevel.Error or LogLevel.Exception => UiStyle.Red,
        _ => UiStyle.Pale,
    };

    /// <summary>The console's own output: echoed command lines in cyan, the rest white.</summary>
    public static Color ColorOfPrinted(string line) => line.StartsWith("> ", StringComparison.Ordinal) ? UiStyle.Cyan : UiStyle.White;

    /// <summary>Takes in the lines that arrived; a view scrolled back stays on the same lines.</summary>
    public void Flush()
    {
        while (arrived.TryDequeue(out var line))
        {
            if (lines.Count == LINE_LIMIT)
            {
                lines.RemoveAt(0);
            }
            lines.Add(line);
            if (Scroll > 0)
            {
                Scroll = Math.Min(Scroll + 1, lines.Count - 1);
            }
        }
    }

    /// <summary>Scrolls by <paramref name="delta"/> lines (positive goes back), kept so a full page of <paramref name="page"/> lines stays in view.</summary>
    public void ScrollBy(int delta, int page) =>
        Scroll = Math.Clamp(Scroll + delta, 0, Math.Max(0, lines.Count - page));

    /// <summary>The up to <paramref name="count"/> lines in view, oldest first.</summary>
    public IEnumerable<ConsoleLine> Visible(int count)
    {
        var end = lines.Count - Scroll;
        var start = Math.Max(0, end - count);
        for (var i = start; i < end; i++)
        {
            yield return lines[i];
        }
    }

    public void Dispose()
    {
        Engine.Log.Written -= OnLogWritten;
        DebugConsole.Printed -= OnPrinted;
    }

    void OnLogWritten(LogEntry entry) => Add(entry.Message, ColorOf(entry.Level));

    void OnPrinted(string line) => Add(line, ColorOfPrinted(line));

    void Add(string text, Color color)
    {
        foreach (var line in text.Replace("\r", string.Empty).Split('\n'))
        {
            arrived.Enqueue(new ConsoleLine(line, color));
        }
    }
}
