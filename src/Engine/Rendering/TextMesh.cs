namespace Engine;

/// <summary>Which point of the text block sits at the object's position.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

public enum TextAlignment
{
    Left,
    Center,
    Right,
}

/// <summary>
/// Text drawn in the 3D world, in the object's XY plane facing −Z (towards a camera looking
/// along +Z), or turned to the camera when <see cref="Billboard"/> is set. A run of size S is
/// S × <see cref="CharacterSize"/> × 0.1 world units tall (see <see cref="WorldHeightOf"/>).
/// </summary>
public sealed class TextMesh : Component
{
    public const int DEFAULT_FONT_SIZE = 13;
    public const float WORLD_UNITS_PER_POINT = 0.1f;

    static readonly List<TextMesh> enabledTexts = new();

    // A copy makes its own list with room and parses its text again.
    [NotCopied]
    readonly List<TextRun> runs = new(Engine.RichText.RUNS_AHEAD);
    string text = "";
    int fontSize = DEFAULT_FONT_SIZE;
    Color color = Color.White;
    bool richText = true;
    [NotCopied]
    bool runsDirty = true;

    public string Text
    {
        get => text;
        set => Change(ref text, value ?? "");
    }

    /// <summary>Size in points of text outside size tags.</summary>
    public int FontSize
    {
        get => fontSize;
        set => Change(ref fontSize, Math.Max(1, value));
    }

    public Color Color
    {
        get => color;
        set => Change(ref color, value);
    }

    /// <summary>Whether tags are read as styling (true) or drawn as written.</summary>
    public bool RichText
    {
        get => richText;
        set => Change(ref richText, value);
    }

    public float CharacterSize { get; set; } = 1f;

    public float LineSpacing { get; set; } = 1f;

    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Drawn facing the camera whatever the object's rotation.</summary>
    public bool Billboard { get; set; }

    /// <summary>The styled runs of the text (line breaks stay inside the runs' text).</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            if (runsDirty)
            {
                runsDirty = false;
                if (richText)
                {
                    Engine.RichText.Parse(text, fontSize, color, runs);
                }
                else
                {
                    runs.Clear();
                    if (text.Length > 0)
                    {
                        runs.Add(new TextRun(text, fontSize, color, false, false));
                    }
                }
            }
            return runs;
        }
    }

    /// <summary>Enabled text meshes in the order they were enabled, for the backend.</summary>
    public static IReadOnlyList<TextMesh> AllTextMeshes => enabledTexts;

    /// <summary>World height of a line of text at the given point size.</summary>
    public float WorldHeightOf(float size) => size * CharacterSize * WORLD_UNITS_PER_POINT;

    protected internal override void OnEnable() => enabledTexts.Add(this);

    protected internal override void OnDisable() => enabledTexts.Remove(this);

    internal static void ResetRegistry() => enabledTexts.Clear();

    void Change<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            runsDirty = true;
        }
    }
}
