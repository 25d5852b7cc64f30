using CrowdCruiser.Core;
using CrowdCruiser.Monetization;
using Engine;
using EndEvent = CrowdCruiser.Events.Core.End;

namespace CrowdCruiser.Screens;

/// <summary>
/// A screen's one rewarded ad request at a time. An answer counts only while its request is the
/// current one: once the screen lets go of it (<see cref="Cancel"/>, at the end of the level, or
/// after <see cref="ANSWER_TIMEOUT"/> real seconds without an answer) a late answer is dropped,
/// so a reward is never paid twice nor into the next level. A request may slow the game while it
/// waits; the time scale is back to 1 whenever the request ends, answered or not.
/// </summary>
public sealed class RewardedRequest
{
    /// <summary>A rewarded video with its end card is over well within this.</summary>
    public const float ANSWER_TIMEOUT = 60f;

    readonly float pendingTimeScale;
    int current;
    Tween? timeout;

    /// <summary>Follows the level: the request is let go at its end.</summary>
    public RewardedRequest(object owner, float pendingTimeScale = 1f)
    {
        this.pendingTimeScale = pendingTimeScale;
        EventManager.instance?.AddListener<EndEvent>(owner, Cancel);
    }

    /// <summary>A request is waiting for its answer.</summary>
    public bool Pending { get; private set; }

    /// <summary>Asks for an ad in the zone; false, and nothing asked, while a request is already waiting.</summary>
    public bool Ask(string zoneName, Action onSuccess, Action? onFailure = null)
    {
        if (Pending)
        {
            return false;
        }
        var request = ++current;
        Pending = true;
        if (pendingTimeScale != 1f)
        {
            Time.TimeScale = pendingTimeScale;
        }
        timeout = Tweens.Sequence().AppendInterval(ANSWER_TIMEOUT).SetUpdate(true).OnComplete(() =>
        {
            if (request == current)
            {
                Log.Warning($"No answer came for the rewarded ad of \"{zoneName}\": the request is given up.");
                Cancel();
            }
        });
        RewardedAds.ShowRewardedAd(zoneName, () => Answer(request, onSuccess), () => Answer(request, onFailure));
        return true;
    }

    /// <summary>Lets go of the waiting request, if any: its answer will be ignored.</summary>
    public void Cancel()
    {
        if (Pending)
        {
            End();
        }
    }

    void Answer(int request, Action? callback)
    {
        if (request != current || !Pending)
        {
            return;
        }
        End();
        callback?.Invoke();
    }

    void End()
    {
        current++;
        Pending = false;
        timeout?.Kill();
        timeout = null;
        if (pendingTimeScale != 1f)
        {
            Time.TimeScale = 1f;
        }
    }
}
