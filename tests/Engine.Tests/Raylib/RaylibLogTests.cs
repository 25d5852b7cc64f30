/*
 * Checks which raylib trace lines reach the engine's Log, and which of them count as the window
 * library failing to start. Log and World are static, so both are cleared before and after a test.
 */
using Engine.RaylibBackend;
using Raylib_cs;

namespace Engine.Tests.Raylib;

public sealed class RaylibLogTests : IDisposable
{
    public RaylibLogTests()
    {
        World.Reset();
        Log.ClearHistory();
    }

    public void Dispose()
    {
        World.Reset();
        Log.ClearHistory();
    }

    [Fact]
    public void RaylibWarningsAndErrorsReachTheLogAndItsInfoLinesDoNot()
    {
        RaylibLog.Install();

        Raylib_cs.Raylib.TraceLog(TraceLogLevel.Info, "an info line");
        Raylib_cs.Raylib.TraceLog(TraceLogLevel.Warning, "AUDIO: no device");
        Raylib_cs.Raylib.TraceLog(TraceLogLevel.Error, "SHADER: failed");

        // The whole history is compared, so an extra info line fails it just as a missing prefix
        // does.
        Assert.Equal(
            new[] { (LogLevel.Warning, "raylib: AUDIO: no device"), (LogLevel.Error, "raylib: SHADER: failed") },
            Log.History.Select(e => (e.Level, e.Message)));
    }

    /// <summary>
    /// "Failed to" in a GLFW line is not enough: the monitor line must answer false.
    /// </summary>
    [Theory]
    [InlineData("GLFW: Failed to initialize GLFW", true)]
    [InlineData("GLFW: Failed to initialize Window", true)]
    [InlineData("GLFW: Error: 65550 Description: X11: Failed to open display :99", false)]
    [InlineData("GLFW: Failed to get monitor", false)]
    public void OnlyTheWindowLibrarysFailureToStartEndsTheOpening(string line, bool ends)
    {
        Assert.Equal(ends, RaylibLog.IsPlatformFailure(line));
    }
}
