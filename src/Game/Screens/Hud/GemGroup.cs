using System.Numerics;
using CrowdCruiser.Core;
using CrowdCruiser.Events.Progression;
using CrowdCruiser.Events.UI;
using CrowdCruiser.Progression;
using CrowdCruiser.Services;
using CrowdCruiser.Ui;
using Engine;
using InitEvent = CrowdCruiser.Events.Core.Init;

namespace CrowdCruiser.Screens;

/// <summary>
/// The gem counter. A single gem ticks the number up at once with a pulse; a reward paid at once
/// waits for its gems to fly in (or two seconds) and then rolls up; a large spend rolls down at
/// once. Each gem that lands plays a pickup whose pitch climbs while gems keep coming.
/// </summary>
public sealed class GemGroup : UiElement
{
    public const string TEXT = "Text";
    public const string ICON = "Icon";
    public const string PICKUP_SOUND = "gem-pickup";

    public static readonly Vector3 ADD_GEM_TEXT_SCALE = new(1.2f, 1.2f, 1f);
    public static readonly Vector3 GEM_ABSORB_SCALE = new(1.2f, 1.2f, 1f);
    public const float MAX_PARTICLE_WAIT = 2f;
    public const float GEM_PITCH_STEP = 0.02f;

    /// <summary>The pitch stops climbing here (a fifth up), so a long run of gems stays pleasant.</summary>
    public const float GEM_PITCH_MAX = 1.5f;
    public const float GEM_PITCH_TIMEOUT = 0.5f;
    public const float GEM_SOUND_MIN_INTERVAL = 0.03f;
    public const float GEM_SCALE_MIN_INTERVAL = 0.03f;
    public const float GEM_PARTICLE_VIBRATE_MIN_INTERVAL = 0.05f;

    public const float COUNT_UP_DURATION = 0.75f;
    public const float COUNT_DOWN_DURATION = 0.4f;
    public const float TEXT_PULSE_DURATION = 0.2f;
    public const float ICON_PULSE_DURATION = 0.05f;

    public static GemGroup? instance;

    Label? text;
    Transform? icon;
    Vector3 textInitialScale = Vector3.One;
    Vector3 iconInitialScale = Vector3.One;
    bool subscribed;

    int count;
    int countAfterAnimation;
    int shownCount;
    bool changed;
    bool increased;
    bool large;
    bool waitingForParticles;
    float waitStart;
    Tween? countTween;
    Tween? textPulse;
    Tween? iconPulse;

    float pitch = 1f;
    float lastPitchStep = float.NegativeInfinity;
    float lastSound = float.NegativeInfinity;
    float lastIconPulse = float.NegativeInfinity;
    float lastVibration = float.NegativeInfinity;

    /// <summary>The number on the label.</summary>
    public int ShownCount => shownCount;

    /// <summary>The pitch the next pickup plays at.</summary>
    public float Pitch => pitch;

    public void Init()
    {
        instance = this;
        text = Transform.Find(TEXT)?.GameObject.GetComponent<Label>();
        icon = Transform.Find(ICON);
        if (text == null || icon == null)
        {
            Log.Error($"Gem counter \"{Name}\" has no label \"{TEXT}\" or no \"{ICON}\"", this);
            return;
        }
        textInitialScale = text.Transform.LocalScale;
        iconInitialScale = icon.LocalScale;
        if (!subscribed && EventManager.instance is { IsDestroyed: false } events)
        {
            subscribed = true;
            events.AddListener<InitEvent>(this, OnInit);
            events.AddListener<AddGems>(this, OnAddGems);
            events.AddListener<GemCountChanged>(this, changed => ChangeTo(changed.gemCount));
            events.AddListener<GemParticleAbsorbed>(this, OnGemParticleAbsorbed);
        }
        OnInit();
    }

    /// <summary>Brings the counter up with the current balance.</summary>
    public void Show()
    {
        GameObject.SetActive(true);
        ChangeTo(Balance());
    }

    public void Hide() => GameObject.SetActive(false);

    public bool IsShowing() => GameObject.ActiveSelf;

    /// <summary>Jumps every animation of the label to its end.</summary>
    public void ForceFinishAnimations()
    {
        if (text != null)
        {
            Tweens.Complete(text);
            Tweens.Complete(text.Transform);
        }
    }

    protected override void Update()
    {
        if (text == null)
        {
            return;
        }
        if (waitingForParticles && GameTime.RealTimeSinceStart - waitStart > MAX_PARTICLE_WAIT)
        {
            waitingForParticles = false;
            AnimateCount();
        }
        if (!changed)
        {
            return;
        }
        changed = false;
        countAfterAnimation = count;
        if (large && !increased)
        {
            AnimateCount();
        }
        else if (large)
        {
            if (!waitingForParticles)
            {
                waitingForParticles = true;
                waitStart = GameTime.RealTimeSinceStart;
            }
        }
        else if (countTween is { IsActive: true })
        {
            // A gem during a roll joins it rather than jumping ahead of it.
            AnimateCount();
        }
        else if (!waitingForParticles)
        {
            Write(count);
        }
        textPulse?.Complete();
        if (!large && increased)
        {
            text.Transform.LocalScale = ADD_GEM_TEXT_SCALE;
            textPulse = text.Transform.TweenScale(textInitialScale, TEXT_PULSE_DURATION).SetEase(Ease.Linear).SetUpdate(true);
        }
    }

    void OnInit()
    {
        if (text == null)
        {
            return;
        }
        count = Balance();
        countTween?.Kill();
        textPulse?.Kill();
        text.Transform.LocalScale = textInitialScale;
        shownCount = count;
        text.SetNumber(count);
        changed = false;
        waitingForParticles = false;
        pitch = 1f;
        countAfterAnimation = count;
    }

    void ChangeTo(int balance)
    {
        increased = count < balance;
        large = Math.Abs(count - balance) > 1;
        count = balance;
        changed = true;
    }

    void OnAddGems(AddGems added)
    {
        if (added.count == 1)
        {
            PlayPickup();
            PulseIcon();
        }
    }

    void OnGemParticleAbsorbed()
    {
        PlayPickup();
        PulseIcon();
        if (waitingForParticles)
        {
            waitingForParticles = false;
            AnimateCount();
        }
        var now = GameTime.RealTimeSinceStart;
        if (now - lastVibration >= GEM_PARTICLE_VIBRATE_MIN_INTERVAL)
        {
            lastVibration = now;
            Feedback.VibrateSelection();
        }
    }

    /// <summary>The label rolls from its number to the target, up slower than down.</summary>
    void AnimateCount()
    {
        countTween?.Kill();
        var from = shownCount;
        var to = countAfterAnimation;
        countTween = Tweens.Value(from, to, to >= from ? COUNT_UP_DURATION : COUNT_DOWN_DURATION, value => Write((int)MathF.Round(value)))
            .SetEase(Ease.OutQuad).SetUpdate(true).SetTarget(text);
    }

    /// <summary>A pitch that climbs while gems keep coming, back to 1 after a pause (except through a bonus level).</summary>
    void PlayPickup()
    {
        var now = GameTime.RealTimeSinceStart;
        if (now - lastPitchStep > GEM_PITCH_TIMEOUT && !(LevelManager.instance?.IsBonusLevel() ?? false))
        {
            pitch = 1f;
        }
        if (now - lastSound < GEM_SOUND_MIN_INTERVAL)
        {
            return;
        }
        lastSound = now;
        Feedback.PlaySound(PICKUP_SOUND, pitch);
        pitch = MathF.Min(pitch + GEM_PITCH_STEP, GEM_PITCH_MAX);
        lastPitchStep = now;
    }

    void PulseIcon()
    {
        var now = GameTime.RealTimeSinceStart;
        if (icon == null || now - lastIconPulse < GEM_SCALE_MIN_INTERVAL)
        {
            return;
        }
        lastIconPulse = now;
        iconPulse?.Complete();
        icon.LocalScale = GEM_ABSORB_SCALE;
        iconPulse = icon.TweenScale(iconInitialScale, ICON_PULSE_DURATION).SetEase(Ease.Linear).SetUpdate(true);
    }

    void Write(int value)
    {
        if (value == shownCount)
        {
            return;
        }
        shownCount = value;
        text!.SetNumber(value);
    }

    static int Balance() => GemManager.instance?.GetGemCount() ?? 0;
}
