/*
 * Plays a level in a real window with the automatic driver, captures a picture of it and counts
 * pixels to prove that the debug tools were drawn. The setup callback loads the startup scene and
 * adds a Stage, which waits for play to begin and then opens the overlay and adds the slider.
 * After the run the test reads the drawn objects' rectangles and counts matching colours inside
 * them.
 */
using CrowdCruiser.Core;
using CrowdCruiser.Debug;
using CrowdCruiser.Debug.ZInternal;
using CrowdCruiser.Gameplay;
using CrowdCruiser.Gameplay.AutoPilot;
using CrowdCruiser.Progression;
using CrowdCruiser.Ui;
using Engine;
using Engine.RaylibBackend;
using Game.Tests.Scenarios;
using Game.Tests.Ui;
using RlColor = Raylib_cs.Color;

namespace Game.Tests.Debug;

/// <summary>
/// The debug tools drawn in the window over a level the driver plays in a development run: the
/// F3 overlay with the frame's draw calls, a tunable slider and the driver's planned line.
/// </summary>
public sealed class DebugToolsWindowTests : IDisposable
{
    /// <summary>
    /// The whole run is this long, so the Stage must have found a playing level and switched the
    /// tools on before it is over.
    /// </summary>
    const int FRAMES = 300;

    readonly string folder = Path.Combine(Path.GetTempPath(), "crowd-cruiser-debug-tools-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Read before the test redirects the data path, so that Dispose can put it back for later
    /// tests.
    /// </summary>
    readonly string previousDataPath = Application.PersistentDataPath;

    public DebugToolsWindowTests() => World.Reset();

    public void Dispose()
    {
        World.Reset();
        Application.IsDevelopmentBuild = false;
        Application.PersistentDataPath = previousDataPath;
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, true);
        }
    }

    [WindowFact]
    public void TheOverlayTheSliderAndThePlannedLineShowOverTheLevel()
    {
        var capture = Path.Combine(folder, "debug-tools.png");
        Application.PersistentDataPath = Path.Combine(folder, "data");
        Directory.CreateDirectory(Application.PersistentDataPath);

        var code = RaylibHost.Run(() =>
        {
            Application.IsDevelopmentBuild = true;
            GameScenes.Register();
            Scenes.Load(GameScenes.STARTUP_SCENE);
            AutoPlay.Attach(AutoPlay.Plan.FOLLOW_PROGRESSION, null);
            var stage = new GameObject("Stage");
            // The Stage waits across the load from the startup scene to the level, so its object
            // has to outlive scene changes.
            stage.AddComponent<DoNotDestroyOnLoad>();
            stage.AddComponent<Stage>();
        }, new RaylibHostOptions { Frames = FRAMES, CapturePath = capture });

        Assert.Equal(0, code);
        // The draw call row is expected last in the overlay's logs.
        var drawCalls = DynamicLogManager.Current!.TextOf(Overlay.Logs[^1])!.Text;
        Assert.StartsWith("Draw calls: ", drawCalls);
        Assert.True(int.Parse(drawCalls["Draw calls: ".Length..]) > 10, drawCalls);
        var image = Raylib_cs.Raylib.LoadImage(capture);
        try
        {
            var meterRect = RectTransform.Of(Overlay.Meter!.GameObject).GetScreenRect();
            // A pixel is dark when its brightest channel is below 80. The panel must fill over a
            // third of the meter's rectangle, which leaves room for the text on it.
            var dark = Count(image, meterRect, p => Math.Max(p.R, Math.Max(p.G, p.B)) < 80);
            Assert.True(dark > meterRect.Width * meterRect.Height / 3f, $"{dark} dark pixels of the meter's panel");
            var gold = Count(image, meterRect, p => LookBoard.Near(p, UiStyle.Gold, 40));
            Assert.True(gold > 5, $"{gold} gold pixels of the frame rate");
            var slider = TunableManager.Current!.RowOf(0)!.Slider!;
            var fill = Count(image, slider.FillRect!.GetScreenRect(), p => LookBoard.Near(p, UiStyle.Blue, 12));
            Assert.True(fill > 30, $"{fill} blue pixels of the slider's fill");
            // The whole picture is searched, since the line has no fixed rectangle on the screen.
            var line = Count(image, new UiRect(0f, 0f, image.Width, image.Height), p => LookBoard.Near(p, PlannedLine.LineColor, 30));
            Assert.True(line > 100, $"{line} pixels of the planned line");
        }
        finally
        {
            // The image lives in native memory, so it is released even when an assertion above
            // throws.
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    static StatsOverlay Overlay => GemManager.instance!.GameObject.GetComponent<StatsOverlay>()!;

    /// <summary>Pixels within a screen rectangle (origin bottom-left) that match.</summary>
    static int Count(Raylib_cs.Image image, UiRect rect, Func<RlColor, bool> match)
    {
        var count = 0;
        for (var y = (int)rect.Y; y < (int)rect.YMax; y++)
        {
            for (var x = (int)rect.X; x < (int)rect.XMax; x++)
            {
                // Image rows run from the top and screen rows from the bottom, hence the flip: in
                // a picture 600 high, y 0 reads row 599. The bounds are tested first, so a
                // rectangle reaching past the edge never reads outside the image.
                if (x >= 0 && y >= 0 && x < image.Width && y < image.Height && match(Raylib_cs.Raylib.GetImageColor(image, x, image.Height - 1 - y)))
                {
                    count++;
                }
            }
        }
        return count;
    }

    /// <summary>Once the car drives: F3, and a slider for the driver's sideways speed.</summary>
    sealed class Stage : Component
    {
        bool done;

        protected override void Update()
        {
            // Waits frame by frame until the level is playing and a driver exists. The done flag
            // matters because a second Toggle would hide the overlay again.
            if (done || !GameplayLinks.IsPlaying || World.FindObjectsOfType<AutoPilot>().FirstOrDefault() is not { } driver)
            {
                return;
            }
            done = true;
            Overlay.Toggle();
            TunableManager.AddTunable("Lateral speed", v => driver.lateralSpeed = v, driver.lateralSpeed, 4f, 20f);
        }
    }
}
