using System.Text.Json;
using CrowdCruiser.Gameplay.Levels;
using Engine;

namespace CrowdCruiser.Progression;

/// <summary>
/// The authored progression settings (content/config/progression.json): how many common and bonus
/// levels exist, which common levels are never repeated, the bonus cadence, the points gameplay
/// awards (<see cref="ScoreRewards"/>) and when it praises the player
/// (<see cref="VerbalRewardThresholds"/>). Loading never stops the game: a missing or malformed file,
/// or a field of the wrong kind, keeps the defaults and logs an error; values that cannot work, and
/// counts beyond the authored level files, are clamped with an error naming the file and the field.
/// </summary>
public sealed class ProgressionConfig
{
    public const string RELATIVE_PATH = "config/progression.json";

    /// <summary>Level template names hold at most four digits.</summary>
    public const int MAX_LEVEL_COUNT = 9999;

    /// <summary>Far more common wins between two bonus levels than any cadence needs.</summary>
    public const int MAX_LEVELS_PER_BONUS = 1000;

    public int overrideLevel = -1;
    public int overrideBonusLevel = -1;
    public int commonLevelCount;
    public int bonusLevelCount;
    public int[] uniqueLevels = [];
    public int minLevelsPerBonus;
    public int maxLevelsPerBonus;
    public int rateOfferLevel = 4;
    public ScoreRewards scoreRewards = new();
    public VerbalRewardThresholds verbalRewards = new();

    public int CommonLevelCount => commonLevelCount;

    public int BonusLevelCount => bonusLevelCount;

    public IReadOnlyList<int> UniqueLevels => uniqueLevels;

    public int MinLevelsPerBonus => minLevelsPerBonus;

    public int MaxLevelsPerBonus => maxLevelsPerBonus;

    public int RateOfferLevel => rateOfferLevel;

    public static string DefaultPath => Path.Combine(Application.StreamingAssetsPath, RELATIVE_PATH);

    /// <summary>Reads the file and fits its counts to the level files that exist.</summary>
    public static ProgressionConfig Load(string path)
    {
        var config = Read(path);
        config.FitAuthoredLevels(LevelLibrary.CountFromOne(LevelLibrary.COMMON_KIND), LevelLibrary.CountFromOne(LevelLibrary.BONUS_KIND), path);
        return config;
    }

    static ProgressionConfig Read(string path)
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
        // A lone surrogate escape ("\ud800") in a field name parses but cannot be read as text.
        catch (Exception e) when (e is JsonException or InvalidOperationException)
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
            case VerbalRewardThresholds.FIELD_NAME:
                verbalRewards = VerbalRewardThresholds.Parse(value, source);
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

    /// <summary>
    /// Clamps what cannot work: counts out of range, a cadence whose minimum exceeds its maximum,
    /// unknown unique levels.
    /// </summary>
    public void Validate(string source)
    {
        if (commonLevelCount < 1)
        {
            Log.Error($"Progression configuration \"{source}\": \"commonLevelCount\" is {commonLevelCount}; at least one common level is needed, using 1.");
            commonLevelCount = 1;
        }
        if (commonLevelCount > MAX_LEVEL_COUNT)
        {
            Log.Error($"Progression configuration \"{source}\": \"commonLevelCount\" is {commonLevelCount}; at most {MAX_LEVEL_COUNT}, using {MAX_LEVEL_COUNT}.");
            commonLevelCount = MAX_LEVEL_COUNT;
        }
        if (bonusLevelCount < 0)
        {
            Log.Error($"Progression configuration \"{source}\": \"bonusLevelCount\" is {bonusLevelCount}; using 0 (no bonus levels).");
            bonusLevelCount = 0;
        }
        if (bonusLevelCount > MAX_LEVEL_COUNT)
        {
            Log.Error($"Progression configuration \"{source}\": \"bonusLevelCount\" is {bonusLevelCount}; at most {MAX_LEVEL_COUNT}, using {MAX_LEVEL_COUNT}.");
            bonusLevelCount = MAX_LEVEL_COUNT;
        }
        if (minLevelsPerBonus < 0)
        {
            Log.Error($"Progression configuration \"{source}\": \"minLevelsPerBonus\" is {minLevelsPerBonus}; using 0.");
            minLevelsPerBonus = 0;
        }
        if (minLevelsPerBonus > MAX_LEVELS_PER_BONUS)
        {
            Log.Error($"Progression configuration \"{source}\": \"minLevelsPerBonus\" is {minLevelsPerBonus}; at most {MAX_LEVELS_PER_BONUS}, using {MAX_LEVELS_PER_BONUS}.");
            minLevelsPerBonus = MAX_LEVELS_PER_BONUS;
        }
        if (maxLevelsPerBonus > MAX_LEVELS_PER_BONUS)
        {
            Log.Error($"Progression configuration \"{source}\": \"maxLevelsPerBonus\" is {maxLevelsPerBonus}; at most {MAX_LEVELS_PER_BONUS}, using {MAX_LEVELS_PER_BONUS}.");
            maxLevelsPerBonus = MAX_LEVELS_PER_BONUS;
        }
        if (maxLevelsPerBonus < minLevelsPerBonus)
        {
            Log.Error($"Progression configuration \"{source}\": \"maxLevelsPerBonus\" {maxLevelsPerBonus} is below \"minLevelsPerBonus\" {minLevelsPerBonus}; using {minLevelsPerBonus}.");
            maxLevelsPerBonus = minLevelsPerBonus;
        }
        DropUnknownUniqueLevels(source);
        scoreRewards.Validate(source);
        verbalRewards.Validate(source);
    }

    /// <summary>
    /// Lowers the counts to the level files that exist (numbered from 1 without a gap), so that no
    /// player is sent to a level that is not there. With no common level file at all the counts stay.
    /// </summary>
    public void FitAuthoredLevels(int commonFiles, int bonusFiles, string source)
    {
        if (commonFiles < 1)
        {
            return;
        }
        if (commonLevelCount > commonFiles)
        {
            Log.Error($"Progression configuration \"{source}\": \"commonLevelCount\" is {commonLevelCount}, but only levels 1 to {commonFiles} exist; using {commonFiles}.");
            commonLevelCount = commonFiles;
        }
        // A bonus level without its own file plays the common level of the same number.
        var bonusLevels = Math.Max(bonusFiles, commonFiles);
        if (bonusLevelCount > bonusLevels)
        {
            Log.Error($"Progression configuration \"{source}\": \"bonusLevelCount\" is {bonusLevelCount}, but only bonus levels 1 to {bonusLevels} have a file; using {bonusLevels}.");
            bonusLevelCount = bonusLevels;
        }
        DropUnknownUniqueLevels(source);
    }

    void DropUnknownUniqueLevels(string source)
    {
        var outside = uniqueLevels.Where(n => n < 1 || n > commonLevelCount).ToArray();
        if (outside.Length > 0)
        {
            Log.Error($"Progression configuration \"{source}\": \"uniqueLevels\" names levels outside 1 to {commonLevelCount} ({string.Join(", ", outside)}); they are ignored.");
            uniqueLevels = uniqueLevels.Where(n => n >= 1 && n <= commonLevelCount).ToArray();
        }
    }
}
