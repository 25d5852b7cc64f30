using CrowdCruiser.Core;
using CrowdCruiser.Util;
using static CrowdCruiser.Notifications.NotificationConfig;

namespace CrowdCruiser.Notifications;

/// <summary>
/// Places the standard notifications of one replanning: each context of the plan is resolved in
/// order against the caps and the spacing rules, and every time it takes counts for the later ones.
/// </summary>
public sealed class NotificationPlanner
{
    readonly Limit limit;
    readonly List<DateTime> taken;
    readonly IReadOnlyList<DateTime> sessionStarts;
    readonly SeededGenerator random;
    readonly App.Store store;

    public NotificationPlanner(DateTime now, Limit limit, IEnumerable<DateTime> taken, IReadOnlyList<DateTime> sessionStarts, SeededGenerator random, App.Store store)
    {
        Now = now;
        TodayStart = NotificationDay.Start(now);
        this.limit = limit;
        this.taken = new List<DateTime>(taken);
        this.sessionStarts = sessionStarts;
        this.random = random;
        this.store = store;
    }

    public DateTime Now { get; }

    /// <summary>The start of the notification day that holds now.</summary>
    public DateTime TodayStart { get; }

    /// <summary>The contexts that could be placed, in the order of the plan.</summary>
    public List<Context> Plan(IEnumerable<StandardContext> contexts)
    {
        var plan = new List<Context>();
        foreach (var context in contexts)
        {
            if (context.Resolve(this) is { } resolved)
            {
                plan.Add(resolved);
                taken.Add(resolved.dateTime);
            }
        }
        return plan;
    }

    /// <summary>The context with its time, or null when the time breaks a cap or a spacing rule.</summary>
    public Context? Check(string id, DateTime time) => WithinLimits(time) && WithinPolicies(time) ? new Context(id, time) : null;

    /// <summary>A random second from an hour before to an hour after a hot spot's hour.</summary>
    public TimeSpan HotSpotOffset()
    {
        var half = (int)(HOTSPOT_DURATION.TotalSeconds / 2);
        return TimeSpan.FromSeconds(random.Next(-half, half));
    }

    /// <summary>The weekday as this store's players count it: the Iranian stores' weekend comes two days earlier.</summary>
    public DayOfWeek LocalWeekday(DayOfWeek weekday) =>
        store is App.Store.CAFE_BAZAAR or App.Store.MYKET ? (DayOfWeek)(((int)weekday + 5) % 7) : weekday;

    /// <summary>
    /// Today's cap, or the day's: today's is prorated by the waking hours still left. Before 10:00
    /// more than 13 hours are left, which must not raise the cap above the day's own.
    /// </summary>
    public int DayCap(DateTime time)
    {
        if (!NotificationDay.Contains(TodayStart, time))
        {
            return limit.day;
        }
        var hoursLeft = Math.Min(WAKING_HOURS, (TodayStart.AddDays(1) - Now).TotalHours);
        return (int)Math.Round(limit.day * hoursLeft / WAKING_HOURS, MidpointRounding.ToEven);
    }

    /// <summary>
    /// The hour of a coming day (today + <paramref name="day"/>) in the 3-hour stretch in which the
    /// player has started playing most often, or null: too few starts, or a stretch too soon.
    /// </summary>
    public DateTime? UserHotSpot(int day)
    {
        const int BUCKETS = 24 / USER_HOTSPOT_BUCKET_SIZE;
        var counts = new int[BUCKETS];
        foreach (var start in sessionStarts)
        {
            // A start at 23:00:00 sharp is 24 h into its day: it wraps to the first stretch.
            var hour = (start.TimeOfDay - DAY_OFFSET).TotalHours % 24;
            counts[(int)(hour / USER_HOTSPOT_BUCKET_SIZE)]++;
        }
        var most = counts.Max();
        if (most < USER_HOTSPOT_MIN_BUCKET_COUNT_POSSIBLE)
        {
            return null;
        }
        var best = new List<int>();
        for (var bucket = 0; bucket < BUCKETS; bucket++)
        {
            if (counts[bucket] != most)
            {
                continue;
            }
            if (BucketStart(day, bucket) < Now + HOTSPOT_MARGIN)
            {
                return null;
            }
            best.Add(bucket);
        }
        var chosen = best[random.Next(best.Count)];
        return BucketStart(day, chosen).AddSeconds(random.Next(USER_HOTSPOT_BUCKET_SIZE * 3600));
    }

    DateTime BucketStart(int day, int bucket) => TodayStart.AddDays(day).AddHours(USER_HOTSPOT_BUCKET_SIZE * bucket);

    bool WithinLimits(DateTime time)
    {
        var dayStart = NotificationDay.Start(time);
        if (taken.Count(t => NotificationDay.Contains(dayStart, t)) >= DayCap(time))
        {
            return false;
        }
        var weekStart = TodayStart.AddDays(7 * Math.Floor((time - TodayStart).TotalDays / 7));
        var weekEnd = weekStart.AddDays(7);
        return taken.Count(t => weekStart < t && t < weekEnd) < limit.week;
    }

    bool WithinPolicies(DateTime time) =>
        !taken.Any(t => (t - time).Duration() < NOTIF_MARGIN)
        && !NotificationDay.InNight(time)
        && time >= Now + START_MARGIN;
}
