using System.Diagnostics;
using System.Numerics;
using CrowdCruiser.Core;
using CrowdCruiser.Gameplay;
using CrowdCruiser.Gameplay.AutoPilot;
using CrowdCruiser.Gameplay.Levels;
using CrowdCruiser.Ui;
using Engine;
using Engine.RaylibBackend;
using Engine.RaylibBackend.Drawing;
using Raylib_cs;

namespace Benchmarks;

/// <summary>
/// The speed figures measured side by side in one run, rounds alternating so that a busy machine
/// slows every case alike:
/// - the busiest level drawn in the window (540×960, MSAA 4x, no frame cap, the driver playing,
///   HUD on screen) with view-volume culling and static batching off, then on: milliseconds per
///   frame (min and median of the rounds), frames per second, managed bytes per window frame;
/// - at the last of those frames, with the world held still: our frame (scene and HUD) against a
///   bare raylib loop drawing the same meshes with the same shader and matrices (no HUD), the
///   limit of our backend;
/// - the longest level played headless from the tap to its end: the multiple of real time and
///   the managed bytes per frame (mean, worst, share of frames allocating nothing);
/// - the boot in the window to the first frame of level 1 that takes the tap, in real time and
///   in frames.
/// Run it with:
///   xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Benchmarks -- --side-by-side [rounds]
/// </summary>
static class SideBySide
{
    public const string OPTION = "--side-by-side";

    const float FRAME_TIME = 1f / 60f;
    const int BOOT_FRAME_LIMIT = 600;
    const int WARM_UP_FRAMES = 120;
    const int MEASURED_FRAMES = 300;
    const int LEVEL_FRAME_LIMIT = 60 * 300;

    public static void Run(int rounds)
    {
        var (busiest, renderers) = AuthoredLevels.Largest(level => level.GetComponentsInChildren<Renderer>(true).Length);
        var (longest, road) = AuthoredLevels.Largest(level => level.GetComponent<LevelLayout>()?.road?.Path.Length ?? 0f);
        Console.WriteLine($"Busiest level {busiest} ({renderers} renderers), longest level {longest} (road {road:0} units), {rounds} rounds.");

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        var bootWatch = Stopwatch.StartNew();
        Raylib.InitWindow(Screen.DEFAULT_WIDTH, Screen.DEFAULT_HEIGHT, "Side by side");
        var (bootMs, bootFrames) = BootInTheWindow(bootWatch);
        Console.WriteLine($"Window boot to the first frame of level 1 that takes the tap: {bootMs:0} ms, {bootFrames} frames.");

        var before = new List<WindowRun>();
        var after = new List<WindowRun>();
        for (var round = 0; round < rounds; round++)
        {
            before.Add(DrawBusiest(busiest, optimised: false));
            after.Add(DrawBusiest(busiest, optimised: true));
        }
        var (ours, bare, draws) = CompareWithABareLoop(busiest);
        Raylib.CloseWindow();
        Report("before (no culling, no batching)", before);
        Report("after (culling and batching)    ", after);
        Console.WriteLine($"Held frame, {draws} mesh draws: ours {ours:0.00} ms, bare raylib loop {bare:0.00} ms, ratio {ours / bare:0.00}.");

        var headless = new List<HeadlessRun>();
        for (var round = 0; round < rounds; round++)
        {
            headless.Add(PlayHeadless(longest));
        }
        var best = headless.MaxBy(r => r.TimesRealTime)!;
        var median = headless.Select(r => r.TimesRealTime).Order().ElementAt(headless.Count / 2);
        Console.WriteLine($"Headless level {longest}: {best.Outcome} after {best.Frames} frames ({best.Frames * FRAME_TIME:0.0} s simulated); "
            + $"x{best.TimesRealTime:0} real time (best), x{median:0} (median); "
            + $"{best.MeanBytes:0.#} B/frame mean, worst {best.WorstBytes:N0} B, {best.ZeroShare * 100:0.#}% of frames allocate nothing.");
        World.Reset();
    }

    readonly record struct WindowRun(double MsPerFrame, double MeanBytes, long WorstBytes);

    readonly record struct HeadlessRun(GameManager.State Outcome, int Frames, double TimesRealTime, double MeanBytes, long WorstBytes, double ZeroShare);

    static void Report(string name, List<WindowRun> runs)
    {
        var ms = runs.Select(r => r.MsPerFrame).Order().ToList();
        Console.WriteLine($"Level window {name}: {ms[0]:0.00} ms min, {ms[ms.Count / 2]:0.00} ms median per frame "
            + $"({1000 / ms[0]:0} / {1000 / ms[ms.Count / 2]:0} fps); {runs.Average(r => r.MeanBytes):0.#} B/frame mean, worst {runs.Max(r => r.WorstBytes):N0} B.");
    }

    /// <summary>Real frames as the window host runs them, until level 1 is ready for the tap.</summary>
    static (double Ms, int Frames) BootInTheWindow(Stopwatch watch)
    {
        var host = new HeadlessHost(FRAME_TIME);
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        GameScenes.Register();
        host.Boot(GameScenes.STARTUP_SCENE);
        using var renderer = new FrameRenderer();
        var frames = 0;
        var last = watch.Elapsed.TotalSeconds;
        while (frames < BOOT_FRAME_LIMIT * 10 && !(State == GameManager.State.READY_TO_PLAY && UiManagerBase.CanStartGame()))
        {
            var now = watch.Elapsed.TotalSeconds;
            RaylibInput.Read();
            World.Update((float)(now - last));
            last = now;
            Raylib.BeginDrawing();
            renderer.Draw();
            Raylib.EndDrawing();
            World.EndFrame();
            frames++;
        }
        var ms = watch.Elapsed.TotalMilliseconds;
        host.Dispose();
        return (ms, frames);
    }

    static WindowRun DrawBusiest(int level, bool optimised)
    {
        LevelLibrary.BatchStaticGeometry = optimised;
        using var host = new HeadlessHost(FRAME_TIME);
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        GameScenes.Register();
        host.Boot(GameScenes.STARTUP_SCENE);
        AutoPlay.Attach(AutoPlay.Plan.FOLLOW_PROGRESSION, level).timeout = float.MaxValue;
        for (var i = 0; i < BOOT_FRAME_LIMIT && State != GameManager.State.READY_TO_PLAY; i++)
        {
            host.RunFrame();
        }
        using var renderer = new FrameRenderer { CullOutsideView = optimised };
        for (var i = 0; i < WARM_UP_FRAMES; i++)
        {
            DrawnFrame(renderer);
        }
        var watch = Stopwatch.StartNew();
        long total = 0, worst = 0;
        for (var i = 0; i < MEASURED_FRAMES; i++)
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            DrawnFrame(renderer);
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            total += bytes;
            worst = Math.Max(worst, bytes);
        }
        var ms = watch.Elapsed.TotalMilliseconds / MEASURED_FRAMES;
        LevelLibrary.BatchStaticGeometry = true;
        return new WindowRun(ms, (double)total / MEASURED_FRAMES, worst);
    }

    /// <summary>Drives into the level as above, then times held frames: ours against the bare loop of its last draws (minimum of a few batches each).</summary>
    static (double Ours, double Bare, int Draws) CompareWithABareLoop(int level)
    {
        using var host = new HeadlessHost(FRAME_TIME);
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        GameScenes.Register();
        host.Boot(GameScenes.STARTUP_SCENE);
        AutoPlay.Attach(AutoPlay.Plan.FOLLOW_PROGRESSION, level).timeout = float.MaxValue;
        for (var i = 0; i < BOOT_FRAME_LIMIT && State != GameManager.State.READY_TO_PLAY; i++)
        {
            host.RunFrame();
        }
        using var renderer = new FrameRenderer();
        for (var i = 0; i < WARM_UP_FRAMES; i++)
        {
            DrawnFrame(renderer);
        }
        var draws = new List<(Raylib_cs.Mesh Mesh, Matrix4x4 Transform, Raylib_cs.Color Color)>();
        renderer.Scene.CopyLastDraws(draws);
        var camera = Camera.Main!;
        var view = Matrix4x4.Transpose(camera.ViewMatrix);
        var projection = Matrix4x4.Transpose(camera.ProjectionMatrix);
        using var shader = new LitShader();
        shader.SetLighting(new Vector3(0.3f, -1f, 0.5f), Vector3.One * 0.9f, Vector3.One * 0.35f, Vector3.One * 0.35f, Vector3.One * 0.35f);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader.Shader;
        double ours = double.MaxValue, bare = double.MaxValue;
        for (var batch = 0; batch < 5; batch++)
        {
            ours = Math.Min(ours, Time(() =>
            {
                Raylib.BeginDrawing();
                renderer.Draw();
                Raylib.EndDrawing();
            }));
            bare = Math.Min(bare, Time(() =>
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
                Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
                Rlgl.SetMatrixProjection(projection);
                Rlgl.SetMatrixModelView(view);
                Rlgl.SetCullFace(0);
                foreach (var (mesh, transform, color) in draws)
                {
                    unsafe
                    {
                        material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
                    }
                    Raylib.DrawMesh(mesh, material, transform);
                }
                Rlgl.SetCullFace(1);
                Raylib.EndMode3D();
                Raylib.EndDrawing();
            }));
        }
        return (ours, bare, draws.Count);
    }

    static double Time(Action frame)
    {
        const int FRAMES = 60;
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < FRAMES; i++)
        {
            frame();
        }
        return watch.Elapsed.TotalMilliseconds / FRAMES;
    }

    static void DrawnFrame(FrameRenderer renderer)
    {
        RaylibInput.Read();
        World.Update(FRAME_TIME);
        Raylib.BeginDrawing();
        renderer.Draw();
        Raylib.EndDrawing();
        World.EndFrame();
    }

    static HeadlessRun PlayHeadless(int level)
    {
        using var host = new HeadlessHost(FRAME_TIME);
        GameScenes.Register();
        host.Boot(GameScenes.STARTUP_SCENE);
        AutoPlay.Attach(AutoPlay.Plan.FOLLOW_PROGRESSION, level).timeout = float.MaxValue;
        for (var i = 0; i < BOOT_FRAME_LIMIT && State != GameManager.State.READY_TO_PLAY; i++)
        {
            host.RunFrame();
        }
        var bytes = new List<long>(LEVEL_FRAME_LIMIT);
        var watch = Stopwatch.StartNew();
        while (State is GameManager.State.READY_TO_PLAY or GameManager.State.PLAYING && bytes.Count < LEVEL_FRAME_LIMIT)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrame();
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        var seconds = watch.Elapsed.TotalSeconds;
        return new HeadlessRun(State, bytes.Count, bytes.Count * FRAME_TIME / seconds, bytes.Average(), bytes.Max(), (double)bytes.Count(b => b == 0) / bytes.Count);
    }

    static GameManager.State State => GameManager.instance is { IsDestroyed: false } manager ? manager.GetState() : GameManager.State.NONE;
}
