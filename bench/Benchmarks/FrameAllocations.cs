using CrowdCruiser.Core;
using CrowdCruiser.Gameplay;
using CrowdCruiser.Gameplay.Levels;
using Engine;
using Engine.RaylibBackend;
using Raylib_cs;

namespace Benchmarks;

/// <summary>
/// Managed bytes allocated per frame over whole levels, from the starting tap to the end of the
/// level (people called in, evolutions, beaten cars' bodies flying): on the headless host for the
/// longest level and a few others, and in the window (540×960) for the busiest level, the HUD on
/// screen. Prints the mean, the worst frame and the share of frames allocating nothing.
/// Run it with:
///   xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Benchmarks -- --frame-allocations [level ...]
/// </summary>
static class FrameAllocations
{
    public const string OPTION = "--frame-allocations";

    const float FRAME_TIME = 1f / 60f;
    const int LEVEL_FRAME_LIMIT = 60 * 300;
    /// <summary>The tap's frame and the start screens' fades, kept apart from the driving frames.</summary>
    const int STARTING_FRAMES = 60;

    public static void Run(IReadOnlyList<int> extraLevels)
    {
        var (busiest, _) = AuthoredLevels.Largest(level => level.GetComponentsInChildren<Renderer>(true).Length);
        var (longest, _) = AuthoredLevels.Largest(level => level.GetComponent<LevelLayout>()?.road?.Path.Length ?? 0f);
        foreach (var level in extraLevels.Prepend(longest))
        {
            Print($"Headless level {level}", PlayLevel(level, window: null));
        }
        if (!DisplayCheck.HasDisplay())
        {
            Console.WriteLine("Window skipped: no display (DISPLAY is unset).");
            return;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(WindowAntialiasing.Flags(Antialiasing.Auto));
        Raylib.InitWindow(Screen.DEFAULT_WIDTH, Screen.DEFAULT_HEIGHT, "Frame allocations");
        using (var renderer = new FrameRenderer())
        {
            Print($"Window level {busiest}", PlayLevel(busiest, renderer));
        }
        Raylib.CloseWindow();
        World.Reset();
    }

    static void Print(string name, (GameManager.State Outcome, List<long> Bytes) run)
    {
        var bytes = run.Bytes;
        var worst = bytes.Max();
        var driving = bytes.Skip(STARTING_FRAMES).ToList();
        var worstDriving = driving.Max();
        Console.WriteLine($"{name}: {run.Outcome} after {bytes.Count} frames; {bytes.Average():0.##} B/frame mean, "
            + $"worst {worst:N0} B (frame {bytes.IndexOf(worst)}), {100.0 * bytes.Count(b => b == 0) / bytes.Count:0.#}% of frames allocate nothing; "
            + $"after the first second: {driving.Average():0.##} B/frame mean, worst {worstDriving:N0} B (frame {STARTING_FRAMES + driving.IndexOf(worstDriving)}).");
    }

    /// <summary>Boots, plays the level from the tap to its end and returns each frame's bytes.</summary>
    static (GameManager.State, List<long>) PlayLevel(int level, FrameRenderer? window)
    {
        using var host = new HeadlessHost(FRAME_TIME);
        if (window != null)
        {
            Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
        AuthoredLevels.BootAtLevel(host, level, () => Frame(host, window));
        var bytes = new List<long>(LEVEL_FRAME_LIMIT);
        while (State is GameManager.State.READY_TO_PLAY or GameManager.State.PLAYING && bytes.Count < LEVEL_FRAME_LIMIT)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Frame(host, window);
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return (State, bytes);
    }

    static void Frame(HeadlessHost host, FrameRenderer? window)
    {
        if (window == null)
        {
            host.RunFrame();
            return;
        }
        AuthoredLevels.DrawnFrame(window, FRAME_TIME);
    }

    static GameManager.State State => AuthoredLevels.State;
}
