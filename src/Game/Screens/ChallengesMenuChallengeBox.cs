using CrowdCruiser.Progression;
using Engine;

namespace CrowdCruiser.Screens;

/// <summary>The challenges screen's box for an open challenge: its title, its description, and the start button that plays it.</summary>
public sealed class ChallengesMenuChallengeBox : Component
{
    Label? title;
    Label? description;
    Button? start;

    /// <summary>The challenge the start button plays; -1 before the box was first opened.</summary>
    public int ChallengeIndex { get; private set; } = -1;

    /// <summary>
    /// Fills the box for the challenge. The start button is bound first, so it never plays another
    /// challenge than the one named, even when the description cannot be read.
    /// </summary>
    public void OnOpen(int challengeIndex)
    {
        ChallengeIndex = challengeIndex;
        if (start != null)
        {
            start.OnClick.RemoveAllListeners();
            start.OnClick.AddListener(() => Challenges.StartChallenge(challengeIndex));
        }
        if (title != null)
        {
            title.Text = ChallengesMenu.TitleText(challengeIndex);
        }
        if (description != null)
        {
            description.Text = Description(challengeIndex);
        }
    }

    protected override void Awake()
    {
        title = EndScreen.Find<Label>(this, ChallengesMenu.TITLE_PATH);
        description = EndScreen.Find<Label>(this, ChallengesMenu.BOX + "/" + ChallengesMenu.DESCRIPTION);
        start = EndScreen.Find<Button>(this, ChallengesMenu.START_PATH);
        if (EndScreen.Find<Button>(this, ChallengesMenu.CLOSE_PATH) is { } close)
        {
            close.OnClick.AddListener(() => GetComponentInParent<ChallengesMenu>()?.OnChallengeBoxCancelPressed());
        }
    }

    string Description(int challengeIndex)
    {
        try
        {
            return ChallengesManager.instance?.GetChallengeDescription(challengeIndex) ?? "";
        }
        catch (Exception e)
        {
            Log.Error($"The description of challenge #{challengeIndex + 1} could not be read ({e.Message}); the box shows none.", this);
            return "";
        }
    }
}
