namespace Engine;

/// <summary>
/// A mixer: groups that sources play through, and named float parameters in decibels, each
/// bound to a group's volume. −80 dB and below is silence.
/// </summary>
public sealed class AudioMixer
{
    public const float SILENCE_DB = -80f;
    public const float MAX_DB = 20f;

    readonly Dictionary<string, (AudioMixerGroup Group, float Value)> parameters = new(StringComparer.Ordinal);
    readonly List<AudioMixerGroup> groups = new();

    public AudioMixer(string name)
    {
        Name = name;
        Master = new AudioMixerGroup("Master", this, null);
        groups.Add(Master);
    }

    public string Name { get; }

    public AudioMixerGroup Master { get; }

    public IReadOnlyList<AudioMixerGroup> Groups => groups;

    public AudioMixerGroup CreateGroup(string name, AudioMixerGroup? parent = null)
    {
        var group = new AudioMixerGroup(name, this, parent ?? Master);
        groups.Add(group);
        return group;
    }

    public AudioMixerGroup? FindGroup(string name) => groups.Find(g => g.Name == name);

    /// <summary>Exposes a group's volume under a parameter name.</summary>
    public void ExposeVolume(string parameter, AudioMixerGroup group, float decibels = 0f)
    {
        if (group.AudioMixer != this)
        {
            Log.Error($"Mixer \"{Name}\" cannot expose group \"{group.Name}\" of another mixer.");
            return;
        }
        parameters[parameter] = (group, 0f);
        SetFloat(parameter, decibels);
    }

    /// <summary>Sets an exposed parameter (clamped to −80..20 dB); false, with an error, when it does not exist.</summary>
    public bool SetFloat(string parameter, float decibels)
    {
        if (!parameters.TryGetValue(parameter, out var entry))
        {
            Log.Error($"Mixer \"{Name}\" has no exposed parameter \"{parameter}\".");
            return false;
        }
        if (!float.IsFinite(decibels))
        {
            decibels = SILENCE_DB;
        }
        decibels = Math.Clamp(decibels, SILENCE_DB, MAX_DB);
        if (entry.Value == decibels && entry.Group.VolumeDb == decibels)
        {
            return true;
        }
        parameters[parameter] = (entry.Group, decibels);
        entry.Group.VolumeDb = decibels;
        AudioOutput.RefreshVolumes();
        return true;
    }

    public bool GetFloat(string parameter, out float decibels)
    {
        if (parameters.TryGetValue(parameter, out var entry))
        {
            decibels = entry.Value;
            return true;
        }
        decibels = 0f;
        return false;
    }

    /// <summary>Linear gain of a level in decibels: 0 dB is 1, −80 dB and below is 0.</summary>
    public static float DecibelsToGain(float decibels) =>
        decibels <= SILENCE_DB ? 0f : MathF.Pow(10f, decibels / 20f);

    public override string ToString() => Name;
}

/// <summary>A group of a mixer; its gain multiplies down to the master group.</summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(string name, AudioMixer mixer, AudioMixerGroup? parent)
    {
        Name = name;
        AudioMixer = mixer;
        Parent = parent;
    }

    public string Name { get; }

    /// <summary>The mixer that owns the group.</summary>
    public AudioMixer AudioMixer { get; }

    public AudioMixerGroup? Parent { get; }

    public float VolumeDb { get; internal set; }

    /// <summary>The linear gain of this group and all above it.</summary>
    public float Gain
    {
        get
        {
            var gain = 1f;
            for (var group = this; group != null; group = group.Parent)
            {
                gain *= AudioMixer.DecibelsToGain(group.VolumeDb);
            }
            return gain;
        }
    }

    public override string ToString() => $"{AudioMixer.Name}/{Name}";
}
