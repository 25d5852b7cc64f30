using CrowdCruiser.Core;
using CrowdCruiser.Events.Core;
using CrowdCruiser.Events.DataStorage;
using CrowdCruiser.Persistence;
using Engine;

namespace CrowdCruiser.Progression;

/// <summary>
/// The fifteen challenge levels: which one is being played, which have been finished, and when a
/// try ends. A started challenge stays active through the scene restart that loads its level and
/// is cleared at the first <see cref="End"/> after its try is over (won, failed or left). Keeps
/// "challenges.bin" and answers "IsChallengeLevel". Plugs itself in behind <see cref="Challenges"/>.
/// </summary>
public sealed class ChallengesManager : Component, IChallengeManager
{
    public const int CHALLENGE_COUNT = 15;
    public const int SAVE_FILE_VERSION = 1;
    public const string SAVE_FILE_NAME = "challenges.bin";
    public const string IS_CHALLENGE_LEVEL_QUERY = "IsChallengeLevel";
    public const string WRONG_DATA_COUNT_MESSAGE = "Challenge data must have 15 elements";

    /// <summary>Every third challenge also waits for a watched rewarded ad.</summary>
    public const int VIDEO_LOCK_INTERVAL = 3;

    /// <summary>A stored challenge is two bools.</summary>
    const int SAVED_CHALLENGE_BYTES = 2;

    public static ChallengesManager? instance;

    List<ChallengeWinLevel>? challenges;
    ChallengeWinLevel? activeChallenge;
    bool hasPlayedAnyChallenge;
    bool wasChallengeFinishedBeforeStart;

    /// <summary>The descriptions; read from the content file at start-up when the game gave none.</summary>
    public ChallengeData[]? challengesData;

    public bool IsInitialized() => challenges != null;

    public int GetChallengeCount() => CHALLENGE_COUNT;

    public bool IsAnyChallengeActive() => activeChallenge != null;

    public Challenge? GetActiveChallenge() => activeChallenge;

    public int GetActiveChallengeNumber() => GetActiveChallengeIndex() + 1;

    public int GetActiveChallengeIndex() => activeChallenge != null && challenges != null ? challenges.IndexOf(activeChallenge) : -1;

    public bool HasAnyChallengeBeenPlayed() => hasPlayedAnyChallenge;

    public bool WasCurrentChallengeFinishedForFirstTime() => !wasChallengeFinishedBeforeStart && activeChallenge is { } active && active.IsFinishedOnce();

    public void SetTryOver() => activeChallenge?.SetTryOver();

    /// <summary>The challenge at a 0-based index; null (logged) outside 0..14 or before start-up.</summary>
    public Challenge? GetChallenge(int index) => CheckIndex(index, nameof(GetChallenge)) ? challenges![index] : null;

    /// <summary>Challenge i is open exactly when challenges 0..i-1 are all finished.</summary>
    public bool IsChallengeLocked(int index)
    {
        if (challenges == null)
        {
            return true;
        }
        for (var i = 0; i < Math.Min(index, challenges.Count); i++)
        {
            if (!challenges[i].IsFinishedOnce())
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Every third challenge (#3, #6, …) stays shut until its rewarded ad was watched.</summary>
    public bool IsVideoLocked(int index) =>
        (index + 1) % VIDEO_LOCK_INTERVAL == 0 && challenges != null && index >= 0 && index < challenges.Count
        && !challenges[index].IsSpecialUnlockConditionComplete();

    /// <summary>Stores the descriptions; any count but 15 is logged and stored all the same.</summary>
    public void SetChallengesData(ChallengeData[] data)
    {
        if (data.Length != CHALLENGE_COUNT)
        {
            Log.Error(WRONG_DATA_COUNT_MESSAGE, this);
        }
        challengesData = data;
    }

    /// <summary>The description of the challenge at a 0-based index; "" when there is no record for it.</summary>
    public string GetChallengeDescription(int index) =>
        challengesData != null && index >= 0 && index < challengesData.Length ? challengesData[index]?.GetDescription() ?? "" : "";

    /// <summary>
    /// Starts the challenge at a 0-based index with a fresh try and restarts the game scene, which
    /// then loads its level. An index outside 0..14 is refused (logged).
    /// </summary>
    public void StartChallenge(int index)
    {
        if (!CheckIndex(index, nameof(StartChallenge)))
        {
            return;
        }
        foreach (var challenge in challenges!)
        {
            challenge.SetActive(false);
        }
        var chosen = challenges[index];
        chosen.SetActive(true);
        chosen.SetProgress(0);
        activeChallenge = chosen;
        if (!hasPlayedAnyChallenge)
        {
            hasPlayedAnyChallenge = true;
            Save();
        }
        wasChallengeFinishedBeforeStart = chosen.IsFinishedOnce();
        if (SceneTransitionManager.instance is { IsDestroyed: false } transitions)
        {
            transitions.RestartGameScene();
            return;
        }
        Log.Error("No scene transition manager: the challenge level loads with the next scene.", this);
    }

    public void OnChallengeFinished() => Save();

    public void OnChallengeVideoWatched() => Save();

    protected override void Awake()
    {
        Singleton.SetInstance(this, ref instance);
        Challenges.Manager = this;
    }

    protected override void Start()
    {
        ResourceManager.AddSetUpStep(Init, ResourceManager.StepName(typeof(ChallengesManager)));
        var events = EventManager.instance;
        if (events == null)
        {
            Log.Error("No event bus: a finished challenge is never cleared.", this);
            return;
        }
        events.AddListener<End>(this, OnEnd);
        events.AddListener<CloudSaveLoaded>(this, Load);
    }

    /// <summary>The start-up step, run from the loading queue.</summary>
    public void Init()
    {
        challenges = new List<ChallengeWinLevel>(CHALLENGE_COUNT);
        for (var i = 0; i < CHALLENGE_COUNT; i++)
        {
            challenges.Add(new ChallengeWinLevel(OnChallengeFinished));
        }
        activeChallenge = null;
        if (challengesData == null)
        {
            SetChallengesData(ChallengesConfig.Load(ChallengesConfig.DefaultPath).ToChallengesData());
        }
        Load();
        MessageManager.instance?.Listen(IS_CHALLENGE_LEVEL_QUERY, IsAnyChallengeActive);
    }

    /// <summary>
    /// Reads "challenges.bin". A missing file, version 0, or a count that is not one of 0..15 the
    /// file can hold reads as a fresh install (all unfinished) and is written at once; challenges
    /// past a shorter count read as unfinished.
    /// </summary>
    public void Load()
    {
        if (challenges == null)
        {
            // The start-up step reads the file.
            return;
        }
        if (!GameSave.Exists(SAVE_FILE_NAME))
        {
            ResetAndSave();
            return;
        }
        var save = new GameSave(GameSave.Type.READ, -1);
        save.Load(SAVE_FILE_NAME);
        if (save.GetVersion() == 0)
        {
            ResetAndSave();
            return;
        }
        var count = save.ReadCount(SAVED_CHALLENGE_BYTES);
        if (save.ReadFailed || count > CHALLENGE_COUNT)
        {
            var held = save.ReadFailed ? "no readable challenge count" : $"a challenge count of {count}";
            Log.Warning($"\"{SAVE_FILE_NAME}\" holds {held} (0 to {CHALLENGE_COUNT} expected); it reads as a fresh file and every challenge is unfinished.", this);
            ResetAndSave();
            return;
        }
        for (var i = 0; i < CHALLENGE_COUNT; i++)
        {
            var stored = i < count;
            challenges[i].SetFinished(stored && save.ReadBool(false));
            challenges[i].SetSpecialUnlockConditionComplete(stored && save.ReadBool(false));
        }
        hasPlayedAnyChallenge = save.ReadBool(false);
    }

    public void Save()
    {
        if (challenges == null)
        {
            return;
        }
        var save = new GameSave(GameSave.Type.WRITE, SAVE_FILE_VERSION);
        save.WriteInt(challenges.Count);
        foreach (var challenge in challenges)
        {
            save.WriteBool(challenge.IsFinishedOnce());
            save.WriteBool(challenge.IsSpecialUnlockConditionComplete());
        }
        save.WriteBool(hasPlayedAnyChallenge);
        save.Save(SAVE_FILE_NAME);
    }

    /// <summary>A try that is over ends its challenge; a running try (the restart that starts it) carries on.</summary>
    void OnEnd()
    {
        if (activeChallenge == null || !activeChallenge.IsTryOver())
        {
            return;
        }
        activeChallenge = null;
        foreach (var challenge in challenges!)
        {
            challenge.SetActive(false);
        }
    }

    void ResetAndSave()
    {
        foreach (var challenge in challenges!)
        {
            challenge.SetFinished(false);
            challenge.SetSpecialUnlockConditionComplete(false);
        }
        hasPlayedAnyChallenge = false;
        Save();
    }

    bool CheckIndex(int index, string operation)
    {
        if (challenges == null)
        {
            Log.Error($"{operation}({index}): the challenges are not set up yet.", this);
            return false;
        }
        if (index is < 0 or >= CHALLENGE_COUNT)
        {
            Log.Error($"{operation}({index}): a challenge index lies in 0 to {CHALLENGE_COUNT - 1}; there is no challenge {index + 1}.", this);
            return false;
        }
        return true;
    }
}
