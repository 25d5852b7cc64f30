/*
 * Checks the Lab colour type and the helpers that tint materials. LabColorTests covers the colour
 * distance, the conversion to and from display colours, interpolation and equality. ZColorTests
 * steps the world by fixed frames to follow a colour tween on a material, and borrows AssertClose
 * from the first class because converted colours match only within a tolerance.
 */
using CrowdCruiser.Util;
using Engine;

namespace Game.Tests.Util;

public sealed class LabColorTests
{
    /// <summary>The test pairs Sharma, Wu and Dalal published with their CIEDE2000 notes (L1 a1 b1, L2 a2 b2, ΔE00).</summary>
    public static TheoryData<float, float, float, float, float, float, float> SharmaPairs => new()
    {
        { 50.0000f, 2.6772f, -79.7751f, 50.0000f, 0.0000f, -82.7485f, 2.0425f },
        { 50.0000f, 3.1571f, -77.2803f, 50.0000f, 0.0000f, -82.7485f, 2.8615f },
        { 50.0000f, 2.8361f, -74.0200f, 50.0000f, 0.0000f, -82.7485f, 3.4412f },
        { 50.0000f, -1.3802f, -84.2814f, 50.0000f, 0.0000f, -82.7485f, 1.0000f },
        { 50.0000f, -1.1848f, -84.8006f, 50.0000f, 0.0000f, -82.7485f, 1.0000f },
        { 50.0000f, -0.9009f, -85.5211f, 50.0000f, 0.0000f, -82.7485f, 1.0000f },
        { 50.0000f, 0.0000f, 0.0000f, 50.0000f, -1.0000f, 2.0000f, 2.3669f },
        { 50.0000f, -1.0000f, 2.0000f, 50.0000f, 0.0000f, 0.0000f, 2.3669f },
        { 50.0000f, 2.4900f, -0.0010f, 50.0000f, -2.4900f, 0.0009f, 7.1792f },
        { 50.0000f, 2.4900f, -0.0010f, 50.0000f, -2.4900f, 0.0010f, 7.1792f },
        { 50.0000f, 2.4900f, -0.0010f, 50.0000f, -2.4900f, 0.0011f, 7.2195f },
        { 50.0000f, 2.4900f, -0.0010f, 50.0000f, -2.4900f, 0.0012f, 7.2195f },
        { 50.0000f, -0.0010f, 2.4900f, 50.0000f, 0.0009f, -2.4900f, 4.8045f },
        { 50.0000f, -0.0010f, 2.4900f, 50.0000f, 0.0010f, -2.4900f, 4.8045f },
        { 50.0000f, -0.0010f, 2.4900f, 50.0000f, 0.0011f, -2.4900f, 4.7461f },
        { 50.0000f, 2.5000f, 0.0000f, 50.0000f, 0.0000f, -2.5000f, 4.3065f },
        { 50.0000f, 2.5000f, 0.0000f, 73.0000f, 25.0000f, -18.0000f, 27.1492f },
        { 50.0000f, 2.5000f, 0.0000f, 61.0000f, -5.0000f, 29.0000f, 22.8977f },
        { 50.0000f, 2.5000f, 0.0000f, 56.0000f, -27.0000f, -3.0000f, 31.9030f },
        { 50.0000f, 2.5000f, 0.0000f, 58.0000f, 24.0000f, 15.0000f, 19.4535f },
        { 50.0000f, 2.5000f, 0.0000f, 50.0000f, 3.1736f, 0.5854f, 1.0000f },
        { 50.0000f, 2.5000f, 0.0000f, 50.0000f, 3.2972f, 0.0000f, 1.0000f },
        { 50.0000f, 2.5000f, 0.0000f, 50.0000f, 1.8634f, 0.5757f, 1.0000f },
        { 50.0000f, 2.5000f, 0.0000f, 50.0000f, 3.2592f, 0.3350f, 1.0000f },
        { 60.2574f, -34.0099f, 36.2677f, 60.4626f, -34.1751f, 39.4387f, 1.2644f },
        { 63.0109f, -31.0961f, -5.8663f, 62.8187f, -29.7946f, -4.0864f, 1.2630f },
        { 61.2901f, 3.7196f, -5.3901f, 61.4292f, 2.2480f, -4.9620f, 1.8731f },
        { 35.0831f, -44.1164f, 3.7933f, 35.0232f, -40.0716f, 1.5901f, 1.8645f },
        { 22.7233f, 20.0904f, -46.6940f, 23.0331f, 14.9730f, -42.5619f, 2.0373f },
        { 36.4612f, 47.8580f, 18.3852f, 36.2715f, 50.5065f, 21.2231f, 1.4146f },
        { 90.8027f, -2.0831f, 1.4410f, 91.1528f, -1.6435f, 0.0447f, 1.4441f },
        { 90.9257f, -0.5406f, -0.9208f, 88.6381f, -0.8985f, -0.7239f, 1.5381f },
        { 6.7747f, -0.2908f, -2.4247f, 5.8714f, -0.0985f, -2.2286f, 0.6377f },
        { 2.0776f, 0.0795f, -1.1350f, 0.9033f, -0.0636f, -0.5514f, 0.9082f },
    };

    [Theory]
    [MemberData(nameof(SharmaPairs))]
    public void DistanceMatchesThePublishedPairsBothWays(float l1, float a1, float b1, float l2, float a2, float b2, float expected)
    {
        // Each pair is measured in both directions, as the distance must not depend on which
        // colour comes first.
        var first = new LABColor(l1, a1, b1);
        var second = new LABColor(l2, a2, b2);

        // The table has four decimals, so the tolerance is one unit of the last one. Pairs that
        // differ only in the fourth decimal of b, such as 0.0010 and 0.0011, check the jump where
        // the mean hue changes sides.
        Assert.Equal(expected, LABColor.Distance(first, second), 1e-4f);
        Assert.Equal(expected, LABColor.Distance(second, first), 1e-4f);
    }

    /// <summary>
    /// Compared exactly, without a tolerance: equal inputs must not leave a rounding remainder.
    /// </summary>
    [Fact]
    public void DistanceOfAColourToItselfIsZero() =>
        Assert.Equal(0f, LABColor.Distance(new LABColor(63f, -31f, -5.9f), new LABColor(63f, -31f, -5.9f)));

    /// <summary>
    /// White is L 100 without a or b, and black is all zero. The alpha of 0.3 must have no effect
    /// on the result.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 100f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 53.24f, 80.09f, 67.2f)]
    public void FromColorGivesTheKnownValues(float r, float g, float b, float l, float a, float bStar)
    {
        var lab = LABColor.FromColor(new Color(r, g, b, 0.3f));

        Assert.Equal(l, lab.l, 0.05f);
        Assert.Equal(a, lab.a, 0.05f);
        Assert.Equal(bStar, lab.b, 0.05f);
    }

    /// <summary>
    /// The darkest case, with channels of 0.03 and less, lies on the straight part of the sRGB
    /// curve, while the others use its power part too.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, 0f, 1f)]
    [InlineData(0.25f, 0.6f, 0.95f)]
    [InlineData(0.9f, 0.85f, 0.65f)]
    [InlineData(0.02f, 0.01f, 0.03f)]
    [InlineData(0.5f, 0.5f, 0.5f)]
    public void ConvertingThereAndBackKeepsTheColourAndMakesItOpaque(float r, float g, float b)
    {
        var back = LABColor.ToColor(LABColor.FromColor(new Color(r, g, b, 0.5f)));

        Assert.Equal(r, back.R, 2e-3f);
        Assert.Equal(g, back.G, 2e-3f);
        Assert.Equal(b, back.B, 2e-3f);
        // Lab has no alpha, so the 0.5 passed in is lost and 1 comes back.
        Assert.Equal(1f, back.A);
    }

    /// <summary>
    /// Lab can describe colours a display cannot show. Channels below 0 become 0, but values above
    /// 1 are kept, so callers have to expect them.
    /// </summary>
    [Fact]
    public void ToColorClampsNegativeChannelsOnlyBelow()
    {
        var outOfGamut = new LABColor(50f, -120f, 120f).ToColor();

        Assert.Equal(0f, outOfGamut.R);
        Assert.True(outOfGamut.G > 0f);
        Assert.True(new LABColor(100f, 0f, -120f).ToColor().B > 1f);
    }

    /// <summary>
    /// A fraction of -1 acts as 0 and 2 acts as 1, so nothing is extrapolated beyond the two
    /// colours.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    public void LerpClampsItsFraction(float t, float expected)
    {
        var from = new LABColor(20f, -40f, 10f);
        var to = new LABColor(60f, 40f, -30f);

        Assert.Equal(LABColor.Lerp(from, to, expected), LABColor.Lerp(from, to, t));
        // A quarter of the way: 20 + 0.25 * 40 = 30, -40 + 0.25 * 80 = -20 and 10 - 0.25 * 40 = 0.
        Assert.Equal(new LABColor(30f, -20f, 0f), LABColor.Lerp(from, to, 0.25f));
    }

    [Fact]
    public void LerpOfDisplayColoursStartsAndEndsOnThem()
    {
        var red = new Color(1f, 0f, 0f);
        var blue = new Color(0f, 0f, 1f);

        // The overload for display colours is compared with a tolerance, while the Lab one above
        // is compared exactly.
        AssertClose(red, LABColor.Lerp(red, blue, 0f));
        AssertClose(blue, LABColor.Lerp(red, blue, 1f));
    }

    [Fact]
    public void EqualityHashAndTextFollowTheComponents()
    {
        var lab = new LABColor(50f, 2.5f, -1f);

        Assert.True(lab == new LABColor(50f, 2.5f, -1f));
        // Equality has no tolerance: a difference of 0.0001 in one component is enough.
        Assert.True(lab != new LABColor(50f, 2.5f, -1.0001f));
        // The hash is the XOR of the component hashes, so swapping components gives the same hash
        // although the colours differ.
        Assert.Equal(50f.GetHashCode() ^ 2.5f.GetHashCode() ^ (-1f).GetHashCode(), lab.GetHashCode());
        Assert.Equal("L:50 A:2.5 B:-1", lab.ToString());
    }

    /// <summary>
    /// Compares red, green and blue only. A test that cares about alpha has to check it separately.
    /// </summary>
    internal static void AssertClose(Color expected, Color actual, float tolerance = 2e-3f)
    {
        Assert.Equal(expected.R, actual.R, tolerance);
        Assert.Equal(expected.G, actual.G, tolerance);
        Assert.Equal(expected.B, actual.B, tolerance);
    }
}

public sealed class ZColorTests : IDisposable
{
    /// <summary>
    /// Seconds per World.Step, so ten steps make one second of tween time.
    /// </summary>
    const float FRAME = 0.1f;

    static readonly Color red = new(1f, 0f, 0f);
    static readonly Color green = new(0f, 1f, 0f);
    static readonly Color blue = new(0f, 0f, 1f);

    public ZColorTests()
    {
        // Tweens and scenes live in static state, so each test starts from an empty world with a
        // scene of its own.
        World.Reset();
        World.CreateLoadedScene("GameScene");
    }

    public void Dispose() => World.Reset();

    [Fact]
    public void GreysAreOpaqueAverages()
    {
        // The plain mean counts the channels equally: (0.9 + 0.3 + 0.3) / 3 = 0.5. The alpha of
        // 0.2 is replaced by 1.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), ZColor.ToGrayScale(new Color(0.9f, 0.3f, 0.3f, 0.2f)));
        Assert.Equal(new Color(0.25f, 0.25f, 0.25f, 1f), ZColor.GetGrayColor(0.25f));
    }

    [Fact]
    public void SetMaterialColorWritesTheMainColour()
    {
        var material = new Material();

        ZColor.SetMaterialColor(material, green);

        // Reads the colour back by its shader property name, which shows which property the helper
        // writes.
        Assert.Equal(green, material.GetColor("_Color"));
    }

    [Fact]
    public void ASingleColourKeepsTheMaterialOnIt()
    {
        var material = new Material();

        // With one colour there is no second one to move to, so the loop has to stay on it at
        // every step and not only at the end.
        var tweener = new ZColor.ColorTweener([blue], material, 1f, Ease.InOutQuad, loop: true);
        for (var i = 0; i < 7; i++)
        {
            World.Step(FRAME);
            LabColorTests.AssertClose(blue, material.Color);
        }
        tweener.Kill();
    }

    /// <summary>
    /// A random start may change the way but not the end: both cases must finish on blue.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RunningOnceEndsOnTheLastColourAndCompletesOnce(bool randomStart)
    {
        var material = new Material();
        var completed = 0;

        // The tweener is not kept, as the world's steps drive it without a reference from here.
        _ = new ZColor.ColorTweener([red, green, blue], material, 1f, Ease.Linear, loop: false, () => completed++, randomStart);
        // Fifteen frames are 1.5 seconds, past the duration of 1, so a second completion would be
        // counted too.
        for (var i = 0; i < 15; i++)
        {
            World.Step(FRAME);
        }

        LabColorTests.AssertClose(blue, material.Color);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void LoopingPassesEachColourPerDurationAndWraps()
    {
        var material = new Material();

        // The duration covers the whole round of three colours, the way from blue back to red
        // included, so each step takes one second.
        var tweener = new ZColor.ColorTweener([red, green, blue], material, 3f, Ease.OutQuad, loop: true);
        // The first colour is on the material at once, before any frame has run.
        LabColorTests.AssertClose(red, material.Color);
        var seen = new List<Color>();
        for (var i = 0; i < 40; i++)
        {
            World.Step(FRAME);
            // Samples after 10, 20, 30 and 40 frames, which is at 1, 2, 3 and 4 seconds. An ease
            // stretched over the whole round would miss the colours at these times, so it has to
            // apply to each step.
            if (i % 10 == 9)
            {
                seen.Add(material.Color);
            }
        }

        LabColorTests.AssertClose(green, seen[0]);
        LabColorTests.AssertClose(blue, seen[1]);
        LabColorTests.AssertClose(red, seen[2]);
        // The fourth sample lies in the second round and proves the wrap.
        LabColorTests.AssertClose(green, seen[3]);
        tweener.Kill();
        // A living tween would be between blue and red after another 1.5 seconds, so green shows
        // that Kill stops it and leaves the colour as it was.
        World.Step(1.5f);
        LabColorTests.AssertClose(green, material.Color);
    }
}
