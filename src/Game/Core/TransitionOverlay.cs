using System.Numerics;
using Engine;

namespace CrowdCruiser.Core;

/// <summary>
/// The full-screen overlay that hides scene changes: a colour, an opacity and whether its canvas
/// draws at all. Fades are linear tweens on unscaled time; a full fade takes 0.25 s.
/// </summary>
public sealed class TransitionOverlay : Component
{
    public const float ALPHA_CHANGE_SPEED = 4f;

    /// <summary>The overlay's colour; its alpha is the group opacity, kept in <see cref="Alpha"/>.</summary>
    public Vector4 Color { get; set; } = new(0f, 0f, 0f, 1f);

    public float Alpha { get; set; } = 1f;

    /// <summary>False while the overlay is fully transparent and not drawn.</summary>
    public bool CanvasEnabled { get; set; } = true;

    /// <summary>Seconds a fade between the two opacities takes.</summary>
    public static float FadeDuration(float from, float to) => Math.Abs(from - to) / ALPHA_CHANGE_SPEED;

    /// <summary>
    /// Fades to <paramref name="target"/> from the current opacity, replacing a fade in progress
    /// without completing it; a fade to 0 stops drawing the canvas, then the callback runs.
    /// </summary>
    public void FadeTo(float target, Action? onComplete = null)
    {
        CanvasEnabled = true;
        Tweens.Kill(this);
        Tweens.To(() => Alpha, a => Alpha = a, target, FadeDuration(Alpha, target))
            .SetEase(Ease.Linear)
            .SetUpdate(true)
            .SetTarget(this)
            .OnComplete(() =>
            {
                if (target == 0f)
                {
                    CanvasEnabled = false;
                }
                onComplete?.Invoke();
            });
    }

    public bool IsFading => Tweens.IsTweening(this);
}
