using CrowdCruiser.Core;
using CrowdCruiser.Ui;
using Engine;

namespace CrowdCruiser.Services;

/// <summary>
/// Store operations for the store the build targets. A desktop has none of the stores' apps,
/// so pages open in the browser and no other game counts as installed.
/// </summary>
public static class OS
{
    public const string BAZAAR_NOT_INSTALLED = "Bazaar is not installed on your device";
    public const string MYKET_NOT_INSTALLED = "Myket is not installed on your device";
    public const string SHOW_MESSAGE_METHOD = "ShowMessage";

    public static bool IsGameInstalled(string packageName) => false;

    /// <summary>
    /// Opens the store page of the app <paramref name="gameStoreSuffix"/> (a package id); a store
    /// without pages opens nothing. True when a page was handed to the browser.
    /// </summary>
    public static bool OpenStorePage(string gameStoreSuffix)
    {
        var page = StoreLinks.AppPage(App.GetTargetStore(), gameStoreSuffix);
        if (page.Length == 0)
        {
            Log.Info($"The build targets no store: no store page opens for \"{gameStoreSuffix}\".");
            return false;
        }
        return UrlOpener.Open(page);
    }

    /// <summary>Opens this game's page for rating; <paramref name="seamless"/> has no effect.</summary>
    public static void OpenRatePage(bool seamless = false)
    {
        var page = StoreLinks.GamePage();
        if (page.Length == 0)
        {
            Log.Info("The app record configures no store page for this build: no rating page opens.");
            return;
        }
        if (UrlOpener.Open(page))
        {
            return;
        }
        var message = App.GetTargetStore() switch
        {
            App.Store.CAFE_BAZAAR => BAZAAR_NOT_INSTALLED,
            App.Store.MYKET => MYKET_NOT_INSTALLED,
            _ => null,
        };
        if (message != null)
        {
            UiManagerBase.main?.Invoke(SHOW_MESSAGE_METHOD, message);
        }
    }
}
