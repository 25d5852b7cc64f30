using System.Globalization;

namespace CrowdCruiser.Screens;

/// <summary>Counters' texts: small numbers come from a table made once, so a counter ticking through them allocates nothing.</summary>
public static class UiNumbers
{
    public const int CACHED_COUNT = 1000;

    static readonly string?[] cache = new string?[CACHED_COUNT];

    public static string Text(int value) =>
        value is >= 0 and < CACHED_COUNT
            ? cache[value] ??= value.ToString(CultureInfo.InvariantCulture)
            : value.ToString(CultureInfo.InvariantCulture);
}
