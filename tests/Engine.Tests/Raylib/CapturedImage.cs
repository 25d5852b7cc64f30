/*
 * Loads an image through raylib and returns a managed copy of its colours, where pixel (x, y) sits
 * at y * width + x, so callers have nothing native to free.
 */
using RlColor = Raylib_cs.Color;

namespace Engine.Tests.Raylib;

/// <summary>Reads a captured PNG back as its pixels, row by row from the top.</summary>
static class CapturedImage
{
    public static unsafe RlColor[] ReadPixels(string path, out int width, out int height)
    {
        var image = Raylib_cs.Raylib.LoadImage(path);
        try
        {
            width = image.Width;
            height = image.Height;
            var pixels = new RlColor[width * height];
            var colors = Raylib_cs.Raylib.LoadImageColors(image);
            // The copy must come before the native buffer is freed.
            new ReadOnlySpan<RlColor>(colors, pixels.Length).CopyTo(pixels);
            Raylib_cs.Raylib.UnloadImageColors(colors);
            return pixels;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }
}
