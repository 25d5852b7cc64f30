using System.Text.Json;
using CrowdCruiser.Util;
using Engine;

namespace CrowdCruiser.Notifications;

/// <summary>
/// The notification record (content/config/notifications.json): the level thresholds that raise
/// the caps and the standard texts with their moods. Loading never stops the game: a missing or
/// malformed file gives an empty record, a field or a content that cannot be read is left out,
/// each with an error naming the file and the field.
/// </summary>
public sealed partial class NotificationConfig
{
    public const string RELATIVE_PATH = "config/notifications.json";

    public bool enabled = true;
    public bool requestAuthorizationOnAppLaunch = true;
    public int[] levelThresholds = [];
    public StandardContent[] standardContents = [];

    public static string DefaultPath => Path.Combine(Application.StreamingAssetsPath, RELATIVE_PATH);

    public bool IsEnabled() => enabled;

    public bool GetRequestAuthorizationOnAppLaunch() => requestAuthorizationOnAppLaunch;

    public int GetStandardContentsLength() => standardContents.Length;

    /// <summary>The device's local time now (the engine's clock, which tests replace).</summary>
    public static DateTime GetCurrentDateTime() => Time.Now;

    /// <summary>Copies of the standard contents, each knowing its place in the record, shuffled by the player's seed.</summary>
    public StandardContent[] GetStandardContents(int seed)
    {
        var contents = new StandardContent[standardContents.Length];
        for (var i = 0; i < contents.Length; i++)
        {
            contents[i] = standardContents[i].Copy();
            contents[i].index = i;
        }
        ZRandom.Shuffle(contents, seed);
        return contents;
    }

    /// <summary>The place of the first threshold the level is below; at most the number of thresholds and the last row of the caps.</summary>
    public int GetLimitIndex(int commonLevel)
    {
        var index = Array.FindIndex(levelThresholds, threshold => commonLevel < threshold);
        return Math.Min(index < 0 ? levelThresholds.Length : index, LIMIT_TABLE.Count - 1);
    }

    public static NotificationConfig Load(string path)
    {
        try
        {
            return Parse(File.ReadAllText(path), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Notification configuration \"{path}\" could not be read ({e.Message}): no standard notification has a text.");
            return new NotificationConfig();
        }
    }

    /// <summary>Reads the JSON text; <paramref name="source"/> names the file in errors.</summary>
    public static NotificationConfig Parse(string text, string source)
    {
        var config = new NotificationConfig();
        try
        {
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"Notification configuration \"{source}\" must hold one JSON object: no standard notification has a text.");
                return config;
            }
            foreach (var property in document.RootElement.EnumerateObject())
            {
                config.Apply(property, source);
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            Log.Error($"Notification configuration \"{source}\" is not valid JSON ({e.Message}): no standard notification has a text.");
            return new NotificationConfig();
        }
        return config;
    }

    void Apply(JsonProperty property, string source)
    {
        var value = property.Value;
        switch (property.Name)
        {
            case nameof(enabled) when value.ValueKind is JsonValueKind.True or JsonValueKind.False:
                enabled = value.GetBoolean();
                break;
            case nameof(requestAuthorizationOnAppLaunch) when value.ValueKind is JsonValueKind.True or JsonValueKind.False:
                requestAuthorizationOnAppLaunch = value.GetBoolean();
                break;
            case nameof(levelThresholds) when value.ValueKind == JsonValueKind.Array:
                levelThresholds = ReadThresholds(value, source);
                break;
            case nameof(standardContents) when value.ValueKind == JsonValueKind.Array:
                standardContents = value.EnumerateArray().Select((item, i) => ReadContent(item, i, source)).OfType<StandardContent>().ToArray();
                break;
            default:
                Log.Error($"Notification configuration \"{source}\": field \"{property.Name}\" is unknown or of the wrong kind; it is ignored.");
                break;
        }
    }

    static int[] ReadThresholds(JsonElement array, string source)
    {
        var thresholds = new List<int>();
        foreach (var item in array.EnumerateArray())
        {
            if (item.ValueKind == JsonValueKind.Number && item.TryGetInt32(out var threshold) && (thresholds.Count == 0 || threshold > thresholds[^1]))
            {
                thresholds.Add(threshold);
            }
            else
            {
                Log.Error($"Notification configuration \"{source}\": levelThresholds[{thresholds.Count}] is not a whole number above the one before; the thresholds stop there.");
                break;
            }
        }
        return thresholds.ToArray();
    }

    static StandardContent? ReadContent(JsonElement item, int index, string source)
    {
        if (item.ValueKind == JsonValueKind.Object
            && item.TryGetProperty("title", out var title) && title.ValueKind == JsonValueKind.String
            && item.TryGetProperty("text", out var text) && text.ValueKind == JsonValueKind.String
            && item.TryGetProperty("feel", out var feelName) && feelName.ValueKind == JsonValueKind.String
            && FeelNames.TryGetValue(feelName.GetString()!, out var feel))
        {
            return new StandardContent { title = title.GetString()!, text = text.GetString()!, feel = feel };
        }
        Log.Error($"Notification configuration \"{source}\": standardContents[{index}] needs a \"title\", a \"text\" and a \"feel\" (ALL, JOYFUL, ..., NONE); it is left out.");
        return null;
    }
}
