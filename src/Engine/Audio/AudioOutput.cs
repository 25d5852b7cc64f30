namespace Engine;

/// <summary>
/// What a backend plays sound through. Voices are the device's own numbers for sounds it plays;
/// a negative number means nothing plays. Volumes are linear gains (0..1, mixer already applied).
/// </summary>
public interface IAudioDevice
{
    /// <summary>Loads a clip's data ahead of its first play.</summary>
    void Load(AudioClip clip);

    int Play(AudioClip clip, float volume, float pitch, bool loop);

    void Stop(int voice);

    void Pause(int voice);

    void Resume(int voice);

    void SetVolume(int voice, float volume);

    void SetPitch(int voice, float pitch);

    void SetLoop(int voice, bool loop);
}

/// <summary>
/// The audio device in use (none on the headless host, where sources keep their state and play
/// nothing) and the sources currently playing, so mixer changes reach them at once.
/// </summary>
public static class AudioOutput
{
    static readonly List<AudioSource> active = new();

    public static IAudioDevice? Device { get; set; }

    internal static void Register(AudioSource source)
    {
        if (!active.Contains(source))
        {
            active.Add(source);
        }
    }

    internal static void Unregister(AudioSource source) => active.Remove(source);

    /// <summary>Sends every playing source's volume to the device again (after a mixer change).</summary>
    internal static void RefreshVolumes()
    {
        for (var i = active.Count - 1; i >= 0; i--)
        {
            active[i].PushVolume();
        }
    }

    internal static void Reset()
    {
        foreach (var source in active.ToArray())
        {
            source.Stop();
        }
        active.Clear();
    }
}
