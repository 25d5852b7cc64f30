namespace Engine;

/// <summary>Writes what was just drawn to a PNG file; the window backend provides it.</summary>
public interface IScreenCaptureBackend
{
    /// <summary>Saves the last rendered frame; the folder exists. Failures are the backend's to log.</summary>
    void WritePng(string fullPath);
}

/// <summary>
/// Screenshots, asynchronous as on a device: a request is queued and the backend writes the file
/// after it has drawn the frame, so the file appears a frame or two later. Relative paths are
/// taken under the persistent data folder. Without a backend (the headless host) a request is
/// logged as unavailable and nothing is written.
/// </summary>
public static class ScreenCapture
{
    static readonly Queue<string> pending = new();

    public static IScreenCaptureBackend? Backend { get; set; }

    public static int PendingCount => pending.Count;

    public static void CaptureScreenshot(string pngPath)
    {
        if (string.IsNullOrWhiteSpace(pngPath))
        {
            Log.Error("Screen capture needs a file path.");
            return;
        }
        if (Backend == null)
        {
            Log.Warning($"Screen capture is unavailable here; \"{pngPath}\" is not written.");
            return;
        }
        string fullPath;
        try
        {
            fullPath = Path.GetFullPath(Path.IsPathRooted(pngPath) ? pngPath : Path.Combine(Application.PersistentDataPath, pngPath));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Log.Error($"Screen capture path \"{pngPath}\" is not valid: {e.Message}");
            return;
        }
        pending.Enqueue(fullPath);
    }

    /// <summary>Called by the backend after drawing a frame: writes every queued screenshot.</summary>
    public static void ProcessPending()
    {
        while (pending.Count > 0)
        {
            var path = pending.Dequeue();
            try
            {
                var folder = Path.GetDirectoryName(path);
                if (!string.IsNullOrEmpty(folder))
                {
                    Directory.CreateDirectory(folder);
                }
                Backend?.WritePng(path);
            }
            catch (Exception e)
            {
                Log.Error($"Screen capture to \"{path}\" failed: {e.Message}");
            }
        }
    }

    internal static void Reset() => pending.Clear();
}
