using CrowdCruiser.Launcher;
using Engine;
using Engine.RaylibBackend;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Game.Tests.Scenarios;

/// <summary>A test that needs a display (run under xvfb-run); skipped without one.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DisplayCheck.HasDisplay())
        {
            Skip = "no display (run under xvfb-run)";
        }
    }
}

/// <summary>The driver plays the first seconds of level 1 in the real window; the captured frame shows the road and the car.</summary>
public sealed class WindowAutoplayTests : IDisposable
{
    const int FRAMES = 240;

    readonly string folder = Path.Combine(Path.GetTempPath(), "crowd-cruiser-autoplay-" + Guid.NewGuid().ToString("N"));

    public WindowAutoplayTests() => World.Reset();

    public void Dispose()
    {
        World.Reset();
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, true);
        }
    }

    [WindowFact]
    public void TheFirstSecondsOfLevelOneShowTheRoadAndTheCar()
    {
        var path = Path.Combine(folder, "level1.png");
        var options = LaunchOptions.Parse(
            ["--autoplay", "--level", "1", "--frames", FRAMES.ToString(), "--capture", path, "--data-dir", Path.Combine(folder, "data")], out var error);
        Assert.Null(error);

        Assert.Equal(0, GameLauncher.RunWindow(options!));

        Assert.True(File.Exists(path), "the capture was not written");
        var image = Raylib.LoadImage(path);
        try
        {
            var total = image.Width * image.Height;
            var distinct = new HashSet<RlColor>();
            int road = 0, kerb = 0, car = 0;
            for (var y = 0; y < image.Height; y++)
            {
                for (var x = 0; x < image.Width; x++)
                {
                    var pixel = Raylib.GetImageColor(image, x, y);
                    distinct.Add(pixel);
                    road += IsRoad(pixel) ? 1 : 0;
                    kerb += IsKerbRed(pixel) ? 1 : 0;
                    // The camera rides behind and above the car: it fills part of the lower half.
                    car += y > image.Height / 2 && IsCarPaint(pixel) ? 1 : 0;
                }
            }
            Assert.True(distinct.Count > 50, $"the frame looks blank ({distinct.Count} colours)");
            Assert.True(road > total / 4, $"road surface on {road} of {total} pixels");
            Assert.True(kerb > total / 200, $"red kerb on {kerb} of {total} pixels");
            Assert.True(car > total / 100, $"the car's yellow paint on {car} of {total} pixels");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The lit asphalt and its marks: colourless, not dark.</summary>
    static bool IsRoad(RlColor p) => Max(p) - Min(p) < 24 && p.R > 60;

    /// <summary>Level 1's car paint (#FFC21A) in light or shade: a strong yellow.</summary>
    static bool IsCarPaint(RlColor p) => p.R > 150 && p.G > 0.55f * p.R && p.G < 0.92f * p.R && p.B < 0.35f * p.R;

    static bool IsKerbRed(RlColor p) => p.R > 150 && p.G < 0.45f * p.R && p.B < 0.45f * p.R;

    static int Max(RlColor p) => Math.Max(p.R, Math.Max(p.G, p.B));

    static int Min(RlColor p) => Math.Min(p.R, Math.Min(p.G, p.B));
}
