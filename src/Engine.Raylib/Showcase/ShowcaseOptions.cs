/*
 * Turns the showcase's argument list into host options in a single pass over neighbouring pairs;
 * whatever it does not recognise is skipped silently.
 */
using System.Globalization;

namespace Engine.RaylibBackend.Showcase;

/// <summary>Reads the showcase's window options from the command line: "--capture PATH" and "--frames N".</summary>
public static class ShowcaseOptions
{
    public static RaylibHostOptions Parse(IReadOnlyList<string> args)
    {
        string? capture = null;
        int? frames = null;
        // Stopping one short keeps args[i + 1] in range, so a flag in last place is ignored.
        for (var i = 0; i < args.Count - 1; i++)
        {
            if (args[i] == "--capture")
            {
                capture = args[i + 1];
            }
            else if (args[i] == "--frames" && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0)
            {
                frames = n;
            }
        }
        return new RaylibHostOptions { CapturePath = capture, Frames = frames };
    }
}
