/*
 * Pulses a text label and turns a tap on it into the start event. Start looks up the label,
 * remembers its authored scale, subscribes to the init and start events and begins the first
 * pulse. Each init event rebuilds the tween sequence from the remembered scale, and the start
 * event, whoever raises it, stops the pulse.
 */
using CrowdCruiser.Core;
using Engine;
using InitEvent = CrowdCruiser.Events.Core.Init;
using StartEvent = CrowdCruiser.Events.Progression.Start;

namespace CrowdCruiser.Screens;

/// <summary>
/// The tap prompt over the start screen: its text pulses, squashing and stretching, every 1.8 s
/// of real time until play starts. A tap on it starts the level.
/// </summary>
public sealed class StartOverlay : Component
{
    public const string TEXT = "Text";

    public const float TEXT_SCALE_CHANGE_X = 0.08f;
    public const float TEXT_SCALE_CHANGE_Y = 0.064f;
    public const float TEXT_ANIMATION_STEP = 0.2f;
    public const float TEXT_ANIMATION_INTERVAL = 0.75f;
    public const float TEXT_SETTLE_DURATION = 0.25f;
    public const int TEXT_WOBBLES = 3;

    public Transform? text;
    public System.Numerics.Vector3 initialTextScale;
    public bool initialized;

    Sequence? textSequence;

    /// <summary>
    /// Stops nothing itself: the event comes back to OnStart, which ends the pulse.
    /// </summary>
    public void OnClick() => EventManager.instance?.Call<StartEvent>();

    protected override void Start()
    {
        text = Transform.Find(TEXT);
        if (text == null)
        {
            Log.Error($"UI object \"{TEXT}\" not found", this);
            return;
        }
        initialTextScale = text.LocalScale;
        if (EventManager.instance is { IsDestroyed: false } events)
        {
            events.AddListener<InitEvent>(this, OnInit);
            events.AddListener<StartEvent>(this, OnStart);
        }
        if (GameObject.GetComponent<Button>() is { } button)
        {
            button.OnClick.AddListener(OnClick);
        }
        initialized = true;
        // Called directly so that the pulse runs without waiting for an init event.
        OnInit();
    }

    void OnInit()
    {
        if (text == null)
        {
            return;
        }
        textSequence?.Kill(true);
        Tweens.Kill(text);
        // Killing a tween can leave the text mid-squash, so the authored scale is restored before
        // new tweens are built.
        text.LocalScale = initialTextScale;
        var step = TEXT_ANIMATION_STEP;
        // The wobble starts at 0.75 + 0.2 = 0.95 s and the settling at 0.95 + 3 * 0.2 = 1.55 s.
        // Insert needs these absolute times to keep the Y tweens in step with the appended X
        // tweens, one axis stretching while the other squashes.
        var wobbleStart = TEXT_ANIMATION_INTERVAL + step;
        var settleStart = wobbleStart + step * TEXT_WOBBLES;
        textSequence = Tweens.Sequence().SetUpdate(true).SetTarget(this).SetLoops(-1)
            .AppendInterval(TEXT_ANIMATION_INTERVAL)
            .Append(text.TweenScaleX(1f - TEXT_SCALE_CHANGE_X, step).SetEase(Ease.InOutSine))
            .Append(text.TweenScaleX(1f + TEXT_SCALE_CHANGE_X, step).SetEase(Ease.InOutSine).SetLoops(TEXT_WOBBLES, LoopType.Yoyo))
            .Append(text.TweenScaleX(1f, TEXT_SETTLE_DURATION).SetEase(Ease.OutQuad))
            .Insert(TEXT_ANIMATION_INTERVAL, text.TweenScaleY(1f + TEXT_SCALE_CHANGE_Y, step).SetEase(Ease.InOutSine))
            .Insert(wobbleStart, text.TweenScaleY(1f - TEXT_SCALE_CHANGE_Y, step).SetEase(Ease.InOutSine).SetLoops(TEXT_WOBBLES, LoopType.Yoyo))
            .Insert(settleStart, text.TweenScaleY(1f, TEXT_SETTLE_DURATION).SetEase(Ease.OutQuad));
    }

    void OnStart()
    {
        textSequence?.Kill();
        textSequence = null;
        if (text != null)
        {
            Tweens.Kill(text);
        }
    }
}
