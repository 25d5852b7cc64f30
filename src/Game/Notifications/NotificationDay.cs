namespace CrowdCruiser.Notifications;

/// <summary>
/// The notification day: from 23:00 to 23:00, so that a late evening counts with the next day;
/// its first 11 hours are the night. A time exactly on a day start belongs to the day before.
/// </summary>
public static class NotificationDay
{
    public static DateTime Start(DateTime t)
    {
        var start = t.Date + NotificationConfig.DAY_OFFSET;
        return t > start.AddDays(1) ? start.AddDays(1) : start;
    }

    /// <summary>The calendar day a notification day covers (the one whose midnight follows its start).</summary>
    public static DateTime CalendarDay(DateTime dayStart) => (dayStart - NotificationConfig.DAY_OFFSET).Date;

    /// <summary>Whether t lies strictly inside the day that starts at <paramref name="dayStart"/>.</summary>
    public static bool Contains(DateTime dayStart, DateTime t) => dayStart < t && t < dayStart.AddDays(1);

    public static bool InNight(DateTime t)
    {
        var start = Start(t);
        return start < t && t < start + NotificationConfig.NIGHT_DURATION;
    }

    public static DateTime NightEnd(DateTime t) => Start(t) + NotificationConfig.NIGHT_DURATION;
}
