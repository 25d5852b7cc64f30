using Engine;

namespace CrowdCruiser.Services;

/// <summary>
/// Runs the desktop's helper programs (the URL opener, the clipboard tool) and reports a missing
/// one once per run rather than at every use.
/// </summary>
public static class DesktopTools
{
    static readonly HashSet<string> warned = new(StringComparer.Ordinal);
    static IProcessStarter starter = new SystemProcessStarter();

    /// <summary>Setting a starter begins afresh: missing tools are reported again.</summary>
    public static IProcessStarter Starter
    {
        get => starter;
        set
        {
            starter = value;
            warned.Clear();
        }
    }

    public static ProcessOutcome Run(ProcessCall call)
    {
        try
        {
            return starter.Run(call);
        }
        catch (Exception e)
        {
            Log.Error($"\"{call.Program}\" could not be started: {e.Message}");
            return ProcessOutcome.Failed;
        }
    }

    /// <summary>Logs the warning the first time the missing tool <paramref name="tool"/> is met.</summary>
    public static void WarnMissing(string tool, string message)
    {
        if (warned.Add(tool))
        {
            Log.Warning(message);
        }
    }

    public static void Reset() => Starter = new SystemProcessStarter();
}
