using CrowdCruiser.Core;
using Engine;

namespace CrowdCruiser.Services;

/// <summary>The access point to the sound effects: the sound-effect manager on the same object.</summary>
public sealed class AudioManager : Component
{
    public static AudioManager? instance;

    SfxManager? sfx;

    public static SfxManager? Sfx => instance?.sfx;

    protected override void Awake()
    {
        Singleton.SetInstance(this, ref instance);
        sfx = GetComponent<SfxManager>();
    }
}
