namespace Engine;

/// <summary>Writes every log line to standard output.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogEntry entry) =>
        Console.Out.WriteLine(entry.Context == null
            ? $"[{entry.Level}] {entry.Message}"
            : $"[{entry.Level}] {entry.Message} ({entry.Context})");
}
