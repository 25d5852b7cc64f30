/*
 * Runs a real NotificationManager against a fake desktop and follows a notification from plan to
 * display. Boot starts the manager with one frame; from then on the tests drive it by moving Now,
 * changing Level or the preferences, raising Init or SessionStart, and sending application pauses.
 * Results are read from the manager's list, the platform's schedule, the desktop's record, the
 * analytics recorder and the save file. Tests of a restart call Quit and then Boot again, which
 * carries over the saved file, the clock and the recorder.
 */
using CrowdCruiser.Events.Core;
using CrowdCruiser.Notifications;
using CrowdCruiser.Persistence;
using CrowdCruiser.Util;
using Engine;
using Feel = CrowdCruiser.Notifications.NotificationConfig.Feel;
using Type = CrowdCruiser.Notifications.NotificationManager.Type;

namespace Game.Tests.Notifications;

public sealed class NotificationManagerTests : NotificationFixture
{
    const string AUTHORIZED = "design Notification:Authorization:Authorized 1";
    const string DECLINED = "design Notification:Authorization:Declined 1";

    readonly FakeNotifier desktop = new();

    /// <summary>
    /// Both runs of a restart test share this one desktop, because the field lives as long as the
    /// test.
    /// </summary>
    NotificationManager Boot(Action<NotificationManager>? arrange = null) => Boot(desktop, arrange);

    /// <summary>Quits the game: the manager goes, its file stays.</summary>
    void Quit()
    {
        GameObject.Destroy(Manager.GameObject);
        // The frame lets the engine finish the destruction before another manager is booted.
        World.Step(1f / 60f);
    }

    [Fact]
    public void AFirstRunWithNotificationsOnReportsTheAuthorizationOnceAndPlansTheStandards()
    {
        Boot();

        Assert.Equal(1, Count(AUTHORIZED));
        Assert.True(Manager.State.authorized);
        Assert.NotEmpty(Stored);
        Assert.All(Stored, n => Assert.Equal(Type.STANDARD, n.type));
        // The list itself must be in order of time; other tests rely on this when they take
        // Stored[0] as the next one due.
        Assert.Equal(Stored.Select(n => n.dateTime).Order(), Stored.Select(n => n.dateTime));
        // Both sides are sorted because only the set of ids has to agree, not the order in which
        // the platform holds them.
        Assert.Equal(Stored.Select(n => n.id).Order(), Manager.platform!.Scheduled.Select(s => s.id).Order());
        Assert.True(GameSave.Exists(NotificationManager.SAVE_FILE_NAME));

        Quit();
        Boot();
        // The recorder spans both runs, so the count stays at 1 only if the second run learns from
        // the save that the report was already made.
        Assert.Equal(1, Count(AUTHORIZED));
    }

    [Fact]
    public void TheStandardsTakeTheContentsInTheSeededOrderFromTheContentIndex()
    {
        Boot();
        var order = Manager.config.GetStandardContents(Manager.GetContentSeed()).Select(c => c.GetContentId()).ToArray();
        // On a first run the content index is 0, so the plan starts at the head of the seeded
        // order and wraps round: with 3 contents, the fourth notification takes order[0] again.
        var expected = Enumerable.Range(0, Stored.Count).Select(i => order[i % order.Length]);
        Assert.Equal(expected, Stored.Select(n => n.contentId));
    }

    [Fact]
    public void AFirstRunWithNotificationsOffReportsTheRefusalAndPlansNothingEvenWhenTheCapsRise()
    {
        Preferences.SetNotifications(false);
        Boot();

        Assert.Equal(1, Count(DECLINED));
        Assert.Empty(Stored);
        // Level 100 followed by Init makes an authorized manager replan, as another test shows;
        // here the refusal has to win over the new caps.
        Level = 100;
        Events.Call<Init>();
        Assert.Empty(Stored);
        Assert.Empty(Manager.platform!.Scheduled);
    }

    [Fact]
    public void SwitchingOffWithdrawsEverythingAndSwitchingOnReplansAtTheNextInit()
    {
        Boot();
        Preferences.SetNotifications(false);
        // Called by hand after the setting is changed; it compares the new setting with the known
        // state, withdraws the plan and sends the report.
        Manager.OnPreferenceChanged();

        Assert.Empty(Stored);
        Assert.Empty(Manager.platform!.Scheduled);
        Assert.Equal(1, Count("design Notification:Authorization:DeclinedLater"));

        Preferences.SetNotifications(true);
        Manager.OnPreferenceChanged();
        Assert.Equal(1, Count("design Notification:Authorization:AuthorizedLater"));
        // Switching on only restores the permission. The list stays empty until Init plans again.
        Assert.Empty(Stored);
        Events.Call<Init>();
        Assert.NotEmpty(Stored);
    }

    [Fact]
    public void ANewRowOfTheCapsReplansAtInitAndTheSameRowDoesNot()
    {
        Boot();
        var first = Stored.Select(n => n.id).ToList();
        Events.Call<Init>();
        // A replan hands out new ids, so equal ids prove that the old plan was kept.
        Assert.Equal(first, Stored.Select(n => n.id));

        Level = 100;
        Events.Call<Init>();
        Assert.True(Stored.Count > first.Count);
        Assert.DoesNotContain(Stored, n => first.Contains(n.id));
    }

    [Fact]
    public void ACustomNotificationGoesFirstAndTheNextInitPlansTheStandardsAroundIt()
    {
        Boot();
        // Noon plus six hours is 18:00, outside the night, so the time is kept exactly as asked.
        var gift = Now.AddHours(6);
        Manager.Schedule("gift", gift, "A gift for {name}", "Come and take it", Feel.PRIZE);

        var custom = Stored[0];
        Assert.Equal((Type.CUSTOM, "gift", "gift", gift), (custom.type, custom.contextId, custom.contentId, custom.dateTime));
        Events.Call<Init>();
        Assert.Equal("gift", Stored[0].contextId);
        // The custom one is first in the list and is skipped. Duration drops the sign, so the
        // margin holds for standards both before and after the gift.
        Assert.All(Stored.Skip(1), n => Assert.True((n.dateTime - gift).Duration() >= NotificationConfig.NOTIF_MARGIN));
        // Only the text before {name} is compared, which leaves the check independent of the name
        // filled in.
        Assert.StartsWith("A gift for ", Manager.platform!.Scheduled.Single(s => s.id == custom.id).title, StringComparison.Ordinal);

        // The context id is the key: scheduling "gift" again replaces the earlier one instead of
        // adding a second, and Cancel finds it by the same id.
        Manager.Schedule("gift", gift.AddDays(1), "Again", "Still there", Feel.PRIZE);
        Assert.Single(Stored, n => n.type == Type.CUSTOM);
        Manager.Cancel("gift");
        Assert.DoesNotContain(Stored, n => n.type == Type.CUSTOM);
    }

    [Fact]
    public void ACustomNotificationInTheNightMovesToTheHourAfterIt()
    {
        Boot();
        Manager.Schedule("late", new DateTime(2026, 6, 4, 2, 0, 0), "Late", "Night", Feel.NONE);
        // 02:00 lies in the night that ends at 10:00. The test accepts any minute of the hour from
        // 10:00, not one exact time.
        Assert.InRange(Stored[0].dateTime, new DateTime(2026, 6, 4, 10, 0, 0), new DateTime(2026, 6, 4, 10, 59, 59));
    }

    [Fact]
    public void ANotificationDueWhileMinimisedIsShownReportedAndDroppedFromTheSavedListThenClosedOnReturn()
    {
        Boot();
        var first = Stored[0];
        // The pause stands for minimising the game and must come before the clock passes the due
        // time, since a notification that falls due during play is not shown.
        World.SendApplicationPause(true);
        Now = first.dateTime.AddSeconds(1);
        Frames(1);

        var shown = Assert.Single(desktop.Shown);
        // Kept in a variable because the entry has to be present now and gone after the return to
        // the game.
        var planned = Manager.platform!.Displayed;
        Assert.Equal("Crowd Cruiser", shown.appName);
        Assert.EndsWith("icon_large.png", shown.largeIconPath, StringComparison.Ordinal);
        Assert.True(File.Exists(shown.largeIconPath) && File.Exists(shown.smallIconPath));
        Assert.Contains($"{RECEIVED}STANDARD_{first.contextId} 1", Recorder.Reports);
        Assert.Contains($"design Notification:Content:Received:STANDARD_{first.contentId} 1", Recorder.Reports);
        Assert.DoesNotContain(Stored, n => n.id == first.id);
        Assert.True(planned.ContainsKey(first.id));

        // Read from disk, not from the manager, to show that the list was saved at the moment of
        // display and not only at quitting.
        var saved = NotificationManager.ReadSave(Read(), new SeededGenerator(0));
        Assert.DoesNotContain(saved.notifications, n => n.id == first.id);
        // One standard notification was received, so the next plan starts from the second content.
        Assert.Equal(1, saved.contentIndex);

        World.SendApplicationPause(false);
        // 1 is the id the desktop gave to the shown notification, not the manager's own id for it.
        Assert.Equal(new[] { 1u }, desktop.Closed);
        Assert.Empty(Manager.platform.Displayed);
    }

    [Fact]
    public void ANotificationDueWhileThePlayerIsInTheGameIsNotShownNorReported()
    {
        Boot();
        Now = Stored[0].dateTime.AddSeconds(1);
        // This frame passes the due time while the game is in front. The pause after it must not
        // bring the missed notification up late.
        Frames(1);
        World.SendApplicationPause(true);
        Frames(1);

        Assert.Empty(desktop.Shown);
        Assert.Equal(0, Count(RECEIVED));
    }

    [Fact]
    public void AtTheNextStartWhatFellDueWhileClosedLeavesTheListUnreportedAndTheStandardsAreReplanned()
    {
        Boot();
        var passed = Stored.Take(3).Select(n => n.id).ToList();
        Quit();
        // Taken before the new Boot, so it is the third time of the old plan; one minute later,
        // exactly the three ids in passed have fallen due.
        Now = Stored[2].dateTime.AddMinutes(1);
        Boot();

        Assert.Equal(0, Count(RECEIVED));
        // What fell due while the game was closed does not count as received, so the content index
        // does not move.
        Assert.Equal(0, Manager.State.contentIndex);
        Assert.DoesNotContain(Stored, n => passed.Contains(n.id));
        Assert.All(Stored, n => Assert.True(n.dateTime > Now));
    }

    [Fact]
    public void NoStandardContentsPlanNothingWithAWarning()
    {
        // The arrange step runs before the first frame, so the manager plans with the empty
        // configuration from the start.
        Boot(manager => manager.config = new NotificationConfig());
        Assert.Empty(Stored);
        Assert.True(Logged(LogLevel.Warning, "no standard notification is planned"));
        // A custom notification brings its own text and needs none of the standard contents.
        Manager.Schedule("gift", Now.AddHours(3), "Gift", "Take it", Feel.PRIZE);
        Assert.Single(Stored);
    }

    [Fact]
    public void SessionStartsAreKeptForSixtyDays()
    {
        Boot();
        Manager.GetSessionStarts().Add(Now.AddDays(-61));
        Manager.GetSessionStarts().Add(Now.AddDays(-59));
        // The event does two things: it adds the current time and drops the start of 61 days ago,
        // while that of 59 days ago stays.
        Events.Call<SessionStart>();
        Assert.Equal(new[] { Now.AddDays(-59), Now }, Manager.GetSessionStarts());
    }

    static GameSave Read()
    {
        var file = new GameSave(GameSave.Type.READ, -1);
        file.Load(NotificationManager.SAVE_FILE_NAME);
        return file;
    }
}
