using System.Numerics;

namespace Engine;

/// <summary>What a distance beyond the ends of a path means.</summary>
public enum EndOfPathInstruction
{
    /// <summary>Past the end starts again at the beginning.</summary>
    Loop,

    /// <summary>Past the end travels back towards the beginning (ping-pong).</summary>
    Reverse,

    /// <summary>Distances are held to the ends.</summary>
    Stop,
}

/// <summary>
/// A chain of cubic Bézier segments through anchor points. Control points are stored in order
/// anchor, out handle, in handle, anchor, … (a closed path adds the two handles of the segment
/// from the last anchor back to the first). With automatic handles (the default for paths made
/// from anchors) every anchor's handles are set from its neighbours so the path passes smoothly
/// through the anchors; with explicit handles they are exactly as given. Every change raises
/// <see cref="PathChanged"/> and bumps <see cref="Version"/>. Queries by distance live on the
/// evenly spaced <see cref="VertexPath"/> built from it.
/// </summary>
public sealed class BezierPath
{
    readonly List<Vector3> points;
    bool isClosed;
    bool autoHandles;
    Vector3 up = Vector3.UnitY;

    /// <summary>A smooth path through the anchors (at least two), with automatic handles.</summary>
    public BezierPath(IEnumerable<Vector3> anchors, bool isClosed = false)
    {
        var list = anchors.ToList();
        if (list.Count < 2)
        {
            throw new ArgumentException("A path needs at least two anchors.", nameof(anchors));
        }
        points = new List<Vector3>(list.Count * 3);
        foreach (var anchor in list)
        {
            if (points.Count > 0)
            {
                points.Add(anchor);
                points.Add(anchor);
            }
            points.Add(anchor);
        }
        this.isClosed = isClosed;
        if (isClosed)
        {
            points.Add(list[^1]);
            points.Add(list[0]);
        }
        autoHandles = true;
        RecomputeHandles();
    }

    BezierPath(List<Vector3> points, bool isClosed)
    {
        this.points = points;
        this.isClosed = isClosed;
    }

    /// <summary>Raised after every change of the control points, the closed flag or the up vector.</summary>
    public event Action? PathChanged;

    /// <summary>Grows by one with every change; lets caches know they are stale.</summary>
    public int Version { get; private set; }

    /// <summary>Anchor, out handle, in handle, anchor, … in path order.</summary>
    public IReadOnlyList<Vector3> Points => points;

    public int AnchorCount => isClosed ? points.Count / 3 : (points.Count + 2) / 3;

    public int SegmentCount => isClosed ? AnchorCount : AnchorCount - 1;

    /// <summary>The direction the path considers up (world up by default): it orients the path's normals.</summary>
    public Vector3 Up
    {
        get => up;
        set
        {
            up = value.LengthSquared() > 1e-12f ? Vector3.Normalize(value) : Vector3.UnitY;
            Changed();
        }
    }

    /// <summary>Whether a last segment joins the last anchor back to the first.</summary>
    public bool IsClosed
    {
        get => isClosed;
        set
        {
            if (isClosed == value)
            {
                return;
            }
            isClosed = value;
            if (value)
            {
                var last = points[^1];
                var first = points[0];
                points.Add(Vector3.Lerp(last, first, 1f / 3f));
                points.Add(Vector3.Lerp(last, first, 2f / 3f));
            }
            else
            {
                points.RemoveRange(points.Count - 2, 2);
            }
            RecomputeHandlesIfAuto();
            Changed();
        }
    }

    /// <summary>With true the handles follow the anchors; moving a handle by hand turns this off.</summary>
    public bool AutoHandles
    {
        get => autoHandles;
        set
        {
            autoHandles = value;
            RecomputeHandlesIfAuto();
            Changed();
        }
    }

    /// <summary>
    /// A path from explicit control points: anchor, out handle, in handle, anchor, … — 3n + 1
    /// points for n segments of an open path, 3n for a closed one (the last two are the handles of
    /// the closing segment).
    /// </summary>
    public static BezierPath FromControlPoints(IReadOnlyList<Vector3> controlPoints, bool isClosed = false)
    {
        var count = controlPoints.Count;
        var valid = isClosed ? count >= 6 && count % 3 == 0 : count >= 4 && count % 3 == 1;
        if (!valid)
        {
            throw new ArgumentException($"{count} control points do not make an {(isClosed ? "closed" : "open")} path of whole cubic segments.", nameof(controlPoints));
        }
        return new BezierPath(controlPoints.ToList(), isClosed);
    }

    public Vector3 GetAnchor(int index) => points[index * 3];

    /// <summary>Moves an anchor; its handles move with it (or are recomputed when automatic).</summary>
    public void SetAnchor(int index, Vector3 position)
    {
        var i = index * 3;
        var delta = position - points[i];
        points[i] = position;
        if (!autoHandles)
        {
            MoveIfPresent(i - 1, delta);
            MoveIfPresent(i + 1, delta);
        }
        RecomputeHandlesIfAuto();
        Changed();
    }

    /// <summary>Sets any control point by its index in <see cref="Points"/>; setting a handle turns automatic handles off.</summary>
    public void SetPoint(int index, Vector3 position)
    {
        if (index % 3 == 0)
        {
            SetAnchor(index / 3, position);
            return;
        }
        autoHandles = false;
        points[index] = position;
        Changed();
    }

    /// <summary>Adds an anchor at the end of the path (before the closing segment of a closed path).</summary>
    public void AddAnchor(Vector3 position)
    {
        var lastAnchor = points[isClosed ? points.Count - 3 : points.Count - 1];
        var insertAt = isClosed ? points.Count - 2 : points.Count;
        points.InsertRange(insertAt, new[] { Vector3.Lerp(lastAnchor, position, 1f / 3f), Vector3.Lerp(lastAnchor, position, 2f / 3f), position });
        RecomputeHandlesIfAuto();
        Changed();
    }

    /// <summary>The four control points of a segment.</summary>
    public (Vector3 P0, Vector3 P1, Vector3 P2, Vector3 P3) GetSegment(int segment)
    {
        var i = segment * 3;
        return (points[i], points[i + 1], points[i + 2], points[(i + 3) % points.Count]);
    }

    /// <summary>The point of a segment at parameter t (0..1).</summary>
    public Vector3 Evaluate(int segment, float t)
    {
        var (p0, p1, p2, p3) = GetSegment(segment);
        var u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
    }

    /// <summary>The derivative of a segment at parameter t (not normalised).</summary>
    public Vector3 Derivative(int segment, float t)
    {
        var (p0, p1, p2, p3) = GetSegment(segment);
        var u = 1f - t;
        return 3f * u * u * (p1 - p0) + 6f * u * t * (p2 - p1) + 3f * t * t * (p3 - p2);
    }

    void RecomputeHandlesIfAuto()
    {
        if (autoHandles)
        {
            RecomputeHandles();
        }
    }

    /// <summary>Each anchor's handles lie along the line between its neighbours, a third of the way to each neighbour.</summary>
    void RecomputeHandles()
    {
        var anchors = AnchorCount;
        for (var a = 0; a < anchors; a++)
        {
            var anchor = points[a * 3];
            var hasPrevious = isClosed || a > 0;
            var hasNext = isClosed || a < anchors - 1;
            var previous = hasPrevious ? points[(a - 1 + anchors) % anchors * 3] : anchor;
            var next = hasNext ? points[(a + 1) % anchors * 3] : anchor;
            var direction = next - previous;
            if (direction.LengthSquared() < 1e-12f)
            {
                continue;
            }
            direction = Vector3.Normalize(direction);
            if (hasPrevious)
            {
                points[(a * 3 - 1 + points.Count) % points.Count] = anchor - direction * Vector3.Distance(anchor, previous) / 3f;
            }
            if (hasNext)
            {
                points[a * 3 + 1] = anchor + direction * Vector3.Distance(anchor, next) / 3f;
            }
        }
    }

    void MoveIfPresent(int index, Vector3 delta)
    {
        if (index >= 0 && index < points.Count)
        {
            points[index] += delta;
        }
        else if (isClosed && index == -1)
        {
            points[^1] += delta;
        }
    }

    void Changed()
    {
        Version++;
        PathChanged?.Invoke();
    }
}
