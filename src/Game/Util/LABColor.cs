/*
 * Converts display colours to L*a*b* and back, blends them there, and scores how different two
 * colours look. Going in, channels are decoded to linear light, a matrix gives XYZ, and F gives
 * L*a*b*; going out undoes those steps in reverse. Decode therefore pairs with Encode and F with
 * G, and a change to one needs its match. Distance works on L*a*b* values directly, with angles in
 * degrees.
 */
using System.Globalization;
using Engine;

namespace CrowdCruiser.Util;

/// <summary>
/// A CIE L*a*b* colour (D65 white): conversions from and to display colours, interpolation that
/// looks even to the eye, and the CIEDE2000 difference (kL = kC = kH = 1).
/// </summary>
public readonly struct LABColor : IEquatable<LABColor>
{
    const double POW25_7 = 6103515625.0;
    /// <summary>
    /// X and Z of white, with Y as 1. Each is the sum of its matrix row in FromColor (0.4124 +
    /// 0.3576 + 0.1805 = 0.9505), so white lands at L 100 with a and b about 0.
    /// </summary>
    const float WHITE_X = 0.9505f;
    const float WHITE_Z = 1.089f;
    const float LINEAR_KNEE = 0.008856f;
    const float CUBE_KNEE = 0.20689656f;
    const float OFFSET = 0.13793103f;
    const double DEG = 180.0 / Math.PI;
    const double RAD = Math.PI / 180.0;

    public readonly float l;
    public readonly float a;
    public readonly float b;

    public LABColor(float l, float a, float b)
    {
        this.l = l;
        this.a = a;
        this.b = b;
    }

    public LABColor(Color col) => this = FromColor(col);

    /// <summary>The display colour's L*a*b* value; alpha is dropped.</summary>
    public static LABColor FromColor(Color c)
    {
        var r = Decode(c.R);
        var g = Decode(c.G);
        var bl = Decode(c.B);
        // The clamps stop rounding, or channels above 1, from pushing L past 100.
        var x = Math.Clamp(0.4124f * r + 0.3576f * g + 0.1805f * bl, 0f, WHITE_X);
        var y = Math.Clamp(0.2126f * r + 0.7152f * g + 0.0722f * bl, 0f, 1f);
        var z = Math.Clamp(0.0193f * r + 0.1192f * g + 0.9505f * bl, 0f, WHITE_Z);
        var fx = F(x / WHITE_X);
        var fy = F(y);
        var fz = F(z / WHITE_Z);
        return new LABColor(116f * fy - 16f, 500f * (fx - fy), 200f * (fy - fz));
    }

    /// <summary>The display colour, opaque; channels below 0 become 0.</summary>
    public static Color ToColor(LABColor lab)
    {
        var fy = (lab.l + 16f) / 116f;
        var fx = lab.a / 500f + fy;
        var fz = fy - lab.b / 200f;
        var x = WHITE_X * G(fx);
        var y = G(fy);
        var z = WHITE_Z * G(fz);
        var r = 3.241f * x - 1.5374f * y - 0.4986f * z;
        var g = -0.9692f * x + 1.876f * y + 0.0416f * z;
        var bl = 0.0556f * x - 0.204f * y + 1.057f * z;
        return new Color(Encode(r), Encode(g), Encode(bl), 1f);
    }

    public Color ToColor() => ToColor(this);

    /// <summary>Component-wise; <paramref name="t"/> is clamped to 0..1.</summary>
    public static LABColor Lerp(LABColor a, LABColor b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new LABColor(a.l + (b.l - a.l) * t, a.a + (b.a - a.a) * t, a.b + (b.b - a.b) * t);
    }

    /// <summary>Interpolates two display colours through L*a*b*.</summary>
    public static Color Lerp(Color a, Color b, float t) => ToColor(Lerp(FromColor(a), FromColor(b), t));

    /// <summary>
    /// The CIEDE2000 colour difference. It is worked out in double precision: hues exactly 180°
    /// apart must not fall on either side of the mean-hue rule by rounding.
    /// </summary>
    public static float Distance(LABColor lab1, LABColor lab2)
    {
        double l1 = lab1.l, b1 = lab1.b, l2 = lab2.l, b2 = lab2.b;
        var c1 = Math.Sqrt((double)lab1.a * lab1.a + b1 * b1);
        var c2 = Math.Sqrt((double)lab2.a * lab2.a + b2 * b2);
        var meanC7 = Math.Pow((c1 + c2) / 2.0, 7.0);
        // Stretches a at low chroma: the factor is 0.5 at chroma 0, about 0.15 at 25, and nears 0
        // for vivid colours. POW25_7 is 25 to the 7th; it also keeps the division defined when
        // both chromas are 0.
        var gFactor = 0.5 * (1.0 - Math.Sqrt(meanC7 / (meanC7 + POW25_7)));
        var a1 = (1.0 + gFactor) * lab1.a;
        var a2 = (1.0 + gFactor) * lab2.a;
        var c1p = Math.Sqrt(a1 * a1 + b1 * b1);
        var c2p = Math.Sqrt(a2 * a2 + b2 * b2);
        var h1 = Hue(b1, a1);
        var h2 = Hue(b2, a2);

        var deltaL = l2 - l1;
        var deltaC = c2p - c1p;
        var deltaHue = h2 - h1;
        // Takes the short way round the circle: from 350° to 10° the raw -340 becomes 20. The mean
        // hue below needs the same wrap, giving 360 rather than 180.
        if (Math.Abs(deltaHue) > 180.0)
        {
            deltaHue += h1 < h2 ? -360.0 : 360.0;
        }
        // When either chroma is 0 this is 0, so the meaningless hue of a pure grey drops out of
        // the result.
        var deltaH = 2.0 * Math.Sqrt(c1p * c2p) * Math.Sin(deltaHue * RAD / 2.0);

        var meanL = (l1 + l2) / 2.0;
        var meanCp = (c1p + c2p) / 2.0;
        var meanH = Math.Abs(h1 - h2) > 180.0 ? (h1 + h2 + 360.0) / 2.0 : (h1 + h2) / 2.0;
        var t = 1.0 - 0.17 * Cos(meanH - 30.0) + 0.24 * Cos(2.0 * meanH) + 0.32 * Cos(3.0 * meanH + 6.0) - 0.2 * Cos(4.0 * meanH - 63.0);
        // Peaks at 30 for a mean hue of 275 (blue) and fades to about 11 at 250 or 300. It makes
        // rt zero or negative, which links the chroma and hue terms.
        var rotation = 30.0 * Math.Exp(-Math.Pow((meanH - 275.0) / 25.0, 2.0));
        var meanCp7 = Math.Pow(meanCp, 7.0);
        var rc = 2.0 * Math.Sqrt(meanCp7 / (meanCp7 + POW25_7));
        var l50 = (meanL - 50.0) * (meanL - 50.0);
        // Is 1 at mean L 50 and about 1.75 at 0 or 100, so equal lightness steps count less near
        // black and white.
        var sl = 1.0 + 0.015 * l50 / Math.Sqrt(20.0 + l50);
        var sc = 1.0 + 0.045 * meanCp;
        var sh = 1.0 + 0.015 * meanCp * t;
        var rt = -Math.Sin(2.0 * rotation * RAD) * rc;

        var termL = deltaL / sl;
        var termC = deltaC / sc;
        var termH = deltaH / sh;
        return (float)Math.Sqrt(termL * termL + termC * termC + termH * termH + rt * termC * termH);
    }

    public static bool operator ==(LABColor left, LABColor right) => left.Equals(right);

    public static bool operator !=(LABColor left, LABColor right) => !left.Equals(right);

    /// <summary>
    /// Compares exactly, with no tolerance for rounding.
    /// </summary>
    public bool Equals(LABColor other) => l == other.l && a == other.a && b == other.b;

    public override bool Equals(object? obj) => obj is LABColor other && Equals(other);

    public override int GetHashCode() => l.GetHashCode() ^ a.GetHashCode() ^ b.GetHashCode();

    public override string ToString() =>
        "L:" + l.ToString(CultureInfo.InvariantCulture) + " A:" + a.ToString(CultureInfo.InvariantCulture) + " B:" + b.ToString(CultureInfo.InvariantCulture);

    static float Decode(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    /// <summary>
    /// Negative light takes the linear branch, so Pow never gets a negative base, which would give
    /// NaN; Max then lifts it to 0.
    /// </summary>
    static float Encode(float c) => MathF.Max(0f, c <= 0.0031308f ? 12.92f * c : 1.055f * MathF.Pow(c, 1f / 2.4f) - 0.055f);

    static float F(float t) => t > LINEAR_KNEE ? MathF.Cbrt(t) : 7.787f * t + OFFSET;

    /// <summary>
    /// Inverts F: CUBE_KNEE is the cube root of LINEAR_KNEE, and 3 * 0.042806186 is about 1 /
    /// 7.787.
    /// </summary>
    static float G(float t) => t > CUBE_KNEE ? t * t * t : 3f * 0.042806186f * (t - OFFSET);

    /// <summary>The hue angle in degrees, 0 ≤ h &lt; 360.</summary>
    static double Hue(double b, double a)
    {
        var h = Math.Atan2(b, a) * DEG;
        // Atan2 gives -180..180, so -90 becomes 270.
        if (h < 0.0)
        {
            h += 360.0;
        }
        // A tiny negative angle rounds up to a full turn.
        return h >= 360.0 ? 0.0 : h;
    }

    static double Cos(double degrees) => Math.Cos(degrees * RAD);
}
