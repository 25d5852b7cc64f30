using CrowdCruiser.Analytics;
using CrowdCruiser.Notifications;
using CrowdCruiser.Persistence;
using CrowdCruiser.Progression;
using CrowdCruiser.Util;
using Engine;
using Game.Tests.Reporting;

namespace Game.Tests.Notifications;

/// <summary>The event and query buses, the player's settings, an analytics recorder and a clock the test moves, for a notification manager on a desktop of the test's choice.</summary>
public abstract class NotificationFixture : BusFixture
{
    protected const string RECEIVED = "design Notification:Context:Received:";

    protected NotificationFixture()
    {
        Analytics.Sink = Recorder;
        Time.Clock = () => Now;
        Queries.Listen(LevelManager.COMMON_LEVEL_QUERY, () => Level);
        Preferences = new GameObject("Preferences").AddComponent<Preferences>();
    }

    protected AnalyticsRecorder Recorder { get; } = new();

    protected Preferences Preferences { get; }

    /// <summary>Wednesday 3 June 2026 at noon, until the test moves it.</summary>
    protected DateTime Now { get; set; } = new(2026, 6, 3, 12, 0, 0);

    protected int Level { get; set; } = 1;

    protected static NotificationManager Manager => NotificationManager.instance!;

    protected static List<NotificationManager.Notification> Stored => Manager.Notifications.ToList();

    public override void Dispose()
    {
        Analytics.Sink = null;
        base.Dispose();
    }

    /// <summary>A manager on the given desktop with a seeded generator, started by one frame.</summary>
    protected NotificationManager Boot(IDesktopNotifier desktop, Action<NotificationManager>? arrange = null)
    {
        var manager = new GameObject("Notifications").AddComponent<NotificationManager>();
        manager.random = new SeededGenerator(5);
        manager.platform = new NotificationManager.Internal(desktop, manager.random, Path.Combine(DataFolder, "Icons"));
        arrange?.Invoke(manager);
        World.Step(1f / 60f);
        return manager;
    }

    protected static void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            World.Step(1f / 60f);
        }
    }

    protected int Count(string report) => Recorder.Reports.Count(r => r.StartsWith(report, StringComparison.Ordinal));
}
