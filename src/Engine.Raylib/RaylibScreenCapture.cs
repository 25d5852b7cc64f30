using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>Saves the frame just drawn (the back buffer, before it is shown) as a PNG file.</summary>
sealed class RaylibScreenCapture : IScreenCaptureBackend
{
    public void WritePng(string fullPath)
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, fullPath))
            {
                Log.Error($"Screen capture could not be written to \"{fullPath}\".");
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
