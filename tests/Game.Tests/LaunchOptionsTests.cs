/*
 * Pins down how command lines are read: LaunchOptions.Parse returns options for an accepted line,
 * or null together with an error text. Accepted lines go through the local Parse helper, which
 * fails the test on an error, while rejected lines call LaunchOptions.Parse directly and compare
 * the exact message. Several tests check answers worked out from a combination of options, such as
 * ReplaysToTheEnd, PlaysEveryLevel and HeadlessFrameCount. The tests share no state and can run in
 * any order.
 */
using CrowdCruiser.Launcher;
using CrowdCruiser.Monetization;
using Engine.RaylibBackend;

namespace Game.Tests;

public sealed class LaunchOptionsTests
{
    /// <summary>
    /// The error is asserted first, so a refused line fails here with its message instead of as a
    /// null reference later. The null-forgiving return rests on the rule that no error means there
    /// are options.
    /// </summary>
    static LaunchOptions Parse(params string[] args)
    {
        var options = LaunchOptions.Parse(args, out var error);
        Assert.Null(error);
        return options!;
    }

    [Fact]
    public void NoArgumentsMeansAWindowRun()
    {
        var options = Parse();
        Assert.False(options.Headless || options.Dev || options.Help);
        Assert.Null(options.DataDir);
    }

    [Fact]
    public void EveryOptionIsRead()
    {
        // The folder contains a space to show that a value is taken as one whole argument and is
        // not split again.
        var options = Parse("--headless", "--frames", "120", "--data-dir", "/tmp/run 1", "--dev");
        Assert.True(options.Headless);
        Assert.Equal(120, options.Frames);
        Assert.Equal("/tmp/run 1", options.DataDir);
        Assert.True(options.Dev);
        Assert.True(Parse("--help").Help);
    }

    [Fact]
    public void AWindowRunCanSaveAFrameAndStop()
    {
        // There is no --headless here, because both --showcase and a capture need the window;
        // --frames names the frame to save.
        var options = Parse("--showcase", "--frames", "20", "--capture", "/tmp/show.png");
        Assert.True(options.Showcase);
        Assert.Equal(20, options.Frames);
        Assert.Equal("/tmp/show.png", options.CapturePath);
    }

    /// <summary>
    /// Running to the end takes all three conditions: a replay, --headless and no limit. The second
    /// row breaks it with --frames 60, the third by using the window.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless", "--replay", "Recording-1.json" }, true)]
    [InlineData(new[] { "--headless", "--replay", "Recording-1.json", "--frames", "60" }, false)]
    [InlineData(new[] { "--replay", "Recording-1.json" }, false)]
    public void AHeadlessReplayWithoutALimitRunsToTheEndOfTheLevel(string[] args, bool toTheEnd)
    {
        var options = Parse(args);
        Assert.Equal("Recording-1.json", options.ReplayPath);
        Assert.Equal(toTheEnd, options.ReplaysToTheEnd);
    }

    /// <summary>
    /// Both --frames and --seconds count as a limit and turn PlaysEveryLevel off, while --level
    /// does not: with level 7 it stays true. Without --level the level is null, not a default
    /// number.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless", "--autoplay" }, true, null)]
    [InlineData(new[] { "--headless", "--autoplay", "--level", "7" }, true, 7)]
    [InlineData(new[] { "--headless", "--autoplay", "--frames", "100" }, false, null)]
    [InlineData(new[] { "--headless", "--autoplay", "--seconds", "30" }, false, null)]
    [InlineData(new[] { "--autoplay" }, false, null)]
    [InlineData(new[] { "--headless", "--level", "3" }, false, 3)]
    public void AutoplayPlaysEveryLevelOnlyHeadlessAndWithoutALimit(string[] args, bool everyLevel, int? level)
    {
        var options = Parse(args);
        Assert.Equal(everyLevel, options.PlaysEveryLevel);
        Assert.Equal(level, options.Level);
        // The expected value comes from the row's own arguments, so the last row, which has a
        // level but no --autoplay, expects false.
        Assert.Equal(args.Contains("--autoplay"), options.Autoplay);
    }

    /// <summary>
    /// Without a limit the run lasts 600 frames, but an explicit 0 is kept and does not fall back
    /// to that. Seconds are converted with the frame time: 2 s at 1/60 s is 120 frames, and 0.01 s
    /// is 0.6 of a frame, which counts as 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless" }, 600)]
    [InlineData(new[] { "--headless", "--frames", "0" }, 0)]
    [InlineData(new[] { "--headless", "--seconds", "2" }, 120)]
    [InlineData(new[] { "--headless", "--seconds", "0.5" }, 30)]
    [InlineData(new[] { "--headless", "--seconds", "0.01" }, 1)]
    public void AHeadlessRunLastsTheFramesOrSecondsGiven(string[] args, int frames)
    {
        Assert.Equal(frames, Parse(args).HeadlessFrameCount(1f / 60f));
    }

    /// <summary>
    /// Another option is not swallowed as a value, so "--frames --dev" lacks one, whereas "-5" is
    /// taken as the value and fails the number check. 2147483647 still fits an int and is refused
    /// by the level range instead. Words such as "SIMULATED" and "ON" are refused because case
    /// matters for them. Rows on a file ending or on the window also supply --frames, so that the
    /// missing frame count is not what gets reported.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--fast" }, "Unknown option \"--fast\".")]
    [InlineData(new[] { "play" }, "Unknown option \"play\".")]
    [InlineData(new[] { "--headless", "--frames" }, "--frames needs a value.")]
    [InlineData(new[] { "--headless", "--frames", "--dev" }, "--frames needs a value.")]
    [InlineData(new[] { "--headless", "--frames", "-5" }, "--frames needs a whole number of frames, not \"-5\".")]
    [InlineData(new[] { "--headless", "--frames", "1e3" }, "--frames needs a whole number of frames, not \"1e3\".")]
    [InlineData(new[] { "--headless", "--seconds", "NaN" }, "--seconds needs a number of seconds, not \"NaN\".")]
    [InlineData(new[] { "--headless", "--seconds", "-1" }, "--seconds needs a number of seconds, not \"-1\".")]
    [InlineData(new[] { "--data-dir" }, "--data-dir needs a value.")]
    [InlineData(new[] { "--headless", "--frames", "1", "--seconds", "1" }, "Give either --frames or --seconds, not both.")]
    [InlineData(new[] { "--seconds", "10" }, "--seconds only applies to a --headless run.")]
    [InlineData(new[] { "--headless", "--showcase" }, "--showcase needs the window; leave out --headless.")]
    [InlineData(new[] { "--capture", "shot.png" }, "--capture needs --frames N: the frame to save.")]
    [InlineData(new[] { "--capture-frames", "/tmp/clip" }, "--capture-frames needs --frames N: how many frames to save.")]
    [InlineData(new[] { "--headless", "--frames", "9", "--capture-frames", "/tmp/clip" }, "--capture-frames needs the window; leave out --headless.")]
    [InlineData(new[] { "--capture-frames" }, "--capture-frames needs a value.")]
    [InlineData(new[] { "--level" }, "--level needs a value.")]
    [InlineData(new[] { "--level", "0" }, "--level needs a level number from 1 to 100000, not \"0\".")]
    [InlineData(new[] { "--level", "-2" }, "--level needs a level number from 1 to 100000, not \"-2\".")]
    [InlineData(new[] { "--level", "two" }, "--level needs a level number from 1 to 100000, not \"two\".")]
    [InlineData(new[] { "--level", "100001" }, "--level needs a level number from 1 to 100000, not \"100001\".")]
    [InlineData(new[] { "--level", "2147483647" }, "--level needs a level number from 1 to 100000, not \"2147483647\".")]
    [InlineData(new[] { "--frames", "1", "--capture", "shot.jpg" }, "--capture needs a file name that ends in \".png\", not \"shot.jpg\".")]
    [InlineData(new[] { "--frames", "1", "--capture", "/tmp/shot" }, "--capture needs a file name that ends in \".png\", not \"/tmp/shot\".")]
    [InlineData(new[] { "--ads" }, "--ads needs a value.")]
    [InlineData(new[] { "--ads", "network" }, "--ads needs \"immediate\" or \"simulated\", not \"network\".")]
    [InlineData(new[] { "--ads", "SIMULATED" }, "--ads needs \"immediate\" or \"simulated\", not \"SIMULATED\".")]
    [InlineData(new[] { "--showcase", "--autoplay" }, "--autoplay plays the game; leave out --showcase.")]
    [InlineData(new[] { "--showcase", "--level", "2" }, "--level plays the game; leave out --showcase.")]
    [InlineData(new[] { "--antialias" }, "--antialias needs a value.")]
    [InlineData(new[] { "--antialias", "4x" }, "--antialias needs \"auto\", \"on\" or \"off\", not \"4x\".")]
    [InlineData(new[] { "--antialias", "ON" }, "--antialias needs \"auto\", \"on\" or \"off\", not \"ON\".")]
    [InlineData(new[] { "--headless", "--antialias", "off" }, "--antialias needs the window; leave out --headless.")]
    [InlineData(new[] { "--replay" }, "--replay needs a value.")]
    [InlineData(new[] { "--headless", "--autoplay", "--replay", "a.json" }, "--replay plays the recording; leave out --autoplay.")]
    [InlineData(new[] { "--showcase", "--replay", "a.json" }, "--replay plays the recording; leave out --showcase.")]
    public void ABadLineGivesAnErrorAndNoOptions(string[] args, string expected)
    {
        // A refused line must yield no options at all, not a partly filled object that a caller
        // could go on to use.
        Assert.Null(LaunchOptions.Parse(args, out var error));
        Assert.Equal(expected, error);
    }

    /// <summary>
    /// Null stands for an option that was not given, which keeps it apart from an explicit
    /// "immediate".
    /// </summary>
    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--ads", "simulated" }, AdProviderKind.SIMULATED)]
    [InlineData(new[] { "--headless", "--ads", "immediate" }, AdProviderKind.IMMEDIATE)]
    public void TheAdProviderIsNamedOnlyWhenGiven(string[] args, AdProviderKind? expected) =>
        Assert.Equal(expected, Parse(args).Ads);

    /// <summary>
    /// An explicit "auto" gives Antialiasing.Auto, not null, so a caller can tell a stated choice
    /// from silence.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--antialias", "auto" }, Antialiasing.Auto)]
    [InlineData(new[] { "--antialias", "on" }, Antialiasing.On)]
    [InlineData(new[] { "--level", "3", "--antialias", "off" }, Antialiasing.Off)]
    public void TheWindowsAntialiasingIsNamedOnlyWhenGiven(string[] args, Antialiasing? expected) =>
        Assert.Equal(expected, Parse(args).Antialiasing);

    [Fact]
    public void AFrameSequenceIsSavedInTheGivenFolder()
    {
        var options = Parse("--autoplay", "--frames", "240", "--capture-frames", "/tmp/clip");
        // Comparing a tuple checks both values at once: the folder, and --frames as the number of
        // pictures to save.
        Assert.Equal(("/tmp/clip", 240), (options.CaptureFolder, options.Frames));
    }

    [Fact]
    public void TheHighestLevelAndACaptureInCapitalsAreAccepted()
    {
        // Ties the constant to the 100000 written out in the error texts, and shows that the upper
        // bound itself is allowed; 100001 is refused above.
        Assert.Equal(LaunchOptions.MAX_LEVEL, Parse("--level", "100000").Level);
        // The ".png" ending is matched without regard to case, and the path is kept as typed.
        Assert.Equal("SHOT.PNG", Parse("--frames", "1", "--capture", "SHOT.PNG").CapturePath);
    }

    [Fact]
    public void TheUsageSaysWhatTheProgramIsAndThatALevelIsThePlayers()
    {
        // The line endings are normalised so that the check passes whether the usage text holds
        // "\n" or "\r\n".
        Assert.StartsWith("Crowd Cruiser: a portrait, one-finger 3D driving game.\n", LaunchOptions.USAGE.ReplaceLineEndings("\n"), StringComparison.Ordinal);
        Assert.Contains("this sets the player's level", LaunchOptions.USAGE, StringComparison.Ordinal);
        Assert.Contains("PATH must end in \".png\"", LaunchOptions.USAGE, StringComparison.Ordinal);
    }

    [Fact]
    public void TheUsageListsEveryOption()
    {
        // The names are listed by hand, so a new option is checked against the usage text only
        // once it is added here.
        foreach (var option in new[] { "--headless", "--frames", "--seconds", "--capture", "--capture-frames", "--showcase", "--data-dir", "--dev", "--help", "--autoplay", "--level", "--ads" })
        {
            Assert.Contains(option, LaunchOptions.USAGE, StringComparison.Ordinal);
        }
    }
}
