/*
 * Renders a small scene in a real window, saves a picture and counts pixels of the expected
 * colours around three places. RaylibHost.Run calls Build, which sets up the scene and returns
 * where the car, the person and the pond appear on screen; those points reach the test through a
 * captured variable. StoneDropper starts the splash partway through the run, late enough for the
 * drops to be in the air at the capture. Screen and Count link world positions to image pixels.
 */
using System.Numerics;
using CrowdCruiser.Gameplay;
using CrowdCruiser.Gameplay.Levels;
using CrowdCruiser.Gameplay.Levels.Models;
using Engine;
using Engine.RaylibBackend;
using Game.Tests.Scenarios;
using static Game.Tests.Ui.LookBoard;
using RlImage = Raylib_cs.Image;

namespace Game.Tests.Gameplay;

/// <summary>
/// The player's outlined car and an outlined person on grass beside a rippling pond, captured in
/// the 540 × 960 window just after a stone dropped into the water: the car is ringed by its dark
/// line, the person by a white one, and white drops fly over the water.
/// </summary>
public sealed class PondAndOutlineLookWindowTests : IDisposable
{
    /// <summary>
    /// The stone appears on the 25th of 45 frames, leaving 20 for the drops to rise. Moving either
    /// number shifts the moment the picture shows, and with it the number of white pixels.
    /// </summary>
    const int FRAMES = 45;
    const int DROP_FRAME = 25;

    static readonly Color grass = new(0.45f, 0.78f, 0.36f);
    static readonly Vector3 carPlace = new(-2.2f, 0f, 3f);
    static readonly Vector3 personPlace = new(-1.5f, 0f, 9f);
    /// <summary>
    /// Used by both Build and StoneDropper, so the stone lands in the water wherever the pond is
    /// put.
    /// </summary>
    static readonly Vector3 pondPlace = new(3f, 0f, 9f);

    /// <summary>
    /// The random part gives each test instance a folder of its own, so runs side by side do not
    /// overwrite each other's picture.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "crowd-cruiser-pond-" + Guid.NewGuid().ToString("N"));

    public PondAndOutlineLookWindowTests() => World.Reset();

    public void Dispose()
    {
        World.Reset();
        // The folder is absent when the run ends before a picture is saved, and deleting a missing
        // folder would throw.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, true);
        }
    }

    [WindowFact]
    public void Outlines_read_as_lines_and_a_splash_flies_over_the_pond()
    {
        var capture = Path.Combine(folder, "pond.png");
        (Vector2 Car, Vector2 Person, Vector2 Pond) places = default;

        // Blocks until all frames are done, so the places are filled in and the picture is
        // complete by the next line.
        var code = RaylibHost.Run(() => places = Build(), new RaylibHostOptions { Frames = FRAMES, CapturePath = capture });

        // Checked before the picture is opened, so a failed run is reported as such and not as
        // missing colours.
        Assert.Equal(0, code);
        var image = Raylib_cs.Raylib.LoadImage(capture);
        try
        {
            // The limits are far below the full area: the car's square of 180 by 180 pixels holds
            // 32,400, of which more than 60 must be close to the outline colour. This proves that
            // a line is there, not that it is unbroken.
            Assert.True(Count(image, places.Car, 90, LevelOutlines.CarColor, 40) > 60, "a dark line rings the car");
            Assert.True(Count(image, places.Person, 40, Palette.White, 30) > 15, "a white line rings the person");
            Assert.True(Count(image, places.Pond, 90, Palette.Splash, 30) > 20, "drops fly over the pond");
        }
        finally
        {
            // The pixels lie in unmanaged memory that the garbage collector does not free, so they
            // are released even when an assertion throws.
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    /// <summary>Builds the board; returns where the car, the person and the pond's centre show in the window.</summary>
    static (Vector2 Car, Vector2 Person, Vector2 Pond) Build()
    {
        World.CreateLoadedScene("PondLook");
        // Set up before any object is made, as the stone relies on the debris layer.
        GameplayLayers.Configure();
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        cameraObject.Transform.Position = new Vector3(0f, 12f, -4f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0f, 8f));
        var sun = new GameObject("Sun");
        sun.AddComponent<Light>().Intensity = 0.9f;
        sun.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        RenderSettings.AmbientLight = new Color(0.45f, 0.47f, 0.5f);

        var ground = new GameObject("Ground");
        ground.Transform.LocalScale = new Vector3(4f, 1f, 4f);
        ground.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Plane;
        ground.AddComponent<MeshRenderer>().SharedMaterial = new Material("Grass") { Color = grass };

        var car = ModelObjects.Create("Car", new GameObject("Cars").Transform, CarModels.Get(CarModels.PICKUP, new Color(1f, 0.85f, 0.1f)));
        car.Transform.Position = carPlace;
        // Applied after the model exists, because the outline goes on the renderers already below
        // the object.
        LevelOutlines.Car(car);
        var person = ModelObjects.Create("Person", new GameObject("People").Transform, PersonModel.Get(1));
        person.Transform.Position = personPlace;
        LevelOutlines.Person(person);

        var pond = PondBuilder.Build(new GameObject("Water").Transform, 6f, 8f, EffectModels.Splash());
        pond.Transform.Position = pondPlace;
        new GameObject("Dropper").AddComponent<StoneDropper>();
        // The car and the person are aimed at 0.8 and 0.9 above their feet, so that the counted
        // square centres on the figure and not on the ground. The camera must already be in its
        // final position here.
        return (Screen(camera, carPlace + new Vector3(0f, 0.8f, 0f)), Screen(camera, personPlace + new Vector3(0f, 0.9f, 0f)), Screen(camera, pondPlace));
    }

    /// <summary>On one frame a stone (debris) appears in the water, as if it had just fallen in.</summary>
    sealed class StoneDropper : Component
    {
        int frame;

        protected override void Update()
        {
            // Counts its own updates and acts on exactly one of them; later frames return here, so
            // a single stone is made.
            if (++frame != DROP_FRAME)
            {
                return;
            }
            var stone = new GameObject("Stone") { Layer = GameplayLayers.DEBRIS };
            stone.Transform.Position = pondPlace + new Vector3(0f, 0.1f, 0f);
            stone.AddComponent<SphereCollider>().IsTrigger = true;
            // Kinematic, so gravity does not pull it away from the water, and a trigger, so it
            // touches the pond without pushing anything.
            stone.AddComponent<Rigidbody>().IsKinematic = true;
        }
    }

    /// <summary>
    /// In a window 960 high, a point 700 above the bottom lands on image row 260.
    /// </summary>
    static Vector2 Screen(Camera camera, Vector3 world)
    {
        var point = camera.WorldToScreenPoint(world);
        // Screen points count up from the bottom; image rows from the top.
        return new Vector2(point.X, camera.PixelHeight - point.Y);
    }

    /// <summary>
    /// The radius is half the side of a square, not of a circle. The square is cut off at the
    /// image's edges: a centre at x 50 with radius 90 covers columns 0 to 139. A centre far outside
    /// the image leaves nothing to visit and gives 0.
    /// </summary>
    static int Count(RlImage image, Vector2 centre, int radius, Color expected, int tolerance)
    {
        var count = 0;
        for (var y = Math.Max(0, (int)centre.Y - radius); y < Math.Min(image.Height, (int)centre.Y + radius); y++)
        {
            for (var x = Math.Max(0, (int)centre.X - radius); x < Math.Min(image.Width, (int)centre.X + radius); x++)
            {
                count += Near(Raylib_cs.Raylib.GetImageColor(image, x, y), expected, tolerance) ? 1 : 0;
            }
        }
        return count;
    }
}
