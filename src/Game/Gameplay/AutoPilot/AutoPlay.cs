using System.Globalization;
using CrowdCruiser.Core;
using CrowdCruiser.Events.Progression;
using CrowdCruiser.Progression;
using Engine;
using LevelType = CrowdCruiser.Progression.LevelManager.LevelType;

namespace CrowdCruiser.Gameplay.AutoPilot;

/// <summary>How a level played by the driver ended.</summary>
public enum LevelOutcome
{
    WON,
    FAILED,

    /// <summary>Neither won nor failed within the time allowed.</summary>
    UNFINISHED,
}

/// <summary>
/// One level the driver played: the player's level number, the authored template that played it
/// (past the authored levels they repeat), how it ended, and the simulated seconds from the
/// starting tap to the end.
/// </summary>
public readonly record struct AutoPlayResult(LevelType Type, int Number, string Template, LevelOutcome Outcome, float Seconds)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{KindName(Type)} {Number} ({Template}): {Outcome} {(Outcome == LevelOutcome.UNFINISHED ? "after" : "in")} {Seconds:0.0} s");

    static string KindName(LevelType type) => type switch
    {
        LevelType.BONUS => "bonus",
        LevelType.CHALLENGE => "challenge",
        _ => "level",
    };
}

/// <summary>
/// Plays level after level with the <see cref="AutoPilot"/> on the same object: when a level ends
/// it waits a moment and restarts the game scene, as the player's "next" or "retry" would. It
/// either follows the progression (the demo mode: what the game would offer next, bonus levels
/// included) or plays every authored common level once, in order, from <see cref="firstLevel"/>,
/// and then reports <see cref="Finished"/>. A level that neither wins nor fails within
/// <see cref="timeout"/> seconds (or does not start within it) counts as unfinished and the run moves on.
/// </summary>
public sealed class AutoPlay : Component
{
    public const string OBJECT_NAME = "AutoPlay";
    public const float DEFAULT_PAUSE = 1f;
    public const float DEFAULT_TIMEOUT = 300f;

    public enum Plan
    {
        FOLLOW_PROGRESSION,
        EVERY_COMMON_LEVEL,
    }

    public Plan plan;
    public int firstLevel = 1;
    public float pause = DEFAULT_PAUSE;
    public float timeout = DEFAULT_TIMEOUT;

    readonly List<AutoPlayResult> results = new();
    LevelType loadedType;
    int loadedNumber;
    string loadedTemplate = string.Empty;
    int nextCommonLevel;
    bool loaded;
    bool playing;
    bool ended;
    float loadedAt;
    float startedAt;
    float endedAt;

    /// <summary>Raised once for every level that ends.</summary>
    public event Action<AutoPlayResult>? LevelEnded;

    public IReadOnlyList<AutoPlayResult> Results => results;

    /// <summary>Every level of the plan has been played (never, when following the progression).</summary>
    public bool Finished { get; private set; }

    /// <summary>At least one level was played and every one was won.</summary>
    public bool AllWon
    {
        get
        {
            for (var i = 0; i < results.Count; i++)
            {
                if (results[i].Outcome != LevelOutcome.WON)
                {
                    return false;
                }
            }
            return results.Count > 0;
        }
    }

    /// <summary>
    /// Puts a driver on the game (in the startup scene, kept across scene loads) and, for a start
    /// level, moves the progression there before the first level is announced.
    /// </summary>
    public static AutoPlay Attach(Plan plan, int? startLevel)
    {
        var gameObject = new GameObject(OBJECT_NAME);
        gameObject.AddComponent<DoNotDestroyOnLoad>();
        if (startLevel is { } level)
        {
            gameObject.AddComponent<StartingLevel>().level = level;
        }
        gameObject.AddComponent<AutoPilot>();
        var autoPlay = gameObject.AddComponent<AutoPlay>();
        autoPlay.plan = plan;
        autoPlay.firstLevel = startLevel ?? 1;
        return autoPlay;
    }

    protected override void Start()
    {
        nextCommonLevel = firstLevel;
        var events = EventManager.instance;
        if (events == null)
        {
            Log.Error("No event bus: the driver cannot follow the levels.", this);
            return;
        }
        events.AddListener<LoadLevel>(this, OnLoadLevel);
        events.AddListener<Start>(this, OnStart);
        events.AddListener<Win>(this, () => End(LevelOutcome.WON));
        events.AddListener<Fail>(this, () => End(LevelOutcome.FAILED));
    }

    protected override void Update()
    {
        var now = Time.TimeSinceStart;
        if ((playing && now - startedAt > timeout) || (loaded && !playing && now - loadedAt > timeout))
        {
            End(LevelOutcome.UNFINISHED);
        }
        if (ended && !Finished && now - endedAt >= pause)
        {
            ended = false;
            Next();
        }
    }

    void OnLoadLevel(LoadLevel level)
    {
        loadedType = level.levelType;
        loadedNumber = PlayerLevelNumber(level);
        loadedTemplate = Path.GetFileName(LevelGenerator.TemplatePathFor(level.levelType, level.levelNumber));
        loaded = true;
        loadedAt = Time.TimeSinceStart;
        playing = false;
        ended = false;
    }

    /// <summary>The event names the authored level; the player's number is the progression's.</summary>
    static int PlayerLevelNumber(LoadLevel level) => (level.levelType, LevelManager.instance) switch
    {
        (LevelType.COMMON, { IsDestroyed: false } levels) => levels.GetCommonLevelNumber(),
        (LevelType.BONUS, { IsDestroyed: false } levels) => levels.GetBonusLevelNumber(),
        _ => level.levelNumber,
    };

    void OnStart()
    {
        loaded = false;
        playing = true;
        startedAt = Time.TimeSinceStart;
    }

    void End(LevelOutcome outcome)
    {
        if (!(playing || loaded) || ended)
        {
            return;
        }
        ended = true;
        endedAt = Time.TimeSinceStart;
        var result = new AutoPlayResult(loadedType, loadedNumber, loadedTemplate, outcome, endedAt - (playing ? startedAt : loadedAt));
        playing = loaded = false;
        results.Add(result);
        LevelEnded?.Invoke(result);
    }

    void Next()
    {
        if (plan == Plan.EVERY_COMMON_LEVEL)
        {
            if (loadedType == LevelType.COMMON)
            {
                nextCommonLevel++;
            }
            var levels = LevelManager.instance;
            if (levels == null || levels.IsDestroyed || nextCommonLevel > levels.GetCommonLevelCount())
            {
                Finished = true;
                return;
            }
            levels.commonLevelNumber = nextCommonLevel;
            levels.bonusActivated = false;
        }
        EventManager.instance?.Call<Restart>();
    }
}
