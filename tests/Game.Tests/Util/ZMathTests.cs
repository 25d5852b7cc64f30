using System.Numerics;
using CrowdCruiser.Util;

namespace Game.Tests.Util;

public sealed class ZMathTests
{
    [Theory]
    [InlineData(-1, 5, 4)]
    [InlineData(-5, 5, 0)]
    [InlineData(-6, 5, 4)]
    [InlineData(7, 5, 2)]
    [InlineData(0, 3, 0)]
    [InlineData(3, -5, 3)]
    public void IntModIsNeverNegativeForPositiveDivisors(int n, int m, int expected) =>
        Assert.Equal(expected, ZMath.Mod(n, m));

    [Theory]
    [InlineData(-1.5f, 5f, 3.5f)]
    [InlineData(7.25f, 5f, 2.25f)]
    [InlineData(-10f, 5f, 0f)]
    public void FloatModAddsTheDivisorToNegativeRemainders(float n, float m, float expected) =>
        Assert.Equal(expected, ZMath.Mod(n, m), 5);

    [Theory]
    [InlineData(9.99f, 5f, 0.02f, true)]
    [InlineData(10.01f, 5f, 0.02f, true)]
    [InlineData(-9.99f, 5f, 0.02f, true)]
    [InlineData(10f, 5f, 0.001f, true)]
    [InlineData(9.9f, 5f, 0.02f, false)]
    [InlineData(7.5f, 5f, 0.5f, false)]
    public void IsDivisibleAllowsThePrecisionOnBothSides(float n, float m, float precision, bool expected) =>
        Assert.Equal(expected, ZMath.IsDivisible(n, m, precision));

    [Theory]
    [InlineData(1f, 0f, 90f, 0f, 1f)]
    [InlineData(1f, 0f, -90f, 0f, -1f)]
    [InlineData(0f, 2f, 180f, 0f, -2f)]
    [InlineData(1f, 1f, 45f, 0f, 1.4142135f)]
    public void TwoDimensionalRotationTurnsCounterClockwise(float x, float y, float angle, float expectedX, float expectedY)
    {
        var rotated = ZMath.RotateVector(new Vector2(x, y), angle);
        Assert.Equal(expectedX, rotated.X, 5);
        Assert.Equal(expectedY, rotated.Y, 5);
    }

    public static TheoryData<Vector3, float, Vector3, Vector3> AxisRotations => new()
    {
        // Left-handed, y up: a quarter turn about +y takes forward (+z) to right (+x).
        { Vector3.UnitZ, 90f, Vector3.UnitY, Vector3.UnitX },
        { Vector3.UnitY, 90f, Vector3.UnitX, Vector3.UnitZ },
        { Vector3.UnitX, 90f, Vector3.UnitZ, Vector3.UnitY },
        // The axis is normalised first.
        { Vector3.UnitZ, 90f, new Vector3(0f, 3f, 0f), Vector3.UnitX },
        { Vector3.UnitZ, 180f, -Vector3.UnitY, -Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(AxisRotations))]
    public void ThreeDimensionalRotationTurnsAboutTheAxis(Vector3 vector, float angle, Vector3 axis, Vector3 expected)
    {
        var rotated = ZMath.RotateVector(vector, angle, axis);
        Assert.True(Vector3.Distance(expected, rotated) < 1e-5f, $"{rotated} is not {expected}");
    }
}
