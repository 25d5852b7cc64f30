using System.Text.Json;
using Engine;

namespace CrowdCruiser.Monetization;

/// <summary>
/// The authored ad settings (content/config/ads.json). Loading never stops the game: a missing or
/// malformed file keeps the defaults, and a field of the wrong kind or out of range keeps its
/// default; each logs an error naming the file and the field. Unknown fields are warned about.
/// </summary>
public sealed class AdSettings
{
    public const string RELATIVE_PATH = "config/ads.json";

    /// <summary>The least real time between two interstitials, in seconds (0 or more).</summary>
    public float interstitialAdInterval = AdConfigBase.INTERSTITIAL_AD_INTERVAL;

    /// <summary>The provider the game talks to, unless the command line names one.</summary>
    public AdProviderKind provider = AdProviderKind.IMMEDIATE;

    /// <summary>How the simulated provider behaves when it is the one.</summary>
    public SimulatedAdSettings simulated = new();

    public static string DefaultPath => Path.Combine(Application.StreamingAssetsPath, RELATIVE_PATH);

    public static AdSettings Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Ad configuration \"{path}\" could not be read ({e.Message}); using the defaults.");
            return new AdSettings();
        }
        return Parse(text, path);
    }

    /// <summary>Reads the JSON text onto the defaults; <paramref name="source"/> names the file in errors.</summary>
    public static AdSettings Parse(string text, string source)
    {
        var settings = new AdSettings();
        try
        {
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"Ad configuration \"{source}\" must hold one JSON object; using the defaults.");
                return new AdSettings();
            }
            foreach (var property in document.RootElement.EnumerateObject())
            {
                settings.Apply(property, source);
            }
        }
        // A lone surrogate escape ("\ud800") in a field name parses but cannot be read as text.
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            Log.Error($"Ad configuration \"{source}\" is not valid JSON ({e.Message}); using the defaults.");
            return new AdSettings();
        }
        return settings;
    }

    void Apply(JsonProperty property, string source)
    {
        var value = property.Value;
        switch (property.Name)
        {
            case nameof(interstitialAdInterval):
                if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var seconds) && float.IsFinite(seconds) && seconds >= 0f)
                {
                    interstitialAdInterval = seconds;
                }
                else
                {
                    Log.Error($"Ad configuration \"{source}\": field \"{property.Name}\" is not a number of seconds (0 or more); keeping the default {interstitialAdInterval}.");
                }
                return;
            case nameof(provider):
                if (value.ValueKind == JsonValueKind.String && AdProviders.TryParse(value.GetString()!, out var kind))
                {
                    provider = kind;
                }
                else
                {
                    Log.Error($"Ad configuration \"{source}\": field \"{property.Name}\" is not {AdProviders.NAMES}; keeping the default \"{AdProviders.IMMEDIATE_NAME}\".");
                }
                return;
            case SimulatedAdSettings.GROUP:
                simulated.Apply(value, source);
                return;
            default:
                Log.Warning($"Ad configuration \"{source}\": unknown field \"{property.Name}\" is ignored.");
                return;
        }
    }
}
