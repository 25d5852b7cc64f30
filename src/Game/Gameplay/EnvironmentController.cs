using CrowdCruiser.Core;
using Engine;

namespace CrowdCruiser.Gameplay;

/// <summary>The environment's manager; it has no environment progress of its own.</summary>
public sealed class EnvironmentController : Component
{
    public static EnvironmentController? instance;

    protected override void Awake() => Singleton.SetInstance(this, ref instance);

    public float GetProgress() => 0f;
}
