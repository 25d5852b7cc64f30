namespace CrowdCruiser.Analytics;

/// <summary>Where design events go; the analytics service plugs one in when it exists.</summary>
public interface IAnalyticsSink
{
    void SendDesignEvent(string eventId, float value);
}

/// <summary>
/// The one place that builds analytics event ids. Without a sink the reports are dropped, and no
/// id is built, so reporting costs nothing until a service listens.
/// </summary>
public static class Analytics
{
    const string REWARDED_AD = "Monetization:RewardedAd:";
    const string INTERSTITIAL_AD = "Monetization:InterstitialAd:";

    public static IAnalyticsSink? Sink { get; set; }

    public static void OnRewardedAdRequest(string zone) => SendZone(REWARDED_AD, zone, ":Request");

    public static void OnRewardedAdLoad(string zone) => SendZone(REWARDED_AD, zone, ":Load");

    public static void OnRewardedAdStart(string zone) => SendZone(REWARDED_AD, zone, ":Start");

    public static void OnRewardedAdFinish(string zone) => SendZone(REWARDED_AD, zone, ":Finish");

    public static void OnInterstitialAdRequest() => Sink?.SendDesignEvent(INTERSTITIAL_AD + "Request", 1f);

    public static void OnInterstitialAdLoad() => Sink?.SendDesignEvent(INTERSTITIAL_AD + "Load", 1f);

    public static void OnInterstitialAdStart() => Sink?.SendDesignEvent(INTERSTITIAL_AD + "Start", 1f);

    public static void OnShare() => Sink?.SendDesignEvent("Social:Share", 1f);

    public static void OnInstagram() => Sink?.SendDesignEvent("Social:Instagram", 1f);

    static void SendZone(string prefix, string zone, string suffix)
    {
        if (Sink is { } sink)
        {
            sink.SendDesignEvent(prefix + zone + suffix, 1f);
        }
    }
}
