using System.Text.Json;
using Engine;

namespace CrowdCruiser.Gameplay.Levels;

/// <summary>
/// Reads level files. A file that cannot be read, is not valid JSON or breaks a rule of the format
/// (<see cref="LevelRules"/>) gives null and one error per fault in the log, naming the file and
/// the field; it never throws.
/// </summary>
public static class LevelReader
{
    static readonly JsonSerializerOptions options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
    };

    public static LevelFile? ReadFile(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Level file \"{path}\" could not be read: {e.Message}");
            return null;
        }
        return Parse(text, path);
    }

    /// <summary>Parses and checks the text; <paramref name="source"/> names the file in errors.</summary>
    public static LevelFile? Parse(string text, string source)
    {
        LevelFile? level;
        try
        {
            level = JsonSerializer.Deserialize<LevelFile>(text, options);
        }
        catch (JsonException e)
        {
            var field = string.IsNullOrEmpty(e.Path) ? "" : $" at \"{e.Path}\"";
            Log.Error($"Level file \"{source}\" is malformed{field} (line {e.LineNumber + 1}): {FirstSentence(e.Message)}");
            return null;
        }
        if (level == null)
        {
            Log.Error($"Level file \"{source}\" is empty.");
            return null;
        }
        var errors = LevelRules.Check(level);
        foreach (var error in errors)
        {
            Log.Error($"Level file \"{source}\": {error}");
        }
        return errors.Count == 0 ? level : null;
    }

    static string FirstSentence(string message)
    {
        var end = message.IndexOf(". ", StringComparison.Ordinal);
        return end < 0 ? message : message[..(end + 1)];
    }
}
