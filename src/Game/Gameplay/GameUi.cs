using Engine;

namespace CrowdCruiser.Gameplay;

/// <summary>What the game state machine asks of the game's UI manager.</summary>
public interface IGameUiManager
{
    /// <summary>Whether a tap may start the level now (only start screens are open).</summary>
    bool CanStartGame();

    /// <summary>Offers the back button to the open screens, top first; true when one consumed it.</summary>
    bool HandleBackButtonPress();
}

/// <summary>
/// The game UI manager plugs itself in here when it wakes. Without one, a tap may always start
/// the level and nothing on screen consumes the back button.
/// </summary>
public static class GameUi
{
    public static IGameUiManager? Manager { get; set; }

    public static bool CanStartGame() => Live()?.CanStartGame() ?? true;

    public static bool HandleBackButtonPress() => Live()?.HandleBackButtonPress() ?? false;

    static IGameUiManager? Live() => Manager is Component { IsDestroyed: true } ? null : Manager;
}
