/*
 * Tests the telemetry recorder at three levels: the JSON lines it writes, the log that spreads
 * lines over size-limited files, and the analytics component that feeds it in a running game. The
 * tests write into the data folder and read the files back from oldest to newest, after the writer
 * was disposed or the application quit. The configuration and the analytics sink are static, so
 * they are put back after each test.
 */
using CrowdCruiser.Analytics;
using CrowdCruiser.Core;
using Engine;
using Facade = CrowdCruiser.Analytics.Analytics;

namespace Game.Tests.Reporting;

/// <summary>The desktop's telemetry: its JSON lines, the rotation of its files and the flush of an orderly quit.</summary>
public sealed class TelemetryTests : BusFixture
{
    /// <summary>
    /// A fixed time makes the expected JSON lines exact.
    /// </summary>
    static readonly DateTime clock = new(2027, 3, 4, 5, 6, 7);

    string Folder => Path.Combine(DataFolder, TelemetryLog.FOLDER_NAME);

    /// <summary>
    /// Both values are static and would reach into the next test: a configuration with telemetry
    /// off, or a sink that writes to this test's folder.
    /// </summary>
    public override void Dispose()
    {
        App.CurrentConfig = new AppConfig();
        Facade.Sink = null;
        base.Dispose();
    }

    /// <summary>
    /// Joins the files in the order they were written, so the last entry is the newest line even
    /// after a rotation.
    /// </summary>
    List<string> Lines() => TelemetryLog.FilesOldestFirst(Folder).SelectMany(File.ReadAllLines).ToList();

    [Fact]
    public void EachKindOfEventIsOneJsonLineWithTheDimensionsThenSet()
    {
        // The block ends before the file is read, because disposing the recorder is what completes
        // the writing.
        using (var telemetry = new Telemetry(new TelemetryLog(Folder), clock: () => clock))
        {
            telemetry.SendDesignEvent("Social:Share", 1f);
            // Dimensions are numbered from 1, so 2 fills the middle slot. The event sent before
            // this call keeps three nulls, since a dimension counts only from then on.
            telemetry.SetCustomDimension(2, "Group_03");
            telemetry.SendResourceEvent("source", "Gem", 50f, "Default", "LevelReward");
            telemetry.SendProgressionEvent("start", "Level_0007");
            // Line breaks and quotes in a message must come out escaped, or one event would spread
            // over several lines and break reading line by line.
            telemetry.SendErrorEvent("error", "RefreshData\n500 \n \"down\"");
        }
        Assert.Equal(
        [
            """{"time":"2027-03-04T05:06:07","kind":"design","id":"Social:Share","value":1,"dimensions":[null,null,null]}""",
            """{"time":"2027-03-04T05:06:07","kind":"resource","id":"source:Gem:Default:LevelReward","value":50,"dimensions":[null,"Group_03",null]}""",
            """{"time":"2027-03-04T05:06:07","kind":"progression","id":"start:Level_0007","value":0,"dimensions":[null,"Group_03",null]}""",
            """{"time":"2027-03-04T05:06:07","kind":"error","id":"error:RefreshData\n500 \n \u0022down\u0022","value":0,"dimensions":[null,"Group_03",null]}""",
        ], Lines());
        // Reads a written line back, so writer and parser are held to the same format.
        var read = TelemetryEvent.Parse(Lines()[1])!;
        Assert.Equal(("resource", "source:Gem:Default:LevelReward", 50d, "Group_03"), (read.Kind, read.Id, read.Value, read.Dimensions[1]));
    }

    /// <summary>
    /// A line is 94 characters and a line end, so 10 lines fit into 1000 bytes and an eleventh does
    /// not. Ten lines therefore stay in one file, while 40 would need four and the oldest is
    /// dropped, as only three are kept.
    /// </summary>
    [Theory]
    [InlineData(10, 1)]
    [InlineData(40, 3)]
    [InlineData(200, 3)]
    public void TheFilesRotateBySizeAndKeepTheNewestLines(int lines, int files)
    {
        var line = new string('x', 90);
        using (var log = new TelemetryLog(Folder, maxFileBytes: 1000, maxFiles: 3))
        {
            for (var i = 0; i < lines; i++)
            {
                log.Append($"{i:000} {line}");
            }
        }
        var paths = TelemetryLog.FilesOldestFirst(Folder).ToList();
        Assert.Equal(files, paths.Count);
        Assert.All(paths, path => Assert.True(new FileInfo(path).Length <= 1000));
        var kept = Lines();
        Assert.Equal($"{lines - 1:000} {line}", kept[^1]);
        // The kept lines must be an unbroken run up to the last one written: if 30 of 40 remain,
        // they are numbers 010 to 039.
        Assert.Equal(Enumerable.Range(lines - kept.Count, kept.Count).Select(i => $"{i:000} {line}"), kept);
    }

    /// <summary>
    /// All 500 events are sent with no frame after them, so only the quit can bring them to disk.
    /// The exact count also shows that none is lost or written twice.
    /// </summary>
    [Fact]
    public void AnOrderlyQuitWritesTheEventsOfTheLastFrame()
    {
        new GameObject("Analytics").AddComponent<Facade>();
        Frame(0, 0, false);
        for (var i = 0; i < 500; i++)
        {
            Facade.OnInterstitialAdRequest();
        }
        World.SendApplicationQuit();
        Assert.Equal(500, Lines().Count);
    }

    [Fact]
    public void WithTheSettingOffNothingIsRecorded()
    {
        // Set before the component is created, so that it starts with telemetry off.
        App.CurrentConfig = new AppConfig { telemetryLog = false };
        new GameObject("Analytics").AddComponent<Facade>();
        Frame(0, 0, false);
        Assert.Null(Facade.Sink);
        // Events can still be sent without a sink; they must neither throw nor create the folder.
        Facade.OnShare();
        World.SendApplicationQuit();
        Assert.False(Directory.Exists(Folder));
    }

    [Fact]
    public void AFileThatCannotBeWrittenIsOneErrorOnTheMainThread()
    {
        // A file with the folder's name stands where the folder should be, so the log cannot be
        // created.
        File.WriteAllText(Folder, "in the way");
        var telemetry = new Telemetry(new TelemetryLog(Folder));
        telemetry.SendDesignEvent("A", 1f);
        telemetry.Flush();
        telemetry.SendDesignEvent("B", 1f);
        telemetry.Dispose();
        // Both events had their chance to be written by now, one at the flush and one at the
        // disposal. Reporting must still leave a single error in the log, not one for each event.
        telemetry.ReportProblems();
        Assert.Single(Log.History, entry => entry.Level == LogLevel.Error && entry.Message.StartsWith("Telemetry could not be written to", StringComparison.Ordinal));
    }
}
