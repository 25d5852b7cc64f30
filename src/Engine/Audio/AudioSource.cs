/*
 * Tracks playback by arithmetic on the real-time clock rather than by asking the device, so timing
 * works even with no device. A position is an anchor plus the time since it, scaled by pitch; Play
 * sets the anchor, and pitch, loop and pause changes move it. The main clip has one device voice,
 * while one-shots keep their own voices and end times. Playing registers the source with
 * AudioOutput, whose mixer refresh calls back into PushVolume, and Stop unregisters it.
 */
namespace Engine;

/// <summary>
/// Plays a clip at a pitch, volume and loop setting through an optional mixer group. It counts as
/// playing until the clip's length divided by the pitch has passed on the host clock (real time,
/// unaffected by the time scale), or until stopped; a looping clip plays until stopped.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>
    /// EndTime is on the same clock as Now; a negative Voice means the device plays nothing for
    /// that entry, which is still timed.
    /// </summary>
    readonly List<(int Voice, float EndTime)> oneShots = new();
    AudioClip? clip;
    float pitch = 1f;
    float volume = 1f;
    bool loop;
    bool mute;
    AudioMixerGroup? outputGroup;
    /// <summary>
    /// Set by Play and cleared by Stop, not by the clip running out; IsPlaying compares the
    /// position with the length for that.
    /// </summary>
    bool playing;
    bool paused;
    /// <summary>
    /// Unscaled by clip length: a looping source lets this grow past the end, and Time wraps it on
    /// reading.
    /// </summary>
    float anchorPosition;
    float anchorTime;
    int voice = -1;

    /// <summary>Setting another clip stops the source.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (clip == value)
            {
                return;
            }
            if (playing)
            {
                Stop();
            }
            clip = value;
        }
    }

    public float Pitch
    {
        get => pitch;
        set
        {
            if (!float.IsFinite(value))
            {
                return;
            }
            // Must run before the new pitch is stored, or the time already played would be
            // rescaled. Two seconds at pitch 1, then three at pitch 2, gives 2 + 3 × 2 = 8.
            Rebase();
            pitch = value;
            if (voice >= 0)
            {
                AudioOutput.Device?.SetPitch(voice, value);
            }
        }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            // NaN and both infinities become silence; Clamp alone would let NaN through.
            volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            PushVolume();
        }
    }

    public bool Loop
    {
        get => loop;
        set
        {
            Rebase();
            loop = value;
            if (voice >= 0)
            {
                AudioOutput.Device?.SetLoop(voice, value);
            }
        }
    }

    public bool Mute
    {
        get => mute;
        set { mute = value; PushVolume(); }
    }

    public AudioMixerGroup? OutputGroup
    {
        get => outputGroup;
        set { outputGroup = value; PushVolume(); }
    }

    /// <summary>
    /// Read on each enable, so re-enabling the component starts the clip again from zero.
    /// </summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>The volume the device plays at: mute, volume and the mixer group's gain together.</summary>
    public float EffectiveVolume => mute ? 0f : volume * (outputGroup?.Gain ?? 1f);

    public bool IsPlaying
    {
        get
        {
            if (paused)
            {
                return false;
            }
            return MainIsPlaying() || OneShotsPlaying();
        }
    }

    /// <summary>Seconds into the clip.</summary>
    public float Time
    {
        get
        {
            if (clip == null || !playing)
            {
                return 0f;
            }
            var position = Position();
            // At position 25 in a 10-second clip, a looping source reads 5 and a non-looping one
            // reads 10.
            return loop && clip.Length > 0f ? position % clip.Length : MathF.Min(position, clip.Length);
        }
    }

    public void Play()
    {
        if (playing)
        {
            // Ends only the main voice, so one-shots carry on through a restart.
            StopVoice();
        }
        paused = false;
        if (clip == null)
        {
            playing = false;
            return;
        }
        playing = true;
        anchorPosition = 0f;
        anchorTime = Now;
        // Without a device the voice is −1, and the source still counts as playing for the clip's
        // length.
        voice = AudioOutput.Device?.Play(clip, EffectiveVolume, pitch, loop) ?? -1;
        AudioOutput.Register(this);
    }

    /// <summary>Plays a clip once over whatever plays, without changing <see cref="Clip"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null)
        {
            return;
        }
        PruneOneShots();
        // The end time is fixed here from the current pitch: 3 seconds at pitch 2 or −2 lasts 1.5.
        // Pitch 0 never finishes, so only Stop removes it.
        var duration = pitch == 0f ? float.PositiveInfinity : oneShot.Length / MathF.Abs(pitch);
        var shotVoice = AudioOutput.Device?.Play(oneShot, EffectiveVolume * Math.Clamp(volumeScale, 0f, 1f), pitch, false) ?? -1;
        oneShots.Add((shotVoice, Now + duration));
        AudioOutput.Register(this);
    }

    public void Stop()
    {
        StopVoice();
        foreach (var (shotVoice, _) in oneShots)
        {
            if (shotVoice >= 0)
            {
                AudioOutput.Device?.Stop(shotVoice);
            }
        }
        oneShots.Clear();
        playing = false;
        paused = false;
        AudioOutput.Unregister(this);
    }

    public void Pause()
    {
        if (!playing || paused)
        {
            return;
        }
        // Has to precede setting paused, because Rebase does nothing on a paused source and the
        // position would be lost.
        Rebase();
        paused = true;
        if (voice >= 0)
        {
            AudioOutput.Device?.Pause(voice);
        }
    }

    public void UnPause()
    {
        if (!paused)
        {
            return;
        }
        paused = false;
        // Restarting the anchor leaves the paused time out: paused at 4 seconds and resumed 10
        // later, the position is still 4.
        anchorTime = Now;
        if (voice >= 0)
        {
            AudioOutput.Device?.Resume(voice);
        }
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && clip != null)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();

    internal void PushVolume()
    {
        if (voice >= 0)
        {
            AudioOutput.Device?.SetVolume(voice, EffectiveVolume);
        }
    }

    /// <summary>
    /// Qualified because this class's own Time property hides the engine's Time type.
    /// </summary>
    static float Now => Engine.Time.RealtimeSinceStartup;

    bool MainIsPlaying()
    {
        if (!playing || clip == null)
        {
            return false;
        }
        if (loop)
        {
            // A zero-length loop never counts as playing.
            return clip.Length > 0f;
        }
        return Position() < clip.Length;
    }

    bool OneShotsPlaying()
    {
        var now = Now;
        foreach (var (_, endTime) in oneShots)
        {
            if (endTime > now)
            {
                return true;
            }
        }
        return false;
    }

    float Position() => paused ? anchorPosition : anchorPosition + (Now - anchorTime) * MathF.Abs(pitch);

    /// <summary>Moves the time anchor to now so a pitch or loop change applies from here on.</summary>
    void Rebase()
    {
        if (!playing || paused)
        {
            return;
        }
        anchorPosition = Position();
        anchorTime = Now;
    }

    void StopVoice()
    {
        if (voice >= 0)
        {
            AudioOutput.Device?.Stop(voice);
        }
        voice = -1;
    }

    void PruneOneShots()
    {
        var now = Now;
        // Runs backwards so that RemoveAt does not shift entries still to be checked.
        for (var i = oneShots.Count - 1; i >= 0; i--)
        {
            if (oneShots[i].EndTime <= now)
            {
                oneShots.RemoveAt(i);
            }
        }
    }
}
