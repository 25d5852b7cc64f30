/*
 * Checks the rules by which NotificationPlanner turns contexts into times: the day from 23:00 to
 * 23:00, its night, caps by day and week, margins, and hot spots. Contexts such as Reminder or
 * WeeklyHotSpot are resolved against a planner built for a fixed moment, and give either an id
 * with a time or null. Plan does this for a whole list and keeps what still fits. The early tests
 * take one rule at a time with hand-worked times; the last runs the standard contexts through all
 * rows of LIMIT_TABLE.
 */
using CrowdCruiser.Core;
using CrowdCruiser.Notifications;
using CrowdCruiser.Util;
using static CrowdCruiser.Notifications.NotificationConfig;

namespace Game.Tests.Notifications;

public sealed class NotificationPlannerTests
{
    /// <summary>Wednesday 3 June 2026, at the given hour and minute.</summary>
    static DateTime Wednesday(int hour, int minute = 0, int second = 0) => new DateTime(2026, 6, 3).AddHours(hour).AddMinutes(minute).AddSeconds(second);

    /// <summary>
    /// The seed is fixed by default, so a random time within a hot spot is the same on each run.
    /// Taken holds times already occupied, starts the player's past sessions.
    /// </summary>
    static NotificationPlanner Planner(DateTime now, Limit limit, DateTime[]? taken = null, DateTime[]? starts = null, App.Store store = App.Store.UNDEFINED, int seed = 1) =>
        new(now, limit, taken ?? [], starts ?? [], new SeededGenerator(seed), store);

    static NotificationPlanner Planner(DateTime now, int limitIndex = 7) => Planner(now, LIMIT_TABLE[limitIndex]);

    [Theory]
    [InlineData(12, 0, 0, -1)]
    [InlineData(0, 0, 0, -1)]
    [InlineData(22, 59, 59, -1)]
    [InlineData(23, 0, 0, -1)]
    [InlineData(23, 0, 1, 23)]
    public void ANotificationDayRunsFrom23To23AndATimeOnAStartBelongsToTheDayBefore(int hour, int minute, int second, int startHour)
    {
        // The start hour counts from midnight of 3 June, so -1 is 23:00 on 2 June. At 23:00:00 the
        // old day still runs; one second later the new one has begun.
        Assert.Equal(new DateTime(2026, 6, 3).AddHours(startHour), NotificationDay.Start(Wednesday(hour, minute, second)));
    }

    [Theory]
    [InlineData(23, 30, true)]
    [InlineData(3, 0, true)]
    [InlineData(9, 59, true)]
    [InlineData(10, 0, false)]
    [InlineData(22, 0, false)]
    public void TheNightIsTheFirstElevenHoursOfTheDay(int hour, int minute, bool night) =>
        Assert.Equal(night, NotificationDay.InNight(Wednesday(hour, minute)));

    /// <summary>
    /// The expected caps fit the day's cap times the hours left until 23:00, divided by the 13
    /// waking hours, with halves rounded to the even number. At 17:00 a cap of 2 gives 2 * 6 / 13 =
    /// 0.92, so 1; at 16:30 a cap of 1 gives 0.5, so 0, and a cap of 3 gives 1.5, so 2. Before
    /// 10:00 the share would exceed the whole, and the full cap applies.
    /// </summary>
    [Theory]
    [InlineData(17, 0, 2, 1)]
    [InlineData(16, 30, 1, 0)]
    [InlineData(16, 30, 3, 2)]
    [InlineData(22, 0, 6, 0)]
    [InlineData(1, 0, 1, 1)]
    [InlineData(1, 0, 5, 5)]
    [InlineData(8, 0, 6, 6)]
    public void TodaysCapIsProratedByTheWakingHoursLeftAndNeverExceedsTheDaysCap(int hour, int minute, int dayCap, int cap)
    {
        var now = Wednesday(hour, minute);
        var planner = Planner(now, new Limit(dayCap, 24));
        Assert.Equal(cap, planner.DayCap(now.AddMinutes(30)));
        // Twenty-five hours on is the next notification day, which has its full cap.
        Assert.Equal(dayCap, planner.DayCap(now.AddDays(1).AddHours(1)));
    }

    [Fact]
    public void At18TheMixedReminderSkipsMidnightAndTakes22()
    {
        // The candidates are tried in the given order and the first that resolves wins. Six hours
        // lead to midnight, in the night; four lead to 22:00, so the two-hour one is not reached.
        var resolved = new Mixed(new Reminder(0, 6), new Reminder(0, 4), new Reminder(0, 2)).Resolve(Planner(Wednesday(18), 1));
        Assert.Equal(new Context("Reminder_0d4h", Wednesday(22)), resolved);
    }

    [Fact]
    public void At5OnlyTheSixHourReminderLeavesTheNight()
    {
        var planner = Planner(Wednesday(5), 1);
        // From 05:00 these lead to 09:00 and 07:00, both before the night ends at 10:00. Six hours
        // reach 11:00.
        Assert.Null(new Mixed(new Reminder(0, 4), new Reminder(0, 2)).Resolve(planner));
        Assert.Equal("Reminder_0d6h", new Mixed(new Reminder(0, 4), new Reminder(0, 2), new Reminder(0, 6)).Resolve(planner)!.id);
    }

    [Fact]
    public void TodaysProratedCapStopsASecondNotificationAt17()
    {
        // At 17:00 the cap of 2 shrinks to 1, and 19:00 uses it up. The second time, 21:00, is two
        // hours away, so it is the cap and not the spacing that refuses it.
        var plan = Planner(Wednesday(17), new Limit(2, 8)).Plan([new Reminder(0, 2), new Reminder(0, 4)]);
        Assert.Equal(new[] { "Reminder_0d2h" }, plan.Select(c => c.id));
    }

    [Fact]
    public void OfTwoContextsWithin59MinutesOnlyTheFirstEntersThePlan()
    {
        // The two equal reminders both give 14:00, and the second is dropped; 15:00 is 60 minutes
        // away and stays.
        var plan = Planner(Wednesday(12)).Plan([new Reminder(0, 2), new Reminder(0, 2), new Reminder(0, 3)]);
        Assert.Equal(new[] { Wednesday(14), Wednesday(15) }, plan.Select(c => c.dateTime));
        var planner = Planner(Wednesday(12), LIMIT_TABLE[7], [Wednesday(14)]);
        Assert.Null(planner.Check("x", Wednesday(14, 58)));
        // A gap of exactly 59 minutes is allowed, one of 58 is not.
        Assert.NotNull(planner.Check("x", Wednesday(14, 59)));
        // 12:29 is 91 minutes from the taken time; it fails because it is only 29 minutes from
        // now.
        Assert.Null(planner.Check("x", Wednesday(12, 29)));
    }

    [Fact]
    public void StartsNeverTwiceInOneStretchGiveNoUserHotSpot()
    {
        // The hours run 1, 4, 7 up to 22, one in each of the eight three-hour stretches that
        // divide the day from 23:00. A hot spot needs a stretch with at least two starts.
        var starts = Enumerable.Range(0, 8).Select(i => new DateTime(2026, 5, 20 + i).AddHours(3 * i + 1)).ToArray();
        Assert.Null(Planner(Wednesday(12), LIMIT_TABLE[7], starts: starts).UserHotSpot(1));
    }

    [Fact]
    public void TheUserHotSpotLiesInTheStretchOfMostStarts()
    {
        // Two starts fall in the stretch from 20:00 to 23:00 and one in that from 08:00 to 11:00.
        DateTime[] starts = [new(2026, 5, 30, 20, 30, 0), new(2026, 5, 31, 21, 10, 0), new(2026, 6, 1, 9, 0, 0)];
        // The time within the stretch is drawn at random, so several seeds are tried.
        for (var seed = 0; seed < 10; seed++)
        {
            var spot = Planner(Wednesday(12), LIMIT_TABLE[7], starts: starts, seed: seed).UserHotSpot(1)!.Value;
            Assert.InRange(spot, new DateTime(2026, 6, 4, 20, 0, 0), new DateTime(2026, 6, 4, 22, 59, 59));
        }
        // At 19:00 the same stretch is only an hour away, and today's hot spot is refused.
        Assert.Null(Planner(Wednesday(19), LIMIT_TABLE[7], starts: starts).UserHotSpot(0));
    }

    [Fact]
    public void StartsAt23SharpCountInTheFirstStretchOfTheNextDay()
    {
        DateTime[] starts = [new(2026, 5, 30, 23, 0, 0), new(2026, 5, 31, 23, 0, 0)];
        var spot = Planner(Wednesday(12), LIMIT_TABLE[7], starts: starts).UserHotSpot(1)!.Value;
        // Hour 25 is 01:00 on Thursday: day 1 begins on Wednesday at 23:00. The stretch lies in
        // the night, which UserHotSpot itself does not rule out.
        Assert.InRange(spot, Wednesday(23), Wednesday(25, 59, 59));
    }

    [Theory]
    [InlineData(App.Store.UNDEFINED, 6, "Sat")]
    [InlineData(App.Store.GOOGLE_PLAY, 6, "Sat")]
    [InlineData(App.Store.CAFE_BAZAAR, 4, "Thu")]
    [InlineData(App.Store.MYKET, 4, "Thu")]
    public void TheIranianStoresMoveTheWeekendTwoDaysEarlier(App.Store store, int day, string weekday)
    {
        var resolved = new WeeklyHotSpot(0, DayOfWeek.Saturday, 21).Resolve(Planner(Wednesday(12), LIMIT_TABLE[7], store: store))!;
        // The id carries the weekday after the shift, Thu rather than Sat, while the time is drawn
        // from one hour either side of 21:00.
        Assert.Equal("WeeklyHotSpot_w0h21" + weekday, resolved.id);
        Assert.InRange(resolved.dateTime, new DateTime(2026, 6, day, 20, 0, 0), new DateTime(2026, 6, day, 21, 59, 59));
    }

    [Fact]
    public void AWeeklyHotSpotOnTodaysWeekdayIsAWeekAheadAndWeeksAddSevenDays()
    {
        // At noon on a Saturday, 14:00 is still to come, yet the hot spot goes to the 13th and not
        // to the same day.
        var saturday = new DateTime(2026, 6, 6, 12, 0, 0);
        Assert.Equal(13, new WeeklyHotSpot(0, DayOfWeek.Saturday, 14).Resolve(Planner(saturday))!.dateTime.Day);
        Assert.Equal(20, new WeeklyHotSpot(1, DayOfWeek.Saturday, 14).Resolve(Planner(saturday))!.dateTime.Day);
    }

    [Fact]
    public void ADailyHotSpotTooSoonFails()
    {
        // The window of hour 21 opens at 20:00. Thirty minutes ahead is too soon, ninety is
        // enough.
        Assert.Null(new DailyHotSpot(0, 21).Resolve(Planner(Wednesday(19, 30))));
        Assert.Equal("DailyHotSpot_d0h21", new DailyHotSpot(0, 21).Resolve(Planner(Wednesday(18, 30)))!.id);
        var tomorrow = new DailyHotSpot(1, 14).Resolve(Planner(Wednesday(12)))!;
        Assert.InRange(tomorrow.dateTime, new DateTime(2026, 6, 4, 13, 0, 0), new DateTime(2026, 6, 4, 14, 59, 59));
    }

    /// <summary>The whole plan from several hours of a day and every row of the caps: every rule holds for every notification.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(9)]
    [InlineData(13)]
    [InlineData(17)]
    [InlineData(22)]
    [InlineData(23)]
    public void TheStandardPlanKeepsEveryCapAndSpacingRule(int hour)
    {
        var now = Wednesday(hour, 20);
        var todayStart = NotificationDay.Start(now);
        var counts = new List<int>();
        for (var index = 0; index < LIMIT_TABLE.Count; index++)
        {
            var limit = LIMIT_TABLE[index];
            // The two starts, at 15:00 and 16:00 on the days before, share a stretch, so the
            // player's hot spot takes part in the plan as well.
            var planner = Planner(now, limit, starts: [Wednesday(-24 + 15), Wednesday(-48 + 16)], seed: index);
            var times = planner.Plan(STANDARD_CONTEXTS).Select(c => c.dateTime).Order().ToList();
            Assert.All(times, t => Assert.False(NotificationDay.InNight(t)));
            Assert.All(times, t => Assert.True(t >= now + START_MARGIN));
            Assert.All(times.Zip(times.Skip(1)), pair => Assert.True(pair.Second - pair.First >= NOTIF_MARGIN));
            // Grouped by notification day, not by date. DayCap gives the prorated cap for today
            // and the full one for later days.
            Assert.All(times.GroupBy(NotificationDay.Start), day => Assert.True(day.Count() <= planner.DayCap(day.First())));
            // Weeks are blocks of seven days counted from the start of today's notification day,
            // not calendar weeks.
            Assert.All(times.GroupBy(t => Math.Floor((t - todayStart).TotalDays / 7)), week => Assert.True(week.Count() <= limit.week));
            counts.Add(times.Count(t => t < todayStart.AddDays(7)));
        }
        // Guards against a plan that keeps the rules by staying empty: the last row must yield
        // more in the first week than the first row does.
        Assert.True(counts[^1] > counts[0]);
        Assert.True(counts[0] <= LIMIT_TABLE[0].week);
    }
}
