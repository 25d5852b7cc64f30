/*
 * Reads a JSON file into three test slots that Load never leaves null, and leaves judging their
 * content to each test's Init.
 */
using System.Text.Json;
using Engine;

namespace CrowdCruiser.Analytics;

/// <summary>
/// The experiments (content/config/ab-tests.json): up to three tests, whose places select custom
/// dimensions 1 to 3. A missing or malformed file gives three empty tests, which run nothing.
/// </summary>
public sealed class AbTestConfig
{
    public const string RELATIVE_PATH = "config/ab-tests.json";

    /// <summary>
    /// The tests and their members are public fields, which the serializer skips without
    /// IncludeFields. Names match by case, so the file must say "test1": "Test1" would meet the
    /// get-only property and be ignored.
    /// </summary>
    static readonly JsonSerializerOptions options = new() { IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public AbTest.Test test1 = new();
    public AbTest.Test test2 = new();
    public AbTest.Test test3 = new();

    public AbTest.Test Test1 => test1;

    public AbTest.Test Test2 => test2;

    public AbTest.Test Test3 => test3;

    public static string DefaultPath => Path.Combine(Application.StreamingAssetsPath, RELATIVE_PATH);

    public static AbTestConfig Load(string path)
    {
        try
        {
            var config = JsonSerializer.Deserialize<AbTestConfig>(File.ReadAllText(path), options) ?? new AbTestConfig();
            // An absent key keeps the empty test from the field initializer, but an explicit null,
            // as in "test2": null, overwrites it and is replaced here.
            config.test1 ??= new AbTest.Test();
            config.test2 ??= new AbTest.Test();
            config.test3 ??= new AbTest.Test();
            return config;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"A/B test configuration \"{path}\" could not be read ({e.Message}); no test runs.");
            return new AbTestConfig();
        }
    }
}
