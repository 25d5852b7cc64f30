/*
 * Holds the fixed colours that the model builders bake into vertices, plus the helpers that read
 * and vary colours. TryParse turns hex text into a colour and reports whether it could, while
 * Parse wraps it for callers that only need something to draw with. Shade derives a related tone
 * from an existing colour, as PersonModel does for trousers from a shirt. Channels are floats from
 * 0 to 1.
 */
using System.Globalization;
using Engine;

namespace CrowdCruiser.Gameplay.Levels.Models;

/// <summary>The bright colours of the game's look, and colours written as "#RRGGBB" in level files.</summary>
public static class Palette
{
    public static readonly Color Asphalt = new(0.33f, 0.35f, 0.4f);
    public static readonly Color Grass = new(0.45f, 0.78f, 0.36f);
    public static readonly Color LaneMark = new(1f, 1f, 0.95f);
    public static readonly Color KerbRed = new(0.92f, 0.22f, 0.2f);
    public static readonly Color KerbWhite = new(0.97f, 0.97f, 0.97f);
    public static readonly Color Glass = new(0.35f, 0.6f, 0.85f);
    public static readonly Color Tyre = new(0.12f, 0.12f, 0.14f);
    public static readonly Color Chrome = new(0.85f, 0.87f, 0.9f);
    public static readonly Color HeadLight = new(1f, 0.98f, 0.75f);
    public static readonly Color TailLight = new(0.95f, 0.1f, 0.1f);
    public static readonly Color Skin = new(1f, 0.8f, 0.62f);
    public static readonly Color Wood = new(0.78f, 0.52f, 0.27f);
    public static readonly Color WoodDark = new(0.55f, 0.34f, 0.16f);
    public static readonly Color Trunk = new(0.5f, 0.32f, 0.18f);
    public static readonly Color Leaves = new(0.2f, 0.62f, 0.25f);
    public static readonly Color LeavesLight = new(0.36f, 0.75f, 0.3f);
    public static readonly Color Water = new(0.25f, 0.6f, 0.95f);
    public static readonly Color WaterRim = new(0.9f, 0.85f, 0.65f);
    public static readonly Color Splash = new(0.92f, 0.97f, 1f);
    public static readonly Color Window = new(0.3f, 0.45f, 0.65f);
    public static readonly Color Roof = new(0.75f, 0.3f, 0.25f);
    public static readonly Color Concrete = new(0.82f, 0.82f, 0.8f);
    public static readonly Color Gem = new(0.2f, 0.95f, 0.9f);
    public static readonly Color Gold = new(1f, 0.8f, 0.15f);
    public static readonly Color SkidMark = new(0.12f, 0.12f, 0.14f);
    public static readonly Color BusStopBlue = new(0.15f, 0.45f, 0.95f);
    public static readonly Color Black = new(0.08f, 0.08f, 0.1f);
    public static readonly Color White = new(0.98f, 0.98f, 0.98f);
    public static readonly Color LabelText = new(1f, 1f, 1f);

    /// <summary>Shirt colours of the people, picked in turn.</summary>
    public static readonly Color[] Shirts =
    [
        new(1f, 0.25f, 0.45f),
        new(0.2f, 0.75f, 1f),
        new(1f, 0.78f, 0.1f),
        new(0.55f, 0.35f, 1f),
        new(0.2f, 0.9f, 0.45f),
        new(1f, 0.5f, 0.15f),
    ];

    /// <summary>Reads "#RRGGBB" (or "#RRGGBBAA").</summary>
    public static bool TryParse(string? text, out Color color)
    {
        // Set before any check, so a caller that ignores a false result still gets an opaque,
        // usable colour.
        color = White;
        // The length counts the '#', so 7 means six digits and 9 means eight. The null test must
        // come first because the others read the text. AllowHexSpecifier alone admits no spaces,
        // sign or "0x" prefix, and eight digits just fit a uint, so overflow can't occur.
        if (text == null || text.Length is not (7 or 9) || text[0] != '#'
            || !uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value))
        {
            return false;
        }
        if (text.Length == 7)
        {
            // Six digits carry no alpha, so they move up one byte and an opaque 0xFF fills the
            // gap. Both forms then share the RRGGBBAA layout: "#FF8000" becomes 0xFF8000FF.
            value = (value << 8) | 0xFF;
        }
        // Red sits in the top byte and alpha in the lowest; 0xFF8000FF gives about (1, 0.502, 0,
        // 1).
        color = new Color(((value >> 24) & 0xFF) / 255f, ((value >> 16) & 0xFF) / 255f, ((value >> 8) & 0xFF) / 255f, (value & 0xFF) / 255f);
        return true;
    }

    /// <summary>
    /// Malformed text gives White silently; use TryParse where a bad value has to be noticed.
    /// </summary>
    public static Color Parse(string text) => TryParse(text, out var color) ? color : White;

    /// <summary>The colour made darker (factor below 1) or lighter (above 1).</summary>
    public static Color Shade(Color color, float factor) =>
        new(Math.Clamp(color.R * factor, 0f, 1f), Math.Clamp(color.G * factor, 0f, 1f), Math.Clamp(color.B * factor, 0f, 1f), color.A);
}
