using System.Collections;
using CrowdCruiser.Analytics;
using CrowdCruiser.Core;
using CrowdCruiser.Events.Core;
using CrowdCruiser.Events.Progression;
using CrowdCruiser.Persistence;
using CrowdCruiser.Services;
using CrowdCruiser.Util;
using Engine;

namespace CrowdCruiser.Monetization;

/// <summary>
/// Cross-promotion: keeps the list of the maker's other games, downloads their videos, picks one
/// by weight at each scene start and shows it in the start screen's ad view until the level
/// starts. A game that was tapped, or is installed, is never shown again. Everything it learns
/// is kept in "nimbra.bin", so it works offline with what it has.
/// </summary>
public sealed partial class NimbraAdManager : Component
{
    public const int MAX_AD_SHOW_COUNT = int.MaxValue;
    public const float AD_DELAY = 0.25f;
    public const float REFRESH_DATA_INTERVAL = 5.0f;
    public const float DOWNLOAD_ADS_INTERVAL = 7.0f;
    public const float CHECK_ADS_EXIST_INTERVAL = 0.2f;
    public const int SAVE_FILE_VERSION = 3;
    public const string SAVE_FILE_NAME = "nimbra.bin";
    public const string FOLDER = "Nimbra";

    /// <summary>How many frames a scene start looks for the ad view before it gives up, so a scene without one costs no search every frame.</summary>
    public const int VIEW_SEARCH_FRAMES = 10;

    public static NimbraAdManager? instance;

    public NimbraConfig? config;
    internal bool isEnabled;
    internal bool isOnline;
    internal NimbraAdData[] nimbraAdDataList = [];
    internal string storePath = "";
    internal string downloadPath = "";
    internal string eTag = "";
    internal bool hasReceivedConfigFromServer;
    internal NimbraAd? ad;
    internal float downloadHandlerRemainingTimeForLoop = -1f;
    internal bool isDownloadHandlerActive;
    internal float timePassedFromInit;
    internal int initCount;

    /// <summary>Every game the player tapped, kept even when the server drops it and adds it back.</summary>
    internal readonly HashSet<string> clickedGameIds = new(StringComparer.Ordinal);

    Routine? sceneStartRoutine;
    bool warnedNoView;
    Routine? showRoutine;
    internal Routine? refreshRoutine;

    /// <summary>The requests' client; the system's certificate checks unless a test gives its own.</summary>
    public NimbraWeb? Web { get; set; }

    public IReadOnlyList<NimbraAdData> Ads => nimbraAdDataList;

    protected override void Awake() => Singleton.SetInstance(this, ref instance);

    protected override void Start()
    {
        config ??= NimbraConfig.Load(NimbraConfig.DefaultPath);
        isEnabled = config.enable;
        isOnline = config.online;
        initCount = 0;
        if (isEnabled)
        {
            ResourceManager.AddSetUpStep(Init, ResourceManager.StepName(typeof(NimbraAdManager)));
        }
    }

    protected override void OnDestroy() => Web?.Dispose();

    /// <summary>The start-up step: the listeners, the save file, and the server's routines when online.</summary>
    public void Init()
    {
        EventManager.instance?.AddListener<Init>(this, OnInit);
        EventManager.instance?.AddListener<Start>(this, OnStart);
        Load();
        if (!isOnline)
        {
            return;
        }
        ZFile.CheckCreateDirectory(ZFile.GetPersistentDataPath(FOLDER));
        Web ??= new NimbraWeb(new SocketsHttpHandler());
        refreshRoutine = StartRoutine(RefreshData());
        StartDownloads();
    }

    public void ShowAd() => SetAdAlpha(1f);

    public void HideAd() => SetAdAlpha(0f);

    void SetAdAlpha(float alpha)
    {
        if (isEnabled && ad is { IsDestroyed: false })
        {
            ad.CanvasGroup.Alpha = alpha;
        }
    }

    /// <summary>The ad view was tapped: open the game's page; only a page that opened takes the game out of rotation.</summary>
    public bool OnClick(NimbraAdData data)
    {
        if (!OS.OpenStorePage(data.gameStoreSuffix))
        {
            Log.Warning($"No store page opened for \"{data.gameId}\": it stays in the cross-promotion.", this);
            return false;
        }
        data.clicked = true;
        clickedGameIds.Add(data.gameId);
        Save();
        NimbraAnalytics.OnNimbraAdClick(data.gameId, data.adId);
        ad?.GameObject.SetActive(false);
        return true;
    }

    /// <summary>The shipped copy when there is one, else the downloaded one, else null.</summary>
    public static string? GetAdFileLocation(string adId)
    {
        if (!NimbraNames.IsValidAdId(adId))
        {
            return null;
        }
        var path = FOLDER + "/" + adId;
        if (ZFile.StreamingAssetExists(path))
        {
            return ZFile.GetStreamingDataPath(path);
        }
        return File.Exists(ZFile.GetPersistentDataPath(path)) ? ZFile.GetPersistentDataPath(path) : null;
    }

    public static void OnImpression(NimbraAdData data) => NimbraAnalytics.OnNimbraAdImpression(data.gameId, data.adId);

    /// <summary>Not clicked, not shown too often, not installed, and not this game itself.</summary>
    static bool IsPromotable(NimbraAdData data) =>
        !data.clicked && data.showCount < MAX_AD_SHOW_COUNT && !data.installed && data.gameId != Application.Identifier;

    /// <summary>A showable ad drawn by weight, or null.</summary>
    public NimbraAdData? GetNextAdForShow() => Draw(ZRandom.Index);

    public NimbraAdData? GetNextAdForShow(int seed) => Draw(weights => ZRandom.Index(weights, seed));

    NimbraAdData? Draw(Func<int[], int> index)
    {
        var weights = new int[nimbraAdDataList.Length];
        var any = false;
        for (var i = 0; i < weights.Length; i++)
        {
            var data = nimbraAdDataList[i];
            weights[i] = IsPromotable(data) && data.adFileExisted ? data.probability : 0;
            any |= weights[i] > 0;
        }
        return any ? nimbraAdDataList[index(weights)] : null;
    }

    void OnInit()
    {
        initCount++;
        StopRoutine(sceneStartRoutine);
        sceneStartRoutine = StartRoutine(SceneStart());
    }

    void OnStart()
    {
        StopRoutine(sceneStartRoutine);
        StopRoutine(showRoutine);
        if (ad is { IsDestroyed: false })
        {
            ad.GameObject.SetActive(false);
        }
    }

    IEnumerator SceneStart()
    {
        for (var frame = 0; ad is not { IsDestroyed: false }; frame++)
        {
            if (frame == VIEW_SEARCH_FRAMES)
            {
                if (!warnedNoView)
                {
                    Log.Info("The scene has no cross-promotion view: no cross-promotion is shown.", this);
                }
                warnedNoView = true;
                yield break;
            }
            yield return null;
            ad = World.FindObjectOfType<NimbraAd>(includeInactive: true);
        }
        ad.GameObject.SetActive(false);
        if (!App.IsCrossPromotionEnabled() || App.IsRecordMode() || !IsPromotionScene())
        {
            yield break;
        }
        timePassedFromInit = 0f;
        var data = GetNextAdForShow();
        while (data == null)
        {
            if (!isDownloadHandlerActive)
            {
                yield break;
            }
            yield return new WaitRealSeconds(CHECK_ADS_EXIST_INTERVAL);
            timePassedFromInit += CHECK_ADS_EXIST_INTERVAL;
            data = GetNextAdForShow();
        }
        while (AdManager.instance is { IsDestroyed: false } ads && !ads.IsLessAggressiveAdsDelayOver())
        {
            yield return null;
        }
        showRoutine = StartRoutine(ShowRoutine(data));
    }

    /// <summary>With Google Play banners, only the scenes on which the ad manager hides the banner.</summary>
    bool IsPromotionScene()
    {
        if (App.GetTargetStore() != App.Store.GOOGLE_PLAY || !App.AreBannerAdsEnabled())
        {
            return true;
        }
        var increment = App.GetCrossPromotionLevelIncrement();
        return increment == -1 || (increment != 0 && initCount % increment == 0);
    }

    IEnumerator ShowRoutine(NimbraAdData data)
    {
        NimbraAnalytics.OnNimbraAdReady(data.gameId, data.adId);
        ad!.Init(data);
        yield return null;
        while (timePassedFromInit < AD_DELAY)
        {
            timePassedFromInit += GameTime.UnscaledDeltaTime;
            yield return null;
        }
        data.showCount++;
        Save();
        ad.GameObject.SetActive(true);
        ad.Show();
    }
}
