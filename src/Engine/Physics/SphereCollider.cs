namespace Engine;

/// <summary>A sphere around <see cref="Collider.Center"/>; its radius grows with the object's largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { radius = value; MarkShapeChanged(); }
    }

    internal override WorldShape ComputeShape()
    {
        var transform = Transform;
        var scale = transform.LossyScale;
        return WorldShape.Sphere(transform.TransformPoint(Center), Radius * MaxAbs(MaxAbs(scale.X, scale.Y), scale.Z));
    }
}
