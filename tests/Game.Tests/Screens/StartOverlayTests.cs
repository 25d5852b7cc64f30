using CrowdCruiser.Screens;
using Engine;
using InitEvent = CrowdCruiser.Events.Core.Init;
using StartEvent = CrowdCruiser.Events.Progression.Start;

namespace Game.Tests.Screens;

/// <summary>The tap prompt's pulse, sampled on a fixed real-time step, with the game's time stopped.</summary>
public sealed class StartOverlayTests : BusFixture
{
    const float FRAME = 0.01f;

    readonly Transform text;
    float elapsed;

    public StartOverlayTests()
    {
        var overlay = new GameObject(StartMenu.START_OVERLAY);
        text = new GameObject(StartOverlay.TEXT, overlay.Transform).Transform;
        overlay.AddComponent<StartOverlay>();
        Time.TimeScale = 0f;
        // The overlay starts in this frame, and its pulse plays the frame's time already.
        Frame(0f, 0f, false, FRAME);
        elapsed = FRAME;
    }

    public override void Dispose()
    {
        Time.TimeScale = 1f;
        base.Dispose();
    }

    /// <summary>Runs until the pulse has played for the given seconds since it started.</summary>
    void RunTo(float seconds)
    {
        while (elapsed < seconds - 1e-4f)
        {
            Frame(0f, 0f, false, FRAME);
            elapsed += FRAME;
        }
    }

    [Theory]
    [InlineData(0.5f, 1f, 1f)]
    [InlineData(0.95f, 0.92f, 1.064f)]
    [InlineData(1.15f, 1.08f, 0.936f)]
    [InlineData(1.35f, 0.92f, 1.064f)]
    [InlineData(1.55f, 1.08f, 0.936f)]
    [InlineData(1.8f, 1f, 1f)]
    [InlineData(1.8f + 0.95f, 0.92f, 1.064f)]
    public void TheTextSquashesAndStretchesOnceEveryCycle(float seconds, float x, float y)
    {
        RunTo(seconds);

        Assert.Equal(x, text.LocalScale.X, 0.005f);
        Assert.Equal(y, text.LocalScale.Y, 0.005f);
    }

    [Fact]
    public void StartStopsThePulseWhereItIs()
    {
        RunTo(1.05f);
        Events.Call<StartEvent>();
        var stopped = text.LocalScale;

        RunTo(1.6f);

        Assert.Equal(stopped, text.LocalScale);
    }

    [Fact]
    public void AnotherLevelRestartsThePulseFromTheRestingScale()
    {
        RunTo(1.05f);
        Events.Call<StartEvent>();

        Events.Call<InitEvent>();

        Assert.Equal(System.Numerics.Vector3.One, text.LocalScale);
        elapsed = 0f;
        RunTo(0.95f);
        Assert.Equal(0.92f, text.LocalScale.X, 0.005f);
    }
}
