using CrowdCruiser.Core;
using CrowdCruiser.Util;
using Engine;
using Input = CrowdCruiser.Services.Input;

namespace CrowdCruiser.Ui;

/// <summary>
/// The low-level show, hide, fade and activation operations on UI elements. A "group" is an
/// element's canvas group, which carries its opacity and whether it takes touches. Fades run on
/// unscaled time, so they play while the game is paused or slowed.
/// </summary>
public static class Ui
{
    /// <summary>Seconds of a full fade at speed 1.</summary>
    public const float ELEMENT_FADE_DURATION = 0.2f;

    /// <summary>The render layer of hidden elements that keep their own canvas.</summary>
    public const int DEFAULT_LAYER = 0;

    /// <summary>The render layer of shown elements that have their own canvas.</summary>
    public const int UI_LAYER = 5;

    /// <summary>The pop-in curve used when the app record gives none: overshoot, settle, a small bounce, rest.</summary>
    static readonly AnimationCurve fallbackElasticEase = new(
        new Keyframe(0f, 0f, 0f, 4.5f),
        new Keyframe(0.45f, 1.12f),
        new Keyframe(0.7f, 0.96f),
        new Keyframe(0.88f, 1.02f),
        new Keyframe(1f, 1f));

    public static void Show(CanvasGroup group, bool fade = false, bool animated = true, float fadeSpeed = 1f)
    {
        if (fade)
        {
            FadeIn(group, fadeSpeed);
        }
        else
        {
            MakeVisible(group);
        }
        if (animated)
        {
            PlayAppearAnimation(group.GameObject);
        }
    }

    /// <summary>An animated hide always fades as well, so the children's pop-out is seen.</summary>
    public static void Hide(CanvasGroup group, bool fade = false, bool animated = true, float fadeSpeed = 1f)
    {
        if (!fade && !animated)
        {
            MakeInvisible(group);
            return;
        }
        FadeOut(group, fadeSpeed);
        if (animated)
        {
            PlayDisappearAnimation(group.GameObject);
        }
    }

    public static void FadeIn(CanvasGroup group, float speed = 1f, bool nonInteractableTillFullyActive = false)
    {
        Tweens.Kill(group);
        if (!IsActive(group.GameObject))
        {
            group.Alpha = 0f;
            SetActive(group.GameObject, true);
        }
        group.BlocksRaycasts = true;
        group.Interactable = !nonInteractableTillFullyActive;
        var tween = group.TweenAlpha(1f, FadeInDuration(group.Alpha, speed)).SetEase(Ease.Linear).SetUpdate(true);
        if (nonInteractableTillFullyActive)
        {
            tween.OnComplete(() => group.Interactable = true);
        }
    }

    public static void FadeOut(CanvasGroup group, float speed = 1f)
    {
        Tweens.Kill(group);
        group.BlocksRaycasts = false;
        group.TweenAlpha(0f, FadeOutDuration(group.Alpha, speed)).SetEase(Ease.Linear).SetUpdate(true)
            .OnComplete(() => SetActive(group.GameObject, false));
    }

    /// <summary>Seconds to fade in from the given opacity: the remaining share of a full fade.</summary>
    public static float FadeInDuration(float opacity, float speed) => FadeDuration(1f - opacity, speed);

    /// <summary>Seconds to fade out from the given opacity.</summary>
    public static float FadeOutDuration(float opacity, float speed) => FadeDuration(opacity, speed);

    public static void MakeVisible(CanvasGroup group)
    {
        Tweens.Kill(group);
        SetActive(group.GameObject, true);
        group.Alpha = 1f;
        group.BlocksRaycasts = true;
    }

    public static void MakeInvisible(CanvasGroup group)
    {
        Tweens.Kill(group);
        SetActive(group.GameObject, false);
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
    }

    /// <summary>Every live animated element under the parent (itself included) pops in.</summary>
    public static void PlayAppearAnimation(GameObject parent)
    {
        foreach (var element in LiveAnimatedElements(parent))
        {
            element.Appear();
        }
    }

    public static void PlayDisappearAnimation(GameObject parent)
    {
        foreach (var element in LiveAnimatedElements(parent))
        {
            element.Disappear();
        }
    }

    /// <summary>Active in the hierarchy and, when a canvas lies on it or above it, that canvas is enabled.</summary>
    public static bool IsActive(GameObject element)
    {
        if (!element.ActiveInHierarchy)
        {
            return false;
        }
        return element.GetComponentInParent<Canvas>()?.Enabled ?? true;
    }

    /// <summary>
    /// An element with its own canvas is shown and hidden by that canvas alone (its object stays
    /// active and keeps its state); any other element is activated or deactivated as an object.
    /// </summary>
    public static void SetActive(GameObject element, bool active)
    {
        if (active && !element.ActiveSelf)
        {
            element.SetActive(true);
        }
        var canvas = element.GetComponent<Canvas>();
        if (canvas != null)
        {
            if (canvas.Enabled != active)
            {
                canvas.Enabled = active;
                ZSceneObject.SetLayer(element, active ? UI_LAYER : DEFAULT_LAYER, true);
            }
            return;
        }
        if (!active && element.ActiveSelf)
        {
            element.SetActive(false);
        }
    }

    /// <summary>True when a UI object that takes touches lies under the pointer.</summary>
    public static bool IsPointerOverUIObject() => EventSystem.IsOverUI(Input.mousePosition);

    /// <summary>The app record's pop-in curve, or the built-in elastic curve when it gives none (or one without a span).</summary>
    public static AnimationCurve GetElasticEase() => App.GetUiElasticEase() is { Length: >= 2 } curve ? curve : fallbackElasticEase;

    /// <summary>A speed of 0 or less would never end: such a fade is immediate.</summary>
    static float FadeDuration(float share, float speed) => speed > 0f ? share * ELEMENT_FADE_DURATION / speed : 0f;

    static IEnumerable<AnimatedUiElement> LiveAnimatedElements(GameObject parent)
    {
        foreach (var element in parent.GetComponentsInChildren<AnimatedUiElement>(includeInactive: true))
        {
            if (!element.IsDestroyed && element.Enabled && IsActive(element.GameObject))
            {
                yield return element;
            }
        }
    }
}
