using System.Numerics;

namespace Engine;

/// <summary>
/// A <see cref="BezierPath"/> sampled into vertices spaced evenly along its arc (every
/// <c>spacing</c> units; the last gap may be shorter), with the queries the game makes by
/// distance: point, direction, normal and rotation at a distance under an
/// <see cref="EndOfPathInstruction"/>, the length, the up vector and the closest distance to a
/// point. Distances are measured along the vertices, between which points are interpolated
/// linearly. A closed path repeats its first vertex at the end.
///
/// Frame at a distance: the direction is the path's tangent (the way of increasing distance, also
/// while a Reverse distance travels back); the normal lies across the path, perpendicular to the
/// up vector, pointing to the right of the direction; the rotation looks along the direction with
/// the normal as its up axis. So a rotation turned a further +90° about its forward axis (its z
/// angle + 90°) stands upright with its up along the path's up vector.
/// </summary>
public sealed class VertexPath
{
    public const float DEFAULT_SPACING = 0.1f;

    /// <summary>Segments per run that <see cref="GetClosestDistanceAlongPath"/> may pass over at once.</summary>
    const int RUN_SEGMENTS = 32;

    readonly Vector3[] points;
    readonly Vector3[] tangents;
    readonly Vector3[] normals;
    readonly float[] distances;

    /// <summary>Vertex gaps per unit of length, where <see cref="Locate"/> starts looking.</summary>
    readonly float spansPerUnit;

    /// <summary>A ball around each run of <see cref="RUN_SEGMENTS"/> segments (its centre and radius), made at the first closest-distance look-up.</summary>
    Vector3[]? runCentres;
    float[]? runRadii;

    /// <summary>Samples the path; its points are mapped through <paramref name="localToWorld"/> when given.</summary>
    public VertexPath(BezierPath path, float spacing = DEFAULT_SPACING, Matrix4x4? localToWorld = null)
    {
        spacing = spacing > 1e-4f ? spacing : DEFAULT_SPACING;
        var matrix = localToWorld ?? Matrix4x4.Identity;
        IsClosed = path.IsClosed;
        Up = Direction(Vector3.TransformNormal(path.Up, matrix), Vector3.UnitY);
        var samples = new List<(Vector3 Point, Vector3 Tangent)>();
        Sample(path, spacing, samples);
        var count = samples.Count;
        points = new Vector3[count];
        tangents = new Vector3[count];
        normals = new Vector3[count];
        distances = new float[count];
        for (var i = 0; i < count; i++)
        {
            points[i] = Vector3.Transform(samples[i].Point, matrix);
            tangents[i] = Vector3.TransformNormal(samples[i].Tangent, matrix);
        }
        for (var i = 0; i < count; i++)
        {
            var chord = i + 1 < count ? points[i + 1] - points[i] : points[i] - points[i - 1];
            tangents[i] = Direction(tangents[i], Direction(chord, Vector3.UnitZ));
            var previousNormal = i > 0 ? normals[i - 1] : Vector3.UnitX;
            normals[i] = Direction(Vector3.Cross(Up, tangents[i]), previousNormal);
            distances[i] = i == 0 ? 0f : distances[i - 1] + Vector3.Distance(points[i - 1], points[i]);
        }
        Length = distances[^1];
        spansPerUnit = Length > 0f ? (count - 1) / Length : 0f;
    }

    /// <summary>The smallest box around each run's vertices, and the ball from its middle that holds them.</summary>
    static (Vector3[] Centres, float[] Radii) BoundRuns(Vector3[] points)
    {
        var runs = (Math.Max(0, points.Length - 1) + RUN_SEGMENTS - 1) / RUN_SEGMENTS;
        var centres = new Vector3[runs];
        var radii = new float[runs];
        for (var run = 0; run < runs; run++)
        {
            var first = run * RUN_SEGMENTS;
            var last = Math.Min(first + RUN_SEGMENTS, points.Length - 1);
            var min = points[first];
            var max = points[first];
            for (var i = first + 1; i <= last; i++)
            {
                min = Vector3.Min(min, points[i]);
                max = Vector3.Max(max, points[i]);
            }
            var centre = (min + max) * 0.5f;
            var radius = 0f;
            for (var i = first; i <= last; i++)
            {
                radius = MathF.Max(radius, Vector3.Distance(centre, points[i]));
            }
            centres[run] = centre;
            radii[run] = radius;
        }
        return (centres, radii);
    }

    public float Length { get; }

    public bool IsClosed { get; }

    /// <summary>The path's up vector (world up unless the path says otherwise).</summary>
    public Vector3 Up { get; }

    public int VertexCount => points.Length;

    public IReadOnlyList<Vector3> Vertices => points;

    public Vector3 GetPointAtDistance(float distance, EndOfPathInstruction end = EndOfPathInstruction.Loop)
    {
        var (index, t) = Locate(distance, end);
        return Vector3.Lerp(points[index], points[index + 1], t);
    }

    /// <summary>The unit tangent at the distance.</summary>
    public Vector3 GetDirectionAtDistance(float distance, EndOfPathInstruction end = EndOfPathInstruction.Loop)
    {
        var (index, t) = Locate(distance, end);
        return Direction(Vector3.Lerp(tangents[index], tangents[index + 1], t), tangents[index]);
    }

    /// <summary>The unit normal at the distance: across the path, to the right of the direction.</summary>
    public Vector3 GetNormalAtDistance(float distance, EndOfPathInstruction end = EndOfPathInstruction.Loop)
    {
        var (index, t) = Locate(distance, end);
        return Direction(Vector3.Lerp(normals[index], normals[index + 1], t), normals[index]);
    }

    /// <summary>
    /// The point, the unit tangent and the unit normal at the distance, each as the single look-ups
    /// give it, from one search for the distance's vertex.
    /// </summary>
    public (Vector3 Point, Vector3 Direction, Vector3 Normal) GetFrameAtDistance(float distance, EndOfPathInstruction end = EndOfPathInstruction.Loop)
    {
        var (index, t) = Locate(distance, end);
        return (
            Vector3.Lerp(points[index], points[index + 1], t),
            Direction(Vector3.Lerp(tangents[index], tangents[index + 1], t), tangents[index]),
            Direction(Vector3.Lerp(normals[index], normals[index + 1], t), normals[index]));
    }

    /// <summary>Looks along the direction with the normal as up (see the class notes for the upright frame).</summary>
    public Quaternion GetRotationAtDistance(float distance, EndOfPathInstruction end = EndOfPathInstruction.Loop)
    {
        var (_, direction, normal) = GetFrameAtDistance(distance, end);
        return EulerMath.LookRotation(direction, normal);
    }

    /// <summary>
    /// The distance along the path of the path point nearest to the given point. The run of
    /// vertices whose bounding ball lies nearest is measured first; then, in order along the path,
    /// runs whose ball lies clearly farther than the nearest point known are passed over (by a margin
    /// far beyond rounding, so the answer is the one a test of every segment in order gives).
    /// </summary>
    public float GetClosestDistanceAlongPath(Vector3 point)
    {
        if (runCentres == null || runRadii == null)
        {
            (runCentres, runRadii) = BoundRuns(points);
        }
        var nearestRun = 0;
        var nearestGap = float.MaxValue;
        for (var run = 0; run < runCentres.Length; run++)
        {
            var gap = Vector3.Distance(point, runCentres[run]) - runRadii[run];
            if (gap < nearestGap)
            {
                nearestGap = gap;
                nearestRun = run;
            }
        }
        var known = float.MaxValue;
        var knownDistance = 0f;
        if (runCentres.Length > 0)
        {
            ClosestInRun(point, nearestRun, ref known, ref knownDistance);
        }
        var best = float.MaxValue;
        var bestDistance = 0f;
        for (var run = 0; run < runCentres.Length; run++)
        {
            var centre = runCentres[run];
            var gap = Vector3.Distance(point, centre) - runRadii[run];
            var slack = 1e-4f * (1f + point.Length() + centre.Length() + runRadii[run]);
            if (gap > slack && (gap - slack) * (gap - slack) > MathF.Min(best, known))
            {
                continue;
            }
            ClosestInRun(point, run, ref best, ref bestDistance);
        }
        return bestDistance;
    }

    /// <summary>Lowers <paramref name="best"/> (a squared distance) to the nearest point of the run's segments that lies nearer, in order.</summary>
    void ClosestInRun(Vector3 point, int run, ref float best, ref float bestDistance)
    {
        var end = Math.Min((run + 1) * RUN_SEGMENTS, points.Length - 1);
        for (var i = run * RUN_SEGMENTS; i < end; i++)
        {
            var a = points[i];
            var ab = points[i + 1] - a;
            var lengthSquared = ab.LengthSquared();
            var t = lengthSquared > 0f ? Math.Clamp(Vector3.Dot(point - a, ab) / lengthSquared, 0f, 1f) : 0f;
            var squared = Vector3.DistanceSquared(point, a + ab * t);
            if (squared < best)
            {
                best = squared;
                bestDistance = distances[i] + (distances[i + 1] - distances[i]) * t;
            }
        }
    }

    public Vector3 GetClosestPointOnPath(Vector3 point) =>
        GetPointAtDistance(GetClosestDistanceAlongPath(point), EndOfPathInstruction.Stop);

    /// <summary>Maps any distance into 0..Length under the end mode.</summary>
    public float WrapDistance(float distance, EndOfPathInstruction end)
    {
        if (Length <= 0f || float.IsNaN(distance))
        {
            return 0f;
        }
        switch (end)
        {
            case EndOfPathInstruction.Loop:
                var looped = distance % Length;
                if (looped < 0f)
                {
                    return looped + Length;
                }
                // A whole number of lengths past the start is the end, so the end itself stays reachable.
                return looped == 0f && distance > 0f ? Length : looped;
            case EndOfPathInstruction.Reverse:
                var cycle = 2f * Length;
                var m = distance % cycle;
                if (m < 0f)
                {
                    m += cycle;
                }
                return m <= Length ? m : cycle - m;
            default:
                return Math.Clamp(distance, 0f, Length);
        }
    }

    /// <summary>
    /// The vertex before the distance (the last one at or below it, short of the end vertex) and the
    /// fraction towards the next one. The vertices lie about evenly spaced, so the search starts at
    /// the distance's share of the vertices, strides away from it in doubling steps until it has
    /// passed the distance, and halves the steps back (a path stretched unevenly costs a few more).
    /// </summary>
    (int Index, float T) Locate(float distance, EndOfPathInstruction end)
    {
        if (points.Length < 2)
        {
            return (0, 0f);
        }
        var d = WrapDistance(distance, end);
        var last = distances.Length - 2;
        var lo = Math.Clamp((int)(d * spansPerUnit), 0, last);
        int hi;
        if (distances[lo] <= d)
        {
            hi = lo + 1;
            for (var step = 1; hi <= last && distances[hi] <= d; step *= 2)
            {
                lo = hi;
                hi = Math.Min(lo + step, last + 1);
            }
        }
        else
        {
            hi = lo;
            lo = Math.Max(hi - 1, 0);
            for (var step = 1; lo > 0 && distances[lo] > d; step *= 2)
            {
                hi = lo;
                lo = Math.Max(hi - step, 0);
            }
        }
        // Now the distance lies from distances[lo] (or lo is the first vertex) to below distances[hi] (or hi is the end vertex).
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (distances[mid] <= d)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }
        var span = distances[lo + 1] - distances[lo];
        return (lo, span > 0f ? Math.Clamp((d - distances[lo]) / span, 0f, 1f) : 0f);
    }

    /// <summary>Walks each segment in fine steps and emits a vertex every <paramref name="spacing"/> of arc.</summary>
    static void Sample(BezierPath path, float spacing, List<(Vector3, Vector3)> samples)
    {
        samples.Add((path.Evaluate(0, 0f), path.Derivative(0, 0f)));
        var carried = 0f;
        for (var segment = 0; segment < path.SegmentCount; segment++)
        {
            var (p0, p1, p2, p3) = path.GetSegment(segment);
            var estimate = (Vector3.Distance(p0, p1) + Vector3.Distance(p1, p2) + Vector3.Distance(p2, p3) + Vector3.Distance(p0, p3)) / 2f;
            var steps = Math.Max(8, (int)MathF.Ceiling(estimate / spacing * 8f));
            var previous = p0;
            var previousT = 0f;
            for (var k = 1; k <= steps; k++)
            {
                var t = (float)k / steps;
                var current = path.Evaluate(segment, t);
                var step = Vector3.Distance(previous, current);
                while (carried + step >= spacing && step > 0f)
                {
                    var fraction = (spacing - carried) / step;
                    var point = Vector3.Lerp(previous, current, fraction);
                    var pointT = previousT + (t - previousT) * fraction;
                    samples.Add((point, path.Derivative(segment, pointT)));
                    step -= spacing - carried;
                    previous = point;
                    previousT = pointT;
                    carried = 0f;
                }
                carried += step;
                previous = current;
                previousT = t;
            }
        }
        var lastSegment = path.SegmentCount - 1;
        var endPoint = (path.Evaluate(lastSegment, 1f), path.Derivative(lastSegment, 1f));
        if (carried < spacing * 1e-3f && samples.Count > 1)
        {
            samples[^1] = endPoint;
        }
        else
        {
            samples.Add(endPoint);
        }
    }

    static Vector3 Direction(Vector3 v, Vector3 fallback) =>
        v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : fallback;
}
