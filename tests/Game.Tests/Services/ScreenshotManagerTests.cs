/*
 * Checks how screenshots are numbered, how long a capture counts as running and when the P
 * shortcut exists. Capture only asks for an image; the inherited Frame lets the backend write it
 * after the update, and the manager looks for the file in later frames. The running flag clears a
 * short wait after the file appears, or at a 3 s limit if it never does.
 */
using CrowdCruiser.Debug;
using CrowdCruiser.Services;
using Engine;

namespace Game.Tests.Services;

/// <summary>Screenshots: the numbering after existing files, the capturing flag, the give-up and the P key.</summary>
public sealed class ScreenshotManagerTests : DeviceFixture
{
    readonly ScreenshotManager screenshots;

    public ScreenshotManagerTests()
    {
        Application.IsDevelopmentBuild = true;
        screenshots = new GameObject("Screenshots").AddComponent<ScreenshotManager>();
        Frame();
    }

    static string Shot(int number) => Path.Combine(ScreenshotManager.Folder, $"Screenshot-{number}.png");

    /// <summary>
    /// The expected numbers agree with trying 1, 11, 21 and so on until one is free, then counting
    /// up from the last taken one. With 1, 11 and 12 present, 21 is free, so the count goes from 11
    /// past 12 to 13, although 2 is free as well.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 1)]
    [InlineData(new[] { 2, 3 }, 1)]
    [InlineData(new[] { 1, 2, 3, 5 }, 4)]
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14 }, 15)]
    [InlineData(new[] { 1, 11, 12 }, 13)]
    [InlineData(new[] { 1, 11, 21, 22 }, 23)]
    public void The_next_number_follows_the_existing_files_and_skips_no_gap_below_the_last_probe(int[] existing, int expected)
    {
        Directory.CreateDirectory(ScreenshotManager.Folder);
        foreach (var number in existing)
        {
            File.WriteAllText(Shot(number), "");
        }

        Assert.Equal($"Screenshot-{expected}.png", ScreenshotManager.GetNextOutputFileName(ScreenshotManager.Folder));
    }

    [Fact]
    public void A_capture_is_running_until_its_file_is_written_and_three_tenths_of_a_second_have_passed()
    {
        ScreenCapture.Backend = new FileWritingCapture();
        Directory.CreateDirectory(ScreenshotManager.Folder);
        File.WriteAllText(Shot(1), "");

        Assert.True(screenshots.Capture());
        Assert.False(screenshots.Capture());
        Frame();
        var written = File.Exists(Shot(2));
        // Frames last 0.05 s, so these 5 end 0.25 s after the write; the 2 further on bring it to
        // 0.35 s, past the wait of 0.3 s.
        Frames(0.25f);
        var stillCapturing = screenshots.IsCapturing();
        Frames(0.1f);

        Assert.True(written);
        Assert.True(stillCapturing);
        Assert.False(screenshots.IsCapturing());
        Assert.Equal(Path.GetFullPath(Shot(2)), Path.GetFullPath(screenshots.GetLastScreenshotPath()));
        Assert.Single(Logged(LogLevel.Warning), w => w.Contains("the new request is ignored", StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_never_written_gives_up_after_three_seconds_with_an_error_and_clears_the_flag()
    {
        // No backend is set, so no file appears. The 58 frames below reach 2.9 s, and 3 more reach
        // 3.05 s, just past the limit.
        screenshots.Capture();
        Frames(2.9f);
        var capturingBefore = screenshots.IsCapturing();
        Frames(0.15f);

        Assert.True(capturingBefore);
        Assert.False(screenshots.IsCapturing());
        Assert.Equal("", screenshots.GetLastScreenshotPath());
        var error = Assert.Single(Logged(LogLevel.Error));
        Assert.Contains("Screenshot-1.png\" was not written within 3 s", error, StringComparison.Ordinal);
        Assert.True(screenshots.Capture());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_P_key_takes_a_screenshot_in_a_development_run_only(bool development)
    {
        // Drops the shortcut registered by the constructor's manager, so only the manager made
        // below, under the chosen flag, can add one.
        DebugShortcuts.Reset();
        Application.IsDevelopmentBuild = development;
        var manager = new GameObject("More screenshots").AddComponent<ScreenshotManager>();
        Frame();
        DebugShortcuts.KeyWentDown = key => key == Key.P;

        DebugShortcuts.Poll();

        Assert.Equal(development, manager.IsCapturing());
        Assert.Equal(development ? "P: Take screenshot" : "", DebugShortcuts.GetHelpString());
    }
}
