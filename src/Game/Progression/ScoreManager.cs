using CrowdCruiser.Core;
using CrowdCruiser.Events.DataStorage;
using CrowdCruiser.Events.Progression;
using CrowdCruiser.Persistence;
using Engine;

namespace CrowdCruiser.Progression;

/// <summary>
/// The streak score and the highscore. Points arrive through <see cref="AddScore"/>, multiplied by
/// a multiplier that grows with the common level; the score carries over from win to win, a fail
/// wipes it (a revive brings it back), and challenge levels neither earn nor lose any. Keeps "score.bin".
/// </summary>
public sealed class ScoreManager : Component
{
    public const string SAVE_FILE_NAME = "score.bin";
    public const int SAVE_FILE_VERSION = 0;

    /// <summary>The level ranges of the multiplier: from, to (inclusive, 0 for no end) and the step whose multiples count.</summary>
    static readonly (int from, int to, int step)[] MULTIPLIER_RANGES =
    [
        (1, 10, 1),
        (11, 30, 2),
        (31, 60, 3),
        (61, 100, 4),
        (101, 200, 5),
        (201, 0, 10),
    ];

    public static ScoreManager? instance;

    public int score;
    public int highscore;
    public int scoreBeforeFail;
    public int scoreMultiplier = 1;

    /// <summary>The level was failed and not yet revived nor left: a revive may give the streak back.</summary>
    bool failPending;

    public int GetScore() => score;

    public int GetHighscore() => highscore;

    public int GetScoreMultiplier() => scoreMultiplier;

    /// <summary>The run that just failed set or equalled the record (the fail already raised the highscore to it).</summary>
    public bool IsHighscore() => scoreBeforeFail > 0 && scoreBeforeFail >= highscore;

    /// <summary>
    /// The multiplier of a common level: over each range, the multiples of its step up to the
    /// level. Counted in closed form, so a damaged file's huge level number costs nothing.
    /// </summary>
    public static int CalculateScoreMultiplier(int levelNumber)
    {
        var multiplier = 0;
        foreach (var (from, to, step) in MULTIPLIER_RANGES)
        {
            var last = to == 0 ? levelNumber : Math.Min(to, levelNumber);
            if (last >= from)
            {
                multiplier += last / step - (from - 1) / step;
            }
        }
        return multiplier;
    }

    protected override void Awake() => Singleton.SetInstance(this, ref instance);

    protected override void Start()
    {
        ResourceManager.AddSetUpStep(Load, ResourceManager.StepName(typeof(ScoreManager)));
        var events = EventManager.instance;
        if (events == null)
        {
            Log.Error("No event bus: the score never changes.", this);
            return;
        }
        events.AddListener<AddScore>(this, OnAddScore);
        events.AddListener<Start>(this, OnStart);
        events.AddListener<Win>(this, OnWin);
        events.AddListener<Fail>(this, OnFail);
        events.AddListener<Revive>(this, OnRevive);
        events.AddListener<Events.Core.End>(this, () => failPending = false);
        events.AddListener<CloudSaveLoaded>(this, Load);
    }

    /// <summary>Reads "score.bin"; a missing file starts from 0 and is written at once.</summary>
    public void Load()
    {
        if (!GameSave.Exists(SAVE_FILE_NAME))
        {
            score = 0;
            highscore = 0;
            Save();
            return;
        }
        var save = new GameSave(GameSave.Type.READ, -1);
        save.Load(SAVE_FILE_NAME);
        score = save.ReadInt(0);
        highscore = save.ReadInt(0);
        if (score < 0 || highscore < 0)
        {
            Log.Warning($"\"{SAVE_FILE_NAME}\" holds score {score}, highscore {highscore}; a negative value reads as 0.", this);
            score = Math.Max(0, score);
            highscore = Math.Max(0, highscore);
        }
    }

    public void Save()
    {
        var save = new GameSave(GameSave.Type.WRITE, SAVE_FILE_VERSION);
        save.WriteInt(score);
        save.WriteInt(highscore);
        save.Save(SAVE_FILE_NAME);
    }

    static bool IsChallengeActive => Challenges.GetActiveChallengeIndex() >= 0;

    void OnStart()
    {
        scoreBeforeFail = 0;
        failPending = false;
        if (LevelManager.instance is { IsDestroyed: false } levels)
        {
            scoreMultiplier = CalculateScoreMultiplier(levels.GetCommonLevelNumber());
            return;
        }
        Log.Warning("No level manager: the score multiplier stays at " + scoreMultiplier + ".", this);
    }

    /// <summary>Adds the points; the file waits for the end of the level.</summary>
    void OnAddScore(AddScore add)
    {
        if (IsChallengeActive)
        {
            return;
        }
        score = (int)Math.Clamp(score + (long)add.count * scoreMultiplier, int.MinValue, int.MaxValue);
        changed.score = score;
        EventManager.instance?.Call(changed);
    }

    /// <summary>The one event each new score is raised with.</summary>
    static readonly ScoreChanged changed = new(0);

    /// <summary>Banks the streak; the score carries over to the next level.</summary>
    void OnWin()
    {
        if (IsChallengeActive)
        {
            return;
        }
        highscore = Math.Max(highscore, score);
        Save();
    }

    /// <summary>Ends the streak, keeping the wiped score for a revive.</summary>
    void OnFail()
    {
        if (IsChallengeActive)
        {
            return;
        }
        highscore = Math.Max(highscore, score);
        failPending = true;
        scoreBeforeFail = score;
        score = 0;
        Save();
    }

    /// <summary>Gives back the streak the fail wiped; a revive that comes once the fail is over (late, or twice) has none to give.</summary>
    void OnRevive()
    {
        if (IsChallengeActive || !failPending)
        {
            return;
        }
        failPending = false;
        score = scoreBeforeFail;
        scoreBeforeFail = 0;
        Save();
    }
}
