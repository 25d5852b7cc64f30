using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>Where two shapes touch: a point, the unit normal from the first shape to the second, and the overlap depth.</summary>
internal readonly record struct Contact(Vector3 Point, Vector3 Normal, float Depth);

/// <summary>
/// Overlap tests between boxes (oriented), spheres and capsules. Exact for sphere and capsule
/// pairs, separating axes for two boxes; a capsule against a box uses the capsule point nearest
/// the box found by a few alternating projections, which is close enough for contacts.
/// </summary>
internal static class ShapeContacts
{
    const float EPSILON = 1e-6f;
    const int BOX_CAPSULE_ITERATIONS = 4;

    /// <summary>How deep inside a box a point must lie to count as clearly inside: a hundred times the rounding of a coordinate a thousand units out.</summary>
    const float DEEP_INSIDE = 0.01f;

    public static bool Test(in WorldShape a, in WorldShape b, out Contact contact)
    {
        if (a.Kind == ShapeKind.Box)
        {
            return b.Kind == ShapeKind.Box ? BoxBox(a, b, true, out contact) : BoxRound(a, b, out contact);
        }
        if (b.Kind == ShapeKind.Box)
        {
            var hit = BoxRound(b, a, out var flipped);
            contact = flipped with { Normal = -flipped.Normal };
            return hit;
        }
        ClosestOnSegments(a.P0, a.P1, b.P0, b.P1, out var pa, out var pb);
        return Spheres(pa, a.Radius, pb, b.Radius, out contact);
    }

    /// <summary>
    /// Whether the shapes overlap, decided exactly as <see cref="Test"/> decides it, without working
    /// out where they touch (a trigger only needs to know that they do).
    /// </summary>
    public static bool Overlaps(in WorldShape a, in WorldShape b) =>
        a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box
            ? ClearlyOverlap(a, b) || BoxBox(a, b, false, out _)
            : Test(a, b, out _);

    /// <summary>
    /// Whether a point of one box lies deep inside the other. Then the boxes overlap by at least
    /// <see cref="DEEP_INSIDE"/> along every axis, far more than rounding can take away, and the
    /// separating axes would find no gap: this settles nearly every overlap of a trigger lying on the
    /// road at the cost of two clamps, where the full test takes fifteen axes.
    /// </summary>
    static bool ClearlyOverlap(in WorldShape a, in WorldShape b) =>
        DeepInside(a, b.ClampToBox(a.Center)) || DeepInside(b, a.ClampToBox(b.Center));

    static bool DeepInside(in WorldShape box, Vector3 point)
    {
        var d = point - box.Center;
        return Math.Abs(Vector3.Dot(d, box.AxisX)) < box.HalfExtents.X - DEEP_INSIDE
            && Math.Abs(Vector3.Dot(d, box.AxisY)) < box.HalfExtents.Y - DEEP_INSIDE
            && Math.Abs(Vector3.Dot(d, box.AxisZ)) < box.HalfExtents.Z - DEEP_INSIDE;
    }

    /// <summary>Two spheres; also the core of every round shape, reduced to its nearest sphere.</summary>
    static bool Spheres(Vector3 ca, float ra, Vector3 cb, float rb, out Contact contact)
    {
        var d = cb - ca;
        var reach = ra + rb;
        var distanceSquared = d.LengthSquared();
        if (distanceSquared > reach * reach)
        {
            contact = default;
            return false;
        }
        var distance = MathF.Sqrt(distanceSquared);
        var normal = distance > EPSILON ? d / distance : Vector3.UnitY;
        var depth = reach - distance;
        contact = new Contact(ca + normal * (ra - depth * 0.5f), normal, depth);
        return true;
    }

    /// <summary>A box against a sphere or capsule, normal from the box to the round shape.</summary>
    static bool BoxRound(in WorldShape box, in WorldShape round, out Contact contact)
    {
        var p = ClosestOnSegment(round.P0, round.P1, box.Center);
        if (round.Kind == ShapeKind.Capsule)
        {
            for (var i = 0; i < BOX_CAPSULE_ITERATIONS; i++)
            {
                p = ClosestOnSegment(round.P0, round.P1, box.ClampToBox(p));
            }
        }
        return BoxSphere(box, p, round.Radius, out contact);
    }

    static bool BoxSphere(in WorldShape box, Vector3 center, float radius, out Contact contact)
    {
        var surface = box.ClampToBox(center);
        var d = center - surface;
        var distanceSquared = d.LengthSquared();
        if (distanceSquared > EPSILON * EPSILON)
        {
            if (distanceSquared > radius * radius)
            {
                contact = default;
                return false;
            }
            var distance = MathF.Sqrt(distanceSquared);
            contact = new Contact(surface, d / distance, radius - distance);
            return true;
        }
        // The centre is inside the box: leave through the nearest face.
        var local = center - box.Center;
        var best = float.MaxValue;
        var normal = Vector3.UnitY;
        ConsiderFace(box.AxisX, box.HalfExtents.X, local, ref best, ref normal);
        ConsiderFace(box.AxisY, box.HalfExtents.Y, local, ref best, ref normal);
        ConsiderFace(box.AxisZ, box.HalfExtents.Z, local, ref best, ref normal);
        contact = new Contact(center + normal * best, normal, radius + best);
        return true;
    }

    static void ConsiderFace(Vector3 axis, float halfExtent, Vector3 local, ref float best, ref Vector3 normal)
    {
        var along = Vector3.Dot(local, axis);
        var gap = halfExtent - Math.Abs(along);
        if (gap < best)
        {
            best = gap;
            normal = along >= 0f ? axis : -axis;
        }
    }

    /// <summary>
    /// Two oriented boxes by separating axes (3 + 3 face normals, 9 edge crosses). The face tests
    /// share the nine products of one box's axes with the other's and each box's own face reach, so
    /// every sum is the one <see cref="WorldShape.ProjectedRadius"/> would make, bit for bit.
    /// </summary>
    static bool BoxBox(in WorldShape a, in WorldShape b, bool withContact, out Contact contact)
    {
        contact = default;
        var offset = b.Center - a.Center;
        var bestDepth = float.MaxValue;
        var bestAxis = Vector3.UnitY;
        var hb = b.HalfExtents;
        var xx = Math.Abs(Vector3.Dot(b.AxisX, a.AxisX));
        var xy = Math.Abs(Vector3.Dot(b.AxisY, a.AxisX));
        var xz = Math.Abs(Vector3.Dot(b.AxisZ, a.AxisX));
        if (!Consider(a.AxisX, offset, a.FaceReach.X + (xx * hb.X + xy * hb.Y + xz * hb.Z), 1f, ref bestDepth, ref bestAxis))
        {
            return false;
        }
        var yx = Math.Abs(Vector3.Dot(b.AxisX, a.AxisY));
        var yy = Math.Abs(Vector3.Dot(b.AxisY, a.AxisY));
        var yz = Math.Abs(Vector3.Dot(b.AxisZ, a.AxisY));
        if (!Consider(a.AxisY, offset, a.FaceReach.Y + (yx * hb.X + yy * hb.Y + yz * hb.Z), 1f, ref bestDepth, ref bestAxis))
        {
            return false;
        }
        var zx = Math.Abs(Vector3.Dot(b.AxisX, a.AxisZ));
        var zy = Math.Abs(Vector3.Dot(b.AxisY, a.AxisZ));
        var zz = Math.Abs(Vector3.Dot(b.AxisZ, a.AxisZ));
        var ha = a.HalfExtents;
        if (!Consider(a.AxisZ, offset, a.FaceReach.Z + (zx * hb.X + zy * hb.Y + zz * hb.Z), 1f, ref bestDepth, ref bestAxis)
            || !Consider(b.AxisX, offset, xx * ha.X + yx * ha.Y + zx * ha.Z + b.FaceReach.X, 1f, ref bestDepth, ref bestAxis)
            || !Consider(b.AxisY, offset, xy * ha.X + yy * ha.Y + zy * ha.Z + b.FaceReach.Y, 1f, ref bestDepth, ref bestAxis)
            || !Consider(b.AxisZ, offset, xz * ha.X + yz * ha.Y + zz * ha.Z + b.FaceReach.Z, 1f, ref bestDepth, ref bestAxis)
            || !EdgeAxes(a.AxisX, a, b, offset, ref bestDepth, ref bestAxis)
            || !EdgeAxes(a.AxisY, a, b, offset, ref bestDepth, ref bestAxis)
            || !EdgeAxes(a.AxisZ, a, b, offset, ref bestDepth, ref bestAxis))
        {
            return false;
        }
        if (withContact)
        {
            contact = new Contact(a.ClampToBox(DeepestCorners(b, -bestAxis)), bestAxis, bestDepth);
        }
        return true;
    }

    static bool EdgeAxes(Vector3 edgeOfA, in WorldShape a, in WorldShape b, Vector3 offset, ref float bestDepth, ref Vector3 bestAxis) =>
        EdgeAxis(Vector3.Cross(edgeOfA, b.AxisX), a, b, offset, ref bestDepth, ref bestAxis)
        && EdgeAxis(Vector3.Cross(edgeOfA, b.AxisY), a, b, offset, ref bestDepth, ref bestAxis)
        && EdgeAxis(Vector3.Cross(edgeOfA, b.AxisZ), a, b, offset, ref bestDepth, ref bestAxis);

    static bool EdgeAxis(Vector3 cross, in WorldShape a, in WorldShape b, Vector3 offset, ref float bestDepth, ref Vector3 bestAxis)
    {
        var lengthSquared = cross.LengthSquared();
        if (lengthSquared < 1e-6f)
        {
            return true; // parallel edges: the face axes already decide
        }
        var axis = cross / MathF.Sqrt(lengthSquared);
        // A slight preference for face axes keeps resting normals steady.
        return Consider(axis, offset, a.ProjectedRadius(axis) + b.ProjectedRadius(axis), 1.05f, ref bestDepth, ref bestAxis);
    }

    /// <summary>False when the axis separates the boxes (their reaches along it fall short of the centres' distance); else keeps the shallowest axis.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool Consider(Vector3 axis, Vector3 offset, float reach, float bias, ref float bestDepth, ref Vector3 bestAxis)
    {
        var along = Vector3.Dot(offset, axis);
        var depth = reach - Math.Abs(along);
        if (depth < 0f)
        {
            return false;
        }
        if (depth * bias < bestDepth)
        {
            bestDepth = depth;
            bestAxis = along >= 0f ? axis : -axis;
        }
        return true;
    }

    /// <summary>The average of the box's corners that reach farthest along a direction (a corner, edge or face centre).</summary>
    static Vector3 DeepestCorners(in WorldShape box, Vector3 direction)
    {
        var tolerance = 0.01f + 0.02f * (box.HalfExtents.X + box.HalfExtents.Y + box.HalfExtents.Z);
        var reach = Vector3.Dot(box.Center, direction) + box.ProjectedRadius(direction);
        var sum = Vector3.Zero;
        var count = 0;
        for (var corner = 0; corner < 8; corner++)
        {
            var point = box.Corner((corner & 1) == 0 ? -1f : 1f, (corner & 2) == 0 ? -1f : 1f, (corner & 4) == 0 ? -1f : 1f);
            if (Vector3.Dot(point, direction) >= reach - tolerance)
            {
                sum += point;
                count++;
            }
        }
        return count > 0 ? sum / count : box.Center;
    }

    static Vector3 ClosestOnSegment(Vector3 p0, Vector3 p1, Vector3 point)
    {
        var d = p1 - p0;
        var lengthSquared = d.LengthSquared();
        if (lengthSquared < EPSILON)
        {
            return p0;
        }
        var t = Math.Clamp(Vector3.Dot(point - p0, d) / lengthSquared, 0f, 1f);
        return p0 + d * t;
    }

    /// <summary>The nearest points of two segments (either may be a single point).</summary>
    static void ClosestOnSegments(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = d1.LengthSquared();
        var e = d2.LengthSquared();
        var f = Vector3.Dot(d2, r);
        float s;
        float t;
        if (a <= EPSILON && e <= EPSILON)
        {
            c1 = p1;
            c2 = p2;
            return;
        }
        if (a <= EPSILON)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= EPSILON)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denominator = a * e - b * b;
                s = denominator > EPSILON ? Math.Clamp((b * f - c * e) / denominator, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }
}
