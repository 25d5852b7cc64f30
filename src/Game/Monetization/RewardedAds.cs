using Engine;

namespace CrowdCruiser.Monetization;

/// <summary>What the screens need of the ad manager's rewarded ads.</summary>
public interface IRewardedAds
{
    /// <summary>A rewarded ad can be shown now (or the user may wait for one).</summary>
    bool IsRewardedAdReady();

    /// <summary>Shows a rewarded ad for the public zone; exactly one of the callbacks runs when it is over.</summary>
    void ShowRewardedAd(string zoneName, Action onSuccess, Action onFailure);
}

/// <summary>
/// The ad manager plugs itself in here when it wakes. Without one no rewarded ad is ever ready,
/// and a request fails at once, so a screen that asked for one goes back to where it was.
/// </summary>
public static class RewardedAds
{
    public const string SKIP_LEVEL_ZONE = "skip-level";

    public static IRewardedAds? Manager { get; set; }

    public static bool IsRewardedAdReady() => Live()?.IsRewardedAdReady() ?? false;

    public static void ShowRewardedAd(string zoneName, Action onSuccess, Action onFailure)
    {
        if (Live() is { } manager)
        {
            manager.ShowRewardedAd(zoneName, onSuccess, onFailure);
            return;
        }
        onFailure();
    }

    static IRewardedAds? Live() => Manager is Component { IsDestroyed: true } ? null : Manager;
}
