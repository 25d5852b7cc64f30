/*
 * Checks how the app configuration is read from JSON and how the static accessors of App combine
 * its fields. Most tests pass text to AppConfigFile.Parse and then look at two results: the
 * returned record, where a refused field keeps its default, and the log, where each refusal must
 * name its source. AssertDefaults holds the expected default values in one place for the tests
 * that fall back. The log history and App.CurrentConfig are static, so the constructor clears the
 * first and Dispose replaces the second.
 */
using CrowdCruiser.Core;
using Engine;

namespace Game.Tests.Core;

public sealed class AppConfigTests : IDisposable
{
    /// <summary>
    /// Only a label here: Parse gets its text directly and puts this name in its messages, which
    /// the tests search for.
    /// </summary>
    const string SOURCE = "content/config/app.json";

    public AppConfigTests()
    {
        World.Reset();
        // Many tests expect exactly one error or an empty history, so entries from earlier tests
        // must be gone.
        Log.ClearHistory();
    }

    public void Dispose()
    {
        // A static record outlives the test that assigned it, so later tests would read this one's
        // store and flags.
        App.CurrentConfig = new AppConfig();
        World.Reset();
    }

    /// <summary>
    /// Leaves warnings out, so a test can demand a single error even where the reader also warns,
    /// as it does for an old field name.
    /// </summary>
    static string[] Errors() => Log.History.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToArray();

    /// <summary>
    /// Spells the defaults out as literals instead of comparing with a new AppConfig, so an
    /// accidental change to a default in code fails here. A deliberate change must be made in this
    /// method and in the shipped file as well.
    /// </summary>
    static void AssertDefaults(AppConfig c)
    {
        Assert.Equal(App.Store.UNDEFINED, c.targetStore);
        Assert.Equal("", c.iOSAppId);
        Assert.True(c.ads && c.bannerAds && c.crossPromotion && c.requireInternetConnection);
        Assert.Equal(2, c.crossPromotionLevelIncrement);
        Assert.Equal(Color.Clear, c.transitionColor);
        Assert.Equal(new Color(0.08f, 0.4f, 1f, 1f), c.signatureColor);
        Assert.Equal("zelmar_games", c.instagramId);
        Assert.Empty(c.additionalShaderVariantCollections);
        Assert.True(c.disableDomainReloading);
        Assert.False(c.recordMode);
        Assert.True(c.debugDraw);
        Assert.Equal("Crowd Cruiser", c.productName);
        Assert.Equal(Color.FromBytes(0x1C, 0x29, 0x4A), c.loadingBackgroundColor);
        Assert.Equal(["play.google.com", "apps.apple.com", "cafebazaar.ir", "myket.ir", "www.instagram.com"], c.linkHosts);
        Assert.Equal("https://play.google.com/store/apps/details?id={0}", c.googlePlayLink);
        Assert.Equal("https://www.instagram.com/{0}/", c.instagramLink);
        Assert.Equal("", c.storePageLink);
        var joystick = c.joystickConfig;
        Assert.True(!joystick.enabled && joystick.dynamic && !joystick.show);
        Assert.Equal((50f, 0.1f, 1f), (joystick.radius, joystick.deadZone, joystick.alpha));
    }

    [Fact]
    public void TheShippedFileHoldsTheDefaults()
    {
        var config = AppConfigFile.Load(AppConfigFile.DefaultPath);
        AssertDefaults(config);
        // Not even a warning is allowed, so a field name the reader does not know would fail this
        // test.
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
        Assert.Equal(new Color(1f, 0.5f, 0f, 0.25f), config.transitionColor);
        Assert.Equal(new[] { "Car" }, config.additionalShaderVariantCollections);
        // The text does not mention this field, so it shows that overriding some fields leaves the
        // others at their defaults.
        Assert.True(config.bannerAds);
    }

    [Fact]
    public void AMissingFileLogsItsNameAndGivesTheDefaults()
    {
        // The random folder name makes sure the path does not exist on the machine running the
        // test.
        var path = Path.Combine(Path.GetTempPath(), "no-such-folder-" + Guid.NewGuid(), "app.json");
        var config = AppConfigFile.Load(path);

        AssertDefaults(config);
        var error = Assert.Single(Errors());
        Assert.Contains(path, error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Covers JSON that is cut off, no text at all, valid JSON whose root is a list instead of an
    /// object, and bytes that are not JSON. Each gives a complete default record and one error, not
    /// an exception.
    /// </summary>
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

    /// <summary>
    /// Each row breaks a single field by type, length or range: 2.5 is not a whole number, 9 and −1
    /// lie outside the stores, a colour needs three or four parts, and a part of 2 exceeds 1.
    /// </summary>
    [Theory]
    [InlineData("ads", "\"yes\"")]
    [InlineData("crossPromotionLevelIncrement", "2.5")]
    [InlineData("targetStore", "\"STEAM\"")]
    [InlineData("targetStore", "9")]
    [InlineData("targetStore", "-1")]
    [InlineData("transitionColor", "[1, 0]")]
    [InlineData("transitionColor", "[1, 0, 0, 1, 0]")]
    [InlineData("transitionColor", "[2, 0, 0, 1]")]
    [InlineData("signatureColor", "\"red\"")]
    [InlineData("signatureColor", "\"#12345\"")]
    [InlineData("signatureColor", "\"#GG0000\"")]
    [InlineData("loadingBackgroundColor", "{ \"r\": 1 }")]
    [InlineData("elasticEase", "[[0, 0, 1]]")]
    [InlineData("joystick", "{ \"radius\": \"big\" }")]
    [InlineData("joystickConfig", "{ \"radius\": \"big\" }")]
    [InlineData("instagramId", "null")]
    [InlineData("additionalShaderVariantCollections", "[1]")]
    public void AFieldOfTheWrongKindKeepsItsDefaultAndNamesFileAndField(string field, string json)
    {
        // The valid bannerAds after the bad field must still be read, which shows that one bad
        // field does not discard the rest of the file.
        var config = AppConfigFile.Parse($"{{ \"{field}\": {json}, \"bannerAds\": false }}", SOURCE);

        Assert.False(config.bannerAds);
        // Put back to its default so that AssertDefaults can check the whole record.
        config.bannerAds = true;
        AssertDefaults(config);
        var error = Assert.Single(Errors());
        Assert.Contains(SOURCE, error, StringComparison.Ordinal);
        // The error uses the name as written in the file, so the old name "joystick" is reported
        // as such and not as "joystickConfig".
        Assert.Contains($"field \"{field}\"", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row fails one check on a link: the scheme must be https, the host must be in linkHosts,
    /// and a link that takes an id must contain {0}.
    /// </summary>
    [Theory]
    [InlineData("googlePlayLink", "\"http://play.google.com/store/apps/details?id={0}\"", "its scheme is \"http\", not https")]
    [InlineData("instagramLink", "\"https://instagram.example/{0}/\"", "its host \"instagram.example\" is not one of the configured hosts")]
    [InlineData("myketLink", "\"https://myket.ir/app/\"", "it has no \"{0}\" for the id")]
    [InlineData("storePageLink", "\"javascript:alert(1)\"", "its scheme is \"javascript\", not https")]
    public void APageLinkThatMayNotBeOpenedKeepsItsDefault(string field, string json, string reason)
    {
        var config = AppConfigFile.Parse($"{{ \"{field}\": {json} }}", SOURCE);

        AssertDefaults(config);
        var error = Assert.Single(Errors());
        Assert.StartsWith($"App configuration \"{SOURCE}\": field \"{field}\" is not a page link that may be opened ({reason}", error, StringComparison.Ordinal);
        // The default is read by reflection from a new record, so one expression serves every row.
        // It needs the JSON name to match a public field of AppConfig.
        Assert.EndsWith($"keeping the default \"{typeof(AppConfig).GetField(field)!.GetValue(new AppConfig())}\".", error, StringComparison.Ordinal);
    }

    [Fact]
    public void PageLinksAreCheckedAgainstTheHostsTheFileGivesWhereverTheyStand()
    {
        var config = AppConfigFile.Parse("""
            { "storePageLink": "https://games.example.org/crowd-cruiser", "instagramLink": "https://www.instagram.com/{0}/",
              "linkHosts": ["games.example.org"] }
            """, SOURCE);

        Assert.Equal("https://games.example.org/crowd-cruiser", config.storePageLink);
        Assert.Equal("https://www.instagram.com/{0}/", config.instagramLink);
        // The refused link has the same text as the default it falls back to, so only this error
        // shows that it was refused.
        Assert.Contains("field \"instagramLink\"", Assert.Single(Errors()), StringComparison.Ordinal);
    }

    /// <summary>
    /// A hex pair is divided by 255: 80 is 128 / 255 = 0.50196 and 40 is 64 / 255 = 0.25098.
    /// Without a fourth part, alpha is 1.
    /// </summary>
    [Theory]
    [InlineData("\"#FF8000\"", 1f, 0.50196f, 0f, 1f)]
    [InlineData("\"#FF800040\"", 1f, 0.50196f, 0f, 0.25098f)]
    [InlineData("[1, 0.5, 0]", 1f, 0.5f, 0f, 1f)]
    [InlineData("[1, 0.5, 0, 0.25]", 1f, 0.5f, 0f, 0.25f)]
    public void ColoursAreHexTextsOrArrays(string json, float r, float g, float b, float a)
    {
        var color = AppConfigFile.Parse($"{{ \"signatureColor\": {json} }}", SOURCE).signatureColor;

        Assert.Equal(new[] { r, g, b, a }, new[] { color.R, color.G, color.B, color.A }, (x, y) => Math.Abs(x - y) < 1e-4f);
        Assert.Empty(Log.History);
    }

    [Fact]
    public void ABadColourNamesTheFileTheFieldAndTheFormat()
    {
        var config = AppConfigFile.Parse("{ \"transitionColor\": \"black\" }", SOURCE);

        Assert.Equal(Color.Clear, config.transitionColor);
        var error = Assert.Single(Errors());
        // The whole message is compared, so any change to its wording, its list of formats or the
        // way it prints the default must be made here too.
        Assert.Equal(
            $"App configuration \"{SOURCE}\": field \"transitionColor\" is not a valid colour (\"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a] in 0..1) "
            + "(\"black\" is not \"#RRGGBB\" or \"#RRGGBBAA\"); keeping the default #00000000.",
            error);
    }

    [Fact]
    public void TheShippedElasticCurveOvershootsAndSettles()
    {
        var curve = AppConfigFile.Load(AppConfigFile.DefaultPath).elasticEase;

        Assert.NotNull(curve);
        Assert.Equal(0f, curve.Evaluate(0f));
        // The curve must pass its end value by more than 0.05 on the way, and still finish at
        // exactly 1.
        Assert.True(curve.Evaluate(0.45f) > 1.05f);
        Assert.Equal(1f, curve.Evaluate(1f));
    }

    [Fact]
    public void AStoreOutsideTheFiveNeedsNoInternetConnection()
    {
        // 9 is refused, so the store stays UNDEFINED. The flag itself is true, which shows that it
        // is the store that makes RequireInternetConnection return false.
        App.CurrentConfig = AppConfigFile.Parse("{ \"targetStore\": 9, \"requireInternetConnection\": true }", SOURCE);

        Assert.Equal(App.Store.UNDEFINED, App.GetTargetStore());
        Assert.False(App.RequireInternetConnection());
        Assert.Contains("keeping the default UNDEFINED", Assert.Single(Errors()), StringComparison.Ordinal);
    }

    /// <summary>
    /// Both names fill the same record, but the old one costs one warning. The number in each row
    /// is the expected count of warnings.
    /// </summary>
    [Theory]
    [InlineData("joystickConfig", 0)]
    [InlineData("joystick", 1)]
    public void JoystickSettingsAreReadUnderTheRecordNameAndTheOldOne(string field, int warnings)
    {
        var config = AppConfigFile.Parse($"{{ \"{field}\": {{ \"enabled\": true, \"radius\": 80 }} }}", SOURCE);

        Assert.True(config.joystickConfig.enabled);
        Assert.Equal(80f, config.joystickConfig.radius);
        Assert.Empty(Errors());
        var warned = Log.History.Where(e => e.Level == LogLevel.Warning).ToArray();
        Assert.Equal(warnings, warned.Length);
        Assert.All(warned, e => Assert.Contains("\"joystick\" is the old name of \"joystickConfig\"", e.Message, StringComparison.Ordinal));
    }

    [Fact]
    public void AnUnknownFieldIsAWarningOnly()
    {
        // The misspelt name must not be taken for "ads", which keeps its default of true.
        AssertDefaults(AppConfigFile.Parse("{ \"adz\": false }", SOURCE));
        Assert.Empty(Errors());
        Assert.Contains(LogLevel.Warning, Log.History.Select(e => e.Level));
    }

    /// <summary>
    /// An internet connection is required only when the flag is set and the store is not UNDEFINED,
    /// as the first row shows. Banners need both ads and bannerAds, so the last two rows switch off
    /// one at a time.
    /// </summary>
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
        // While the holder is inactive the added component does not wake, which leaves time to
        // assign its record. Activating the holder then wakes it, and waking makes that record the
        // one the static accessors read.
        holder.SetActive(false);
        var app = holder.AddComponent<App>();
        app.config = new AppConfig { instagramId = "someone" };
        holder.SetActive(true);

        Assert.Equal("someone", App.GetInstagramId());
    }
}
