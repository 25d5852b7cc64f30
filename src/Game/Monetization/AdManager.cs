using System.Collections;
using CrowdCruiser.Analytics;
using CrowdCruiser.Core;
using CrowdCruiser.Events.Analytics;
using CrowdCruiser.Events.Progression;
using CrowdCruiser.Persistence;
using CrowdCruiser.Progression;
using CrowdCruiser.Ui;
using Engine;

namespace CrowdCruiser.Monetization;

/// <summary>
/// Decides when ads are loaded and shown: interstitials between played levels, the banner, and the
/// rewarded ads the screens ask for by zone name. Everything goes through the ad provider; a
/// provider that throws or is missing counts as that call failing. All times are real seconds.
/// </summary>
public sealed partial class AdManager : Component, IRewardedAds
{
    public const int DEFAULT_INTERSTITIAL_AD_VIDEO_INTERVAL = 2;
    public const float INTERSTITIAL_AD_LOAD_TRY_INTERVAL = 5.0f;
    public const float REWARDED_AD_LOAD_USER_TIMEOUT = 3.0f;
    public const float REWARDED_AD_LOAD_TRY_INTERVAL = 5.5f;
    public const float REWARDED_AD_LOAD_REQUEST_TIMEOUT = 20.0f;
    public const float BANNER_AD_LOAD_TRY_INTERVAL = 5.0f;
    public const float REWARDED_AD_INTERSTITIAL_DISABLE_EXTRA_DURATION = 0.0f;
    public const float FIRST_INTERSTITIAL_AD_EXTRA_INTERVAL = 0.0f;
    public const int MAX_INTERSTITIAL_AD_ZONE_TRY_COUNT = 4;
    public const string AD_ZONE_ID_UNDEFINED = "undefined";
    public const int REWARDED_ZONE_COUNT = 3;

    /// <summary>Interstitial and banner loads are given up after as long as rewarded ones.</summary>
    public const float AD_LOAD_REQUEST_TIMEOUT = REWARDED_AD_LOAD_REQUEST_TIMEOUT;

    /// <summary>The pause before an interstitial between levels, and before a shown rewarded zone loads again.</summary>
    public const float SHOW_DELAY = 0.3f;

    /// <summary>How long an interstitial counts as playing after it was handed to the provider.</summary>
    public const float INTERSTITIAL_AD_PLAY_DURATION = 0.5f;

    public const string INTERSTITIAL_ZONE = "interstitial";
    public const string INTERSTITIAL_VIDEO_ZONE = "interstitial-video";
    public const string BANNER_ZONE = "banner";
    public const string REWARDED_ZONE_PREFIX = "rewarded-";

    public const string AD_MAX_KEY = "ad_max";
    public const string AD_MAX_DEFAULT = "0";
    public const string AD_MAX_KILL_VALUE = "unlimited";

    public const string SHOW_MESSAGE_METHOD = "ShowMessage";
    public const string AD_REQUESTED_METHOD = "OnAdRequested";
    public const string AD_REQUEST_OVER_METHOD = "OnAdRequestOver";

    public static AdManager? instance;

    /// <summary>Every how many interstitials one is a video; 0 (none) unless a provider or the build sets it.</summary>
    public static int interstitialAdVideoInterval;

    public static Dictionary<string, RewardedAdZoneState>? rewardedAdZoneStates;

    internal float interstitialAdInterval;
    internal int sessionInterstitialAdCount;
    internal int sessionInterstitialAdSkipCount;
    internal int currentInterstitialAdZoneTryCount;
    internal bool interstitialAdReady;
    internal bool interstitialAdLoading;
    internal bool interstitialAdPlaying;
    internal object? interstitialAdHandle;
    internal string currentInterstitialAdZone = INTERSTITIAL_ZONE;
    internal Action? rewardedAdSuccessCallback;
    internal Action? rewardedAdFailureCallback;
    internal float interstitialTimerStart = -1f;
    internal bool bannerAdLoading;
    internal bool bannerAdVisible;
    internal bool rewardedAdInterstitialDisableActive;
    internal bool gameStarted;
    internal int initCount;
    internal bool overrideHideBannerAd;

    /// <summary>A rewarded request is waiting for its ad or its answer; another one fails at once.</summary>
    internal bool rewardedAdRequestPending;

    internal float interstitialAdLoadStartTime;
    internal float bannerAdLoadStartTime;

    readonly string[] rewardedZoneNames = new string[REWARDED_ZONE_COUNT];
    readonly string[] rewardedZoneAnalyticsNames = new string[REWARDED_ZONE_COUNT];
    readonly List<string> readyZones = new(REWARDED_ZONE_COUNT);
    readonly HashSet<string> failedOperations = new();
    Routine? bannerRoutine;

    // Handed to the provider on every call: made once, so a load allocates nothing.
    readonly Action<string, object?> onRewardedAdLoaded;
    readonly Action<string, AdError> onRewardedAdLoadFailed;
    readonly Action<string> onAdRewardSuccessful;
    readonly Action<string> onAdRewardFail;
    readonly Action<string> onAdRewardIncomplete;
    readonly Action<string, object?> onInterstitialAdLoaded;
    readonly Action<string, AdError> onInterstitialAdLoadFailed;
    readonly Action<string> onBannerAdShown;
    readonly Action<string, AdError> onBannerAdFailed;

    public AdManager()
    {
        onRewardedAdLoaded = OnRewardedAdLoaded;
        onRewardedAdLoadFailed = OnRewardedAdLoadFailed;
        onAdRewardSuccessful = OnAdRewardSuccessful;
        onAdRewardFail = OnAdRewardFail;
        onAdRewardIncomplete = OnAdRewardIncomplete;
        onInterstitialAdLoaded = OnInterstitialAdLoaded;
        onInterstitialAdLoadFailed = OnInterstitialAdLoadFailed;
        onBannerAdShown = OnBannerAdShown;
        onBannerAdFailed = OnBannerAdFailed;
    }

    /// <summary>The real-time clock every wait and pacing rule reads; tests give their own.</summary>
    public Func<float> Clock { get; set; } = static () => GameTime.RealTimeSinceStart;

    float Now => Clock();

    static AdProviderInterfaceBase? Provider => AdProviderInterfaceBase.Live;

    public bool AreAdsEnabled() => App.AreAdsEnabled();

    public bool AreBannerAdsEnabled() => App.AreBannerAdsEnabled();

    public bool IsLessAggressiveAdsOn() => !Ask(static p => p.IsAggressive(), true, nameof(AdProviderInterfaceBase.IsAggressive));

    public bool IsLessAggressiveAdsDelayOver() =>
        !IsLessAggressiveAdsOn() || Now > Ask(static p => p.GetNonAggressiveDelay(), AdProviderInterfaceBase.DEFAULT_NON_AGGRESSIVE_DELAY, nameof(AdProviderInterfaceBase.GetNonAggressiveDelay));

    public bool IsRewardedAdReady()
    {
        if (!AreAdsEnabled())
        {
            return false;
        }
        if (Ask(static p => p.IsUserWaitingForRewardedAdOk(), false, nameof(AdProviderInterfaceBase.IsUserWaitingForRewardedAdOk)))
        {
            return true;
        }
        if (rewardedAdZoneStates != null)
        {
            foreach (var zone in rewardedAdZoneStates.Values)
            {
                if (zone.state == RewardedAdZoneState.State.READY)
                {
                    return true;
                }
            }
        }
        return false;
    }

    public bool IsInterstitialAdReady() => interstitialAdReady;

    public float GetTimeSinceLastInterstitial() => Now - interstitialTimerStart;

    protected override void Awake()
    {
        Singleton.SetInstance(this, ref instance);
        RewardedAds.Manager = this;
    }

    protected override void Start() => ResourceManager.AddSetUpStep(Init, ResourceManager.StepName(typeof(AdManager)));

    protected override void OnDestroy()
    {
        if (ReferenceEquals(RewardedAds.Manager, this))
        {
            RewardedAds.Manager = null;
        }
    }

    /// <summary>The start-up step: zones, the provider's initialisation, the routines and the listeners.</summary>
    public void Init()
    {
        if (Provider == null)
        {
            Log.Error("No ad provider: no ad is ever loaded or shown.", this);
        }
        AdZone.Add(INTERSTITIAL_ZONE);
        if (HasMultipleInterstitialZones())
        {
            AdZone.Add(INTERSTITIAL_VIDEO_ZONE);
        }
        AdZone.Add(BANNER_ZONE);
        rewardedAdZoneStates = new Dictionary<string, RewardedAdZoneState>(StringComparer.Ordinal);
        for (var i = 0; i < REWARDED_ZONE_COUNT; i++)
        {
            rewardedZoneNames[i] = REWARDED_ZONE_PREFIX + (i + 1);
            rewardedZoneAnalyticsNames[i] = GetAdZoneNameCamelCase(rewardedZoneNames[i]);
            rewardedAdZoneStates[rewardedZoneNames[i]] = new RewardedAdZoneState();
            StartRoutine(RewardedZoneUpkeep(i));
        }
        interstitialAdInterval = AdConfigBase.instance is { IsDestroyed: false } config
            ? config.GetInterstitialAdInterval()
            : AdConfigBase.INTERSTITIAL_AD_INTERVAL;
        try
        {
            Provider?.Init();
        }
        catch (Exception e)
        {
            ProviderFailed(nameof(AdProviderInterfaceBase.Init), e);
        }
        StartRoutine(InterstitialRoutine());
        StartBannerRoutine();
        var events = EventManager.instance;
        if (events == null)
        {
            Log.Error("No event bus: no interstitial between levels and no remote kill switch.", this);
            return;
        }
        events.AddListener<Events.Core.Init>(this, OnSceneInit);
        events.AddListener<Start>(this, () => gameStarted = true);
        events.AddListener<RemoteConfigReceived>(this, OnRemoteConfigReceived);
    }

    void OnSceneInit()
    {
        initCount++;
        if (interstitialTimerStart < 0f)
        {
            interstitialTimerStart = Now;
        }
        else if (gameStarted && ShouldShowInterstitialAd())
        {
            StartRoutine(InterstitialShowRoutine(betweenLevels: true));
        }
        UpdateBannerVisibility();
        gameStarted = false;
    }

    /// <summary>The remote kill switch: the queued saves are written first, so nothing is lost.</summary>
    void OnRemoteConfigReceived()
    {
        if (RemoteConfigManager.GetConfig(AD_MAX_KEY, AD_MAX_DEFAULT) != AD_MAX_KILL_VALUE || !Ask(static p => p.IsKillSwitchEnabled(), false, nameof(AdProviderInterfaceBase.IsKillSwitchEnabled)))
        {
            return;
        }
        Log.Warning($"Remote \"{AD_MAX_KEY}\" is \"{AD_MAX_KILL_VALUE}\": the game quits.", this);
        GameSaveManager.instance?.Flush();
        Application.Quit();
    }

    /// <summary>Shows the error's message in the message box.</summary>
    void ShowMessage(AdError error) => InvokeUi(SHOW_MESSAGE_METHOD, GetMessage(error));

    static void InvokeUi(string method, params object?[] parameters)
    {
        if (UiManagerBase.main is { IsDestroyed: false } ui)
        {
            ui.Invoke(method, parameters);
        }
    }

    /// <summary>Runs a screen's callback; one that throws is logged and does not reach the provider.</summary>
    void Run(Action? callback)
    {
        try
        {
            callback?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
    }

    bool HasMultipleInterstitialZones() => Ask(static p => p.HasMultipleInterstitialZones(), false, nameof(AdProviderInterfaceBase.HasMultipleInterstitialZones));

    /// <summary>A provider query; a missing or throwing provider gives the fallback.</summary>
    T Ask<T>(Func<AdProviderInterfaceBase, T> query, T fallback, string operation)
    {
        if (Provider is not { } provider)
        {
            return fallback;
        }
        try
        {
            return query(provider);
        }
        catch (Exception e)
        {
            ProviderFailed(operation, e);
            return fallback;
        }
    }

    /// <summary>Logged once per operation, so a broken provider does not flood the log on every retry.</summary>
    void ProviderFailed(string operation, Exception e)
    {
        if (failedOperations.Add(operation))
        {
            Log.Warning($"Ad provider failed in {operation} ({e.GetType().Name}: {e.Message}); it counts as a failed call.", this);
        }
    }
}
