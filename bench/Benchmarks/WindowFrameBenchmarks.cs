/*
 * Draws one grid of boxes in three ways and times a frame of each. Setup opens the window, builds
 * the engine's scene and, in the same pass, fills arrays with each box's matrix, position and
 * colour. FrameRenderer draws from the engine's objects, while the two bare loops read the arrays,
 * so a change to the scene must reach both for the comparison to hold. Nothing steps the world
 * after setup, so every frame shows the same picture.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.RaylibBackend;
using Engine.RaylibBackend.Drawing;
using Raylib_cs;
using Color = Engine.Color;
using Material = Engine.Material;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Benchmarks;

/// <summary>
/// One drawn frame of 1,000 lit boxes in the game's window: our backend (the scene walked,
/// sorted and drawn from the engine's objects) against a bare raylib loop drawing the same boxes
/// with raylib's own DrawMesh and the same lighting shader (the baseline), and raylib's
/// unlit DrawCube for reference. Each operation is one frame: begin, draw, end (buffer swap).
///
/// It needs a display. Run it with:
///   xvfb-run -a dotnet run -c Release --project bench/Benchmarks -- --filter *Window*
/// Without DISPLAY the benchmarks are skipped with a message (see Program.cs).
/// </summary>
[MemoryDiagnoser]
public class WindowFrameBenchmarks
{
    /// <summary>
    /// 25 columns by 40 rows make the 1,000 boxes.
    /// </summary>
    const int COLUMNS = 25;
    const int ROWS = 40;
    const float SPACING = 1.6f;

    static readonly Color[] palette =
    {
        new(0.9f, 0.25f, 0.2f), new(0.95f, 0.6f, 0.15f), new(0.95f, 0.85f, 0.2f), new(0.4f, 0.8f, 0.3f),
        new(0.2f, 0.7f, 0.75f), new(0.25f, 0.45f, 0.95f), new(0.6f, 0.3f, 0.85f), new(0.9f, 0.4f, 0.7f),
    };

    /// <summary>
    /// The engine's camera and both bare loops share this view, so all three draw the boxes from
    /// the same place.
    /// </summary>
    static readonly Vector3 cameraPosition = new(0f, 28f, -14f);
    static readonly Vector3 cameraTarget = new(0f, 0f, 26f);
    const float FIELD_OF_VIEW = 60f;

    /// <summary>
    /// Index i means the same box in all three arrays, which BuildScene fills.
    /// </summary>
    readonly Matrix4x4[] transforms = new Matrix4x4[COLUMNS * ROWS];
    readonly Vector3[] positions = new Vector3[COLUMNS * ROWS];
    readonly Color[] colors = new Color[COLUMNS * ROWS];
    FrameRenderer renderer = null!;
    LitShader bareShader = null!;
    RlMaterial bareMaterial;
    RlMesh bareCube;

    [GlobalSetup]
    public void Setup()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // raylib reads these flags when it creates the window, so they must be set before
        // InitWindow.
        Raylib.SetConfigFlags(WindowAntialiasing.Flags(Antialiasing.Auto));
        Raylib.InitWindow(Screen.DEFAULT_WIDTH, Screen.DEFAULT_HEIGHT, "Window frame benchmark");
        World.Reset();
        World.CreateLoadedScene("Bench");
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        BuildScene();
        // Shaders and meshes need the graphics context that InitWindow creates, so these objects
        // are made here and not in field initialisers.
        renderer = new FrameRenderer();
        bareShader = new LitShader();
        // The 0.9 light strength matches the intensity of the scene's "Sun".
        bareShader.SetLighting(new Vector3(0.3f, -1f, 0.5f), Vector3.One * 0.9f, Vector3.One * 0.35f, Vector3.One * 0.35f, Vector3.One * 0.35f);
        bareMaterial = Raylib.LoadMaterialDefault();
        bareMaterial.Shader = bareShader.Shader;
        bareCube = Raylib.GenMeshCube(1f, 1f, 1f);
        World.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // GPU resources are released while the window's graphics context still exists, so
        // CloseWindow comes last.
        Raylib.UnloadMesh(bareCube);
        bareShader.Dispose();
        renderer.Dispose();
        World.Reset();
        Raylib.CloseWindow();
    }

    [Benchmark(Baseline = true)]
    public void BareRaylibDrawMesh()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
        Raylib.BeginMode3D(new Camera3D(cameraPosition, cameraTarget, Vector3.UnitY, FIELD_OF_VIEW, CameraProjection.Perspective));
        for (var i = 0; i < transforms.Length; i++)
        {
            unsafe
            {
                // Maps is a raw pointer, hence unsafe. The material struct is passed by value, but
                // its copy points to the same maps, so DrawMesh sees this colour.
                bareMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibColors.From(colors[i]);
            }
            Raylib.DrawMesh(bareCube, bareMaterial, transforms[i]);
        }
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    [Benchmark]
    public void BareRaylibDrawCubeUnlit()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
        Raylib.BeginMode3D(new Camera3D(cameraPosition, cameraTarget, Vector3.UnitY, FIELD_OF_VIEW, CameraProjection.Perspective));
        for (var i = 0; i < transforms.Length; i++)
        {
            // DrawCube takes a centre and sizes but no matrix, so these cubes stay unturned,
            // unlike those of the other two benchmarks.
            Raylib.DrawCube(positions[i], 1f, 1f, 1f, RaylibColors.From(colors[i]));
        }
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    [Benchmark]
    public void OurBackend()
    {
        Raylib.BeginDrawing();
        renderer.Draw();
        Raylib.EndDrawing();
    }

    void BuildScene()
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG };
        camera.AddComponent<Camera>().FieldOfView = FIELD_OF_VIEW;
        camera.Transform.Position = cameraPosition;
        // Set after the position, because the direction to the target depends on where the camera
        // stands.
        camera.Transform.LookAt(cameraTarget);
        var light = new GameObject("Sun");
        light.AddComponent<Light>().Intensity = 0.9f;
        light.Transform.EulerAngles = new Vector3(50f, -30f, 0f);

        // One material per palette colour, so 1,000 boxes over 8 colours share each material 125
        // times.
        var materials = new Material[palette.Length];
        for (var c = 0; c < palette.Length; c++)
        {
            materials[c] = new Material($"Box {c}") { Color = palette[c] };
        }
        for (var i = 0; i < transforms.Length; i++)
        {
            var box = new GameObject($"Box {i}");
            box.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Box;
            var material = materials[i % palette.Length];
            box.AddComponent<MeshRenderer>().SharedMaterial = material;
            // Columns are centred on x = 0, from -19.2 to 19.2, and the integer division i /
            // COLUMNS gives the row. For i = 26, column 1 gives x = (1 - 12) × 1.6 = -17.6, and
            // row 1 gives z = 1.6.
            var position = new Vector3((i % COLUMNS - (COLUMNS - 1) * 0.5f) * SPACING, 0.5f, i / COLUMNS * SPACING);
            box.Transform.Position = position;
            // Turns each box 7 degrees more than the last, wrapping at 90: i = 13 gives 91 % 90 =
            // 1. Position and angles must both be set before the matrix is read below.
            box.Transform.EulerAngles = new Vector3(0f, i * 7f % 90f, 0f);
            // raylib takes column-major matrices: the transpose of the engine's row-vector ones.
            transforms[i] = Matrix4x4.Transpose(box.Transform.LocalToWorldMatrix);
            positions[i] = position;
            colors[i] = material.Color;
        }
    }
}
