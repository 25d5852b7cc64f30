using CrowdCruiser.Core;
using CrowdCruiser.Util;
using Engine;
using AdError = CrowdCruiser.Monetization.AdManager.AdError;

namespace CrowdCruiser.Monetization;

/// <summary>
/// A development stand-in for an ad network that behaves like one in the window: loads and banner
/// shows answer after the configured delay and fail at the configured rate (the seeded draws make
/// a run fail the same way each time); an interstitial or rewarded ad is a full-screen card with a
/// countdown, and a rewarded one closed early is reported incomplete; the banner is a strip at the
/// bottom. Everything runs on the real-time clock, on the main thread.
/// </summary>
public sealed class SimulatedAdProvider : AdProviderInterfaceBase
{
    public const string ZONE_ID_PREFIX = "simulated-";

    public SimulatedAdSettings settings = new();

    readonly List<(float due, Action answer)> pending = new();
    readonly List<Action> dueAnswers = new();
    SeededGenerator? random;
    int loadCount;
    SimulatedAdViews views;

    /// <summary>The real-time clock of the delays and the countdown; tests give their own.</summary>
    public Func<float> Clock { get; set; } = static () => GameTime.RealTimeSinceStart;

    public SimulatedAdCard Card => views.Card;

    public GameObject Banner => views.Banner;

    /// <summary>Loads and banner shows not answered yet.</summary>
    public int PendingCount => pending.Count;

    public override void LoadRewardedAd(string zoneName, Action<string, object?> successCallback, Action<string, AdError> failureCallback) =>
        Load(zoneName, successCallback, failureCallback);

    public override void LoadInterstitialAd(string zoneName, Action<string, object?> successCallback, Action<string, AdError> failureCallback) =>
        Load(zoneName, successCallback, failureCallback);

    /// <summary>One card at a time: a rewarded ad asked for while another runs fails.</summary>
    public override void ShowRewardedAd(string zoneName, string internalZoneName, Action<string> rewardCallback, Action<string> failureCallback, Action<string> incompleteCallback, object? data)
    {
        if (Card.IsShowing)
        {
            failureCallback(zoneName);
            return;
        }
        Card.Show(SimulatedAdCard.REWARDED_TITLE, zoneName, isRewarded: true, settings.adSeconds, complete =>
        {
            if (complete)
            {
                rewardCallback(zoneName);
            }
            else
            {
                incompleteCallback(zoneName);
            }
        });
    }

    public override void ShowInterstitialAd(string zoneName, object? data)
    {
        if (Card.IsShowing)
        {
            Log.Warning($"Simulated ads: an ad is already on screen; the interstitial of \"{zoneName}\" is dropped.", this);
            return;
        }
        var title = zoneName == AdManager.INTERSTITIAL_VIDEO_ZONE ? SimulatedAdCard.VIDEO_TITLE : SimulatedAdCard.INTERSTITIAL_TITLE;
        Card.Show(title, zoneName, isRewarded: false, settings.adSeconds, static _ => { });
    }

    public override void ShowBannerAd(string zoneName, Action<string> successCallback, Action<string, AdError> failureCallback) =>
        Answer(zoneName, () =>
        {
            Banner.SetActive(true);
            successCallback(zoneName);
        }, failureCallback);

    public override void HideBannerAd(string zoneName) => Banner.SetActive(false);

    public override string GetZoneId(string zoneName) => ZONE_ID_PREFIX + zoneName;

    protected override void Awake()
    {
        base.Awake();
        views = SimulatedAdLayout.Build(GameObject);
        views.Card.Clock = () => Clock();
    }

    /// <summary>Answers what has come due, in the order it was asked; an answer may ask again.</summary>
    protected override void Update()
    {
        var now = Clock();
        for (var i = 0; i < pending.Count; i++)
        {
            if (pending[i].due <= now)
            {
                dueAnswers.Add(pending[i].answer);
                pending.RemoveAt(i--);
            }
        }
        foreach (var answer in dueAnswers)
        {
            answer();
        }
        dueAnswers.Clear();
    }

    /// <summary>A loaded ad's handle names its zone and its number, as a network's would identify it.</summary>
    void Load(string zoneName, Action<string, object?> successCallback, Action<string, AdError> failureCallback)
    {
        var handle = $"{zoneName} #{++loadCount}";
        Answer(zoneName, () => successCallback(zoneName, handle), failureCallback);
    }

    /// <summary>Decides now whether the request fails, and answers after the delay (at once without one).</summary>
    void Answer(string zoneName, Action succeed, Action<string, AdError> failureCallback)
    {
        Action answer = DrawFailure() is { } error ? () => failureCallback(zoneName, error) : succeed;
        if (settings.loadDelay <= 0f)
        {
            answer();
            return;
        }
        pending.Add((Clock() + settings.loadDelay, answer));
    }

    AdError? DrawFailure()
    {
        if (settings.failureRate <= 0f)
        {
            return null;
        }
        random ??= new SeededGenerator(settings.seed);
        if (random.NextFloat() >= settings.failureRate)
        {
            return null;
        }
        return settings.error ?? (AdError)random.Next(Enum.GetValues<AdError>().Length);
    }
}
