/*
 * Measures a group of colliders as one shape: a common centre and a half extent along two
 * directions. The caller gets the centre first and passes it to the group measurement, which takes
 * each collider's own reach by shape, adds its distance from that centre and keeps the largest
 * sum. Nothing is stored between calls, so a result goes stale once a collider moves, turns or is
 * rescaled.
 */
using System.Numerics;
using Engine;

namespace CrowdCruiser.Gameplay.AutoPilot;

/// <summary>Where colliders stand and how far they reach along a direction, from their shapes as they are now.</summary>
public static class Footprint
{
    /// <summary>The mean of the colliders' world centres.</summary>
    public static Vector3 Centre(Collider[] colliders)
    {
        var sum = Vector3.Zero;
        for (var i = 0; i < colliders.Length; i++)
        {
            sum += colliders[i].Transform.TransformPoint(colliders[i].Center);
        }
        // An empty array gives the zero vector; dividing by a length of 0 would give NaN.
        return colliders.Length == 0 ? sum : sum / colliders.Length;
    }

    /// <summary>How far the colliders reach from their common centre (their <see cref="Centre"/>) along each of two unit directions, each collider placed once for both.</summary>
    public static (float First, float Second) HalfExtents(Collider[] colliders, Vector3 centre, Vector3 first, Vector3 second)
    {
        var middleFirst = Vector3.Dot(centre, first);
        var middleSecond = Vector3.Dot(centre, second);
        var reachFirst = 0f;
        var reachSecond = 0f;
        for (var i = 0; i < colliders.Length; i++)
        {
            var own = colliders[i].Transform.TransformPoint(colliders[i].Center);
            var (ownFirst, ownSecond) = HalfExtents(colliders[i], first, second);
            // The absolute distance folds both sides together, so the farther side decides:
            // centres at 0, 0 and 3 have their mean at 1, and with own reaches of 0.5 the result
            // is 2 + 0.5 = 2.5.
            reachFirst = MathF.Max(reachFirst, MathF.Abs(Vector3.Dot(own, first) - middleFirst) + ownFirst);
            reachSecond = MathF.Max(reachSecond, MathF.Abs(Vector3.Dot(own, second) - middleSecond) + ownSecond);
        }
        return (reachFirst, reachSecond);
    }

    /// <summary>How far one collider reaches from its centre along each of two unit directions.</summary>
    public static (float First, float Second) HalfExtents(Collider collider, Vector3 first, Vector3 second)
    {
        var transform = collider.Transform;
        var scale = transform.LossyScale;
        switch (collider)
        {
            case BoxCollider box:
                var half = box.Size * 0.5f * scale;
                var right = transform.Right;
                var up = transform.Up;
                var forward = transform.Forward;
                return (BoxReach(half, right, up, forward, first), BoxReach(half, right, up, forward, second));
            case SphereCollider sphere:
                var reach = MathF.Abs(sphere.Radius * MaxAbs(scale));
                return (reach, reach);
            case CapsuleCollider capsule:
                var axis = capsule.Direction switch
                {
                    CapsuleCollider.Axis.X => transform.Right,
                    CapsuleCollider.Axis.Z => transform.Forward,
                    _ => transform.Up,
                };
                var radius = MathF.Abs(capsule.Radius * MaxAbs(scale));
                // The height includes both round caps: height 2 and radius 0.5 leave a half
                // segment of 0.5, so the reach is 1 along the axis and 0.5 across it. A height
                // below the diameter clamps to 0 and measures as a sphere.
                var halfSegment = MathF.Max(0f, MathF.Abs(capsule.Height * MaxAbs(scale)) * 0.5f - radius);
                return (radius + halfSegment * MathF.Abs(Vector3.Dot(axis, first)), radius + halfSegment * MathF.Abs(Vector3.Dot(axis, second)));
            default:
                // Other shapes count as a point at their centre.
                return (0f, 0f);
        }
    }

    /// <summary>
    /// Sums each half side's projection, so a square with half sides of 1 turned by 45 degrees
    /// reaches about 1.41. Taking absolute values also drops the sign of a negative scale.
    /// </summary>
    static float BoxReach(Vector3 half, Vector3 right, Vector3 up, Vector3 forward, Vector3 direction) =>
        MathF.Abs(half.X * Vector3.Dot(right, direction))
        + MathF.Abs(half.Y * Vector3.Dot(up, direction))
        + MathF.Abs(half.Z * Vector3.Dot(forward, direction));

    static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
