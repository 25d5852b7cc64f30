/*
 * Plays one effect through the real window host and audio device, which the other sound tests do
 * without. The attribute decides when the test is discovered whether the machine can run it. The
 * test then builds the managers inside the host's start callback and runs ten frames, during which
 * WinPlayer swaps in a recording wrapper and plays "win". What the component noted is checked
 * after the host has returned.
 */
using CrowdCruiser.Core;
using CrowdCruiser.Persistence;
using CrowdCruiser.Services;
using Engine;
using Engine.RaylibBackend;
using Raylib_cs;

namespace Game.Tests.Services;

/// <summary>A window test that also needs a sound card: skipped, with the reason, where either is missing.</summary>
public sealed class AudioDeviceFactAttribute : FactAttribute
{
    /// <summary>
    /// Opening an audio device is slow and affects the whole process, so the probe runs once, on
    /// first need, and its answer is shared by later attributes.
    /// </summary>
    static readonly Lazy<bool> hasAudioDevice = new(Probe);

    public AudioDeviceFactAttribute()
    {
        // The display comes first: without one the test is skipped anyway and the audio device is
        // not touched.
        if (!DisplayCheck.HasDisplay())
        {
            Skip = "no display (run under xvfb-run)";
        }
        else if (!hasAudioDevice.Value)
        {
            Skip = "no audio device on this machine (the game runs silent there)";
        }
    }

    static bool Probe()
    {
        // Silences the library while probing, since a machine without a sound card would otherwise
        // print warnings; the level is set to Warning afterwards.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitAudioDevice();
        var ready = Raylib.IsAudioDeviceReady();
        // Closes the device only if it opened, so that the window can open it again for the test
        // itself.
        if (ready)
        {
            Raylib.CloseAudioDevice();
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        return ready;
    }
}

/// <summary>An effect played in the window reaches the real audio device and sounds for its length.</summary>
public sealed class SoundWindowTests : DataFolderFixture
{
    /// <summary>Passes every call to the window's device and keeps the voices it gave out.</summary>
    sealed class RecordingDevice(IAudioDevice device) : IAudioDevice
    {
        public List<int> Voices { get; } = new();

        public void Load(AudioClip clip) => device.Load(clip);

        public int Play(AudioClip clip, float volume, float pitch, bool loop)
        {
            var voice = device.Play(clip, volume, pitch, loop);
            // Recorded as returned, including a negative number, which the test reads as no voice
            // given.
            Voices.Add(voice);
            return voice;
        }

        public void Stop(int voice) => device.Stop(voice);

        public void Pause(int voice) => device.Pause(voice);

        public void Resume(int voice) => device.Resume(voice);

        public void SetVolume(int voice, float volume) => device.SetVolume(voice, volume);

        public void SetPitch(int voice, float pitch) => device.SetPitch(voice, pitch);

        public void SetLoop(int voice, bool loop) => device.SetLoop(voice, loop);
    }

    /// <summary>Plays "win" once the manager is set up, and notes whether it still plays a frame later.</summary>
    sealed class WinPlayer : Component
    {
        public RecordingDevice? device;
        public bool stillPlaying;
        PlayingSoundEffect handle;
        int frames;

        protected override void Update()
        {
            // Counts this component's own updates, starting at 1.
            frames++;
            if (frames == 3)
            {
                // By the third frame the host has its device and the manager is ready. The wrapper
                // must be in place before the play, or the voice would go unrecorded.
                device = new RecordingDevice(AudioOutput.Device!);
                AudioOutput.Device = device;
                handle = AudioManager.Sfx!.Play("win");
            }
            else if (frames == 4)
            {
                // One frame later the jingle must still sound; an effect cut off at once would
                // show here.
                stillPlaying = handle.IsPlaying();
            }
        }
    }

    [AudioDeviceFact]
    public void The_win_jingle_plays_through_the_audio_device()
    {
        // Declared outside the callback so that the component's notes can be read after the window
        // has closed.
        WinPlayer? player = null;
        var code = RaylibHost.Run(() =>
        {
            World.CreateLoadedScene("Sound");
            var managers = new GameObject("Managers");
            managers.AddComponent<EventManager>();
            managers.AddComponent<Preferences>();
            GameAudio.Build(managers, SoundContent.Load(SoundContent.DefaultPath, SoundContent.DefaultSoundsFolder));
            player = managers.AddComponent<WinPlayer>();
        }, new RaylibHostOptions { Frames = 10 });

        Assert.Equal(0, code);
        // A device that is still null would mean the third update was not reached, so the checks
        // below would say nothing about sound.
        Assert.NotNull(player!.device);
        // Exactly one voice is expected: one play reaches the device once.
        Assert.True(Assert.Single(player.device.Voices) >= 0, "the device gave the effect no voice");
        Assert.True(player.stillPlaying);
    }
}
