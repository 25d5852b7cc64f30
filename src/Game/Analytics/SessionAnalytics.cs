using System.Globalization;

namespace CrowdCruiser.Analytics;

/// <summary>The session reports: the hour a session starts, and the first 99 sessions' starts and levels.</summary>
public static class SessionAnalytics
{
    /// <summary>Sessions from this number on are no longer reported one by one.</summary>
    public const int MAX_REPORTED_SESSION = 100;

    static readonly string[] twoDigits = Enumerable.Range(0, MAX_REPORTED_SESSION).Select(n => n.ToString("00", CultureInfo.InvariantCulture)).ToArray();

    public static void OnSessionTime(int hour)
    {
        if (hour is >= 0 and < 24)
        {
            Analytics.SendCustomEvent("Session", "Hour", twoDigits[hour], 1f);
        }
    }

    public static void OnSessionStart(int sessionNum) => Report("Start", sessionNum);

    public static void OnSessionLevel(int sessionNum) => Report("Level", sessionNum);

    static void Report(string what, int sessionNum)
    {
        if (sessionNum is >= 0 and < MAX_REPORTED_SESSION)
        {
            Analytics.SendCustomEvent("Session", what, twoDigits[sessionNum], 1f);
        }
    }
}
