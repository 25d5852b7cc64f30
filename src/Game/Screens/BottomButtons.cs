namespace CrowdCruiser.Screens;

/// <summary>The kinds of button the start menu's bottom bar can carry.</summary>
public enum BottomButton
{
    RATE = 0,
    CHALLENGE = 1,
    SKINS = 2,
    IDLE = 3,
    ROULETTE = 4,
    REWARD = 5,
}

/// <summary>One button of the start menu's bottom bar: its kind and the common level it unlocks at.</summary>
public sealed class BottomButtonData
{
    public BottomButton type;

    /// <summary>The button is locked while the player's common level number is below this.</summary>
    public int lockLevel;
}
