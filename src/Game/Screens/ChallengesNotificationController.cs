using CrowdCruiser.Progression;
using CrowdCruiser.Ui;
using Engine;

namespace CrowdCruiser.Screens;

/// <summary>
/// A badge that invites a player who has reached level 20 and never played a challenge to try
/// one: it pops in once that holds and goes away as soon as a challenge has been played.
/// </summary>
public sealed class ChallengesNotificationController : Component
{
    public const int MIN_LEVEL = 20;

    /// <summary>The badge's pop-in; the one on this object unless set.</summary>
    public AnimatedUiElement? animatedElement;

    public bool showing;

    /// <summary>The badge's opacity; the one on this object unless set.</summary>
    public CanvasGroup? canvasGroup;

    /// <summary>Whether a badge belongs up now: the common level is 20 or more and no challenge was ever played.</summary>
    public static bool ShouldShow() =>
        LevelManager.instance is { IsDestroyed: false } levels && levels.GetCommonLevelNumber() >= MIN_LEVEL
        && ChallengesManager.instance is { IsDestroyed: false } challenges && challenges.IsInitialized() && !challenges.HasAnyChallengeBeenPlayed();

    protected override void Start()
    {
        animatedElement ??= GetComponent<AnimatedUiElement>();
        canvasGroup ??= GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        animatedElement?.SetInvisible(force: true);
        canvasGroup.Alpha = 0f;
        showing = false;
    }

    protected override void Update()
    {
        if (showing)
        {
            if (ChallengesManager.instance is { IsDestroyed: false } challenges && challenges.HasAnyChallengeBeenPlayed())
            {
                animatedElement?.Disappear(force: true);
                SetAlpha(0f);
                showing = false;
            }
        }
        else if (ShouldShow())
        {
            SetAlpha(1f);
            animatedElement?.Appear(force: true);
            showing = true;
        }
    }

    void SetAlpha(float alpha)
    {
        if (canvasGroup != null)
        {
            canvasGroup.Alpha = alpha;
        }
    }
}
