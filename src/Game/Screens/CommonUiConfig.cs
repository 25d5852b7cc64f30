using System.Text.Json;
using Engine;

namespace CrowdCruiser.Screens;

/// <summary>
/// The switches of the common screens for this game (content/config/common-ui.json): the start
/// menu's bottom bar and overlay, the HUD's restart and skip buttons, the win screen's rewards
/// multiplier. Loading never stops the game: a missing or malformed file keeps the defaults, a
/// field of the wrong kind keeps its default, and a bottom-button entry that cannot be read is
/// left out; each logs an error naming the file and the field. Unknown fields are warned about.
/// </summary>
public sealed class CommonUiConfig
{
    public const string RELATIVE_PATH = "config/common-ui.json";

    /// <summary>The common level from which the start menu shows its bottom bar.</summary>
    public int startMenuMinLevel = 3;

    /// <summary>The bottom bar's buttons, in order.</summary>
    public List<BottomButtonData> startMenuBottomButtons = new();

    public bool hasStartOverlay;
    public bool showRestartButton = true;
    public bool showSkipLevelButton = true;
    public bool showLevelRewardsMultiplier = true;

    public static string DefaultPath => Path.Combine(Application.StreamingAssetsPath, RELATIVE_PATH);

    public static CommonUiConfig Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Common UI configuration \"{path}\" could not be read ({e.Message}); using the defaults.");
            return new CommonUiConfig();
        }
        return Parse(text, path);
    }

    /// <summary>Reads the JSON text onto the defaults; <paramref name="source"/> names the file in errors.</summary>
    public static CommonUiConfig Parse(string text, string source)
    {
        var config = new CommonUiConfig();
        try
        {
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"Common UI configuration \"{source}\" must hold one JSON object; using the defaults.");
                return new CommonUiConfig();
            }
            foreach (var property in document.RootElement.EnumerateObject())
            {
                config.Apply(property, source);
            }
        }
        // A lone surrogate escape ("\ud800") in a field name parses but cannot be read as text.
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            Log.Error($"Common UI configuration \"{source}\" is not valid JSON ({e.Message}); using the defaults.");
            return new CommonUiConfig();
        }
        return config;
    }

    void Apply(JsonProperty property, string source)
    {
        var value = property.Value;
        switch (property.Name)
        {
            case nameof(startMenuMinLevel):
                if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var level))
                {
                    startMenuMinLevel = level;
                }
                else
                {
                    Error(source, property.Name, $"is not an integer; keeping the default {startMenuMinLevel}");
                }
                return;
            case nameof(startMenuBottomButtons):
                startMenuBottomButtons = ReadBottomButtons(value, source);
                return;
            case nameof(hasStartOverlay):
                ReadBool(value, source, property.Name, ref hasStartOverlay);
                return;
            case nameof(showRestartButton):
                ReadBool(value, source, property.Name, ref showRestartButton);
                return;
            case nameof(showSkipLevelButton):
                ReadBool(value, source, property.Name, ref showSkipLevelButton);
                return;
            case nameof(showLevelRewardsMultiplier):
                ReadBool(value, source, property.Name, ref showLevelRewardsMultiplier);
                return;
            default:
                Log.Warning($"Common UI configuration \"{source}\": unknown field \"{property.Name}\" is ignored.");
                return;
        }
    }

    static void ReadBool(JsonElement value, string source, string name, ref bool field)
    {
        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
        {
            field = value.GetBoolean();
            return;
        }
        Error(source, name, $"is not a boolean; keeping the default {(field ? "true" : "false")}");
    }

    static List<BottomButtonData> ReadBottomButtons(JsonElement value, string source)
    {
        var buttons = new List<BottomButtonData>();
        if (value.ValueKind != JsonValueKind.Array)
        {
            Error(source, nameof(startMenuBottomButtons), "is not an array of bottom-button entries; keeping none");
            return buttons;
        }
        var index = 0;
        foreach (var entry in value.EnumerateArray())
        {
            var button = ReadBottomButton(entry, $"{nameof(startMenuBottomButtons)}[{index++}]", source);
            if (button != null)
            {
                buttons.Add(button);
            }
        }
        return buttons;
    }

    /// <summary>An entry with a "type" and an optional "lockLevel" (0 when left out); none when it cannot be read.</summary>
    static BottomButtonData? ReadBottomButton(JsonElement entry, string name, string source)
    {
        if (entry.ValueKind != JsonValueKind.Object)
        {
            Error(source, name, "is not an object with a \"type\" and a \"lockLevel\"; the entry is left out");
            return null;
        }
        BottomButton? type = null;
        var button = new BottomButtonData();
        foreach (var property in entry.EnumerateObject())
        {
            switch (property.Name)
            {
                case nameof(BottomButtonData.type):
                    type = ReadType(property.Value);
                    if (type == null)
                    {
                        Error(source, $"{name}.type", $"is not one of {string.Join(", ", Enum.GetNames<BottomButton>())}; the entry is left out");
                        return null;
                    }
                    break;
                case nameof(BottomButtonData.lockLevel):
                    if (property.Value.ValueKind == JsonValueKind.Number && property.Value.TryGetInt32(out var lockLevel))
                    {
                        button.lockLevel = lockLevel;
                    }
                    else
                    {
                        Error(source, $"{name}.lockLevel", "is not an integer; using 0");
                    }
                    break;
                default:
                    Log.Warning($"Common UI configuration \"{source}\": unknown field \"{name}.{property.Name}\" is ignored.");
                    break;
            }
        }
        if (type == null)
        {
            Error(source, $"{name}.type", "is missing; the entry is left out");
            return null;
        }
        button.type = type.Value;
        return button;
    }

    /// <summary>A kind by its name ("CHALLENGE") or its number (1).</summary>
    static BottomButton? ReadType(JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            var text = value.GetString();
            return Enum.GetNames<BottomButton>().Contains(text) ? Enum.Parse<BottomButton>(text!) : null;
        }
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number) && Enum.IsDefined((BottomButton)number))
        {
            return (BottomButton)number;
        }
        return null;
    }

    static void Error(string source, string field, string problem) =>
        Log.Error($"Common UI configuration \"{source}\": field \"{field}\" {problem}.");
}
