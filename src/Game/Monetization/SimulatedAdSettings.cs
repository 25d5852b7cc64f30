using System.Text.Json;
using Engine;

namespace CrowdCruiser.Monetization;

/// <summary>
/// How the simulated development network behaves (the "simulated" group of the ad record): how
/// late it answers, how often and with which error a load fails, the seed of those draws, and how
/// long a full-screen ad runs. A field of the wrong kind or out of range keeps its default.
/// </summary>
public sealed class SimulatedAdSettings
{
    public const string GROUP = "simulated";

    /// <summary>The error field's value for "any error, drawn at random".</summary>
    public const string ANY_ERROR = "any";

    /// <summary>Real seconds from a load (or a banner show) to its answer; 0 answers inside the call.</summary>
    public float loadDelay = 1.5f;

    /// <summary>The share of loads and banner shows that fail, 0 to 1.</summary>
    public float failureRate;

    /// <summary>The error a failure reports; none means any error, drawn with the seed.</summary>
    public AdManager.AdError? error;

    /// <summary>Seeds the failure draws, so a run fails the same way each time.</summary>
    public int seed = 1;

    /// <summary>Real seconds a full-screen ad runs before it ends (more than 0).</summary>
    public float adSeconds = 5f;

    /// <summary>Reads the group's fields onto the defaults; errors name the file and the field.</summary>
    internal void Apply(JsonElement group, string source)
    {
        if (group.ValueKind != JsonValueKind.Object)
        {
            Log.Error($"Ad configuration \"{source}\": field \"{GROUP}\" is not an object; keeping the defaults.");
            return;
        }
        foreach (var property in group.EnumerateObject())
        {
            Apply(property, source);
        }
    }

    void Apply(JsonProperty property, string source)
    {
        var value = property.Value;
        var field = GROUP + "." + property.Name;
        switch (property.Name)
        {
            case nameof(loadDelay):
                loadDelay = Seconds(value, field, source, loadDelay, allowZero: true);
                return;
            case nameof(adSeconds):
                adSeconds = Seconds(value, field, source, adSeconds, allowZero: false);
                return;
            case nameof(failureRate):
                if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var rate) && rate is >= 0f and <= 1f)
                {
                    failureRate = rate;
                }
                else
                {
                    Log.Error($"Ad configuration \"{source}\": field \"{field}\" is not a share from 0 to 1; keeping the default {failureRate}.");
                }
                return;
            case nameof(error):
                if (value.ValueKind == JsonValueKind.String && TryParseError(value.GetString()!, out var parsed))
                {
                    error = parsed;
                }
                else
                {
                    Log.Error($"Ad configuration \"{source}\": field \"{field}\" is not \"{ANY_ERROR}\" or one of {string.Join(", ", Enum.GetNames<AdManager.AdError>())}; keeping the default.");
                }
                return;
            case nameof(seed):
                if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number))
                {
                    seed = number;
                }
                else
                {
                    Log.Error($"Ad configuration \"{source}\": field \"{field}\" is not a whole number; keeping the default {seed}.");
                }
                return;
            default:
                Log.Warning($"Ad configuration \"{source}\": unknown field \"{field}\" is ignored.");
                return;
        }
    }

    static float Seconds(JsonElement value, string field, string source, float fallback, bool allowZero)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var seconds) && float.IsFinite(seconds) && (seconds > 0f || (allowZero && seconds == 0f)))
        {
            return seconds;
        }
        Log.Error($"Ad configuration \"{source}\": field \"{field}\" is not a number of seconds ({(allowZero ? "0 or more" : "more than 0")}); keeping the default {fallback}.");
        return fallback;
    }

    /// <summary>"any" is no error in particular; otherwise an error's exact name.</summary>
    static bool TryParseError(string text, out AdManager.AdError? parsed)
    {
        parsed = null;
        if (text == ANY_ERROR)
        {
            return true;
        }
        foreach (var named in Enum.GetValues<AdManager.AdError>())
        {
            if (text == named.ToString())
            {
                parsed = named;
                return true;
            }
        }
        return false;
    }
}
