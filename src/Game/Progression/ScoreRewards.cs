using System.Text.Json;
using Engine;

namespace CrowdCruiser.Progression;

/// <summary>
/// The points gameplay awards for what a player sees as skill, the group "scoreRewards" of the
/// progression record: each person that hops into the car, each weaker car beaten, and each gate
/// or obstacle passed close by. The score multiplies them by the level's multiplier.
/// </summary>
public sealed class ScoreRewards
{
    public const string FIELD_NAME = "scoreRewards";

    public int person = 10;
    public int beatenCar = 100;
    public int closeCall = 50;

    /// <summary>Reads the group onto the defaults; a field of the wrong kind keeps its default and logs an error naming it.</summary>
    public static ScoreRewards Parse(JsonElement value, string source)
    {
        var rewards = new ScoreRewards();
        ProgressionGroup.Read(value, source, FIELD_NAME, "points", property => rewards.Apply(property, source));
        return rewards;
    }

    void Apply(JsonProperty property, string source)
    {
        var name = FIELD_NAME + "." + property.Name;
        if (property.Name is not (nameof(person) or nameof(beatenCar) or nameof(closeCall)))
        {
            Log.Warning($"Progression configuration \"{source}\": unknown field \"{name}\" is ignored.");
            return;
        }
        if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetInt32(out var points))
        {
            Log.Error($"Progression configuration \"{source}\": field \"{name}\" is not an integer; keeping the default {Get(property.Name)}.");
            return;
        }
        switch (property.Name)
        {
            case nameof(person): person = points; break;
            case nameof(beatenCar): beatenCar = points; break;
            default: closeCall = points; break;
        }
    }

    int Get(string name) => name switch
    {
        nameof(person) => person,
        nameof(beatenCar) => beatenCar,
        _ => closeCall,
    };

    /// <summary>Points are never taken away: a negative amount becomes 0 with an error naming its field.</summary>
    public void Validate(string source)
    {
        person = NotNegative(person, nameof(person), source);
        beatenCar = NotNegative(beatenCar, nameof(beatenCar), source);
        closeCall = NotNegative(closeCall, nameof(closeCall), source);
    }

    static int NotNegative(int points, string name, string source)
    {
        if (points >= 0)
        {
            return points;
        }
        Log.Error($"Progression configuration \"{source}\": \"{FIELD_NAME}.{name}\" is {points}; points cannot be negative, using 0.");
        return 0;
    }
}
