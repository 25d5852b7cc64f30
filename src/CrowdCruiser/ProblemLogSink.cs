using Engine;

namespace CrowdCruiser.Launcher;

/// <summary>Writes only warnings, errors and exceptions, to standard error, so that standard output stays the run's report.</summary>
public sealed class ProblemLogSink : ILogSink
{
    public void Write(LogEntry entry)
    {
        if (entry.Level >= LogLevel.Warning)
        {
            Console.Error.WriteLine($"[{entry.Level}] {entry.Message}");
        }
    }
}
