namespace CrowdCruiser.Screens;

/// <summary>The object names of the screens the game UI manager drives, and which of them cover the game.</summary>
public static class ScreenNames
{
    public const string START_MENU = "StartMenu";
    public const string CHALLENGES_MENU = "ChallengesMenu";
    public const string SETTINGS_MENU = "SettingsMenu";
    public const string MESSAGE_BOX = "MessageBox";
    public const string RATE_OFFER = "RateOffer";
    public const string WAIT_OVERLAY = "WaitOverlay";
    public const string WIN_MENU = "WinMenu";
    public const string FAIL_MENU = "FailMenu";
    public const string BONUS_WIN_MENU = "BonusWinMenu";

    /// <summary>Screens that cover the game: while one is open, a tap does not start the level.</summary>
    public static readonly IReadOnlySet<string> Blocking = new HashSet<string>(StringComparer.Ordinal)
    {
        SETTINGS_MENU, CHALLENGES_MENU, WIN_MENU, FAIL_MENU, BONUS_WIN_MENU, MESSAGE_BOX, WAIT_OVERLAY, RATE_OFFER,
    };
}
