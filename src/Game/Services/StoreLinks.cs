using CrowdCruiser.Core;
using Engine;

namespace CrowdCruiser.Services;

/// <summary>The web pages of apps in the stores, built from the app record's link templates.</summary>
public static class StoreLinks
{
    /// <summary>The page of app <paramref name="appId"/> in the store; empty for a store without pages.</summary>
    public static string AppPage(App.Store store, string appId) => store switch
    {
        App.Store.GOOGLE_PLAY => WebLink.Fill(App.GetGooglePlayLink(), appId),
        App.Store.APP_STORE => WebLink.Fill(App.GetAppStoreLink(), appId),
        App.Store.CAFE_BAZAAR => WebLink.Fill(App.GetCafeBazaarLink(), appId),
        App.Store.MYKET => WebLink.Fill(App.GetMyketLink(), appId),
        _ => "",
    };

    /// <summary>
    /// This game's page in the target store (the App Store knows it by its iOS id); a build
    /// without a store has only the page the app record configures, if any.
    /// </summary>
    public static string GamePage()
    {
        var store = App.GetTargetStore();
        return store switch
        {
            App.Store.UNDEFINED => App.GetStorePageLink(),
            App.Store.APP_STORE when App.GetIOSAppId().Length == 0 => "",
            App.Store.APP_STORE => AppPage(store, App.GetIOSAppId()),
            _ => AppPage(store, Application.Identifier),
        };
    }

    /// <summary>The game's page as the invitation links it: CafeBazaar counts visits that come with "ref=share".</summary>
    public static string SharePage()
    {
        var page = GamePage();
        if (App.GetTargetStore() != App.Store.CAFE_BAZAAR || page.Length == 0)
        {
            return page;
        }
        return page + (page.Contains('?', StringComparison.Ordinal) ? "&" : "?") + "ref=share";
    }
}
