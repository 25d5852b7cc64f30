/*
 * Runs a real window for four frames with two labels, one whose registered font file does not
 * exist and one whose face was never registered. The run leaves two things to check: the warnings
 * in the shared log history and a captured image. The log shows that each problem was reported
 * once, and the image shows that text still reached the screen. World and log state are static, so
 * they are reset around the test.
 */
using System.Numerics;
using Engine.RaylibBackend;

namespace Engine.Tests.Raylib;

/// <summary>A label whose face cannot be had is drawn in the default font, with one warning however often it is drawn.</summary>
public sealed class FontFaceWindowTests : IDisposable
{
    const string MISSING_PATH = "/nonexistent/fonts/Missing-Black.otf";

    /// <summary>
    /// A fresh name per test instance keeps runs from reading each other's captures.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "crowd-cruiser-faces-" + Guid.NewGuid().ToString("N"));

    public FontFaceWindowTests()
    {
        World.Reset();
        // Warnings left by earlier tests would otherwise be counted by the assertions on the
        // history.
        Log.ClearHistory();
    }

    public void Dispose()
    {
        World.Reset();
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, true);
        }
    }

    [WindowFact]
    public void AMissingFileOrAnUnknownFaceWarnsOnceAndTheTextIsStillDrawn()
    {
        var capture = Path.Combine(folder, "faces.png");
        FontFaces.Register("Missing", MISSING_PATH);

        var code = RaylibHost.Run(BuildLabels, new RaylibHostOptions { Frames = 4, CapturePath = capture });

        Assert.Equal(0, code);
        var warnings = Log.History.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        // Assert.Single fails on no match as well as on two, so a warning repeated on each of the
        // four frames is caught.
        Assert.Single(warnings, m => m.Contains(MISSING_PATH, StringComparison.Ordinal) && m.Contains("DejaVu Sans", StringComparison.Ordinal));
        Assert.Single(warnings, m => m.Contains("\"Unregistered\" is not registered", StringComparison.Ordinal));
        var image = Raylib_cs.Raylib.LoadImage(capture);
        try
        {
            var white = 0;
            for (var y = 0; y < image.Height; y += 2)
            {
                for (var x = 0; x < image.Width; x += 2)
                {
                    var p = Raylib_cs.Raylib.GetImageColor(image, x, y);
                    // Every second pixel in both directions is sampled, a quarter of the image, so
                    // 200 samples stand for roughly 800 near-white pixels.
                    white += p.R > 200 && p.G > 200 && p.B > 200 ? 1 : 0;
                }
            }
            Assert.True(white > 200, $"only {white} white samples: the texts were not drawn");
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    static void BuildLabels()
    {
        World.CreateLoadedScene("Faces");
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        AddLabel(canvas, "Missing", 200f);
        AddLabel(canvas, "Unregistered", -200f);
    }

    static void AddLabel(GameObject canvas, string face, float y)
    {
        var label = RectTransform.CreateChild(face, canvas, new Vector2(0.5f), new Vector2(0f, y), new Vector2(560f, 120f)).AddComponent<Label>();
        label.Text = "Level 12";
        label.FontSize = 96f;
        label.Font = face;
    }
}
