/*
 * Damages a preferences file in a seeded random way, starts the preferences from it and checks the
 * outcome. For each case Mutate builds the bytes, KeyValueStore.Load reads them and Wake adds a
 * Preferences component that takes its settings from the store, so Load has to come before Wake.
 * Values turns the five settings into one line of text, which makes results easy to compare. A
 * second load and wake then confirms that what was saved gives the same settings without a
 * warning.
 */
using System.Text;
using CrowdCruiser.Persistence;
using Engine;

namespace Game.Tests.Persistence;

/// <summary>
/// Damaged, truncated and random "prefs.json" files never throw or read a file too large into
/// memory; every warning names the file, and the preferences always end valid and saved whole.
/// </summary>
public sealed class PreferencesFuzzTests : DataFolderFixture
{
    const int CASES_PER_ROW = 150;
    /// <summary>
    /// Each oversize case builds a file larger than the store's limit, so a few are enough.
    /// </summary>
    const int OVERSIZE_CASES = 3;
    /// <summary>
    /// An oversize file is longer than MAX_FILE_BYTES, so reading it whole would go far past this
    /// quarter.
    /// </summary>
    const long MAX_ALLOCATED_BYTES = KeyValueStore.MAX_FILE_BYTES / 4;

    /// <summary>
    /// The values are raw JSON, which is why the language carries its own quotes. Expected reads
    /// them by position, so the order must stay language, sound, music, notifications, vibration.
    /// </summary>
    static readonly (string Key, string Value)[] referenceValues =
        [("language", "\"Français\""), ("sound", "0"), ("music", "1"), ("notifications", "0"), ("vibration", "1")];

    /// <summary>Values that no key of the store may hold: the whole store is damaged.</summary>
    static readonly byte[][] damagingValues =
    [
        "[1]"u8.ToArray(), "{\"on\": 1}"u8.ToArray(), "1.5"u8.ToArray(), "1e30"u8.ToArray(), "null"u8.ToArray(),
        "true"u8.ToArray(), "\"\\ud800\""u8.ToArray(), "\"a\\udc00\""u8.ToArray(), [(byte)'"', 0xC3, 0x28, (byte)'"'],
        [(byte)'"', 0xFF, (byte)'"'], "\"\u0001"u8.ToArray(),
    ];

    /// <summary>Values the store keeps, some of the wrong kind for the setting under them.</summary>
    static readonly string[] keptValues = ["5", "-1", "2", "0", "1", "\"\"", "\" \"", "\"x\"", "\"Deutsch\""];

    static readonly string defaults = Values("English", true, true, true, true);

    public PreferencesFuzzTests() => World.CreateLoadedScene("StartupScene");

    /// <summary>
    /// The number is the row's random seed, so a failing row can be run again with the same cases.
    /// </summary>
    public static TheoryData<string, int> Rows => new()
    {
        { "truncate", 31 },
        { "flip", 32 },
        { "overwrite", 33 },
        { "insert", 34 },
        { "random", 35 },
        { "splice", 36 },
        { "oversize", 37 },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void DamagedFilesNeverThrowWarnNamingTheFileAndLeaveValidPreferences(string mutation, int seed)
    {
        // One generator serves the whole row, so each case depends on the draws made before it.
        var random = new System.Random(seed);
        var cases = mutation == "oversize" ? OVERSIZE_CASES : CASES_PER_ROW;
        for (var i = 0; i < cases; i++)
        {
            var (bytes, expected) = Mutate(mutation, random);
            File.WriteAllBytes(KeyValueStore.FilePath, bytes);
            Log.ClearHistory();
            // Taken after the damaged bytes were built, so the test's own arrays do not count. The
            // counter covers this thread only.
            var allocated = GC.GetAllocatedBytesForCurrentThread();

            KeyValueStore.Load();
            var preferences = Wake();

            Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - allocated, 0, MAX_ALLOCATED_BYTES);
            AssertWarningsNameTheFile();
            var values = Values(preferences);
            Assert.False(string.IsNullOrWhiteSpace(preferences.GetLanguage()));
            if (Log.Contains(LogLevel.Warning, "is damaged, starting empty"))
            {
                // Once the store is reported damaged, settings that were still readable are given
                // up too.
                Assert.Equal(defaults, values);
            }
            // Null means the random damage may or may not matter, so only the general checks
            // apply.
            if (expected != null)
            {
                Assert.Equal(expected, values);
            }
            AssertTheNextRunReadsTheSame(values);
        }
    }

    static Preferences Wake() => new GameObject("Preferences").AddComponent<Preferences>();

    static string Values(Preferences p) => Values(p.GetLanguage(), p.IsSoundOn(), p.IsMusicOn(), p.AreNotificationsOn(), p.IsVibrationOn());

    static string Values(string language, bool sound, bool music, bool notifications, bool vibration) =>
        $"{language} sound={sound} music={music} notifications={notifications} vibration={vibration}";

    static void AssertWarningsNameTheFile()
    {
        Assert.DoesNotContain(Log.History, e => e.Level >= LogLevel.Error);
        Assert.All(Log.History.Where(e => e.Level == LogLevel.Warning), e => Assert.Contains(KeyValueStore.FilePath, e.Message));
    }

    /// <summary>What this run uses is what the store now holds: nothing damaged is left for later.</summary>
    static void AssertTheNextRunReadsTheSame(string values)
    {
        Log.ClearHistory();
        // Reads back the file that the previous wake left behind; any warning now would mean that
        // damage was still in it.
        KeyValueStore.Load();
        Assert.Equal(values, Values(Wake()));
        Assert.DoesNotContain(Log.History, e => e.Level >= LogLevel.Warning);
    }

    /// <summary>The damaged file, and the preferences it must give when the mutation decides them.</summary>
    static (byte[] Bytes, string? Expected) Mutate(string mutation, System.Random random)
    {
        var bytes = Json(referenceValues);
        switch (mutation)
        {
            case "truncate":
                // The upper bound is exclusive, so at least one byte is cut off and the file may
                // end up empty.
                return (bytes[..random.Next(0, bytes.Length)], null);
            case "flip":
                // Flips one to three bits, which may leave valid JSON with different content.
                for (var n = random.Next(1, 4); n > 0; n--)
                {
                    bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                }
                return (bytes, null);
            case "overwrite":
                bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
                return (bytes, null);
            case "insert":
                // The added 1 allows an insertion after the last byte.
                var at = random.Next(bytes.Length + 1);
                return ([.. bytes[..at], (byte)random.Next(256), .. bytes[at..]], null);
            case "random":
                var noise = new byte[random.Next(0, 200)];
                random.NextBytes(noise);
                return (noise, null);
            case "splice":
                return Splice(random);
            default:
                // Brings the total to between 1 and 99 bytes over the limit. Trailing spaces are
                // valid in JSON, so the size alone must lead to the defaults.
                var padding = (int)KeyValueStore.MAX_FILE_BYTES + random.Next(1, 100) - bytes.Length;
                return ([.. bytes, .. Enumerable.Repeat((byte)' ', padding)], defaults);
        }
    }

    /// <summary>One setting's value replaced by a damaging value or by one the store keeps.</summary>
    static (byte[] Bytes, string Expected) Splice(System.Random random)
    {
        var index = random.Next(referenceValues.Length);
        var key = referenceValues[index].Key;
        if (random.Next(2) == 0)
        {
            var damaging = damagingValues[random.Next(damagingValues.Length)];
            return (JsonWithRawValue(index, damaging), defaults);
        }
        var kept = keptValues[random.Next(keptValues.Length)];
        // Works on a copy, because referenceValues is shared by all cases.
        var values = referenceValues.ToArray();
        values[index] = (key, kept);
        return (Json(values), Expected(values));
    }

    /// <summary>The reference file with raw bytes (not always valid UTF-8) as one setting's value.</summary>
    static byte[] JsonWithRawValue(int index, byte[] value)
    {
        // The "@" marks the place and occurs nowhere else in the reference text. The value is
        // joined in as bytes because invalid UTF-8 would not survive a trip through a string.
        var before = referenceValues.Select((entry, i) => i == index ? (entry.Key, "@") : entry).ToArray();
        var text = Json(before);
        var at = Array.IndexOf(text, (byte)'@');
        return [.. text[..at], .. value, .. text[(at + 1)..]];
    }

    /// <summary>The preferences' rules for values the store keeps.</summary>
    static string Expected((string Key, string Value)[] values)
    {
        // A number gives an empty language here, and an empty or blank one becomes "English".
        var language = values[0].Value.StartsWith('"') ? values[0].Value.Trim('"') : "";
        // Text under a switch is the wrong kind and takes the default, on. A number is kept and is
        // on only when it is 1, so 5, -1, 2 and 0 mean off.
        static bool Switch(string value) => value.StartsWith('"') || value == "1";
        return Values(
            string.IsNullOrWhiteSpace(language) ? "English" : language,
            Switch(values[1].Value), Switch(values[2].Value), Switch(values[3].Value), Switch(values[4].Value));
    }

    /// <summary>
    /// Values go in verbatim without escaping, so callers must pass finished JSON.
    /// </summary>
    static byte[] Json((string Key, string Value)[] values) =>
        Encoding.UTF8.GetBytes("{\n" + string.Join(",\n", values.Select(v => $"  \"{v.Key}\": {v.Value}")) + "\n}");
}
