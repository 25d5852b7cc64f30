using CrowdCruiser.Core;
using CrowdCruiser.Gameplay;
using CrowdCruiser.Gameplay.AutoPilot;
using Engine;

namespace Game.Tests.Scenarios;

/// <summary>Managed bytes of whole frames of the real game on the headless host, the driver at the wheel.</summary>
public sealed class FrameAllocationTests : IDisposable
{
    readonly HeadlessHost host = new();

    public FrameAllocationTests()
    {
        // A shipped run: a development run with debug drawing on draws the driver's plan with
        // debug lines, which allocate by design.
        Application.IsDevelopmentBuild = false;
        GameScenes.Register();
        Assert.True(host.Boot(GameScenes.STARTUP_SCENE));
    }

    public void Dispose() => host.Dispose();

    static GameManager.State State => GameManager.instance is { IsDestroyed: false } manager ? manager.GetState() : GameManager.State.NONE;

    /// <summary>
    /// Past the start's effects the car drives on, the progress bar fills and the HUD runs: with
    /// nothing met, with people taken (each a pulse and points), with people taken while the
    /// car grows into its next model, while a word of praise pops out again, with the people a
    /// hit threw out flying off and going out of play, their flight targets after them, with a
    /// beaten car's bodies flying off to the player one after another, while a level's first
    /// tweens and routine bodies are taken from those made ahead, and over long stretches of
    /// levels as the score passes 999, bus stops are emptied, people are thrown out and cars beaten,
    /// as cars first touch something (their contact records made as the level loads), as an
    /// obstacle breaks and its pieces first move, at a level's first obstacle hit (its skid, speed and
    /// people thrown out made ahead), and as the car crosses the end line and waits for the win.
    /// </summary>
    [Theory]
    [InlineData(1, 31, 50)]
    [InlineData(1, 136, 18)]
    [InlineData(1, 177, 26)]
    [InlineData(1, 204, 42)]
    [InlineData(19, 2552, 130)]
    [InlineData(19, 614, 230)]
    [InlineData(20, 1502, 8)]
    [InlineData(20, 1247, 26)]
    [InlineData(1, 130, 1330)]
    [InlineData(5, 545, 1120)]
    [InlineData(19, 2700, 365)]
    [InlineData(20, 1515, 335)]
    [InlineData(20, 2135, 440)]
    [InlineData(1, 1440, 50)]
    [InlineData(20, 560, 500)]
    [InlineData(20, 1100, 500)]
    [InlineData(19, 900, 600)]
    [InlineData(19, 860, 50)]
    [InlineData(20, 1050, 60)]
    [InlineData(19, 1660, 30)]
    [InlineData(20, 2131, 4)]
    public void DrivingFramesAllocateNothing(int level, int framesIn, int frames)
    {
        AutoPlay.Attach(AutoPlay.Plan.FOLLOW_PROGRESSION, level).timeout = float.MaxValue;
        Assert.True(host.RunUntil(() => State == GameManager.State.PLAYING, 900));
        host.RunFrames(framesIn);

        var before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(frames);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(GameManager.State.PLAYING, State);
    }
}
