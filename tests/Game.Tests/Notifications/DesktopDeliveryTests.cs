/*
 * Checks the notifier against a real bus and without one, both on its own and booted into the
 * game. Bus tests start a private daemon, usually put the fake service on it, and connect the
 * notifier by the daemon's address. Answers arrive on other threads in real time, so tests await
 * them or poll with a limit. The using declarations are disposed in reverse order, which closes
 * the connections before the daemon goes.
 */
using CrowdCruiser.Notifications;
using Engine;

namespace Game.Tests.Notifications;

/// <summary>Delivery over a real D-Bus: a private session daemon with a small notification service on it, and the quiet path without a bus.</summary>
public sealed class DesktopDeliveryTests : NotificationFixture
{
    /// <summary>
    /// With 10 ms of sleep a frame this allows at least 5 s of real time, while game time moves on
    /// by about 8.3 s.
    /// </summary>
    const int ANSWER_WAIT_FRAMES = 500;

    /// <summary>
    /// Title and text both hold markup, so a test can tell which of them gets escaped.
    /// </summary>
    static readonly DesktopNotification Sample = new("Crowd Cruiser", "Beat <b>5000</b> drivers", "Tom & <i>Jerry</i> wait > 5 min", "/tmp/icons/icon_small.png", "/tmp/icons/icon_large.png");

    /// <summary>Runs frames, letting the bus's threads answer, until the condition holds; false if it never does.</summary>
    static bool FramesUntil(Func<bool> condition)
    {
        for (var frame = 0; frame < ANSWER_WAIT_FRAMES && !condition(); frame++)
        {
            // The sleep gives the bus threads real time to answer, and the step gives the game a
            // frame in which to act on the answer.
            Thread.Sleep(10);
            World.Step(1f / 60f);
        }
        // Asked once more, since the last frame may have been the one that met it.
        return condition();
    }

    [SessionBusFact]
    public async Task TheServiceGetsTheNameTheTitleTheEscapedTextAndTheIconsAndCanCloseIt()
    {
        using var bus = new PrivateSessionBus();
        using var service = await FakeNotificationService.StartAsync(bus.Address);
        using var notifier = new FreedesktopNotifier(bus.Address);

        var result = await notifier.ShowAsync(Sample);

        Assert.Equal(new DeliveryResult(1u, null), result);
        var call = Assert.Single(service.Notified);
        // The title crosses the bus unchanged, while &, < and > in the text become entities. Both
        // icon paths become file URIs.
        Assert.Equal(new FakeNotificationService.Call("Crowd Cruiser", "file:///tmp/icons/icon_small.png", "Beat <b>5000</b> drivers",
            "Tom &amp; &lt;i&gt;Jerry&lt;/i&gt; wait &gt; 5 min", "file:///tmp/icons/icon_large.png", -1), call);

        notifier.Close(1);
        // Close returns no task to await, so the test polls until the service has recorded the
        // call.
        Assert.True(SpinWait.SpinUntil(() => !service.Closed.IsEmpty, TimeSpan.FromSeconds(10)));
        Assert.Equal(new[] { 1u }, service.Closed);
    }

    [SessionBusFact]
    public async Task ABusWithoutTheServiceAnswersWithAReasonNotAnException()
    {
        using var bus = new PrivateSessionBus();
        using var notifier = new FreedesktopNotifier(bus.Address);

        var result = await notifier.ShowAsync(Sample);

        Assert.Null(result.id);
        Assert.Contains("did not answer", result.error, StringComparison.Ordinal);
    }

    [SessionBusFact]
    public async Task ANotificationDueWhileMinimisedReachesTheServiceAndCountsAsReceived()
    {
        using var bus = new PrivateSessionBus();
        using var service = await FakeNotificationService.StartAsync(bus.Address);
        using var notifier = new FreedesktopNotifier(bus.Address);
        Boot(notifier);
        var first = Stored[0];

        // The pause comes before the clock passes the due time, so the notification falls due
        // while the game is already minimised.
        World.SendApplicationPause(true);
        Now = first.dateTime.AddSeconds(1);

        Assert.True(FramesUntil(() => Count(RECEIVED) > 0));
        var call = Assert.Single(service.Notified);
        Assert.Equal("Crowd Cruiser", call.appName);
        Assert.EndsWith("/Icons/icon_large.png", call.imagePath, StringComparison.Ordinal);
        Assert.Contains($"{RECEIVED}STANDARD_{first.contextId} 1", Recorder.Reports);

        // Coming back to the game closes the notification that is still on the desktop.
        World.SendApplicationPause(false);
        Assert.True(SpinWait.SpinUntil(() => !service.Closed.IsEmpty, TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public async Task WithoutASessionBusNothingIsShown()
    {
        using var notifier = new FreedesktopNotifier(null);
        var result = await notifier.ShowAsync(Sample);
        Assert.Null(result.id);
        Assert.Contains("no D-Bus session bus", result.error, StringComparison.Ordinal);
    }

    [Fact]
    public void WithoutASessionBusTheGameLogsOneLineAndReportsNothing()
    {
        Boot(new FreedesktopNotifier(null));
        World.SendApplicationPause(true);
        // The clock passes the third stored notification and three frames run, yet the warning is
        // logged only once.
        Now = Stored[2].dateTime.AddSeconds(1);
        Frames(3);

        Assert.Single(Log.History, e => e.Level == LogLevel.Warning && e.Message.Contains("Notifications cannot be shown on this desktop", StringComparison.Ordinal));
        Assert.Equal(0, Count(RECEIVED));
    }
}
