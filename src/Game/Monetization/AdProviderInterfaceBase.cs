using CrowdCruiser.Core;
using Engine;

namespace CrowdCruiser.Monetization;

/// <summary>
/// The one seam between the ad manager and an ad network: it loads, shows and hides what the
/// manager asks for, reports back through the callbacks (on the main thread, from inside the call
/// or later), and answers a few policy questions. One instance, set when it wakes.
/// </summary>
public abstract class AdProviderInterfaceBase : Component
{
    public const float DEFAULT_NON_AGGRESSIVE_DELAY = 180f;
    public const float DEFAULT_MANUAL_BANNER_REFRESH_INTERVAL = 60f;

    public static AdProviderInterfaceBase? instance;

    /// <summary>The provider that answers now, if any.</summary>
    public static AdProviderInterfaceBase? Live => instance is { IsDestroyed: false } provider ? provider : null;

    public virtual void Init()
    {
    }

    /// <summary>Exactly one callback follows, with the same zone name; the handle comes back as the show's data.</summary>
    public abstract void LoadRewardedAd(string zoneName, Action<string, object?> successCallback, Action<string, AdManager.AdError> failureCallback);

    /// <summary>Reward when earned, incomplete when closed early, failure on an error; each with the public zone name.</summary>
    public abstract void ShowRewardedAd(string zoneName, string internalZoneName, Action<string> rewardCallback, Action<string> failureCallback, Action<string> incompleteCallback, object? data);

    public abstract void LoadInterstitialAd(string zoneName, Action<string, object?> successCallback, Action<string, AdManager.AdError> failureCallback);

    /// <summary>No callback: the manager counts the interstitial as playing for a moment after the call.</summary>
    public abstract void ShowInterstitialAd(string zoneName, object? data);

    /// <summary>Success means the banner is visible now.</summary>
    public abstract void ShowBannerAd(string zoneName, Action<string> successCallback, Action<string, AdManager.AdError> failureCallback);

    public abstract void HideBannerAd(string zoneName);

    /// <summary>The network's id for a zone name.</summary>
    public abstract string GetZoneId(string zoneName);

    /// <summary>True makes the manager alternate static and video interstitials.</summary>
    public virtual bool HasMultipleInterstitialZones() => false;

    /// <summary>False: no interstitials, and banners only after <see cref="GetNonAggressiveDelay"/>.</summary>
    public virtual bool IsAggressive() => true;

    public virtual float GetNonAggressiveDelay() => DEFAULT_NON_AGGRESSIVE_DELAY;

    /// <summary>True lets the remote kill switch quit the game.</summary>
    public virtual bool IsKillSwitchEnabled() => true;

    public virtual bool RequiresManualBannerRefresh() => false;

    public virtual float GetManualBannerRefreshInterval() => DEFAULT_MANUAL_BANNER_REFRESH_INTERVAL;

    /// <summary>True: a rewarded ad counts as ready with nothing loaded, and the provider loads it when shown.</summary>
    public virtual bool IsUserWaitingForRewardedAdOk() => false;

    protected override void Awake() => Singleton.SetInstance(this, ref instance);
}
