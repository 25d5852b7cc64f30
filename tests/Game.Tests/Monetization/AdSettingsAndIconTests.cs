using CrowdCruiser.Core;
using CrowdCruiser.Monetization;
using Engine;

namespace Game.Tests.Monetization;

/// <summary>The ad record's reading and the ad icon's look per store.</summary>
public sealed class AdSettingsAndIconTests : BusFixture
{
    public override void Dispose()
    {
        App.CurrentConfig = new AppConfig();
        AdConfigBase.instance = null;
        base.Dispose();
    }

    [Theory]
    [InlineData("""{ "interstitialAdInterval": 45.5 }""", 45.5f, null)]
    [InlineData("""{ "interstitialAdInterval": -1 }""", 0f, "field \"interstitialAdInterval\"")]
    [InlineData("""{ "interstitialAdInterval": "soon" }""", 0f, "field \"interstitialAdInterval\"")]
    [InlineData("""{ "interstitialAdInterval": """, 0f, "is not valid JSON")]
    [InlineData("""[ 1 ]""", 0f, "must hold one JSON object")]
    public void TheRecordIsReadOrKeepsItsDefaultWithAnErrorNamingTheFile(string text, float interval, string? error)
    {
        var settings = AdSettings.Parse(text, "ads-test.json");

        Assert.Equal(interval, settings.interstitialAdInterval);
        Assert.Equal(error != null, Log.History.Any(e => e.Level == LogLevel.Error && e.Message.Contains("ads-test.json", StringComparison.Ordinal) && e.Message.Contains(error!, StringComparison.Ordinal)));
    }

    [Fact]
    public void TheShippedRecordGivesTheGamesIntervalThroughTheConfig()
    {
        var config = new GameObject("Ads").AddComponent<AdConfig>();

        Assert.Same(config, AdConfigBase.instance);
        Assert.Equal(AdConfigBase.INTERSTITIAL_AD_INTERVAL, config.GetInterstitialAdInterval());
        Assert.DoesNotContain(Log.History, e => e.Level >= LogLevel.Warning);
    }

    [Theory]
    [InlineData(App.Store.GOOGLE_PLAY, false)]
    [InlineData(App.Store.APP_STORE, true)]
    [InlineData(App.Store.UNDEFINED, true)]
    public void TheIconShowsItsImageEverywhereButOnGooglePlayWhereTheTextStandsInstead(App.Store store, bool imageShown)
    {
        App.CurrentConfig = new AppConfig { targetStore = store };
        var icon = new GameObject("AdIcon");
        var image = icon.AddComponent<Image>();
        var text = new GameObject(AdIcon.TEXT_CHILD_NAME, icon.Transform);
        icon.AddComponent<AdIcon>();

        World.Step(0.02f);

        Assert.Equal((imageShown, !imageShown), (image.Enabled, text.ActiveSelf));
    }
}
