using System.Numerics;
using CrowdCruiser.Core;

namespace CrowdCruiser.Events.UI;

/// <summary>Spawn gem particles at a world position that fly to the gem counter.</summary>
public sealed class AddGemParticlesWorld : IGameEvent
{
    public readonly Vector3 position;
    public readonly int particleCount;

    public AddGemParticlesWorld(Vector3 position, int particleCount)
    {
        this.position = position;
        this.particleCount = particleCount;
    }
}

/// <summary>One gem particle reached the counter. Raised without data.</summary>
public sealed class GemParticleAbsorbed : IGameEvent
{
}

/// <summary>A screen now covers the whole world view. Raised without data.</summary>
public sealed class WorldOccluded : IGameEvent
{
}

/// <summary>The world view is visible again. Raised without data.</summary>
public sealed class WorldNoLongerOccluded : IGameEvent
{
}
