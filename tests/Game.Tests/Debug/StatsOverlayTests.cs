/*
 * Boots the real startup scene without a window and checks that F3 shows and hides the overlay in
 * a development run, and that a player's run has none. BootToReady brings the game to the point
 * where it waits for play, and the tests then press keys and run frames. The rows are read through
 * the overlay's log indices, which DynamicLogManager turns into texts.
 */
using System.Globalization;
using CrowdCruiser.Core;
using CrowdCruiser.Debug;
using CrowdCruiser.Debug.ZInternal;
using CrowdCruiser.Events.Core;
using CrowdCruiser.Gameplay;
using CrowdCruiser.Progression;
using Engine;
using AutoPilot = CrowdCruiser.Gameplay.AutoPilot.AutoPilot;

namespace Game.Tests.Debug;

/// <summary>The F3 overlay in the real startup scene on the headless host.</summary>
public sealed class StatsOverlayTests : IDisposable
{
    public StatsOverlayTests() => World.Reset();

    public void Dispose()
    {
        Application.IsDevelopmentBuild = false;
        World.Reset();
    }

    HeadlessHost BootToReady(bool development)
    {
        var host = new HeadlessHost();
        // Set before the boot, because the scene decides from it whether the overlay exists.
        Application.IsDevelopmentBuild = development;
        GameScenes.Register();
        Assert.True(host.Boot(GameScenes.STARTUP_SCENE));
        var initialised = false;
        EventManager.instance!.AddListener<Init>(this, () => initialised = true);
        // Waits for both the Init event and the ready state, and fails if they have not come
        // together within 300 frames.
        Assert.True(host.RunUntil(() => initialised && GameManager.instance?.GetState() == GameManager.State.READY_TO_PLAY, 300));
        return host;
    }

    /// <summary>
    /// Null when there is no gem manager or it carries no overlay, which is what a player's run is
    /// checked for.
    /// </summary>
    static StatsOverlay? Overlay => GemManager.instance?.GameObject.GetComponent<StatsOverlay>();

    static string[] Rows(StatsOverlay overlay) =>
        overlay.Logs.Select(i => DynamicLogManager.Current!.TextOf(i)!.Text).ToArray();

    [Fact]
    public void F3ShowsTheMeterAndTheLiveLogsOfTheDriveAndTakesThemAwayAgain()
    {
        using var host = BootToReady(development: true);
        var overlay = Overlay!;
        var driver = new GameObject("Driver");
        driver.AddComponent<DoNotDestroyOnLoad>();
        driver.AddComponent<AutoPilot>();
        // Gives the driver time to start the level, so that the speed row shows a moving car and
        // not 0.0.
        host.RunSeconds(3f);

        host.PressKey(Key.F3);
        host.RunFrames(2);
        var car = GameplayLinks.Level!.Transform.Find(LevelGenerator.CAR_CHILD)!.GameObject.GetComponent<CarMovement>()!;
        Assert.True(overlay.Meter!.GameObject.ActiveInHierarchy);
        // The headless host counts no draw calls: that row is left out.
        Assert.Equal(new[] { "Speed: " + car.tempSpeed.ToString("0.0", CultureInfo.InvariantCulture), "People: " + car.carEvolution!.peopleNum, "Level: 1 (Levels/Level1)" }, Rows(overlay));
        Assert.True(car.tempSpeed > 0f);
        // One full interval must pass before the meter has a rate to show. The expected 60 follows
        // from the host's fixed frame time.
        host.RunSeconds(FpsMeter.UPDATE_INTERVAL);
        Assert.Equal("60", overlay.Meter.Text);

        host.PressKey(Key.F3);
        host.RunFrames(2);
        Assert.False(overlay.Meter.GameObject.ActiveInHierarchy);
        Assert.Empty(overlay.Logs);
        Assert.Equal(0, DynamicLogManager.Current!.Count);

        // Shown again: new rows, with indices never handed out before.
        host.PressKey(Key.F3);
        host.RunFrames(2);
        // The first showing used indices 0 to 2, and hiding it did not free them for reuse.
        Assert.Equal(new[] { 3, 4, 5 }, overlay.Logs);
        Assert.Equal(3, DynamicLogManager.Current.Count);
    }

    [Fact]
    public void APlayersRunHasNoOverlay()
    {
        using var host = BootToReady(development: false);

        host.PressKey(Key.F3);
        host.RunFrames(2);

        Assert.Null(Overlay);
        Assert.Null(DynamicLogManager.Current);
        // The key must not be registered either, so pressing F3 has nothing to run.
        Assert.DoesNotContain(DebugShortcuts.ActionShortcuts, s => s.key == StatsOverlay.SHORTCUT_KEY);
    }
}
