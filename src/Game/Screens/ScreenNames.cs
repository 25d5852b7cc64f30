namespace CrowdCruiser.Screens;

/// <summary>
/// The screens the game UI manager drives that have no element class yet: it shows and hides
/// them by these object names, so a screen not in the layout only logs that it is missing. When
/// a screen is built, its calls move to <c>Show&lt;T&gt;</c> and its name leaves this list.
/// </summary>
public static class ScreenNames
{
    public const string START_MENU = "StartMenu";
    public const string CHALLENGES_MENU = "ChallengesMenu";
    public const string SETTINGS_MENU = "SettingsMenu";
    public const string MESSAGE_BOX = "MessageBox";
    public const string WAIT_OVERLAY = "WaitOverlay";
    public const string WIN_MENU = "WinMenu";
    public const string FAIL_MENU = "FailMenu";
    public const string BONUS_WIN_MENU = "BonusWinMenu";

    public static readonly IReadOnlyList<string> NotBuilt =
    [
        START_MENU, CHALLENGES_MENU, SETTINGS_MENU, MESSAGE_BOX,
    ];

    /// <summary>Screens that cover the game: while one is open, a tap does not start the level.</summary>
    public static readonly IReadOnlySet<string> Blocking = new HashSet<string>(StringComparer.Ordinal)
    {
        SETTINGS_MENU, CHALLENGES_MENU, WIN_MENU, FAIL_MENU, BONUS_WIN_MENU, MESSAGE_BOX, WAIT_OVERLAY,
    };
}
