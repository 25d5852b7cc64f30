using System.Numerics;

namespace Engine;

/// <summary>
/// What an object learns about a solid contact: the other side and where they touch. Each
/// collider has one such record, refilled for every contact it is told of: what a callback keeps
/// of it past that collider's next contact, it should copy out.
/// </summary>
public sealed class Collision
{
    internal Collision()
    {
    }

    internal Collision Set(Collider collider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
        return this;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; } = null!;

    /// <summary>The other collider's body, or null when it is static.</summary>
    public Rigidbody? Rigidbody => Collider.Body;

    /// <summary>The other side's object: its body's object when it has a body, else the collider's object.</summary>
    public GameObject GameObject => Rigidbody?.GameObject ?? Collider.GameObject;

    public Transform Transform => GameObject.Transform;

    /// <summary>A world point where the two touch (approximate for box contacts).</summary>
    public Vector3 Point { get; private set; }

    /// <summary>Unit normal pointing from the other collider towards this one.</summary>
    public Vector3 Normal { get; private set; }

    /// <summary>This side's velocity minus the other side's, at the moment of contact.</summary>
    public Vector3 RelativeVelocity { get; private set; }
}
