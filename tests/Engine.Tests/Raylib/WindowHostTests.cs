/*
 * Runs RaylibHost from start to exit and judges it by its exit code, its error text and a captured
 * frame. The tests cover a missing display, display probes and window starts repeated in quick
 * succession, and the look of the showcase scene. For the look, the host writes a picture to a
 * file, which is read back as pixels; Count then tallies those near an expected colour. World is
 * static, so it is reset around each test.
 */
using Engine.RaylibBackend;
using Engine.RaylibBackend.Showcase;
using RlColor = Raylib_cs.Color;

namespace Engine.Tests.Raylib;

public sealed class WindowHostTests : IDisposable
{
    /// <summary>
    /// The random part keeps test instances from sharing a folder. Nothing in this class creates
    /// it, so Dispose checks that it exists before deleting.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "crowd-cruiser-window-" + Guid.NewGuid().ToString("N"));

    public WindowHostTests() => World.Reset();

    public void Dispose()
    {
        World.Reset();
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void WithoutADisplayTheHostSaysSoAndExitsWithCode2()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        var error = Console.Error;
        var captured = new StringWriter();
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            Console.SetError(captured);
            // Stays false only if the host gives up before it calls the build callback.
            var built = false;
            var code = RaylibHost.Run(() => built = true, new RaylibHostOptions { Frames = 1 });
            Assert.Equal(2, code);
            Assert.False(built);
            Assert.Equal("no display found: set DISPLAY or run under xvfb-run", captured.ToString().Trim());
        }
        finally
        {
            // The error writer and the variables belong to the whole process: left changed, they
            // would make later window tests find no display.
            Console.SetError(error);
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }

    [WindowFact]
    public void TheDisplayProbeAnswersEveryTimeWhenAskedInQuickSuccession()
    {
        // Connections opened and closed back to back are the ones a busy X server refuses at random.
        var refused = Enumerable.Range(0, 200).Count(_ => DisplayCheck.ProbeDisplay() != null);

        Assert.Equal(0, refused);
    }

    [WindowFact]
    public void TheWindowOpensEveryTimeItIsStartedAgain()
    {
        var codes = new List<int>();
        for (var start = 0; start < 15; start++)
        {
            // Without this, the scene of one start would still be in the world when the next one
            // builds.
            World.Reset();
            codes.Add(RaylibHost.Run(ShowcaseScene.Build, new RaylibHostOptions { Frames = 1 }));
        }

        Assert.All(codes, code => Assert.Equal(0, code));
    }

    [WindowFact]
    public void TheShowcaseShowsTheRoadThePanelAndTheOutlinedBox()
    {
        var path = Path.Combine(folder, "showcase.png");
        var code = RaylibHost.Run(ShowcaseScene.Build, new RaylibHostOptions { Frames = 10, CapturePath = path });

        Assert.Equal(0, code);
        Assert.True(File.Exists(path), "the capture was not written");
        var pixels = CapturedImage.ReadPixels(path, out var width, out var height);
        Assert.Equal((Screen.DEFAULT_WIDTH, Screen.DEFAULT_HEIGHT), (width, height));

        var total = pixels.Length;
        var distinct = new HashSet<RlColor>(pixels).Count;
        // A blank frame holds one or a few colours, while lit surfaces give many shades.
        Assert.True(distinct > 50, $"the frame looks blank ({distinct} colours)");
        var panel = Count(pixels, p => Near(p, ShowcaseScene.PanelColor, 6));
        // The limits are shares of the picture, not exact counts, so small shifts in layout or
        // shading pass: a twentieth here is 5 percent.
        Assert.True(panel > total / 20, $"panel colour on {panel} of {total} pixels");
        // The road is lit, so its shade varies: a dark, colourless grey.
        var road = Count(pixels, p => MaxChannel(p) - MinChannel(p) < 16 && p.R is > 40 and < 180);
        // (90, 95, 100) counts as road, with its channels 10 apart; (90, 95, 110) does not, as 20
        // is over the limit.
        Assert.True(road > total / 5, $"road grey on {road} of {total} pixels");
        var sky = Count(pixels, p => Near(p, ShowcaseScene.SkyColor, 6));
        Assert.True(sky > total / 10, $"sky colour on {sky} of {total} pixels");
        // The outline rings the red box; its mask keeps the box itself red.
        var outline = Count(pixels, p => Near(p, ShowcaseScene.OutlineColor, 6));
        Assert.True(outline > total / 500, $"outline colour on {outline} of {total} pixels");
        var red = Count(pixels, p => p.R > 120 && p.G < 70 && p.B < 70);
        Assert.True(red > total / 200, $"red box on {red} of {total} pixels");
    }

    static int Count(RlColor[] pixels, Func<RlColor, bool> match)
    {
        var count = 0;
        foreach (var pixel in pixels)
        {
            if (match(pixel))
            {
                count++;
            }
        }
        return count;
    }

    /// <summary>
    /// The tolerance is inclusive and applies to each channel by itself: 100 with a tolerance of 6
    /// accepts 94 to 106. Alpha is ignored. Byte operands are widened to int, so a negative
    /// difference does not wrap.
    /// </summary>
    static bool Near(RlColor pixel, Color expected, int tolerance)
    {
        var (r, g, b, _) = expected.ToBytes();
        return Math.Abs(pixel.R - r) <= tolerance && Math.Abs(pixel.G - g) <= tolerance && Math.Abs(pixel.B - b) <= tolerance;
    }

    static int MaxChannel(RlColor p) => Math.Max(p.R, Math.Max(p.G, p.B));

    static int MinChannel(RlColor p) => Math.Min(p.R, Math.Min(p.G, p.B));
}
