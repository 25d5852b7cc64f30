using CrowdCruiser.Core;
using CrowdCruiser.Events.Progression;
using CrowdCruiser.Gameplay;
using CrowdCruiser.Monetization;
using Engine;

namespace CrowdCruiser.Screens;

/// <summary>
/// The in-game menu's skip button: a rewarded ad pays for winning the level at once. The game
/// all but stops while the ad is asked for and runs again whatever its outcome.
/// </summary>
public sealed class SkipLevelButton : Component
{
    /// <summary>Not 0, so timed gameplay still creeps on and nothing divides by a zero step.</summary>
    public const float AD_TIME_SCALE = 0.001f;

    public void OnPressed()
    {
        if (MessageManager.instance is not { IsDestroyed: false } queries || !queries.AskBool(GameManager.IS_PLAYING_QUERY))
        {
            return;
        }
        Time.TimeScale = AD_TIME_SCALE;
        RewardedAds.ShowRewardedAd(RewardedAds.SKIP_LEVEL_ZONE, OnAdWatched, OnAdFailed);
    }

    protected override void Awake()
    {
        if (GetComponent<Button>() is { } button)
        {
            button.OnClick.AddListener(OnPressed);
        }
    }

    static void OnAdWatched()
    {
        Time.TimeScale = 1f;
        EventManager.instance?.Call<SkipLevel>();
    }

    static void OnAdFailed() => Time.TimeScale = 1f;
}
