/*
 * Runs a real SfxManager against a mixer group and five synthetic effects, with time moved by
 * hand. The constructor builds the audio object and takes one step so the manager is set up; xUnit
 * repeats this for each test case, so the pool starts with eight free sources. Tests play effects
 * by id, keep the returned handles, and compare their sources with the AvailableSources and
 * BusySources lists, whose order shows which source is taken next. A play takes no time by itself:
 * clips end and the sweep runs through World.Step alone.
 */
using CrowdCruiser.Persistence;
using CrowdCruiser.Services;
using CrowdCruiser.Util;
using Engine;
using Init = CrowdCruiser.Events.Core.Init;

namespace Game.Tests.Services;

/// <summary>The sound-effect pool: taking and stealing sources, the sweep, the clip choice, volumes and the sound switch.</summary>
public sealed class SfxManagerTests : BusFixture
{
    /// <summary>
    /// One sixty-fourth of a second is exact in binary, and short beside both the 0.1 s clip and
    /// the 0.1 s sweep.
    /// </summary>
    const float DT = 1f / 64f;

    readonly AudioMixer mixer = new("Mixer");
    readonly AudioMixerGroup group;
    readonly SfxManager sfx;
    readonly Preferences preferences;

    public SfxManagerTests()
    {
        preferences = new GameObject("Preferences").AddComponent<Preferences>();
        group = mixer.CreateGroup("SFX");
        mixer.ExposeVolume(SfxManager.VOLUME_PARAMETER, group);
        var holder = new GameObject("Audio");
        // The child must exist under this name by the time of set-up, because the pool's audio
        // sources are put on it.
        _ = new GameObject(SfxManager.SOURCE_CHILD_NAME, holder.Transform);
        sfx = holder.AddComponent<SfxManager>();
        // Both configs are assigned after AddComponent but before the step at the end, which is
        // when the manager becomes ready.
        sfx.coreConfig = new SfxManagerConfig { audioMixerGroup = group };
        sfx.defaultSfxConfig = new SfxConfig
        {
            soundEffects =
            [
                Effect("short", 0.5f, ("short", 0.1f, 1f)),
                Effect("long", 1f, ("long", 10f, 1f)),
                Effect("three", 1f, ("a", 1f, 1f), ("b", 1f, 1f), ("c", 1f, 1f)),
                Effect("quiet", 0.8f, ("quiet", 1f, 0.5f)),
                new SoundEffect { id = "empty" },
            ],
        };
        holder.AddComponent<AudioManager>();
        // Without this frame the manager is not ready and a play returns the empty handle.
        World.Step(DT);
    }

    /// <summary>
    /// Makes clips of zero samples at 1000 Hz, so length is the part that matters: 0.1 s becomes
    /// 100 samples and 10 s becomes 10000. The effect's volume and each clip's volume are kept
    /// apart so that their product can be tested.
    /// </summary>
    static SoundEffect Effect(string id, float volume, params (string Name, float Seconds, float Volume)[] clips) => new()
    {
        id = id,
        volume = volume,
        clips = clips.Select(c => new SoundEffect.Clip(AudioClip.Create(c.Name, new float[(int)(c.Seconds * 1000)], 1, 1000)) { volume = c.Volume }).ToArray(),
    };

    [Fact]
    public void The_manager_is_reached_through_the_audio_manager_and_plugs_into_the_feedback()
    {
        Assert.Same(sfx, AudioManager.Sfx);
        Assert.Same(sfx, Feedback.Sounds);

        Feedback.PlaySound("long");
        Feedback.PlaySound("short", 1.04f);

        // Busy sources stand in order of play, and a play without a pitch argument gets pitch 1.
        Assert.Equal(2, sfx.BusySources.Count);
        Assert.Equal(("long", 1f), (sfx.BusySources[0].Clip!.Name, sfx.BusySources[0].Pitch));
        Assert.Equal(("short", 1.04f), (sfx.BusySources[1].Clip!.Name, sfx.BusySources[1].Pitch));
    }

    [Fact]
    public void Set_up_makes_eight_sources_on_the_child_and_routes_them_through_the_mixer_group()
    {
        var sources = sfx.Transform.Find(SfxManager.SOURCE_CHILD_NAME)!.GameObject.GetComponents<AudioSource>();

        Assert.Equal(SfxManager.SOURCE_COUNT, sources.Length);
        Assert.Equal(sources, sfx.AvailableSources);
        Assert.All(sources, s => Assert.Same(group, s.OutputGroup));
        Assert.Empty(sfx.BusySources);
    }

    [Fact]
    public void The_ninth_effect_within_a_sweep_cuts_off_the_oldest_and_takes_its_source()
    {
        // No step follows, so no clip ends and no sweep runs; eight plays use up the whole pool.
        var handles = Enumerable.Range(0, 8).Select(_ => sfx.Play("long")).ToArray();
        Assert.Empty(sfx.AvailableSources);

        var ninth = sfx.Play("short");

        Assert.Same(handles[0].source, ninth.source);
        Assert.Equal("short", ninth.source!.Clip!.Name);
        // The front of the busy list is the oldest. The stolen source leaves the front and joins
        // the back, so the second play moves up and the count stays at eight.
        Assert.Equal(handles[1].source, sfx.BusySources[0]);
        Assert.Same(ninth.source, sfx.BusySources[^1]);
        Assert.Equal(8, sfx.BusySources.Count);
    }

    [Fact]
    public void When_every_source_loops_the_oldest_is_stolen_anyway()
    {
        var handles = Enumerable.Range(0, 8).Select(_ => sfx.Play("short")).ToArray();
        foreach (var handle in handles)
        {
            handle.SetLoop(true);
        }
        // Half a second is five lengths of the 0.1 s clip, so looping is what keeps the eight
        // sources busy.
        World.Step(0.5f);

        var stolen = sfx.Play("long");

        Assert.Same(handles[0].source, stolen.source);
        // The stolen source was looping; a new play has to clear that flag, or the new effect
        // would repeat without end.
        Assert.False(stolen.source!.Loop);
        Assert.True(handles[1].IsPlaying());
    }

    [Fact]
    public void A_looping_source_is_passed_over_for_the_oldest_one_that_does_not_loop()
    {
        var handles = Enumerable.Range(0, 8).Select(_ => sfx.Play("long")).ToArray();
        // Handle 0 is the oldest but loops, so the search goes on to handle 1, the oldest that
        // does not.
        handles[0].SetLoop(true);

        var next = sfx.Play("short");

        Assert.Same(handles[1].source, next.source);
        Assert.True(handles[0].IsPlaying());
    }

    [Fact]
    public void A_source_that_fell_silent_is_reused_from_the_busy_list_before_the_sweep()
    {
        var handles = new[] { sfx.Play("short") }.Concat(Enumerable.Range(0, 7).Select(_ => sfx.Play("long"))).ToArray();
        // 0.1 s of real time ends the short clip; the sweep, on scaled time, is held back.
        Time.TimeScale = 0f;
        World.Step(0.11f);
        // An empty free list proves that the sweep has not run, so the next source must come from
        // the busy list.
        Assert.Empty(sfx.AvailableSources);

        var next = sfx.Play("long");

        Assert.Same(handles[0].source, next.source);
    }

    [Fact]
    public void The_sweep_hands_silent_sources_back_every_tenth_of_a_second_keeping_the_order()
    {
        var first = sfx.Play("short");
        var second = sfx.Play("long");
        var third = sfx.Play("short");
        // At 0.06 s the 0.1 s clips still sound, so the three stay busy. The second step brings
        // the time since the plays to 0.12 s, past both the clip length and the sweep interval.
        World.Step(0.06f);
        Assert.Equal(3, sfx.BusySources.Count);

        World.Step(0.06f);

        Assert.Equal([second.source!], sfx.BusySources);
        // Five sources were never taken; the first and third join the end in the order they were
        // played, which makes seven.
        Assert.Equal(first.source, sfx.AvailableSources[^2]);
        Assert.Equal(third.source, sfx.AvailableSources[^1]);
        Assert.Equal(7, sfx.AvailableSources.Count);
    }

    [Fact]
    public void Stop_on_a_handle_whose_source_was_taken_again_stops_the_later_effect()
    {
        var handles = Enumerable.Range(0, 8).Select(_ => sfx.Play("long")).ToArray();
        // The ninth play steals the source of handle 0, so handles[0] and later now refer to the
        // same source. Stop acts on that source, whichever play is using it.
        var later = sfx.Play("long");

        sfx.Stop(handles[0]);

        Assert.False(later.IsPlaying());
        Assert.True(handles[1].IsPlaying());
    }

    [Fact]
    public void An_init_event_stops_every_effect_and_returns_every_source_to_the_pool()
    {
        var handles = Enumerable.Range(0, 5).Select(_ => sfx.Play("long")).ToArray();

        // Five sources are busy and three free beforehand; the event must bring the free list back
        // to eight and silence the old handles.
        Events.Call<Init>();

        Assert.Empty(sfx.BusySources);
        Assert.Equal(SfxManager.SOURCE_COUNT, sfx.AvailableSources.Count);
        Assert.All(handles, h => Assert.False(h.IsPlaying()));
    }

    [Theory]
    [InlineData(7)]
    [InlineData(12345)]
    public void The_clip_is_drawn_uniformly_with_the_seeded_generator(int seed)
    {
        // Two generators with one seed give the same series, so the test can predict each clip.
        // This holds as long as a play draws once, with a bound equal to the clip count; an extra
        // draw would shift the rest.
        sfx.random = new SeededGenerator(seed);
        var expected = new SeededGenerator(seed);
        var names = new[] { "a", "b", "c" };

        var chosen = Enumerable.Range(0, 60).Select(_ => sfx.Play("three").clip!.audioClip.Name).ToArray();

        Assert.Equal(Enumerable.Range(0, 60).Select(_ => names[expected.Next(3)]), chosen);
        // Sixty draws from three clips practically must hit each one, which rules out a choice
        // stuck on part of the list.
        Assert.Equal(names, chosen.Distinct().Order());
    }

    /// <summary>
    /// The master volume is 0.5 with sound on. For "quiet" that gives 0.5 × 0.8 × 0.5 = 0.2, and
    /// for "short" 0.5 × 0.5 × 1 = 0.25; with sound off the master is 0 and so is the product.
    /// </summary>
    [Theory]
    [InlineData("short", true, 0.25f)]
    [InlineData("quiet", true, 0.2f)]
    [InlineData("long", true, 0.5f)]
    [InlineData("quiet", false, 0f)]
    public void The_volume_is_master_times_effect_times_clip(string id, bool soundOn, float expected)
    {
        preferences.SetSound(soundOn);

        var handle = sfx.Play(id);

        Assert.Equal(expected, handle.volume, 5);
        Assert.Equal(expected, handle.source!.Volume, 5);
        Assert.Equal(1f, handle.volumeModifier);
        // The modifier scales the computed volume on the source, so "quiet" drops from 0.2 to 0.1.
        handle.SetVolumeModifier(0.5f);
        Assert.Equal(expected * 0.5f, handle.source.Volume, 5);
        Assert.Equal(0.5f, handle.volumeModifier);
    }

    [Fact]
    public void With_sound_off_a_play_still_takes_a_source_and_the_mixer_is_at_minus_80_decibels()
    {
        preferences.SetSound(false);
        // Gives the switch one frame to reach the mixer before the level is read.
        World.Step(DT);

        var handle = sfx.Play("long");

        Assert.False(handle.IsEmpty);
        Assert.True(handle.IsPlaying());
        Assert.Equal(0f, handle.source!.EffectiveVolume);
        Assert.True(mixer.GetFloat(SfxManager.VOLUME_PARAMETER, out var decibels));
        Assert.Equal(AudioMixer.SILENCE_DB, decibels);
        Assert.Equal(0f, SfxManager.GetMasterVolume());
    }

    [Fact]
    public void Turning_sound_off_mutes_playing_effects_within_a_frame_and_on_again_restores_the_mixer()
    {
        var handle = sfx.Play("long");
        // The effect starts with sound on, so its later silence and return must come from the
        // mixer and not from a new play.
        Assert.Equal(0.5f, handle.source!.EffectiveVolume, 5);

        preferences.SetSound(false);
        World.Step(DT);
        Assert.Equal(0f, handle.source.EffectiveVolume);

        preferences.SetSound(true);
        World.Step(DT);
        Assert.True(mixer.GetFloat(SfxManager.VOLUME_PARAMETER, out var decibels));
        // Zero decibels is unity gain, so the source is heard at its own 0.5 again.
        Assert.Equal(0f, decibels);
        Assert.Equal(0.5f, handle.source.EffectiveVolume, 5);
    }

    /// <summary>
    /// The rows cover an unknown effect in a known set, a known effect under an unknown set, which
    /// must not fall back to the default set, and a known effect with no clips.
    /// </summary>
    [Theory]
    [InlineData("default", "missing")]
    [InlineData("other", "long")]
    [InlineData("default", "empty")]
    public void An_unknown_set_or_effect_or_one_without_clips_plays_nothing(string config, string id)
    {
        var handle = sfx.Play(config, id);

        Assert.True(handle.IsEmpty);
        Assert.Null(handle.id);
        Assert.False(handle.IsPlaying());
        // Setters on an empty handle must do nothing and not throw, so callers need no check after
        // a play.
        handle.SetPitch(2f);
        handle.SetVolumeModifier(0.5f);
        Assert.Empty(sfx.BusySources);
        Assert.True(sfx.Play("missing").IsEmpty);
    }

    [Fact]
    public void A_set_under_another_id_is_reached_only_by_naming_it()
    {
        sfx.AddConfig(new SfxConfig { id = "menu", soundEffects = [Effect("swish", 1f, ("swish", 1f, 1f))] });

        // Adding a set does not widen the lookup of the one-argument Play.
        Assert.True(sfx.Play("swish").IsEmpty);
        Assert.Equal("swish", sfx.Play("menu", "swish").source!.Clip!.Name);
    }

    [Fact]
    public void Before_set_up_a_play_returns_the_empty_handle()
    {
        var holder = new GameObject("Late");
        _ = new GameObject(SfxManager.SOURCE_CHILD_NAME, holder.Transform);
        var late = holder.AddComponent<SfxManager>();
        // The effect exists here, so the empty handle can be put down to the missing set-up and
        // not to an unknown id.
        late.defaultSfxConfig = sfx.defaultSfxConfig;

        Assert.False(late.IsReady);
        Assert.True(late.Play("long").IsEmpty);
    }

    [Fact]
    public void The_handle_sets_pitch_and_loop_on_its_source()
    {
        var handle = sfx.Play("long");

        handle.SetPitch(1.2f);
        handle.SetLoop(true);

        Assert.Equal(1.2f, handle.source!.Pitch);
        Assert.True(handle.source.Loop);
        // The first source is still busy, so this play takes another one; the pitch set through
        // one handle must not carry over to it.
        var again = sfx.Play("long");
        Assert.Equal(1f, again.source!.Pitch);
    }
}
