/*
 * Checks how GameTime turns engine frames into capped, scaled and unscaled clocks and a count of
 * whole target frames. The constructor builds a fresh world with one GameTime component and a 60
 * fps target. Each test then feeds frame lengths through World.Step and reads the static values.
 */
using CrowdCruiser.Core;
using Engine;

namespace Game.Tests.Core;

public sealed class GameTimeTests : IDisposable
{
    public GameTimeTests()
    {
        World.Reset();
        World.CreateLoadedScene("Test");
        new GameObject("Clock").AddComponent<GameTime>();
        Application.TargetFrameRate = 60;
    }

    public void Dispose() => World.Reset();

    [Fact]
    public void AStallAdvancesEveryClockByTheCapOnly()
    {
        World.Step(0.5f);

        Assert.Equal(GameTime.MAX_DELTA_TIME, GameTime.DeltaTime);
        Assert.Equal(GameTime.MAX_DELTA_TIME, GameTime.UnscaledDeltaTime);
        Assert.Equal(0.0666667f, GameTime.RealTimeSinceStart, 6);
        Assert.Equal(0.0666667f, GameTime.TimeSinceStart, 6);
        Assert.Equal(0.0666667f, GameTime.UnscaledTimeSinceStart, 6);
    }

    [Fact]
    public void ScaledTimeStopsAtTimeScaleZeroWhileRealAndUnscaledRunOn()
    {
        Engine.Time.TimeScale = 0f;
        World.Step(0.02f);
        World.Step(0.02f);

        Assert.Equal(0f, GameTime.TimeSinceStart);
        Assert.Equal(0.04f, GameTime.RealTimeSinceStart, 6);
        Assert.Equal(0.04f, GameTime.UnscaledTimeSinceStart, 6);
    }

    /// <summary>
    /// At 60 fps a target frame lasts 0.016667 seconds: 0.034 holds two and leaves 0.000667, 0.01
    /// still counts as one with nothing left over, and 0.5 is first capped to 0.0666667, which
    /// makes four.
    /// </summary>
    [Theory]
    [InlineData(0.034f, 2, 0.000667f)]
    [InlineData(0.01f, 1, 0f)]
    [InlineData(0.5f, 4, 0f)]
    public void FrameEquivalenceCountsWholeTargetFrames(float frame, int expected, float remainder)
    {
        World.Step(frame);

        Assert.Equal(expected, GameTime.FrameEquivalence);
        Assert.Equal(expected, GameTime.UnscaledFrameEquivalence);
        Assert.Equal(remainder, GameTime.EquivalenceTimer, 5);
    }

    [Fact]
    public void FrameEquivalenceIsUpdatedOncePerFrame()
    {
        World.Step(0.034f);
        Assert.Equal(2, GameTime.FrameEquivalence);
        Assert.Equal(2, GameTime.FrameEquivalence);
        Assert.Equal(0.000667f, GameTime.EquivalenceTimer, 5);
    }

    [Fact]
    public void RemaindersCarryOverToLaterFrames()
    {
        World.Step(0.03f);
        Assert.Equal(1, GameTime.FrameEquivalence);
        // The first frame leaves 0.013333, so another 0.03 gives 0.043333, enough for two target
        // frames.
        World.Step(0.03f);
        Assert.Equal(2, GameTime.FrameEquivalence);
    }
}
