namespace CrowdCruiser.Analytics;

/// <summary>
/// Where the analytics reports go: the desktop's telemetry, or whatever a test plugs in. Ids
/// arrive finished; a sink that has no use for a kind of report may leave it out.
/// </summary>
public interface IAnalyticsSink
{
    void SendDesignEvent(string eventId, float value);

    /// <summary>Gems earned ("source") or spent ("sink").</summary>
    void SendResourceEvent(string flow, string currency, float amount, string itemType, string itemId) { }

    /// <summary>A level's "start", "complete" or "fail".</summary>
    void SendProgressionEvent(string status, string levelId) { }

    void SendErrorEvent(string severity, string message) { }

    /// <summary>Custom dimension 1, 2 or 3; later events carry it.</summary>
    void SetCustomDimension(int index, string value) { }
}
