/*
 * Pins the maths helpers to results worked out by hand. The modulo, divisibility and rotation
 * tests call pure functions and need no setup. The bounds tests measure objects in a scene, so
 * their class resets the static world and opens a scene before each test, then resets it
 * afterwards. Box builds the objects those tests measure.
 */
using System.Numerics;
using CrowdCruiser.Util;
using Engine;

namespace Game.Tests.Util;

public sealed class ZMathTests
{
    /// <summary>
    /// C#'s % keeps the sign of n: -6 % 5 is -1, and adding the divisor gives 4. A remainder of 0
    /// or more is left alone, so -5 gives 0 and 3 with divisor -5 stays 3.
    /// </summary>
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

    /// <summary>
    /// A value just below a multiple has a large remainder: 9.99 leaves 4.99, yet it is only 0.01
    /// from 10 and must pass. 9.9 is 0.1 away, beyond the 0.02 allowed.
    /// </summary>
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

    /// <summary>
    /// Each row holds the vector, the angle in degrees, the axis and the expected result. The half
    /// turn in the last row comes out the same in either direction, so only the quarter turns pin
    /// the handedness.
    /// </summary>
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

public sealed class ZMathBoundsTests : IDisposable
{
    public ZMathBoundsTests()
    {
        World.Reset();
        World.CreateLoadedScene("GameScene");
    }

    public void Dispose() => World.Reset();

    /// <summary>
    /// Gives a box centred on its position, with sides equal to scale as long as no parent is
    /// scaled. Position is set in world space after parenting, so a parent's offset does not move
    /// the box.
    /// </summary>
    static GameObject Box(string name, Vector3 position, Vector3 scale, Transform? parent = null)
    {
        var box = parent == null ? new GameObject(name) : new GameObject(name, parent);
        box.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Box;
        box.AddComponent<MeshRenderer>();
        box.Transform.Position = position;
        box.Transform.LocalScale = scale;
        return box;
    }

    [Fact]
    public void AnObjectWithoutRendererAndOnlyAnEmptyChildIsAZeroBoxAtItsPosition()
    {
        var root = new GameObject("Root");
        root.Transform.Position = new Vector3(1f, 2f, 3f);
        _ = new GameObject("Empty", root.Transform);

        Assert.Equal(new Bounds(new Vector3(1f, 2f, 3f), Vector3.Zero), ZMath.GetBounds(root, true));
    }

    [Fact]
    public void BoundsTakeTheFirstChildBoxThenGrowAndSkipInactiveChildren()
    {
        var root = new GameObject("Root");
        // The root has no renderer and stands far off, so counting its position would stretch the
        // box to x = 50. Counting the hidden box would pull the minimum to -20.5.
        root.Transform.Position = new Vector3(50f, 0f, 0f);
        Box("A", new Vector3(0f, 0f, 0f), Vector3.One, root.Transform);
        Box("B", new Vector3(4f, 0f, 0f), Vector3.One, root.Transform);
        Box("Hidden", new Vector3(-20f, 0f, 0f), Vector3.One, root.Transform).SetActive(false);

        var bounds = ZMath.GetBounds(root, true);

        Assert.Equal(new Vector3(-0.5f, -0.5f, -0.5f), bounds.Min);
        Assert.Equal(new Vector3(4.5f, 0.5f, 0.5f), bounds.Max);
    }

    [Fact]
    public void FittingUsesTheSmallestTargetSideOverTheLargestSourceSide()
    {
        var source = Box("Source", Vector3.Zero, new Vector3(4f, 1f, 1f));
        var target = Box("Target", new Vector3(10f, 0f, 0f), new Vector3(2f, 3f, 3f));

        // The target's smallest side is 2 and the source's largest is 4, so the factor is 2 / 4 =
        // 0.5. GetFitScale applies it to the source's own scale of (4, 1, 1).
        Assert.Equal(0.5f, ZMath.GetFitScaleMultiplier(ZMath.GetBounds(source, true), ZMath.GetBounds(target, true)), 5);
        Assert.Equal(new Vector3(2f, 0.5f, 0.5f), ZMath.GetFitScale(source, target));
        // A default source has no size to divide by, and the result must still be finite.
        Assert.Equal(2f, ZMath.GetFitScaleMultiplier(default, new Bounds(Vector3.Zero, Vector3.One)));
        Assert.Equal(new Vector3(10f, 0f, 0f), ZMath.GetCenteredPosition(source, new Vector3(10f, 0f, 0f)));
    }

    [Fact]
    public void PerspectiveViewSizeFollowsFieldOfViewAndAspect()
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.FieldOfView = 90f;
        camera.Aspect = 0.5f;

        // The height is 2 * 3 * tan(45°) = 6, and the width is that times the aspect of 0.5.
        var size = ZMath.GetPerspectiveViewSize(camera, 3f);

        Assert.Equal(6f, size.Y, 4);
        Assert.Equal(3f, size.X, 4);
    }
}
