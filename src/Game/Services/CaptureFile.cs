using System.Collections;
using Engine;

namespace CrowdCruiser.Services;

/// <summary>
/// A screen capture to a file, followed to its end: the engine writes the file a frame or two
/// after the request, or never (a host without capture, a failed write), so the wait gives up
/// after <see cref="TIMEOUT"/> seconds of real time with an error.
/// </summary>
public static class CaptureFile
{
    public const float TIMEOUT = 3f;

    /// <summary>Replaces the file at <paramref name="fullPath"/> by a capture; <paramref name="done"/> is told whether it was written.</summary>
    public static IEnumerator Capture(string fullPath, Action<bool> done)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
            // A file left from before would pass for the new capture.
            File.Delete(fullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screen capture to \"{fullPath}\" is not possible: {e.Message}");
            done(false);
            yield break;
        }
        var start = Time.RealtimeSinceStartup;
        ScreenCapture.CaptureScreenshot(fullPath);
        while (true)
        {
            yield return WaitEndOfFrame.Instance;
            if (File.Exists(fullPath))
            {
                done(true);
                yield break;
            }
            if (Time.RealtimeSinceStartup - start >= TIMEOUT)
            {
                Log.Error($"Screen capture \"{fullPath}\" was not written within {TIMEOUT:0} s: it is given up.");
                done(false);
                yield break;
            }
        }
    }
}
