using System.Numerics;
using CrowdCruiser.Services;
using Engine;

namespace CrowdCruiser.Ui;

/// <summary>
/// Gives a UI object its feel: an elastic pop-in and a quick pop-out, a pulse or a wiggle while
/// it is important, a bounce when toggled, and, when clickable, a squeeze under the finger with a
/// click. Every animation runs on unscaled time. The running appear, disappear, toggle or
/// importance animation and the squeeze are kept apart, so one can stop without the other.
/// </summary>
public sealed class AnimatedUiElement : Component
{
    public const string CLICK_SOUND = "click";

    public const float APPEAR_DURATION_Y = 0.6f;
    public const float APPEAR_DURATION_X = 0.66f;
    public const float IMPORTANCE_START = 0.33f;
    public const float DISAPPEAR_DURATION = 0.16f;
    public const float HIGH_WAIT = 1f;
    public const float HIGH_SCALE = 1.1f;
    public const float HIGH_STEP = 0.175f;
    public const float SUPER_WAIT = 0.35f;
    public const float SUPER_TURN_DURATION = 0.14f;
    public const float SUPER_SCALE = 1.075f;
    public const float SUPER_SCALE_DURATION = 0.175f;
    public const float TOGGLE_SCALE = 0.9f;
    public const float TOGGLE_SQUEEZE_DURATION = 0.075f;
    public const float TOGGLE_RELEASE_DURATION = 0.4f;
    public const float HOLD_SCALE = 0.9f;
    public const float HOLD_DURATION = 0.1f;

    /// <summary>The wiggle of a SUPER element: relative turns about the screen axis, in degrees.</summary>
    static readonly float[] superTurns = [5f, -10f, 10f, -10f, 5f];

    public Importance importance = Importance.NORMAL;

    /// <summary>The element reacts to touches with a squeeze and a click.</summary>
    public bool clickable;

    /// <summary>False keeps the element still when asked to appear or disappear without force.</summary>
    public bool doAppear = true;

    /// <summary>The running animation, recycled once it ends: reached only while its handle is live.</summary>
    Sequence? sequence;
    TweenHandle sequenceHandle;
    Tween? holdTweener;
    SequenceType currentSequenceType = SequenceType.APPEAR;

    public enum Importance
    {
        NORMAL = 0,
        HIGH = 1,
        SUPER = 2,
    }

    public enum SequenceType
    {
        APPEAR = 0,
        DISAPPEAR = 1,
        TOGGLE = 2,
        HIGH = 3,
        SUPER = 4,
    }

    public SequenceType CurrentSequenceType => currentSequenceType;

    /// <summary>An appear, disappear, toggle or importance animation is running (it may be paused).</summary>
    public bool IsAnimating => sequenceHandle.IsActive;

    internal Sequence? RunningSequence => IsAnimating ? sequence : null;

    public void Appear(bool force = false)
    {
        if (!doAppear && !force)
        {
            return;
        }
        StopSequence();
        StopHold();
        Transform.LocalScale = new Vector3(0f, 0f, 1f);
        Transform.LocalRotation = Quaternion.Identity;
        var ease = Ui.GetElasticEase();
        var appear = NewSequence(SequenceType.APPEAR)
            .Append(Transform.TweenScaleY(1f, APPEAR_DURATION_Y).SetEase(ease))
            .Join(Transform.TweenScaleX(1f, APPEAR_DURATION_X).SetEase(ease));
        if (importance != Importance.NORMAL)
        {
            appear.InsertCallback(IMPORTANCE_START, PlayImportanceAnimation);
        }
        Run(appear);
    }

    public void Disappear(bool force = false)
    {
        if (!doAppear && !force)
        {
            return;
        }
        StopSequence();
        StopHold();
        Run(NewSequence(SequenceType.DISAPPEAR)
            .Append(Transform.TweenScale(0f, DISAPPEAR_DURATION).SetEase(Ease.InBack)));
    }

    public void SetInvisible(bool force = false)
    {
        if (!doAppear && !force)
        {
            return;
        }
        StopSequence();
        StopHold();
        Transform.LocalScale = new Vector3(0f, 0f, 1f);
    }

    public void SetImportance(Importance value)
    {
        if (value == importance && IsAnimating)
        {
            return;
        }
        importance = value;
        PlayImportanceAnimation();
    }

    /// <summary>A quick shrink and an elastic return; the importance animation resumes after it.</summary>
    public void OnToggle()
    {
        StopSequence();
        var toggle = NewSequence(SequenceType.TOGGLE)
            .Append(Transform.TweenScale(TOGGLE_SCALE, TOGGLE_SQUEEZE_DURATION))
            .Append(Transform.TweenScale(1f, TOGGLE_RELEASE_DURATION).SetEase(Ui.GetElasticEase()));
        if (importance != Importance.NORMAL)
        {
            toggle.OnComplete(PlayImportanceAnimation);
        }
        Run(toggle);
    }

    public void KillAnimation()
    {
        StopSequence();
        StopHold();
        ResetTransform();
    }

    internal void PlayImportanceAnimation()
    {
        StopSequence();
        if (!Ui.IsActive(GameObject))
        {
            return;
        }
        ResetTransform();
        switch (importance)
        {
            case Importance.HIGH:
                Run(NewSequence(SequenceType.HIGH)
                    .AppendInterval(HIGH_WAIT)
                    .Append(Transform.TweenScale(HIGH_SCALE, HIGH_STEP).SetEase(Ease.InOutQuad))
                    .Append(Transform.TweenScale(1f, HIGH_STEP).SetEase(Ease.InOutQuad))
                    .SetLoops(-1));
                break;
            case Importance.SUPER:
                var wiggle = NewSequence(SequenceType.SUPER).AppendInterval(SUPER_WAIT);
                foreach (var turn in superTurns)
                {
                    wiggle.Append(Transform.TweenLocalRotateBy(new Vector3(0f, 0f, turn), SUPER_TURN_DURATION).SetEase(Ease.OutQuad));
                }
                wiggle.AppendInterval(SUPER_WAIT);
                wiggle.Insert(SUPER_SCALE_DURATION, Transform.TweenScale(SUPER_SCALE, SUPER_SCALE_DURATION).SetEase(Ease.OutQuad));
                wiggle.Insert(wiggle.Duration - SUPER_WAIT, Transform.TweenScale(1f, SUPER_SCALE_DURATION).SetEase(Ease.OutQuad));
                Run(wiggle.SetLoops(-1));
                break;
        }
    }

    /// <summary>The finger went down: a passing animation stops, a pulse holds, the element squeezes and clicks.</summary>
    internal void OnHold()
    {
        if (ParentAllowsInteraction())
        {
            PauseSequenceForHold();
            StopHold();
            holdTweener = Transform.TweenScale(HOLD_SCALE, HOLD_DURATION).SetEase(Ease.OutQuad).SetUpdate(true);
        }
        Feedback.PlaySound(CLICK_SOUND);
    }

    /// <summary>The finger went up: a passing animation stops, a pulse starts again from its beginning, the element springs back.</summary>
    internal void OnRelease()
    {
        if (IsAnimating)
        {
            if (IsImportanceSequence())
            {
                RunningSequence!.Restart();
            }
            else
            {
                StopSequence();
            }
        }
        StopHold();
        holdTweener = Transform.TweenScale(1f, HOLD_DURATION).SetEase(Ease.OutQuad).SetUpdate(true);
    }

    internal void ResetTransform()
    {
        Transform.LocalScale = Vector3.One;
        Transform.LocalRotation = Quaternion.Identity;
    }

    protected override void OnEnable()
    {
        StopSequence();
        StopHold();
        if (clickable && GetComponent<ClickHandler>() == null)
        {
            GameObject.AddComponent<ClickHandler>();
        }
    }

    protected override void OnDisable()
    {
        StopSequence();
        StopHold();
    }

    void PauseSequenceForHold()
    {
        if (!IsAnimating)
        {
            return;
        }
        if (IsImportanceSequence())
        {
            RunningSequence!.Pause();
        }
        else
        {
            StopSequence();
        }
    }

    bool IsImportanceSequence() => currentSequenceType is SequenceType.HIGH or SequenceType.SUPER;

    /// <summary>A press inside a group that takes no interaction (a screen still fading in) does not squeeze.</summary>
    bool ParentAllowsInteraction() => Transform.Parent is not { } parent || CanvasGroup.Evaluate(parent.GameObject).Interactable;

    Sequence NewSequence(SequenceType type)
    {
        currentSequenceType = type;
        return Tweens.Sequence().SetUpdate(true).SetTarget(this);
    }

    /// <summary>Starts the built sequence as the running animation; nobody keeps it past its end.</summary>
    void Run(Sequence built)
    {
        sequence = built;
        sequenceHandle = built.Recycle();
    }

    void StopSequence()
    {
        sequenceHandle.Kill();
        sequence = null;
    }

    void StopHold()
    {
        holdTweener?.Kill();
        holdTweener = null;
    }

    /// <summary>Added next to a clickable element: passes the engine's pointer presses to it.</summary>
    public sealed class ClickHandler : Component, IPointerDownHandler, IPointerUpHandler
    {
        AnimatedUiElement? owner;

        public void OnPointerDown(PointerEventData eventData) => Owner()?.OnHold();

        public void OnPointerUp(PointerEventData eventData) => Owner()?.OnRelease();

        AnimatedUiElement? Owner() => owner ??= GetComponent<AnimatedUiElement>();
    }
}
