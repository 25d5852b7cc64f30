/*
 * Sends each permission answer as one design event and each notification as two, through
 * Analytics.SendCustomEvent; no state is kept, so a repeated call is reported again.
 */
namespace CrowdCruiser.Analytics;

/// <summary>The notification reports: the player's answer to the permission request, and notifications received and opened.</summary>
public static class NotificationAnalytics
{
    public static void OnAuthorized() => Authorization("Authorized");

    public static void OnDeclined() => Authorization("Declined");

    public static void OnDeclinedLater() => Authorization("DeclinedLater");

    public static void OnAuthorizedLater() => Authorization("AuthorizedLater");

    public static void OnReceived(string contextId, string contentId) => Report("Received", contextId, contentId);

    public static void OnResponded(string contextId, string contentId) => Report("Responded", contextId, contentId);

    static void Authorization(string answer) => Analytics.SendCustomEvent("Notification", "Authorization", answer, 1f);

    /// <summary>
    /// Receiving context "daily" with content "gift" sends "Notification:Context:Received:daily"
    /// and "Notification:Content:Received:gift"; adding both groups together would count each
    /// notification twice.
    /// </summary>
    static void Report(string what, string contextId, string contentId)
    {
        Analytics.SendCustomEvent("Notification", "Context", what, contextId, 1f);
        // A null or empty id still sends the event, its last part left empty.
        Analytics.SendCustomEvent("Notification", "Content", what, contentId, 1f);
    }
}
