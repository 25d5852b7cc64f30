/*
 * Renders the simulated ad views through the Raylib host and judges them by a few pixels of the
 * saved picture. Each test hands Capture a call that puts up one view; Capture builds a road
 * scene, runs four frames, reads the written picture back and returns it for sampling through
 * Pixel. Sample points are canvas units from the top left, not pixels. The World is static, so it
 * is reset before and after each test.
 */
using System.Numerics;
using CrowdCruiser.Monetization;
using CrowdCruiser.Ui;
using Engine;
using Engine.RaylibBackend;
using Game.Tests.Scenarios;
using RlColor = Raylib_cs.Color;
using static Game.Tests.Ui.LookBoard;

namespace Game.Tests.Monetization;

/// <summary>
/// The simulated network's views drawn in the 540 × 960 window over a road: the banner strip Ink
/// along the bottom with the road above it, and the rewarded card covering everything in deep Ink
/// with its gold countdown disc.
/// </summary>
public sealed class SimulatedAdLookWindowTests : IDisposable
{

    const float CANVAS_HEIGHT = 1280f;

    readonly string folder = Path.Combine(Path.GetTempPath(), "crowd-cruiser-ads-" + Guid.NewGuid().ToString("N"));

    public SimulatedAdLookWindowTests() => World.Reset();

    public void Dispose()
    {
        // A static reference outlives the test, so whatever it holds would otherwise carry over to
        // the next one.
        AdProviderInterfaceBase.instance = null;
        World.Reset();
        // Nothing in this class creates the folder, so it can be missing when a run ends before
        // its capture, and Directory.Delete would then throw.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, true);
        }
    }

    [WindowFact]
    public void The_banner_is_an_ink_strip_along_the_bottom()
    {
        var image = Capture("banner.png", provider => provider.ShowBannerAd("banner", _ => { }, (_, _) => { }));
        try
        {
            // The point lies 1260 of 1280 units down, which is row 945 of a picture 960 pixels
            // high.
            Assert.True(Near(Pixel(image, new Vector2(CANVAS_WIDTH - 60f, CANVAS_HEIGHT - 20f)), UiStyle.Ink, 10), "the strip is Ink");
            Assert.True(Near(Pixel(image, new Vector2(CANVAS_WIDTH - 60f, CANVAS_HEIGHT - SimulatedAdLayout.BANNER_HEIGHT - 20f)), Road, 10), "the road shows above the strip");
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    [WindowFact]
    public void The_rewarded_card_covers_the_screen_with_its_countdown()
    {
        var image = Capture("rewarded.png", provider =>
            provider.ShowRewardedAd("level-reward-multiplier", "rewarded-1", _ => { }, _ => { }, _ => { }, null));
        try
        {
            Assert.True(Near(Pixel(image, new Vector2(60f, CANVAS_HEIGHT / 2f)), UiStyle.InkDeep, 10), "the card covers the road");
            // Inside the countdown disc, left of its number.
            Assert.True(Near(Pixel(image, new Vector2(CANVAS_WIDTH / 2f - 55f, CANVAS_HEIGHT / 2f + 190f)), UiStyle.Gold, 10), "the countdown disc is gold");
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// The returned image is native memory that the caller owns, hence the UnloadImage in each
    /// test's finally.
    /// </summary>
    Raylib_cs.Image Capture(string name, Action<SimulatedAdProvider> show)
    {
        var capture = Path.Combine(folder, name);
        var code = RaylibHost.Run(() =>
        {
            World.CreateLoadedScene("AdLook");
            Backdrop(grass: false);
            var provider = new GameObject("Ads").AddComponent<SimulatedAdProvider>();
            // The banner waits for the load delay before it comes up, so a delay could outlast the
            // four frames drawn.
            provider.settings = new SimulatedAdSettings { loadDelay = 0f };
            show(provider);
        }, new RaylibHostOptions { Frames = 4, CapturePath = capture });
        Assert.Equal(0, code);
        var image = Raylib_cs.Raylib.LoadImage(capture);
        Assert.Equal((540, 960), (image.Width, image.Height));
        return image;
    }

    static RlColor Pixel(Raylib_cs.Image image, Vector2 canvasFromTopLeft) =>
        Raylib_cs.Raylib.GetImageColor(image, (int)MathF.Round(canvasFromTopLeft.X * PIXELS_PER_UNIT), (int)MathF.Round(canvasFromTopLeft.Y * PIXELS_PER_UNIT));
}
