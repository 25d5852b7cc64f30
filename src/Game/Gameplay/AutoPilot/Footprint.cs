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
        return colliders.Length == 0 ? sum : sum / colliders.Length;
    }

    /// <summary>How far the colliders reach from their common centre (their <see cref="Centre"/>) along the unit direction.</summary>
    public static float HalfExtent(Collider[] colliders, Vector3 centre, Vector3 direction)
    {
        var middle = Vector3.Dot(centre, direction);
        var reach = 0f;
        for (var i = 0; i < colliders.Length; i++)
        {
            var own = Vector3.Dot(colliders[i].Transform.TransformPoint(colliders[i].Center), direction);
            reach = MathF.Max(reach, MathF.Abs(own - middle) + HalfExtent(colliders[i], direction));
        }
        return reach;
    }

    /// <summary>How far one collider reaches from its centre along the unit direction.</summary>
    public static float HalfExtent(Collider collider, Vector3 direction)
    {
        var transform = collider.Transform;
        var scale = transform.LossyScale;
        switch (collider)
        {
            case BoxCollider box:
                var half = box.Size * 0.5f * scale;
                return MathF.Abs(half.X * Vector3.Dot(transform.Right, direction))
                    + MathF.Abs(half.Y * Vector3.Dot(transform.Up, direction))
                    + MathF.Abs(half.Z * Vector3.Dot(transform.Forward, direction));
            case SphereCollider sphere:
                return MathF.Abs(sphere.Radius * MaxAbs(scale));
            case CapsuleCollider capsule:
                var axis = capsule.Direction switch
                {
                    CapsuleCollider.Axis.X => transform.Right,
                    CapsuleCollider.Axis.Z => transform.Forward,
                    _ => transform.Up,
                };
                var radius = MathF.Abs(capsule.Radius * MaxAbs(scale));
                var halfSegment = MathF.Max(0f, MathF.Abs(capsule.Height * MaxAbs(scale)) * 0.5f - radius);
                return radius + halfSegment * MathF.Abs(Vector3.Dot(axis, direction));
            default:
                return 0f;
        }
    }

    static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
