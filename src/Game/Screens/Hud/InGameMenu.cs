/*
 * Shows the driving screen's buttons and draws the touch joystick from the state ZJoystick holds.
 * Awake wires the restart button to the Restart event. OnShow settles which buttons are seen and
 * looks up the joystick's parts, and Update then fades and moves those parts frame by frame. While
 * the joystick field is null Update does nothing, so a menu lacking those children still serves
 * its buttons.
 */
using System.Numerics;
using CrowdCruiser.Core;
using CrowdCruiser.Events.Progression;
using CrowdCruiser.Monetization;
using CrowdCruiser.Services;
using CrowdCruiser.Ui;
using Engine;

namespace CrowdCruiser.Screens;

using Ui = CrowdCruiser.Ui.Ui;

/// <summary>
/// The menu over the road while driving: the skip button (only when a rewarded ad can pay for the
/// skip), the restart button, and the touch joystick, drawn where the finger went down and where
/// it is now, fading in while the finger is held.
/// </summary>
public sealed class InGameMenu : UiElement
{
    public const string SKIP_BUTTON = "SkipButton";
    public const string RESTART_BUTTON = "RestartButton";
    public const string JOYSTICK = "Joystick";
    public const string JOYSTICK_BACKGROUND = "Background";
    public const string JOYSTICK_HANDLE = "Handle";

    /// <summary>
    /// Seconds of unscaled time for a whole fade between 0 and ZJoystick.Alpha.
    /// </summary>
    public const float JOYSTICK_FADE_DURATION = 0.1f;

    /// <summary>Sides of the drawn joystick as multiples of its radius.</summary>
    public const float BACKGROUND_RADIUS_FACTOR = 3.5f;
    public const float HANDLE_RADIUS_FACTOR = 1.5f;

    /// <summary>
    /// FindJoystick fills these three together, so a non-null joystick lets Update use the other
    /// two without a check.
    /// </summary>
    CanvasGroup? joystick;
    RectTransform? joystickBackground;
    RectTransform? joystickHandle;

    public override void OnShow()
    {
        if (Transform.Find(SKIP_BUTTON)?.GameObject.GetComponent<CanvasGroup>() is { } skip)
        {
            // Ad readiness is read at the moment of showing; an ad that becomes ready later does
            // not reveal the button until the next OnShow.
            if (CommonUi.Config.showSkipLevelButton && RewardedAds.IsRewardedAdReady())
            {
                Ui.MakeVisible(skip);
            }
            else
            {
                Ui.MakeInvisible(skip);
            }
        }
        if (!CommonUi.Config.showRestartButton)
        {
            Transform.Find(RESTART_BUTTON)?.GameObject.SetActive(false);
        }
        // A successful lookup is kept; a failed one is tried again, and logged again, on the next
        // show.
        if (joystick == null)
        {
            FindJoystick();
        }
    }

    /// <summary>The restart button: the level starts again.</summary>
    public void OnResetButtonPressed() => EventManager.instance?.Call<Restart>();

    protected override void Awake()
    {
        if (Transform.Find(RESTART_BUTTON)?.GameObject.GetComponent<Button>() is { } restart)
        {
            restart.OnClick.AddListener(OnResetButtonPressed);
        }
    }

    protected override void Update()
    {
        if (joystick == null)
        {
            return;
        }
        if (!ZJoystick.Enabled)
        {
            joystick.GameObject.SetActive(false);
            return;
        }
        if (!joystick.GameObject.ActiveSelf)
        {
            // Coming back from disabled starts at 0, so the joystick fades in instead of popping
            // up at its former opacity.
            joystick.Alpha = 0f;
            joystick.GameObject.SetActive(true);
        }
        var alpha = ZJoystick.Alpha;
        // Scaling by alpha keeps the fade time the same for any target: with alpha 0.5 and a 0.02
        // s frame the step is 0.1, so five frames reach 0.5.
        var step = GameTime.UnscaledDeltaTime / JOYSTICK_FADE_DURATION * alpha;
        var shown = ZJoystick.Visible && ZJoystick.Down;
        if (shown && joystick.Alpha < alpha)
        {
            joystick.Alpha += step;
        }
        else if (!shown && joystick.Alpha > 0f)
        {
            joystick.Alpha -= step;
        }
        // Cuts off a step that overshoots either end, and pulls the opacity down at once if
        // ZJoystick.Alpha has dropped.
        joystick.Alpha = Math.Clamp(joystick.Alpha, 0f, alpha);
        // Positions follow the finger only while it is down, so a released joystick fades out
        // where it was last drawn.
        if (joystick.Alpha != 0f && ZJoystick.Down)
        {
            joystickBackground!.AnchoredPosition = ToCanvas(ZJoystick.StartPosition);
            joystickHandle!.AnchoredPosition = ToCanvas(ZJoystick.EndPosition);
        }
    }

    void FindJoystick()
    {
        var found = Transform.Find(JOYSTICK);
        var background = found?.Find(JOYSTICK_BACKGROUND);
        var handle = found?.Find(JOYSTICK_HANDLE);
        if (found == null || background == null || handle == null)
        {
            Log.Error($"In-game menu \"{Name}\" has no \"{JOYSTICK}\" with a \"{JOYSTICK_BACKGROUND}\" and a \"{JOYSTICK_HANDLE}\"", this);
            return;
        }
        joystick = found.GameObject.GetComponent<CanvasGroup>() ?? found.GameObject.AddComponent<CanvasGroup>();
        joystickBackground = RectTransform.Of(background.GameObject);
        joystickHandle = RectTransform.Of(handle.GameObject);
        joystickBackground.SizeDelta = new Vector2(ZJoystick.Radius * BACKGROUND_RADIUS_FACTOR);
        joystickHandle.SizeDelta = new Vector2(ZJoystick.Radius * HANDLE_RADIUS_FACTOR);
    }

    /// <summary>A screen position (pixels from the bottom-left) in the units of the joystick's rectangle.</summary>
    Vector2 ToCanvas(Vector2 screen)
    {
        // Maps the whole screen onto the whole rectangle: x = 270 on a 540-pixel-wide screen
        // becomes 540 in a rectangle 1080 wide.
        var size = RectTransform.Of(joystick!.GameObject).Size;
        return new Vector2(screen.X * size.X / Screen.Width, screen.Y * size.Y / Screen.Height);
    }
}
