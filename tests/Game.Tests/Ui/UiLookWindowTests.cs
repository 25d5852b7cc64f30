/*
 * Renders a board of styled UI pieces in a real window, captures it to a PNG and checks single
 * pixels of that picture. The test hands BuildBoard to RaylibHost.Run, reads the capture back with
 * ReadPixels and uses At to turn canvas offsets into pixel positions. The two static offsets tie
 * the halves together, since BuildBoard places the button and title by them and the test samples
 * around them. The board colours, the scale and the colour comparison come in through the static
 * import of LookBoard.
 */
using System.Numerics;
using CrowdCruiser.Ui;
using Engine;
using Engine.RaylibBackend;
using Game.Tests.Scenarios;
using RlColor = Raylib_cs.Color;
using static Game.Tests.Ui.LookBoard;

namespace Game.Tests.Ui;

/// <summary>
/// The style drawn in the window at 540 × 960 over the scene's road and grass: a green button
/// shows its face, an outlined white title its Ink outline at the edge of the letters.
/// </summary>
public sealed class UiLookWindowTests : IDisposable
{

    /// <summary>
    /// Canvas units from the centre with y upwards, so the button sits below the middle and the
    /// title above it. Moving either one moves the piece and its sample point together.
    /// </summary>
    static readonly Vector2 ButtonOffset = new(0f, -200f);
    static readonly Vector2 TitleOffset = new(0f, 200f);

    /// <summary>
    /// The GUID gives each test instance its own folder, so runs side by side cannot read or delete
    /// each other's capture.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "crowd-cruiser-look-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The world is static state, so it is cleared before the test as well as after it.
    /// </summary>
    public UiLookWindowTests() => World.Reset();

    public void Dispose()
    {
        // The folder may not exist if the run ended before a capture was written, hence the check
        // before deleting.
        World.Reset();
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, true);
        }
    }

    [WindowFact]
    public void A_styled_button_shows_its_face_and_an_outlined_title_its_ink_edge()
    {
        var capture = Path.Combine(folder, "look.png");

        var code = RaylibHost.Run(BuildBoard, new RaylibHostOptions { Frames = 3, CapturePath = capture });

        // The exit code is checked before the capture is opened, so a failed run is reported as
        // such and not as an unreadable picture.
        Assert.Equal(0, code);
        var pixels = ReadPixels(capture, out var width, out var height);
        // At has the centre (270, 480) built in, so the sample points hold only for a picture of
        // exactly this size.
        Assert.Equal((540, 960), (width, height));
        // Left of the button's text, halfway down its face (which sits above the lip).
        var face = At(ButtonOffset + new Vector2(-165f, UiStyle.LIP_HEIGHT * 0.5f));
        // Pixels are stored row by row, so a point is found at y * width + x. The last argument of
        // Near is the colour tolerance.
        Assert.True(Near(pixels[face.Y * width + face.X], UiStyle.Green, 8), $"button face is {pixels[face.Y * width + face.X]}");
        // Across the middle of the title: the first white of the letters has the Ink outline just before it.
        var row = At(TitleOffset).Y;
        // First throws when the row holds no near-white pixel, so a title that is not drawn fails
        // here already.
        var firstWhite = Enumerable.Range(0, width).First(x => Near(pixels[row * width + x], Color.White, 16));
        // Looks at the five pixels from firstWhite - 5 to firstWhite - 1. One match is enough,
        // because blended edge pixels may be neither pure white nor pure Ink.
        var outlined = Enumerable.Range(firstWhite - 5, 5).Any(x => Near(pixels[row * width + x], UiStyle.Ink, 24));
        Assert.True(outlined, $"no Ink left of the title's first white at x {firstWhite}");
        // Pixel 4 lies near the left edge, where the road is, so this shows that the outline does
        // not spill over the whole row.
        Assert.True(Near(pixels[row * width + 4], Road, 6), "the road shows beside the title");
    }

    /// <summary>Road down the middle, grass at the sides, and the style's pieces on top.</summary>
    static void BuildBoard()
    {
        // The scene has to exist before the objects that are created into it.
        World.CreateLoadedScene("Look");
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var root = UiStyle.ScreenRoot(canvas, "Board");
        // Later siblings are drawn over earlier ones: the grass fills the screen first, the road
        // covers part of it, and the pieces follow.
        UiStyle.Panel(root, "Grass", Vector2.Zero, Grass, 0f).Stretch();
        // The road down the left two thirds, so texts cross from road to grass.
        var road = RectTransform.Of(UiStyle.Panel(root, "Road", Vector2.Zero, Road, 0f).Stretch());
        // Pulls the stretched road's right edge in by 240 canvas units and leaves its other edges
        // at the parent's.
        road.OffsetMax = new Vector2(-240f, 0f);

        UiStyle.RoundButton(root, "SettingsButton", UiGlyphs.SETTINGS, UiStyle.BlueButton)
            .Place(UiAlignment.TopLeft, new Vector2(24f, 24f), new Vector2(UiStyle.ROUND_BUTTON));
        UiStyle.Label(root, "LevelLabel", "Level 12", UiStyle.Level).Place(UiAlignment.TopLeft, new Vector2(120f, 40f), new Vector2(300f, 48f))
            .GetComponent<Label>()!.Alignment = UiAlignment.MiddleLeft;
        // The icon and text below are children of the pill, so their offsets count from the pill's
        // left edge and not from the screen's.
        var pill = UiStyle.Pill(root, "GemGroup", new Vector2(160f, 60f), UiStyle.Ink, UiStyle.White, 3f)
            .Place(UiAlignment.TopRight, new Vector2(24f, 34f), new Vector2(160f, 60f));
        UiStyle.Icon(pill, "Icon", UiGlyphs.GEM, 34f, UiStyle.Cyan).Place(UiAlignment.MiddleLeft, new Vector2(14f, 0f), new Vector2(44f, 44f));
        UiStyle.Label(pill, "Text", "1250", UiStyle.Count).Place(UiAlignment.MiddleLeft, new Vector2(62f, 0f), new Vector2(90f, 44f))
            .GetComponent<Label>()!.Alignment = UiAlignment.MiddleLeft;
        UiStyle.Label(root, "Score", "248", UiStyle.Score).Place(UiAlignment.TopCenter, new Vector2(0f, 200f), new Vector2(400f, 72f));
        UiStyle.Label(root, "Best", "BEST 1 024", UiStyle.Caption).Place(UiAlignment.TopCenter, new Vector2(0f, 268f), new Vector2(400f, 34f));
        UiStyle.Label(root, "Title", "Level Complete", UiStyle.Banner).Place(UiAlignment.MiddleCenter, TitleOffset, new Vector2(700f, 80f));
        UiStyle.Label(root, "Reward", "Unbelievable!", UiStyle.Reward).Place(UiAlignment.MiddleCenter, new Vector2(0f, 100f), new Vector2(700f, 80f));
        UiStyle.Label(root, "Prompt", "Tap to play ★", UiStyle.SceneBody).Place(UiAlignment.MiddleCenter, new Vector2(0f, 20f), new Vector2(600f, 44f));
        UiStyle.Button(root, "NextButton", "Next", UiStyle.GreenButton).Place(UiAlignment.MiddleCenter, ButtonOffset, UiStyle.PrimaryButton);
        UiStyle.Button(root, "ClaimButton", "Claim 60", UiStyle.GoldButton).Place(UiAlignment.MiddleCenter, new Vector2(0f, -350f), UiStyle.ContinueButton);
        UiStyle.Button(root, "StartButton", "Start", UiStyle.BlueButton).Place(UiAlignment.MiddleCenter, new Vector2(0f, -490f), UiStyle.StartButton);
        UiStyle.RoundButton(root, "CloseButton", UiGlyphs.CLOSE, UiStyle.RedButton).Place(UiAlignment.MiddleCenter, new Vector2(240f, -490f), new Vector2(UiStyle.CLOSE_BUTTON));
        UiStyle.RoundButton(root, "SkipButton", UiGlyphs.SKIP, UiStyle.GoldButton).Place(UiAlignment.MiddleCenter, new Vector2(-240f, -490f), new Vector2(UiStyle.ROUND_BUTTON));
    }

    /// <summary>
    /// Canvas y grows upwards and picture y downwards, so y is subtracted. A zero offset gives
    /// (270, 480), and a negative y, as for the button, lands below row 480.
    /// </summary>
    static (int X, int Y) At(Vector2 fromCentre) =>
        ((int)MathF.Round(270f + fromCentre.X * PIXELS_PER_UNIT), (int)MathF.Round(480f - fromCentre.Y * PIXELS_PER_UNIT));

    /// <summary>
    /// Copies the picture into a managed array, top row first, so the colours stay usable after the
    /// native image is unloaded.
    /// </summary>
    static RlColor[] ReadPixels(string path, out int width, out int height)
    {
        var image = Raylib_cs.Raylib.LoadImage(path);
        // The image is native memory that the garbage collector does not free, so it is unloaded
        // even when reading a pixel throws.
        try
        {
            width = image.Width;
            height = image.Height;
            var pixels = new RlColor[width * height];
            for (var y = 0; y < height; y++)
            {
                for (var x = 0; x < width; x++)
                {
                    pixels[y * width + x] = Raylib_cs.Raylib.GetImageColor(image, x, y);
                }
            }
            return pixels;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }
}
