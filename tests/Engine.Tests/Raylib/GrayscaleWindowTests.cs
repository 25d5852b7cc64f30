/*
 * Renders the showcase scene with the main camera's greyscale switch on, captures it to a
 * temporary PNG and counts pixels by colour. Scene colours must be gone, while the canvas panel
 * must keep its own.
 */
using Engine.RaylibBackend;
using Engine.RaylibBackend.Showcase;
using RlColor = Raylib_cs.Color;

namespace Engine.Tests.Raylib;

/// <summary>The showcase drawn with its camera's greyscale filter on: the scene loses its colours, the canvas keeps them.</summary>
public sealed class GrayscaleWindowTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "crowd-cruiser-grey-" + Guid.NewGuid().ToString("N"));

    public GrayscaleWindowTests() => World.Reset();

    public void Dispose()
    {
        World.Reset();
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, true);
        }
    }

    [WindowFact]
    public void TheFilterGreysTheSceneButNotTheCanvas()
    {
        var path = Path.Combine(folder, "grey.png");
        var code = RaylibHost.Run(() =>
        {
            ShowcaseScene.Build();
            Camera.Main!.Grayscale = true;
        }, new RaylibHostOptions { Frames = 10, CapturePath = path });

        Assert.Equal(0, code);
        var pixels = CapturedImage.ReadPixels(path, out _, out _);
        // A grey pixel has equal channels, so none can have red above 120 with green and blue
        // below 70.
        var red = pixels.Count(p => p.R > 120 && p.G < 70 && p.B < 70);
        Assert.Equal(0, red);
        var sky = pixels.Count(p => Near(p, ShowcaseScene.SkyColor));
        Assert.Equal(0, sky);
        // The two zero counts would also hold for a blank capture; finding the panel on over a
        // twentieth of the pixels rules that out.
        var panel = pixels.Count(p => Near(p, ShowcaseScene.PanelColor));
        Assert.True(panel > pixels.Length / 20, $"panel colour on {panel} of {pixels.Length} pixels");
    }

    /// <summary>
    /// Engine channels are scaled by 255 to match the bytes: 0.5 becomes 127.5 and accepts 122 to
    /// 133.
    /// </summary>
    static bool Near(RlColor pixel, Color color) =>
        Math.Abs(pixel.R - color.R * 255f) <= 6 && Math.Abs(pixel.G - color.G * 255f) <= 6 && Math.Abs(pixel.B - color.B * 255f) <= 6;
}
