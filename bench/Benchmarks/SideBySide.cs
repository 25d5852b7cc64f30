using System.Diagnostics;
using System.Numerics;
using CrowdCruiser.Core;
using CrowdCruiser.Gameplay;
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
/// - the busiest level drawn in the window (540×960, antialiased as the game's window would be or
///   as asked, no frame cap, the driver playing, HUD on screen) with view-volume culling and
///   static batching off, then on: milliseconds per frame (min and median of the rounds), frames
///   per second, managed bytes per window frame;
/// - at the last of those frames, with the world held still: our frame (scene and HUD) and our
///   scene alone against a bare raylib loop making the same GPU draws with the same states (no
///   HUD), the limit of our backend; and the triangles that frame sends, against what it would
///   send with every mesh at its finest (no coarser versions);
/// - the longest level played headless from the tap to its end: the multiple of real time and
///   the managed bytes per frame (mean, worst, share of frames allocating nothing);
/// - the boot in the window to the first frame of level 1 that takes the tap, in real time and
///   in frames.
/// Run it with:
///   xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Benchmarks -- --side-by-side [rounds] [auto|on|off]
/// </summary>
static class SideBySide
{
    public const string OPTION = "--side-by-side";

    const float FRAME_TIME = 1f / 60f;
    const int BOOT_FRAME_LIMIT = 600;
    const int WARM_UP_FRAMES = 120;
    const int MEASURED_FRAMES = 300;
    const int LEVEL_FRAME_LIMIT = 60 * 300;

    public static void Run(int rounds, Antialiasing antialiasing)
    {
        var (busiest, renderers) = AuthoredLevels.Largest(level => level.GetComponentsInChildren<Renderer>(true).Length);
        var (longest, road) = AuthoredLevels.Largest(level => level.GetComponent<LevelLayout>()?.road?.Path.Length ?? 0f);
        Console.WriteLine($"Busiest level {busiest} ({renderers} renderers), longest level {longest} (road {road:0} units), {rounds} rounds.");

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var multisampled = WindowAntialiasing.Multisamples(antialiasing);
        Console.WriteLine($"Antialiasing {antialiasing.ToString().ToLowerInvariant()}: 4x multisampling {(multisampled ? "on" : "off")}"
            + (antialiasing == Antialiasing.Auto && !multisampled ? " (software GL expected)." : "."));
        Raylib.SetConfigFlags(WindowAntialiasing.Flags(antialiasing));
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
        var held = CompareWithABareLoop(busiest);
        Raylib.CloseWindow();
        Report("before (no culling, no batching)", before);
        Report("after (culling and batching)    ", after);
        Console.WriteLine($"Held frame, {held.Draws} GPU mesh draws of {held.Instances} passes, {held.Triangles} triangles "
            + $"({held.FinestTriangles} with the finest meshes): ours {held.Ours:0.00} ms (scene and HUD), "
            + $"our scene {held.OursScene:0.00} ms, bare raylib loop of the same draws and states {held.Bare:0.00} ms; "
            + $"ratio scene {held.OursScene / held.Bare:0.00}, whole frame {held.Ours / held.Bare:0.00}.");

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
        AuthoredLevels.BootAtLevel(host, level);
        using var renderer = new FrameRenderer { CullOutsideView = optimised };
        for (var i = 0; i < WARM_UP_FRAMES; i++)
        {
            AuthoredLevels.DrawnFrame(renderer, FRAME_TIME);
        }
        var watch = Stopwatch.StartNew();
        long total = 0, worst = 0;
        for (var i = 0; i < MEASURED_FRAMES; i++)
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            AuthoredLevels.DrawnFrame(renderer, FRAME_TIME);
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            total += bytes;
            worst = Math.Max(worst, bytes);
        }
        var ms = watch.Elapsed.TotalMilliseconds / MEASURED_FRAMES;
        LevelLibrary.BatchStaticGeometry = true;
        return new WindowRun(ms, (double)total / MEASURED_FRAMES, worst);
    }

    readonly record struct HeldFrame(double Ours, double OursScene, double Bare, int Draws, int Instances, int Triangles, int FinestTriangles);

    /// <summary>
    /// Drives into the level as above, then times held frames (minimum of a few batches each): our
    /// whole frame (scene and HUD), our scene alone, and a bare loop making our scene's GPU draws
    /// of that frame as recorded (the same meshes, instanced draws, objects marking the stencil as
    /// they are drawn, outline mask and fill passes with their stencil and depth states, the same
    /// shaders and matrices, handed to the driver in the same parts) without any of our
    /// bookkeeping. Scene against bare loop is our backend's own overhead.
    /// </summary>
    static HeldFrame CompareWithABareLoop(int level)
    {
        using var host = new HeadlessHost(FRAME_TIME);
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        AuthoredLevels.BootAtLevel(host, level);
        using var renderer = new FrameRenderer();
        for (var i = 0; i < WARM_UP_FRAMES; i++)
        {
            AuthoredLevels.DrawnFrame(renderer, FRAME_TIME);
        }
        renderer.Scene.DrawCoarserVersions = false;
        var finestTriangles = Triangles(Record(renderer));
        renderer.Scene.DrawCoarserVersions = true;
        var draws = Record(renderer);

        var camera = Camera.Main!;
        var view = Matrix4x4.Transpose(camera.ViewMatrix);
        var projection = Matrix4x4.Transpose(camera.ProjectionMatrix);
        var background = RaylibColors.From(camera.BackgroundColor.WithAlpha(1f));
        using var bare = new BareLoop();
        double ours = double.MaxValue, oursScene = double.MaxValue, bareMs = double.MaxValue;
        for (var batch = 0; batch < 5; batch++)
        {
            ours = Math.Min(ours, Time(() =>
            {
                Raylib.BeginDrawing();
                renderer.Draw();
                Raylib.EndDrawing();
            }));
            oursScene = Math.Min(oursScene, Time(() =>
            {
                Raylib.BeginDrawing();
                renderer.Scene.Clear(background);
                renderer.Scene.Draw(camera);
                Raylib.EndDrawing();
            }));
            bareMs = Math.Min(bareMs, Time(() =>
            {
                Raylib.BeginDrawing();
                bare.Draw(draws, background, view, projection);
                Raylib.EndDrawing();
            }));
        }
        return new HeldFrame(ours, oursScene, bareMs, draws.Count, draws.Sum(d => d.Transforms.Length), Triangles(draws), finestTriangles);
    }

    static List<SceneRenderer.RecordedDraw> Record(FrameRenderer renderer)
    {
        var draws = new List<SceneRenderer.RecordedDraw>();
        renderer.Scene.Recording = draws;
        Raylib.BeginDrawing();
        renderer.Draw();
        Raylib.EndDrawing();
        renderer.Scene.Recording = null;
        return draws;
    }

    static int Triangles(List<SceneRenderer.RecordedDraw> draws) => draws.Sum(d => d.Mesh.TriangleCount * d.Transforms.Length);

    /// <summary>Makes recorded draws straight through raylib, with the states our passes set.</summary>
    sealed class BareLoop : IDisposable
    {
        readonly LitShader lit = new();
        readonly LitShader instancedLit = new(VertexVariant.Instanced);
        readonly LitShader uniformScaleLit = new(VertexVariant.InstancedUniformScale);
        readonly OutlineShader outline = new();
        readonly OutlineShader instancedOutline = new(VertexVariant.Instanced);
        readonly OutlineShader uniformScaleOutline = new(VertexVariant.InstancedUniformScale);
        readonly OutlineShader mask = new(mask: true);
        readonly OutlineShader instancedMask = new(VertexVariant.Instanced, mask: true);
        readonly GlStencil stencil = new();
        readonly DrawHandOff handOff = new();
        Raylib_cs.Material material = Raylib.LoadMaterialDefault();
        Raylib_cs.Material instancedMaterial = Raylib.LoadMaterialDefault();
        Raylib_cs.Material uniformScaleMaterial = Raylib.LoadMaterialDefault();

        public BareLoop()
        {
            material.Shader = lit.Shader;
            instancedMaterial.Shader = instancedLit.Shader;
            uniformScaleMaterial.Shader = uniformScaleLit.Shader;
            var light = new Vector3(0.3f, -1f, 0.5f);
            foreach (var shader in new[] { lit, instancedLit, uniformScaleLit })
            {
                shader.SetLighting(light, Vector3.One * 0.9f, Vector3.One * 0.35f, Vector3.One * 0.35f, Vector3.One * 0.35f);
            }
        }

        public void Draw(List<SceneRenderer.RecordedDraw> draws, Raylib_cs.Color background, Matrix4x4 view, Matrix4x4 projection)
        {
            stencil.ClearAll(background);
            Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
            Rlgl.SetMatrixProjection(projection);
            Rlgl.SetMatrixModelView(view);
            Rlgl.SetCullFace(0);
            foreach (var (mesh, transforms, pass, isOutline, uniformScale, marks) in draws)
            {
                if (!isOutline)
                {
                    if (marks)
                    {
                        stencil.BeginMarkingAsDrawn();
                    }
                    var color = RaylibColors.From(pass.Color);
                    unsafe
                    {
                        material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
                        instancedMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = color;
                        uniformScaleMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = color;
                    }
                    if (transforms.Length > 1)
                    {
                        Raylib.DrawMeshInstanced(mesh, uniformScale ? uniformScaleMaterial : instancedMaterial, transforms, transforms.Length);
                    }
                    else
                    {
                        Raylib.DrawMesh(mesh, material, transforms[0]);
                    }
                    if (marks)
                    {
                        stencil.End();
                    }
                    handOff.Sent(mesh.TriangleCount * transforms.Length);
                    continue;
                }
                var depthTest = OutlinePasses.DepthTest(pass);
                var isMask = pass.ShaderName == MaterialLibrary.OUTLINE_MASK_SHADER;
                if (isMask)
                {
                    stencil.BeginMarking(depthTest);
                }
                else
                {
                    stencil.BeginOutsideMarks(depthTest);
                    Rlgl.SetCullFace(1);
                }
                var outlineColor = isMask ? Engine.Color.White : pass.GetColor("_OutlineColor");
                var width = isMask ? 0f : pass.GetFloat("_OutlineWidth");
                if (transforms.Length > 1)
                {
                    (isMask ? instancedMask : uniformScale ? uniformScaleOutline : instancedOutline).DrawInstanced(mesh, transforms, transforms.Length, outlineColor, width);
                }
                else
                {
                    (isMask ? mask : outline).Draw(mesh, transforms[0], outlineColor, width);
                }
                Rlgl.SetCullFace(0);
                stencil.End();
                handOff.Sent(mesh.TriangleCount * transforms.Length);
            }
            Rlgl.SetCullFace(1);
            Raylib.EndMode3D();
            handOff.EndFrame();
        }

        public void Dispose()
        {
            lit.Dispose();
            instancedLit.Dispose();
            uniformScaleLit.Dispose();
            outline.Dispose();
            instancedOutline.Dispose();
            uniformScaleOutline.Dispose();
            mask.Dispose();
            instancedMask.Dispose();
        }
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

    static HeadlessRun PlayHeadless(int level)
    {
        using var host = new HeadlessHost(FRAME_TIME);
        AuthoredLevels.BootAtLevel(host, level);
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

    static GameManager.State State => AuthoredLevels.State;
}
