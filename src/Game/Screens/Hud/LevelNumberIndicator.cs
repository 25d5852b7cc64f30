using CrowdCruiser.Core;
using CrowdCruiser.Progression;
using CrowdCruiser.Ui;
using Engine;
using InitEvent = CrowdCruiser.Events.Core.Init;

namespace CrowdCruiser.Screens;

/// <summary>The label naming the level being played: "Level 12", or "Challenge #3" in a challenge.</summary>
public sealed class LevelNumberIndicator : UiElement
{
    public const string TEXT = "Text";
    public const string LEVEL_PREFIX = "Level ";
    public const string CHALLENGE_PREFIX = "Challenge #";

    Label? text;

    /// <summary>The label's text for a 0-based active challenge index (−1 for none) and the common level.</summary>
    public static string LevelText(int challengeIndex, int commonLevelNumber) =>
        challengeIndex >= 0 ? CHALLENGE_PREFIX + UiNumbers.Text(challengeIndex + 1) : LEVEL_PREFIX + UiNumbers.Text(commonLevelNumber);

    protected override void Start()
    {
        text = Transform.Find(TEXT)?.GameObject.GetComponent<Label>();
        if (text == null)
        {
            Log.Error($"Level number indicator \"{Name}\" has no label \"{TEXT}\"", this);
            return;
        }
        EventManager.instance?.AddListener<InitEvent>(this, Refresh);
        Refresh();
    }

    void Refresh() => text!.Text = LevelText(Challenges.GetActiveChallengeIndex(), LevelManager.instance?.GetCommonLevelNumber() ?? 1);
}
