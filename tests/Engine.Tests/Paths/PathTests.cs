/*
 * Tests how a VertexPath, a chain of points sampled from a Bezier curve, answers look-ups by
 * distance, and how the PathCreator component keeps such a path for a scene object. The tests
 * build a path from anchors or control points, ask it for points, directions, rotations or the
 * closest distance, and compare the answers with values worked out by hand or by a slower, plainer
 * calculation. The World is static state, so it is reset and given a scene before a test and reset
 * again after it.
 */
using System.Numerics;

namespace Engine.Tests.Paths;

public sealed class PathTests : IDisposable
{
    /// <summary>
    /// Handle length, as a share of the radius, with which one cubic Bezier segment closely follows
    /// a quarter circle: 4/3 * (sqrt(2) - 1).
    /// </summary>
    const float CIRCLE_HANDLE = 0.5522848f;

    /// <summary>
    /// xUnit makes a new instance for each test case, so this also runs ahead of each InlineData
    /// row.
    /// </summary>
    public PathTests()
    {
        World.Reset();
        World.CreateLoadedScene("Test");
    }

    public void Dispose() => World.Reset();

    /// <summary>
    /// Ten units along +Z, so a distance along the path equals the Z of the point found there.
    /// </summary>
    static VertexPath Straight() => new(new BezierPath(new[] { Vector3.Zero, new Vector3(0f, 0f, 10f) }));

    /// <summary>A quarter circle of radius 10 round the origin, from +X to +Z.</summary>
    static VertexPath QuarterCircle() => new(BezierPath.FromControlPoints(new[]
    {
        new Vector3(10f, 0f, 0f),
        new Vector3(10f, 0f, 10f * CIRCLE_HANDLE),
        new Vector3(10f * CIRCLE_HANDLE, 0f, 10f),
        new Vector3(0f, 0f, 10f),
    }), 0.05f);

    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void StraightPathHasEvenVerticesAndPointsAtDistances()
    {
        var path = Straight();

        Assert.Equal(10f, path.Length, 3);
        // 101 vertices bound 100 gaps, so the default spacing puts them 0.1 apart.
        Assert.Equal(101, path.VertexCount);
        AssertNear(new Vector3(0f, 0f, 2.5f), path.GetPointAtDistance(2.5f));
        AssertNear(Vector3.UnitZ, path.GetDirectionAtDistance(7f));
        // Only the part along the path counts: the 3 across and the 1 up drop out, leaving 4. The
        // next point lies beyond the end and is held to the path's length.
        Assert.Equal(4f, path.GetClosestDistanceAlongPath(new Vector3(3f, 1f, 4f)), 3);
        Assert.Equal(10f, path.GetClosestDistanceAlongPath(new Vector3(0f, 0f, 50f)), 3);
    }

    /// <summary>
    /// Loop wraps by the length of 10, so 12 gives 2 and -2 gives 8, yet exactly 10 stays at the
    /// end instead of wrapping to 0. Reverse runs to and fro with a period of 20, so 23 is 3 into
    /// the next outward run and -2 mirrors to 2. Stop clamps to 0 and 10.
    /// </summary>
    [Theory]
    [InlineData(EndOfPathInstruction.Loop, 12f, 2f)]
    [InlineData(EndOfPathInstruction.Loop, -2f, 8f)]
    [InlineData(EndOfPathInstruction.Loop, 10f, 10f)]
    [InlineData(EndOfPathInstruction.Reverse, 12f, 8f)]
    [InlineData(EndOfPathInstruction.Reverse, 23f, 3f)]
    [InlineData(EndOfPathInstruction.Reverse, -2f, 2f)]
    [InlineData(EndOfPathInstruction.Stop, 12f, 10f)]
    [InlineData(EndOfPathInstruction.Stop, -2f, 0f)]
    [InlineData(EndOfPathInstruction.Stop, 6f, 6f)]
    public void EndModesMapDistancesPastTheEnds(EndOfPathInstruction end, float distance, float expectedZ)
    {
        AssertNear(new Vector3(0f, 0f, expectedZ), Straight().GetPointAtDistance(distance, end));
    }

    /// <summary>
    /// At the start of the arc the path heads along +Z and the rotation's up axis points along +X,
    /// away from the centre, so an object given this rotation lies on its side.
    /// </summary>
    [Fact]
    public void RotationLooksAlongThePathAndStandsUprightTurnedAQuarterAboutItsForwardAxis()
    {
        var path = QuarterCircle();
        var atStart = path.GetRotationAtDistance(0f);
        var atEnd = path.GetRotationAtDistance(path.Length);

        AssertNear(Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, atStart));
        AssertNear(Vector3.UnitX, Vector3.Transform(Vector3.UnitY, atStart));
        AssertNear(-Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, atEnd));
        // The added 90 degrees must turn about the object's own forward axis. If it turned about
        // world Z, the forward direction of -X would swing away and the last check would fail.
        var upright = EulerMath.FromEuler(EulerMath.ToEuler(atEnd) + new Vector3(0f, 0f, 90f));
        AssertNear(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, upright));
        AssertNear(-Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, upright));
    }

    [Fact]
    public void QuarterCircleHasItsArcLengthMidpointAndClosestDistances()
    {
        var path = QuarterCircle();
        var quarter = MathF.PI * 5f;

        Assert.Equal(quarter, path.Length, 0.01f);
        var diagonal = 10f / MathF.Sqrt(2f);
        AssertNear(new Vector3(diagonal, 0f, diagonal), path.GetPointAtDistance(path.Length / 2f), 0.02f);
        // This point lies on the 45-degree ray through the middle of the arc, only further out and
        // 3 higher, so the closest spot is half way along. The point after it lies behind the
        // start and gets 0.
        Assert.Equal(path.Length / 2f, path.GetClosestDistanceAlongPath(new Vector3(20f, 3f, 20f)), 0.02f);
        Assert.Equal(0f, path.GetClosestDistanceAlongPath(new Vector3(30f, 0f, -5f)), 3);
    }

    /// <summary>
    /// Walks the vertices while summing the chord lengths, which is the measure that distances
    /// along the path use. Uneven gaps must not shift a vertex away from its own distance.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 1f)]
    [InlineData(0.37f, 1f)]
    [InlineData(0.1f, 8f)] // stretched along x: the vertices lie unevenly
    public void EveryVertexLiesAtItsOwnDistanceAndPointsBetweenLieBetweenTheirTwoVertices(float spacing, float stretch)
    {
        var curve = BezierPath.FromControlPoints(new[]
        {
            Vector3.Zero, new Vector3(0f, 0f, 20f), new Vector3(30f, 2f, -5f), new Vector3(40f, 0f, 25f),
        });
        var path = new VertexPath(curve, spacing, Matrix4x4.CreateScale(stretch, 1f, 1f));
        var vertices = path.Vertices;
        var distance = 0f;
        for (var i = 0; i < vertices.Count; i++)
        {
            distance = i == 0 ? 0f : distance + Vector3.Distance(vertices[i - 1], vertices[i]);
            if (i + 1 < vertices.Count)
            {
                Assert.Equal(vertices[i], path.GetPointAtDistance(distance, EndOfPathInstruction.Stop));
                var half = distance + Vector3.Distance(vertices[i], vertices[i + 1]) * 0.5f;
                AssertNear(Vector3.Lerp(vertices[i], vertices[i + 1], 0.5f), path.GetPointAtDistance(half, EndOfPathInstruction.Stop), 1e-4f);
            }
        }
        // NaN falls back to the first vertex instead of failing, and a huge distance under Stop
        // gives the last one.
        Assert.Equal(vertices[0], path.GetPointAtDistance(float.NaN));
        AssertNear(vertices[^1], path.GetPointAtDistance(float.MaxValue, EndOfPathInstruction.Stop), 1e-4f);
    }

    /// <summary>
    /// The combined look-up must agree exactly with the three single ones, so a change to how one
    /// of them maps a distance has to reach the others. The distances take in both signs of zero,
    /// both ends, values outside them and NaN.
    /// </summary>
    [Theory]
    [InlineData(EndOfPathInstruction.Loop)]
    [InlineData(EndOfPathInstruction.Reverse)]
    [InlineData(EndOfPathInstruction.Stop)]
    public void AFrameAtADistanceHoldsWhatEachSingleLookUpGives(EndOfPathInstruction end)
    {
        var path = new VertexPath(BezierPath.FromControlPoints(new[]
        {
            Vector3.Zero, new Vector3(0f, 3f, 20f), new Vector3(30f, -2f, -5f), new Vector3(40f, 0f, 25f),
        }));
        foreach (var distance in new[] { -7.3f, -0f, 0f, 0.01f, 13.37f, path.Length * 0.5f, path.Length, path.Length + 4.2f, float.NaN })
        {
            var (point, direction, normal) = path.GetFrameAtDistance(distance, end);
            Assert.Equal(path.GetPointAtDistance(distance, end), point);
            Assert.Equal(path.GetDirectionAtDistance(distance, end), direction);
            Assert.Equal(path.GetNormalAtDistance(distance, end), normal);
        }
    }

    /// <summary>
    /// The curve ends close to where it began, so stretches that are far apart along the path lie
    /// near each other in space, and a search that skips segments wrongly would pick the wrong one.
    /// The fixed seed repeats the same points on each run.
    /// </summary>
    [Fact]
    public void TheClosestDistanceIsTheOneATestOfEverySegmentFinds()
    {
        var curve = BezierPath.FromControlPoints(new[]
        {
            new Vector3(300f, 0f, 400f), new Vector3(300f, 0f, 600f), new Vector3(500f, 5f, 300f), new Vector3(520f, 0f, 700f),
            new Vector3(540f, 0f, 1100f), new Vector3(200f, 0f, 900f), new Vector3(310f, 0f, 420f),
        });
        var path = new VertexPath(curve);
        var random = new Random(3);
        for (var i = 0; i < 300; i++)
        {
            var near = path.GetPointAtDistance((float)random.NextDouble() * path.Length);
            // Every third point strays up to 100 units per axis from the path, the others up to
            // 1.5.
            var range = i % 3 == 0 ? 200f : 3f;
            var point = near + new Vector3((float)(random.NextDouble() - 0.5) * range, (float)(random.NextDouble() - 0.5) * range, (float)(random.NextDouble() - 0.5) * range);

            Assert.Equal(EverySegmentClosestDistance(path, point), path.GetClosestDistanceAlongPath(point));
        }
    }

    /// <summary>
    /// Projects the point onto each segment in turn and keeps the nearest. For a segment from Z 2
    /// to Z 4 and a point at Z 2.5, t is 0.25 and the result 2 + 2 * 0.25 = 2.5. The caller
    /// compares without tolerance, so even reordering the float operations here can break the test.
    /// </summary>
    static float EverySegmentClosestDistance(VertexPath path, Vector3 point)
    {
        var points = path.Vertices;
        var best = float.MaxValue;
        var bestDistance = 0f;
        var along = 0f;
        for (var i = 0; i + 1 < points.Count; i++)
        {
            var a = points[i];
            var ab = points[i + 1] - a;
            var next = along + Vector3.Distance(a, points[i + 1]);
            var lengthSquared = ab.LengthSquared();
            // A segment without length would divide by zero, so its start point stands for it.
            var t = lengthSquared > 0f ? Math.Clamp(Vector3.Dot(point - a, ab) / lengthSquared, 0f, 1f) : 0f;
            var squared = Vector3.DistanceSquared(point, a + ab * t);
            // Strictly less, so the earlier of two equally near segments wins.
            if (squared < best)
            {
                best = squared;
                bestDistance = along + (next - along) * t;
            }
            along = next;
        }
        return bestDistance;
    }

    /// <summary>
    /// The legs run along +X and then +Z, so a sharp corner would give a dot product of 0 between
    /// the two directions. Above 0.95 they differ by less than about 18 degrees.
    /// </summary>
    [Fact]
    public void AutomaticHandlesPassThroughEveryAnchorSmoothly()
    {
        var corner = new Vector3(10f, 0f, 0f);
        var path = new VertexPath(new BezierPath(new[] { Vector3.Zero, corner, new Vector3(10f, 0f, 10f) }));
        var atCorner = path.GetClosestDistanceAlongPath(corner);

        AssertNear(corner, path.GetPointAtDistance(atCorner), 0.01f);
        var before = path.GetDirectionAtDistance(atCorner - 0.2f);
        var after = path.GetDirectionAtDistance(atCorner + 0.2f);
        Assert.True(Vector3.Dot(before, after) > 0.95f);
    }

    /// <summary>
    /// With the default end mode, the length itself and 3 beyond it must give the same points as 0
    /// and 3, so there is no jump where the last anchor joins the first.
    /// </summary>
    [Fact]
    public void ClosedPathLoopsSeamlessly()
    {
        var bezier = new BezierPath(new[] { Vector3.Zero, new Vector3(10f, 0f, 0f), new Vector3(10f, 0f, 10f), new Vector3(0f, 0f, 10f) }, isClosed: true);
        var path = new VertexPath(bezier);

        Assert.True(path.IsClosed);
        AssertNear(path.GetPointAtDistance(0f), path.GetPointAtDistance(path.Length));
        AssertNear(path.GetPointAtDistance(3f), path.GetPointAtDistance(path.Length + 3f));
        Assert.True(path.Length > 30f);
    }

    /// <summary>
    /// The handler is attached after the curve is assigned, so that assignment is not counted. The
    /// count is still 1 at the end, which shows that neither moving the object nor editing the
    /// curve of an inactive object raises the event.
    /// </summary>
    [Fact]
    public void PathCreatorRaisesPathChangedAndFollowsItsObject()
    {
        var road = new GameObject("Road").AddComponent<PathCreator>();
        road.BezierPath = new BezierPath(new[] { Vector3.Zero, new Vector3(0f, 0f, 10f) });
        var changes = 0;
        road.PathChanged += () => changes++;
        Assert.Equal(10f, road.Path.Length, 3);

        road.BezierPath.SetAnchor(1, new Vector3(0f, 0f, 20f));
        Assert.Equal(1, changes);
        Assert.Equal(20f, road.Path.Length, 3);

        road.Transform.Position = new Vector3(5f, 0f, 0f);
        AssertNear(new Vector3(5f, 0f, 4f), road.Path.GetPointAtDistance(4f));

        road.GameObject.SetActive(false);
        road.BezierPath.SetAnchor(1, new Vector3(0f, 0f, 30f));
        Assert.Equal(1, changes);
    }
}
