/*
 * Draws lines, 3D text and particles as quads through rlgl's immediate-mode calls. Begin copies
 * the camera's position and axes into fields that the draw methods read, so it has to run before
 * them, and End flushes what they queued. Collect fills the list that DrawLines walks, so it has
 * to run before DrawLines. Text first goes through TextLayout, which gives glyph boxes in a flat
 * block; DrawText then places that block in the world and Glyph emits each box.
 */
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine.RaylibBackend.Drawing;

/// <summary>
/// Flat, batched geometry in the 3D scene: line renderers as ribbons turned to the camera, and
/// 3D text as textured glyph quads (turned to the camera when the text is a billboard).
/// </summary>
sealed class WorldQuads
{
    // Text in the world is rasterised large: it may fill much of the screen.
    const float WORLD_TEXT_PIXELS_PER_UNIT = 1000f;
    /// <summary>
    /// Starting capacity only: a text with more runs grows the list, which then keeps its size for
    /// later texts.
    /// </summary>
    const int RUNS_AHEAD = 8;

    /// <summary>
    /// One layout serves all texts, and each Layout call clears its glyphs, so a text must be
    /// emitted before the next one is laid out.
    /// </summary>
    readonly TextLayout layout;
    readonly List<StyledRun> styled = new(RUNS_AHEAD);
    readonly List<LineRenderer> lines = new();
    /// <summary>
    /// These three hold the camera as it was at the last Begin; a camera moved after that is not
    /// noticed until the next one.
    /// </summary>
    Vector3 cameraPosition;
    Vector3 cameraRight;
    Vector3 cameraUp;

    public WorldQuads(FontLibrary fonts) => layout = new TextLayout(fonts);

    public void Collect(Camera camera)
    {
        lines.Clear();
        var all = LineRenderer.AllLines;
        for (var i = 0; i < all.Count; i++)
        {
            var line = all[i];
            // A single point spans no segment, so lines with fewer than two positions are left out
            // here and DrawLine need not check.
            if (SceneRenderer.Visible(camera, line.GameObject) && line.PositionCount >= 2)
            {
                lines.Add(line);
            }
        }
    }

    /// <summary>Starts a batch drawn with raylib's default (unlit) shader, facing the camera.</summary>
    public void Begin(Camera camera)
    {
        cameraPosition = camera.Transform.Position;
        cameraRight = camera.Transform.Right;
        cameraUp = camera.Transform.Up;
    }

    public void End() => Rlgl.DrawRenderBatchActive();

    public void DrawLines()
    {
        foreach (var line in lines)
        {
            DrawLine(line);
        }
    }

    void DrawLine(LineRenderer line)
    {
        var count = line.PositionCount;
        // A loop has one more segment, from the last point back to the first: 4 points give 4
        // segments when looped and 3 when open.
        var segments = line.Loop ? count : count - 1;
        var tint = line.SharedMaterial?.Color ?? Color.White;
        // rlgl's default texture is plain white, so the vertex colours come out unchanged and no
        // texture coordinates need setting.
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        for (var s = 0; s < segments; s++)
        {
            // Progress along the line goes by segment index, not by length: with 4 segments, s = 1
            // runs from 0.25 to 0.5. One segment's t1 is the next one's t0, so width and colour
            // agree where they meet.
            var t0 = (float)s / segments;
            var t1 = (float)(s + 1) / segments;
            var a = line.GetWorldPosition(s);
            // The remainder only matters for a loop: with 4 points, the last segment (s = 3) ends
            // at point 0.
            var b = line.GetWorldPosition((s + 1) % count);
            var side = Side(a, b);
            // Halved because the ribbon reaches this far to both sides of the line: a width of 0.2
            // puts the edges 0.1 away.
            var widthA = float.Lerp(line.StartWidth, line.EndWidth, t0) * 0.5f;
            var widthB = float.Lerp(line.StartWidth, line.EndWidth, t1) * 0.5f;
            var colorA = RaylibColors.From(Color.Lerp(line.StartColor, line.EndColor, t0) * tint);
            var colorB = RaylibColors.From(Color.Lerp(line.StartColor, line.EndColor, t1) * tint);
            Vertex(a - side * widthA, colorA);
            Vertex(b - side * widthB, colorB);
            Vertex(b + side * widthB, colorB);
            Vertex(a + side * widthA, colorA);
        }
        Rlgl.End();
    }

    /// <summary>The ribbon's sideways direction: across the segment, in the plane facing the camera.</summary>
    Vector3 Side(Vector3 a, Vector3 b)
    {
        var along = b - a;
        // The cross product is perpendicular to both the segment and the view from its midpoint,
        // which shows the ribbon at its full width. It shrinks to zero when the two points
        // coincide or the segment points straight at the camera; normalising that would give NaN,
        // so the camera's right stands in below a length of about 1e-6.
        var side = Vector3.Cross(along, cameraPosition - (a + b) * 0.5f);
        return side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : cameraRight;
    }

    public void DrawText(TextMesh text)
    {
        var runs = text.Runs;
        if (runs.Count == 0)
        {
            return;
        }
        styled.Clear();
        for (var i = 0; i < runs.Count; i++)
        {
            // No face is passed, so world text uses the default font in the run's weight.
            styled.Add(new StyledRun(runs[i].Text, runs[i].Size, runs[i].Bold, runs[i].Color));
        }
        // Scale is folded into the two axes, so lengths from the layout become world lengths just
        // by multiplying. A billboard takes its directions from the camera but still keeps its own
        // object's scale.
        var scale = text.Transform.LossyScale;
        var right = (text.Billboard ? cameraRight : text.Transform.Right) * scale.X;
        var up = (text.Billboard ? cameraUp : text.Transform.Up) * scale.Y;
        var align = text.Alignment switch
        {
            TextAlignment.Left => 0f,
            TextAlignment.Right => 1f,
            _ => 0.5f,
        };
        // No wrap width is given, so lines break only at '\n'.
        layout.Layout(styled, text.CharacterSize * TextMesh.WORLD_UNITS_PER_POINT, WORLD_TEXT_PIXELS_PER_UNIT, text.LineSpacing, align);
        // The anchor's number is read as a 3 by 3 grid, column = anchor % 3 and row = anchor / 3,
        // so this depends on the order of the enum's values. Anchor 0 leaves the block's top-left
        // at the position; 4 (column 1, row 1) moves it left by half the width and up by half the
        // height, which centres it; 8 moves it by the full width and height.
        var anchor = (int)text.Anchor;
        var origin = text.Transform.Position
            - right * (layout.Width * (anchor % 3) * 0.5f)
            + up * (layout.Height * (anchor / 3) * 0.5f);
        var glyphs = layout.Glyphs;
        for (var i = 0; i < glyphs.Count; i++)
        {
            Glyph(origin, right, up, glyphs[i]);
        }
    }

    void Glyph(Vector3 origin, Vector3 right, Vector3 up, PlacedGlyph glyph)
    {
        // Layout measures y downwards from the block's top while the up axis points upwards, hence
        // the minus.
        var topLeft = origin + right * glyph.X - up * glyph.Y;
        var x = right * glyph.Width;
        var y = up * glyph.Height;
        var texture = glyph.Font.Texture;
        var source = glyph.Source;
        // The source box is in atlas pixels; dividing by the texture's size gives the 0 to 1
        // coordinates the GPU expects. A box at x = 128 in a 512 wide atlas starts at u = 0.25.
        float u0 = source.X / texture.Width, v0 = source.Y / texture.Height;
        float u1 = (source.X + source.Width) / texture.Width, v1 = (source.Y + source.Height) / texture.Height;
        var color = RaylibColors.From(glyph.Color);
        // Set for each glyph, because neighbouring runs can come from different font atlases.
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        TexturedVertex(topLeft, u0, v0);
        TexturedVertex(topLeft - y, u0, v1);
        TexturedVertex(topLeft - y + x, u1, v1);
        TexturedVertex(topLeft + x, u1, v0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void TexturedVertex(Vector3 p, float u, float v)
    {
        // rlgl attaches the current coordinate to a vertex when Vertex3f is called, so it has to
        // be set first.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    static void Vertex(Vector3 p, RlColor color)
    {
        // The colour must likewise come before the position it belongs to.
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>Every live particle as a square turned to the camera, in its current colour and size.</summary>
    public void DrawParticles(IReadOnlyList<ParticleSystem> systems)
    {
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        // One Begin and End pair spans all systems, since they share the default texture and
        // differ only in vertex colour.
        Rlgl.Begin(DrawMode.Quads);
        for (var s = 0; s < systems.Count; s++)
        {
            var system = systems[s];
            // Locally simulated particles are stored relative to their system and go through its
            // matrix; the others already hold world positions. Only the centre is transformed, so
            // the system's scale does not change a particle's size.
            var local = system.Main.SimulationSpace == ParticleSimulationSpace.Local;
            var world = system.Transform.LocalToWorldMatrix;
            var tint = system.Material?.Color ?? Color.White;
            var particles = system.LiveParticles;
            for (var i = 0; i < particles.Length; i++)
            {
                ref readonly var particle = ref particles[i];
                var center = local ? Vector3.Transform(particle.Position, world) : particle.Position;
                // Size is the square's full edge, so corners lie half of it from the centre along
                // each camera axis.
                var half = particle.Size * 0.5f;
                var right = cameraRight * half;
                var up = cameraUp * half;
                var color = RaylibColors.From(particle.Color * tint);
                Vertex(center - right + up, color);
                Vertex(center - right - up, color);
                Vertex(center + right - up, color);
                Vertex(center + right + up, color);
            }
        }
        Rlgl.End();
    }
}
