using CrowdCruiser.Persistence;
using Engine;

namespace CrowdCruiser.Services;

/// <summary>
/// Loops the background track on a source of its own while the player's music switch is on, and
/// stops it within a frame of the switch going off.
/// </summary>
public sealed class MusicPlayer : Component
{
    public const string SOURCE_CHILD_NAME = "MusicSource";

    public AudioClip? clip;
    public float volume = 1f;
    public AudioMixerGroup? audioMixerGroup;

    AudioSource? source;

    public bool IsPlaying => source != null && source.IsPlaying;

    protected override void Start()
    {
        if (clip == null)
        {
            return;
        }
        var holder = new GameObject(SOURCE_CHILD_NAME, Transform);
        source = holder.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.OutputGroup = audioMixerGroup;
        source.Loop = true;
        source.Volume = volume;
        source.Clip = clip;
    }

    protected override void Update()
    {
        if (source == null)
        {
            return;
        }
        var on = Preferences.instance?.IsMusicOn() == true;
        if (on && !source.IsPlaying)
        {
            source.Play();
        }
        else if (!on && source.IsPlaying)
        {
            source.Stop();
        }
    }
}
