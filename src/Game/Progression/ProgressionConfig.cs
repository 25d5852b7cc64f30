using System.Text.Json;
using Engine;

namespace CrowdCruiser.Progression;

/// <summary>
/// The authored progression settings (content/config/progression.json): how many common and bonus
/// levels exist, which common levels are never repeated, the bonus cadence, and the points gameplay
/// awards (<see cref="ScoreRewards"/>). Loading never stops the game: a missing or malformed file,
/// or a field of the wrong kind, keeps the defaults and logs an error; values that cannot work are
/// clamped with an error naming the field.
/// </summary>
public sealed class ProgressionConfig
{
    public const string RELATIVE_PATH = "config/progression.json";

    public int overrideLevel = -1;
    public int overrideBonusLevel = -1;
    public int commonLevelCount;
    public int bonusLevelCount;
    public int[] uniqueLevels = [];
    public int minLevelsPerBonus;
    public int maxLevelsPerBonus;
    public int rateOfferLevel = 4;
    public ScoreRewards scoreRewards = new();

    public int CommonLevelCount => commonLevelCount;

    public int BonusLevelCount => bonusLevelCount;

    public IReadOnlyList<int> UniqueLevels => uniqueLevels;

    public int MinLevelsPerBonus => minLevelsPerBonus;

    public int MaxLevelsPerBonus => maxLevelsPerBonus;

    public int RateOfferLevel => rateOfferLevel;

    public static string DefaultPath => Path.Combine(Application.StreamingAssetsPath, RELATIVE_PATH);

    public static ProgressionConfig Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Progression configuration \"{path}\" could not be read ({e.Message}); using the defaults.");
            return Defaults(path);
        }
        return Parse(text, path);
    }

    /// <summary>Reads the JSON text onto the defaults and validates it; <paramref name="source"/> names the file in errors.</summary>
    public static ProgressionConfig Parse(string text, string source)
    {
        var config = new ProgressionConfig();
        try
        {
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"Progression configuration \"{source}\" must hold one JSON object; using the defaults.");
                return Defaults(source);
            }
            foreach (var property in document.RootElement.EnumerateObject())
            {
                config.Apply(property, source);
            }
        }
        catch (JsonException e)
        {
            Log.Error($"Progression configuration \"{source}\" is not valid JSON ({e.Message}); using the defaults.");
            return Defaults(source);
        }
        config.Validate(source);
        return config;
    }

    static ProgressionConfig Defaults(string source)
    {
        var config = new ProgressionConfig();
        config.Validate(source);
        return config;
    }

    void Apply(JsonProperty property, string source)
    {
        var value = property.Value;
        switch (property.Name)
        {
            case nameof(uniqueLevels):
                if (value.ValueKind == JsonValueKind.Array && value.EnumerateArray().All(e => e.TryGetInt32(out _)))
                {
                    uniqueLevels = value.EnumerateArray().Select(e => e.GetInt32()).ToArray();
                }
                else
                {
                    Log.Error($"Progression configuration \"{source}\": field \"{property.Name}\" is not an array of integers; keeping none.");
                }
                return;
            case ScoreRewards.FIELD_NAME:
                scoreRewards = ScoreRewards.Parse(value, source);
                return;
            case nameof(overrideLevel):
            case nameof(overrideBonusLevel):
            case nameof(commonLevelCount):
            case nameof(bonusLevelCount):
            case nameof(minLevelsPerBonus):
            case nameof(maxLevelsPerBonus):
            case nameof(rateOfferLevel):
                if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number))
                {
                    SetInt(property.Name, number);
                }
                else
                {
                    Log.Error($"Progression configuration \"{source}\": field \"{property.Name}\" is not an integer; keeping the default {GetInt(property.Name)}.");
                }
                return;
            default:
                Log.Warning($"Progression configuration \"{source}\": unknown field \"{property.Name}\" is ignored.");
                return;
        }
    }

    void SetInt(string name, int value)
    {
        switch (name)
        {
            case nameof(overrideLevel): overrideLevel = value; break;
            case nameof(overrideBonusLevel): overrideBonusLevel = value; break;
            case nameof(commonLevelCount): commonLevelCount = value; break;
            case nameof(bonusLevelCount): bonusLevelCount = value; break;
            case nameof(minLevelsPerBonus): minLevelsPerBonus = value; break;
            case nameof(maxLevelsPerBonus): maxLevelsPerBonus = value; break;
            default: rateOfferLevel = value; break;
        }
    }

    int GetInt(string name) => name switch
    {
        nameof(overrideLevel) => overrideLevel,
        nameof(overrideBonusLevel) => overrideBonusLevel,
        nameof(commonLevelCount) => commonLevelCount,
        nameof(bonusLevelCount) => bonusLevelCount,
        nameof(minLevelsPerBonus) => minLevelsPerBonus,
        nameof(maxLevelsPerBonus) => maxLevelsPerBonus,
        _ => rateOfferLevel,
    };

    /// <summary>Clamps what cannot work: negative counts, a cadence whose minimum exceeds its maximum, unknown unique levels.</summary>
    public void Validate(string source)
    {
        if (commonLevelCount < 1)
        {
            Log.Error($"Progression configuration \"{source}\": \"commonLevelCount\" is {commonLevelCount}; at least one common level is needed, using 1.");
            commonLevelCount = 1;
        }
        if (bonusLevelCount < 0)
        {
            Log.Error($"Progression configuration \"{source}\": \"bonusLevelCount\" is {bonusLevelCount}; using 0 (no bonus levels).");
            bonusLevelCount = 0;
        }
        if (minLevelsPerBonus < 0)
        {
            Log.Error($"Progression configuration \"{source}\": \"minLevelsPerBonus\" is {minLevelsPerBonus}; using 0.");
            minLevelsPerBonus = 0;
        }
        if (maxLevelsPerBonus < minLevelsPerBonus)
        {
            Log.Error($"Progression configuration \"{source}\": \"maxLevelsPerBonus\" {maxLevelsPerBonus} is below \"minLevelsPerBonus\" {minLevelsPerBonus}; using {minLevelsPerBonus}.");
            maxLevelsPerBonus = minLevelsPerBonus;
        }
        var outside = uniqueLevels.Where(n => n < 1 || n > commonLevelCount).ToArray();
        if (outside.Length > 0)
        {
            Log.Error($"Progression configuration \"{source}\": \"uniqueLevels\" names levels outside 1 to {commonLevelCount} ({string.Join(", ", outside)}); they are ignored.");
            uniqueLevels = uniqueLevels.Where(n => n >= 1 && n <= commonLevelCount).ToArray();
        }
        scoreRewards.Validate(source);
    }
}
