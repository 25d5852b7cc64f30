using CrowdCruiser.Core;
using Engine;
using InitEvent = CrowdCruiser.Events.Core.Init;

namespace CrowdCruiser.Screens;

/// <summary>
/// A strip that keeps the banner ad's space free along the bottom of a screen. When no banner can
/// show (ads or banner ads off) it switches itself off, for good, so the screen gets the space back.
/// </summary>
public sealed class AdBar : Component
{
    public static bool CanShowBanner() => App.AreBannerAdsEnabled();

    protected override void Start()
    {
        EventManager.instance?.AddListener<InitEvent>(this, Check);
        Check();
    }

    void Check()
    {
        if (GameObject.ActiveSelf && !CanShowBanner())
        {
            GameObject.SetActive(false);
        }
    }
}
