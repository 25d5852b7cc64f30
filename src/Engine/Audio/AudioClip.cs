namespace Engine;

/// <summary>A sound: a name and a length, with its PCM samples or the file they come from.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float length, string? filePath = null)
    {
        Name = name;
        Length = MathF.Max(0f, length);
        FilePath = filePath;
    }

    public string Name { get; }

    /// <summary>Seconds at pitch 1.</summary>
    public float Length { get; }

    /// <summary>The sound file the backend loads (wav, ogg, mp3), or null for in-memory samples.</summary>
    public string? FilePath { get; }

    /// <summary>Interleaved samples in −1..1, or null when the clip lives in a file.</summary>
    public float[]? Samples { get; private init; }

    public int Channels { get; private init; } = 1;

    public int Frequency { get; private init; } = 44100;

    /// <summary>Whether the audio data has been asked for (see <see cref="LoadAudioData"/>).</summary>
    public bool IsLoaded { get; private set; }

    /// <summary>Anything the backend keeps for the clip (its loaded sound).</summary>
    public object? DeviceData { get; set; }

    /// <summary>A clip from interleaved samples; its length follows from the count and rate.</summary>
    public static AudioClip Create(string name, float[] samples, int channels, int frequency)
    {
        channels = Math.Max(1, channels);
        frequency = Math.Max(1, frequency);
        return new AudioClip(name, (float)samples.Length / channels / frequency)
        {
            Samples = samples,
            Channels = channels,
            Frequency = frequency,
        };
    }

    /// <summary>Asks the audio device to load the data now rather than on first play.</summary>
    public void LoadAudioData()
    {
        if (IsLoaded)
        {
            return;
        }
        IsLoaded = true;
        AudioOutput.Device?.Load(this);
    }

    public override string ToString() => Name;
}
