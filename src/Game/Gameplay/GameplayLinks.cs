using CrowdCruiser.Core;
using CrowdCruiser.Events.Progression;
using CrowdCruiser.Progression;
using CrowdCruiser.Screens;
using CrowdCruiser.Services;
using Engine;

namespace CrowdCruiser.Gameplay;

/// <summary>
/// Everything the gameplay reads from the game manager, the query bus and the touch-input facade,
/// in one place, so the components below never depend on how those managers are reached.
/// </summary>
public static class GameplayLinks
{
    public const string IS_BONUS_LEVEL_QUERY = "IsBonusLevel";

    /// <summary>The level object currently built, kept by the game manager.</summary>
    public static GameObject? Level
    {
        get => Manager?.level;
        set
        {
            if (Manager is { } manager)
            {
                manager.level = value;
            }
            else if (value != null)
            {
                Log.Warning("No game manager: the level built is not recorded and will not be replaced.");
            }
        }
    }

    /// <summary>The level has started and is neither won nor failed.</summary>
    public static bool IsPlaying => Manager?.GetState() == GameManager.State.PLAYING;

    /// <summary>The level has been won: the end line does not win it again.</summary>
    public static bool IsWon => Manager?.GetState() == GameManager.State.WON;

    /// <summary>The level has been failed: a gate does not fail it again.</summary>
    public static bool IsFailed => Manager?.GetState() == GameManager.State.FAILED;

    /// <summary>The level being played is a bonus level.</summary>
    public static bool IsBonusLevel => MessageManager.instance is { IsDestroyed: false } messages && messages.AskBool(IS_BONUS_LEVEL_QUERY);

    /// <summary>The primary pointer went down this frame.</summary>
    public static bool PointerDown => Input.GetMouseButtonDown(0);

    /// <summary>The primary pointer was released this frame.</summary>
    public static bool PointerUp => Input.GetMouseButtonUp(0);

    /// <summary>The pointer's horizontal screen position in pixels.</summary>
    public static float PointerX => Input.mousePosition.X;

    /// <summary>Raises a gameplay event when the event bus exists.</summary>
    public static void Raise<T>(T data) where T : IGameEvent
    {
        if (EventManager.instance is { IsDestroyed: false } events)
        {
            events.Call(data);
        }
    }

    /// <summary>The points of skilful moves, from the progression record (its defaults without one).</summary>
    public static ScoreRewards ScoreRewards =>
        Progression.Progression.instance is { IsDestroyed: false } progression ? progression.Config.scoreRewards : DefaultScoreRewards;

    /// <summary>Awards points for a skilful move; none are raised for nothing.</summary>
    public static void AddScore(int points)
    {
        if (points > 0)
        {
            scoreToAdd.count = points;
            Raise(scoreToAdd);
        }
    }

    /// <summary>The one event the points of gameplay are raised with.</summary>
    static readonly AddScore scoreToAdd = new(0);

    /// <summary>When gameplay praises the player, from the progression record (its defaults without one).</summary>
    public static VerbalRewardThresholds VerbalRewards =>
        Progression.Progression.instance is { IsDestroyed: false } progression ? progression.Config.verbalRewards : DefaultVerbalRewards;

    /// <summary>Praises a notable move on the score display while the level is played; tier 0 is no praise.</summary>
    public static void ShowVerbalReward(int tier)
    {
        if (tier > 0 && IsPlaying && ScoreGroup.instance is { IsDestroyed: false } score)
        {
            score.ShowVerbalReward(tier);
        }
    }

    static readonly ScoreRewards DefaultScoreRewards = new();
    static readonly VerbalRewardThresholds DefaultVerbalRewards = new();

    static GameManager? Manager => GameManager.instance is { IsDestroyed: false } manager ? manager : null;
}
