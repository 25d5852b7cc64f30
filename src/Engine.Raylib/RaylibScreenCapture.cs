using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>Saves the drawn frame as a PNG: requested during the frame, read back once it is drawn.</summary>
sealed class RaylibScreenCapture
{
    readonly List<string> pending = new();

    public void Request(string path) => pending.Add(path);

    /// <summary>Call after the frame is drawn and before the buffers swap.</summary>
    public void TakePending()
    {
        if (pending.Count == 0)
        {
            return;
        }
        var image = Raylib.LoadImageFromScreen();
        try
        {
            foreach (var path in pending)
            {
                Export(image, path);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
            pending.Clear();
        }
    }

    static void Export(Image image, string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
            if (!Raylib.ExportImage(image, path))
            {
                Log.Error($"Screen capture could not be written to \"{path}\".");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Screen capture could not be written to \"{path}\": {e.Message}");
        }
    }
}
