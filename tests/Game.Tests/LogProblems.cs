using Engine;

namespace Game.Tests;

/// <summary>What a clean run may not log: errors and exceptions.</summary>
public static class LogProblems
{
    public static bool IsUnexpected(LogEntry entry) => entry.Level is LogLevel.Error or LogLevel.Exception;
}
