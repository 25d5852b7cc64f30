using System.Text.Json;
using Engine;

namespace CrowdCruiser.Progression;

/// <summary>
/// When gameplay praises the player, the group "verbalRewards" of the progression record: people
/// taken one after another, each within <see cref="chainSeconds"/> of the last, earn tier 1, 2
/// and 3 as the chain reaches <see cref="chainTier1"/>, <see cref="chainTier2"/> and
/// <see cref="chainTier3"/> people; a weaker car beaten earns tier 2, or tier 3 when it carried at
/// least <see cref="bigCarPeople"/>; a close call earns tier 1.
/// </summary>
public sealed class VerbalRewardThresholds
{
    public const string FIELD_NAME = "verbalRewards";

    public float chainSeconds = 0.5f;
    public int chainTier1 = 6;
    public int chainTier2 = 12;
    public int chainTier3 = 24;
    public int bigCarPeople = 25;

    /// <summary>The tier a chain earns on reaching <paramref name="length"/> people: 0 unless it has just reached a threshold.</summary>
    public int ChainTier(int length) =>
        length == chainTier3 ? 3 : length == chainTier2 ? 2 : length == chainTier1 ? 1 : 0;

    /// <summary>The tier of beating a car that carried <paramref name="people"/>.</summary>
    public int BeatenCarTier(int people) => people >= bigCarPeople ? 3 : 2;

    /// <summary>Reads the group onto the defaults; a field of the wrong kind keeps its default and logs an error naming it.</summary>
    public static VerbalRewardThresholds Parse(JsonElement value, string source)
    {
        var thresholds = new VerbalRewardThresholds();
        ProgressionGroup.Read(value, source, FIELD_NAME, "thresholds", property => thresholds.Apply(property, source));
        return thresholds;
    }

    void Apply(JsonProperty property, string source)
    {
        var name = FIELD_NAME + "." + property.Name;
        var value = property.Value;
        if (property.Name == nameof(chainSeconds))
        {
            if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var seconds) && float.IsFinite(seconds))
            {
                chainSeconds = seconds;
            }
            else
            {
                Log.Error($"Progression configuration \"{source}\": field \"{name}\" is not a number; keeping the default {chainSeconds}.");
            }
            return;
        }
        if (property.Name is not (nameof(chainTier1) or nameof(chainTier2) or nameof(chainTier3) or nameof(bigCarPeople)))
        {
            Log.Warning($"Progression configuration \"{source}\": unknown field \"{name}\" is ignored.");
            return;
        }
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var count))
        {
            Log.Error($"Progression configuration \"{source}\": field \"{name}\" is not an integer; keeping the default.");
            return;
        }
        switch (property.Name)
        {
            case nameof(chainTier1): chainTier1 = count; break;
            case nameof(chainTier2): chainTier2 = count; break;
            case nameof(chainTier3): chainTier3 = count; break;
            default: bigCarPeople = count; break;
        }
    }

    /// <summary>
    /// A chain needs time between people and thresholds that climb from at least 1; what cannot
    /// work goes back to its default (or up to the tier below) with an error naming its field.
    /// </summary>
    public void Validate(string source)
    {
        var defaults = new VerbalRewardThresholds();
        if (chainSeconds <= 0f)
        {
            Log.Error($"Progression configuration \"{source}\": \"{FIELD_NAME}.{nameof(chainSeconds)}\" is {chainSeconds}; it must be above 0, using {defaults.chainSeconds}.");
            chainSeconds = defaults.chainSeconds;
        }
        chainTier1 = AtLeast(chainTier1, 1, nameof(chainTier1), source);
        chainTier2 = AtLeast(chainTier2, chainTier1 + 1, nameof(chainTier2), source);
        chainTier3 = AtLeast(chainTier3, chainTier2 + 1, nameof(chainTier3), source);
        bigCarPeople = AtLeast(bigCarPeople, 1, nameof(bigCarPeople), source);
    }

    static int AtLeast(int value, int minimum, string name, string source)
    {
        if (value >= minimum)
        {
            return value;
        }
        Log.Error($"Progression configuration \"{source}\": \"{FIELD_NAME}.{name}\" is {value}; at least {minimum}, using {minimum}.");
        return minimum;
    }
}
