using CrowdCruiser.Core;
using Engine;

namespace CrowdCruiser.Gameplay;

/// <summary>
/// Everything the gameplay reads from the game manager and the touch-input facade, in one place,
/// so the components below never depend on how those managers are reached.
/// </summary>
public static class GameplayLinks
{
    public const string IS_BONUS_LEVEL_QUERY = "IsBonusLevel";

    /// <summary>The level object currently built.</summary>
    public static GameObject? Level { get; set; }

    /// <summary>The level has been won: the end line does not win it again.</summary>
    public static bool IsWon => false;

    /// <summary>The level has been failed: a gate does not fail it again.</summary>
    public static bool IsFailed => false;

    /// <summary>The level being played is a bonus level.</summary>
    public static bool IsBonusLevel => MessageManager.instance != null && MessageManager.instance.AskBool(IS_BONUS_LEVEL_QUERY);

    /// <summary>The primary pointer went down this frame.</summary>
    public static bool PointerDown => RawInput.GetMouseButtonDown(0);

    /// <summary>The primary pointer was released this frame.</summary>
    public static bool PointerUp => RawInput.GetMouseButtonUp(0);

    /// <summary>The pointer's horizontal screen position in pixels.</summary>
    public static float PointerX => RawInput.PointerPosition.X;

    /// <summary>Raises a gameplay event when the event bus exists.</summary>
    public static void Raise<T>(T data) where T : IGameEvent => EventManager.instance?.Call(data);
}
