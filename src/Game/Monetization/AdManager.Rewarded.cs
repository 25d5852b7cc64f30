/*
 * Keeps a pool of internal rewarded zones loaded and serves one request at a time from it. Init
 * starts one upkeep routine per zone, which takes it from IDLE to LOADING; the provider's answer
 * makes it READY or IDLE again. A request stores its callbacks, waits in RewardedShowRoutine for a
 * ready zone and hands it to the provider, whose answer ends the request. Init must have filled
 * the zone table before a zone is chosen.
 */
using System.Collections;
using CrowdCruiser.Util;
using Engine;
using ZoneState = CrowdCruiser.Monetization.AdManager.RewardedAdZoneState.State;

namespace CrowdCruiser.Monetization;

public sealed partial class AdManager
{
    /// <summary>
    /// Shows a rewarded ad for the public zone: the success callback when it was watched, the
    /// failure callback (when given) otherwise. While another request is still waiting for its
    /// answer the new one fails at once, so each request is answered exactly once.
    /// </summary>
    public void ShowRewardedAd(string zoneName, Action successCallback, Action? failureCallback)
    {
        if (rewardedAdRequestPending)
        {
            Log.Warning($"A rewarded ad is already on its way; the request for \"{zoneName}\" fails.", this);
            Run(failureCallback);
            return;
        }
        Analytics.Analytics.OnRewardedAdStart(GetAdZoneNameCamelCase(zoneName));
        // Set before the routine starts, because the answer handlers drop whatever arrives while
        // this flag is clear.
        rewardedAdRequestPending = true;
        rewardedAdSuccessCallback = successCallback;
        rewardedAdFailureCallback = failureCallback;
        StartRoutine(RewardedShowRoutine(zoneName));
    }

    /// <summary>Keeps one internal zone loaded for the life of the app, ads enabled or not.</summary>
    IEnumerator RewardedZoneUpkeep(int index)
    {
        var zone = rewardedAdZoneStates![rewardedZoneNames[index]];
        while (true)
        {
            // A load that is never answered would block its zone for good. Passes are at least 5.5
            // s apart, so one begun at 0 s survives the checks near 5.5, 11 and 16.5 s, is given
            // up near 22 s and is requested again in that same pass.
            if (zone.state == ZoneState.LOADING && Now - zone.loadStartTime > REWARDED_AD_LOAD_REQUEST_TIMEOUT)
            {
                zone.state = ZoneState.IDLE;
            }
            if (zone.state == ZoneState.IDLE)
            {
                LoadRewardedZone(index, zone);
            }
            var until = Now + REWARDED_AD_LOAD_TRY_INTERVAL;
            while (Now < until)
            {
                yield return null;
            }
        }
    }

    void LoadRewardedZone(int index, RewardedAdZoneState zone)
    {
        var name = rewardedZoneNames[index];
        Analytics.Analytics.OnRewardedAdRequest(rewardedZoneAnalyticsNames[index]);
        // Set before the call because a provider may answer from inside it, as AdProviderInterface
        // does; set afterwards, LOADING would overwrite the READY from that answer.
        zone.state = ZoneState.LOADING;
        zone.loadStartTime = Now;
        try
        {
            if (Provider is { } provider)
            {
                provider.LoadRewardedAd(name, onRewardedAdLoaded, onRewardedAdLoadFailed);
                return;
            }
        }
        catch (Exception e)
        {
            ProviderFailed(nameof(AdProviderInterfaceBase.LoadRewardedAd), e);
        }
        OnRewardedAdLoadFailed(name, AdError.CRITICAL);
    }

    void OnRewardedAdLoaded(string zoneName, object? handle)
    {
        if (FindRewardedZone(zoneName, out var index) is not { } zone)
        {
            return;
        }
        // The state alone marks the zone as ready, since a provider may report a load with a null
        // handle.
        zone.state = ZoneState.READY;
        zone.loadedAdHandle = handle;
        Analytics.Analytics.OnRewardedAdLoad(rewardedZoneAnalyticsNames[index]);
    }

    void OnRewardedAdLoadFailed(string zoneName, AdError error)
    {
        if (FindRewardedZone(zoneName, out _) is { } zone)
        {
            zone.state = ZoneState.IDLE;
        }
    }

    /// <summary>
    /// Gives null and index -1 for a name outside the pool, such as the undefined zone, so callers
    /// test the result before using the index.
    /// </summary>
    RewardedAdZoneState? FindRewardedZone(string zoneName, out int index)
    {
        index = Array.IndexOf(rewardedZoneNames, zoneName);
        return index >= 0 && rewardedAdZoneStates != null ? rewardedAdZoneStates[zoneName] : null;
    }

    IEnumerator RewardedShowRoutine(string zoneName)
    {
        var userWaiting = false;
        if (!IsRewardedAdReady())
        {
            InvokeUi(AD_REQUESTED_METHOD);
            userWaiting = true;
        }
        var start = Now;
        while (!IsRewardedAdReady())
        {
            // IsRewardedAdReady is false while ads are disabled, so such a request also ends here
            // after 3 s.
            if (Now - start >= REWARDED_AD_LOAD_USER_TIMEOUT)
            {
                ShowMessage(AdError.TRY_LATER);
                InvokeUi(AD_REQUEST_OVER_METHOD);
                OnAdRewardFail(zoneName);
                yield break;
            }
            yield return WaitEndOfFrame.Instance;
        }
        if (userWaiting)
        {
            InvokeUi(AD_REQUEST_OVER_METHOD);
        }
        var internalZoneName = ChooseReadyZone();
        var zone = FindRewardedZone(internalZoneName, out var index);
        // If the provider lets the user wait and nothing is loaded, zone is null and the provider
        // gets the undefined zone without a handle.
        ShowRewardedZone(zoneName, internalZoneName, zone?.loadedAdHandle);
        if (zone != null)
        {
            // The ad is spent once handed over, whatever the answer; left READY, the zone would be
            // offered again.
            zone.state = ZoneState.IDLE;
            zone.loadedAdHandle = null;
        }
        yield return null;
        rewardedAdInterstitialDisableActive = true;
        interstitialTimerStart = Now;
        var until = Now + SHOW_DELAY;
        while (Now < until)
        {
            yield return null;
        }
        // Upkeep may have started a load during the pause; loading only a zone that is still IDLE
        // avoids a second request.
        if (zone is { state: ZoneState.IDLE })
        {
            LoadRewardedZone(index, zone);
        }
    }

    void ShowRewardedZone(string zoneName, string internalZoneName, object? handle)
    {
        try
        {
            if (Provider is { } provider)
            {
                provider.ShowRewardedAd(zoneName, internalZoneName, onAdRewardSuccessful, onAdRewardFail, onAdRewardIncomplete, handle);
                return;
            }
        }
        catch (Exception e)
        {
            ProviderFailed(nameof(AdProviderInterfaceBase.ShowRewardedAd), e);
        }
        // A missing or throwing provider counts as a failure here; otherwise the request would
        // stay pending and block later ones.
        OnAdRewardFail(zoneName);
    }

    /// <summary>A ready internal zone picked at random, or the undefined zone when the provider lets the user wait.</summary>
    string ChooseReadyZone()
    {
        readyZones.Clear();
        foreach (var name in rewardedZoneNames)
        {
            if (rewardedAdZoneStates![name].state == ZoneState.READY)
            {
                readyZones.Add(name);
            }
        }
        return readyZones.Count == 0 ? AD_ZONE_ID_UNDEFINED : readyZones[ZRandom.Index(readyZones.Count)];
    }

    void OnAdRewardSuccessful(string zoneName)
    {
        if (!rewardedAdRequestPending)
        {
            return;
        }
        Analytics.Analytics.OnRewardedAdFinish(GetAdZoneNameCamelCase(zoneName));
        // Copied first, because EndRewardedRequest sets the field to null.
        var success = rewardedAdSuccessCallback;
        EndRewardedRequest();
        Run(success);
    }

    void OnAdRewardFail(string zoneName)
    {
        if (!rewardedAdRequestPending)
        {
            return;
        }
        var failure = rewardedAdFailureCallback;
        EndRewardedRequest();
        Run(failure);
    }

    void OnAdRewardIncomplete(string zoneName)
    {
        if (!rewardedAdRequestPending)
        {
            return;
        }
        var failure = rewardedAdFailureCallback;
        EndRewardedRequest();
        // Closing early runs the same callback as an error. The message follows even if the
        // callback throws, because Run catches that.
        Run(failure);
        ShowMessage(AdError.WATCH_COMPLETELY);
    }

    /// <summary>Cleared before the callback runs, so the callback may ask for the next ad.</summary>
    void EndRewardedRequest()
    {
        rewardedAdRequestPending = false;
        rewardedAdSuccessCallback = null;
        rewardedAdFailureCallback = null;
    }
}
