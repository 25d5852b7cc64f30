/*
 * Connects three switches to the stored preferences. Awake finds the toggles by their path, and
 * OnShow copies the stored values into them. A press handler flips the stored value and leaves the
 * toggle's look alone; feedback and replanning follow from what is then stored, partly through
 * short routines. Closing goes through the UI manager, and without live preferences the switches
 * change nothing.
 */
using System.Collections;
using CrowdCruiser.Debug;
using CrowdCruiser.Notifications;
using CrowdCruiser.Persistence;
using CrowdCruiser.Services;
using CrowdCruiser.Ui;
using Engine;

namespace CrowdCruiser.Screens;

/// <summary>
/// The settings: switches for sound, vibration and notifications over the player's preferences,
/// a close button, and an invisible button that opens the debug console's window from its fifth
/// press. Turning sound on clicks and turning vibration on pulses, so the player feels the change.
/// </summary>
public sealed class SettingsMenu : UiElement
{
    public const string PANEL = "Panel";
    public const string SOUND_ROW = "Sound";
    public const string VIBRATION_ROW = "Vibration";
    public const string NOTIFICATIONS_ROW = "Notifications";
    public const string SOUND_BUTTON = "SoundButton";
    public const string VIBRATION_BUTTON = "VibrationButton";
    public const string NOTIFICATIONS_BUTTON = "NotificationsButton";
    public const string CLOSE_BUTTON = "CloseButton";
    public const string CONSOLE_BUTTON = "ConsoleButton";

    public const string CLICK_SOUND = "click";
    public const float VIBRATION_DELAY = 0.1f;
    public const float NOTIFICATIONS_DELAY = 0.2f;
    public const int CONSOLE_PRESSES = 5;

    public ToggleButton? soundButton;
    public ToggleButton? vibrationButton;
    public ToggleButton? notificationsButton;
    public int consoleButtonPressCount;

    /// <summary>Replans the local notifications after the switch changed (a test may listen in its place).</summary>
    public static Action NotificationsPreferenceChanged { get; set; } = ReplanNotifications;

    public static void ReplanNotifications() => NotificationManager.instance?.OnPreferenceChanged();

    /// <summary>
    /// The path from the menu's root, for example "Panel/Sound/SoundButton"; the object tree must
    /// be nested and named the same way.
    /// </summary>
    public static string ButtonPath(string row, string button) => PANEL + "/" + row + "/" + button;

    public override void OnShow()
    {
        // The pattern turns away a missing instance as well as a destroyed one that is still
        // referenced.
        if (Preferences.instance is not { IsDestroyed: false } preferences)
        {
            Log.Error("No preferences: the settings show their switches as they are.", this);
            return;
        }
        soundButton?.SetState(preferences.IsSoundOn());
        vibrationButton?.SetState(preferences.IsVibrationOn());
        notificationsButton?.SetState(preferences.AreNotificationsOn());
    }

    public void OnSoundButtonPressed()
    {
        if (Preferences.instance is not { IsDestroyed: false } preferences)
        {
            return;
        }
        preferences.SetSound(!preferences.IsSoundOn());
        // Read back after the write, so the click is heard only when the sound has just gone on.
        if (preferences.IsSoundOn())
        {
            Feedback.PlaySound(CLICK_SOUND);
        }
    }

    public void OnVibrationButtonPressed()
    {
        if (Preferences.instance is not { IsDestroyed: false } preferences)
        {
            return;
        }
        preferences.SetVibration(!preferences.IsVibrationOn());
        if (preferences.IsVibrationOn())
        {
            StartRoutine(Vibrate());
        }
    }

    /// <summary>Quick presses replan once, after the last one.</summary>
    public void OnNotificationsButtonPressed()
    {
        if (Preferences.instance is not { IsDestroyed: false } preferences)
        {
            return;
        }
        preferences.SetNotifications(!preferences.AreNotificationsOn());
        // Restarts the wait: with presses at 0 and 0.1 seconds the first routine is stopped and
        // the replanning runs once, at about 0.3. It stops all routines of this menu, a waiting
        // vibration pulse included.
        StopAllRoutines();
        StartRoutine(Reschedule());
    }

    public void OnCloseClicked() => UiManagerBase.main?.Invoke(nameof(UiManager.HideSettingsMenu));

    public void OnBackgroundPressed() => UiManagerBase.main?.Invoke(nameof(UiManager.HideSettingsMenu));

    public override bool HandleBackButton()
    {
        UiManagerBase.main?.Invoke(nameof(UiManager.HideSettingsMenu));
        // The back press counts as handled even when there is no manager to hide the menu.
        return true;
    }

    public void OnConsoleButtonPressed()
    {
        consoleButtonPressCount++;
        // The count is not reset here, so from the fifth press on, any press reopens the window if
        // it is hidden.
        if (consoleButtonPressCount >= CONSOLE_PRESSES && !DebugConsole.IsVisible())
        {
            DebugConsole.ShowWindow();
        }
    }

    protected override void Awake()
    {
        // A toggle that is not found stays null, and OnShow then skips it.
        soundButton = FindToggle(SOUND_ROW, SOUND_BUTTON);
        vibrationButton = FindToggle(VIBRATION_ROW, VIBRATION_BUTTON);
        notificationsButton = FindToggle(NOTIFICATIONS_ROW, NOTIFICATIONS_BUTTON);
    }

    IEnumerator Vibrate()
    {
        yield return new WaitRealSeconds(VIBRATION_DELAY);
        // Asked again because the player may have switched vibration off during the delay; missing
        // preferences count as off.
        if (Preferences.instance?.IsVibrationOn() == true)
        {
            VibrationManager.Medium();
        }
    }

    IEnumerator Reschedule()
    {
        yield return new WaitRealSeconds(NOTIFICATIONS_DELAY);
        // The delegate is read only now, so a replacement set during the wait is the one that
        // runs.
        NotificationsPreferenceChanged();
    }

    ToggleButton? FindToggle(string row, string button) => EndScreen.Find<ToggleButton>(this, ButtonPath(row, button));
}
