using CrowdCruiser.Launcher;
using CrowdCruiser.Screens;
using CrowdCruiser.Ui;
using Game.Tests.Ui;
using Engine;
using Engine.RaylibBackend;

namespace Game.Tests.Scenarios;

/// <summary>A test that opens a real window: skipped where no display exists (./test.sh runs it under xvfb-run).</summary>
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

/// <summary>A table of window tests, skipped like <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!DisplayCheck.HasDisplay())
        {
            Skip = "no display (run under xvfb-run)";
        }
    }
}

/// <summary>The driver plays the first seconds of level 1 in the window; the captured frame shows the road, the car and the HUD.</summary>
public sealed class WindowPlayTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "crowd-cruiser-play-" + Guid.NewGuid().ToString("N"));

    // The launcher moves the data folder to --data-dir for the rest of the process: later tests get theirs back.
    readonly string previousDataPath = Application.PersistentDataPath;

    public WindowPlayTests() => World.Reset();

    public void Dispose()
    {
        World.Reset();
        // The launcher turns development on in a Debug build; later tests expect a shipped run.
        Application.IsDevelopmentBuild = false;
        Application.PersistentDataPath = previousDataPath;
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, true);
        }
    }

    [WindowFact]
    public void The_first_seconds_of_level_one_show_the_road_the_car_and_the_progress_bar_filling()
    {
        var capture = Path.Combine(folder, "level1.png");
        var options = LaunchOptions.Parse(["--autoplay", "--frames", "420", "--capture", capture, "--data-dir", Path.Combine(folder, "data")], out var error);
        Assert.Null(error);

        Assert.Equal(0, GameLauncher.RunWindow(options!));

        Assert.True(File.Exists(capture), "the capture was not written");
        var image = Raylib_cs.Raylib.LoadImage(capture);
        try
        {
            int asphalt = 0, grass = 0, carPaint = 0, samples = 0;
            for (var y = 0; y < image.Height; y += 4)
            {
                for (var x = 0; x < image.Width; x += 4)
                {
                    var p = Raylib_cs.Raylib.GetImageColor(image, x, y);
                    samples++;
                    var grey = Math.Max(p.R, Math.Max(p.G, p.B)) - Math.Min(p.R, Math.Min(p.G, p.B)) < 36 && p.R is > 50 and < 170;
                    asphalt += grey ? 1 : 0;
                    grass += p.G > p.R + 40 && p.G > p.B + 40 ? 1 : 0;
                    // The player's car is painted a warm yellow; it sits in the lower half of the frame, a small car
                    // seen from well behind (about 1 % of the frame).
                    carPaint += y > image.Height / 2 && p.R > 200 && p.G is > 140 and < 230 && p.B < 90 ? 1 : 0;
                }
            }
            Assert.True(asphalt > samples / 4, $"road grey on {asphalt} of {samples} samples");
            Assert.True(grass > 0, "some grass beside the road");
            Assert.True(carPaint > samples / 200, $"car paint on {carPaint} of {samples} samples");
            AssertTheProgressFillShows(image);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// The fill's colour just inside the end of the part shown so far (its start lies under the
    /// current level's disc), and the track's colour well beyond it.
    /// </summary>
    static void AssertTheProgressFillShows(Raylib_cs.Image image)
    {
        var fill = UiManager.instance!.canvas!.Transform.Find("ProgressBar/Fill")!.GameObject.GetComponent<Image>()!;
        // Frames take real time in the window, so how far the car got depends on the machine a little.
        Assert.InRange(fill.FillAmount, 0.16f, 0.8f);
        var rect = fill.RectTransform.GetScreenRect();
        var y = image.Height - (int)(rect.Y + rect.Height / 2f);
        var shown = Raylib_cs.Raylib.GetImageColor(image, (int)(rect.X + rect.Width * fill.FillAmount - 4f), y);
        var beyond = Raylib_cs.Raylib.GetImageColor(image, (int)(rect.X + rect.Width * (fill.FillAmount + 0.85f) / 2f), y);

        Assert.True(LookBoard.Near(shown, UiStyle.Green, 24), $"expected about {UiStyle.Green}, found ({shown.R}, {shown.G}, {shown.B})");
        Assert.True(beyond.G < 120, $"the track beyond the fill is ({beyond.R}, {beyond.G}, {beyond.B})");
    }

    [WindowTheory]
    [InlineData("file/below.png")]
    [InlineData("folder.png")]
    public void ACaptureThatCannotBeWrittenEndsTheRunWithAnError(string capture)
    {
        Directory.CreateDirectory(Path.Combine(folder, "folder.png"));
        File.WriteAllText(Path.Combine(folder, "file"), "not a folder");
        var options = LaunchOptions.Parse(["--showcase", "--frames", "2", "--capture", Path.Combine(folder, capture), "--data-dir", Path.Combine(folder, "data")], out _);

        Assert.Equal(RaylibHost.CAPTURE_FAILED_EXIT_CODE, GameLauncher.RunWindow(options!));
    }
}
