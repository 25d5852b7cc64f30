using System.Collections;
using CrowdCruiser.Core;
using CrowdCruiser.Events.DataStorage;
using CrowdCruiser.Gameplay;
using CrowdCruiser.Monetization;
using CrowdCruiser.Persistence;
using CrowdCruiser.Screens;
using CrowdCruiser.Ui;
using Engine;
using InitEvent = CrowdCruiser.Events.Core.Init;
using StartEvent = CrowdCruiser.Events.Progression.Start;

namespace CrowdCruiser.Progression;

/// <summary>
/// When the game may invite the player to rate it and to follow its Instagram account: each
/// invitation is tried at a first level, once more at a second one, then at long intervals, until
/// it is accepted or its schedule gives up. Levels are common level numbers. Keeps "offers.bin".
/// </summary>
public sealed class OfferManager : Component
{
    public const int SAVE_FILE_VERSION = 2;
    public const string SAVE_FILE_NAME = "offers.bin";
    public const int RATE_OFFER_SECOND_LEVEL_DISTANCE = 21;
    public const int RATE_OFFER_LONG_TERM_INTERVAL = 50;
    public const int INSTAGRAM_OFFER_FIRST_LEVEL = 6;
    public const int INSTAGRAM_OFFER_SECOND_LEVEL = 21;
    public const int INSTAGRAM_OFFER_LONG_TERM_INTERVAL = 50;

    /// <summary>A first showing this many levels past the first try or later gets no second try.</summary>
    public const int RATE_OFFER_LATE_DISTANCE = 16;

    /// <summary>A first Instagram showing above this level gets no second try.</summary>
    public const int INSTAGRAM_OFFER_LATE_LEVEL = 15;

    /// <summary>Real seconds between a level's set-up and the rate box coming up over its start screen.</summary>
    public const float RATE_OFFER_DELAY = 0.3f;

    const bool RESERVED_FLAG = true;
    const int RESERVED_LEVEL = 50;

    public static OfferManager? instance;

    /// <summary>Whether an interstitial ad is due now: the rate offer gives way to it.</summary>
    public static Func<bool> IsInterstitialAdDue { get; set; } = DefaultInterstitialAdDue;

    /// <summary>The progression record whose rate offer level starts the rate schedule; the shared one when not set.</summary>
    public ProgressionConfig? config;

    public bool shouldTryToShowRateOffer;
    public int nextRateOfferTryLevel;
    public bool shouldTryToShowInstagramOffer;
    public int nextInstagramOfferTryLevel;
    public int skinOfferCooldown;

    // Kept from older files and written back unchanged.
    bool reservedFlag = RESERVED_FLAG;
    int reservedLevel = RESERVED_LEVEL;

    int RateOfferLevel => (config ??= Progression.instance?.Config ?? ProgressionConfig.Load(ProgressionConfig.DefaultPath)).RateOfferLevel;

    public static bool DefaultInterstitialAdDue() => AdManager.instance is { IsDestroyed: false } ads && ads.ShouldShowInterstitialAd();

    public bool ShouldShowRateOffer(int currentLevel) =>
        shouldTryToShowRateOffer && !IsInterstitialAdDue() && currentLevel >= nextRateOfferTryLevel;

    /// <summary>Moves the rate schedule on: a second try after an early first showing (a late one ends it), then every 50 levels.</summary>
    public void OnRateOfferShown()
    {
        if (!shouldTryToShowRateOffer)
        {
            return;
        }
        var first = RateOfferLevel;
        var next = nextRateOfferTryLevel;
        if (next == first && CurrentLevel() < first + RATE_OFFER_LATE_DISTANCE)
        {
            nextRateOfferTryLevel = first + RATE_OFFER_SECOND_LEVEL_DISTANCE;
        }
        else if (next < first + RATE_OFFER_SECOND_LEVEL_DISTANCE)
        {
            shouldTryToShowRateOffer = false;
        }
        else
        {
            nextRateOfferTryLevel = next + RATE_OFFER_LONG_TERM_INTERVAL;
        }
        Save();
    }

    public void OnRateOfferAccepted()
    {
        if (!shouldTryToShowRateOffer)
        {
            return;
        }
        shouldTryToShowRateOffer = false;
        Save();
    }

    public bool ShouldShowInstagramOffer() => shouldTryToShowInstagramOffer && CurrentLevel() >= nextInstagramOfferTryLevel;

    /// <summary>Moves the Instagram schedule on: a second try after an early first showing, then every 50 levels.</summary>
    public void OnShowInstagramOffer()
    {
        if (!shouldTryToShowInstagramOffer)
        {
            return;
        }
        var next = nextInstagramOfferTryLevel;
        if (next == INSTAGRAM_OFFER_FIRST_LEVEL)
        {
            if (CurrentLevel() > INSTAGRAM_OFFER_LATE_LEVEL)
            {
                shouldTryToShowInstagramOffer = false;
            }
            else
            {
                nextInstagramOfferTryLevel = INSTAGRAM_OFFER_SECOND_LEVEL;
            }
        }
        else if (next < INSTAGRAM_OFFER_SECOND_LEVEL)
        {
            shouldTryToShowInstagramOffer = false;
        }
        else
        {
            nextInstagramOfferTryLevel = next + INSTAGRAM_OFFER_LONG_TERM_INTERVAL;
        }
        Save();
    }

    public void OnInstagramOfferAccepted()
    {
        shouldTryToShowInstagramOffer = false;
        Save();
    }

    /// <summary>This game has no skins, so never.</summary>
    public bool ShouldShowSkinOffer() => false;

    public void OnShowSkinOffer() => skinOfferCooldown = 3;

    /// <summary>Reads "offers.bin"; a missing file is a first launch, written at once.</summary>
    public void Load()
    {
        if (!GameSave.Exists(SAVE_FILE_NAME))
        {
            InitFirstTime();
            return;
        }
        var save = new GameSave(GameSave.Type.READ, -1);
        save.Load(SAVE_FILE_NAME);
        var version = save.GetVersion();
        shouldTryToShowRateOffer = save.ReadBool(true);
        nextRateOfferTryLevel = save.ReadInt(RateOfferLevel);
        reservedFlag = version >= 1 ? save.ReadBool(RESERVED_FLAG) : RESERVED_FLAG;
        reservedLevel = version >= 1 ? save.ReadInt(RESERVED_LEVEL) : RESERVED_LEVEL;
        shouldTryToShowInstagramOffer = version < 2 || save.ReadBool(true);
        nextInstagramOfferTryLevel = version >= 2 ? save.ReadInt(INSTAGRAM_OFFER_FIRST_LEVEL) : INSTAGRAM_OFFER_FIRST_LEVEL;
    }

    public void Save()
    {
        var save = new GameSave(GameSave.Type.WRITE, SAVE_FILE_VERSION);
        save.WriteBool(shouldTryToShowRateOffer);
        save.WriteInt(nextRateOfferTryLevel);
        save.WriteBool(reservedFlag);
        save.WriteInt(reservedLevel);
        save.WriteBool(shouldTryToShowInstagramOffer);
        save.WriteInt(nextInstagramOfferTryLevel);
        save.Save(SAVE_FILE_NAME);
    }

    protected override void Awake() => Singleton.SetInstance(this, ref instance);

    protected override void Start()
    {
        ResourceManager.AddSetUpStep(Init, ResourceManager.StepName(typeof(OfferManager)));
        var events = EventManager.instance;
        if (events == null)
        {
            Log.Error("No event bus: the rate offer never comes up.", this);
            return;
        }
        events.AddListener<InitEvent>(this, OnSceneInit);
        events.AddListener<StartEvent>(this, () => skinOfferCooldown--);
        events.AddListener<CloudSaveLoaded>(this, Load);
    }

    void Init()
    {
        Load();
        skinOfferCooldown = 0;
    }

    void InitFirstTime()
    {
        shouldTryToShowRateOffer = true;
        nextRateOfferTryLevel = RateOfferLevel;
        reservedFlag = RESERVED_FLAG;
        reservedLevel = RESERVED_LEVEL;
        shouldTryToShowInstagramOffer = true;
        nextInstagramOfferTryLevel = INSTAGRAM_OFFER_FIRST_LEVEL;
        Save();
    }

    void OnSceneInit()
    {
        StopAllRoutines();
        if (ShouldShowRateOffer(CurrentLevel()))
        {
            StartRoutine(RateOfferRoutine());
        }
    }

    /// <summary>
    /// The rate box comes up over the start screen after a short wait. The showing is recorded
    /// only once the box is on screen, so a level that starts during the wait, or a scene
    /// without the box, does not use up a try the player never saw.
    /// </summary>
    IEnumerator RateOfferRoutine()
    {
        yield return new WaitRealSeconds(RATE_OFFER_DELAY);
        if (GameManager.instance is { IsDestroyed: false } game && game.GetState() != GameManager.State.READY_TO_PLAY)
        {
            yield break;
        }
        if (UiManagerBase.main is { IsDestroyed: false } ui && ui.Show<RateOffer>() != null)
        {
            OnRateOfferShown();
        }
    }

    static int CurrentLevel() => LevelManager.instance is { IsDestroyed: false } levels ? levels.GetCommonLevelNumber() : 1;
}
