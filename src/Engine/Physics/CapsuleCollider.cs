using System.Numerics;

namespace Engine;

/// <summary>
/// A capsule around <see cref="Collider.Center"/>: <see cref="Height"/> from cap end to cap end along
/// its <see cref="Direction"/> axis, rounded with <see cref="Radius"/>. A height below twice the
/// radius makes a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public enum Axis
    {
        X,
        Y,
        Z,
    }

    float radius = 0.5f;
    float height = 2f;
    Axis direction = Axis.Y;

    public float Radius
    {
        get => radius;
        set { radius = value; MarkShapeChanged(); }
    }

    public float Height
    {
        get => height;
        set { height = value; MarkShapeChanged(); }
    }

    public Axis Direction
    {
        get => direction;
        set { direction = value; MarkShapeChanged(); }
    }

    internal override WorldShape ComputeShape()
    {
        var transform = Transform;
        var scale = transform.LossyScale;
        var (axis, along, across) = Direction switch
        {
            Axis.X => (Vector3.UnitX, scale.X, MaxAbs(scale.Y, scale.Z)),
            Axis.Z => (Vector3.UnitZ, scale.Z, MaxAbs(scale.X, scale.Y)),
            _ => (Vector3.UnitY, scale.Y, MaxAbs(scale.X, scale.Z)),
        };
        var radius = Math.Abs(Radius * across);
        var halfSegment = Math.Max(0f, Math.Abs(Height * along) * 0.5f - radius);
        var center = transform.TransformPoint(Center);
        var offset = transform.TransformDirection(axis) * halfSegment;
        return WorldShape.Capsule(center - offset, center + offset, radius);
    }
}
