using System.Numerics;
using CrowdCruiser.Services;

namespace CrowdCruiser.Core;

/// <summary>
/// The authored application configuration (content/config/app.json). Fields are in the order of
/// the file; the defaults are those of a fresh record. Colours are red, green, blue, alpha.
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
    public Vector4 transitionColor = Vector4.Zero;
    public Vector4 signatureColor = new(0.08f, 0.4f, 1f, 1f);
    public string instagramId = "zelmar_games";
    public string[] additionalShaderVariantCollections = Array.Empty<string>();
    public bool disableDomainReloading = true;
    public bool recordMode;
    public bool debugDraw = true;

    /// <summary>The virtual joystick's settings (off unless the file turns it on).</summary>
    public ZJoystick.Config joystick = new();

    /// <summary>The name the window and the store show.</summary>
    public string productName = "Crowd Cruiser";
}
