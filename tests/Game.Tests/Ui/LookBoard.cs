using Engine;
using RlColor = Raylib_cs.Color;

namespace Game.Tests.Ui;

/// <summary>What the window tests of the screens share: the scene's colours they draw over, the canvas's scale in the 540 × 960 window, and a pixel check.</summary>
public static class LookBoard
{
    public static readonly Color Road = Color.FromHex("#62687C");
    public static readonly Color Grass = Color.FromHex("#86E870");

    // The canvas scales by height: 960 pixels for 1280 units, 720 units across.
    public const float PIXELS_PER_UNIT = 960f / 1280f;
    public const float CANVAS_WIDTH = 720f;

    /// <summary>Whether each channel of the pixel lies within <paramref name="tolerance"/> of the colour's.</summary>
    public static bool Near(RlColor pixel, Color expected, int tolerance)
    {
        var (r, g, b, _) = expected.ToBytes();
        return Math.Abs(pixel.R - r) <= tolerance && Math.Abs(pixel.G - g) <= tolerance && Math.Abs(pixel.B - b) <= tolerance;
    }
}
