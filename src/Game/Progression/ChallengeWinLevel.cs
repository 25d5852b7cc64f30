using CrowdCruiser.Events.Progression;

namespace CrowdCruiser.Progression;

/// <summary>The challenge of this game: win its level once.</summary>
public sealed class ChallengeWinLevel : Challenge
{
    public const int TARGET_PROGRESS = 1;

    public ChallengeWinLevel(Action onFinished)
        : base(onFinished) => AddEventListener<Win>(() => SetProgress(GetTargetProgress()));

    public override int GetTargetProgress() => TARGET_PROGRESS;
}
