using System.Numerics;
using Raylib_cs;

namespace Engine.RaylibBackend.Drawing;

/// <summary>
/// Draws the UI canvases on top of the scene from the frame's draw list: images (rounded
/// rectangles, circles, horizontal, vertical and radial fills) and labels, each turned about its
/// pivot when rotated and cut to the masks above it.
/// </summary>
sealed class CanvasRenderer
{
    readonly List<UiDrawCommand> commands = new();
    readonly List<StyledRun> styled = new();
    readonly CanvasPainter painter = new();
    readonly TextLayout layout;

    public CanvasRenderer(FontLibrary fonts) => layout = new TextLayout(fonts);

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
                DrawLabel(command, label);
            }
            if (rotated)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.PopMatrix();
            }
        }
        painter.ResetClips();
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

    void DrawLabel(UiDrawCommand command, Label label)
    {
        var runs = label.Runs;
        if (runs.Count == 0 || command.Color.A <= 0f)
        {
            return;
        }
        styled.Clear();
        for (var i = 0; i < runs.Count; i++)
        {
            styled.Add(new StyledRun(runs[i].Text, runs[i].Size, runs[i].Bold, command.Color * runs[i].Color));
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
        var glyphs = layout.Glyphs;
        for (var i = 0; i < glyphs.Count; i++)
        {
            var glyph = glyphs[i];
            var target = new Rectangle(left + glyph.X, top + glyph.Y, glyph.Width, glyph.Height);
            Raylib.DrawTexturePro(glyph.Font.Texture, glyph.Source, target, Vector2.Zero, 0f, RaylibColors.From(glyph.Color));
        }
        if (truncate)
        {
            painter.PopClip();
        }
    }
}
