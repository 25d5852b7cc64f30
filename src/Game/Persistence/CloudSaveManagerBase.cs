using System.Collections;
using CrowdCruiser.Core;
using Engine;

namespace CrowdCruiser.Persistence;

/// <summary>
/// The plug-in point for a cloud store of save files. When an instance exists and says it is
/// available, save files are checked, loaded and deleted there, and every save is handed to it
/// besides the local queue. No implementation ships with the game.
/// </summary>
public abstract class CloudSaveManagerBase : Component
{
    public static CloudSaveManagerBase? instance;

    /// <summary>The instance when it exists and is available, else null.</summary>
    public static CloudSaveManagerBase? Available =>
        instance != null && !instance.IsDestroyed && instance.IsCloudSaveAvailable() ? instance : null;

    public abstract bool IsCloudSaveAvailable();

    /// <summary>Fetches every save.</summary>
    public abstract void LoadAll(bool networkOnly);

    public abstract bool Exists(string fileName);

    public abstract void Delete(string fileName);

    public abstract byte[]? GetSaveData(string fileName);

    public abstract void Save(string fileName, byte[] data);

    /// <summary>A timed routine that ends when the initial fetch is over.</summary>
    public abstract IEnumerator InitialWait();

    protected override void Awake() => Singleton.SetInstance(this, ref instance);
}
