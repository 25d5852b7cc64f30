/*
 * Loads each clip's sound once, caches it on the clip, and plays it through aliases known to
 * callers by number. Play creates a voice, the control methods look it up by that number and
 * ignore numbers they don't find, and Update has to run each frame because looping and freeing
 * happen there. Aliases borrow the samples of the clip's sound, so Dispose releases voices first,
 * then sounds, then the device.
 */
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// Plays the engine's audio sources through raylib's audio device. Every play gets its own voice
/// (an alias of the clip's sound) so one clip can sound several times at different volumes and
/// pitches. Without a working device it warns once and stays silent.
/// </summary>
sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>
    /// What a clip carries in DeviceData once loading was tried. A failed load is kept too, with
    /// Valid false, so it is neither retried nor warned about on each play.
    /// </summary>
    sealed class ClipSound
    {
        public Sound Sound;
        public bool Valid;
    }

    /// <summary>
    /// Loop and Paused are kept here because Update decides from them what to do with a voice that
    /// is not sounding.
    /// </summary>
    sealed class Voice
    {
        public Sound Sound;
        public bool Loop;
        public bool Paused;
    }

    readonly Dictionary<int, Voice> voices = new();
    readonly List<ClipSound> sounds = new();
    /// <summary>
    /// Filled and emptied within one Update; a field so that the list is reused from frame to
    /// frame.
    /// </summary>
    readonly List<int> finished = new();
    /// <summary>
    /// Numbers count up instead of reusing freed ones, so a caller holding the number of an ended
    /// voice does not reach someone else's sound.
    /// </summary>
    int nextVoice;

    public RaylibAudioDevice()
    {
        AlsaErrorOutput.Silence();
        // raylib's own warning about a missing device would only repeat the one below.
        using (RaylibLog.OnlyErrors())
        {
            Raylib.InitAudioDevice();
        }
        // Read once, so a device that appears later is not picked up.
        IsReady = Raylib.IsAudioDeviceReady();
        if (!IsReady)
        {
            Log.Warning("No audio device found: the game runs silent.");
        }
    }

    public bool IsReady { get; }

    /// <summary>
    /// Loading ahead spares the first Play from reading and decoding the file.
    /// </summary>
    public void Load(AudioClip clip) => SoundOf(clip);

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        // Without a device or a usable sound the answer is -1. No voice is stored under it, so
        // passing it on to Stop or SetVolume does nothing.
        if (SoundOf(clip) is not { Valid: true } source)
        {
            return -1;
        }
        // An alias shares the sound's samples but has its own volume, pitch and playing position.
        var voice = new Voice { Sound = Raylib.LoadSoundAlias(source.Sound), Loop = loop };
        Raylib.SetSoundVolume(voice.Sound, volume);
        Raylib.SetSoundPitch(voice.Sound, pitch);
        Raylib.PlaySound(voice.Sound);
        var id = nextVoice++;
        voices.Add(id, voice);
        return id;
    }

    public void Stop(int voice)
    {
        // Taking the voice out first means a second Stop with the same number finds nothing and
        // cannot unload the alias twice.
        if (voices.Remove(voice, out var playing))
        {
            Raylib.StopSound(playing.Sound);
            Raylib.UnloadSoundAlias(playing.Sound);
        }
    }

    public void Pause(int voice)
    {
        if (voices.TryGetValue(voice, out var playing))
        {
            // raylib reports a paused sound as not playing, so without this flag Update would take
            // the voice for finished and restart or free it.
            playing.Paused = true;
            Raylib.PauseSound(playing.Sound);
        }
    }

    public void Resume(int voice)
    {
        if (voices.TryGetValue(voice, out var playing))
        {
            playing.Paused = false;
            Raylib.ResumeSound(playing.Sound);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var playing))
        {
            Raylib.SetSoundVolume(playing.Sound, volume);
        }
    }

    public void SetPitch(int voice, float pitch)
    {
        if (voices.TryGetValue(voice, out var playing))
        {
            Raylib.SetSoundPitch(playing.Sound, pitch);
        }
    }

    public void SetLoop(int voice, bool loop)
    {
        if (voices.TryGetValue(voice, out var playing))
        {
            // Nothing changes in raylib here; the flag counts when the voice next reaches its end.
            playing.Loop = loop;
        }
    }

    /// <summary>Once per frame: restarts looping voices that reached their end and frees finished ones.</summary>
    public void Update()
    {
        foreach (var (id, voice) in voices)
        {
            if (voice.Paused || Raylib.IsSoundPlaying(voice.Sound))
            {
                continue;
            }
            if (voice.Loop)
            {
                // The alias starts over under the same number, with its volume and pitch kept. The
                // restart waits for this call, so a loop can have a gap of up to a frame.
                Raylib.PlaySound(voice.Sound);
            }
            else
            {
                // Only noted here and stopped after the loop, so that the dictionary is not
                // changed while it is being walked.
                finished.Add(id);
            }
        }
        foreach (var id in finished)
        {
            Stop(id);
        }
        finished.Clear();
    }

    public void Dispose()
    {
        foreach (var voice in voices.Values)
        {
            Raylib.StopSound(voice.Sound);
            Raylib.UnloadSoundAlias(voice.Sound);
        }
        voices.Clear();
        foreach (var sound in sounds)
        {
            Raylib.UnloadSound(sound.Sound);
        }
        sounds.Clear();
        if (IsReady)
        {
            Raylib.CloseAudioDevice();
        }
    }

    ClipSound? SoundOf(AudioClip clip)
    {
        if (!IsReady)
        {
            return null;
        }
        // A clip never loaded, or one holding some other kind of data, fails this test and is
        // loaded below.
        if (clip.DeviceData is ClipSound loaded)
        {
            return loaded;
        }
        var sound = new ClipSound();
        clip.DeviceData = sound;
        // A file path takes precedence over samples. A missing file or empty samples leave the
        // Sound at its default, which the validity check below rejects.
        if (clip.FilePath != null)
        {
            if (File.Exists(clip.FilePath))
            {
                sound.Sound = Raylib.LoadSound(clip.FilePath);
            }
        }
        else if (clip.Samples is { Length: > 0 } samples)
        {
            sound.Sound = FromSamples(samples, clip.Channels, clip.Frequency);
        }
        sound.Valid = Raylib.IsSoundValid(sound.Sound);
        if (sound.Valid)
        {
            // Only valid sounds are listed, as these are the ones Dispose has to unload.
            sounds.Add(sound);
        }
        else
        {
            Log.Warning($"Audio clip \"{clip.Name}\" could not be loaded{(clip.FilePath != null ? $" from \"{clip.FilePath}\"" : "")}; it plays silent.");
        }
        return sound;
    }

    static unsafe Sound FromSamples(float[] samples, int channels, int frequency)
    {
        // At least one channel, or the division below would be by zero. SampleCount is per
        // channel: 88200 floats in 2 channels make 44100.
        channels = Math.Max(1, channels);
        // Pinned so that the garbage collector cannot move the array while raylib reads it.
        fixed (float* data = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)(samples.Length / channels),
                SampleRate = (uint)Math.Max(1, frequency),
                SampleSize = 32,
                Channels = (uint)channels,
                Data = data,
            };
            // The sound keeps its own copy of the samples.
            return Raylib.LoadSoundFromWave(wave);
        }
    }
}
