using System.Text.Json;
using Engine;

namespace CrowdCruiser.Progression;

/// <summary>
/// The authored challenge texts (content/config/challenges.json): "descriptions", one text per
/// challenge in order. Loading never stops the game: a missing or malformed file, or a field of
/// the wrong kind, keeps no descriptions; an entry that is not a text, or is blank, reads as ""
/// so later entries keep their places. Each logs an error naming the file and the field; unknown
/// fields are warned about. The challenge manager checks the count.
/// </summary>
public sealed class ChallengesConfig
{
    public const string RELATIVE_PATH = "config/challenges.json";

    public string[] descriptions = [];

    public static string DefaultPath => Path.Combine(Application.StreamingAssetsPath, RELATIVE_PATH);

    /// <summary>One record per description, in order.</summary>
    public ChallengeData[] ToChallengesData() => descriptions.Select(text => (ChallengeData)new ChallengeDescription(text)).ToArray();

    public static ChallengesConfig Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Challenges configuration \"{path}\" could not be read ({e.Message}); no challenge has a description.");
            return new ChallengesConfig();
        }
        return Parse(text, path);
    }

    /// <summary>Reads the JSON text; <paramref name="source"/> names the file in errors.</summary>
    public static ChallengesConfig Parse(string text, string source)
    {
        var config = new ChallengesConfig();
        try
        {
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"Challenges configuration \"{source}\" must hold one JSON object; no challenge has a description.");
                return new ChallengesConfig();
            }
            foreach (var property in document.RootElement.EnumerateObject())
            {
                config.Apply(property, source);
            }
        }
        // A lone surrogate escape ("\ud800") parses but cannot be read as text.
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            Log.Error($"Challenges configuration \"{source}\" is not valid JSON ({e.Message}); no challenge has a description.");
            return new ChallengesConfig();
        }
        return config;
    }

    void Apply(JsonProperty property, string source)
    {
        if (property.Name != nameof(descriptions))
        {
            Log.Warning($"Challenges configuration \"{source}\": unknown field \"{property.Name}\" is ignored.");
            return;
        }
        if (property.Value.ValueKind != JsonValueKind.Array)
        {
            Log.Error($"Challenges configuration \"{source}\": field \"{property.Name}\" is not an array of texts; keeping none.");
            descriptions = [];
            return;
        }
        descriptions = property.Value.EnumerateArray().Select((entry, index) => ReadDescription(entry, index, source)).ToArray();
    }

    static string ReadDescription(JsonElement entry, int index, string source)
    {
        var text = entry.ValueKind == JsonValueKind.String ? entry.GetString() : null;
        if (string.IsNullOrWhiteSpace(text))
        {
            Log.Error($"Challenges configuration \"{source}\": \"{nameof(descriptions)}[{index}]\" is {(text == null ? "not a text" : "blank")}; that challenge has no description.");
            return "";
        }
        return text;
    }
}
