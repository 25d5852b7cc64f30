/*
 * Publishes one configuration record to the rest of the game through static accessors. The record
 * starts as a fresh AppConfig; when the component wakes, Awake takes the record given in its
 * config field or loads one with AppConfigFile, then puts it in the static field that the
 * configuration accessors read on each call. Code that needs the file's values must therefore run
 * after Awake; before it, the accessors answer with the defaults.
 */
using CrowdCruiser.Services;
using Engine;

namespace CrowdCruiser.Core;

/// <summary>Static read access to the application configuration, set when the component wakes.</summary>
public sealed class App : Component
{
    public const string DEFAULT_LANGUAGE = "English";

    /// <summary>The record this component publishes; read from the content file when none was given.</summary>
    public AppConfig? config;

    static AppConfig currentConfig = new();

    /// <summary>
    /// The numbers are part of the file format, because AppConfigFile accepts a store by number as
    /// well as by name: 2 and "GOOGLE_PLAY" both give GOOGLE_PLAY. Renumbering would change what
    /// existing files mean.
    /// </summary>
    public enum Store
    {
        UNDEFINED = 0,
        APP_STORE = 1,
        GOOGLE_PLAY = 2,
        CAFE_BAZAAR = 3,
        MYKET = 4,
    }

    /// <summary>The configuration every accessor reads (the defaults until an App wakes).</summary>
    public static AppConfig CurrentConfig
    {
        get => currentConfig;
        internal set => currentConfig = value;
    }

    protected override void Awake()
    {
        // A record already given wins, and the file is then not read at all.
        config ??= AppConfigFile.Load(AppConfigFile.DefaultPath);
        // Shares the same object, not a copy, so a later change to config's fields shows through
        // the accessors.
        currentConfig = config;
        Application.ProductName = config.productName;
    }

    public static Store GetTargetStore() => currentConfig.targetStore;

    public static string GetIOSAppId() => currentConfig.iOSAppId;

    public static bool AreAdsEnabled() => currentConfig.ads;

    public static bool AreBannerAdsEnabled() => currentConfig.ads && currentConfig.bannerAds;

    public static bool IsCrossPromotionEnabled() => currentConfig.crossPromotion;

    public static int GetCrossPromotionLevelIncrement() => currentConfig.crossPromotionLevelIncrement;

    /// <summary>
    /// With no target store this is false even when the record's flag is true, as it is by default.
    /// </summary>
    public static bool RequireInternetConnection() =>
        currentConfig.targetStore != Store.UNDEFINED && currentConfig.requireInternetConnection;

    public static Color GetTransitionColor() => currentConfig.transitionColor;

    public static Color GetSignatureColor() => currentConfig.signatureColor;

    public static AnimationCurve? GetUiElasticEase() => currentConfig.elasticEase;

    public static ZJoystick.Config GetJoystickConfig() => currentConfig.joystickConfig;

    public static Color GetLoadingBackgroundColor() => currentConfig.loadingBackgroundColor;

    public static string GetInstagramId() => currentConfig.instagramId;

    public static IReadOnlyCollection<string> GetLinkHosts() => currentConfig.linkHosts;

    public static string GetGooglePlayLink() => currentConfig.googlePlayLink;

    public static string GetAppStoreLink() => currentConfig.appStoreLink;

    public static string GetCafeBazaarLink() => currentConfig.cafeBazaarLink;

    public static string GetMyketLink() => currentConfig.myketLink;

    public static string GetInstagramLink() => currentConfig.instagramLink;

    public static string GetStorePageLink() => currentConfig.storePageLink;

    public static string[] GetAdditionalShaderVariantCollections() => currentConfig.additionalShaderVariantCollections;

    /// <summary>Record mode is a tool setting that this build never turns on.</summary>
    public static bool IsRecordMode() => false;

    public static bool IsDebugDrawEnabled() => currentConfig.debugDraw;

    public static string GetDefaultLanguage() => DEFAULT_LANGUAGE;
}
