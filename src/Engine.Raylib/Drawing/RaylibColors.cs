/*
 * Both overloads end in the same ToBytes conversion, so equal colours give equal bytes.
 */
using RlColor = Raylib_cs.Color;

namespace Engine.RaylibBackend.Drawing;

/// <summary>Engine colours (0..1 floats) as raylib's bytes.</summary>
static class RaylibColors
{
    public static RlColor From(Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        return new RlColor(r, g, b, a);
    }

    /// <summary>
    /// Opacity multiplies existing alpha: 0.5 at opacity 0.5 gives 0.25.
    /// </summary>
    public static RlColor From(Color color, float opacity) => From(color.WithAlpha(color.A * opacity));
}
