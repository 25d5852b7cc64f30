using CrowdCruiser.Persistence;
using Engine;

namespace Game.Tests;

/// <summary>A fresh engine and a fresh, empty persistent data folder for each test.</summary>
public abstract class DataFolderFixture : IDisposable
{
    readonly string previousDataPath;

    protected DataFolderFixture()
    {
        World.Reset();
        Log.ClearHistory();
        previousDataPath = Application.PersistentDataPath;
        DataFolder = Path.Combine(Path.GetTempPath(), "crowd-cruiser-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Application.PersistentDataPath = DataFolder;
    }

    protected string DataFolder { get; }

    public virtual void Dispose()
    {
        // A write still running on the thread pool would race the folder's removal.
        GameSaveManager.instance?.Flush();
        World.Reset();
        Application.PersistentDataPath = previousDataPath;
        Directory.Delete(DataFolder, recursive: true);
        GC.SuppressFinalize(this);
    }

    protected static bool Logged(LogLevel level, string text) => Log.Contains(level, text);
}
