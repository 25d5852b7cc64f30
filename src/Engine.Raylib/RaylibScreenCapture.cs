using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>Saves the frame just drawn (the back buffer, before it is shown) as a PNG file.</summary>
sealed class RaylibScreenCapture : IScreenCaptureBackend
{
    /// <summary>Files written so far: the host tells a capture that failed (the engine only logs it) by a count that did not grow.</summary>
    public int WrittenCount { get; private set; }

    public void WritePng(string fullPath)
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (Raylib.ExportImage(image, fullPath))
            {
                WrittenCount++;
            }
            else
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
