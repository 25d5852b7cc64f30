/*
 * Holds a colour as four floats and converts it to and from bytes, hex text and vectors.
 * Arithmetic doesn't clamp, so components may leave 0..1 until ToBytes limits them. Hex reading
 * runs from TryParseHex through FromBytes, with Nibble widening the short forms; hex writing goes
 * through ToBytes and therefore rounds to 8 bits per component.
 */
using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>An RGBA colour with float components, normally in 0..1 (display values, not linear).</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f);
    public static Color Clear => new(0f, 0f, 0f, 0f);
    public static Color Red => new(1f, 0f, 0f);
    public static Color Green => new(0f, 1f, 0f);
    public static Color Blue => new(0f, 0f, 1f);
    public static Color Yellow => new(1f, 0.92156863f, 0.015686275f);
    public static Color Cyan => new(0f, 1f, 1f);
    public static Color Magenta => new(1f, 0f, 1f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f);

    /// <summary>The colour with another alpha.</summary>
    public Color WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>Interpolates component-wise; <paramref name="t"/> is clamped to 0..1.</summary>
    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, Math.Clamp(t, 0f, 1f));

    /// <summary>
    /// A t outside 0..1 extrapolates beyond a or b, alpha included.
    /// </summary>
    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) =>
        new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Components scaled to 0..255 and rounded, clamped to the byte range.</summary>
    public (byte R, byte G, byte B, byte A) ToBytes() => (ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    /// <summary>Reads "#RGB", "#RGBA", "#RRGGBB" or "#RRGGBBAA" (the '#' is optional).</summary>
    public static bool TryParseHex(string? text, out Color color)
    {
        // On failure the caller receives transparent black, not white; FromHex adds the white
        // fallback.
        color = default;
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }
        var hex = text.AsSpan();
        if (hex[0] == '#')
        {
            hex = hex[1..];
        }
        // Signs, spaces and a "0x" prefix are refused, as are a lone "#" and values too large for
        // 32 bits.
        if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value))
        {
            return false;
        }
        // The digit count picks the layout because the number alone loses leading zeros: "00F" and
        // "0000FF" both parse to 255.
        switch (hex.Length)
        {
            case 3:
                // Index 0 is the rightmost digit, so red has the highest index. "#F80" gives 255,
                // 136, 0, and alpha defaults to 255.
                color = FromBytes(Nibble(value, 2), Nibble(value, 1), Nibble(value, 0));
                return true;
            case 4:
                color = FromBytes(Nibble(value, 3), Nibble(value, 2), Nibble(value, 1), Nibble(value, 0));
                return true;
            case 6:
                // Each cast keeps only the low 8 bits, which drops the components shifted in
                // above.
                color = FromBytes((byte)(value >> 16), (byte)(value >> 8), (byte)value);
                return true;
            case 8:
                color = FromBytes((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
                return true;
            default:
                return false;
        }
    }

    /// <summary>Reads a hex colour; an unreadable text gives white and a warning.</summary>
    public static Color FromHex(string text)
    {
        if (TryParseHex(text, out var color))
        {
            return color;
        }
        Log.Warning($"Unreadable colour \"{text}\"; using white.");
        return White;
    }

    /// <summary>"RRGGBBAA" in upper case, without '#'.</summary>
    public string ToHex()
    {
        var (r, g, b, a) = ToBytes();
        return string.Create(CultureInfo.InvariantCulture, $"{r:X2}{g:X2}{b:X2}{a:X2}");
    }

    public Vector4 ToVector4() => new(R, G, B, A);

    public static Color FromVector4(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// Alpha is scaled along with the colour, so halving an opaque colour also makes it half
    /// transparent.
    /// </summary>
    public static Color operator *(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A * f);

    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");

    /// <summary>
    /// Rounding before the cast matters because the cast alone would truncate. The clamp then turns
    /// 1.2, which scales to 306, into 255, and negatives into 0.
    /// </summary>
    static byte ToByte(float c) => (byte)Math.Clamp((int)MathF.Round(c * 255f), 0, 255);

    static byte Nibble(uint value, int index)
    {
        var n = (byte)((value >> (index * 4)) & 0xF);
        // Multiplying by 17 repeats the hex digit, so A (10) becomes AA (170) and F reaches the
        // full 255.
        return (byte)(n * 17);
    }
}
