namespace Engine;

/// <summary>
/// A whole number as runs of its groups of three digits, most significant first, whose texts are
/// made once for every label: laid out one after the other, the runs place the glyphs the
/// number's text would.
/// </summary>
static class DigitGroups
{
    const int GROUP = 1000;

    /// <summary>"0" to "999", for the leading group.</summary>
    static readonly string[] leading = Make("0");

    /// <summary>"000" to "999", for the groups after it.</summary>
    static readonly string[] padded = Make("000");

    public static void Add(int value, float size, List<TextRun> into)
    {
        if (value < 0)
        {
            into.Add(Run("-", size));
        }
        // Widened, so that the smallest int has a magnitude too.
        var magnitude = Math.Abs((long)value);
        Span<int> groups = stackalloc int[4];
        var count = 0;
        do
        {
            groups[count++] = (int)(magnitude % GROUP);
            magnitude /= GROUP;
        }
        while (magnitude > 0);
        into.Add(Run(leading[groups[count - 1]], size));
        for (var i = count - 2; i >= 0; i--)
        {
            into.Add(Run(padded[groups[i]], size));
        }
    }

    static TextRun Run(string text, float size) => new(text, size, Color.White, false, false);

    static string[] Make(string format)
    {
        var texts = new string[GROUP];
        for (var i = 0; i < GROUP; i++)
        {
            texts[i] = i.ToString(format, System.Globalization.CultureInfo.InvariantCulture);
        }
        return texts;
    }
}
