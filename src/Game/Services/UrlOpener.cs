using CrowdCruiser.Core;
using Engine;

namespace CrowdCruiser.Services;

/// <summary>
/// Opens a page in the desktop's browser through the system's URL opener, started with the link
/// as its one argument. Only https links to the hosts of the app record are ever opened.
/// </summary>
public static class UrlOpener
{
    public const string OPENER = "xdg-open";

    /// <summary>True when the opener was started with the link.</summary>
    public static bool Open(string link)
    {
        if (!WebLink.IsAllowed(link, App.GetLinkHosts(), out var reason))
        {
            Log.Error($"Link \"{link}\" is not opened: {reason}.");
            return false;
        }
        switch (DesktopTools.Run(new ProcessCall(OPENER, [link])))
        {
            case ProcessOutcome.NotInstalled:
                DesktopTools.WarnMissing(OPENER, $"The URL opener \"{OPENER}\" is not installed (scripts/install-deps.sh installs xdg-utils): pages do not open in the browser.");
                return false;
            case ProcessOutcome.Failed:
                Log.Warning($"The URL opener \"{OPENER}\" could not open \"{link}\".");
                return false;
            default:
                Log.Info($"Opening \"{link}\" in the browser.");
                return true;
        }
    }
}
