namespace Engine;

/// <summary>
/// A picture of RGBA pixels, rows from the top, that a producer fills in place (a video frame).
/// <see cref="Version"/> goes up with every change, so a backend uploads it only when it changed.
/// </summary>
public sealed class PixelFrame
{
    public PixelFrame(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Pixels = new byte[Width * Height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; private set; }

    public int Version { get; private set; }

    public int ByteCount => Width * Height * 4;

    /// <summary>Every pixel in one colour.</summary>
    public void Fill(Color color)
    {
        var r = (byte)Math.Clamp(color.R * 255f + 0.5f, 0f, 255f);
        var g = (byte)Math.Clamp(color.G * 255f + 0.5f, 0f, 255f);
        var b = (byte)Math.Clamp(color.B * 255f + 0.5f, 0f, 255f);
        var a = (byte)Math.Clamp(color.A * 255f + 0.5f, 0f, 255f);
        for (var i = 0; i < Pixels.Length; i += 4)
        {
            Pixels[i] = r;
            Pixels[i + 1] = g;
            Pixels[i + 2] = b;
            Pixels[i + 3] = a;
        }
        Version++;
    }

    /// <summary>Trades the pixel array for <paramref name="pixels"/> (of the same size) without copying.</summary>
    public void Swap(ref byte[] pixels)
    {
        if (pixels.Length != ByteCount)
        {
            throw new ArgumentException($"A {Width}×{Height} frame takes {ByteCount} bytes, not {pixels.Length}.", nameof(pixels));
        }
        (Pixels, pixels) = (pixels, Pixels);
        Version++;
    }
}

/// <summary>A graphic that draws a <see cref="PixelFrame"/> stretched over its rectangle, tinted by its colour.</summary>
public sealed class RawImage : Graphic
{
    public PixelFrame? Frame { get; set; }
}
