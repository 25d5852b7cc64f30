/*
 * Plays the first level on a headless host with the autopilot attached, then compares the debug
 * lines in the plan colour with the driver's own survey and planner. Each test creates the host
 * and hands it to Play, which sets the build flag and config before the driver is added; PlanLines
 * then filters the static list of lines. The world, the build flag and the config are static, so
 * the constructor and Dispose both reset the world, and Dispose also puts the other two back.
 */
using CrowdCruiser.Core;
using CrowdCruiser.Events.Core;
using CrowdCruiser.Gameplay;
using CrowdCruiser.Gameplay.AutoPilot;
using Engine;
using Driver = CrowdCruiser.Gameplay.AutoPilot.AutoPilot;

namespace Game.Tests.Gameplay.AutoPilot;

/// <summary>The driver's plan drawn with debug lines while it plays level 1 of the real game on the headless host.</summary>
public sealed class PlannedLineTests : IDisposable
{
    public PlannedLineTests() => World.Reset();

    public void Dispose()
    {
        Application.IsDevelopmentBuild = false;
        App.CurrentConfig = new AppConfig();
        World.Reset();
    }

    static LineRenderer[] PlanLines() => LineRenderer.AllLines.Where(l => l.StartColor == PlannedLine.LineColor).ToArray();

    /// <summary>Boots, lets the driver play two seconds of level 1 and returns the driver.</summary>
    Driver Play(HeadlessHost host, bool development, bool debugDraw)
    {
        Application.IsDevelopmentBuild = development;
        GameScenes.Register();
        Assert.True(host.Boot(GameScenes.STARTUP_SCENE));
        App.CurrentConfig = new AppConfig { debugDraw = debugDraw };
        var initialised = false;
        EventManager.instance!.AddListener<Init>(this, () => initialised = true);
        // While no GameManager exists the null-conditional yields null, which differs from the
        // wanted state, so the wait goes on until both the Init event and the ready state have
        // come.
        Assert.True(host.RunUntil(() => initialised && GameManager.instance?.GetState() == GameManager.State.READY_TO_PLAY, 300));
        var driver = new GameObject("Driver");
        driver.AddComponent<DoNotDestroyOnLoad>();
        var pilot = driver.AddComponent<Driver>();
        host.RunSeconds(2f);
        return pilot;
    }

    [Fact]
    public void TheLineRunsFromTheCarAlongTheRoadToTheEndOfTheLookahead()
    {
        using var host = new HeadlessHost();
        var driver = Play(host, development: true, debugDraw: true);

        var lines = PlanLines();
        Assert.Equal(PlannedLine.SEGMENTS, lines.Length);
        // Neighbouring segments must share a point exactly, so the lines form one unbroken chain
        // in list order.
        for (var i = 1; i < lines.Length; i++)
        {
            Assert.Equal(lines[i - 1].GetPosition(1), lines[i].GetPosition(0));
        }
        var movement = driver.Survey.Movement!;
        var road = driver.Survey.Road!;
        var start = RoadSurvey.ToRoad(road, lines[0].GetPosition(0), movement.distanceTravelled);
        var end = RoadSurvey.ToRoad(road, lines[^1].GetPosition(1), movement.distanceTravelled + LanePlanner.MIN_LOOKAHEAD);
        Assert.Equal(movement.distanceTravelled, start.X, 0.5f);
        Assert.Equal(movement.xOffset, start.Y, 1f);
        // The upper bound grows with speed, since the lookahead may stretch by the distance driven
        // in LOOKAHEAD_SECONDS.
        Assert.InRange(end.X - start.X, LanePlanner.MIN_LOOKAHEAD - 0.5f, LanePlanner.MIN_LOOKAHEAD + movement.speed * LanePlanner.LOOKAHEAD_SECONDS);
        // The target is clamped to the car's sideways range first, so a plan beyond the edge is
        // expected to be drawn at the edge.
        Assert.Equal(Math.Clamp(driver.Planner.PlannedTarget, movement.minXPos, movement.maxXPos), end.Y, 0.1f);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void NoLineIsDrawnOutsideADevelopmentRunOrWithDebugDrawingOff(bool development, bool debugDraw)
    {
        using var host = new HeadlessHost();
        Play(host, development, debugDraw);

        Assert.Empty(PlanLines());
    }
}
