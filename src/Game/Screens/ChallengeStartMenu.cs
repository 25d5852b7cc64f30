using CrowdCruiser.Progression;
using CrowdCruiser.Ui;
using Engine;

namespace CrowdCruiser.Screens;

/// <summary>
/// The screen before a challenge level starts: the challenge's number and description, and a home
/// button that leaves the challenge for a normal level with the challenges screen open on it. It
/// takes no touches but the button's, so a tap anywhere else starts the level.
/// </summary>
public sealed class ChallengeStartMenu : UiElement
{
    public const string HOME_BUTTON = "HomeButton";
    public const string CARD = "Card";
    public const string TITLE = "Title";
    public const string DESCRIPTION = "Description";
    public const string TITLE_PREFIX = "Challenge #";

    Label? title;
    Label? description;

    public static string TitleText(int challengeNumber) => TITLE_PREFIX + challengeNumber;

    public override void OnShow()
    {
        var index = Challenges.GetActiveChallengeIndex();
        if (title != null)
        {
            title.Text = TitleText(index + 1);
        }
        if (description != null)
        {
            description.Text = ChallengesManager.instance?.GetChallengeDescription(index) ?? "";
        }
    }

    /// <summary>Back to normal play: the scene restarts with the challenges screen open on this challenge.</summary>
    public void OnHomeButtonPressed()
    {
        var number = Challenges.GetActiveChallengeNumber();
        EndScreen.RestartGameScene();
        if (number > 0)
        {
            UiManagerBase.main?.Invoke(nameof(UiManager.ShowChallengeAfterSceneLoad), number);
        }
        Challenges.SetTryOver();
    }

    protected override void Awake()
    {
        title = Transform.Find(CARD + "/" + TITLE)?.GameObject.GetComponent<Label>();
        description = Transform.Find(CARD + "/" + DESCRIPTION)?.GameObject.GetComponent<Label>();
        if (Transform.Find(HOME_BUTTON)?.GameObject.GetComponent<Button>() is { } home)
        {
            home.OnClick.AddListener(OnHomeButtonPressed);
        }
        else
        {
            Log.Error($"UI object \"{HOME_BUTTON}\" not found", this);
        }
    }
}
