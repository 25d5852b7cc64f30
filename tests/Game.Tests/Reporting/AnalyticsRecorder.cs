/*
 * Stores each sink call as one formatted line in call order, so a test can compare a whole run of
 * reports with expected text; floats follow the current culture, so 2.5f reads "2.5" where the
 * decimal separator is a point.
 */
using CrowdCruiser.Analytics;

namespace Game.Tests.Reporting;

/// <summary>Every report the facade hands a sink, as "kind id value" lines.</summary>
public sealed class AnalyticsRecorder : IAnalyticsSink
{
    public List<string> Reports { get; } = new();

    public void SendDesignEvent(string eventId, float value) => Reports.Add($"design {eventId} {value}");

    public void SendResourceEvent(string flow, string currency, float amount, string itemType, string itemId) =>
        Reports.Add($"resource {flow}:{currency}:{itemType}:{itemId} {amount}");

    public void SendProgressionEvent(string status, string levelId) => Reports.Add($"progression {status} {levelId}");

    public void SendErrorEvent(string severity, string message) => Reports.Add($"error {severity} {message}");

    public void SetCustomDimension(int index, string value) => Reports.Add($"dimension {index} {value}");
}
