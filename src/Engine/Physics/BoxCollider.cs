using System.Numerics;

namespace Engine;

/// <summary>A box of <see cref="Size"/> (local units) around <see cref="Collider.Center"/>, turned with its object.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set { size = value; MarkShapeChanged(); }
    }

    internal override WorldShape ComputeShape()
    {
        var transform = Transform;
        return WorldShape.Box(transform.TransformPoint(Center), transform.Rotation, Size * 0.5f * transform.LossyScale);
    }
}
