/*
 * Feeds frame times straight into the meter's Count, without a host, and checks the text it shows.
 * The rate is the number of frames divided by their summed time, published once that sum reaches
 * half a second.
 */
using CrowdCruiser.Debug;
using CrowdCruiser.Ui;
using Engine;

namespace Game.Tests.Debug;

public sealed class FpsMeterTests : IDisposable
{
    readonly FpsMeter meter;

    public FpsMeterTests()
    {
        World.Reset();
        World.CreateLoadedScene("Meter");
        var panel = new GameObject("FpsMeter");
        UiStyle.Label(panel, FpsMeter.TEXT_CHILD, "0", UiStyle.Caption);
        meter = panel.AddComponent<FpsMeter>();
    }

    public void Dispose() => World.Reset();

    /// <summary>
    /// Two frames of 0.3 s make 2 / 0.6 = 3.3, shown as 3. A rate of 500 is shown as 120, the
    /// highest cached text.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 30, "60")]
    [InlineData(1f / 30f, 15, "30")]
    [InlineData(0.3f, 2, "3")]
    [InlineData(1f / 500f, 250, "120")]
    [InlineData(0.7f, 1, "1")]
    public void EveryHalfSecondTheMeterShowsTheRoundedRateWithinTheCachedTexts(float frameTime, int frames, string expected)
    {
        for (var i = 0; i < frames - 1; i++)
        {
            meter.Count(frameTime);
        }
        Assert.Equal("0", meter.Text);

        meter.Count(frameTime);
        Assert.Equal(expected, meter.Text);
    }

    [Fact]
    public void TheCountStartsAfreshAfterEachShownRate()
    {
        for (var i = 0; i < 30; i++)
        {
            meter.Count(1f / 60f);
        }
        // Ten frames of 0.05 s fill half a second at 20. Had the first 30 frames been kept, 40
        // frames in one second would show 40.
        for (var i = 0; i < 10; i++)
        {
            meter.Count(0.05f);
        }

        Assert.Equal("20", meter.Text);
        Assert.Same(FpsMeter.TextFor(20.4f), FpsMeter.TextFor(19.6f));
    }
}
