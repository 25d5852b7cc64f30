namespace Engine;

/// <summary>Facts about the running application and the folders it may use.</summary>
public static class Application
{
    public const string DEFAULT_PRODUCT_NAME = "Crowd Cruiser";

    public static string ProductName { get; set; } = DEFAULT_PRODUCT_NAME;

    public static string Identifier { get; set; } = "com.zelmar.crowdcruiser";

    public static string Version { get; set; } = "1.0.0";

    /// <summary>Frames per second the backend aims at; -1 means the platform default.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>Screen refreshes per frame the backend waits for: 0 for no vertical sync, 1 for every refresh.</summary>
    public static int VSyncCount { get; set; } = 1;

    /// <summary>A development run: a Debug build or the command-line flag.</summary>
    public static bool IsDevelopmentBuild { get; set; }

    /// <summary>True when the window is focused and not minimised.</summary>
    public static bool IsFocused { get; set; } = true;

    public static bool QuitRequested { get; private set; }

    /// <summary>Writable per-user folder for saves, logs and screenshots.</summary>
    public static string PersistentDataPath { get; set; } = DefaultPersistentDataPath();

    /// <summary>Read-only folder with the content shipped with the game.</summary>
    public static string StreamingAssetsPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Asks the host to end the run after the current frame.</summary>
    public static void Quit() => QuitRequested = true;

    /// <summary>Asks the host to move the window to the background (minimise it).</summary>
    public static event Action? MoveToBackgroundRequested;

    public static void MoveToBackground() => MoveToBackgroundRequested?.Invoke();

    public static void Reset()
    {
        QuitRequested = false;
        IsFocused = true;
        MoveToBackgroundRequested = null;
    }

    static string DefaultPersistentDataPath()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(root))
        {
            root = Path.Combine(Path.GetTempPath(), "crowd-cruiser-user");
        }
        return Path.Combine(root, "CrowdCruiser");
    }
}
