using CrowdCruiser.Core;
using CrowdCruiser.Gameplay.Levels;
using CrowdCruiser.Progression;
using Engine;

namespace CrowdCruiser.Launcher;

/// <summary>The scripted driver as a feature of the executable: a demo in the window, a fast run without one.</summary>
public static class Autoplay
{
    /// <summary>A headless run without a frame limit stops after this much simulated play at most.</summary>
    public const int MAX_HEADLESS_FRAMES = 60 * 60 * 60;

    /// <summary>Adds the driver (and the start level, when asked) to the game just booted; they live across scene loads.</summary>
    public static AutoPilot AddDriver(IPointerDriver driver, int? startLevel, float continueDelay)
    {
        var driverObject = new GameObject("AutoPilot");
        GameObject.DontDestroyOnLoad(driverObject);
        var pilot = driverObject.AddComponent<AutoPilot>();
        pilot.driver = driver;
        pilot.autoContinue = true;
        pilot.continueDelay = continueDelay;
        if (startLevel is { } level)
        {
            driverObject.AddComponent<StartLevel>().levelNumber = level;
        }
        return pilot;
    }

    /// <summary>
    /// Plays level after level as fast as the host runs, printing "Level 3 WON 31.2 s" for each,
    /// until the last authored common level is over or the frame limit is reached.
    /// </summary>
    public static int RunHeadless(HeadlessHost host, LaunchOptions options)
    {
        if (!host.Boot(GameScenes.STARTUP_SCENE))
        {
            return 1;
        }
        var pilot = AddDriver(new HeadlessPointer(host), options.Level, 0.2f);
        var played = 0;
        var won = 0;
        var finished = false;
        pilot.LevelFinished += (type, number, outcome, seconds) =>
        {
            played++;
            won += outcome == "WON" ? 1 : 0;
            Console.WriteLine(FormattableString.Invariant($"{Name(type)} {number} {outcome} {seconds:0.0} s"));
            var last = LevelManager.instance is { IsDestroyed: false } levels ? levels.GetCommonLevelCount() : 0;
            finished |= type == LevelManager.LevelType.COMMON && number >= last;
        };
        var limit = options.Frames != null || options.Seconds != null ? options.HeadlessFrameCount(host.FrameTime) : MAX_HEADLESS_FRAMES;
        host.RunUntil(() => finished, limit);
        World.SendApplicationQuit();
        Console.WriteLine(FormattableString.Invariant($"{played} levels played, {won} won, in {host.SecondsRun:0.0} simulated seconds."));
        return 0;
    }

    static string Name(LevelManager.LevelType type) => type switch
    {
        LevelManager.LevelType.BONUS => "Bonus",
        LevelManager.LevelType.CHALLENGE => "Challenge",
        _ => "Level",
    };
}
