/*
 * Checks the values an AnimationCurve gives at its keys, between them and outside their range,
 * along with curves of one key or none. Expected numbers come from cubic Hermite interpolation.
 */
namespace Engine.Tests.Tweening;

public sealed class AnimationCurveTests
{
    /// <summary>
    /// The keys are given out of time order, so the curve has to sort them before it can find a
    /// span.
    /// </summary>
    static readonly AnimationCurve Ripple = new(
        new Keyframe(1f, 0f, -2f, -2f),
        new Keyframe(0f, 1f, 0f, 0f),
        new Keyframe(0.5f, 0.25f, -1f, -1f));

    [Theory]
    [InlineData(-1f, 1f)]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(1f, 0f)]
    [InlineData(2f, 0f)]
    [InlineData(0.25f, 0.6875f)]
    [InlineData(0.75f, 0.1875f)]
    public void EvaluatesKeysExactlyHermiteBetweenAndHoldsOutside(float time, float expected)
    {
        Assert.Equal(expected, Ripple.Evaluate(time), 5);
    }

    [Fact]
    public void TangentsShapeTheSpanBetweenKeys()
    {
        var bump = new AnimationCurve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(1f, 0f, 0f, 0f));
        // With both values 0, the outgoing tangent alone lifts the middle: 0.125 × 2 = 0.25.
        Assert.Equal(0.25f, bump.Evaluate(0.5f), 5);
        Assert.Equal(1f, AnimationCurve.Linear(0f, 0f, 2f, 4f).Evaluate(0.5f), 5);
    }

    [Fact]
    public void EmptyAndSingleKeyCurvesAreConstant()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.3f));
        var single = new AnimationCurve();
        single.AddKey(new Keyframe(0.5f, 3f));
        Assert.Equal(3f, single.Evaluate(0f));
        Assert.Equal(3f, single.Evaluate(9f));
    }
}
