using CrowdCruiser.Services;
using Engine;

namespace CrowdCruiser.Core;

/// <summary>
/// The authored application configuration (content/config/app.json). Fields are in the order of
/// the file; the defaults are those of a fresh record.
/// </summary>
public sealed class AppConfig
{
    public App.Store targetStore = App.Store.UNDEFINED;
    public string iOSAppId = "";
    public bool ads = true;
    public bool bannerAds = true;
    public bool crossPromotion = true;
    public int crossPromotionLevelIncrement = 2;
    public bool requireInternetConnection = true;
    public Color transitionColor = Color.Clear;
    public Color signatureColor = new(0.08f, 0.4f, 1f, 1f);

    /// <summary>The pop-in curve of UI elements; none unless the file gives one.</summary>
    public AnimationCurve? elasticEase;

    public string instagramId = "zelmar_games";
    public string[] additionalShaderVariantCollections = Array.Empty<string>();
    public bool disableDomainReloading = true;

    /// <summary>The virtual joystick's settings (off unless the file turns it on).</summary>
    public ZJoystick.Config joystickConfig = new();

    public bool recordMode;
    public bool debugDraw = true;

    /// <summary>The name the window and the store show.</summary>
    public string productName = "Crowd Cruiser";

    /// <summary>The colour behind the loading screen (the startup camera's background).</summary>
    public Color loadingBackgroundColor = Color.FromBytes(0x1C, 0x29, 0x4A);

    /// <summary>The only hosts whose pages the game opens in the browser (store, rating and profile pages).</summary>
    public string[] linkHosts = ["play.google.com", "apps.apple.com", "cafebazaar.ir", "myket.ir", "www.instagram.com"];

    /// <summary>Page links, with "{0}" where the app id (the account id for the profile) goes.</summary>
    public string googlePlayLink = "https://play.google.com/store/apps/details?id={0}";
    public string appStoreLink = "https://apps.apple.com/app/id{0}";
    public string cafeBazaarLink = "https://cafebazaar.ir/app/{0}/";
    public string myketLink = "https://myket.ir/app/{0}/";
    public string instagramLink = "https://www.instagram.com/{0}/";

    /// <summary>This game's page for a build that targets no store; none when empty.</summary>
    public string storePageLink = "";

    /// <summary>Record the analytics events as JSON lines in the data folder's "Telemetry" folder.</summary>
    public bool telemetryLog = true;

    /// <summary>The https address the analytics events are also posted to; none when empty, and never in a development run.</summary>
    public string telemetryCollector = "";
}
