using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>A piece of text drawn in one style.</summary>
public readonly record struct TextRun(string Text, float Size, Color Color, bool Bold, bool Italic);

/// <summary>
/// Splits rich text into styled runs. Tags: &lt;size=N&gt; (points), &lt;size=N%&gt; (percent of the
/// base size), &lt;size=+N&gt; / &lt;size=-N&gt; (relative to the base size), &lt;color=#hex&gt; or
/// &lt;color=name&gt;, &lt;b&gt;, &lt;i&gt; and their closing tags, which return to the enclosing
/// style. Tags need not be closed. Anything that does not read as one of these tags stays in
/// the text as written.
/// </summary>
public static class RichText
{
    /// <summary>How many distinct run texts are kept to be shared by later parses.</summary>
    public const int SHARED_RUN_TEXTS = 4096;

    /// <summary>Runs a text's list has room for from the start, so that a text first shown mid-level grows no list.</summary>
    public const int RUNS_AHEAD = 4;

    // Parsing runs on the main thread only; its working lists are kept between parses.
    static readonly List<float> sizes = new();
    static readonly List<Color> colors = new();
    static readonly List<TextRun> prepared = new();
    static readonly HashSet<string> runTexts = new(StringComparer.Ordinal);
    static char[] runChars = new char[64];

    /// <summary>Parses <paramref name="text"/> into <paramref name="into"/> (cleared first); runs of one style are merged.</summary>
    public static void Parse(string? text, float baseSize, Color baseColor, List<TextRun> into)
    {
        into.Clear();
        if (string.IsNullOrEmpty(text))
        {
            return;
        }
        // Without a tag the text is one run in the base style: the common case of a counter
        // changing every frame parses without allocating.
        if (!text.Contains('<'))
        {
            into.Add(new TextRun(text, baseSize, baseColor, false, false));
            return;
        }
        sizes.Clear();
        sizes.Add(baseSize);
        colors.Clear();
        colors.Add(baseColor);
        var bold = 0;
        var italic = 0;
        var pending = new PendingRun();
        var index = 0;
        while (index < text.Length)
        {
            var c = text[index];
            if (c == '<')
            {
                var close = text.IndexOf('>', index + 1);
                if (close > index && TryApplyTag(text.AsSpan(index + 1, close - index - 1), baseSize, sizes, colors, ref bold, ref italic))
                {
                    index = close + 1;
                    continue;
                }
            }
            pending.Append(c, new RunStyle(sizes[^1], colors[^1], bold > 0, italic > 0), into);
            index++;
        }
        pending.Flush(into);
    }

    /// <summary>
    /// Parses the text once ahead, so that parsing it again later (when a drawn text changes to
    /// it) allocates nothing, while fewer than <see cref="SHARED_RUN_TEXTS"/> run texts are shared.
    /// </summary>
    public static void Prepare(string text) => Parse(text, 1f, Color.White, prepared);

    /// <summary>The runs of the text as a new list.</summary>
    public static List<TextRun> Parse(string? text, float baseSize, Color baseColor)
    {
        var runs = new List<TextRun>();
        Parse(text, baseSize, baseColor, runs);
        return runs;
    }

    /// <summary>The text without its tags.</summary>
    public static string StripTags(string? text)
    {
        var runs = Parse(text, 1f, Color.White);
        var builder = new StringBuilder();
        foreach (var run in runs)
        {
            builder.Append(run.Text);
        }
        return builder.ToString();
    }

    static bool TryApplyTag(ReadOnlySpan<char> tag, float baseSize, List<float> sizes, List<Color> colors, ref int bold, ref int italic)
    {
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            bold++;
            return true;
        }
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            bold = Math.Max(0, bold - 1);
            return true;
        }
        if (tag.Equals("i", StringComparison.OrdinalIgnoreCase))
        {
            italic++;
            return true;
        }
        if (tag.Equals("/i", StringComparison.OrdinalIgnoreCase))
        {
            italic = Math.Max(0, italic - 1);
            return true;
        }
        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
        {
            Pop(sizes);
            return true;
        }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            Pop(colors);
            return true;
        }
        if (TryValue(tag, "size", out var sizeText) && TryParseSize(sizeText, baseSize, out var size))
        {
            sizes.Add(size);
            return true;
        }
        if (TryValue(tag, "color", out var colorText) && TryParseColor(colorText, out var color))
        {
            colors.Add(color);
            return true;
        }
        return false;
    }

    static void Pop<T>(List<T> stack)
    {
        if (stack.Count > 1)
        {
            stack.RemoveAt(stack.Count - 1);
        }
    }

    static bool TryValue(ReadOnlySpan<char> tag, string name, out ReadOnlySpan<char> value)
    {
        value = default;
        if (tag.Length <= name.Length + 1 || !tag.StartsWith(name, StringComparison.OrdinalIgnoreCase) || tag[name.Length] != '=')
        {
            return false;
        }
        value = tag[(name.Length + 1)..].Trim().Trim('"');
        return value.Length > 0;
    }

    static bool TryParseSize(ReadOnlySpan<char> text, float baseSize, out float size)
    {
        size = 0f;
        var percent = text[^1] == '%';
        var relative = text[0] == '+' || text[0] == '-';
        var number = percent ? text[..^1] : text;
        if (number.EndsWith("px", StringComparison.OrdinalIgnoreCase))
        {
            number = number[..^2];
        }
        if (!float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
        {
            return false;
        }
        size = percent ? baseSize * value / 100f : relative ? baseSize + value : value;
        size = MathF.Max(0f, size);
        return true;
    }

    static bool TryParseColor(ReadOnlySpan<char> text, out Color color)
    {
        if (text[0] == '#')
        {
            return Color.TryParseHex(text.ToString(), out color);
        }
        color = text.ToString().ToLowerInvariant() switch
        {
            "white" => Color.White,
            "black" => Color.Black,
            "red" => Color.Red,
            "green" => Color.Green,
            "blue" => Color.Blue,
            "yellow" => Color.Yellow,
            "cyan" => Color.Cyan,
            "magenta" => Color.Magenta,
            "grey" or "gray" => Color.Gray,
            "orange" => new Color(1f, 0.5f, 0f),
            "purple" => new Color(0.63f, 0.13f, 0.94f),
            _ => default,
        };
        return color != default;
    }

    readonly record struct RunStyle(float Size, Color Color, bool Bold, bool Italic);

    /// <summary>The characters of the run being read, in one style; a run ends where the style changes.</summary>
    struct PendingRun
    {
        int length;
        RunStyle style;

        public void Append(char c, RunStyle at, List<TextRun> into)
        {
            if (length > 0 && at != style)
            {
                Flush(into);
            }
            style = at;
            if (length == runChars.Length)
            {
                Array.Resize(ref runChars, length * 2);
            }
            runChars[length++] = c;
        }

        public void Flush(List<TextRun> into)
        {
            if (length == 0)
            {
                return;
            }
            into.Add(new TextRun(SharedText(runChars.AsSpan(0, length)), style.Size, style.Color, style.Bold, style.Italic));
            length = 0;
        }
    }

    /// <summary>A run's text, the same string as an earlier run that read alike (up to the limit of shared texts).</summary>
    static string SharedText(ReadOnlySpan<char> chars)
    {
        var lookup = runTexts.GetAlternateLookup<ReadOnlySpan<char>>();
        if (lookup.TryGetValue(chars, out var shared))
        {
            return shared;
        }
        var text = chars.ToString();
        if (runTexts.Count < SHARED_RUN_TEXTS)
        {
            runTexts.Add(text);
        }
        return text;
    }
}
