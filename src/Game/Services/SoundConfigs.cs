using Engine;

namespace CrowdCruiser.Services;

/// <summary>Where every effect source plays through; the mixer owning the group exposes "SfxVolume" in decibels.</summary>
public sealed class SfxManagerConfig
{
    public AudioMixerGroup? audioMixerGroup;
}

/// <summary>A named sound set; plain <c>Play(id)</c> looks in the sets named "default".</summary>
public sealed class SfxConfig
{
    public string id = SfxManager.DEFAULT_CONFIG_ID;
    public SoundEffect[] soundEffects = [];

    /// <summary>The first effect with this id, or null.</summary>
    public SoundEffect? Get(string effectId)
    {
        foreach (var effect in soundEffects)
        {
            if (string.Equals(effect.id, effectId, StringComparison.Ordinal))
            {
                return effect;
            }
        }
        return null;
    }
}

/// <summary>One named sound: its clips (one is picked at random for each play) and its volume.</summary>
public sealed class SoundEffect
{
    public string id = "";
    public float volume = 1f;
    public Clip[] clips = [];

    public sealed class Clip(AudioClip audioClip)
    {
        public AudioClip audioClip = audioClip;
        public float volume = 1f;

        /// <summary>Kept with the content; the choice of clip is uniform.</summary>
        public float probability = 1f;
    }
}
