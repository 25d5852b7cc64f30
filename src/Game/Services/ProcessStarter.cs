using System.ComponentModel;
using System.Diagnostics;

namespace CrowdCruiser.Services;

/// <summary>What became of a helper program the game asked for.</summary>
public enum ProcessOutcome
{
    /// <summary>It runs, or ran on without being waited for.</summary>
    Started,
    Succeeded,
    Failed,
    NotInstalled,
}

/// <summary>
/// A desktop helper program to run: its name, its arguments one by one (never a shell command
/// line, so no argument can smuggle in a command), text for its standard input, and whether to
/// wait briefly for its exit code.
/// </summary>
public sealed record ProcessCall(string Program, IReadOnlyList<string> Arguments, string? Input = null, bool WaitForExit = false);

/// <summary>Starts helper programs; tests put in one that only records the calls.</summary>
public interface IProcessStarter
{
    ProcessOutcome Run(ProcessCall call);
}

/// <summary>Starts the program directly through the operating system, found on the PATH.</summary>
public sealed class SystemProcessStarter : IProcessStarter
{
    /// <summary>A clipboard tool hands its text to a background copy of itself and exits at once; this bounds the wait.</summary>
    public const int EXIT_WAIT_MILLISECONDS = 2000;

    /// <summary>The operating system's "no such file" error.</summary>
    const int NOT_FOUND = 2;

    public ProcessOutcome Run(ProcessCall call)
    {
        var info = new ProcessStartInfo(call.Program)
        {
            UseShellExecute = false,
            RedirectStandardInput = call.Input != null,
            // A waited-for tool may leave a background copy holding its output open: keep it off the game's console.
            RedirectStandardOutput = call.WaitForExit,
            RedirectStandardError = call.WaitForExit,
        };
        foreach (var argument in call.Arguments)
        {
            info.ArgumentList.Add(argument);
        }
        try
        {
            using var process = Process.Start(info);
            if (process == null)
            {
                return ProcessOutcome.Failed;
            }
            if (call.Input != null)
            {
                process.StandardInput.Write(call.Input);
                process.StandardInput.Close();
            }
            if (!call.WaitForExit || !process.WaitForExit(EXIT_WAIT_MILLISECONDS))
            {
                return ProcessOutcome.Started;
            }
            return process.ExitCode == 0 ? ProcessOutcome.Succeeded : ProcessOutcome.Failed;
        }
        catch (Win32Exception e) when (e.NativeErrorCode == NOT_FOUND)
        {
            return ProcessOutcome.NotInstalled;
        }
        catch (Exception e) when (e is Win32Exception or IOException or InvalidOperationException)
        {
            return ProcessOutcome.Failed;
        }
    }
}
