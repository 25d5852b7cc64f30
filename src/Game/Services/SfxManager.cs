using System.Collections;
using CrowdCruiser.Core;
using CrowdCruiser.Persistence;
using CrowdCruiser.Util;
using Engine;

namespace CrowdCruiser.Services;

/// <summary>
/// Plays named one-shot sounds through a fixed pool of eight sources: a free source if there is
/// one, else the oldest busy one that is not looping. Obeys the player's sound switch both at play
/// time (master volume 0.5 or 0) and every frame through the mixer's "SfxVolume". Not ready until
/// its set-up step has run from the loading queue; until then plays return the empty handle.
/// </summary>
public sealed class SfxManager : Component, ISoundEffects
{
    public const float VOLUME_MULTIPLIER = 0.5f;
    public const float BUSY_SOURCES_UPDATE_INTERVAL = 0.1f;
    public const int SOURCE_COUNT = 8;
    public const string SOURCE_CHILD_NAME = "SFXSource";
    public const string VOLUME_PARAMETER = "SfxVolume";
    public const string DEFAULT_CONFIG_ID = "default";

    // Reference volumes the authored sound set follows.
    public const float CLICK_VOLUME = 0.5f;
    public const float WIN_VOLUME = 0.75f;
    public const float FAIL_VOLUME = 0f;
    public const float CONFETTI_BURST_VOLUME = 1f;

    static readonly WaitSeconds sweepWait = new(BUSY_SOURCES_UPDATE_INTERVAL);

    public SfxManagerConfig? coreConfig;
    public SfxConfig? defaultSfxConfig;

    /// <summary>Draws the clip of each play; the game's shared generator unless a test seeds its own.</summary>
    public SeededGenerator random = ZRandom.R;

    List<SfxConfig>? sfxConfigs;
    AudioSource[]? sources;
    readonly List<AudioSource> availableSources = new(SOURCE_COUNT);
    readonly List<AudioSource> busySources = new(SOURCE_COUNT);
    bool mixerBroken;

    public bool IsReady => sources != null;

    /// <summary>The sources not handed out since the last reset or since they fell silent.</summary>
    public IReadOnlyList<AudioSource> AvailableSources => availableSources;

    /// <summary>The sources handed out, oldest first.</summary>
    public IReadOnlyList<AudioSource> BusySources => busySources;

    /// <summary>0.5 while the player's sound is on, else 0.</summary>
    public static float GetMasterVolume() => Preferences.instance?.IsSoundOn() == true ? VOLUME_MULTIPLIER : 0f;

    public static void LoadAudio(AudioClip clip) => clip.LoadAudioData();

    public static void LoadAudio(IEnumerable<AudioClip> clips)
    {
        foreach (var clip in clips)
        {
            clip.LoadAudioData();
        }
    }

    protected override void Awake() => Feedback.Sounds = this;

    protected override void Start()
    {
        ResourceManager.AddSetUpStep(Init, ResourceManager.StepName(typeof(SfxManager)));
        EventManager.instance?.AddListener<Events.Core.Init>(this, OnInit);
    }

    protected override void Update() => UpdateAudioMixerGroup();

    public PlayingSoundEffect Play(string id) => PlayEffect(Get(id));

    /// <summary>Plays effect <paramref name="id"/> of the first registered set named <paramref name="config"/>; empty if there is none.</summary>
    public PlayingSoundEffect Play(string config, string id)
    {
        if (sfxConfigs == null)
        {
            return default;
        }
        foreach (var set in sfxConfigs)
        {
            if (string.Equals(set.id, config, StringComparison.Ordinal))
            {
                return PlayEffect(set.Get(id));
            }
        }
        return default;
    }

    void ISoundEffects.Play(string id) => Play(id);

    void ISoundEffects.Play(string id, float pitch) => Play(id).SetPitch(pitch);

    public void Stop(PlayingSoundEffect soundEffect)
    {
        if (soundEffect.source != null && soundEffect.source.IsPlaying)
        {
            soundEffect.source.Stop();
        }
    }

    /// <summary>Registers a sound set; one added after set-up is not preloaded.</summary>
    public void AddConfig(SfxConfig config) => (sfxConfigs ??= new List<SfxConfig>()).Add(config);

    /// <summary>The first effect with this id in the sets named "default", in order of registration.</summary>
    internal SoundEffect? Get(string id)
    {
        if (sfxConfigs == null)
        {
            return null;
        }
        foreach (var set in sfxConfigs)
        {
            if (string.Equals(set.id, DEFAULT_CONFIG_ID, StringComparison.Ordinal) && set.Get(id) is { } effect)
            {
                return effect;
            }
        }
        return null;
    }

    void Init()
    {
        if (sources != null)
        {
            return;
        }
        var holder = Transform.Find(SOURCE_CHILD_NAME);
        if (holder == null)
        {
            Log.Error($"The sound-effect manager has no child \"{SOURCE_CHILD_NAME}\": no sound effect plays.", this);
            return;
        }
        var pool = new AudioSource[SOURCE_COUNT];
        for (var i = 0; i < pool.Length; i++)
        {
            var source = holder.GameObject.AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            source.OutputGroup = coreConfig?.audioMixerGroup;
            pool[i] = source;
        }
        sources = pool;
        availableSources.AddRange(pool);
        StartRoutine(UpdateBusySources());
        if (defaultSfxConfig != null)
        {
            AddConfig(defaultSfxConfig);
        }
        LoadAudioClips();
    }

    void LoadAudioClips()
    {
        foreach (var set in sfxConfigs ?? [])
        {
            foreach (var effect in set.soundEffects)
            {
                LoadAudio(effect.clips.Select(c => c.audioClip));
            }
        }
    }

    /// <summary>A restart silences every effect and hands every source back to the pool.</summary>
    void OnInit()
    {
        if (sources == null)
        {
            return;
        }
        availableSources.Clear();
        availableSources.AddRange(sources);
        busySources.Clear();
        foreach (var source in sources)
        {
            if (source.IsPlaying)
            {
                source.Stop();
            }
        }
    }

    PlayingSoundEffect PlayEffect(SoundEffect? effect)
    {
        if (effect == null || effect.clips.Length == 0 || sources == null)
        {
            return default;
        }
        var clip = effect.clips[random.Next(effect.clips.Length)];
        return PlaySound(effect.id, GetNextSource(), clip, effect.volume * clip.volume);
    }

    AudioSource GetNextSource()
    {
        AudioSource? taken = null;
        if (availableSources.Count > 0)
        {
            taken = availableSources[0];
            availableSources.RemoveAt(0);
        }
        else
        {
            var index = 0;
            for (var i = 0; i < busySources.Count; i++)
            {
                if (!(busySources[i].IsPlaying && busySources[i].Loop))
                {
                    index = i;
                    break;
                }
            }
            taken = busySources[index];
            busySources.RemoveAt(index);
        }
        busySources.Add(taken);
        return taken;
    }

    static PlayingSoundEffect PlaySound(string id, AudioSource source, SoundEffect.Clip clip, float volume)
    {
        var master = GetMasterVolume();
        var handle = new PlayingSoundEffect
        {
            id = id,
            clip = clip,
            source = source,
            volume = master * volume,
            volumeModifier = 1f,
        };
        if (source.IsPlaying)
        {
            source.Stop();
        }
        source.Pitch = 1f;
        source.Loop = false;
        source.Volume = master * volume;
        source.Clip = clip.audioClip;
        source.Play();
        return handle;
    }

    IEnumerator UpdateBusySources()
    {
        while (true)
        {
            yield return sweepWait;
            for (var i = 0; i < busySources.Count;)
            {
                if (busySources[i].IsPlaying)
                {
                    i++;
                    continue;
                }
                availableSources.Add(busySources[i]);
                busySources.RemoveAt(i);
            }
        }
    }

    /// <summary>Mutes effects already playing within a frame of the sound switch going off.</summary>
    void UpdateAudioMixerGroup()
    {
        var mixer = coreConfig?.audioMixerGroup?.AudioMixer;
        if (mixer == null || mixerBroken)
        {
            return;
        }
        var decibels = Preferences.instance?.IsSoundOn() == true ? 0f : AudioMixer.SILENCE_DB;
        // A mixer without the parameter is reported once by the mixer, not every frame.
        mixerBroken = !mixer.SetFloat(VOLUME_PARAMETER, decibels);
    }
}
