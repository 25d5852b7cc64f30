using System.Globalization;
using System.Text.Json;

namespace CrowdCruiser.Monetization;

/// <summary>
/// The configuration server's 200 answer, read defensively: "str", "dl" and "ads" are each taken
/// only when well formed. A body that is not a JSON object, or an "ads" that is not an array,
/// leaves the list untouched (<see cref="Ads"/> null); an item that is not an object, or whose
/// fields fail their checks, is dropped. Every problem is handed to the report callback.
/// </summary>
public sealed class NimbraAnswer
{
    public const int MAX_ADS = 32;
    public const int MAX_PROBABILITY = 1_000_000;
    public const int MAX_STORE_PATH_LENGTH = 512;

    public string? StorePath { get; private set; }

    /// <summary>An absolute https URL ending in "/", the base of the video URLs.</summary>
    public string? DownloadPath { get; private set; }

    /// <summary>The new list in the server's order, or null when the answer gives none that can be used.</summary>
    public List<NimbraAdManager.NimbraAdData>? Ads { get; private set; }

    /// <summary>Null when the body is not a JSON object at all.</summary>
    public static NimbraAnswer? Parse(string body, Action<string> report)
    {
        try
        {
            using var document = JsonDocument.Parse(body);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                report("the answer is not a JSON object");
                return null;
            }
            var answer = new NimbraAnswer();
            answer.Read(document.RootElement, report);
            return answer;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            report("the answer is not valid JSON (" + NimbraNames.Cap(e.Message, 120) + ")");
            return null;
        }
    }

    void Read(JsonElement root, Action<string> report)
    {
        if (root.TryGetProperty("str", out var str))
        {
            if (str.ValueKind == JsonValueKind.String && str.GetString()!.Length <= MAX_STORE_PATH_LENGTH)
            {
                StorePath = str.GetString();
            }
            else
            {
                report("\"str\" is not a text of at most " + MAX_STORE_PATH_LENGTH + " characters");
            }
        }
        if (root.TryGetProperty("dl", out var dl))
        {
            if (dl.ValueKind == JsonValueKind.String && IsDownloadBase(dl.GetString()!))
            {
                DownloadPath = dl.GetString();
            }
            else
            {
                report("\"dl\" is not an https address ending in \"/\"");
            }
        }
        if (root.TryGetProperty("ads", out var ads))
        {
            if (ads.ValueKind == JsonValueKind.Array)
            {
                Ads = ReadAds(ads, report);
            }
            else
            {
                report("\"ads\" is not an array; the list is kept");
            }
        }
    }

    /// <summary>An absolute https address with a host, no user part, ending in "/" so file names resolve beneath it.</summary>
    public static bool IsDownloadBase(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri)
        && uri.Scheme == Uri.UriSchemeHttps
        && uri.UserInfo.Length == 0
        && uri.Host.Length > 0
        && uri.Query.Length == 0
        && uri.Fragment.Length == 0
        && uri.AbsolutePath.EndsWith('/');

    static List<NimbraAdManager.NimbraAdData> ReadAds(JsonElement ads, Action<string> report)
    {
        var list = new List<NimbraAdManager.NimbraAdData>();
        var index = 0;
        foreach (var item in ads.EnumerateArray())
        {
            if (list.Count == MAX_ADS)
            {
                report($"more than {MAX_ADS} ads; the rest are dropped");
                break;
            }
            var data = ReadAd(item, out var problem);
            if (data == null)
            {
                report($"ad {index} dropped: {problem}");
            }
            else
            {
                list.Add(data);
            }
            index++;
        }
        return list;
    }

    static NimbraAdManager.NimbraAdData? ReadAd(JsonElement item, out string problem)
    {
        if (item.ValueKind != JsonValueKind.Object)
        {
            problem = "not an object";
            return null;
        }
        var adId = Text(item, "adId");
        if (!NimbraNames.IsValidAdId(adId))
        {
            problem = "\"adId\" is not a video file name";
            return null;
        }
        var gameId = Text(item, "gId");
        if (!NimbraNames.IsValidGameId(gameId))
        {
            problem = "\"gId\" is not an application id";
            return null;
        }
        var suffix = item.TryGetProperty("strSuff", out _) ? Text(item, "strSuff") : gameId;
        if (!NimbraNames.IsValidGameId(suffix))
        {
            problem = "\"strSuff\" is not an application id";
            return null;
        }
        if (!TryReadProbability(item, out var probability))
        {
            problem = $"\"prob\" is not a whole number from 0 to {MAX_PROBABILITY}";
            return null;
        }
        problem = "";
        return new NimbraAdManager.NimbraAdData
        {
            adId = adId!,
            gameId = gameId!,
            gameStoreSuffix = suffix!,
            gameName = NimbraNames.CleanGameName(Text(item, "gName")),
            probability = probability,
        };
    }

    static string? Text(JsonElement item, string name) =>
        item.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    /// <summary>Absent is 1; a number or a numeric text must be a whole number in range.</summary>
    static bool TryReadProbability(JsonElement item, out int probability)
    {
        probability = 1;
        if (!item.TryGetProperty("prob", out var value))
        {
            return true;
        }
        long number = 0;
        var read = value.ValueKind switch
        {
            JsonValueKind.Number => value.TryGetInt64(out number),
            JsonValueKind.String => long.TryParse(value.GetString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out number),
            _ => false,
        };
        if (!read || number < 0 || number > MAX_PROBABILITY)
        {
            return false;
        }
        probability = (int)number;
        return true;
    }
}
