/*
 * Presses the settings menu's buttons by their paths and follows each switch to its preference,
 * its saved value and the service that obeys it. The constructor puts a recording vibrator and a
 * counting callback in place, then raises Init so that a level is waiting; Open brings the menu
 * up. Effects that come after a delay are checked by running frames to just before and just after
 * they are due. The notifications callback is static, so Dispose must restore it.
 */
using CrowdCruiser.Debug;
using CrowdCruiser.Persistence;
using CrowdCruiser.Screens;
using CrowdCruiser.Services;
using CrowdCruiser.Ui;
using Engine;

namespace Game.Tests.Screens.Menus;

/// <summary>The settings over the player's preferences: the switches, the services obeying them, closing, and the hidden console entry.</summary>
public sealed class SettingsMenuTests : MenuFixture
{
    /// <summary>
    /// These paths run from the menu's own transform, as Child looks them up: panel, row, then
    /// button. The console button hangs directly under the panel.
    /// </summary>
    const string SOUND = SettingsMenu.PANEL + "/" + SettingsMenu.SOUND_ROW + "/" + SettingsMenu.SOUND_BUTTON;
    const string VIBRATION = SettingsMenu.PANEL + "/" + SettingsMenu.VIBRATION_ROW + "/" + SettingsMenu.VIBRATION_BUTTON;
    const string NOTIFICATIONS = SettingsMenu.PANEL + "/" + SettingsMenu.NOTIFICATIONS_ROW + "/" + SettingsMenu.NOTIFICATIONS_BUTTON;
    const string CONSOLE = SettingsMenu.PANEL + "/" + SettingsMenu.CONSOLE_BUTTON;

    readonly RecordingVibrator vibrator = new();
    /// <summary>
    /// Calls of the notifications callback, which stands in for the real replanning.
    /// </summary>
    int reschedules;

    public SettingsMenuTests()
    {
        var vibration = new GameObject("Vibration").AddComponent<VibrationManager>();
        // Swapped in before the first frame runs, so that the requests checked below land in the
        // recorder.
        vibration.device = vibrator;
        SettingsMenu.NotificationsPreferenceChanged = () => reschedules++;
        Run(FRAME);
        InitScene();
    }

    public override void Dispose()
    {
        SettingsMenu.NotificationsPreferenceChanged = SettingsMenu.ReplanNotifications;
        base.Dispose();
    }

    SettingsMenu Menu => Element<SettingsMenu>();

    /// <summary>
    /// Reads the switch itself and not the preference, so that a test can compare what is shown
    /// with what is stored.
    /// </summary>
    bool SwitchOn(string path) => Child<SettingsMenu>(path).GetComponent<ToggleButton>()!.IsOn();

    void Open()
    {
        Ui.Invoke(nameof(UiManager.ShowSettingsMenu));
        Run(FRAME);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    public void OpeningShowsThePreferencesOnTheSwitches(bool sound, bool vibration, bool notifications)
    {
        Preferences.SetSound(sound);
        Preferences.SetVibration(vibration);
        Preferences.SetNotifications(notifications);

        Open();

        Assert.Equal((sound, vibration, notifications), (SwitchOn(SOUND), SwitchOn(VIBRATION), SwitchOn(NOTIFICATIONS)));
    }

    [Fact]
    public void SoundOffIsSavedAndSilencesTheEffectsAtOnceAndSoundOnClicks()
    {
        Open();

        Press<SettingsMenu>(SOUND);

        Assert.False(Preferences.IsSoundOn());
        Assert.False(SwitchOn(SOUND));
        // Loading the store again shows that the value was saved and not just held in memory; the
        // default of -1 tells a missing key from a stored 0.
        KeyValueStore.Load();
        Assert.Equal(0, KeyValueStore.GetInt(Preferences.SOUND_KEY, -1));
        Assert.Equal(0f, SfxManager.GetMasterVolume());
        // Turning the sound off makes no click, which is why the list further down holds a single
        // one, from turning it back on.
        Assert.Empty(Sounds);

        Press<SettingsMenu>(SOUND);

        Assert.True(Preferences.IsSoundOn());
        Assert.True(SwitchOn(SOUND));
        Assert.True(SfxManager.GetMasterVolume() > 0f);
        Assert.Equal(new[] { SettingsMenu.CLICK_SOUND }, Sounds);
    }

    [Fact]
    public void VibrationOffStillsTheVibratorAtOnce()
    {
        Open();

        Press<SettingsMenu>(VIBRATION);
        // Asks for a pulse once the switch is off. Half a second leaves ample time for one to
        // reach the device, so an empty list means it was refused.
        VibrationManager.Medium();
        Run(0.5f);

        Assert.False(Preferences.IsVibrationOn());
        KeyValueStore.Load();
        Assert.Equal(0, KeyValueStore.GetInt(Preferences.VIBRATION_KEY, -1));
        Assert.Empty(vibrator.Requests);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void VibrationOnPulsesATenthOfASecondLaterUnlessTurnedOffMeanwhile(bool offAgain, int pulses)
    {
        // Vibration starts off, so that the first press turns it on.
        Preferences.SetVibration(false);
        Open();

        Press<SettingsMenu>(VIBRATION);
        // At about 0.06 s the pulse is still pending, and a second press can cancel it. By about
        // 0.16 s it has come if nothing did.
        Run(0.06f);
        Assert.Empty(vibrator.Requests);
        if (offAgain)
        {
            Press<SettingsMenu>(VIBRATION);
        }
        Run(0.1f);

        Assert.Equal(pulses, vibrator.Requests.Count);
        // Passes on an empty list too, so it also holds for the cancelled case.
        Assert.All(vibrator.Requests, r => Assert.Equal("30 ms at 127", r));
    }

    [Fact]
    public void QuickNotificationPressesReplanOnceAfterTheLastAndDropAPendingPulse()
    {
        Preferences.SetVibration(false);
        Open();
        // Leaves a vibration pulse pending, which the notification presses that follow must drop.
        Press<SettingsMenu>(VIBRATION);

        Press<SettingsMenu>(NOTIFICATIONS);
        Run(0.1f);
        Press<SettingsMenu>(NOTIFICATIONS);
        // This is 0.26 s after the first press but 0.16 s after the second, and nothing has been
        // replanned: the wait starts over with the new press. It ends within the next 0.06 s.
        Run(0.16f);
        Assert.Equal(0, reschedules);
        Run(0.06f);

        Assert.Equal(1, reschedules);
        // Two presses bring the preference back to where it began, yet the replanning still runs
        // once.
        Assert.True(Preferences.AreNotificationsOn());
        Assert.True(SwitchOn(NOTIFICATIONS));
        Assert.Empty(vibrator.Requests);
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    [InlineData(7, true)]
    public void TheConsoleOpensFromTheFifthPressOfItsHiddenButton(int presses, bool open)
    {
        DebugConsole.HasWindow = true;
        Open();

        // The case of seven presses shows that those after the fifth leave the console open and do
        // not toggle it.
        for (var i = 0; i < presses; i++)
        {
            Press<SettingsMenu>(CONSOLE);
        }

        Assert.Equal(open, DebugConsole.IsVisible());
    }

    [Fact]
    public void TheConsolePressesCountOverShowingsOfTheMenu()
    {
        DebugConsole.HasWindow = true;
        Open();
        for (var i = 0; i < 3; i++)
        {
            Press<SettingsMenu>(CONSOLE);
        }
        // The count outlives a hidden menu: three presses before and one after make four, which is
        // too few, and the next one opens the console.
        Ui.Invoke(nameof(UiManager.HideSettingsMenu));
        Open();

        Press<SettingsMenu>(CONSOLE);
        Assert.False(DebugConsole.IsVisible());
        Press<SettingsMenu>(CONSOLE);

        Assert.True(DebugConsole.IsVisible());
        Assert.Equal(5, Menu.consoleButtonPressCount);
    }

    [Fact]
    public void APlayersRunHasNoConsoleToOpen()
    {
        // HasWindow is not set here, so the fifth press gets a warning in the log and no console.
        Open();

        for (var i = 0; i < 5; i++)
        {
            Press<SettingsMenu>(CONSOLE);
        }

        Assert.False(DebugConsole.IsVisible());
        Assert.True(Logged(LogLevel.Warning, "The debug console has no window in this run"));
    }

    [Theory]
    [InlineData("close")]
    [InlineData("background")]
    [InlineData("back")]
    public void ClosingBringsTheLevelNumberBack(string how)
    {
        Open();
        Assert.True(Shown<SettingsMenu>());
        // The level number has left the stack while the menu is up, so finding it there at the end
        // proves that closing brought it back.
        Assert.DoesNotContain(Ui.Get<LevelNumberIndicator>()!, Ui.Stack);

        switch (how)
        {
            case "close":
                Press<SettingsMenu>(SettingsMenu.PANEL + "/" + SettingsMenu.CLOSE_BUTTON);
                break;
            case "background":
                Press<SettingsMenu>(DialogLayout.BACKGROUND);
                break;
            default:
                // True means that the UI used the back press itself.
                Assert.True(Ui.HandleBackButtonPress());
                break;
        }

        Assert.DoesNotContain(Menu, Ui.Stack);
        Assert.Contains(Ui.Get<LevelNumberIndicator>()!, Ui.Stack);
    }

    [Fact]
    public void TheFirstTapIsRefusedWhileTheSettingsAreOpen()
    {
        Open();

        // The tap closes the menu without starting the level; the 0.3 s give the closing time to
        // finish.
        Tap(288f, 160f);
        Run(0.3f);

        Assert.Equal(0, Starts);
        Assert.DoesNotContain(Menu, Ui.Stack);
    }

    /// <summary>A vibrator that writes down each request.</summary>
    sealed class RecordingVibrator : IHapticsDevice
    {
        public List<string> Requests { get; } = new();

        /// <summary>
        /// The text form lets a test compare duration and strength in one go, as in "30 ms at 127".
        /// </summary>
        public void Vibrate(long milliseconds, int amplitude) => Requests.Add($"{milliseconds} ms at {amplitude}");

        /// <summary>
        /// The arguments are dropped: an entry is enough to fail a test that expects no request or
        /// a single pulse.
        /// </summary>
        public void Vibrate(long[] pattern, int[] amplitudes, int repeat, bool threaded) => Requests.Add("pattern");

        public int GetAndroidSdkVersion() => 30;

        public bool HasAmplitudeControl() => true;
    }
}
