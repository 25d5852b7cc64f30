/*
 * Steps the world in small slices to check when an AudioSource stops counting as playing, and
 * follows mixer levels down to the volume a device receives. World and AudioOutput.Device are
 * static, so the constructor resets the world and loads a scene, and Dispose removes the device
 * before resetting again.
 */
namespace Engine.Tests.Audio;

public sealed class AudioTests : IDisposable
{
    public AudioTests()
    {
        World.Reset();
        World.CreateLoadedScene("Test");
    }

    public void Dispose()
    {
        AudioOutput.Device = null;
        World.Reset();
    }

    static void Run(float seconds)
    {
        // The margin absorbs rounding in the summed steps, so 0.35 seconds takes seven steps and
        // not an eighth.
        for (var t = 0f; t < seconds - 1e-4f; t += 0.05f)
        {
            World.Step(0.05f);
        }
    }

    [Theory]
    [InlineData(1f, 0.95f, 1.05f)]
    [InlineData(2f, 0.45f, 0.55f)]
    [InlineData(0.5f, 1.95f, 2.05f)]
    public void PlayingEndsAfterTheClipLengthOverThePitch(float pitch, float stillPlaying, float done)
    {
        var source = new GameObject("Sfx").AddComponent<AudioSource>();
        source.Clip = new AudioClip("click", 1f);
        source.Pitch = pitch;
        // With scaled time stopped, the clip can end only if playback follows unscaled time.
        Time.TimeScale = 0f;

        source.Play();
        // A one-second clip at pitch 2 lasts 0.5 seconds: still playing at 0.45, finished by 0.55.
        Run(stillPlaying);
        Assert.True(source.IsPlaying);
        Run(done - stillPlaying);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void LoopingPlaysUntilStoppedAndOneShotsCountAsPlaying()
    {
        var source = new GameObject("Sfx").AddComponent<AudioSource>();
        source.Clip = new AudioClip("engine", 0.2f);
        source.Loop = true;
        source.Play();
        // Five times the clip's length, so only looping can keep the source playing.
        Run(1f);
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);

        source.PlayOneShot(new AudioClip("gem-pickup", 0.3f));
        Assert.True(source.IsPlaying);
        // The one-shot plays without replacing the source's own clip.
        Assert.Equal("engine", source.Clip!.Name);
        Run(0.35f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void MixerDecibelsReachPlayingSourcesAtOnce()
    {
        var device = new RecordingDevice();
        AudioOutput.Device = device;
        var mixer = new AudioMixer("Main");
        var sfx = mixer.CreateGroup("Sfx");
        mixer.ExposeVolume("SfxVolume", sfx);
        var source = new GameObject("Sfx").AddComponent<AudioSource>();
        source.OutputGroup = sfx;
        source.Volume = 0.5f;
        source.Clip = new AudioClip("win", 2f);
        source.Play();

        Assert.True(mixer.SetFloat("SfxVolume", -80f));
        Assert.True(mixer.GetFloat("SfxVolume", out var level));
        Assert.Equal(-80f, level);
        // By the decibel formula -80 dB would leave 0.5 × 0.0001, so an exact zero shows that this
        // level is treated as silence.
        Assert.Equal(0f, device.LastVolume);
        mixer.SetFloat("SfxVolume", -6.0206f);
        // -6.0206 dB is a factor of 0.5, and times the source's volume of 0.5 gives 0.25. No world
        // step runs in between, so the change must reach the device within SetFloat.
        Assert.Equal(0.25f, device.LastVolume, 3);
        Assert.False(mixer.SetFloat("Missing", 0f));
        Assert.False(mixer.GetFloat("Missing", out _));
        Assert.True(Log.Contains(LogLevel.Error, "Missing"));
    }

    sealed class RecordingDevice : IAudioDevice
    {
        /// <summary>
        /// Starts outside the range of real volumes, so the zero expected after muting proves that
        /// a volume was sent.
        /// </summary>
        public float LastVolume = -1f;

        public void Load(AudioClip clip) { }

        public int Play(AudioClip clip, float volume, float pitch, bool loop)
        {
            LastVolume = volume;
            return 1;
        }

        public void Stop(int voice) { }

        public void Pause(int voice) { }

        public void Resume(int voice) { }

        public void SetVolume(int voice, float volume) => LastVolume = volume;

        public void SetPitch(int voice, float pitch) { }

        public void SetLoop(int voice, bool loop) { }
    }
}
