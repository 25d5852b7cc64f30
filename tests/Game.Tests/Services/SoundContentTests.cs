/*
 * Checks the sound configuration and the wave files that ship with the game, and then the parser
 * that reads them. The first half uses one shared load of the shipped content: ids and volumes are
 * compared with what the game expects, and the samples of each clip are measured. The second half
 * feeds small JSON texts to SoundContent.Parse, with a folder holding one good and one unreadable
 * sound, and checks the logged error and what is left of the content. Faults are logged and do not
 * throw, so the tests read Log.History to see them.
 */
using CrowdCruiser.Services;
using Engine;

namespace Game.Tests.Services;

/// <summary>The authored sound content: what the game needs is there, the sounds are clean, and faults are named.</summary>
public sealed class SoundContentTests : DataFolderFixture
{
    /// <summary>Every id the game plays through plain <c>Play(id)</c>.</summary>
    public static readonly TheoryData<string> PlayedIds = new() { "click", "win", "confetti-burst", "gem-pickup", "hit", "skid", "car-evolve" };

    /// <summary>
    /// Loaded once for the class, because ShippedClips needs it to list the test cases before any
    /// test instance exists. Problems in this load fail nothing by themselves.
    /// </summary>
    static readonly SoundContent shipped = SoundContent.Load(SoundContent.DefaultPath, SoundContent.DefaultSoundsFolder);

    [Theory]
    [MemberData(nameof(PlayedIds))]
    public void Every_id_the_game_plays_is_in_the_default_set_with_clips(string id)
    {
        // The default set may be null when the configuration is faulty; the null then fails the
        // assertion below with the id in the test's name.
        var effect = shipped.DefaultSet?.Get(id);

        Assert.NotNull(effect);
        Assert.NotEmpty(effect.clips);
    }

    [Fact]
    public void The_shipped_content_loads_without_a_complaint_and_follows_the_reference_volumes()
    {
        // Loads afresh on a cleared history, so the complaints checked are those of this load and
        // not of earlier work.
        Log.ClearHistory();
        var content = SoundContent.Load(SoundContent.DefaultPath, SoundContent.DefaultSoundsFolder);

        Assert.DoesNotContain(Log.History, e => e.Level >= LogLevel.Warning);
        // Compared without tolerance: the numbers in the file must match the constants, so a
        // change to one needs a change to the other.
        Assert.Equal(SfxManager.CLICK_VOLUME, content.DefaultSet!.Get("click")!.volume);
        Assert.Equal(SfxManager.WIN_VOLUME, content.DefaultSet.Get("win")!.volume);
        Assert.Equal(SfxManager.CONFETTI_BURST_VOLUME, content.DefaultSet.Get("confetti-burst")!.volume);
        Assert.NotNull(content.music);
    }

    public static TheoryData<string> ShippedClips()
    {
        var data = new TheoryData<string>();
        // Effects may share a clip, and Distinct keeps a shared one from giving two identical
        // cases. A clip that fails to load leaves its effect empty and is not listed here; the
        // test for a load without complaints catches that.
        foreach (var clip in shipped.soundSets.SelectMany(s => s.soundEffects).SelectMany(e => e.clips).Select(c => c.audioClip.Name).Distinct())
        {
            data.Add(clip);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedClips))]
    public void Every_effect_clip_is_audible_unclipped_centred_and_starts_and_ends_at_zero(string name)
    {
        var samples = Read(name);

        CheckLevels(name, samples);
        // A sound that starts or ends away from zero makes an audible click; 0.01 is one percent
        // of full scale.
        Assert.True(Math.Abs(samples[0]) < 0.01f && Math.Abs(samples[^1]) < 0.01f, $"{name} starts at {samples[0]} and ends at {samples[^1]}");
    }

    [Fact]
    public void The_music_loops_without_a_seam_and_lasts_twenty_to_forty_seconds()
    {
        var music = shipped.music!;
        var samples = Read(music.Name);

        CheckLevels(music.Name, samples);
        // Length is in seconds.
        Assert.InRange(music.Length, 20f, 40f);
        // The end runs on into the start: the step across the join is no bigger than the steps inside.
        var largestStep = samples.Zip(samples.Skip(1), (a, b) => Math.Abs(b - a)).Max();
        // Looping puts the first sample right after the last, so a larger step there than anywhere
        // inside would be heard as a tick.
        Assert.True(Math.Abs(samples[0] - samples[^1]) <= largestStep, $"the join steps {Math.Abs(samples[0] - samples[^1])}");
    }

    static float[] Read(string name)
    {
        // Clip names double as file names in the sounds folder. The loader reports a failure by a
        // null clip and a text, which is put into the assertion message.
        var clip = WavFile.Load(Path.Combine(SoundContent.DefaultSoundsFolder, name), name, out var problem);
        Assert.True(clip != null, $"{name} {problem}");
        // One channel means neighbouring samples are neighbours in time, which the checks of the
        // ends and of the loop join rely on.
        Assert.Equal(1, clip.Channels);
        Assert.Contains(clip.Frequency, new[] { 22050, 44100 });
        return clip.Samples!;
    }

    /// <summary>Peak about −3 dBFS (never full scale), audible, and no DC offset.</summary>
    static void CheckLevels(string name, float[] samples)
    {
        // The range 0.6 to 0.75 is about −4.4 to −2.5 dBFS, around the 0.708 that −3 dBFS stands
        // for.
        var peak = samples.Max(Math.Abs);
        // Root mean square measures the whole sound, so a single peak in a silent clip does not
        // pass; 0.02 is about −34 dBFS.
        var rms = MathF.Sqrt(samples.Average(s => s * s));
        var mean = samples.Average();
        Assert.InRange(peak, 0.6f, 0.75f);
        Assert.True(rms > 0.02f, $"{name} is nearly silent (RMS {rms})");
        Assert.True(Math.Abs(mean) < 0.002f, $"{name} has a DC offset of {mean}");
    }

    /// <summary>
    /// Pairs a faulty JSON text with a part of the error it must cause. Indexes such as
    /// soundSets[0].soundEffects[0] show that the message points to the exact entry. The rows about
    /// sound files quote only a part free of the folder's path, which varies between runs.
    /// </summary>
    public static TheoryData<string, string> Faults() => new()
    {
        { "[]", "must hold one JSON object" },
        { "{", "is not valid JSON" },
        { "{}", "field \"soundSets\" is missing or not an array" },
        { """{"soundSets": [{"soundEffects": []}]}""", "field \"soundSets[0].id\" is missing or not a non-empty string; the set is left out" },
        { """{"soundSets": [{"id": "default"}]}""", "field \"soundSets[0].soundEffects\" is missing or not an array" },
        { """{"soundSets": [{"id": "menu", "soundEffects": []}]}""", "field \"soundSets\" holds no set \"default\"" },
        { """{"soundSets": [{"id": "default", "soundEffects": [7]}]}""", "field \"soundSets[0].soundEffects[0]\" is not an object; the effect is left out" },
        { """{"soundSets": [{"id": "default", "soundEffects": [{"id": "win"}]}]}""", "field \"soundSets[0].soundEffects[0].clips\" is missing or not an array of clips; effect \"win\" plays nothing" },
        { """{"soundSets": [{"id": "default", "soundEffects": [{"id": "win", "clips": [{}]}]}]}""", "field \"soundSets[0].soundEffects[0].clips[0].audioClip\" is missing or not a non-empty string; effect \"win\" plays nothing" },
        { """{"soundSets": [{"id": "default", "soundEffects": [{"id": "win", "clips": [{"audioClip": "gone.wav"}]}]}]}""", "field \"soundSets[0].soundEffects[0].clips[0].audioClip\" names the sound file" },
        { """{"soundSets": [{"id": "default", "soundEffects": [{"id": "win", "clips": [{"audioClip": "broken.wav"}]}]}]}""", "broken.wav\", which is not a RIFF WAVE file; effect \"win\" plays nothing" },
        { """{"soundSets": [], "music": {"audioClip": "gone.wav"}}""", "field \"music.audioClip\" names the sound file" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_is_logged_naming_the_file_and_field_and_what_it_costs(string json, string message)
    {
        var folder = SoundsFolder();

        // The name "sounds.json" is passed for the messages; the JSON comes from the string and
        // clips are looked up in the folder.
        var content = SoundContent.Parse(json, "sounds.json", folder);

        Assert.True(Logged(LogLevel.Error, message), string.Join("\n", Log.History.Select(e => e.Message)));
        // One text may cause several errors, for instance a missing music file next to a missing
        // default set, and each must name the configuration file.
        Assert.True(Log.History.Where(e => e.Level == LogLevel.Error).All(e => e.Message.Contains("\"sounds.json\"", StringComparison.Ordinal)));
        // No row yields a playable effect or music. The check also passes where no set or effect
        // was kept.
        Assert.All(content.soundSets.SelectMany(s => s.soundEffects), e => Assert.Empty(e.clips));
        Assert.Null(content.music);
    }

    [Fact]
    public void A_missing_file_is_an_error_and_leaves_no_sound()
    {
        var path = Path.Combine(DataFolder, "sounds.json");

        // The file is absent from the data folder; the result is still a content object, empty and
        // usable, and not null.
        var content = SoundContent.Load(path, DataFolder);

        Assert.True(Logged(LogLevel.Error, $"Sound configuration \"{path}\" could not be read"));
        Assert.Empty(content.soundSets);
    }

    [Fact]
    public void A_faulty_volume_keeps_one_and_a_faulty_clip_silences_only_its_effect()
    {
        // Tests a volume out of range (3) and one of the wrong type ("half"), both of which become
        // 1. The effect "broken" has one good and one missing clip: it loses both but stays in the
        // set.
        var json = """
            {"soundSets": [{"id": "default", "soundEffects": [
              {"id": "loud", "volume": 3, "clips": [{"audioClip": "good.wav", "volume": "half"}]},
              {"id": "broken", "clips": [{"audioClip": "good.wav"}, {"audioClip": "gone.wav"}]}
            ]}]}
            """;

        var set = SoundContent.Parse(json, "sounds.json", SoundsFolder()).DefaultSet!;

        Assert.True(Logged(LogLevel.Error, "field \"soundSets[0].soundEffects[0].volume\" is not a number in 0..1; using 1"));
        Assert.True(Logged(LogLevel.Error, "field \"soundSets[0].soundEffects[0].clips[0].volume\" is not a number in 0..1; using 1"));
        var loud = set.Get("loud")!;
        Assert.Equal(1f, loud.volume);
        Assert.Equal(1f, Assert.Single(loud.clips).volume);
        Assert.Empty(set.Get("broken")!.clips);
    }

    /// <summary>A folder with one good clip and one file that is not audio.</summary>
    string SoundsFolder()
    {
        // Beside the good copy and the text file without a RIFF header, the name gone.wav is left
        // unused so that the tests can refer to a missing file.
        File.Copy(Path.Combine(SoundContent.DefaultSoundsFolder, "click.wav"), Path.Combine(DataFolder, "good.wav"), overwrite: true);
        File.WriteAllText(Path.Combine(DataFolder, "broken.wav"), "not audio");
        return DataFolder;
    }
}
