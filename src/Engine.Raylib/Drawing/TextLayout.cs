using System.Text;
using Raylib_cs;

namespace Engine.RaylibBackend.Drawing;

/// <summary>A piece of text of one size, weight, face (null: the default font) and colour, sizes in points.</summary>
readonly record struct StyledRun(string Text, float Size, bool Bold, Color Color, string? Face = null);

/// <summary>One glyph placed in a text block: its box (from the block's top-left, y down) and its atlas cut.</summary>
readonly record struct PlacedGlyph(float X, float Y, float Width, float Height, Rectangle Source, Font Font, Color Color);

/// <summary>
/// Lays styled runs out as lines of glyphs: runs of different sizes share a line and sit on its
/// bottom, lines break at '\n' and are aligned left, centre or right within the block. A glyph
/// the run's face lacks (a symbol in a display font) comes from the default font.
/// Reuses its lists, so laying out every frame allocates nothing.
/// </summary>
sealed class TextLayout
{
    /// <summary>Room made up front, so that the first texts laid out (a label in the world coming into view mid-level) grow no list.</summary>
    const int GLYPHS_AHEAD = 64;
    const int LINES_AHEAD = 8;

    readonly FontLibrary fonts;
    readonly List<PlacedGlyph> glyphs = new(GLYPHS_AHEAD);
    readonly List<float> glyphRunHeights = new(GLYPHS_AHEAD);
    readonly List<(int Start, float Width)> lines = new(LINES_AHEAD);

    public TextLayout(FontLibrary fonts) => this.fonts = fonts;

    public IReadOnlyList<PlacedGlyph> Glyphs => glyphs;

    public float Width { get; private set; }

    public float Height { get; private set; }

    /// <summary>
    /// Lays the runs out at <paramref name="unitsPerPoint"/> output units per point of size;
    /// <paramref name="pixelsPerUnit"/> picks the raster size (large for text in the world).
    /// <paramref name="align"/> is 0 left, 0.5 centre, 1 right. With a positive
    /// <paramref name="wrapWidth"/>, lines break at the last space that keeps them inside it.
    /// </summary>
    public void Layout(IReadOnlyList<StyledRun> runs, float unitsPerPoint, float pixelsPerUnit, float lineSpacing, float align, float wrapWidth = 0f)
    {
        glyphs.Clear();
        glyphRunHeights.Clear();
        lines.Clear();
        Width = Height = 0f;
        var lineStart = 0;
        var penX = 0f;
        var lineHeight = 0f;
        var lineTop = 0f;
        var breakGlyph = -1;
        var breakPenX = 0f;
        for (var r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            var runHeight = run.Size * unitsPerPoint;
            var font = fonts.Pick(runHeight * pixelsPerUnit, run.Bold, run.Face);
            lineHeight = MathF.Max(lineHeight, runHeight);
            foreach (var rune in run.Text.EnumerateRunes())
            {
                if (rune.Value == '\n')
                {
                    FinishLine(lineStart, penX, lineTop, lineHeight, glyphs.Count);
                    lineTop += lineHeight * lineSpacing;
                    lineStart = glyphs.Count;
                    penX = 0f;
                    lineHeight = runHeight;
                    breakGlyph = -1;
                    continue;
                }
                var glyphFont = run.Face == null || FontLibrary.HasGlyph(font, rune.Value) ? font : fonts.Pick(runHeight * pixelsPerUnit, run.Bold);
                var advance = Place(glyphFont, rune, penX, run.Color, runHeight);
                if (rune.Value == ' ')
                {
                    breakGlyph = glyphs.Count;
                    breakPenX = penX + advance;
                }
                else if (wrapWidth > 0f && penX + advance > wrapWidth && breakGlyph > lineStart)
                {
                    // Move the word after the last space to a new line.
                    FinishLine(lineStart, breakPenX, lineTop, lineHeight, breakGlyph);
                    lineTop += lineHeight * lineSpacing;
                    for (var i = breakGlyph; i < glyphs.Count; i++)
                    {
                        glyphs[i] = glyphs[i] with { X = glyphs[i].X - breakPenX };
                    }
                    penX -= breakPenX;
                    lineStart = breakGlyph;
                    lineHeight = runHeight;
                    breakGlyph = -1;
                }
                penX += advance;
            }
        }
        FinishLine(lineStart, penX, lineTop, lineHeight, glyphs.Count);
        Height = lineTop + lineHeight;
        Align(align);
    }

    float Place(Font font, Rune rune, float penX, Color color, float runHeight)
    {
        var scale = runHeight / font.BaseSize;
        var padding = font.GlyphPadding * scale;
        var index = Raylib.GetGlyphIndex(font, rune.Value);
        GlyphInfo info;
        Rectangle rec;
        unsafe
        {
            info = font.Glyphs[index];
            rec = font.Recs[index];
        }
        if (rune.Value != ' ' && rune.Value != '\t')
        {
            var source = new Rectangle(rec.X - font.GlyphPadding, rec.Y - font.GlyphPadding, rec.Width + 2 * font.GlyphPadding, rec.Height + 2 * font.GlyphPadding);
            glyphs.Add(new PlacedGlyph(
                penX + info.OffsetX * scale - padding,
                info.OffsetY * scale - padding,
                source.Width * scale,
                source.Height * scale,
                source,
                font,
                color));
            glyphRunHeights.Add(runHeight);
        }
        return (info.AdvanceX == 0 ? rec.Width : info.AdvanceX) * scale;
    }

    // Runs sit on the line's bottom, so a small run next to a large one shares its baseline.
    void FinishLine(int lineStart, float width, float lineTop, float lineHeight, int lineEnd)
    {
        for (var i = lineStart; i < lineEnd; i++)
        {
            glyphs[i] = glyphs[i] with { Y = glyphs[i].Y + lineTop + lineHeight - glyphRunHeights[i] };
        }
        lines.Add((lineStart, width));
        Width = MathF.Max(Width, width);
    }

    void Align(float align)
    {
        for (var l = 0; l < lines.Count; l++)
        {
            var end = l + 1 < lines.Count ? lines[l + 1].Start : glyphs.Count;
            var shift = (Width - lines[l].Width) * align;
            for (var i = lines[l].Start; i < end && shift != 0f; i++)
            {
                glyphs[i] = glyphs[i] with { X = glyphs[i].X + shift };
            }
        }
    }
}
