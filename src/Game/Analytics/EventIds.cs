namespace CrowdCruiser.Analytics;

/// <summary>
/// Cleans the caller's parts of an event id: the separator and control characters would split or
/// break the id, and a long part (a server's game id, a notification text) would swamp it. A part
/// that needs no cleaning is returned as it is, so the common case allocates nothing.
/// </summary>
public static class EventIds
{
    public const char SEPARATOR = ':';

    /// <summary>The most characters a part keeps.</summary>
    public const int MAX_PART_LENGTH = 64;

    public static string Part(string? part)
    {
        if (string.IsNullOrEmpty(part))
        {
            return "";
        }
        if (part.Length <= MAX_PART_LENGTH && !NeedsCleaning(part))
        {
            return part;
        }
        var kept = new char[Math.Min(part.Length, MAX_PART_LENGTH)];
        var count = 0;
        foreach (var c in part)
        {
            if (count == kept.Length)
            {
                break;
            }
            if (!IsUnwanted(c))
            {
                kept[count++] = c;
            }
        }
        return new string(kept, 0, count);
    }

    static bool NeedsCleaning(string part)
    {
        foreach (var c in part)
        {
            if (IsUnwanted(c))
            {
                return true;
            }
        }
        return false;
    }

    static bool IsUnwanted(char c) => c == SEPARATOR || char.IsControl(c);
}
