/*
 * Parsing is one left-to-right scan that gathers plain characters in a buffer and keeps the
 * current size and weight in a State object. A recognised tag first flushes the buffer as a run in
 * the style held so far, then changes the state, and the end of the text flushes what remains.
 * Stripping tags reuses the same scan and joins the run texts, so both agree on what counts as a
 * tag.
 */
using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>A stretch of text drawn at one size and weight.</summary>
public readonly record struct UiTextRun(string Text, float Size, bool Bold);

/// <summary>
/// Splits text with rich-text tags into runs. Understood: &lt;size=N&gt; (points), &lt;size=N%&gt;
/// (percent of the base size), &lt;/size&gt; (back to the size before), &lt;b&gt; and &lt;/b&gt;.
/// A size tag left open holds to the end ("&lt;size=20&gt;7&lt;size=10&gt; Level"). Anything else in
/// angle brackets is ordinary text.
/// </summary>
public static class RichTextRuns
{
    public static List<UiTextRun> Parse(string text, float baseSize, bool baseBold = false)
    {
        var runs = new List<UiTextRun>();
        Parse(text, baseSize, baseBold, runs);
        return runs;
    }

    /// <summary>
    /// Clears the caller's list before filling it, so one list can be reused between calls; empty
    /// text leaves it empty.
    /// </summary>
    public static void Parse(string text, float baseSize, bool baseBold, List<UiTextRun> into)
    {
        into.Clear();
        var state = new State(baseSize, baseBold);
        var pending = new StringBuilder();
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                var close = text.IndexOf('>', i + 1);
                if (close > 0 && TryReadTag(text.AsSpan(i + 1, close - i - 1), baseSize, out var tag))
                {
                    // The flush must come before Apply, or the text ahead of the tag would take
                    // the tag's style.
                    Flush(pending, state, into);
                    state.Apply(tag);
                    i = close + 1;
                    continue;
                }
            }
            // An unrecognised '<' is kept as text and the scan moves on by one character only, so
            // in "a<b<b>c" the second '<' still opens a bold tag.
            pending.Append(text[i]);
            i++;
        }
        Flush(pending, state, into);
    }

    /// <summary>The text without the tags this parser understands.</summary>
    public static string StripTags(string text)
    {
        var builder = new StringBuilder();
        // The base size affects only run sizes, never their text, so any value would do here.
        foreach (var run in Parse(text, 1f))
        {
            builder.Append(run.Text);
        }
        return builder.ToString();
    }

    static void Flush(StringBuilder pending, State state, List<UiTextRun> into)
    {
        if (pending.Length == 0)
        {
            return;
        }
        var text = pending.ToString();
        pending.Clear();
        // Joins neighbours of equal style, so "a<b></b>b" gives the single run "ab".
        if (into.Count > 0 && into[^1].Size == state.Size && into[^1].Bold == state.Bold)
        {
            into[^1] = into[^1] with { Text = into[^1].Text + text };
            return;
        }
        into.Add(new UiTextRun(text, state.Size, state.Bold));
    }

    static bool TryReadTag(ReadOnlySpan<char> body, float baseSize, out Tag tag)
    {
        tag = default;
        body = body.Trim();
        if (body.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            tag = new Tag(TagKind.Bold, 0f);
            return true;
        }
        if (body.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            tag = new Tag(TagKind.EndBold, 0f);
            return true;
        }
        if (body.Equals("/size", StringComparison.OrdinalIgnoreCase))
        {
            tag = new Tag(TagKind.EndSize, 0f);
            return true;
        }
        if (!body.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }
        var value = body[5..].Trim().Trim('"');
        var percent = value.EndsWith('%');
        if (percent)
        {
            value = value[..^1];
        }
        // A malformed or negative number rejects the whole tag, which then shows as text.
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) || number < 0f)
        {
            return false;
        }
        // Percentages use the base size, not the enclosing one: with base 20, 50% gives 10 even
        // inside size=40.
        tag = new Tag(TagKind.Size, percent ? baseSize * number / 100f : number);
        return true;
    }

    enum TagKind
    {
        Size,
        EndSize,
        Bold,
        EndBold,
    }

    readonly record struct Tag(TagKind Kind, float Size);

    sealed class State
    {
        readonly Stack<float> outerSizes = new();
        readonly float baseSize;
        readonly bool baseBold;
        int boldDepth;

        public State(float baseSize, bool baseBold)
        {
            this.baseSize = baseSize;
            this.baseBold = baseBold;
            Size = baseSize;
        }

        public float Size { get; private set; }

        /// <summary>
        /// A base of bold cannot be switched off by a closing tag.
        /// </summary>
        public bool Bold => baseBold || boldDepth > 0;

        public void Apply(Tag tag)
        {
            switch (tag.Kind)
            {
                case TagKind.Size:
                    outerSizes.Push(Size);
                    Size = tag.Size;
                    break;
                case TagKind.EndSize:
                    // A closing tag with no matching opening one leaves the base size in force.
                    Size = outerSizes.Count > 0 ? outerSizes.Pop() : baseSize;
                    break;
                case TagKind.Bold:
                    boldDepth++;
                    break;
                default:
                    // Stopping at zero keeps a stray closing tag from cancelling a later opening
                    // one.
                    boldDepth = Math.Max(0, boldDepth - 1);
                    break;
            }
        }
    }
}
