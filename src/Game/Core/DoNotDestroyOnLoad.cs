using Engine;

namespace CrowdCruiser.Core;

/// <summary>Keeps its scene object alive across scene loads once it starts.</summary>
public sealed class DoNotDestroyOnLoad : Component
{
    protected override void Start() => GameObject.DontDestroyOnLoad(GameObject);
}
