using System.Text.Json;
using Engine;

namespace CrowdCruiser.Monetization;

/// <summary>
/// The cross-promotion record (content/config/nimbra.json): whether it runs, whether it asks the
/// server, the defaults of a first run with the games whose videos ship under content/Nimbra/, and
/// the two configuration endpoints (the second for the Iranian stores). An empty endpoint asks
/// nothing, so only the shipped videos play. A broken file keeps the defaults, with an error.
/// </summary>
public sealed class NimbraConfig
{
    public const string RELATIVE_PATH = "config/nimbra.json";

    static readonly JsonSerializerOptions options = new() { IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip };

    public bool enable = true;
    public bool online = true;
    public string defaultStorePath = "";
    public string defaultDownloadPath = "";
    public NimbraAdManager.NimbraAdData[] defaultAdData = [];
    public string configEndpoint = "";
    public string localStoresConfigEndpoint = "";

    public static string DefaultPath => Path.Combine(Application.StreamingAssetsPath, RELATIVE_PATH);

    public static NimbraConfig Load(string path)
    {
        try
        {
            return JsonSerializer.Deserialize<NimbraConfig>(File.ReadAllText(path), options) ?? new NimbraConfig();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            Log.Error($"Cross-promotion configuration \"{path}\" could not be read ({e.Message}); no game is promoted.");
            return new NimbraConfig { enable = false };
        }
    }
}
