namespace CrowdCruiser.Core;

/// <summary>
/// The rule for every page the game opens outside itself: an absolute https link, on the default
/// port, without a user name, to one of the hosts the app record allows. Link templates carry
/// "{0}" where an app or account id goes.
/// </summary>
public static class WebLink
{
    public const string ID_PLACEHOLDER = "{0}";

    /// <summary>The template with the id put in place of "{0}", escaped so it cannot change the host or the path.</summary>
    public static string Fill(string template, string id) => template.Replace(ID_PLACEHOLDER, Uri.EscapeDataString(id), StringComparison.Ordinal);

    /// <summary>True when the link may be opened; otherwise <paramref name="reason"/> says why not.</summary>
    public static bool IsAllowed(string link, IReadOnlyCollection<string> hosts, out string reason)
    {
        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri))
        {
            reason = "it is not an absolute link";
            return false;
        }
        if (uri.Scheme != Uri.UriSchemeHttps)
        {
            reason = $"its scheme is \"{uri.Scheme}\", not https";
            return false;
        }
        if (uri.UserInfo.Length > 0 || !uri.IsDefaultPort)
        {
            reason = "it names a user or a port";
            return false;
        }
        if (!hosts.Contains(uri.IdnHost, StringComparer.OrdinalIgnoreCase))
        {
            reason = $"its host \"{uri.IdnHost}\" is not one of the configured hosts ({string.Join(", ", hosts)})";
            return false;
        }
        reason = "";
        return true;
    }
}
