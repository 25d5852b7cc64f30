/*
 * Checks how ad settings text becomes an AdSettings, how the provider component is picked from it,
 * and how the ad icon looks per store. The parsing tests pass JSON to AdSettings.Parse and then
 * search Log.History, because a rejected value is reported there while the returned object keeps
 * its default. The later tests add components to game objects, which sets static instances that
 * Dispose clears again.
 */
using CrowdCruiser.Core;
using CrowdCruiser.Monetization;
using Engine;

namespace Game.Tests.Monetization;

/// <summary>The ad record's reading, the provider it chooses, and the ad icon's look per store.</summary>
public sealed class AdSettingsAndIconTests : BusFixture
{
    /// <summary>
    /// The config and both instance fields are static and outlive the test's objects, so a test
    /// that ran later would otherwise begin with this one's store or provider.
    /// </summary>
    public override void Dispose()
    {
        App.CurrentConfig = new AppConfig();
        AdConfigBase.instance = null;
        AdProviderInterfaceBase.instance = null;
        base.Dispose();
    }

    /// <summary>
    /// The number 45.5 is kept, while -1, a word, cut-off JSON and a top-level array each leave the
    /// interval at 0 and log their own kind of error.
    /// </summary>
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
        // When error is null the left side is false, so Any must find nothing. An error entry that
        // names the file would then reach Contains with a null argument and throw, which fails the
        // test as well.
        Assert.Equal(error != null, Log.History.Any(e => e.Level == LogLevel.Error && e.Message.Contains("ads-test.json", StringComparison.Ordinal) && e.Message.Contains(error!, StringComparison.Ordinal)));
    }

    /// <summary>
    /// The fallback is IMMEDIATE too, so in the "immediate" row it is the absence of an error that
    /// shows the name was accepted. Matching is case-sensitive, and a number is not taken as an
    /// enum value.
    /// </summary>
    [Theory]
    [InlineData("""{ "provider": "simulated" }""", AdProviderKind.SIMULATED, null)]
    [InlineData("""{ "provider": "immediate" }""", AdProviderKind.IMMEDIATE, null)]
    [InlineData("""{ "provider": "Simulated" }""", AdProviderKind.IMMEDIATE, "field \"provider\"")]
    [InlineData("""{ "provider": 1 }""", AdProviderKind.IMMEDIATE, "field \"provider\"")]
    public void TheProviderIsNamedExactlyOrKeepsTheImmediateOne(string text, AdProviderKind provider, string? error)
    {
        var settings = AdSettings.Parse(text, "ads-test.json");

        Assert.Equal(provider, settings.provider);
        Assert.Equal(error != null, Log.History.Any(e => e.Level == LogLevel.Error && e.Message.Contains("ads-test.json", StringComparison.Ordinal) && e.Message.Contains(error!, StringComparison.Ordinal)));
    }

    [Fact]
    public void TheSimulatedGroupIsRead()
    {
        // A load delay of 0 and a negative seed are both legal values here.
        var simulated = AdSettings.Parse("""{ "simulated": { "loadDelay": 0, "failureRate": 0.25, "error": "NO_INTERNET", "seed": -3, "adSeconds": 2.5 } }""", "ads-test.json").simulated;

        Assert.Equal((0f, 0.25f, AdManager.AdError.NO_INTERNET, -3, 2.5f), (simulated.loadDelay, simulated.failureRate, simulated.error, simulated.seed, simulated.adSeconds));
        // The word "any" is accepted and read as null. The log check below tells this apart from a
        // rejected name, which would leave an error entry.
        Assert.Null(AdSettings.Parse("""{ "simulated": { "error": "any" } }""", "ads-test.json").simulated.error);
        Assert.DoesNotContain(Log.History, e => e.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// Zero is refused for adSeconds although loadDelay accepts it, and error names must match in
    /// case and may not be digits in a string.
    /// </summary>
    [Theory]
    [InlineData("""{ "loadDelay": -1 }""", "simulated.loadDelay")]
    [InlineData("""{ "adSeconds": 0 }""", "simulated.adSeconds")]
    [InlineData("""{ "failureRate": 1.5 }""", "simulated.failureRate")]
    [InlineData("""{ "error": "2" }""", "simulated.error")]
    [InlineData("""{ "error": "no_internet" }""", "simulated.error")]
    [InlineData("""{ "seed": 1.5 }""", "simulated.seed")]
    public void ABadSimulatedFieldKeepsItsDefaultWithAnErrorNamingIt(string group, string field)
    {
        // With two dollar signs, single braces are literal and doubled ones insert a value, so the
        // seed row becomes { "simulated": { "seed": 1.5 } }.
        var simulated = AdSettings.Parse($$"""{ "simulated": {{group}} }""", "ads-test.json").simulated;

        var defaults = new SimulatedAdSettings();
        // All five fields are compared, so a bad field may not disturb its neighbours either.
        Assert.Equal((defaults.loadDelay, defaults.failureRate, defaults.error, defaults.seed, defaults.adSeconds), (simulated.loadDelay, simulated.failureRate, simulated.error, simulated.seed, simulated.adSeconds));
        Assert.Contains(Log.History, e => e.Level == LogLevel.Error && e.Message.Contains("ads-test.json", StringComparison.Ordinal) && e.Message.Contains($"\"{field}\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// A null launch value leaves the choice to the record; in the last two rows the two disagree
    /// and the launch value decides.
    /// </summary>
    [Theory]
    [InlineData(AdProviderKind.IMMEDIATE, null, typeof(AdProviderInterface))]
    [InlineData(AdProviderKind.SIMULATED, null, typeof(SimulatedAdProvider))]
    [InlineData(AdProviderKind.IMMEDIATE, AdProviderKind.SIMULATED, typeof(SimulatedAdProvider))]
    [InlineData(AdProviderKind.SIMULATED, AdProviderKind.IMMEDIATE, typeof(AdProviderInterface))]
    public void TheCommandLinesProviderWinsOverTheRecords(AdProviderKind record, AdProviderKind? launch, Type expected)
    {
        var settings = new AdSettings { provider = record, simulated = { seed = 42 } };

        var provider = AdProviders.Add(new GameObject("Managers"), settings, launch);

        // IsType demands the exact class, so a provider derived from the expected one would fail.
        Assert.IsType(expected, provider);
        Assert.Same(provider, AdProviderInterfaceBase.instance);
        if (provider is SimulatedAdProvider simulated)
        {
            // The provider must hold the record's own object, not an equal copy.
            Assert.Same(settings.simulated, simulated.settings);
        }
    }

    [Fact]
    public void TheShippedRecordGivesTheGamesIntervalThroughTheConfig()
    {
        // No frame is stepped before the checks, so the instance and the settings have to be in
        // place as soon as AddComponent returns.
        var config = new GameObject("Ads").AddComponent<AdConfig>();

        Assert.Same(config, AdConfigBase.instance);
        Assert.Equal(AdConfigBase.INTERSTITIAL_AD_INTERVAL, config.GetInterstitialAdInterval());
        Assert.Equal(AdProviderKind.IMMEDIATE, config.Settings.provider);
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
        // The icon's text is a child object known by this name, so it is created under the icon
        // before AdIcon is added.
        var text = new GameObject(AdIcon.TEXT_CHILD_NAME, icon.Transform);
        icon.AddComponent<AdIcon>();

        World.Step(0.02f);

        Assert.Equal((imageShown, !imageShown), (image.Enabled, text.ActiveSelf));
    }
}
