/*
 * Compares a run without the development flag, where keys must do nothing, with a launcher run
 * started with --dev, where the shortcuts must exist. The flag and the world are static state, so
 * they are reset before and after each test. The first test records level loads through an event
 * listener, and an unchanged list is its proof that no key moved the game.
 */
using CrowdCruiser.Core;
using CrowdCruiser.Debug;
using CrowdCruiser.Events.Progression;
using CrowdCruiser.Launcher;
using CrowdCruiser.Progression;
using Engine;
using LevelType = CrowdCruiser.Progression.LevelManager.LevelType;

namespace Game.Tests.Scenarios;

/// <summary>The real game booted as a player's run: no debug shortcut, and no key moves the level on (the end screens do).</summary>
public sealed class PlayersRunTests : IDisposable
{
    readonly List<(LevelType type, int number)> loaded = new();

    public PlayersRunTests()
    {
        World.Reset();
        // Has to be settled before Boot, as the shortcuts are registered during the run according
        // to this flag.
        Application.IsDevelopmentBuild = false;
    }

    public void Dispose()
    {
        Application.IsDevelopmentBuild = false;
        World.Reset();
    }

    [Fact]
    public void NoKeyActsAndNoShortcutIsRegistered()
    {
        using var host = new HeadlessHost();
        GameScenes.Register();
        Assert.True(host.Boot(GameScenes.STARTUP_SCENE));
        EventManager.instance!.AddListener<LoadLevel>(this, e => loaded.Add((e.levelType, e.levelNumber)));
        Assert.True(host.RunUntil(() => loaded.Count > 0, 200));
        host.RunFrames(20);

        Assert.Empty(DebugShortcuts.ConsoleShortcuts);
        Assert.Empty(DebugShortcuts.ActionShortcuts);
        foreach (var key in new[] { Key.RightBracket, Key.X, Key.Z, Key.M, DebugShortcutsRunner.RESET_KEY })
        {
            host.PressKey(key);
            // Forty frames after each press leave time for a restart to load a level, which would
            // then add a second entry to loaded.
            host.RunFrames(40);
        }
        Assert.Equal(new[] { (LevelType.COMMON, 1) }, loaded);
        Assert.Equal(1, LevelManager.instance!.GetCommonLevelNumber());
    }

    [Fact]
    public void TheLauncherMarksADevelopmentRunBeforeTheShortcutsAreRegistered()
    {
        Assert.Equal(0, GameLauncher.RunHeadless(LaunchOptions.Parse(["--headless", "--frames", "300", "--dev"], out _)!));

        // The same bracket key that does nothing in the other test is bound to nextlevel here.
        Assert.Contains(DebugShortcuts.ConsoleShortcuts, s => s.key == Key.RightBracket && s.command == "nextlevel");
    }
}
