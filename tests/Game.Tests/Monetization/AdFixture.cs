using CrowdCruiser.Analytics;
using CrowdCruiser.Core;
using CrowdCruiser.Monetization;
using CrowdCruiser.Progression;
using CrowdCruiser.Ui;
using Engine;
using AdError = CrowdCruiser.Monetization.AdManager.AdError;

namespace Game.Tests.Monetization;

/// <summary>A UI manager that records the named methods the ad manager calls.</summary>
public sealed class AdUi : UiManagerBase
{
    public List<string> Calls { get; } = new();

    /// <summary>
    /// The names are looked up as strings, so they must match exactly what the manager calls. The
    /// message is stored after the method name, for example "ShowMessage hello".
    /// </summary>
    protected override void Init()
    {
        RegisterMethod("OnAdRequested", () => Calls.Add("OnAdRequested"));
        RegisterMethod("OnAdRequestOver", () => Calls.Add("OnAdRequestOver"));
        RegisterMethod<string>("ShowMessage", message => Calls.Add("ShowMessage " + message));
    }
}

/// <summary>Collects the design events the analytics seam builds.</summary>
public sealed class RecordingSink : IAnalyticsSink
{
    public List<string> Events { get; } = new();

    /// <summary>
    /// Only the event id is kept; the value is dropped, so tests cannot check it through this sink.
    /// </summary>
    public void SendDesignEvent(string eventId, float value) => Events.Add(eventId);
}

/// <summary>
/// A provider whose answers the test decides: at once, a failure, never (kept for a late answer),
/// or an exception; each call is recorded by its operation and zone.
/// </summary>
public sealed class ScriptedProvider : AdProviderInterfaceBase
{
    public enum Answer { Succeed, Fail, Never, Throw }

    public enum ShowOutcome { Reward, Incomplete, Fail, Throw }

    public Answer rewardedLoads = Answer.Succeed;
    public Answer interstitialLoads = Answer.Succeed;
    public Answer banners = Answer.Succeed;
    public ShowOutcome rewardedShows = ShowOutcome.Reward;
    /// <summary>
    /// Takes precedence over rewardedShows: a held show gives no outcome until the test calls
    /// HeldReward.
    /// </summary>
    public bool holdRewardedShows;
    public bool aggressive = true;
    public bool multipleZones;
    public bool manualRefresh;
    public bool killSwitch = true;
    /// <summary>
    /// Makes the four yes-or-no queries throw, whatever their own fields say. The zone id and the
    /// refresh interval do not go through Query and still answer.
    /// </summary>
    public bool throwQueries;

    public List<string> Calls { get; } = new();

    /// <summary>The success callbacks of loads left unanswered, by zone.</summary>
    public List<(string zone, Action<string, object?> success)> PendingLoads { get; } = new();

    /// <summary>The callbacks of a held rewarded show.</summary>
    public Action<string>? HeldReward { get; private set; }

    /// <summary>
    /// Matches by prefix, so "LoadRewardedAd" counts loads for all zones, and adding a zone name
    /// narrows it down.
    /// </summary>
    public int Count(string operation) => Calls.Count(c => c.StartsWith(operation, StringComparison.Ordinal));

    /// <summary>
    /// The ad data names its zone, such as "ad of A" for zone A. ShowRewardedAd writes the data it
    /// receives into its record, so a test can see whether the manager passed the right ad back.
    /// The raw callback goes along too, for an answer that comes late.
    /// </summary>
    public override void LoadRewardedAd(string zoneName, Action<string, object?> successCallback, Action<string, AdError> failureCallback) =>
        Reply(rewardedLoads, "LoadRewardedAd " + zoneName, zoneName, () => successCallback(zoneName, "ad of " + zoneName), () => failureCallback(zoneName, AdError.TRY_LATER), successCallback);

    public override void ShowRewardedAd(string zoneName, string internalZoneName, Action<string> rewardCallback, Action<string> failureCallback, Action<string> incompleteCallback, object? data)
    {
        // Recorded before the outcome is chosen, so held, failed and throwing shows are counted as
        // well. The callbacks run inside this call, before it returns to the manager.
        Calls.Add($"ShowRewardedAd {zoneName} {internalZoneName} {data}");
        if (holdRewardedShows)
        {
            // One callback is kept; a second held show replaces the first.
            HeldReward = rewardCallback;
            return;
        }
        switch (rewardedShows)
        {
            case ShowOutcome.Reward:
                rewardCallback(zoneName);
                break;
            case ShowOutcome.Incomplete:
                incompleteCallback(zoneName);
                break;
            case ShowOutcome.Fail:
                failureCallback(zoneName);
                break;
            default:
                throw new InvalidOperationException("show");
        }
    }

    public override void LoadInterstitialAd(string zoneName, Action<string, object?> successCallback, Action<string, AdError> failureCallback) =>
        Reply(interstitialLoads, "LoadInterstitialAd " + zoneName, zoneName, () => successCallback(zoneName, null), () => failureCallback(zoneName, AdError.TRY_LATER), successCallback);

    public override void ShowInterstitialAd(string zoneName, object? data) => Calls.Add("ShowInterstitialAd " + zoneName);

    /// <summary>
    /// Passes null instead of a late callback, so a banner set to Never is recorded but leaves
    /// nothing in PendingLoads. A failure reports NO_INTERNET here, where the loads report
    /// TRY_LATER.
    /// </summary>
    public override void ShowBannerAd(string zoneName, Action<string> successCallback, Action<string, AdError> failureCallback) =>
        Reply(banners, "ShowBannerAd", zoneName, () => successCallback(zoneName), () => failureCallback(zoneName, AdError.NO_INTERNET), null);

    public override void HideBannerAd(string zoneName) => Calls.Add("HideBannerAd");

    public override string GetZoneId(string zoneName) => zoneName;

    public override bool HasMultipleInterstitialZones() => Query(multipleZones);

    public override bool IsAggressive() => Query(aggressive);

    public override bool IsKillSwitchEnabled() => Query(killSwitch);

    public override bool RequiresManualBannerRefresh() => Query(manualRefresh);

    public override float GetManualBannerRefreshInterval() => 10f;

    bool Query(bool answer) => throwQueries ? throw new InvalidOperationException("query") : answer;

    /// <summary>
    /// Shared by the loads and the banner. The call is recorded first, so even one that throws is
    /// counted, and the answer is given before the method returns. For Never just the success
    /// callback is kept, so a late answer can only be a success.
    /// </summary>
    void Reply(Answer answer, string call, string zone, Action succeed, Action fail, Action<string, object?>? success)
    {
        Calls.Add(call);
        switch (answer)
        {
            case Answer.Succeed:
                succeed();
                break;
            case Answer.Fail:
                fail();
                break;
            case Answer.Never:
                if (success != null)
                {
                    PendingLoads.Add((zone, success));
                }
                break;
            default:
                throw new InvalidOperationException(call);
        }
    }
}

/// <summary>
/// The ad manager on a fresh bus with a provider, a UI manager that records, an analytics sink and
/// a real-time clock the test moves: each frame advances it by the frame time.
/// </summary>
public abstract class AdFixture : BusFixture
{
    public const float FRAME = 0.1f;

    protected AdFixture()
    {
        // The configuration, the sink and the bonus listener are in place before the first
        // component is added, so code that runs as a component starts already finds them.
        App.CurrentConfig = new AppConfig();
        Analytics.Sink = Sink;
        Queries.Listen(LevelManager.IS_BONUS_LEVEL_QUERY, () =>
        {
            // Counts how often the manager asks. Bonus is read at the time of the question, so a
            // test can change it midway.
            BonusAsked++;
            return Bonus;
        });
        var ui = new GameObject("UI");
        new GameObject(UiManagerBase.CANVAS_CHILD_NAME, ui.Transform).AddComponent<Canvas>();
        Ui = ui.AddComponent<AdUi>();
        AdObject = new GameObject("Ads");
    }

    protected GameObject AdObject { get; }

    protected AdUi Ui { get; }

    protected RecordingSink Sink { get; } = new();

    /// <summary>
    /// Null until StartAds has run; tests that use AddSimulatedProvider alone must not touch it.
    /// </summary>
    protected AdManager Manager { get; private set; } = null!;

    protected float Now { get; private set; }

    protected bool Bonus { get; set; }

    protected int BonusAsked { get; set; }

    /// <summary>Starts the manager with the provider (and ad settings) on the ad object, then one frame.</summary>
    protected T StartAds<T>(Action<T>? setUp = null) where T : AdProviderInterfaceBase, new()
    {
        var provider = AdObject.AddComponent<T>();
        // The provider is set up before the manager is added, so the manager does not meet it with
        // default settings. The clock is replaced before the first frame for the same reason, and
        // it reads Now afresh on each call.
        setUp?.Invoke(provider);
        Manager = AdObject.AddComponent<AdManager>();
        Manager.Clock = () => Now;
        Frame();
        return provider;
    }

    /// <summary>The simulated network on the ad object, on the test's clock, without the manager.</summary>
    protected SimulatedAdProvider AddSimulatedProvider(SimulatedAdSettings settings) =>
        SetUpSimulated(AdObject.AddComponent<SimulatedAdProvider>(), settings);

    /// <summary>Starts the manager with the simulated network on the test's clock.</summary>
    protected SimulatedAdProvider StartSimulatedAds(SimulatedAdSettings settings) =>
        StartAds<SimulatedAdProvider>(p => SetUpSimulated(p, settings));

    SimulatedAdProvider SetUpSimulated(SimulatedAdProvider provider, SimulatedAdSettings settings)
    {
        provider.settings = settings;
        provider.Clock = () => Now;
        return provider;
    }

    protected void Frame()
    {
        // The clock moves before the world, so code that runs in the step already sees the time at
        // the end of the frame.
        Now += FRAME;
        World.Step(FRAME);
    }

    /// <summary>Runs frames until the clock has moved on by at least the seconds.</summary>
    protected void Advance(float seconds)
    {
        // Adding 0.1f over and over drifts a little; without the small allowance, Advance(1f)
        // could run an eleventh frame. Advance(0.25f) runs three frames, and zero or negative
        // seconds run none.
        var end = Now + seconds - 1e-4f;
        while (Now < end)
        {
            Frame();
        }
    }

    /// <summary>
    /// Sends the events of a scene load: with played set, the progression start comes first and the
    /// core init follows; otherwise there is just the init.
    /// </summary>
    protected void Scene(bool played)
    {
        if (played)
        {
            Events.Call<CrowdCruiser.Events.Progression.Start>();
        }
        Events.Call<CrowdCruiser.Events.Core.Init>();
    }

    public override void Dispose()
    {
        // These statics outlive the test instance, so a leftover manager, provider or interval
        // would leak into the next test. The base class cleans up last, after the ad state is
        // gone.
        Analytics.Sink = null;
        RewardedAds.Manager = null;
        AdManager.instance = null;
        AdManager.rewardedAdZoneStates = null;
        AdManager.interstitialAdVideoInterval = 0;
        AdProviderInterfaceBase.instance = null;
        AdConfigBase.instance = null;
        UiManagerBase.main = null;
        App.CurrentConfig = new AppConfig();
        base.Dispose();
    }
}
