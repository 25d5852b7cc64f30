using System.Numerics;

namespace Engine;

/// <summary>
/// Pulls the particles of the systems that list it among their external forces towards its
/// position: within <see cref="Radius"/>, a particle accelerates towards the centre by
/// <see cref="Gravity"/> units per second squared (negative pushes away), and loses
/// <see cref="Drag"/> of its speed per second.
/// </summary>
public sealed class ParticleForceField : Component
{
    public float Radius { get; set; } = 5f;

    public float Gravity { get; set; } = 5f;

    public float Drag { get; set; }

    /// <summary>The pull on a particle at a world position moving at a world velocity, for one step.</summary>
    internal Vector3 Acceleration(Vector3 worldPosition, Vector3 worldVelocity)
    {
        var toCenter = Transform.Position - worldPosition;
        var distanceSquared = toCenter.LengthSquared();
        if (distanceSquared > Radius * Radius)
        {
            return Vector3.Zero;
        }
        var pull = distanceSquared > 1e-12f ? toCenter / MathF.Sqrt(distanceSquared) * Gravity : Vector3.Zero;
        return pull - worldVelocity * Drag;
    }
}
