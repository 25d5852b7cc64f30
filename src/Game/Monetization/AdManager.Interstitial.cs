/*
 * Keeps one interstitial in stock and shows it on request. InterstitialRoutine loads whenever
 * nothing is ready, loading or playing, and the load result methods turn those flags over.
 * InterstitialShowRoutine uses up the loaded ad and holds the playing flag for a fixed time, which
 * keeps the next load waiting. The shown and skipped counts together form the slot number from
 * which IsVideoSlot chooses the zone to load.
 */
using System.Collections;
using CrowdCruiser.Core;
using CrowdCruiser.Progression;

namespace CrowdCruiser.Monetization;

public sealed partial class AdManager
{
    /// <summary>Slots looked ahead for the next video when a zone keeps failing.</summary>
    const int MAX_VIDEO_SLOT_LOOKAHEAD = 999;

    /// <summary>Shows the loaded interstitial now, without the pause between levels.</summary>
    public void ShowIntersitialAd() => StartRoutine(InterstitialShowRoutine(betweenLevels: false));

    /// <summary>
    /// Whether an interstitial may come now: ads on, an aggressive provider, not before a bonus
    /// level, one loaded, and the interval since the last one passed.
    /// </summary>
    public bool ShouldShowInterstitialAd()
    {
        if (!AreAdsEnabled() || IsLessAggressiveAdsOn() || IsBonusLevel() || !interstitialAdReady)
        {
            return false;
        }
        // At most one extra is added to the interval: the one after a rewarded ad takes precedence
        // over the one before the session's first interstitial.
        var required = interstitialAdInterval;
        if (rewardedAdInterstitialDisableActive)
        {
            required += REWARDED_AD_INTERSTITIAL_DISABLE_EXTRA_DURATION;
        }
        else if (sessionInterstitialAdCount == 0)
        {
            required += FIRST_INTERSTITIAL_AD_EXTRA_INTERVAL;
        }
        return GetTimeSinceLastInterstitial() >= required;
    }

    /// <summary>
    /// Without a live message manager the answer is false.
    /// </summary>
    static bool IsBonusLevel() =>
        MessageManager.instance is { IsDestroyed: false } queries && queries.AskBool(LevelManager.IS_BONUS_LEVEL_QUERY);

    /// <summary>Whether the slot that many interstitials ahead is a video.</summary>
    internal bool IsVideoSlot(int slotsAhead)
    {
        if (!HasMultipleInterstitialZones())
        {
            return false;
        }
        var slot = sessionInterstitialAdCount + sessionInterstitialAdSkipCount + slotsAhead;
        var interval = interstitialAdVideoInterval;
        // With an interval of 3, slots 0, 1 and 2 give positions 0, 1 and 2, so slots 2, 5 and 8
        // are videos. An interval of 1 makes every slot a video, while -1 and 0 never match the
        // test below.
        var position = interval switch
        {
            -1 => 0,
            0 => slot,
            _ => slot % interval,
        };
        return position + 1 == interval;
    }

    /// <summary>Keeps one interstitial loaded; never runs with ads off or a provider that is not aggressive.</summary>
    IEnumerator InterstitialRoutine()
    {
        if (!AreAdsEnabled() || IsLessAggressiveAdsOn())
        {
            yield break;
        }
        while (true)
        {
            if (interstitialAdLoading && Now - interstitialAdLoadStartTime > AD_LOAD_REQUEST_TIMEOUT)
            {
                // A timeout counts as a failed load, so a zone that never answers also uses up its
                // tries.
                OnInterstitialAdLoadFailed(currentInterstitialAdZone, AdError.TRY_LATER);
            }
            if (interstitialAdReady || interstitialAdLoading || interstitialAdPlaying)
            {
                yield return null;
                continue;
            }
            LoadInterstitial(IsVideoSlot(0) ? INTERSTITIAL_VIDEO_ZONE : INTERSTITIAL_ZONE);
            // The pause runs its full length even if the load has already succeeded or failed.
            var until = Now + INTERSTITIAL_AD_LOAD_TRY_INTERVAL;
            while (Now < until)
            {
                yield return null;
            }
        }
    }

    void LoadInterstitial(string zoneName)
    {
        Analytics.Analytics.OnInterstitialAdRequest();
        interstitialAdReady = false;
        interstitialAdLoading = true;
        interstitialAdLoadStartTime = Now;
        try
        {
            if (Provider is { } provider)
            {
                provider.LoadInterstitialAd(zoneName, onInterstitialAdLoaded, onInterstitialAdLoadFailed);
                return;
            }
        }
        catch (Exception e)
        {
            ProviderFailed(nameof(AdProviderInterfaceBase.LoadInterstitialAd), e);
        }
        // Having no provider, or one that throws, goes through the same failure count as a refused
        // load.
        OnInterstitialAdLoadFailed(zoneName, AdError.CRITICAL);
    }

    void OnInterstitialAdLoaded(string zoneName, object? handle)
    {
        interstitialAdHandle = handle;
        currentInterstitialAdZone = zoneName;
        interstitialAdReady = true;
        interstitialAdLoading = false;
        currentInterstitialAdZoneTryCount = 0;
        Analytics.Analytics.OnInterstitialAdLoad();
    }

    /// <summary>A zone that keeps failing is left for the other kind of interstitial.</summary>
    void OnInterstitialAdLoadFailed(string zoneName, AdError error)
    {
        interstitialAdReady = false;
        interstitialAdLoading = false;
        currentInterstitialAdZoneTryCount++;
        // The zone is left on the first failure beyond the limit; with a single zone there is
        // nothing to switch to.
        if (!HasMultipleInterstitialZones() || currentInterstitialAdZoneTryCount <= MAX_INTERSTITIAL_AD_ZONE_TRY_COUNT)
        {
            return;
        }
        // From a video slot one step moves past it; from any other, the skip lands on the next
        // video. With an interval of 3 at slot 0, the skip is 2.
        sessionInterstitialAdSkipCount += IsVideoSlot(0) ? 1 : SlotsToNextVideo();
        currentInterstitialAdZoneTryCount = 0;
    }

    int SlotsToNextVideo()
    {
        for (var ahead = 1; ahead <= MAX_VIDEO_SLOT_LOOKAHEAD; ahead++)
        {
            if (IsVideoSlot(ahead))
            {
                return ahead;
            }
        }
        // With no video slot in range, the skip is a single slot.
        return 1;
    }

    IEnumerator InterstitialShowRoutine(bool betweenLevels)
    {
        if (betweenLevels)
        {
            var pauseEnd = Now + SHOW_DELAY;
            while (Now < pauseEnd)
            {
                yield return null;
            }
        }
        Analytics.Analytics.OnInterstitialAdStart();
        rewardedAdInterstitialDisableActive = false;
        // Raising the count moves the video schedule on by one slot and ends the extra wait for
        // the session's first interstitial.
        sessionInterstitialAdCount++;
        if (!interstitialAdReady)
        {
            yield break;
        }
        // Ready is cleared and playing set with no yield between them, so InterstitialRoutine
        // cannot slip in a load.
        interstitialAdReady = false;
        interstitialAdPlaying = true;
        try
        {
            Provider?.ShowInterstitialAd(currentInterstitialAdZone, interstitialAdHandle);
        }
        catch (Exception e)
        {
            ProviderFailed(nameof(AdProviderInterfaceBase.ShowInterstitialAd), e);
        }
        interstitialAdHandle = null;
        // Playback is taken to last this fixed time, as no closing callback is passed to the
        // provider. The interval timer restarts only after it.
        var playEnd = Now + INTERSTITIAL_AD_PLAY_DURATION;
        while (Now < playEnd)
        {
            yield return null;
        }
        interstitialAdPlaying = false;
        interstitialTimerStart = Now;
    }
}
