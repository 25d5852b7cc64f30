using BenchmarkDotNet.Attributes;
using CrowdCruiser.Core;
using CrowdCruiser.Gameplay;
using CrowdCruiser.Gameplay.Levels;
using Engine;
using Engine.RaylibBackend;
using Raylib_cs;

namespace Benchmarks;

/// <summary>
/// One drawn frame of the busiest authored common level (the most renderers in its template) in
/// the game's window, with the driver playing: the real startup scene boots the level, the camera
/// rides the car's anchor as in the game, and each operation is one window frame at 1/60 s of
/// game time: the window's input read, World.Update, the backend's frame renderer, the buffer swap
/// and World.EndFrame. No frame rate cap is applied, so 1 s over the mean is the frames per second
/// the window could draw. Each iteration boots the level afresh and drives (drawing) a few seconds
/// before measuring, so the models are uploaded and the traffic is moving.
///
/// <see cref="Culled"/> and <see cref="Merged"/> switch the backend's view-volume culling and the
/// level's static batching, so the four cases compare the drawing before and after side by side.
///
/// It needs a display. Run it with:
///   xvfb-run -a dotnet run -c Release --project bench/Benchmarks -- --filter *Window*
/// Without DISPLAY the benchmarks are skipped with a message (see Program.cs).
/// </summary>
[MemoryDiagnoser]
public class BusiestLevelWindowBenchmarks
{
    const float FRAME_TIME = 1f / 60f;
    const int STEADY_FRAMES = 180;
    const int MEASURED_FRAMES = 300;

    [Params(false, true)]
    public bool Culled { get; set; }

    [Params(false, true)]
    public bool Merged { get; set; }

    HeadlessHost? host;
    FrameRenderer? renderer;
    int busiestLevel;

    [GlobalSetup]
    public void FindTheBusiestLevel()
    {
        (busiestLevel, var most) = AuthoredLevels.Largest(level => level.GetComponentsInChildren<Renderer>(true).Length);
        Console.WriteLine($"// Busiest common level: {busiestLevel} ({most} renderers in its template).");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(WindowAntialiasing.Flags(Antialiasing.Auto));
        Raylib.InitWindow(Screen.DEFAULT_WIDTH, Screen.DEFAULT_HEIGHT, "Busiest level benchmark");
    }

    [GlobalCleanup]
    public void CloseTheWindow()
    {
        World.Reset();
        Raylib.CloseWindow();
    }

    [IterationSetup]
    public void DriveIntoTheBusiestLevel()
    {
        LevelLibrary.BatchStaticGeometry = Merged;
        host = new HeadlessHost(FRAME_TIME);
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        AuthoredLevels.BootAtLevel(host, busiestLevel);
        renderer = new FrameRenderer { CullOutsideView = Culled };
        DrawnFrames(STEADY_FRAMES);
        if (State != GameManager.State.PLAYING)
        {
            Console.WriteLine($"// Level {busiestLevel} is {State} after the warm-up frames, not PLAYING.");
        }
    }

    [IterationCleanup]
    public void Shutdown()
    {
        renderer?.Dispose();
        host?.Dispose();
    }

    [Benchmark(OperationsPerInvoke = MEASURED_FRAMES)]
    public void DrawnDrivingFrame() => DrawnFrames(MEASURED_FRAMES);

    void DrawnFrames(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            RaylibInput.Read();
            World.Update(FRAME_TIME);
            Raylib.BeginDrawing();
            renderer!.Draw();
            Raylib.EndDrawing();
            World.EndFrame();
        }
    }

    static GameManager.State State => AuthoredLevels.State;
}
