/*
 * Checks the two kinds of debug output: messages written to the log, and live rows shown on
 * screen. AddDynamicLog and AddStaticLog return an index that later calls use to recolour or
 * remove the row, while DynamicLogManager holds the text objects. A frame has to run before a
 * changed value reaches its row.
 */
using CrowdCruiser.Debug;
using CrowdCruiser.Debug.ZInternal;
using CrowdCruiser.Ui;
using Engine;

namespace Game.Tests.Debug;

public sealed class ZDebugLogTests : IDisposable
{
    readonly HeadlessHost host = new();

    public ZDebugLogTests()
    {
        World.CreateLoadedScene("Logs");
        Application.IsDevelopmentBuild = true;
        Log.ClearHistory();
    }

    public void Dispose()
    {
        Application.IsDevelopmentBuild = false;
        host.Dispose();
    }

    [Fact]
    public void LogsJoinTheirArgumentsAtTheirLevel()
    {
        ZDebug.Log("speed", 12.5f, null);
        ZDebug.LogWarning("people", 3);
        ZDebug.LogError("gate");
        ZDebug.EditorLog("never");

        // Arguments are joined with a comma and a null is written out as a word. The EditorLog
        // message must be missing from the history.
        Assert.Equal(new[] { (LogLevel.Info, "speed, 12.5, null"), (LogLevel.Warning, "people, 3"), (LogLevel.Error, "gate") },
            Log.History.Select(e => (e.Level, e.Message)));
    }

    [Fact]
    public void LiveLogsAreReReadEveryFrameInTheirColours()
    {
        var speed = 1;
        // The lambda captures the variable and not its value, so the change to 2 below is seen
        // when the row is read again.
        var live = ZDebug.AddDynamicLog(() => "speed " + speed);
        var fixedRow = ZDebug.AddStaticLog("level 7", UiStyle.Gold);
        host.RunFrame();
        speed = 2;
        host.RunFrame();

        var logs = DynamicLogManager.Current!;
        Assert.Equal(("speed 2", Color.White), (logs.TextOf(live)!.Text, logs.TextOf(live)!.Color));
        Assert.Equal(("level 7", UiStyle.Gold), (logs.TextOf(fixedRow)!.Text, logs.TextOf(fixedRow)!.Color));

        ZDebug.SetDynamicLogColor(live, UiStyle.Red);
        // No frame runs in between, so a new colour has to apply at once.
        Assert.Equal(UiStyle.Red, logs.TextOf(live)!.Color);
    }

    [Fact]
    public void RemovingARowKeepsTheOtherIndicesAndTheTemplate()
    {
        var first = ZDebug.AddStaticLog("a");
        var second = ZDebug.AddStaticLog("b");
        var third = ZDebug.AddStaticLog("c");

        ZDebug.RemoveDynamicLog(first);
        // A repeated removal, an unknown index and the negative index below must all be ignored
        // without throwing.
        ZDebug.RemoveDynamicLog(first);
        ZDebug.RemoveDynamicLog(second);
        ZDebug.RemoveDynamicLog(99);
        ZDebug.SetDynamicLogColor(-1, UiStyle.Red);
        var fourth = ZDebug.AddStaticLog("d");
        host.RunFrame();

        var logs = DynamicLogManager.Current!;
        // Indices keep counting up after a removal, so a caller's old index cannot hit someone
        // else's row.
        Assert.Equal((0, 1, 2, 3), (first, second, third, fourth));
        Assert.Equal(2, logs.Count);
        Assert.Equal("c", logs.TextOf(third)!.Text);
        Assert.Equal("d", logs.TextOf(fourth)!.Text);
        Assert.Null(logs.TextOf(first));
        var parent = logs.TextOf(third)!.Transform.Parent!;
        Assert.Equal(new[] { DynamicLogManager.TEMPLATE_NAME, DynamicLogManager.ROW_NAME, DynamicLogManager.ROW_NAME },
            parent.Children.Select(c => c.GameObject.Name));
    }

    [Fact]
    public void APlayersRunShowsNoLiveLog()
    {
        Application.IsDevelopmentBuild = false;

        // A refused log returns -1, and removing a row afterwards must not bring a manager into
        // being.
        Assert.Equal(-1, ZDebug.AddStaticLog("a"));
        ZDebug.RemoveDynamicLog(0);
        Assert.Null(DynamicLogManager.Current);
    }
}
