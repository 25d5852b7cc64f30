using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine.RaylibBackend.Drawing;

/// <summary>
/// 2D shapes of the UI canvas in screen pixels with a bottom-left origin (converted here to
/// raylib's top-left): rounded rectangles, ellipses, horizontal and radial fills, and clipping
/// rectangles that nest.
/// </summary>
sealed class CanvasPainter
{
    const int CORNER_SEGMENTS = 8;
    const int CIRCLE_SEGMENTS = 48;

    readonly Stack<UiRect> clips = new();

    public int ScreenHeight { get; set; }

    /// <summary>A filled rectangle; corners rounded by <paramref name="radius"/> pixels.</summary>
    public void Rectangle(UiRect rect, float radius, RlColor color)
    {
        if (rect.Width <= 0f || rect.Height <= 0f || color.A == 0)
        {
            return;
        }
        var target = ToRaylib(rect);
        var shortSide = MathF.Min(rect.Width, rect.Height);
        if (radius <= 0.5f)
        {
            Raylib.DrawRectangleRec(target, color);
            return;
        }
        Raylib.DrawRectangleRounded(target, MathF.Min(1f, 2f * radius / shortSide), CORNER_SEGMENTS, color);
    }

    /// <summary>An ellipse filling the rectangle (a circle when it is square).</summary>
    public void Ellipse(UiRect rect, RlColor color)
    {
        if (rect.Width <= 0f || rect.Height <= 0f || color.A == 0)
        {
            return;
        }
        var center = ToRaylib(rect.Center);
        Raylib.DrawEllipse((int)MathF.Round(center.X), (int)MathF.Round(center.Y), rect.Width * 0.5f, rect.Height * 0.5f, color);
    }

    /// <summary>
    /// The part of the rectangle swept from the <paramref name="origin"/> side by
    /// <paramref name="amount"/> (0..1) of a full turn; an ellipse's part when <paramref name="elliptic"/>.
    /// </summary>
    public void RadialFill(UiRect rect, float amount, FillOrigin origin, bool clockwise, bool elliptic, RlColor color)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f || rect.Width <= 0f || rect.Height <= 0f || color.A == 0)
        {
            return;
        }
        var center = ToRaylib(rect.Center);
        var halfWidth = rect.Width * 0.5f;
        var halfHeight = rect.Height * 0.5f;
        var steps = Math.Max(2, (int)MathF.Ceiling(CIRCLE_SEGMENTS * amount));
        var start = origin switch
        {
            FillOrigin.Right => 0.25f,
            FillOrigin.Bottom => 0.5f,
            FillOrigin.Left => 0.75f,
            _ => 0f,
        };
        var sweep = clockwise ? amount : -amount;
        var previous = RimPoint(start);
        for (var i = 1; i <= steps; i++)
        {
            var next = RimPoint(start + sweep * i / steps);
            Raylib.DrawTriangle(center, previous, next, color);
            previous = next;
        }

        Vector2 RimPoint(float turn)
        {
            // Clockwise on screen from twelve o'clock; raylib's y grows downwards.
            var angle = turn * MathF.Tau;
            var direction = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
            if (elliptic)
            {
                return center + direction * new Vector2(halfWidth, halfHeight);
            }
            var scale = MathF.Min(
                MathF.Abs(direction.X) > 1e-6f ? halfWidth / MathF.Abs(direction.X) : float.MaxValue,
                MathF.Abs(direction.Y) > 1e-6f ? halfHeight / MathF.Abs(direction.Y) : float.MaxValue);
            return center + direction * scale;
        }
    }

    /// <summary>Limits drawing to the rectangle (inside any clip already set) until <see cref="PopClip"/>.</summary>
    public void PushClip(UiRect rect)
    {
        var clip = clips.Count > 0 ? UiRect.Intersect(clips.Peek(), rect) : rect;
        clips.Push(clip);
        ApplyClip(clip);
    }

    public void PopClip()
    {
        if (clips.Count == 0)
        {
            return;
        }
        clips.Pop();
        if (clips.Count > 0)
        {
            ApplyClip(clips.Peek());
        }
        else
        {
            Raylib.EndScissorMode();
        }
    }

    /// <summary>Ends every clip still open (a frame never leaks one into the next).</summary>
    public void ResetClips()
    {
        if (clips.Count > 0)
        {
            clips.Clear();
            Raylib.EndScissorMode();
        }
    }

    /// <summary>Lifts the clips while something is drawn off screen, until <see cref="ResumeClips"/>.</summary>
    public void SuspendClips()
    {
        if (clips.Count > 0)
        {
            Raylib.EndScissorMode();
        }
    }

    public void ResumeClips()
    {
        if (clips.Count > 0)
        {
            ApplyClip(clips.Peek());
        }
    }

    /// <summary>Screen point (bottom-left origin) in raylib's top-left pixels.</summary>
    public Vector2 ToRaylib(Vector2 point) => new(point.X, ScreenHeight - point.Y);

    public Rectangle ToRaylib(UiRect rect) => new(rect.X, ScreenHeight - rect.Y - rect.Height, rect.Width, rect.Height);

    void ApplyClip(UiRect clip)
    {
        var target = ToRaylib(clip);
        Raylib.BeginScissorMode(
            (int)MathF.Floor(target.X),
            (int)MathF.Floor(target.Y),
            Math.Max(0, (int)MathF.Ceiling(target.Width)),
            Math.Max(0, (int)MathF.Ceiling(target.Height)));
    }
}
