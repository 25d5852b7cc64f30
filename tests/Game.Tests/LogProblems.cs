using CrowdCruiser.Screens;
using Engine;

namespace Game.Tests;

/// <summary>
/// What a clean run may not log: errors and exceptions, except that a screen the UI manager
/// drives but the layout does not hold yet is reported missing each time it is asked for.
/// </summary>
public static class LogProblems
{
    public static bool IsUnexpected(LogEntry entry) =>
        entry.Level is LogLevel.Error or LogLevel.Exception && !ScreenNames.NotBuilt.Any(name => entry.Message == $"UI object \"{name}\" not found");
}
