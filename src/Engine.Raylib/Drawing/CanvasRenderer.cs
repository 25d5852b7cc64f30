using System.Numerics;
using Raylib_cs;

namespace Engine.RaylibBackend.Drawing;

/// <summary>
/// Draws the UI canvases on top of the scene from the frame's draw list: images (rounded
/// rectangles, circles, horizontal, vertical and radial fills), pixel frames and labels with their shadows and
/// outlines, each turned about its pivot when rotated and cut to the masks above it. Outline and
/// shadow rings of labels that are not turned come from <see cref="LabelRings"/>.
/// </summary>
sealed class CanvasRenderer : IDisposable
{
    /// <summary>Gap between neighbouring outline copies along the ring, small enough to leave no notches.</summary>
    const float RING_STEP_PIXELS = 1.5f;
    const int MIN_RING_COPIES = 8;
    const int MAX_RING_COPIES = 32;

    readonly List<UiDrawCommand> commands = new();
    readonly List<StyledRun> styled = new();
    readonly CanvasPainter painter = new();
    readonly FrameTextures frameTextures = new();
    readonly LabelRings rings = new();
    readonly TextLayout layout;

    public CanvasRenderer(FontLibrary fonts) => layout = new TextLayout(fonts);

    /// <summary>Whether label rings are drawn through <see cref="LabelRings"/>; on unless a test compares.</summary>
    public bool KeepRings { get; set; } = true;

    public void Draw()
    {
        UiDrawList.Build(commands);
        painter.ScreenHeight = Screen.Height;
        Rlgl.DisableBackfaceCulling();
        var clipped = false;
        var clip = default(UiRect);
        foreach (var command in commands)
        {
            if (command.Clipped != clipped || (clipped && command.Clip != clip))
            {
                painter.ResetClips();
                if (command.Clipped)
                {
                    painter.PushClip(command.Clip);
                }
                clipped = command.Clipped;
                clip = command.Clip;
            }
            var rotated = MathF.Abs(command.Rotation) > 0.01f;
            if (rotated)
            {
                // Counter-clockwise on a y-up screen is clockwise in raylib's y-down pixels.
                var pivot = painter.ToRaylib(command.Pivot);
                Rlgl.DrawRenderBatchActive();
                Rlgl.PushMatrix();
                Rlgl.Translatef(pivot.X, pivot.Y, 0f);
                Rlgl.Rotatef(-command.Rotation, 0f, 0f, 1f);
                Rlgl.Translatef(-pivot.X, -pivot.Y, 0f);
            }
            if (command.Image is { } image)
            {
                DrawImage(command, image);
            }
            else if (command.Label is { } label)
            {
                DrawLabel(command, label, rotated);
            }
            else if (command.RawImage is { Frame: { } frame })
            {
                DrawFrame(command, frame);
            }
            if (rotated)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.PopMatrix();
            }
        }
        painter.ResetClips();
        frameTextures.EndFrame();
        rings.EndFrame();
        // Culling applies when the batch is drawn, so draw it before culling comes back.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    void DrawImage(UiDrawCommand command, Image image)
    {
        var color = RaylibColors.From(command.Color);
        var rect = command.Rect;
        switch (image.FillMethod)
        {
            case FillMethod.Radial360:
                painter.RadialFill(rect, image.FillAmount, image.FillOrigin, image.FillClockwise, image.Shape == ImageShape.Circle, color);
                return;
            case FillMethod.Horizontal:
                var width = rect.Width * image.FillAmount;
                rect = image.FillOrigin == FillOrigin.Right ? rect with { X = rect.XMax - width, Width = width } : rect with { Width = width };
                break;
            case FillMethod.Vertical:
                var height = rect.Height * image.FillAmount;
                rect = image.FillOrigin == FillOrigin.Top ? rect with { Y = rect.YMax - height, Height = height } : rect with { Height = height };
                break;
        }
        if (image.Shape == ImageShape.Circle)
        {
            painter.Ellipse(rect, color);
        }
        else
        {
            painter.Rectangle(rect, MathF.Min(command.CornerRadius, MathF.Min(rect.Width, rect.Height) * 0.5f), color);
        }
    }

    void DrawFrame(UiDrawCommand command, PixelFrame frame)
    {
        var texture = frameTextures.Get(frame);
        var rect = command.Rect;
        var target = new Rectangle(rect.X, Screen.Height - rect.YMax, rect.Width, rect.Height);
        Raylib.DrawTexturePro(texture, new Rectangle(0f, 0f, frame.Width, frame.Height), target, Vector2.Zero, 0f, RaylibColors.From(command.Color));
    }

    public void Dispose() => rings.Dispose();

    void DrawLabel(UiDrawCommand command, Label label, bool rotated)
    {
        var runs = label.Runs;
        // Shrunk to nothing (a label popping in or out), its glyphs would cover no pixel.
        if (runs.Count == 0 || command.Color.A <= 0f || command.Scale <= 0f)
        {
            return;
        }
        styled.Clear();
        for (var i = 0; i < runs.Count; i++)
        {
            styled.Add(new StyledRun(runs[i].Text, runs[i].Size, runs[i].Bold, command.Color * runs[i].Color, label.Font));
        }
        var rect = command.Rect;
        var horizontal = label.Alignment.Horizontal();
        layout.Layout(styled, command.Scale, 1f, 1f, horizontal, label.WordWrap ? rect.Width : 0f);
        var truncate = label.Overflow == TextOverflow.Truncate;
        if (truncate)
        {
            painter.PushClip(rect);
        }
        // Top-left of the text block in raylib pixels (y down).
        var left = rect.X + (rect.Width - layout.Width) * horizontal;
        var top = Screen.Height - (rect.Y + rect.Height - (rect.Height - layout.Height) * (1f - label.Alignment.Vertical()));
        var outline = label.HasOutline ? command.PixelSize(label.OutlineWidth) : 0f;
        if (label.HasShadow)
        {
            var offset = command.PixelSize(1f) * label.ShadowOffset;
            DrawRing(label, shadow: true, rotated, left + offset.X, top - offset.Y, outline, label.ShadowColor.WithAlpha(label.ShadowColor.A * command.Color.A));
        }
        if (outline > 0f)
        {
            DrawRing(label, shadow: false, rotated, left, top, outline, label.OutlineColor.WithAlpha(label.OutlineColor.A * command.Color.A));
        }
        // A ring from its texture leaves premultiplied blending on; the glyphs blend as usual.
        Raylib.EndBlendMode();
        var glyphs = layout.Glyphs;
        for (var i = 0; i < glyphs.Count; i++)
        {
            LabelRings.DrawGlyph(glyphs[i], left, top, RaylibColors.From(glyphs[i].Color));
        }
        if (truncate)
        {
            painter.PopClip();
        }
    }

    /// <summary>
    /// The laid-out glyphs again in one colour, as copies on a ring of <paramref name="radius"/>
    /// pixels (one copy when it is 0): an outline, or a shadow in the outline's shape. A see-through
    /// colour is shared out so that where half the copies overlap, at the ring's band, the layer has
    /// the colour's opacity. A ring of several copies on a label not turned may come from its texture.
    /// </summary>
    void DrawRing(Label label, bool shadow, bool rotated, float left, float top, float radius, Color color)
    {
        var copies = radius > 0f ? Math.Clamp((int)MathF.Ceiling(MathF.Tau * radius / RING_STEP_PIXELS), MIN_RING_COPIES, MAX_RING_COPIES) : 1;
        var alpha = copies == 1 || color.A >= 1f ? color.A : 1f - MathF.Pow(1f - color.A, 2f / copies);
        var tint = RaylibColors.From(color.WithAlpha(alpha));
        if (copies == 1 || rotated || !KeepRings || !rings.TryDraw(label, shadow, layout.Glyphs, left, top, radius, copies, tint, painter))
        {
            Raylib.EndBlendMode();
            LabelRings.DrawCopies(layout.Glyphs, left, top, radius, copies, tint);
        }
    }
}
