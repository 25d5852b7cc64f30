using Engine;

namespace CrowdCruiser.Notifications;

/// <summary>
/// Draws the notification icons the desktop shows: "icon_large", the game's car in white on a
/// blue rounded square, and "icon_small", the same car alone in white. They are painted here,
/// shape by shape with 4×4 samples a pixel, and written as PNG files once.
/// </summary>
public static class NotificationIcons
{
    public const string SMALL_ICON = "icon_small";
    public const string LARGE_ICON = "icon_large";
    public const int SMALL_SIZE = 48;
    public const int LARGE_SIZE = 128;
    const int SAMPLES = 4;

    static readonly Color Sky = new(0.08f, 0.4f, 1f);
    static readonly Color Deep = new(0.05f, 0.22f, 0.62f);
    static readonly Color Tyre = new(0.1f, 0.12f, 0.2f);

    public static string PathOf(string folder, string icon) => Path.Combine(folder, icon + ".png");

    /// <summary>Writes the icons that are not in the folder yet; false (logged) when the disk refused.</summary>
    public static bool Write(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            WriteIfMissing(PathOf(folder, LARGE_ICON), LARGE_SIZE, LargePixel);
            WriteIfMissing(PathOf(folder, SMALL_ICON), SMALL_SIZE, SmallPixel);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The notification icons could not be written to \"{folder}\": {e.Message}");
            return false;
        }
    }

    /// <summary>The image as RGBA bytes, each pixel the mean of its samples.</summary>
    public static byte[] Draw(int size, Func<float, float, Color> paint)
    {
        var rgba = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                float r = 0f, g = 0f, b = 0f, a = 0f;
                for (var sy = 0; sy < SAMPLES; sy++)
                {
                    for (var sx = 0; sx < SAMPLES; sx++)
                    {
                        var c = paint((x + (sx + 0.5f) / SAMPLES) / size, (y + (sy + 0.5f) / SAMPLES) / size);
                        r += c.R * c.A;
                        g += c.G * c.A;
                        b += c.B * c.A;
                        a += c.A;
                    }
                }
                var at = (y * size + x) * 4;
                // Colours are averaged weighted by coverage, so a white edge stays white over a clear background.
                rgba[at] = ToByte(a > 0f ? r / a : 0f);
                rgba[at + 1] = ToByte(a > 0f ? g / a : 0f);
                rgba[at + 2] = ToByte(a > 0f ? b / a : 0f);
                rgba[at + 3] = ToByte(a / (SAMPLES * SAMPLES));
            }
        }
        return rgba;
    }

    /// <summary>The large icon at a point of the unit square (y downwards).</summary>
    public static Color LargePixel(float x, float y)
    {
        if (!InRoundedBox(x, y, 0.02f, 0.02f, 0.98f, 0.98f, 0.22f))
        {
            return Color.Clear;
        }
        return CarPixel(x, y) ?? Color.Lerp(Sky, Deep, y);
    }

    /// <summary>The small icon: the car alone, its windows and hubs left clear.</summary>
    public static Color SmallPixel(float x, float y)
    {
        var car = CarPixel((x - 0.5f) / 1.25f + 0.5f, (y - 0.5f) / 1.25f + 0.5f);
        return car == Color.White ? Color.White : Color.Clear;
    }

    /// <summary>A side view of the car in the unit square: white body and cabin, blue windows, dark tyres with white hubs.</summary>
    static Color? CarPixel(float x, float y)
    {
        if (InCircle(x, y, 0.32f, 0.66f, 0.035f) || InCircle(x, y, 0.68f, 0.66f, 0.035f))
        {
            return Color.White;
        }
        if (InCircle(x, y, 0.32f, 0.66f, 0.09f) || InCircle(x, y, 0.68f, 0.66f, 0.09f))
        {
            return Tyre;
        }
        if (InRoundedBox(x, y, 0.35f, 0.37f, 0.48f, 0.48f, 0.03f) || InRoundedBox(x, y, 0.52f, 0.37f, 0.63f, 0.48f, 0.03f))
        {
            return Sky;
        }
        if (InRoundedBox(x, y, 0.14f, 0.47f, 0.86f, 0.66f, 0.06f) || InRoundedBox(x, y, 0.3f, 0.32f, 0.68f, 0.52f, 0.08f))
        {
            return Color.White;
        }
        return null;
    }

    static bool InCircle(float x, float y, float cx, float cy, float radius) =>
        (x - cx) * (x - cx) + (y - cy) * (y - cy) <= radius * radius;

    static bool InRoundedBox(float x, float y, float left, float top, float right, float bottom, float radius)
    {
        var dx = Math.Max(Math.Max(left + radius - x, x - (right - radius)), 0f);
        var dy = Math.Max(Math.Max(top + radius - y, y - (bottom - radius)), 0f);
        return x >= left && x <= right && y >= top && y <= bottom && dx * dx + dy * dy <= radius * radius;
    }

    static byte ToByte(float value) => (byte)Math.Clamp(MathF.Round(value * 255f), 0f, 255f);

    static void WriteIfMissing(string path, int size, Func<float, float, Color> paint)
    {
        if (!File.Exists(path))
        {
            File.WriteAllBytes(path, PngFile.Encode(size, size, Draw(size, paint)));
        }
    }
}
