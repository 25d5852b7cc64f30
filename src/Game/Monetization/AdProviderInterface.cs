namespace CrowdCruiser.Monetization;

/// <summary>
/// This build's provider, which talks to no network: loads succeed at once without a handle, a
/// rewarded ad pays at once, an interstitial shows nothing and the banner reports itself shown.
/// </summary>
public sealed class AdProviderInterface : AdProviderInterfaceBase
{
    public override void LoadRewardedAd(string zoneName, Action<string, object?> successCallback, Action<string, AdManager.AdError> failureCallback) =>
        successCallback(zoneName, null);

    public override void ShowRewardedAd(string zoneName, string internalZoneName, Action<string> rewardCallback, Action<string> failureCallback, Action<string> incompleteCallback, object? data) =>
        rewardCallback(zoneName);

    public override void LoadInterstitialAd(string zoneName, Action<string, object?> successCallback, Action<string, AdManager.AdError> failureCallback) =>
        successCallback(zoneName, null);

    public override void ShowInterstitialAd(string zoneName, object? data)
    {
    }

    public override void ShowBannerAd(string zoneName, Action<string> successCallback, Action<string, AdManager.AdError> failureCallback) =>
        successCallback(zoneName);

    public override void HideBannerAd(string zoneName)
    {
    }

    /// <summary>No network, no ids: every zone, known or not, is undefined.</summary>
    public override string GetZoneId(string zoneName) => AdManager.AD_ZONE_ID_UNDEFINED;
}
