using System.Numerics;
using Raylib_cs;

namespace Engine.RaylibBackend.Drawing;

/// <summary>
/// The outline and shadow rings of labels (their glyphs drawn again as copies around a circle)
/// kept in textures. A ring that looked the same in the frame before is drawn into its texture
/// once and then comes to the screen as one quad instead of dozens of copies of every glyph; a
/// ring that changes from frame to frame (its glyphs, radius, opacity or place within a pixel, as
/// while a label pulses or fades) is drawn as copies, since switching to its texture every frame
/// costs more than it saves. The texture keeps what the copies add up to (their colour and opacity,
/// blended into it as they would be into the frame), so the quad, tinted in the ring's colour and
/// blended as premultiplied, gives the pixels the copies give. Rings of labels not drawn in a
/// frame are kept, with their textures, for the next labels.
/// </summary>
sealed class LabelRings
{
    /// <summary>Spare pixels round the ring, for the glyphs' filtered edges.</summary>
    const int PADDING = 2;

    // OpenGL's blend factors and equation.
    const int GL_ONE = 1;
    const int GL_SRC_ALPHA = 0x0302;
    const int GL_ONE_MINUS_SRC_ALPHA = 0x0303;
    const int GL_FUNC_ADD = 0x8006;

    sealed class Ring
    {
        public RenderTexture2D Target;
        public bool Loaded;
        public bool Drawn;
        public int Key;
        public int SeenKey;
        public bool Used;
    }

    // Room for a screenful of labels up front, so that labels coming and going allocate nothing.
    const int INITIAL_RINGS = 64;

    readonly Dictionary<(Label Label, bool Shadow), Ring> rings = new(INITIAL_RINGS);
    readonly List<(Label, bool)> unused = new(INITIAL_RINGS);
    readonly Stack<Ring> spare = new(INITIAL_RINGS);

    /// <summary>Draws the glyphs as <paramref name="copies"/> copies on a ring of <paramref name="radius"/> pixels round (left, top), in <paramref name="tint"/>.</summary>
    public static void DrawCopies(IReadOnlyList<PlacedGlyph> glyphs, float left, float top, float radius, int copies, Raylib_cs.Color tint)
    {
        for (var c = 0; c < copies; c++)
        {
            var angle = MathF.Tau * c / copies;
            var x = left + radius * MathF.Cos(angle);
            var y = top + radius * MathF.Sin(angle);
            for (var i = 0; i < glyphs.Count; i++)
            {
                DrawGlyph(glyphs[i], x, y, tint);
            }
        }
    }

    public static void DrawGlyph(PlacedGlyph glyph, float left, float top, Raylib_cs.Color tint)
    {
        var target = new Rectangle(left + glyph.X, top + glyph.Y, glyph.Width, glyph.Height);
        Raylib.DrawTexturePro(glyph.Font.Texture, glyph.Source, target, Vector2.Zero, 0f, tint);
    }

    /// <summary>
    /// Draws a label's ring through its texture when the ring looked the same in the frame before,
    /// drawing the copies into it first when it holds something else; false when the caller is
    /// to draw the copies. Clips are lifted while the texture is drawn into; the canvas must not be turned.
    /// Premultiplied blending stays on after a drawn ring, so that a label's shadow and outline rings
    /// go to the GPU in one flush; the caller ends it before drawing anything else.
    /// </summary>
    public bool TryDraw(Label label, bool shadow, IReadOnlyList<PlacedGlyph> glyphs, float left, float top, float radius, int copies, Raylib_cs.Color tint, CanvasPainter painter)
    {
        if (glyphs.Count == 0)
        {
            return true;
        }
        var (x, y, width, height) = Extent(glyphs, left, top, radius);
        var key = HashCode.Combine(Key(glyphs, left - x, top - y, radius, copies, tint.A), width, height);
        if (!rings.TryGetValue((label, shadow), out var ring))
        {
            ring = spare.Count > 0 ? spare.Pop() : new Ring();
            ring.Drawn = false;
            ring.SeenKey = ~key;
            rings.Add((label, shadow), ring);
        }
        ring.Used = true;
        if (!(ring.Drawn && ring.Key == key))
        {
            if (ring.SeenKey != key)
            {
                ring.SeenKey = key;
                return false;
            }
            Redraw(ring, glyphs, left - x, top - y, radius, copies, tint.A, width, height, painter);
            ring.Key = key;
            ring.Drawn = true;
        }
        // The texture is bottom-up: the ring lies in its top rows, read flipped.
        var source = new Rectangle(0f, ring.Target.Texture.Height - height, width, -height);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTextureRec(ring.Target.Texture, source, new Vector2(x, y), tint with { A = 255 });
        return true;
    }

    /// <summary>Sets aside the rings of labels that were not drawn since the last call, for others.</summary>
    public void EndFrame()
    {
        foreach (var (owner, ring) in rings)
        {
            if (!ring.Used)
            {
                unused.Add(owner);
            }
            ring.Used = false;
        }
        foreach (var owner in unused)
        {
            spare.Push(rings[owner]);
            rings.Remove(owner);
        }
        unused.Clear();
    }

    public void Dispose()
    {
        foreach (var ring in rings.Values.Concat(spare))
        {
            if (ring.Loaded)
            {
                Raylib.UnloadRenderTexture(ring.Target);
            }
        }
        rings.Clear();
        spare.Clear();
    }

    void Redraw(Ring ring, IReadOnlyList<PlacedGlyph> glyphs, float left, float top, float radius, int copies, byte alpha, int width, int height, CanvasPainter painter)
    {
        if (!ring.Loaded || ring.Target.Texture.Width < width || ring.Target.Texture.Height < height)
        {
            if (ring.Loaded)
            {
                Raylib.UnloadRenderTexture(ring.Target);
            }
            ring.Target = Raylib.LoadRenderTexture(width, height);
            ring.Loaded = true;
        }
        Rlgl.DrawRenderBatchActive();
        painter.SuspendClips();
        Raylib.BeginTextureMode(ring.Target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        // Colour blends as on the screen; opacity gathers so the texture is premultiplied.
        Rlgl.SetBlendFactorsSeparate(GL_SRC_ALPHA, GL_ONE_MINUS_SRC_ALPHA, GL_ONE, GL_ONE_MINUS_SRC_ALPHA, GL_FUNC_ADD, GL_FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        DrawCopies(glyphs, left, top, radius, copies, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, alpha));
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        painter.ResumeClips();
    }

    /// <summary>The whole pixels the ring covers: its glyphs pushed out by the radius, with padding.</summary>
    static (int X, int Y, int Width, int Height) Extent(IReadOnlyList<PlacedGlyph> glyphs, float left, float top, float radius)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (var i = 0; i < glyphs.Count; i++)
        {
            var glyph = glyphs[i];
            minX = MathF.Min(minX, glyph.X);
            minY = MathF.Min(minY, glyph.Y);
            maxX = MathF.Max(maxX, glyph.X + glyph.Width);
            maxY = MathF.Max(maxY, glyph.Y + glyph.Height);
        }
        var x = (int)MathF.Floor(left + minX - radius) - PADDING;
        var y = (int)MathF.Floor(top + minY - radius) - PADDING;
        var width = (int)MathF.Ceiling(left + maxX + radius) + PADDING - x;
        var height = (int)MathF.Ceiling(top + maxY + radius) + PADDING - y;
        return (x, y, width, height);
    }

    /// <summary>What the texture's pixels depend on: the glyphs, their place within the texture, the ring and the copies' opacity.</summary>
    static int Key(IReadOnlyList<PlacedGlyph> glyphs, float left, float top, float radius, int copies, byte alpha)
    {
        var hash = new HashCode();
        hash.Add(left);
        hash.Add(top);
        hash.Add(radius);
        hash.Add(copies);
        hash.Add(alpha);
        for (var i = 0; i < glyphs.Count; i++)
        {
            var glyph = glyphs[i];
            hash.Add(glyph.X);
            hash.Add(glyph.Y);
            hash.Add(glyph.Width);
            hash.Add(glyph.Height);
            hash.Add(glyph.Source.X);
            hash.Add(glyph.Source.Y);
            hash.Add(glyph.Source.Width);
            hash.Add(glyph.Source.Height);
            hash.Add(glyph.Font.Texture.Id);
        }
        return hash.ToHashCode();
    }
}
