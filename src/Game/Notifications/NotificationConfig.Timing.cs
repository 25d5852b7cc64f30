using System.Globalization;

namespace CrowdCruiser.Notifications;

/// <summary>
/// The timing side of the notification record: the day and night, the margins, the caps by
/// progress and the fixed plan of timing contexts the standard notifications are placed by.
/// </summary>
public sealed partial class NotificationConfig
{
    /// <summary>A notification day starts at midnight + this: 23:00 of the previous calendar day.</summary>
    public static readonly TimeSpan DAY_OFFSET = TimeSpan.FromHours(-1);
    public static readonly TimeSpan NIGHT_DURATION = TimeSpan.FromHours(11);
    public static readonly TimeSpan NIGHT_DELAYED_DURATION = TimeSpan.FromHours(1);
    public static readonly TimeSpan NOTIF_MARGIN = TimeSpan.FromMinutes(59);
    public static readonly TimeSpan START_MARGIN = TimeSpan.FromMinutes(30);
    public static readonly TimeSpan HOTSPOT_DURATION = TimeSpan.FromHours(2);
    public static readonly TimeSpan HOTSPOT_MARGIN = TimeSpan.FromHours(2);
    public const int USER_HOTSPOT_BUCKET_SIZE = 3;
    public const int USER_HOTSPOT_MIN_BUCKET_COUNT_POSSIBLE = 2;

    /// <summary>The waking hours of a notification day (24 − 11), the base of today's prorated cap.</summary>
    public const double WAKING_HOURS = 13.0;

    /// <summary>At most this many notifications per notification day and per 7-day window.</summary>
    public readonly record struct Limit(int day, int week);

    public static readonly IReadOnlyList<Limit> LIMIT_TABLE =
    [
        new(1, 5), new(2, 8), new(3, 12), new(4, 16), new(5, 16), new(5, 18), new(6, 20), new(6, 24),
    ];

    /// <summary>A resolved timing: the context's id and the local date-time it gives.</summary>
    public sealed record Context(string id, DateTime dateTime);

    /// <summary>A kind of timing; it resolves to a date-time and an id, or fails.</summary>
    public abstract class StandardContext
    {
        public abstract Context? Resolve(NotificationPlanner planner);
    }

    /// <summary>Now + days + hours.</summary>
    public sealed class Reminder(int day, int hour) : StandardContext
    {
        public override Context? Resolve(NotificationPlanner planner) =>
            planner.Check($"Reminder_{day}d{hour}h", planner.Now.AddDays(day).AddHours(hour));
    }

    /// <summary>A fixed hour of a coming day, within an hour either side.</summary>
    public sealed class DailyHotSpot(int day, int hour) : StandardContext
    {
        public override Context? Resolve(NotificationPlanner planner)
        {
            var spot = NotificationDay.CalendarDay(planner.TodayStart).AddDays(day).AddHours(hour);
            if (spot < planner.Now + HOTSPOT_MARGIN)
            {
                return null;
            }
            return planner.Check($"DailyHotSpot_d{day}h{hour}", spot + planner.HotSpotOffset());
        }
    }

    /// <summary>A fixed hour of a coming weekday, <c>week</c> weeks on, within an hour either side.</summary>
    public sealed class WeeklyHotSpot(int week, DayOfWeek dayOfWeek, int hour) : StandardContext
    {
        public override Context? Resolve(NotificationPlanner planner)
        {
            var weekday = planner.LocalWeekday(dayOfWeek);
            var today = NotificationDay.CalendarDay(planner.TodayStart);
            var ahead = ((int)weekday - (int)today.DayOfWeek + 7) % 7;
            var day = today.AddDays((ahead == 0 ? 7 : ahead) + 7 * week);
            var name = CultureInfo.InvariantCulture.DateTimeFormat.GetDayName(weekday)[..3];
            return planner.Check($"WeeklyHotSpot_w{week}h{hour}{name}", day.AddHours(hour) + planner.HotSpotOffset());
        }
    }

    /// <summary>The 3-hour stretch of a coming day in which this player has most often started playing.</summary>
    public sealed class UserHotSpot(int day) : StandardContext
    {
        public override Context? Resolve(NotificationPlanner planner)
        {
            var spot = planner.UserHotSpot(day);
            return spot == null ? null : planner.Check($"UserHotSpot_d{day}", spot.Value);
        }
    }

    /// <summary>The first of its contexts that passes every check.</summary>
    public sealed class Mixed(params StandardContext[] contexts) : StandardContext
    {
        public override Context? Resolve(NotificationPlanner planner)
        {
            foreach (var context in contexts)
            {
                if (context.Resolve(planner) is { } resolved)
                {
                    return resolved;
                }
            }
            return null;
        }
    }

    /// <summary>The fixed plan of the standard notifications, tried in this order.</summary>
    public static readonly IReadOnlyList<StandardContext> STANDARD_CONTEXTS = BuildStandardContexts();

    static List<StandardContext> BuildStandardContexts()
    {
        static Reminder R(int hour) => new(0, hour);
        static DailyHotSpot D(int day, int hour) => new(day, hour);
        static WeeklyHotSpot W(int week, DayOfWeek weekday, int hour) => new(week, weekday, hour);
        static UserHotSpot U(int day) => new(day);
        const DayOfWeek SAT = DayOfWeek.Saturday;
        const DayOfWeek SUN = DayOfWeek.Sunday;
        var contexts = new List<StandardContext>
        {
            D(1, 21),
            W(0, SAT, 21),
            new Mixed(U(0), R(6), R(4), R(2)),
            D(2, 21),
            W(0, SUN, 14),
            new Mixed(D(0, 21), R(6), R(4), R(2)),
            new Mixed(U(1), D(1, 14)),
            new Mixed(D(0, 14), R(6), R(4), R(2), R(1)),
            new Mixed(U(2), D(2, 14)),
            W(0, SUN, 21),
            D(3, 21),
            D(5, 21),
            new Mixed(R(6), R(4), R(2), R(1)),
            W(0, SAT, 14),
            new Mixed(R(6), R(4), R(2), R(1)),
            new Mixed(U(3), D(3, 14)),
            new Mixed(U(5), D(5, 14)),
            R(6), R(4), R(2), R(1), R(8), R(10), R(12), R(3), R(5),
            W(0, DayOfWeek.Friday, 21),
            W(1, SAT, 21),
            W(1, SUN, 21),
            W(1, SAT, 14),
            W(1, SUN, 14),
        };
        foreach (var week in new[] { 2, 3, 4, 5, 6, 7, 8, 9, 10, 12, 14, 16, 18, 20, 22, 24 })
        {
            contexts.Add(W(week, SAT, 21));
        }
        return contexts;
    }
}
