/*
 * Checks the telemetry summary from recorded lines to printed text. One path writes two log files,
 * parses real launch options and runs the launcher's summary with string writers, so exit code,
 * output and error text are compared together. A second path feeds lines straight into a summary
 * object and prints it, to test the limit on listed ids. The remaining tests cover a folder
 * without telemetry, a data folder that does not exist, and options that cannot be combined with
 * the summary. The tests work in the fixture's data folder, where the telemetry has a subfolder of
 * its own.
 */
using CrowdCruiser.Analytics;
using CrowdCruiser.Launcher;

namespace Game.Tests.Reporting;

/// <summary>The --telemetry-summary of a data folder's recorded events.</summary>
public sealed class TelemetrySummaryTests : DataFolderFixture
{
    /// <summary>
    /// Minute offsets count from here, so the fixture's minute 75 prints as 11:15:00 and the span
    /// as 1 h 15 min.
    /// </summary>
    static readonly DateTime start = new(2027, 3, 4, 10, 0, 0);

    string Folder => Path.Combine(DataFolder, TelemetryLog.FOLDER_NAME);

    /// <summary>
    /// Builds a line through the event's own serializer, so the fixture follows the format of the
    /// recorder. Only the second of the three dimensions is set; the value is 1 unless the test
    /// needs an amount, as for gems.
    /// </summary>
    static string Line(int minute, string kind, string id, double value = 1d) =>
        new TelemetryEvent(start.AddMinutes(minute), kind, id, value, [null, "Group_01", null]).ToJsonLine();

    (int Code, string Output, string Error) Summarize(string dataFolder)
    {
        // The options go through the real parser, so a change to the flags' spelling fails here
        // and not only in the parser's own tests.
        var options = LaunchOptions.Parse(["--telemetry-summary", "--data-dir", dataFolder], out var problem);
        Assert.Null(problem);
        // A fixed line end keeps the expected texts the same on each platform.
        var output = new StringWriter { NewLine = "\n" };
        var error = new StringWriter { NewLine = "\n" };
        var code = GameLauncher.PrintTelemetrySummary(options!, output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Writes 19 readable events over two files, 7 in the older and 12 in the newer. The expected
    /// report is counted by hand from these lines, so a line added or removed here changes several
    /// of its figures.
    /// </summary>
    void WriteFixture()
    {
        // File.WriteAllLines does not create folders, so the telemetry folder has to be there
        // first.
        Directory.CreateDirectory(Folder);
        // The older file, from before the rotation.
        File.WriteAllLines(TelemetryLog.FilePath(Folder, 1),
        [
            Line(0, TelemetryEvent.DESIGN, "Session:Hour:10"),
            Line(0, TelemetryEvent.DESIGN, "Session:Start:01"),
            Line(1, TelemetryEvent.PROGRESSION, "start:Level_0001"),
            Line(2, TelemetryEvent.PROGRESSION, "complete:Level_0001"),
            Line(2, TelemetryEvent.RESOURCE, "source:Gem:Default:LevelReward", 50),
            Line(3, TelemetryEvent.PROGRESSION, "start:Level_0002"),
            Line(4, TelemetryEvent.PROGRESSION, "fail:Level_0002"),
            """{"time":"2027-03-04T10:04:30","kind":"des""",
        ]);
        // Index 0 is the newer file. Its text that is no JSON and its line with an unreadable time
        // count as damaged, as does the cut-off last line of the older file, which makes 3. The
        // empty line is passed over without being counted. The jump from minute 7 to minute 70
        // sets the second session apart.
        File.WriteAllLines(TelemetryLog.FilePath(Folder, 0),
        [
            Line(5, TelemetryEvent.DESIGN, "Monetization:RewardedAd:SkipLevel:Request"),
            Line(5, TelemetryEvent.DESIGN, "Monetization:RewardedAd:SkipLevel:Start"),
            Line(6, TelemetryEvent.DESIGN, "Monetization:RewardedAd:SkipLevel:Finish"),
            Line(6, TelemetryEvent.RESOURCE, "source:Gem:Default:Ad", 25),
            Line(7, TelemetryEvent.DESIGN, "Monetization:InterstitialAd:Request"),
            "not a line of telemetry",
            "",
            """{"time":"yesterday","kind":"design","id":"A","value":1,"dimensions":[]}""",
            Line(70, TelemetryEvent.DESIGN, "Session:Start:02"),
            Line(71, TelemetryEvent.PROGRESSION, "start:Level_0002"),
            Line(72, TelemetryEvent.PROGRESSION, "fail:Level_0002"),
            Line(73, TelemetryEvent.PROGRESSION, "start:Bonus_0002"),
            Line(74, TelemetryEvent.PROGRESSION, "complete:Bonus_0002"),
            Line(74, TelemetryEvent.RESOURCE, "sink:Gem:Default:Skin", 40),
            Line(75, TelemetryEvent.ERROR, "error:RefreshData\n500"),
        ]);
    }

    /// <summary>
    /// Compares the whole report, so spacing, column widths and order are part of the check as well
    /// as the sums.
    /// </summary>
    [Fact]
    public void TheSummaryAddsUpTheFilesOldestFirstAndSkipsDamagedLines()
    {
        WriteFixture();
        var (code, output, error) = Summarize(DataFolder);
        // Damaged lines are reported in the output only: the exit code stays 0 and nothing goes to
        // the error writer.
        Assert.Equal((0, ""), (code, error));
        // Gems earned are the two sources, 50 + 25 = 75. Level_0002 is started and failed once in
        // each file, which gives 2 fails in 2 starts and shows that the files are added together.
        // An ad counts as shown by its Start event, so two requests and one Start read "2
        // requested, 1 shown". Ids are listed by falling count, then by name, which puts
        // fail:Level_0002 with 2 ahead of complete:Bonus_0002 with 1. The line break inside the
        // error's id is printed as a space, to keep one id on one line.
        Assert.Equal($"""
            Telemetry in "{Folder}": 19 events in 2 files.
            From 2027-03-04 10:00:00 to 2027-03-04 11:15:00 (1 h 15 min).
            3 damaged lines skipped.

            Sessions started: 2

            Levels: 4 started, 2 won, 2 failed
              level       started      won   failed
              Bonus_0002        1        1        0
              Level_0001        1        1        0
              Level_0002        2        0        2
            Where players fail most:
              Level_0002: 2 fails in 2 starts

            Gems earned: 75
              Ad                 25  (1 time)
              LevelReward        50  (1 time)

            Gems spent: 40
              Skin        40  (1 time)

            Ads: 2 requested, 1 shown
              zone          requested   loaded    shown  finished
              Interstitial          1        0        0         0
              SkipLevel             1        0        1         1

            Events per kind and id:
              design: 7
                     1  Monetization:InterstitialAd:Request
                     1  Monetization:RewardedAd:SkipLevel:Finish
                     1  Monetization:RewardedAd:SkipLevel:Request
                     1  Monetization:RewardedAd:SkipLevel:Start
                     1  Session:Hour:10
                     1  Session:Start:01
                     1  Session:Start:02
              error: 1
                     1  error:RefreshData 500
              progression: 8
                     2  fail:Level_0002
                     2  start:Level_0002
                     1  complete:Bonus_0002
                     1  complete:Level_0001
                     1  start:Bonus_0002
                     1  start:Level_0001
              resource: 3
                     1  sink:Gem:Default:Skin
                     1  source:Gem:Default:Ad
                     1  source:Gem:Default:LevelReward

            """, output);
    }

    /// <summary>
    /// Three ids more than the limit are added, each once. With equal counts the order falls to the
    /// name, and the two-digit numbering makes name order the same as number order.
    /// </summary>
    [Fact]
    public void ManyIdsOfAKindEndInOneLineForTheRest()
    {
        var summary = new TelemetrySummary();
        for (var i = 0; i < TelemetrySummaryText.MAX_IDS_PER_KIND + 3; i++)
        {
            summary.AddLine(Line(i, TelemetryEvent.DESIGN, $"GUI:Button:B{i:00}"));
        }
        var output = new StringWriter { NewLine = "\n" };
        TelemetrySummaryText.Write(summary, Folder, output);
        var lines = output.ToString().Split('\n');
        // The literals rest on a limit of 20: B00 to B19 are listed, and B20 to B22 fall into the
        // closing line, whose 3 is the sum of their events. Changing MAX_IDS_PER_KIND means
        // changing these texts too.
        Assert.Contains("         1  GUI:Button:B19", lines);
        Assert.DoesNotContain("         1  GUI:Button:B20", lines);
        Assert.Contains("         3  (3 more ids)", lines);
    }

    /// <summary>
    /// The data folder exists here but holds no recording, which is a normal answer: exit code 0,
    /// with the message in the output.
    /// </summary>
    [Fact]
    public void AFolderWithoutTelemetryIsSaidSo()
    {
        var (code, output, _) = Summarize(DataFolder);
        Assert.Equal((0, $"No telemetry has been recorded in \"{Folder}\".\n"), (code, output));
    }

    /// <summary>
    /// Unlike a folder without telemetry, a missing data folder is an error: code 2, an empty
    /// output and the message in the error writer. The last check makes sure that merely asking for
    /// a summary does not create the folder.
    /// </summary>
    [Fact]
    public void AMissingDataFolderIsExitCodeTwoAndCreatesNothing()
    {
        var missing = Path.Combine(DataFolder, "missing");
        var (code, output, error) = Summarize(missing);
        Assert.Equal((2, "", $"There is no data folder \"{missing}\" to read telemetry from.\n"), (code, output, error));
        Assert.False(Directory.Exists(missing));
    }

    /// <summary>
    /// Each case adds one option that has to do with playing. The parser must return null with the
    /// one shared message, whatever the other option is and whether or not it takes a value.
    /// </summary>
    [Theory]
    [InlineData("--headless")]
    [InlineData("--autoplay")]
    [InlineData("--showcase")]
    [InlineData("--frames", "10")]
    [InlineData("--level", "3")]
    [InlineData("--replay", "run.json")]
    public void TheSummaryRunsNoGame(params string[] other)
    {
        Assert.Null(LaunchOptions.Parse(["--telemetry-summary", .. other], out var error));
        Assert.Equal("--telemetry-summary runs no game: give it alone, or with --data-dir.", error);
        // The flag alone must still parse, which shows that the refusal comes from the
        // combination.
        Assert.True(LaunchOptions.Parse(["--telemetry-summary"], out _)!.TelemetrySummary);
        Assert.Contains("--telemetry-summary", LaunchOptions.USAGE, StringComparison.Ordinal);
    }
}
