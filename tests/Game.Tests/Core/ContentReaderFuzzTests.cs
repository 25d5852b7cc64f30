using System.Text;
using CrowdCruiser.Core;
using CrowdCruiser.Gameplay.Levels;
using CrowdCruiser.Progression;
using Engine;

namespace Game.Tests.Core;

/// <summary>
/// Damaged, truncated and random content files (level files and the config records) never throw
/// and never allocate without bound; what they refuse or fall back from is an error naming the file.
/// </summary>
public sealed class ContentReaderFuzzTests : IDisposable
{
    const int CASES_PER_ROW = 150;
    const string SOURCE = "fuzzed.json";

    /// <summary>Far above what reading and building the longest authored level takes.</summary>
    const long MAX_ALLOCATED_BYTES = 256L * 1024 * 1024;

    /// <summary>Pieces of JSON that break a file in telling ways: nulls, extremes, stray syntax, a lone surrogate.</summary>
    static readonly string[] fragments =
        ["null", "1e30", "-1e30", "1e39", "2147483647", "-2147483648", "100000000", "-1", "0", "\"\"", "[]", "{}", "[null]", "{", "]", ",", ":", "\"", "\\ud800", "true", "NaN"];

    public ContentReaderFuzzTests()
    {
        World.Reset();
        Log.ClearHistory();
        LevelLibrary.Register();
    }

    public void Dispose()
    {
        World.Reset();
        Log.ClearHistory();
    }

    public static TheoryData<string, string, int> Rows()
    {
        var data = new TheoryData<string, string, int>();
        string[] mutations = ["truncate", "flip", "overwrite", "insert", "value", "random"];
        string[] readers = ["level", "app", "progression"];
        for (var r = 0; r < readers.Length; r++)
        {
            for (var m = 0; m < mutations.Length; m++)
            {
                data.Add(readers[r], mutations[m], 100 * r + m);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void DamagedContentNeverThrowsAndNamesTheFile(string reader, string mutation, int seed)
    {
        var references = References(reader);
        var random = new System.Random(seed);
        for (var i = 0; i < CASES_PER_ROW; i++)
        {
            var text = Mutate(mutation, references[i % references.Length], random);
            Log.ClearHistory();
            var before = GC.GetAllocatedBytesForCurrentThread();

            var refused = Read(reader, text);

            Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, MAX_ALLOCATED_BYTES);
            Assert.DoesNotContain(Log.History, e => e.Level == LogLevel.Exception);
            var errors = Log.History.Where(e => e.Level == LogLevel.Error).ToArray();
            Assert.All(errors, e => Assert.Contains($"\"{SOURCE}\"", e.Message, StringComparison.Ordinal));
            if (refused)
            {
                Assert.NotEmpty(errors);
            }
        }
    }

    /// <summary>Reads the text with the reader (a level that passes is built too); true when it was refused.</summary>
    static bool Read(string reader, string text)
    {
        switch (reader)
        {
            case "level":
                var level = LevelReader.Parse(text, SOURCE);
                return level == null || LevelBuilder.Build(level, "Fuzzed", SOURCE) == null;
            case "app":
                AppConfigFile.Parse(text, SOURCE);
                return false;
            default:
                var config = ProgressionConfig.Parse(text, SOURCE);
                config.FitAuthoredLevels(20, 4, SOURCE);
                Assert.InRange(config.CommonLevelCount, 1, 20);
                Assert.InRange(config.MaxLevelsPerBonus, config.MinLevelsPerBonus, ProgressionConfig.MAX_LEVELS_PER_BONUS);
                return false;
        }
    }

    static byte[][] References(string reader)
    {
        var content = Application.StreamingAssetsPath;
        string[] files = reader switch
        {
            "level" => [.. new[] { "Level1", "Level20", "Bonus2", "Challenge7" }.Select(n => Path.Combine(LevelLibrary.Folder, n + LevelLibrary.EXTENSION))],
            "app" => [Path.Combine(content, AppConfigFile.RELATIVE_PATH)],
            _ => [Path.Combine(content, ProgressionConfig.RELATIVE_PATH)],
        };
        return [.. files.Select(File.ReadAllBytes)];
    }

    /// <summary>The damaged text as the readers get it: bytes decoded as UTF-8, bad sequences replaced.</summary>
    static string Mutate(string mutation, byte[] reference, System.Random random)
    {
        var bytes = (byte[])reference.Clone();
        switch (mutation)
        {
            case "truncate":
                bytes = bytes[..random.Next(0, bytes.Length + 1)];
                break;
            case "flip":
                for (var n = random.Next(1, 4); n > 0; n--)
                {
                    bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                }
                break;
            case "overwrite":
                bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
                break;
            case "insert":
                var at = random.Next(bytes.Length + 1);
                bytes = [.. bytes[..at], .. Encoding.UTF8.GetBytes(fragments[random.Next(fragments.Length)]), .. bytes[at..]];
                break;
            case "value":
                return ReplaceValue(Encoding.UTF8.GetString(bytes), random);
            default:
                bytes = new byte[random.Next(0, 256)];
                random.NextBytes(bytes);
                break;
        }
        return Encoding.UTF8.GetString(bytes);
    }

    /// <summary>Replaces the value after a random field name with a fragment: a number, null, an empty list, ….</summary>
    static string ReplaceValue(string text, System.Random random)
    {
        var colon = text.IndexOf(':', random.Next(text.Length));
        if (colon < 0)
        {
            colon = text.IndexOf(':', StringComparison.Ordinal);
        }
        var end = colon + 1;
        while (end < text.Length && text[end] is not (',' or '}' or ']'))
        {
            end++;
        }
        return text[..(colon + 1)] + " " + fragments[random.Next(fragments.Length)] + text[end..];
    }
}
