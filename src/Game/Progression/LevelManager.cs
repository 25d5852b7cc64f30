using CrowdCruiser.Core;
using CrowdCruiser.Events.Core;
using CrowdCruiser.Events.DataStorage;
using CrowdCruiser.Events.Progression;
using CrowdCruiser.Persistence;
using CrowdCruiser.Util;
using Engine;

namespace CrowdCruiser.Progression;

/// <summary>
/// Decides which level is played next and remembers how far the player has come: common levels
/// numbered without end (past the authored ones they repeat in a fixed shuffled order), bonus
/// levels slipped in every few wins, and challenge levels. Announces the level with
/// <see cref="LoadLevel"/> at every <see cref="PreInit"/> and keeps "progress.bin".
/// </summary>
public sealed partial class LevelManager : Component
{
    public const string SAVE_FILE_NAME = "progress.bin";
    public const int SAVE_FILE_VERSION = 0;
    public const int REPEAT_ORDER_SEED = 1997;
    public const string COMMON_LEVEL_QUERY = "CommonLevel";
    public const string IS_BONUS_LEVEL_QUERY = "IsBonusLevel";
    public const string COMMAND_NAMESPACE = "progression";

    public static LevelManager? instance;

    public int commonLevelNumber = 1;
    public int bonusLevelNumber = 1;
    public int currentLevelMaxProgressPercent;
    int currentLevelPerBonusCount;
    public bool bonusActivated;
    bool isChallengeActivated;
    bool hasFailedLastLevel;
    Level[] levels = [];
    int[]? shuffledLevelNumbers;
    int commonLevelsPlayedInSequence;
    int loadedLevelNumber = -1;
    int loadedRetargetedLevelNumber = -1;
    LevelType loadedLevelType = LevelType.COMMON;

    /// <summary>False until "progress.bin" was read (or found missing): until then a write would overwrite the player's progress.</summary>
    bool progressRead;

    /// <summary>One authored common level.</summary>
    public readonly record struct Level(bool isUnique);

    /// <summary>The configuration in use; the <see cref="Progression"/> component's unless one is given.</summary>
    public ProgressionConfig? config;

    ProgressionConfig Config => config ??= Progression.instance?.Config ?? ProgressionConfig.Load(ProgressionConfig.DefaultPath);

    public int CurrentLevelPerBonusCount => currentLevelPerBonusCount;

    public int CommonLevelsPlayedInSequence => commonLevelsPlayedInSequence;

    public bool IsChallengeActivated => isChallengeActivated;

    public bool HasFailedLastLevel => hasFailedLastLevel;

    /// <summary>The repeat order, once built.</summary>
    public IReadOnlyList<int>? ShuffledLevelNumbers => shuffledLevelNumbers;

    public bool IsBonusLevel() => bonusActivated;

    public int GetLevelNumber() => commonLevelNumber;

    public int GetCommonLevelNumber() => commonLevelNumber;

    public int GetBonusLevelNumber() => bonusLevelNumber;

    public int GetCommonLevelCount() => Config.CommonLevelCount;

    public int GetBonusLevelCount() => Config.BonusLevelCount;

    public int GetCurrentLevelMaxProgressPercent() => currentLevelMaxProgressPercent;

    protected override void Awake() => Singleton.SetInstance(this, ref instance);

    protected override void Start()
    {
        if (ResourceManager.instance is { IsDestroyed: false } resources)
        {
            resources.AddToLoadingQueue(Init, ResourceManager.StepName(typeof(LevelManager)));
        }
        else
        {
            Log.Error("No resource manager: level progression starts at once.", this);
            Init();
        }
        var events = EventManager.instance;
        if (events == null)
        {
            Log.Error("No event bus: no level is ever announced.", this);
            return;
        }
        events.AddListener<PreInit>(this, LoadCurrentLevel);
        events.AddListener<Win>(this, OnWin);
        events.AddListener<Fail>(this, OnFail);
        events.AddListener<CloudSaveLoaded>(this, Load);
    }

    /// <summary>The start-up step, run from the loading queue.</summary>
    public void Init()
    {
        var config = Config;
        levels = new Level[Math.Max(0, config.CommonLevelCount)];
        for (var i = 0; i < levels.Length; i++)
        {
            levels[i] = new Level(config.uniqueLevels.Contains(i + 1));
        }
        DrawLevelsPerBonus();
        commonLevelsPlayedInSequence = 0;
        loadedLevelNumber = loadedRetargetedLevelNumber = -1;
        hasFailedLastLevel = false;
        RegisterDebugCommands();
        Load();
        var queries = MessageManager.instance;
        queries?.Listen(COMMON_LEVEL_QUERY, () => commonLevelNumber);
        queries?.Listen(IS_BONUS_LEVEL_QUERY, () => bonusActivated);
    }

    /// <summary>Reads "progress.bin"; a missing file starts at level 1 and is written at once.</summary>
    public void Load()
    {
        progressRead = true;
        if (!GameSave.Exists(SAVE_FILE_NAME))
        {
            commonLevelNumber = 1;
            currentLevelMaxProgressPercent = 0;
            bonusLevelNumber = 1;
            Save();
            return;
        }
        var save = new GameSave(GameSave.Type.READ, -1);
        save.Load(SAVE_FILE_NAME);
        commonLevelNumber = save.ReadInt(1);
        currentLevelMaxProgressPercent = save.ReadInt(1);
        bonusLevelNumber = save.ReadInt(1);
        if (save.ReadFailed)
        {
            Log.Warning($"\"{SAVE_FILE_NAME}\" is damaged: playing on at level {commonLevelNumber}, progress {currentLevelMaxProgressPercent} %, bonus level {bonusLevelNumber}, with 1 for each value it did not hold.", this);
        }
        ClampLoadedValues();
    }

    public void Save()
    {
        if (!progressRead)
        {
            Log.Error($"\"{SAVE_FILE_NAME}\" is not written: the level progression's start-up step did not read it, so the player's progress is kept as it is.", this);
            return;
        }
        var save = new GameSave(GameSave.Type.WRITE, SAVE_FILE_VERSION);
        save.WriteInt(commonLevelNumber);
        save.WriteInt(currentLevelMaxProgressPercent);
        save.WriteInt(bonusLevelNumber);
        save.Save(SAVE_FILE_NAME);
    }

    /// <summary>Decides the level of this scene init and announces it.</summary>
    void LoadCurrentLevel()
    {
        if (Config.BonusLevelCount >= 1 && !hasFailedLastLevel && commonLevelsPlayedInSequence >= currentLevelPerBonusCount)
        {
            bonusActivated = true;
            commonLevelsPlayedInSequence = 0;
        }
        var challenge = Challenges.GetActiveChallengeIndex();
        isChallengeActivated = challenge >= 0;
        var (type, number) = isChallengeActivated ? (LevelType.CHALLENGE, challenge + 1)
            : bonusActivated ? (LevelType.BONUS, bonusLevelNumber)
            : (LevelType.COMMON, commonLevelNumber);
        if (type != loadedLevelType || number != loadedLevelNumber)
        {
            loadedLevelType = type;
            loadedLevelNumber = number;
            loadedRetargetedLevelNumber = Retarget(type, number);
        }
        EventManager.instance?.Call(new LoadLevel(type, loadedRetargetedLevelNumber));
    }

    /// <summary>The authored level that plays for a level number of the given type.</summary>
    public int Retarget(LevelType type, int number)
    {
        switch (type)
        {
            case LevelType.COMMON:
                var count = Config.CommonLevelCount;
                if (number <= count)
                {
                    return number;
                }
                var order = shuffledLevelNumbers ??= BuildRepeatOrder();
                return order.Length == 0 ? count : order[(number - 1) % order.Length];
            case LevelType.BONUS:
                var bonusCount = Config.BonusLevelCount;
                return bonusCount > 0 && number > bonusCount ? (number - 1) % bonusCount + 1 : number;
            default:
                return number;
        }
    }

    /// <summary>
    /// The repeatable levels in a fixed shuffled order (the same on every launch), never starting
    /// with the last authored level when there is a choice.
    /// </summary>
    int[] BuildRepeatOrder()
    {
        var count = Config.CommonLevelCount;
        var order = new List<int>();
        for (var i = 1; i <= count; i++)
        {
            if (i > levels.Length || !levels[i - 1].isUnique)
            {
                order.Add(i);
            }
        }
        if (order.Count == 0)
        {
            Log.Error($"Every common level is unique, so none can repeat: levels past {count} play level {count}.", this);
            return [];
        }
        ZRandom.Shuffle(order, REPEAT_ORDER_SEED);
        // With one repeatable level no order can avoid it; reshuffling would never end.
        for (var seed = REPEAT_ORDER_SEED - 1; order[0] == count && count > 2 && order.Count > 1; seed--)
        {
            ZRandom.Shuffle(order, seed);
        }
        return order.ToArray();
    }

    void OnWin() => Advance();

    /// <summary>Moves past the level just won, writes the file and forgets the fail.</summary>
    void Advance()
    {
        if (isChallengeActivated)
        {
            isChallengeActivated = false;
        }
        else if (bonusActivated)
        {
            bonusActivated = false;
            commonLevelsPlayedInSequence = 0;
            bonusLevelNumber = Next(bonusLevelNumber);
            DrawLevelsPerBonus();
        }
        else
        {
            currentLevelMaxProgressPercent = 0;
            commonLevelNumber = Next(commonLevelNumber);
            commonLevelsPlayedInSequence++;
        }
        Save();
        hasFailedLastLevel = false;
    }

    /// <summary>The number after a level; the largest one stays, so a number never wraps to a negative.</summary>
    static int Next(int number) => number == int.MaxValue ? number : number + 1;

    void OnFail(Fail fail)
    {
        if (!bonusActivated)
        {
            currentLevelMaxProgressPercent = Math.Max(currentLevelMaxProgressPercent, fail.progressPercent);
        }
        Save();
        hasFailedLastLevel = true;
    }

    void DrawLevelsPerBonus() =>
        currentLevelPerBonusCount = ZRandom.Range(Config.MinLevelsPerBonus, Math.Max(Config.MinLevelsPerBonus, Config.MaxLevelsPerBonus) + 1);

    /// <summary>A damaged file can hold any number; level numbers start at 1 and percents lie in 0..100.</summary>
    void ClampLoadedValues()
    {
        if (commonLevelNumber < 1 || bonusLevelNumber < 1 || currentLevelMaxProgressPercent is < 0 or > 100)
        {
            Log.Warning($"\"{SAVE_FILE_NAME}\" holds level {commonLevelNumber}, progress {currentLevelMaxProgressPercent} %, bonus level {bonusLevelNumber}; out-of-range values are clamped.", this);
            commonLevelNumber = Math.Max(1, commonLevelNumber);
            bonusLevelNumber = Math.Max(1, bonusLevelNumber);
            currentLevelMaxProgressPercent = Math.Clamp(currentLevelMaxProgressPercent, 0, 100);
        }
    }
}
