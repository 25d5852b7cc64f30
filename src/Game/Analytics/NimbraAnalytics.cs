namespace CrowdCruiser.Analytics;

/// <summary>The cross-promotion reports: an ad ready, seen and tapped, by the promoted game and the ad.</summary>
public static class NimbraAnalytics
{
    public static void OnNimbraAdReady(string gameId, string adId) => Report(gameId, "Ready", adId);

    public static void OnNimbraAdImpression(string gameId, string adId) => Report(gameId, "Impression", adId);

    public static void OnNimbraAdClick(string gameId, string adId) => Report(gameId, "Click", adId);

    static void Report(string gameId, string what, string adId) => Analytics.SendCustomEvent("Nimbra", gameId, what, adId, 1f);
}
