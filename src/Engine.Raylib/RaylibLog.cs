using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// Sends raylib's own warnings and errors to the engine log (so the log file has them) instead of
/// raylib printing them; its info lines are not produced at all.
/// </summary>
static class RaylibLog
{
    public const string PREFIX = "raylib: ";

    public static unsafe void Install()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnTraceLog);
    }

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
            if (LevelOf(level) is { } engineLevel)
            {
                var message = Logging.GetLogMessage((IntPtr)format, (IntPtr)args);
                Log.Write(engineLevel, PREFIX + message, null);
            }
        }
        catch (Exception exception)
        {
            Console.Error.WriteLine($"{PREFIX}a log line could not be read: {exception.Message}");
        }
    }
}
