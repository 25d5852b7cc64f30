namespace Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
    Exception,
}

/// <summary>One line of the log with the object it was about, if any.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, object? Context);

/// <summary>
/// The engine's log. Every line goes to the registered sinks (console, file) and into a bounded
/// in-memory history that tests and the debug tools read back.
/// </summary>
public static class Log
{
    const int HISTORY_LIMIT = 2000;

    static readonly List<ILogSink> sinks = new();
    static readonly Queue<LogEntry> history = new();

    /// <summary>Called for every line, after the sinks.</summary>
    public static event Action<LogEntry>? Written;

    public static IReadOnlyCollection<LogEntry> History => history;

    public static void Info(string message, object? context = null) => Write(LogLevel.Info, message, context);

    public static void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, context);

    public static void Error(string message, object? context = null) => Write(LogLevel.Error, message, context);

    public static void Exception(Exception exception, object? context = null) =>
        Write(LogLevel.Exception, exception.ToString(), context);

    public static void AddSink(ILogSink sink) => sinks.Add(sink);

    public static void RemoveSink(ILogSink sink) => sinks.Remove(sink);

    public static void ClearHistory() => history.Clear();

    /// <summary>True when a line at the given level contains the text.</summary>
    public static bool Contains(LogLevel level, string text) =>
        history.Any(e => e.Level == level && e.Message.Contains(text, StringComparison.Ordinal));

    public static void Write(LogLevel level, string message, object? context)
    {
        var entry = new LogEntry(level, message, context);
        if (history.Count == HISTORY_LIMIT)
        {
            history.Dequeue();
        }
        history.Enqueue(entry);
        foreach (var sink in sinks)
        {
            sink.Write(entry);
        }
        Written?.Invoke(entry);
    }
}

public interface ILogSink
{
    void Write(LogEntry entry);
}
