/*
 * Feeds the text to the first installed clipboard tool through DesktopTools, which turns an
 * exception at launch into a failed outcome.
 */
using Engine;

namespace CrowdCruiser.Services;

/// <summary>Puts text on the desktop's clipboard through its own clipboard tool: xclip, else xsel.</summary>
public static class DesktopClipboard
{
    const string MISSING_KEY = "clipboard";

    /// <summary>
    /// Order is preference: xsel runs only when xclip is not installed.
    /// </summary>
    static readonly ProcessCall[] tools =
    [
        new("xclip", ["-selection", "clipboard"]),
        new("xsel", ["--clipboard", "--input"]),
    ];

    /// <summary>True when a tool took the text.</summary>
    public static bool Copy(string text)
    {
        foreach (var tool in tools)
        {
            // The with expression copies the entry, so the shared table never holds the text.
            switch (DesktopTools.Run(tool with { Input = text, WaitForExit = true }))
            {
                case ProcessOutcome.NotInstalled:
                    continue;
                // A failure ends the search: if xclip fails, xsel is not tried.
                case ProcessOutcome.Failed:
                    Log.Warning($"The clipboard tool \"{tool.Program}\" failed: the text is not copied.");
                    return false;
                default:
                    return true;
            }
        }
        // Repeated calls still return false, but the key keeps the warning to one until the
        // starter is set again.
        DesktopTools.WarnMissing(MISSING_KEY, "No clipboard tool is installed (xclip or xsel; scripts/install-deps.sh installs xclip): the text is not copied.");
        return false;
    }
}
