using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// Sends raylib's own warnings and errors to the engine log (so the log file has them) instead of
/// raylib printing them. Its info lines are produced only while the window opens, to catch the line
/// of its GL loader, and are not logged.
/// </summary>
static class RaylibLog
{
    public const string PREFIX = "raylib: ";

    /// <summary>
    /// How raylib's lines begin when its window library did not start or made no window (the X
    /// display can refuse a connection at random on a busy machine). raylib then goes on opening
    /// the window and, unless an earlier window of the process loaded OpenGL, crashes on its first
    /// GL call: the run ends first, with a message.
    /// </summary>
    public const string PLATFORM_FAILURE_PREFIX = "GLFW: Failed to initialize";

    /// <summary>The level raylib reports at normally.</summary>
    const TraceLogLevel USUAL_LEVEL = TraceLogLevel.Warning;

    static bool openingWindow;

    public static unsafe void Install()
    {
        Raylib.SetTraceLogLevel(USUAL_LEVEL);
        Raylib.SetTraceLogCallback(&OnTraceLog);
    }

    /// <summary>Until disposed, raylib reports errors only (around a call whose warnings say nothing new).</summary>
    public static ErrorsOnly OnlyErrors()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        return default;
    }

    public readonly struct ErrorsOnly : IDisposable
    {
        public void Dispose() => Raylib.SetTraceLogLevel(USUAL_LEVEL);
    }

    /// <summary>Around the window's opening: raylib's GL loader reports there, just before its first GL call.</summary>
    public static void WatchWindowOpening(bool watching)
    {
        openingWindow = watching;
        Raylib.SetTraceLogLevel(watching ? TraceLogLevel.Info : USUAL_LEVEL);
    }

    /// <summary>
    /// Ends the process with a clear message when raylib's GL loader left an entry point it needs
    /// empty (or never ran, after <paramref name="platformFailure"/>): raylib would crash on it in the same call. The exit code is that of a window that could not open.
    /// </summary>
    static void ExitUnlessGlLoaded(string? platformFailure)
    {
        if (GlEntryPoints.FindMissing(GlEntryPoints.TryReadLoaded) is { } missing)
        {
            Console.Error.WriteLine(platformFailure != null ? $"could not open the window: {platformFailure} (the display could not be reached)" : GlEntryPoints.FailureMessage(missing));
            Console.Error.Flush();
            Environment.Exit(DisplayCheck.NO_DISPLAY_EXIT_CODE);
        }
    }

    /// <summary>Whether the line says the window library failed while the window opened (see <see cref="PLATFORM_FAILURE_PREFIX"/>).</summary>
    public static bool IsPlatformFailure(string message) => message.StartsWith(PLATFORM_FAILURE_PREFIX, StringComparison.Ordinal);

    /// <summary>The engine's level for a raylib line, or null for lines below warnings.</summary>
    static LogLevel? LevelOf(int raylibLevel) => raylibLevel switch
    {
        (int)TraceLogLevel.Warning => LogLevel.Warning,
        >= (int)TraceLogLevel.Error and < (int)TraceLogLevel.None => LogLevel.Error,
        _ => null,
    };

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static unsafe void OnTraceLog(int level, sbyte* format, sbyte* args)
    {
        // An exception must not cross back into native code: it would end the process.
        try
        {
            var engineLevel = LevelOf(level);
            if (engineLevel == null && !openingWindow)
            {
                return;
            }
            var message = Logging.GetLogMessage((IntPtr)format, (IntPtr)args);
            if (engineLevel != null)
            {
                Log.Write(engineLevel.Value, PREFIX + message, null);
            }
            if (openingWindow && IsPlatformFailure(message))
            {
                ExitUnlessGlLoaded(message);
            }
            if (openingWindow && message.StartsWith(GlEntryPoints.LOADER_LINE_PREFIX, StringComparison.Ordinal))
            {
                ExitUnlessGlLoaded(null);
            }
        }
        catch (Exception exception)
        {
            Console.Error.WriteLine($"{PREFIX}a log line could not be read: {exception.Message}");
        }
    }
}
