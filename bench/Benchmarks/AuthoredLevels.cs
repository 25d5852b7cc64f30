using CrowdCruiser.Core;
using CrowdCruiser.Gameplay;
using CrowdCruiser.Gameplay.AutoPilot;
using CrowdCruiser.Gameplay.Levels;
using Engine;
using Engine.RaylibBackend;
using Raylib_cs;

namespace Benchmarks;

/// <summary>Picks the authored common level a benchmark plays, and boots the game into it.</summary>
static class AuthoredLevels
{
    const int BOOT_FRAME_LIMIT = 600;

    /// <summary>The game's state, NONE while no game manager lives.</summary>
    public static GameManager.State State => GameManager.instance is { IsDestroyed: false } manager ? manager.GetState() : GameManager.State.NONE;

    /// <summary>
    /// Boots the startup scene on the host with the driver set to play the level (no time limit),
    /// running frames (the host's own unless <paramref name="frame"/> is given) until it waits for the tap.
    /// </summary>
    public static void BootAtLevel(HeadlessHost host, int level, Action? frame = null)
    {
        GameScenes.Register();
        host.Boot(GameScenes.STARTUP_SCENE);
        AutoPlay.Attach(AutoPlay.Plan.FOLLOW_PROGRESSION, level).timeout = float.MaxValue;
        for (var i = 0; i < BOOT_FRAME_LIMIT && State != GameManager.State.READY_TO_PLAY; i++)
        {
            (frame ?? host.RunFrame)();
        }
    }

    /// <summary>One frame as the window runs it: input, update, the drawn frame, the frame's end.</summary>
    public static void DrawnFrame(FrameRenderer renderer, float frameTime)
    {
        RaylibInput.Read();
        World.Update(frameTime);
        Raylib.BeginDrawing();
        renderer.Draw();
        Raylib.EndDrawing();
        World.EndFrame();
    }

    /// <summary>
    /// Builds every authored common level's template and returns the number of the one with the
    /// largest <paramref name="measure"/> and that measure. Resets the engine before and after.
    /// </summary>
    public static (int Number, float Measure) Largest(Func<GameObject, float> measure)
    {
        World.Reset();
        LevelLibrary.Register();
        var number = 0;
        var largest = 0f;
        foreach (var name in LevelLibrary.AuthoredNames())
        {
            if (!name.StartsWith("Level", StringComparison.Ordinal))
            {
                continue;
            }
            var value = LevelLibrary.BuildFromFile(name) is { } level ? measure(level) : 0f;
            if (value > largest)
            {
                largest = value;
                number = int.Parse(name["Level".Length..]);
            }
        }
        World.Reset();
        return (number, largest);
    }
}
