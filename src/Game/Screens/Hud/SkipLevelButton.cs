using CrowdCruiser.Core;
using CrowdCruiser.Events.Progression;
using CrowdCruiser.Gameplay;
using CrowdCruiser.Monetization;
using Engine;

namespace CrowdCruiser.Screens;

/// <summary>
/// The in-game menu's skip button: a rewarded ad pays for winning the level at once. The game
/// all but stops while the ad is asked for and runs again whatever its outcome, also when no
/// answer comes or the level ends first.
/// </summary>
public sealed class SkipLevelButton : Component
{
    /// <summary>Not 0, so timed gameplay still creeps on and nothing divides by a zero step.</summary>
    public const float AD_TIME_SCALE = 0.001f;

    RewardedRequest? request;

    public void OnPressed()
    {
        if (MessageManager.instance is not { IsDestroyed: false } queries || !queries.AskBool(GameManager.IS_PLAYING_QUERY))
        {
            return;
        }
        request ??= new RewardedRequest(this, AD_TIME_SCALE);
        request.Ask(RewardedAds.SKIP_LEVEL_ZONE, OnAdWatched);
    }

    protected override void Awake()
    {
        if (GetComponent<Button>() is { } button)
        {
            button.OnClick.AddListener(OnPressed);
        }
    }

    static void OnAdWatched() => EventManager.instance?.Call<SkipLevel>();
}
