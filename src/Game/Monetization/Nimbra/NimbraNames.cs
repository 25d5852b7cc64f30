using System.Text;

namespace CrowdCruiser.Monetization;

/// <summary>
/// What the cross-promotion server may name: video files, games and entity tags. Everything it
/// sends is checked here before it reaches a file path, a URL or the save file.
/// </summary>
public static class NimbraNames
{
    public const int MAX_AD_ID_LENGTH = 64;
    public const int MAX_GAME_ID_LENGTH = 128;
    public const int MAX_GAME_NAME_LENGTH = 48;
    public const int MAX_ENTITY_TAG_LENGTH = 256;

    static readonly string[] videoExtensions = [".webm", ".mp4"];

    /// <summary>A plain file name of letters, digits, "-" and "_" with a video extension, so it can only name a file inside "Nimbra/".</summary>
    public static bool IsValidAdId(string? adId)
    {
        if (string.IsNullOrEmpty(adId) || adId.Length > MAX_AD_ID_LENGTH)
        {
            return false;
        }
        var extension = videoExtensions.FirstOrDefault(e => adId.EndsWith(e, StringComparison.Ordinal));
        if (extension == null || adId.Length == extension.Length)
        {
            return false;
        }
        for (var i = 0; i < adId.Length - extension.Length; i++)
        {
            if (!IsNameChar(adId[i]) && adId[i] != '-')
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>An application id: dot-separated words of letters, digits and "_" ("com.maker.game").</summary>
    public static bool IsValidGameId(string? gameId)
    {
        if (string.IsNullOrEmpty(gameId) || gameId.Length > MAX_GAME_ID_LENGTH)
        {
            return false;
        }
        foreach (var part in gameId.Split('.'))
        {
            if (part.Length == 0 || !part.All(IsNameChar))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>A strong or weak entity tag: an optional "W/", then a quoted run of visible characters other than the quote.</summary>
    public static bool IsWellFormedEntityTag(string? tag)
    {
        if (string.IsNullOrEmpty(tag) || tag.Length > MAX_ENTITY_TAG_LENGTH)
        {
            return false;
        }
        var opaque = tag.StartsWith("W/", StringComparison.Ordinal) ? tag[2..] : tag;
        if (opaque.Length < 2 || opaque[0] != '"' || opaque[^1] != '"')
        {
            return false;
        }
        for (var i = 1; i < opaque.Length - 1; i++)
        {
            var c = opaque[i];
            if (c <= ' ' || c == '"' || c == 0x7F)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The game's name as a label shows it: markup tags and control characters taken out, trimmed and capped.</summary>
    public static string CleanGameName(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return "";
        }
        var text = new StringBuilder(name.Length);
        var inTag = false;
        foreach (var c in name)
        {
            if (c == '<')
            {
                inTag = true;
            }
            else if (c == '>' && inTag)
            {
                inTag = false;
            }
            else if (!inTag && !char.IsControl(c) && !char.IsSurrogate(c))
            {
                text.Append(c);
            }
        }
        var clean = text.ToString().Trim();
        return clean.Length > MAX_GAME_NAME_LENGTH ? clean[..MAX_GAME_NAME_LENGTH].TrimEnd() : clean;
    }

    /// <summary>Text from the server cut to <paramref name="max"/> characters for a report.</summary>
    public static string Cap(string? text, int max) =>
        text == null ? "" : text.Length <= max ? text : text[..max] + "…";

    static bool IsNameChar(char c) => c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '_';
}
