using CrowdCruiser.Monetization;
using Engine;

namespace CrowdCruiser.Screens;

/// <summary>The challenges screen's box for a challenge that waits for its ad: the start button shows the rewarded ad that unlocks it.</summary>
public sealed class ChallengesMenuVideoLockBox : Component
{
    public const string UNLOCK_CHALLENGE_ZONE = "unlock-challenge";

    static readonly Action noFailureAction = static () => { };

    Label? title;
    Button? start;

    /// <summary>The challenge the ad unlocks; -1 before the box was first opened.</summary>
    public int ChallengeIndex { get; private set; } = -1;

    /// <summary>
    /// Fills the box for the challenge. A failed or cancelled ad leaves the box open and the
    /// challenge locked; the ad manager tells the player why.
    /// </summary>
    public void OnOpen(int challengeIndex)
    {
        ChallengeIndex = challengeIndex;
        if (start != null)
        {
            start.OnClick.RemoveAllListeners();
            start.OnClick.AddListener(() => RewardedAds.ShowRewardedAd(UNLOCK_CHALLENGE_ZONE, () => Menu()?.OnVideoWatched(challengeIndex), noFailureAction));
        }
        if (title != null)
        {
            title.Text = ChallengesMenu.TitleText(challengeIndex);
        }
    }

    public void OnClosePressed() => Menu()?.HideVideoBox();

    protected override void Awake()
    {
        title = EndScreen.Find<Label>(this, ChallengesMenu.TITLE_PATH);
        start = EndScreen.Find<Button>(this, ChallengesMenu.START_PATH);
        EndScreen.Find<Button>(this, ChallengesMenu.CLOSE_PATH)?.OnClick.AddListener(OnClosePressed);
    }

    ChallengesMenu? Menu() => GetComponentInParent<ChallengesMenu>();
}
