using CrowdCruiser.Core;
using CrowdCruiser.Events.Progression;
using CrowdCruiser.Persistence;
using Engine;

namespace CrowdCruiser.Analytics;

/// <summary>
/// The one place that builds analytics event ids: design events with colon-separated ids, gem
/// resource events, level progression (reported by itself from the level's start, win and fail)
/// and errors. Without a sink the reports are dropped before any id is built. The component
/// plugs in the desktop's telemetry when it starts, unless a sink was given first.
/// </summary>
public sealed class Analytics : Component
{
    public const string RESOURCE_CURRENCY = "Gem";
    public const string RESOURCE_ITEM_TYPE = "Default";

    // The telemetry summary reads the ad events back by these prefixes.
    internal const string REWARDED_AD = "Monetization:RewardedAd:";
    internal const string INTERSTITIAL_AD = "Monetization:InterstitialAd:";

    /// <summary>Where the gems came from; each reports its item id. 0 is reserved.</summary>
    public enum GemSource
    {
        LEVEL_REWARD = 1,
        CHALLENGE_REWARD = 2,
        BONUS = 3,
        BONUS_AD = 4,
        AD = 5,
        CHEST = 6,
        SOCIAL = 7,
        ROULETTE = 8,
    }

    public enum GemSink
    {
        SKIN = 0,
    }

    static readonly string[] gemSourceIds = ["", "LevelReward", "ChallengeReward", "Bonus", "BonusAd", "Ad", "Chest", "Social", "Roulette"];

    public static Analytics? instance;

    static string? currentLevelId;

    /// <summary>The telemetry this component made, and so closes.</summary>
    Telemetry? telemetry;

    public static IAnalyticsSink? Sink { get; set; }

    /// <summary>The id the level being played was reported under; none before the first start.</summary>
    public static string? CurrentLevelId => currentLevelId;

    public static void SendCustomEvent(string d1, float value)
    {
        if (Sink is { } sink)
        {
            sink.SendDesignEvent(EventIds.Part(d1), value);
        }
    }

    public static void SendCustomEvent(string d1, string d2, float value)
    {
        if (Sink is { } sink)
        {
            sink.SendDesignEvent(string.Concat(EventIds.Part(d1), ":", EventIds.Part(d2)), value);
        }
    }

    public static void SendCustomEvent(string d1, string d2, string d3, float value)
    {
        if (Sink is { } sink)
        {
            sink.SendDesignEvent(string.Concat(EventIds.Part(d1), ":", EventIds.Part(d2), ":", EventIds.Part(d3)), value);
        }
    }

    public static void SendCustomEvent(string d1, string d2, string d3, string d4, float value)
    {
        if (Sink is { } sink)
        {
            sink.SendDesignEvent(string.Concat([EventIds.Part(d1), ":", EventIds.Part(d2), ":", EventIds.Part(d3), ":", EventIds.Part(d4)]), value);
        }
    }

    public static void OnButtonPressed(string name) => SendPrefixed("GUI:Button:", name, "", 1f);

    public static void AddScreenTime(string name, float seconds) => SendPrefixed("GUI:ScreenTime:", name, "", seconds);

    public static void OnShare() => Sink?.SendDesignEvent("Social:Share", 1f);

    public static void OnInstagram() => Sink?.SendDesignEvent("Social:Instagram", 1f);

    public static void OnPreferenceChange(string preference, bool on) => OnPreferenceChange(preference, on ? "On" : "Off");

    public static void OnPreferenceChange(string preference, string value) => SendCustomEvent("Preferences", preference, value, 1f);

    public static void OnRewardedAdRequest(string zone) => SendPrefixed(REWARDED_AD, zone, ":Request", 1f);

    public static void OnRewardedAdLoad(string zone) => SendPrefixed(REWARDED_AD, zone, ":Load", 1f);

    public static void OnRewardedAdStart(string zone) => SendPrefixed(REWARDED_AD, zone, ":Start", 1f);

    public static void OnRewardedAdFinish(string zone) => SendPrefixed(REWARDED_AD, zone, ":Finish", 1f);

    public static void OnInterstitialAdRequest() => Sink?.SendDesignEvent(INTERSTITIAL_AD + "Request", 1f);

    public static void OnInterstitialAdLoad() => Sink?.SendDesignEvent(INTERSTITIAL_AD + "Load", 1f);

    public static void OnInterstitialAdStart() => Sink?.SendDesignEvent(INTERSTITIAL_AD + "Start", 1f);

    public static void OnError(string message) => Sink?.SendErrorEvent("error", message ?? "");

    /// <summary>Gems earned; a source outside the table sends nothing.</summary>
    public static void OnEarnGems(int amount, GemSource source)
    {
        if (Sink is { } sink && (int)source >= 1 && (int)source < gemSourceIds.Length)
        {
            sink.SendResourceEvent("source", RESOURCE_CURRENCY, amount, RESOURCE_ITEM_TYPE, gemSourceIds[(int)source]);
        }
    }

    /// <summary>Gems spent; a sink other than a skin sends nothing.</summary>
    public static void OnSpendGems(int amount, GemSink sink)
    {
        if (Sink is { } target && sink == GemSink.SKIN)
        {
            target.SendResourceEvent("sink", RESOURCE_CURRENCY, amount, RESOURCE_ITEM_TYPE, "Skin");
        }
    }

    /// <summary>Custom dimension 1, 2 or 3; any other index is refused with an error.</summary>
    public static void SetCustomDimension(int index, string value)
    {
        if (index is < 1 or > 3)
        {
            Log.Error($"Custom dimension {index} does not exist: they are numbered 1 to 3.");
            return;
        }
        Sink?.SetCustomDimension(index, EventIds.Part(value));
    }

    static void SendPrefixed(string prefix, string part, string suffix, float value)
    {
        if (Sink is { } sink)
        {
            sink.SendDesignEvent(string.Concat(prefix, EventIds.Part(part), suffix), value);
        }
    }

    protected override void Awake()
    {
        Singleton.SetInstance(this, ref instance);
        Preferences.PreferenceChanged += OnPreferenceChanged;
    }

    protected override void Start()
    {
        if (Sink == null)
        {
            telemetry = Telemetry.Create(App.CurrentConfig);
            Sink = telemetry;
        }
        var events = EventManager.instance;
        if (events == null)
        {
            Log.Error("No event bus: level progression is not reported.", this);
            return;
        }
        events.AddListener<Start>(this, OnLevelStart);
        events.AddListener<Win>(this, () => OnLevelEnd("complete"));
        events.AddListener<Fail>(this, () => OnLevelEnd("fail"));
    }

    protected override void Update() => telemetry?.ReportProblems();

    /// <summary>The events of the last frames reach the disk before the process ends.</summary>
    protected override void OnApplicationQuit() => telemetry?.Flush();

    protected override void OnDestroy()
    {
        Preferences.PreferenceChanged -= OnPreferenceChanged;
        currentLevelId = null;
        if (telemetry == null)
        {
            return;
        }
        if (ReferenceEquals(Sink, telemetry))
        {
            Sink = null;
        }
        telemetry.Dispose();
        telemetry.ReportProblems();
        telemetry = null;
    }

    static void OnPreferenceChanged(string preference, object value)
    {
        if (value is bool on)
        {
            OnPreferenceChange(preference, on);
        }
        else
        {
            OnPreferenceChange(preference, value.ToString() ?? "");
        }
    }

    static string FetchLevelId() =>
        AnalyticsExtensionsBase.instance is { IsDestroyed: false } extensions ? extensions.GetCurrentLevelId() : AnalyticsExtensions.LevelId("Level", 0);

    static void OnLevelStart()
    {
        currentLevelId = FetchLevelId();
        Sink?.SendProgressionEvent("start", currentLevelId);
    }

    /// <summary>Reported under the id the level started with, so a bonus level activated meanwhile does not rename it.</summary>
    static void OnLevelEnd(string status) => Sink?.SendProgressionEvent(status, currentLevelId ??= FetchLevelId());
}
