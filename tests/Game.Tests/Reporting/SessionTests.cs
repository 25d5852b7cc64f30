/*
 * Checks how sessions are counted and reported and how the day streak grows, using a wall clock
 * that the tests move by hand. A test may first write a save file, then adds the manager to a game
 * object and runs one frame so that it starts up. After that it raises events, pauses the
 * application or advances the clock, and reads the result from the manager, the save file, the
 * recorder or the log. The clock reads a field of the test, so assigning that field is all it
 * takes to move time.
 */
using CrowdCruiser.Analytics;
using CrowdCruiser.Events.Core;
using CrowdCruiser.Events.Progression;
using CrowdCruiser.Persistence;
using Engine;
using Facade = CrowdCruiser.Analytics.Analytics;

namespace Game.Tests.Reporting;

/// <summary>Sessions and the day streak, on an injected wall clock.</summary>
public sealed class SessionTests : BusFixture
{
    readonly AnalyticsRecorder recorder = new();
    DateTime now = new(2027, 3, 3, 14, 30, 0);
    int sessionsStarted;

    public SessionTests()
    {
        Facade.Sink = recorder;
        Time.Clock = () => now;
        Events.AddListener<SessionStart>(this, () => sessionsStarted++);
    }

    public override void Dispose()
    {
        Facade.Sink = null;
        base.Dispose();
    }

    /// <summary>
    /// Reads the file back through a new GameSave, so the tests see what was really written and not
    /// the manager's memory. The -1 passed to ReadInt differs from the 0 that a file without
    /// sessions holds, which keeps the two cases apart.
    /// </summary>
    static int SavedInt(string name)
    {
        var save = new GameSave(GameSave.Type.READ, -1);
        save.Load(name);
        return save.ReadInt(-1);
    }

    SessionManager StartSessions()
    {
        var sessions = new GameObject("Sessions").AddComponent<SessionManager>();
        Frame(0, 0, false);
        return sessions;
    }

    /// <summary>
    /// The file holds 0 after the first frame, because a session begins with Init and not with the
    /// component. The second Init must not count again. The hour 14 comes from the injected clock,
    /// and the level report follows once Start is raised.
    /// </summary>
    [Fact]
    public void TheFirstInitStartsSessionOne()
    {
        StartSessions();
        Assert.Equal(0, SavedInt(SessionManager.SAVE_FILE_NAME));
        Events.Call<Init>();
        Events.Call<Init>();
        Events.Call<Start>();
        Assert.Equal(1, SavedInt(SessionManager.SAVE_FILE_NAME));
        Assert.Equal(1, sessionsStarted);
        Assert.Equal(["design Session:Hour:14 1", "design Session:Start:01 1", "design Session:Level:01 1"], recorder.Reports);
    }

    /// <summary>
    /// A new session needs at least 90 seconds in the background: 89 keeps the old one, 90 starts
    /// the second. A clock set back by an hour gives a negative span, which must not count as a
    /// long absence.
    /// </summary>
    [Theory]
    [InlineData(60, false)]
    [InlineData(89, false)]
    [InlineData(90, true)]
    [InlineData(91, true)]
    [InlineData(-3600, false)]
    public void TimeInTheBackgroundOnTheWallClockStartsANewSession(int seconds, bool newSession)
    {
        var sessions = StartSessions();
        Events.Call<Init>();
        World.SendApplicationPause(true);
        now = now.AddSeconds(seconds);
        World.SendApplicationPause(false);
        Assert.Equal(newSession ? 2 : 1, sessions.SessionNum);
        Assert.Equal(newSession ? 2 : 1, sessionsStarted);
        Assert.Equal(newSession ? 2 : 1, SavedInt(SessionManager.SAVE_FILE_NAME));
    }

    /// <summary>
    /// Five minutes is well past the limit of 90 seconds, but without an Init there is no session
    /// to follow, so the number stays 0.
    /// </summary>
    [Fact]
    public void BackgroundBeforeTheFirstSessionCountsNothing()
    {
        var sessions = StartSessions();
        World.SendApplicationPause(true);
        now = now.AddMinutes(5);
        World.SendApplicationPause(false);
        Assert.Equal(0, sessions.SessionNum);
    }

    [Fact]
    public void SessionsFromAHundredCountButAreNotReportedOneByOne()
    {
        // Seeds 99 finished sessions, so that the next Init reaches 100. The count is still saved
        // and the hour still reported, but the start and level reports, which take two digits, are
        // left out.
        var save = new GameSave(GameSave.Type.WRITE, SessionManager.SAVE_FILE_VERSION);
        save.WriteInt(99);
        save.Save(SessionManager.SAVE_FILE_NAME);
        StartSessions();
        Events.Call<Init>();
        Events.Call<Start>();
        Assert.Equal(100, SavedInt(SessionManager.SAVE_FILE_NAME));
        Assert.Equal(["design Session:Hour:14 1"], recorder.Reports);
    }

    [Fact]
    public void ATruncatedSessionFileIsToldApartFromAMissingOne()
    {
        // Saves a file with a valid version but no number in it. The manager must fall back to 0
        // and warn, where a missing file would be no reason for a warning.
        var save = new GameSave(GameSave.Type.WRITE, SessionManager.SAVE_FILE_VERSION);
        save.Save(SessionManager.SAVE_FILE_NAME);
        var sessions = StartSessions();
        Assert.Equal(0, sessions.SessionNum);
        Assert.True(Logged(LogLevel.Warning, "\"session.bin\" is damaged"));
    }

    /// <summary>
    /// Writes the streak file in the order in which it is read: two times, then the day count. A
    /// truncated file ends after the first time, so the count passed in is never written.
    /// </summary>
    static void WriteStreak(DateTime start, int count, bool truncated = false)
    {
        var save = new GameSave(GameSave.Type.WRITE, RetentionManager.SAVE_FILE_VERSION);
        save.WriteLong(start.Ticks);
        if (!truncated)
        {
            save.WriteLong(start.Ticks);
            save.WriteInt(count);
        }
        save.Save(RetentionManager.SAVE_FILE_NAME);
    }

    RetentionManager StartRetention()
    {
        var retention = new GameObject("Retention").AddComponent<RetentionManager>();
        Frame(0, 0, false);
        return retention;
    }

    /// <summary>
    /// Days are compared by day of the month. From 5 March with a count of 1, 6 April gives 2,
    /// since 6 follows 5 although a month has passed, and 5 April gives 1. From 3 March with a
    /// count of 2, the 6th leaves a gap and starts again at 1. The end of a month is bridged: 31
    /// January to 1 February gives 2.
    /// </summary>
    [Theory]
    [InlineData("2027-03-03", 1, "2027-03-03", 1)]
    [InlineData("2027-03-03", 1, "2027-03-04", 2)]
    [InlineData("2027-03-03", 2, "2027-03-06", 1)]
    [InlineData("2027-01-31", 1, "2027-02-01", 2)]
    [InlineData("2027-03-05", 1, "2027-04-06", 2)]
    [InlineData("2027-03-05", 1, "2027-04-05", 1)]
    public void TheStreakFollowsTheDayOfTheMonth(string start, int count, string today, int expected)
    {
        WriteStreak(DateTime.Parse(start, System.Globalization.CultureInfo.InvariantCulture), count);
        now = DateTime.Parse(today, System.Globalization.CultureInfo.InvariantCulture).AddHours(9);
        var retention = StartRetention();
        Assert.Equal(expected, retention.GetConsecutiveDayCount());
    }

    [Fact]
    public void TheStreakGrowsOverADayChangeWhilePlaying()
    {
        now = new DateTime(2027, 3, 3, 23, 59, 58);
        var retention = StartRetention();
        Assert.Equal(1, retention.GetConsecutiveDayCount());
        // Moves the clock from 23:59:58 to 00:00:03 on the next day. It then stands still while
        // 302 frames run, which gives the running manager time to notice the new date.
        now = now.AddSeconds(5);
        for (var frame = 0; frame < 5 * 60 + 2; frame++)
        {
            Frame(0, 0, false);
        }
        Assert.Equal(2, retention.GetConsecutiveDayCount());
        var save = new GameSave(GameSave.Type.READ, -1);
        save.Load(RetentionManager.SAVE_FILE_NAME);
        // Growing the streak changes the saved count alone; both saved times stay at the first
        // moment, 23:59:58 on 3 March.
        Assert.Equal((new DateTime(2027, 3, 3, 23, 59, 58).Ticks, new DateTime(2027, 3, 3, 23, 59, 58).Ticks, 2), (save.ReadLong(0), save.ReadLong(0), save.ReadInt(0)));
    }

    /// <summary>
    /// Covers a file that ends too early and counts that no streak can have, 0 and int.MaxValue.
    /// Each one is dropped whole: FirstTime becomes the current time and not the 1 March from the
    /// file.
    /// </summary>
    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 0)]
    [InlineData(false, int.MaxValue)]
    public void ADamagedStreakFileStartsAFreshStreakWithAWarning(bool truncated, int count)
    {
        WriteStreak(new DateTime(2027, 3, 1), count, truncated);
        var retention = StartRetention();
        Assert.Equal(1, retention.GetConsecutiveDayCount());
        Assert.Equal(now, retention.FirstTime);
        Assert.True(Logged(LogLevel.Warning, "\"retention.bin\" is damaged"));
    }
}
