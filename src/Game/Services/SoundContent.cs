/*
 * Turns the JSON sound configuration into the SfxConfig sets that SfxManager searches, plus one
 * optional music clip. Load reads the file and passes its text to Parse, which creates the result
 * and lets a nested Reader fill it while walking the document from sets to effects to clips. Each
 * Reader method receives the path of its element and the consequence of a fault, so the method
 * that finds a fault logs it and returns null or a default, and its caller only decides what to
 * drop. When reading or parsing fails, an empty SoundContent comes back instead of null.
 */
using System.Globalization;
using System.Text.Json;
using Engine;

namespace CrowdCruiser.Services;

/// <summary>
/// The authored sounds (content/config/sounds.json): the sound sets with their effects and clips,
/// and the background music, with clips named as WAV files under content/Sounds. Loading never
/// stops the game: every fault is logged naming the file and the field. A set or effect without a
/// readable id is left out; an effect with a faulty clip or a missing or unreadable WAV plays
/// nothing; a faulty volume keeps 1; without a readable file no sound plays at all.
/// </summary>
public sealed class SoundContent
{
    public const string RELATIVE_PATH = "config/sounds.json";
    public const string SOUNDS_FOLDER = "Sounds";

    const string SETS_FIELD = "soundSets";
    const string MUSIC_FIELD = "music";

    /// <summary>
    /// Holds the accepted sets in file order. Duplicate ids are kept, and DefaultSet returns the
    /// earliest match.
    /// </summary>
    public List<SfxConfig> soundSets = new();
    /// <summary>
    /// Stays null when the file has no music entry or its clip cannot be loaded; musicVolume then
    /// stays 1.
    /// </summary>
    public AudioClip? music;
    public float musicVolume = 1f;

    public static string DefaultPath => Path.Combine(Application.StreamingAssetsPath, RELATIVE_PATH);

    public static string DefaultSoundsFolder => Path.Combine(Application.StreamingAssetsPath, SOUNDS_FOLDER);

    /// <summary>The first set named "default", or null.</summary>
    public SfxConfig? DefaultSet => soundSets.Find(s => s.id == SfxManager.DEFAULT_CONFIG_ID);

    public static SoundContent Load(string path, string soundsFolder)
    {
        string text;
        // A missing file or folder raises a subclass of IOException, so it ends in the same
        // handler as a failed read.
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Sound configuration \"{path}\" could not be read ({e.Message}); no sound plays.");
            return new SoundContent();
        }
        return Parse(text, path, soundsFolder);
    }

    /// <summary>Reads the JSON text; <paramref name="source"/> names the file in errors, clips are read from <paramref name="soundsFolder"/>.</summary>
    public static SoundContent Parse(string text, string source, string soundsFolder)
    {
        var content = new SoundContent();
        try
        {
            // The elements are readable only until the document is disposed, so Reader copies
            // strings and numbers out and keeps no JsonElement. Comments and trailing commas would
            // be errors under the default options.
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            new Reader(source, soundsFolder, content).Read(document.RootElement);
        }
        // A lone surrogate escape ("\ud800") in a name parses but cannot be read as text.
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            Log.Error($"Sound configuration \"{source}\" is not valid JSON ({e.Message}); no sound plays.");
            // A new object is returned because Reader may already have added sets to content
            // before the exception.
            return new SoundContent();
        }
        return content;
    }

    sealed class Reader(string source, string soundsFolder, SoundContent content)
    {
        public void Read(JsonElement root)
        {
            if (root.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"Sound configuration \"{source}\" must hold one JSON object; no sound plays.");
                return;
            }
            foreach (var property in root.EnumerateObject())
            {
                if (property.Name is not (SETS_FIELD or MUSIC_FIELD))
                {
                    Log.Warning($"Sound configuration \"{source}\": unknown field \"{property.Name}\" is ignored.");
                }
            }
            // A fault here does not end the read: music is still loaded below, and the check for
            // the default set logs its own error as well.
            if (!root.TryGetProperty(SETS_FIELD, out var sets) || sets.ValueKind != JsonValueKind.Array)
            {
                Error(SETS_FIELD, "is missing or not an array of sound sets; no sound effect plays");
            }
            else
            {
                var index = 0;
                foreach (var set in sets.EnumerateArray())
                {
                    // The index advances for rejected sets too, so a logged path matches the
                    // position in the file: if soundSets[0] is dropped, the next one is still
                    // soundSets[1].
                    if (ReadSet(set, $"{SETS_FIELD}[{index++}]") is { } config)
                    {
                        content.soundSets.Add(config);
                    }
                }
            }
            if (content.DefaultSet == null)
            {
                Error(SETS_FIELD, $"holds no set \"{SfxManager.DEFAULT_CONFIG_ID}\"; no sound effect plays");
            }
            if (root.TryGetProperty(MUSIC_FIELD, out var music))
            {
                ReadMusic(music);
            }
        }

        SfxConfig? ReadSet(JsonElement set, string field)
        {
            // Fields has to run first, because looking up a property on a non-object throws
            // InvalidOperationException, which Parse would answer by discarding the whole
            // configuration instead of this set.
            if (!Fields(set, field, ["id", "soundEffects"], "the set is left out") || RequiredText(set, field, "id", "the set is left out") is not { } id)
            {
                return null;
            }
            if (!set.TryGetProperty("soundEffects", out var effects) || effects.ValueKind != JsonValueKind.Array)
            {
                Error($"{field}.soundEffects", "is missing or not an array of effects; the set is left out");
                return null;
            }
            var list = new List<SoundEffect>();
            var index = 0;
            foreach (var effect in effects.EnumerateArray())
            {
                if (ReadEffect(effect, $"{field}.soundEffects[{index++}]") is { } read)
                {
                    list.Add(read);
                }
            }
            return new SfxConfig { id = id, soundEffects = list.ToArray() };
        }

        /// <summary>
        /// Once the id is known, the effect is returned even if its clips are faulty. It then has
        /// an empty clip array, for which SfxManager returns the empty handle, and its id still
        /// hides a later effect with the same id in the set.
        /// </summary>
        SoundEffect? ReadEffect(JsonElement effect, string field)
        {
            if (!Fields(effect, field, ["id", "volume", "clips"], "the effect is left out") || RequiredText(effect, field, "id", "the effect is left out") is not { } id)
            {
                return null;
            }
            var result = new SoundEffect { id = id, volume = Volume(effect, field) };
            if (!effect.TryGetProperty("clips", out var clips) || clips.ValueKind != JsonValueKind.Array || clips.GetArrayLength() == 0)
            {
                Error($"{field}.clips", $"is missing or not an array of clips; effect \"{id}\" plays nothing");
                return result;
            }
            var list = new List<SoundEffect.Clip>();
            var index = 0;
            foreach (var clip in clips.EnumerateArray())
            {
                var clipField = $"{field}.clips[{index++}]";
                if (!Fields(clip, clipField, ["audioClip", "volume", "probability"], $"effect \"{id}\" plays nothing")
                    || ReadClip(clip, clipField, $"effect \"{id}\" plays nothing") is not { } audioClip)
                {
                    // One bad clip silences the whole effect: if clips[0] loads and clips[1]
                    // fails, the list is abandoned and result.clips stays empty. Clips after the
                    // faulty one are not checked, so their errors appear only once it is
                    // corrected.
                    return result;
                }
                list.Add(new SoundEffect.Clip(audioClip) { volume = Volume(clip, clipField), probability = Probability(clip, clipField) });
            }
            result.clips = list.ToArray();
            return result;
        }

        /// <summary>
        /// Runs only when the field exists, so a configuration without music logs no error.
        /// </summary>
        void ReadMusic(JsonElement music)
        {
            if (!Fields(music, MUSIC_FIELD, ["audioClip", "volume"], "no music plays") || ReadClip(music, MUSIC_FIELD, "no music plays") is not { } clip)
            {
                return;
            }
            content.music = clip;
            content.musicVolume = Volume(music, MUSIC_FIELD);
        }

        AudioClip? ReadClip(JsonElement clip, string field, string consequence)
        {
            if (RequiredText(clip, field, "audioClip", consequence) is not { } name)
            {
                return null;
            }
            var path = Path.Combine(soundsFolder, name);
            var audio = WavFile.Load(path, name, out var problem);
            if (audio == null)
            {
                // WavFile supplies the problem as a phrase that completes "which ...".
                Error($"{field}.audioClip", $"names the sound file \"{path}\", which {problem}; {consequence}");
            }
            return audio;
        }

        float Volume(JsonElement element, string field) => Number(element, field, "volume", 0f, 1f);

        float Probability(JsonElement element, string field) => Number(element, field, "probability", 0f, float.MaxValue);

        /// <summary>
        /// An absent field gives 1 silently; a present but unusable one gives 1 with an error. Both
        /// bounds are inclusive, so a volume of 0 is kept while 1.5 becomes 1.
        /// </summary>
        float Number(JsonElement element, string field, string name, float min, float max)
        {
            if (!element.TryGetProperty(name, out var value))
            {
                return 1f;
            }
            // The kind is tested first because TryGetSingle throws on a non-number. A literal too
            // large for a float, such as 1e999, can be read as infinity and is refused.
            if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var number) && float.IsFinite(number) && number >= min && number <= max)
            {
                return number;
            }
            // float.MaxValue means no upper limit, so probability reports "at least 0" and volume
            // "in 0..1".
            var range = max == float.MaxValue ? $"at least {Show(min)}" : $"in {Show(min)}..{Show(max)}";
            Error($"{field}.{name}", $"is not a number {range}; using 1");
            return 1f;
        }

        string? RequiredText(JsonElement element, string field, string name, string consequence)
        {
            // Only the length is checked, so a text of spaces passes.
            if (element.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 } text)
            {
                return text;
            }
            Error($"{field}.{name}", $"is missing or not a non-empty string; {consequence}");
            return null;
        }

        /// <summary>False, with an error, when the element is not an object; unknown fields are warned about and ignored.</summary>
        bool Fields(JsonElement element, string field, string[] known, string consequence)
        {
            if (element.ValueKind != JsonValueKind.Object)
            {
                Error(field, $"is not an object; {consequence}");
                return false;
            }
            foreach (var property in element.EnumerateObject())
            {
                // Names match by exact case: "Volume" is reported as unknown, and the volume then
                // defaults to 1.
                if (Array.IndexOf(known, property.Name) < 0)
                {
                    Log.Warning($"Sound configuration \"{source}\": unknown field \"{field}.{property.Name}\" is ignored.");
                }
            }
            return true;
        }

        /// <summary>
        /// The message continues a sentence whose subject is the field, so it starts with a verb
        /// and has no final full stop.
        /// </summary>
        void Error(string field, string message) => Log.Error($"Sound configuration \"{source}\": field \"{field}\" {message}.");

        static string Show(float value) => value.ToString(CultureInfo.InvariantCulture);
    }
}
