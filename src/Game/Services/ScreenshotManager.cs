using System.Collections;
using CrowdCruiser.Core;
using CrowdCruiser.Debug;
using Engine;

namespace CrowdCruiser.Services;

/// <summary>
/// Saves numbered screenshots ("Screenshots/Screenshot-N.png" in the data folder), for sharing
/// and, in a development run, on the P key. One capture runs at a time.
/// </summary>
public sealed class ScreenshotManager : Component
{
    public const string SCREENSHOT_DIRECTORY_NAME = "Screenshots";
    public const string SCREENSHOT_FILE_NAME_PREFIX = "Screenshot-";
    public const string SCREENSHOT_FILE_EXTENSION = ".png";
    public const int OUTPUT_FILE_NAME_START_INDEX = 1;
    public const int OUTPUT_FILE_CHECK_EXISTING_CHUNK_SIZE = 10;

    /// <summary>Real seconds between the file appearing and the capture counting as finished.</summary>
    public const float FINISH_DELAY = 0.3f;

    public const Key SHORTCUT_KEY = Key.P;
    public const string SHORTCUT_DESCRIPTION = "Take screenshot";

    public static ScreenshotManager? instance;

    string currentScreenshotPath = "";
    bool capturing;

    public static string Folder => Path.Combine(Application.PersistentDataPath, SCREENSHOT_DIRECTORY_NAME);

    public bool IsCapturing() => capturing;

    /// <summary>The full path of the last finished screenshot; empty before the first and after one that was given up.</summary>
    public string GetLastScreenshotPath() => currentScreenshotPath;

    /// <summary>Starts a capture; false (and nothing starts) while one runs.</summary>
    public bool Capture()
    {
        if (capturing)
        {
            Log.Warning("A screenshot is being taken: the new request is ignored.", this);
            return false;
        }
        capturing = true;
        StartRoutine(CaptureRoutine());
        return true;
    }

    /// <summary>
    /// The first free number after the existing files: numbers are probed in steps of ten, then
    /// counted up from one above the last probe that existed, so a gap lower down is not reused.
    /// </summary>
    public static string GetNextOutputFileName(string folder)
    {
        var probe = OUTPUT_FILE_NAME_START_INDEX;
        var next = OUTPUT_FILE_NAME_START_INDEX;
        while (File.Exists(Path.Combine(folder, FileName(probe))))
        {
            next = probe + 1;
            probe += OUTPUT_FILE_CHECK_EXISTING_CHUNK_SIZE;
        }
        while (File.Exists(Path.Combine(folder, FileName(next))))
        {
            next++;
        }
        return FileName(next);
    }

    protected override void Start()
    {
        Singleton.SetInstance(this, ref instance);
        DebugShortcuts.Add(SHORTCUT_KEY, SHORTCUT_DESCRIPTION, () => Capture());
    }

    IEnumerator CaptureRoutine()
    {
        var folder = Folder;
        var path = Path.Combine(folder, GetNextOutputFileName(folder));
        var written = false;
        yield return CaptureFile.Capture(path, ok => written = ok);
        if (written)
        {
            yield return new WaitRealSeconds(FINISH_DELAY);
            Log.Info($"Screenshot saved to \"{path}\".", this);
        }
        currentScreenshotPath = written ? path : "";
        capturing = false;
    }

    static string FileName(int number) => SCREENSHOT_FILE_NAME_PREFIX + number + SCREENSHOT_FILE_EXTENSION;
}
