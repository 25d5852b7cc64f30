using BenchmarkDotNet.Attributes;
using CrowdCruiser.Core;
using CrowdCruiser.Monetization;
using Engine;

namespace Benchmarks;

/// <summary>
/// One frame with the ad manager's routines running: three rewarded zones in upkeep, the
/// interstitial loop and a banner loop kept alive by manual refresh. Steady state allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class AdManagerBenchmarks
{
    const float FRAME = 1f / 60f;

    /// <summary>Answers at once, like this build's provider, but refreshes the banner so its routine keeps running.</summary>
    sealed class RefreshingProvider : AdProviderInterfaceBase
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

        public override string GetZoneId(string zoneName) => AdManager.AD_ZONE_ID_UNDEFINED;

        public override bool RequiresManualBannerRefresh() => true;
    }

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        World.CreateLoadedScene("Bench");
        var managers = new GameObject("Managers");
        managers.AddComponent<EventManager>();
        managers.AddComponent<GameTime>();
        managers.AddComponent<RefreshingProvider>();
        managers.AddComponent<AdManager>();
        for (var i = 0; i < 600; i++)
        {
            World.Step(FRAME);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => World.Reset();

    [Benchmark]
    public void FrameWithAdRoutines() => World.Step(FRAME);
}
