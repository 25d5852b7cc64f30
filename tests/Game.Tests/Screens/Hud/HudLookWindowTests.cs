/*
 * Draws the HUD in a real window, captures one picture to disk and checks the colour of two of its
 * pixels. RaylibHost.Run calls BuildBoard, which makes the scene and adds MidLevel last; MidLevel
 * then puts fixed values into the HUD so that the picture shows a level under way. Only after the
 * host has returned does the test load the capture and sample it through Pixel. World is shared
 * static state, so it is reset both before and after the test.
 */
using System.Numerics;
using CrowdCruiser.Screens;
using CrowdCruiser.Ui;
using Engine;
using Engine.RaylibBackend;
using Game.Tests.Scenarios;
using RlColor = Raylib_cs.Color;
using static Game.Tests.Ui.LookBoard;

namespace Game.Tests.Screens.Hud;

/// <summary>
/// The HUD drawn in the 540 × 960 window over road and grass, mid-level: the progress fill shows
/// green at its left, the gem pill Ink inside its white rim.
/// </summary>
public sealed class HudLookWindowTests : IDisposable
{

    /// <summary>
    /// The new Guid gives each test instance its own folder, so a capture left by another run can't
    /// be read by mistake.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "crowd-cruiser-hud-" + Guid.NewGuid().ToString("N"));

    public HudLookWindowTests() => World.Reset();

    public void Dispose()
    {
        World.Reset();
        // A run that ends before the capture is written may leave no folder, and Directory.Delete
        // throws on a missing one.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, true);
        }
    }

    [WindowFact]
    public void The_hud_shows_its_progress_fill_and_gem_pill()
    {
        var capture = Path.Combine(folder, "hud.png");

        var code = RaylibHost.Run(BuildBoard, new RaylibHostOptions { Frames = 4, CapturePath = capture });

        Assert.Equal(0, code);
        var image = Raylib_cs.Raylib.LoadImage(capture);
        try
        {
            Assert.Equal((540, 960), (image.Width, image.Height));
            // The fill's left part (it runs 109 units either side of the bar's centre).
            var fill = Pixel(image, new Vector2(CANVAS_WIDTH / 2f - 80f, 144f));
            // MidLevel fills 0.45 of the 218 units, which is 98.1 from the left end at -109, so
            // green reaches about -10.9 from the centre. The sample at -80 is well inside it.
            Assert.True(Near(fill, UiStyle.Green, 10), $"progress fill is {fill}");
            // Just inside the right end of the gem pill, whose right edge is 24 units from the screen's.
            var pill = Pixel(image, new Vector2(CANVAS_WIDTH - 24f - 10f, 64f));
            Assert.True(Near(pill, UiStyle.Ink, 10), $"gem pill is {pill}");
        }
        finally
        {
            // The image's pixels are native memory that the garbage collector doesn't free, so
            // they are released even when an assertion throws.
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    static void BuildBoard()
    {
        World.CreateLoadedScene("HudLook");
        Backdrop();

        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        HudLayout.Build(canvas);
        canvas.AddComponent<MidLevel>();
    }

    /// <summary>Once the HUD has started: a level under way, with a verbal reward up.</summary>
    sealed class MidLevel : Component
    {
        protected override void Start()
        {
            Find("BonusLevelGroup").SetActive(false);
            Find("ProgressBar/Fill").GetComponent<Image>()!.FillAmount = 0.45f;
            Find("ProgressBar/HighscoreMarker").GetComponent<CanvasGroup>()!.Alpha = 1f;
            // A tween still running on the marker could write over the position set next.
            Tweens.Kill(RectTransform.Of(Find("ProgressBar/HighscoreMarker")));
            // 74% of 218 units lies at 218 × (0.74 - 0.5) = 52.32 right of the bar's centre.
            RectTransform.Of(Find("ProgressBar/HighscoreMarker")).AnchoredPosition = new Vector2(ProgressBar.HighscoreMarkerX(74, 218f), 0f);
            Text("ProgressBar/HighscoreMarker/Rectangle/Text", "74%");
            Text("ProgressBar/CurrentLevel", "12");
            Text("ProgressBar/NextLevel", "13");
            Text("LevelNumberIndicator/Text", "Level 12");
            Text("ScoreGroup/Text", "248");
            Text("ScoreGroup/HighscoreGroup/Text", "1024");
            Find("ScoreGroup").GetComponent<ScoreGroup>()!.ShowVerbalReward(3);
            // With both animations stopped, the picture doesn't depend on how far they have run by
            // the captured frame.
            Find("ScoreGroup/VerbalReward").GetComponent<AnimatedUiElement>()!.KillAnimation();
            Find("ScoreGroup/AddedScore").GetComponent<AnimatedUiElement>()!.KillAnimation();
            Text("Inventory/Gems/Text", "1250");
            Find("Inventory/Keys/Key1/Active").SetActive(true);
            Find("Inventory/Keys/Key1/Inactive").SetActive(false);
            // Every key has an Active and an Inactive child and just one may be on; key 1 is held,
            // keys 2 and 3 are not.
            for (var i = 2; i <= 3; i++)
            {
                Find($"Inventory/Keys/Key{i}/Active").SetActive(false);
                Find($"Inventory/Keys/Key{i}/Inactive").SetActive(true);
            }
            var joystick = Find("InGameMenu/Joystick");
            joystick.GetComponent<CanvasGroup>()!.Alpha = 1f;
            RectTransform.Of(Find("InGameMenu/Joystick/Background")).AnchoredPosition = new Vector2(360f, 260f);
            RectTransform.Of(Find("InGameMenu/Joystick/Handle")).AnchoredPosition = new Vector2(400f, 270f);
        }

        /// <summary>
        /// The ! does no check at run time, so a path that finds nothing ends in a
        /// NullReferenceException here.
        /// </summary>
        GameObject Find(string path) => Transform.Find(path)!.GameObject;

        void Text(string path, string text) => Find(path).GetComponent<Label>()!.Text = text;
    }

    /// <summary>
    /// Takes canvas units measured down from the top left, as image rows are, and rounds to the
    /// nearest pixel after scaling.
    /// </summary>
    static RlColor Pixel(Raylib_cs.Image image, Vector2 canvasFromTopLeft) =>
        Raylib_cs.Raylib.GetImageColor(image, (int)MathF.Round(canvasFromTopLeft.X * PIXELS_PER_UNIT), (int)MathF.Round(canvasFromTopLeft.Y * PIXELS_PER_UNIT));
}
