using System.Numerics;
using CrowdCruiser.Core;
using Engine;

namespace Game.Tests.Core;

public sealed class AppConfigTests : IDisposable
{
    const string SOURCE = "content/config/app.json";

    public AppConfigTests()
    {
        World.Reset();
        Log.ClearHistory();
    }

    public void Dispose()
    {
        App.CurrentConfig = new AppConfig();
        World.Reset();
    }

    static string[] Errors() => Log.History.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToArray();

    static void AssertDefaults(AppConfig c)
    {
        Assert.Equal(App.Store.UNDEFINED, c.targetStore);
        Assert.Equal("", c.iOSAppId);
        Assert.True(c.ads && c.bannerAds && c.crossPromotion && c.requireInternetConnection);
        Assert.Equal(2, c.crossPromotionLevelIncrement);
        Assert.Equal(Vector4.Zero, c.transitionColor);
        Assert.Equal(new Vector4(0.08f, 0.4f, 1f, 1f), c.signatureColor);
        Assert.Equal("zelmar_games", c.instagramId);
        Assert.Empty(c.additionalShaderVariantCollections);
        Assert.True(c.disableDomainReloading);
        Assert.False(c.recordMode);
        Assert.True(c.debugDraw);
        Assert.Equal("Crowd Cruiser", c.productName);
    }

    [Fact]
    public void TheShippedFileHoldsTheDefaults()
    {
        var config = AppConfigFile.Load(AppConfigFile.DefaultPath);
        AssertDefaults(config);
        Assert.Empty(Log.History);
    }

    [Fact]
    public void FieldsInTheFileOverrideTheDefaults()
    {
        var config = AppConfigFile.Parse("""
            { "targetStore": "GOOGLE_PLAY", "ads": false, "crossPromotionLevelIncrement": 3,
              "transitionColor": [1, 0.5, 0, 0.25], "additionalShaderVariantCollections": ["Car"] }
            """, SOURCE);

        Assert.Equal(App.Store.GOOGLE_PLAY, config.targetStore);
        Assert.False(config.ads);
        Assert.Equal(3, config.crossPromotionLevelIncrement);
        Assert.Equal(new Vector4(1f, 0.5f, 0f, 0.25f), config.transitionColor);
        Assert.Equal(new[] { "Car" }, config.additionalShaderVariantCollections);
        Assert.True(config.bannerAds);
    }

    [Fact]
    public void AMissingFileLogsItsNameAndGivesTheDefaults()
    {
        var path = Path.Combine(Path.GetTempPath(), "no-such-folder-" + Guid.NewGuid(), "app.json");
        var config = AppConfigFile.Load(path);

        AssertDefaults(config);
        var error = Assert.Single(Errors());
        Assert.Contains(path, error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("{ \"ads\": ")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("\u0000\u00ff garbage")]
    public void AMalformedFileLogsItsNameAndGivesTheDefaults(string text)
    {
        AssertDefaults(AppConfigFile.Parse(text, SOURCE));
        var error = Assert.Single(Errors());
        Assert.Contains(SOURCE, error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("ads", "\"yes\"")]
    [InlineData("crossPromotionLevelIncrement", "2.5")]
    [InlineData("targetStore", "\"STEAM\"")]
    [InlineData("transitionColor", "[1, 0, 0]")]
    [InlineData("signatureColor", "\"red\"")]
    [InlineData("instagramId", "null")]
    [InlineData("additionalShaderVariantCollections", "[1]")]
    public void AFieldOfTheWrongKindKeepsItsDefaultAndNamesFileAndField(string field, string json)
    {
        var config = AppConfigFile.Parse($"{{ \"{field}\": {json}, \"bannerAds\": false }}", SOURCE);

        Assert.False(config.bannerAds);
        config.bannerAds = true;
        AssertDefaults(config);
        var error = Assert.Single(Errors());
        Assert.Contains(SOURCE, error, StringComparison.Ordinal);
        Assert.Contains($"field \"{field}\"", error, StringComparison.Ordinal);
    }

    [Fact]
    public void AnUnknownFieldIsAWarningOnly()
    {
        AssertDefaults(AppConfigFile.Parse("{ \"adz\": false }", SOURCE));
        Assert.Empty(Errors());
        Assert.Contains(LogLevel.Warning, Log.History.Select(e => e.Level));
    }

    [Theory]
    [InlineData(App.Store.UNDEFINED, true, true, true, false, true)]
    [InlineData(App.Store.GOOGLE_PLAY, true, true, true, true, true)]
    [InlineData(App.Store.MYKET, false, true, true, false, true)]
    [InlineData(App.Store.APP_STORE, true, false, true, true, false)]
    [InlineData(App.Store.APP_STORE, true, true, false, true, false)]
    public void CombinedAccessorsFollowTheirRules(App.Store store, bool internet, bool ads, bool bannerAds, bool expectedInternet, bool expectedBanner)
    {
        App.CurrentConfig = new AppConfig { targetStore = store, requireInternetConnection = internet, ads = ads, bannerAds = bannerAds };

        Assert.Equal(expectedInternet, App.RequireInternetConnection());
        Assert.Equal(expectedBanner, App.AreBannerAdsEnabled());
    }

    [Fact]
    public void WakingPublishesTheAssignedRecord()
    {
        World.CreateLoadedScene("Test");
        var holder = new GameObject("App");
        holder.SetActive(false);
        var app = holder.AddComponent<App>();
        app.config = new AppConfig { instagramId = "someone" };
        holder.SetActive(true);

        Assert.Equal("someone", App.GetInstagramId());
    }
}
