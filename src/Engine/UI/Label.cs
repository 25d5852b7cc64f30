using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>What happens to text that does not fit its rectangle.</summary>
public enum TextOverflow
{
    /// <summary>Drawn past the rectangle.</summary>
    Overflow,

    /// <summary>Cut at the rectangle's edges.</summary>
    Truncate,
}

/// <summary>
/// A text line or paragraph in its rectangle: font face and size in canvas units, colour, nine-way
/// alignment, bold, wrapping and overflow, rich-text tags (see <see cref="Engine.RichText"/>), and
/// an optional outline and drop shadow drawn under the glyphs. A run's colour multiplies the label's.
/// </summary>
public sealed class Label : Graphic
{
    // A copy makes its own list with room and parses its text again.
    [NotCopied]
    readonly List<TextRun> runs = new(Engine.RichText.RUNS_AHEAD);
    /// <summary>Null while a number shown by <see cref="SetNumber"/> has not been read as text.</summary>
    string? text = "";
    int number;
    bool showsNumber;
    float fontSize = 36f;
    bool bold;
    float outlineWidth;
    bool richText = true;
    [NotCopied]
    bool runsDirty = true;

    public string Text
    {
        get => text ??= number.ToString(CultureInfo.InvariantCulture);
        set
        {
            value ??= "";
            if (showsNumber || value != text)
            {
                showsNumber = false;
                text = value;
                runsDirty = true;
            }
        }
    }

    /// <summary>
    /// Shows a whole number without making its text: its runs are groups of digits shared by every
    /// label (<see cref="DigitGroups"/>), so a counter changing every frame allocates nothing.
    /// <see cref="Text"/> reads the number's text, made when it is first read.
    /// </summary>
    public void SetNumber(int value)
    {
        if (showsNumber && value == number)
        {
            return;
        }
        showsNumber = true;
        number = value;
        text = null;
        runsDirty = true;
    }

    public float FontSize
    {
        get => fontSize;
        set
        {
            if (value != fontSize)
            {
                fontSize = Math.Max(0f, value);
                runsDirty = true;
            }
        }
    }

    public bool Bold
    {
        get => bold;
        set
        {
            if (value != bold)
            {
                bold = value;
                runsDirty = true;
            }
        }
    }

    /// <summary>
    /// The name of a registered <see cref="FontFaces"/> face, or null for the backend's default font.
    /// A face is one weight: <see cref="Bold"/> only picks the default font's bold.
    /// </summary>
    public string? Font { get; set; }

    /// <summary>Width of the outline around each glyph in canvas units; 0 draws none.</summary>
    public float OutlineWidth
    {
        get => outlineWidth;
        set => outlineWidth = Math.Max(0f, value);
    }

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Where the shadow lies from the text in canvas units (y up, so below is negative); zero draws none.</summary>
    public Vector2 ShadowOffset { get; set; }

    /// <summary>The shadow's colour and opacity; it takes the outline's shape when there is one.</summary>
    public Color ShadowColor { get; set; } = Color.Black.WithAlpha(0.5f);

    public bool HasOutline => outlineWidth > 0f && OutlineColor.A > 0f;

    public bool HasShadow => ShadowOffset != Vector2.Zero && ShadowColor.A > 0f;

    public UiAlignment Alignment { get; set; } = UiAlignment.MiddleCenter;

    /// <summary>Breaks lines at word boundaries to fit the rectangle's width.</summary>
    public bool WordWrap { get; set; } = true;

    public TextOverflow Overflow { get; set; } = TextOverflow.Overflow;

    /// <summary>Rich text tags are read; when off the text shows as written.</summary>
    public bool RichText
    {
        get => richText;
        set
        {
            if (value != richText)
            {
                richText = value;
                runsDirty = true;
            }
        }
    }

    /// <summary>The text split into runs of one size and weight, sizes in canvas units.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            if (runsDirty)
            {
                runsDirty = false;
                runs.Clear();
                if (showsNumber)
                {
                    DigitGroups.Add(number, fontSize, runs);
                }
                else if (richText)
                {
                    Engine.RichText.Parse(text!, fontSize, Color.White, runs);
                }
                else if (text!.Length > 0)
                {
                    runs.Add(new TextRun(text, fontSize, Color.White, false, false));
                }
                if (bold)
                {
                    for (var i = 0; i < runs.Count; i++)
                    {
                        runs[i] = runs[i] with { Bold = true };
                    }
                }
            }
            return runs;
        }
    }
}
