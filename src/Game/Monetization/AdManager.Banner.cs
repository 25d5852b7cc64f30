/*
 * Runs the banner as a loop over shared flags: BannerRoutine asks the provider for a banner, and
 * OnBannerAdShown or OnBannerAdFailed records the outcome that its next pass reads. The routine
 * ends by itself when banners are off, when the provider needs no manual refresh, or when
 * cross-promotion takes the banner's place. UpdateBannerVisibility hides the banner for such a
 * scene and starts a new routine afterwards.
 */
using System.Collections;
using CrowdCruiser.Core;
using Engine;

namespace CrowdCruiser.Monetization;

public sealed partial class AdManager
{
    /// <summary>(Re)starts the banner routine; there is never more than one.</summary>
    void StartBannerRoutine()
    {
        // The old routine must stop first, or two loops would request banners and write the same
        // flags.
        StopRoutine(bannerRoutine);
        bannerRoutine = StartRoutine(BannerRoutine());
    }

    /// <summary>Puts the banner up and keeps it there (refreshing it when the provider asks), until hidden for cross-promotion.</summary>
    IEnumerator BannerRoutine()
    {
        if (!AreBannerAdsEnabled())
        {
            yield break;
        }
        while (true)
        {
            if (bannerAdVisible)
            {
                // Without manual refresh nothing is left to do once the banner is up, so the
                // routine ends here.
                if (!Ask(static p => p.RequiresManualBannerRefresh(), false, nameof(AdProviderInterfaceBase.RequiresManualBannerRefresh)))
                {
                    yield break;
                }
                var refreshAt = Now + Ask(static p => p.GetManualBannerRefreshInterval(), AdProviderInterfaceBase.DEFAULT_MANUAL_BANNER_REFRESH_INTERVAL, nameof(AdProviderInterfaceBase.GetManualBannerRefreshInterval));
                while (bannerAdVisible && Now < refreshAt)
                {
                    yield return null;
                }
                // The wait also ends when the banner is hidden, and a refresh then would bring it
                // back.
                if (bannerAdVisible)
                {
                    CallShowBanner();
                }
                continue;
            }
            if (overrideHideBannerAd)
            {
                yield break;
            }
            if (bannerAdLoading)
            {
                // A request still unanswered after the timeout is given up, so that a silent
                // provider cannot block further attempts.
                if (Now - bannerAdLoadStartTime <= AD_LOAD_REQUEST_TIMEOUT)
                {
                    yield return null;
                    continue;
                }
                bannerAdLoading = false;
            }
            if (IsLessAggressiveAdsDelayOver())
            {
                bannerAdLoading = true;
                bannerAdVisible = false;
                bannerAdLoadStartTime = Now;
                CallShowBanner();
            }
            // This pause follows a skipped attempt as well as a real one.
            var until = Now + BANNER_AD_LOAD_TRY_INTERVAL;
            while (Now < until)
            {
                yield return null;
            }
        }
    }

    void CallShowBanner()
    {
        try
        {
            if (Provider is { } provider)
            {
                provider.ShowBannerAd(BANNER_ZONE, onBannerAdShown, onBannerAdFailed);
                return;
            }
        }
        catch (Exception e)
        {
            ProviderFailed(nameof(AdProviderInterfaceBase.ShowBannerAd), e);
        }
        // Reached with no provider or after an exception; both clear the flags as a failed load
        // does, so the routine can try again.
        OnBannerAdFailed(BANNER_ZONE, AdError.CRITICAL);
    }

    void OnBannerAdShown(string zoneName)
    {
        bannerAdLoading = false;
        bannerAdVisible = true;
    }

    void OnBannerAdFailed(string zoneName, AdError error)
    {
        bannerAdLoading = false;
        bannerAdVisible = false;
    }

    void HideBannerAd()
    {
        if (!bannerAdVisible)
        {
            return;
        }
        try
        {
            Provider?.HideBannerAd(BANNER_ZONE);
        }
        catch (Exception e)
        {
            ProviderFailed(nameof(AdProviderInterfaceBase.HideBannerAd), e);
        }
        bannerAdVisible = false;
    }

    /// <summary>
    /// On Google Play with cross-promotion, the banner makes room for the cross-promotion ad in
    /// every scene the level increment picks, and comes back in the next other scene.
    /// </summary>
    void UpdateBannerVisibility()
    {
        if (!AreBannerAdsEnabled() || !App.IsCrossPromotionEnabled() || App.GetTargetStore() != App.Store.GOOGLE_PLAY)
        {
            return;
        }
        var increment = App.GetCrossPromotionLevelIncrement();
        // With an increment of 3, counts 3 and 6 are cross-promotion scenes and 4 and 5 are not.
        // The zero test comes first because the remainder by zero would throw.
        var crossPromotionScene = increment != 0 && initCount % increment == 0;
        if (bannerAdVisible && crossPromotionScene)
        {
            HideBannerAd();
            overrideHideBannerAd = true;
            Log.Info("Hide", this);
            return;
        }
        if (overrideHideBannerAd && !crossPromotionScene)
        {
            // Cleared before the restart, since the new routine would end at once on seeing it
            // set.
            overrideHideBannerAd = false;
            StartBannerRoutine();
            Log.Info("Show", this);
        }
    }
}
