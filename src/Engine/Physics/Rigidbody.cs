using System.Numerics;

namespace Engine;

/// <summary>
/// Makes an object's colliders (on it and below it) a body. A kinematic body is moved by script
/// through its transform and only reports contacts; a dynamic body falls with gravity, keeps its
/// velocity, slows by drag and is pushed out of solid colliders that do not belong to a dynamic body.
/// </summary>
public sealed class Rigidbody : Component
{
    const float MIN_MASS = 1e-4f;

    float mass = 1f;
    Vector3 velocity;
    Vector3 pendingAcceleration;

    public bool IsKinematic { get; set; }

    public bool UseGravity { get; set; } = true;

    /// <summary>World velocity in units per second (of a kinematic body: as measured from its motion).</summary>
    public Vector3 Velocity
    {
        get => IsKinematic ? MeasuredVelocity : velocity;
        set => velocity = value;
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity { get; set; }

    public float Mass
    {
        get => mass;
        set => mass = Math.Max(MIN_MASS, value);
    }

    /// <summary>Linear damping per second.</summary>
    public float Drag { get; set; }

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    internal Vector3 MeasuredVelocity;

    internal Vector3 LastPosition;

    /// <summary>
    /// This step's colliders of the body, rebuilt every step. Made with room for a few as the body
    /// is made (mostly while a level loads), so a body first waking in play allocates nothing; each
    /// copy makes its own.
    /// </summary>
    [NotCopied]
    internal readonly List<Collider> Colliders = new(COLLIDERS_MADE_AHEAD);

    const int COLLIDERS_MADE_AHEAD = 4;

    /// <summary>Pushes a dynamic body: forces and accelerations act over the next step, impulses at once.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (IsKinematic || !IsFinite(force))
        {
            return;
        }
        switch (mode)
        {
            case ForceMode.Force:
                pendingAcceleration += force / mass;
                break;
            case ForceMode.Acceleration:
                pendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                velocity += force / mass;
                break;
            default:
                velocity += force;
                break;
        }
    }

    /// <summary>
    /// Pushes the body away from an explosion at <paramref name="center"/>. The strength falls off
    /// linearly from <paramref name="force"/> at the centre to nothing at <paramref name="radius"/>
    /// (no falloff when the radius is 0 or less); bodies farther away are untouched. The push points
    /// from the centre moved down by <paramref name="upwardsModifier"/> to the body, so a positive
    /// modifier lifts bodies.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 center, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var position = Transform.Position;
        var distance = Vector3.Distance(position, center);
        if (radius > 0f && distance > radius)
        {
            return;
        }
        var falloff = radius > 0f ? 1f - distance / radius : 1f;
        var away = position - (center - new Vector3(0f, upwardsModifier, 0f));
        var direction = away.LengthSquared() > 1e-12f ? Vector3.Normalize(away) : Vector3.UnitY;
        AddForce(direction * (force * falloff), mode);
    }

    protected internal override void OnEnable()
    {
        LastPosition = Transform.Position;
        MeasuredVelocity = Vector3.Zero;
        PhysicsWorld.AddBody(this);
    }

    protected internal override void OnDisable() => PhysicsWorld.RemoveBody(this);

    /// <summary>Moves a dynamic body by one step of gravity, forces, drag and velocity.</summary>
    internal void Integrate(float delta)
    {
        var position = Transform.Position;
        if (IsKinematic)
        {
            MeasuredVelocity = (position - LastPosition) / delta;
            LastPosition = position;
            pendingAcceleration = Vector3.Zero;
            return;
        }
        var acceleration = pendingAcceleration + (UseGravity ? Physics.Gravity : Vector3.Zero);
        pendingAcceleration = Vector3.Zero;
        velocity = (velocity + acceleration * delta) * Damping(Drag, delta);
        AngularVelocity *= Damping(AngularDrag, delta);
        position += velocity * delta;
        Transform.Position = position;
        LastPosition = position;
        if (AngularVelocity.LengthSquared() > 1e-12f)
        {
            var rotation = Transform.Rotation;
            var spin = new Quaternion(AngularVelocity * (0.5f * delta), 0f) * rotation;
            Transform.Rotation = Quaternion.Normalize(rotation + spin);
        }
    }

    /// <summary>Moves a dynamic body out of a surface along <paramref name="normal"/> and takes away its speed into it.</summary>
    internal void ResolveContact(Vector3 normal, float depth, float friction)
    {
        var push = normal * depth;
        Transform.Position += push;
        LastPosition += push;
        for (var i = 0; i < Colliders.Count; i++)
        {
            Colliders[i].Shape.Translate(push);
        }
        var into = Vector3.Dot(velocity, normal);
        if (into >= 0f)
        {
            return;
        }
        velocity -= normal * into;
        var tangent = velocity - normal * Vector3.Dot(velocity, normal);
        var slide = tangent.Length();
        var grip = friction * -into;
        velocity -= slide <= grip ? tangent : tangent * (grip / slide);
        AngularVelocity *= 1f - friction * 0.5f;
    }

    static float Damping(float drag, float delta) => Math.Max(0f, 1f - drag * delta);

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
