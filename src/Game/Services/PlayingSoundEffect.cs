using Engine;

namespace CrowdCruiser.Services;

/// <summary>
/// A sound effect as it was started: what plays, on which source and at what volume. A value, so a
/// play allocates nothing; the empty handle (default) has no source and its operations do nothing.
/// The handle does not own the source: once the pool hands the source to a later effect, the handle
/// acts on that one.
/// </summary>
public struct PlayingSoundEffect
{
    public string? id;
    public SoundEffect.Clip? clip;
    public AudioSource? source;

    /// <summary>Master volume × effect volume × clip volume, as set when the effect started.</summary>
    public float volume;
    public float volumeModifier;

    public readonly bool IsEmpty => source == null;

    public readonly void SetPitch(float pitch)
    {
        if (source != null)
        {
            source.Pitch = pitch;
        }
    }

    public readonly void SetLoop(bool loop)
    {
        if (source != null)
        {
            source.Loop = loop;
        }
    }

    public void SetVolumeModifier(float modifier)
    {
        volumeModifier = modifier;
        if (source != null)
        {
            source.Volume = volume * modifier;
        }
    }

    public readonly bool IsPlaying() => source != null && source.IsPlaying;
}
