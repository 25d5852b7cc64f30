using CrowdCruiser.Core;
using CrowdCruiser.Gameplay;
using CrowdCruiser.Gameplay.AutoPilot;
using CrowdCruiser.Gameplay.Levels;
using Engine;
using Engine.RaylibBackend;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Game.Tests.Scenarios;

/// <summary>
/// The busiest level drawn in the window at the same frames of the same drive, once built with
/// its static geometry merged and once without, once with repeated meshes drawn instanced and
/// once one by one, once with the labels' outline rings kept in textures and once drawn copy
/// by copy, and once with the lean vertex shaders (normals of uniformly scaled instances without
/// an inverse, outline masks from positions only) and once without, once with the draws handed
/// to the driver in parts and once all at the swap, and once with outlined objects marking the
/// stencil as they are drawn and once with their masks drawn apart, one by one, and once with
/// small people drawn by their coarser versions and once by their finest: the two pictures
/// match pixel for pixel within a small tolerance (a merged vertex is placed on the CPU, an
/// unmerged one on the GPU, so an edge may land a sample apart).
/// </summary>
public sealed class StaticBatchingWindowTests : IDisposable
{
    const int LEVEL = 20;
    const float FRAME_TIME = 1f / 60f;
    const int BOOT_FRAME_LIMIT = 600;
    const int CHANNEL_TOLERANCE = 40;
    const double MAX_DIFFERENT_SHARE = 0.005;
    static readonly int[] capturedFrames = [120, 600];

    public StaticBatchingWindowTests() => World.Reset();

    public void Dispose()
    {
        LevelLibrary.BatchStaticGeometry = true;
        World.Reset();
    }

    [WindowFact]
    public void The_busiest_level_looks_the_same_with_its_static_geometry_merged() =>
        AssertSameLook(() => Drive(batched: false), () => Drive(batched: true));

    [WindowFact]
    public void The_busiest_level_looks_the_same_with_repeated_meshes_drawn_instanced() =>
        AssertSameLook(() => Drive(batched: true, instanced: false), () => Drive(batched: true));

    [WindowFact]
    public void The_busiest_level_looks_the_same_with_label_rings_kept_in_textures() =>
        AssertSameLook(() => Drive(batched: true, keptRings: false), () => Drive(batched: true));

    [WindowFact]
    public void The_busiest_level_looks_the_same_with_lean_vertex_shaders() =>
        AssertSameLook(() => Drive(batched: true, lean: false), () => Drive(batched: true));

    [WindowFact]
    public void The_busiest_level_looks_the_same_with_its_draws_handed_on_in_parts() =>
        AssertSameLook(() => Drive(batched: true, inParts: false), () => Drive(batched: true));

    [WindowFact]
    public void The_busiest_level_looks_the_same_with_outlined_objects_marking_the_stencil_as_drawn() =>
        AssertSameLook(() => Drive(batched: true, instanced: false, marking: false), () => Drive(batched: true));

    [WindowFact]
    public void The_busiest_level_looks_the_same_with_small_meshes_drawn_by_coarser_versions() =>
        AssertSameLook(() => Drive(batched: true, coarser: false), () => Drive(batched: true));

    static void AssertSameLook(Func<Color[][]> before, Func<Color[][]> after)
    {
        using (RaylibLog.OnlyErrors())
        {
            Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint | ConfigFlags.HiddenWindow);
            Raylib.InitWindow(Screen.DEFAULT_WIDTH, Screen.DEFAULT_HEIGHT, "Static batching");
        }
        try
        {
            var expected = before();
            var actual = after();
            for (var i = 0; i < capturedFrames.Length; i++)
            {
                var (different, total) = CountDifferentPixels(expected[i], actual[i]);
                Assert.True(different <= total * MAX_DIFFERENT_SHARE, $"frame {capturedFrames[i]}: {different} of {total} pixels differ");
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>Boots the game at the level, lets the driver play on the headless clock and draws and keeps the captured frames.</summary>
    static Color[][] Drive(bool batched, bool instanced = true, bool keptRings = true, bool lean = true, bool inParts = true, bool marking = true, bool coarser = true)
    {
        LevelLibrary.BatchStaticGeometry = batched;
        using var host = new HeadlessHost(FRAME_TIME);
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        GameScenes.Register();
        host.Boot(GameScenes.STARTUP_SCENE);
        AutoPlay.Attach(AutoPlay.Plan.FOLLOW_PROGRESSION, LEVEL).timeout = float.MaxValue;
        for (var i = 0; i < BOOT_FRAME_LIMIT && !(State == GameManager.State.READY_TO_PLAY && GameplayLinks.Level != null); i++)
        {
            host.RunFrame();
        }
        Assert.NotNull(GameplayLinks.Level);
        Assert.Equal(batched, GameplayLinks.Level.Transform.Find(StaticBatcher.BATCH_NAME) != null);
        var captures = new Color[capturedFrames.Length][];
        using var renderer = new FrameRenderer();
        renderer.Scene.DrawInstanced = instanced;
        renderer.Scene.LeanShaders = lean;
        renderer.Scene.HandOffInParts = inParts;
        renderer.Scene.MarkWhileDrawn = marking;
        renderer.Scene.DrawCoarserVersions = coarser;
        renderer.Canvas.KeepRings = keptRings;
        for (var i = 0; i < capturedFrames.Length; i++)
        {
            // The frame before is drawn too: a label ring that holds still comes from its texture from the second frame on.
            host.RunFrames(capturedFrames[i] - (i == 0 ? 0 : capturedFrames[i - 1]) - 1);
            Raylib.BeginDrawing();
            renderer.Draw();
            Raylib.EndDrawing();
            host.RunFrame();
            Raylib.BeginDrawing();
            renderer.Draw();
            captures[i] = ReadScreen();
            Raylib.EndDrawing();
        }
        return captures;
    }

    // A manager of an earlier engine run may still be referenced until this run's one wakes.
    static GameManager.State State => GameManager.instance is { IsDestroyed: false } manager ? manager.GetState() : GameManager.State.NONE;

    static Color[] ReadScreen()
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var pixels = new Color[image.Width * image.Height];
            for (var i = 0; i < pixels.Length; i++)
            {
                pixels[i] = Raylib.GetImageColor(image, i % image.Width, i / image.Width);
            }
            return pixels;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    static (int Different, int Total) CountDifferentPixels(Color[] a, Color[] b)
    {
        Assert.Equal(a.Length, b.Length);
        var different = 0;
        for (var i = 0; i < a.Length; i++)
        {
            if (Math.Abs(a[i].R - b[i].R) > CHANNEL_TOLERANCE || Math.Abs(a[i].G - b[i].G) > CHANNEL_TOLERANCE || Math.Abs(a[i].B - b[i].B) > CHANNEL_TOLERANCE)
            {
                different++;
            }
        }
        return (different, a.Length);
    }
}
