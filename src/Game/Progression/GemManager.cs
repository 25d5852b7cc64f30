using CrowdCruiser.Core;
using CrowdCruiser.Events.DataStorage;
using CrowdCruiser.Events.Progression;
using CrowdCruiser.Persistence;
using Engine;

namespace CrowdCruiser.Progression;

/// <summary>
/// The gem wallet. Gems come and go only through <see cref="AddGems"/> and <see cref="SpendGems"/>,
/// and every change is announced with <see cref="GemCountChanged"/>. A single gem added while
/// playing is a pickup: it is counted for the level and written when the level ends; anything else
/// is written at once. Keeps "gems.bin".
/// </summary>
public sealed partial class GemManager : Component
{
    public const string SAVE_FILE_NAME = "gems.bin";
    public const int SAVE_FILE_VERSION = 0;
    public const string IS_PLAYING_QUERY = "IsPlaying";

    public static GemManager? instance;

    public int gemCount;
    public int currentLevelGemsCollected;

    public int GetGemCount() => gemCount;

    public int GetCurrentLevelCollectedGemCount() => currentLevelGemsCollected;

    protected override void Awake() => Singleton.SetInstance(this, ref instance);

    protected override void Start()
    {
        ResourceManager.AddSetUpStep(Init, ResourceManager.StepName(typeof(GemManager)));
        var events = EventManager.instance;
        if (events == null)
        {
            Log.Error("No event bus: the gem balance never changes.", this);
            return;
        }
        events.AddListener<AddGems>(this, OnAddGems);
        events.AddListener<SpendGems>(this, OnSpendGems);
        events.AddListener<Start>(this, () => currentLevelGemsCollected = 0);
        events.AddListener<Win>(this, SaveAndAnnounce);
        events.AddListener<Fail>(this, SaveAndAnnounce);
        events.AddListener<CloudSaveLoaded>(this, Load);
    }

    /// <summary>The start-up step, run from the loading queue.</summary>
    public void Init()
    {
        RegisterDebugCommands();
        Load();
    }

    /// <summary>Reads "gems.bin"; a missing file starts from 0 and is written at once.</summary>
    public void Load()
    {
        if (!GameSave.Exists(SAVE_FILE_NAME))
        {
            gemCount = 0;
            Save();
            return;
        }
        var save = new GameSave(GameSave.Type.READ, -1);
        save.Load(SAVE_FILE_NAME);
        gemCount = save.ReadInt(0);
        if (gemCount < 0)
        {
            Log.Warning($"\"{SAVE_FILE_NAME}\" holds a balance of {gemCount} gems; it reads as 0.", this);
            gemCount = 0;
        }
    }

    public void Save()
    {
        var save = new GameSave(GameSave.Type.WRITE, SAVE_FILE_VERSION);
        save.WriteInt(gemCount);
        save.Save(SAVE_FILE_NAME);
    }

    static bool IsPlaying => MessageManager.instance is { IsDestroyed: false } queries && queries.AskBool(IS_PLAYING_QUERY);

    void OnAddGems(AddGems add)
    {
        if (add.count <= 0)
        {
            Log.Warning($"AddGems with {add.count} gems changes nothing: the count must be at least 1.", this);
            return;
        }
        gemCount = (int)Math.Min(int.MaxValue, (long)gemCount + add.count);
        if (add.count == 1 && IsPlaying)
        {
            // A gem picked up in play: the file waits for the end of the level.
            currentLevelGemsCollected++;
        }
        else
        {
            Save();
        }
        Announce();
    }

    /// <summary>Spending more than the balance is refused silently.</summary>
    void OnSpendGems(SpendGems spend)
    {
        if (spend.count <= 0)
        {
            Log.Warning($"SpendGems with {spend.count} gems changes nothing: the count must be at least 1.", this);
            return;
        }
        if (spend.count > gemCount)
        {
            return;
        }
        gemCount -= spend.count;
        SaveAndAnnounce();
    }

    void SaveAndAnnounce()
    {
        Save();
        Announce();
    }

    void Announce() => EventManager.instance?.Call(new GemCountChanged(gemCount));
}
