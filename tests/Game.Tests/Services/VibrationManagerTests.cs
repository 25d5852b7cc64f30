/*
 * Checks what VibrationManager asks of its device, by replacing that device with one that writes
 * each request down as text. The constructor creates the preferences and the manager, installs the
 * recorder and steps one frame; the tests then call the static effects, directly or through
 * Feedback, and compare the texts in order. A last test leaves the manager out and checks the log
 * lines of DesktopHaptics.
 */
using CrowdCruiser.Persistence;
using CrowdCruiser.Services;
using Engine;

namespace Game.Tests.Services;

/// <summary>The haptic effects: what each asks of the vibrator, the player's switch, the amplitude check and the desktop's log.</summary>
public sealed class VibrationManagerTests : BusFixture
{
    /// <summary>
    /// Written in the recorder's format, milliseconds/amplitude for each step: five pulses of 40 ms
    /// at full strength, parted by pauses of 410, 635, 110 and 110 ms. A repeat of -1 means the
    /// pattern plays once.
    /// </summary>
    const string WIN_REQUEST = "pattern 0/0 40/255 410/0 40/255 635/0 40/255 110/0 40/255 110/0 40/255 repeat -1 threaded False";

    readonly RecordingVibrator vibrator = new();
    readonly Preferences preferences;

    public VibrationManagerTests()
    {
        preferences = new GameObject("Preferences").AddComponent<Preferences>();
        var manager = new GameObject("Vibration").AddComponent<VibrationManager>();
        // Installed before the first frame, so that requests go to the recorder from the start.
        manager.device = vibrator;
        World.Step(1f / 60f);
    }

    public override void Dispose()
    {
        // The flag is static and one test turns it on; it must be off again before the next test,
        // even if an assertion failed.
        Application.IsDevelopmentBuild = false;
        base.Dispose();
    }

    /// <summary>
    /// Amplitudes run up to 255, so the single pulses are about a tenth, a quarter, a half and the
    /// full strength. Fail and Medium ask for the same pulse.
    /// </summary>
    public static TheoryData<string, string> Effects => new()
    {
        { "Win", WIN_REQUEST },
        { "Fail", "30 ms at 127" },
        { "Selection", "30 ms at 25" },
        { "Light", "30 ms at 63" },
        { "Medium", "30 ms at 127" },
        { "Heavy", "30 ms at 255" },
    };

    static void Play(string effect)
    {
        // Effects are named by strings so that theory rows can carry them. An unlisted name falls
        // through to Heavy, so a new effect needs its own case here.
        switch (effect)
        {
            case "Win": VibrationManager.Win(); break;
            case "Fail": VibrationManager.Fail(); break;
            case "Selection": VibrationManager.Selection(); break;
            case "Light": VibrationManager.Light(); break;
            case "Medium": VibrationManager.Medium(); break;
            default: VibrationManager.Heavy(); break;
        }
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void Each_effect_asks_the_vibrator_for_its_pulse_or_pattern(string effect, string request)
    {
        Play(effect);

        Assert.Equal([request], vibrator.Requests);
    }

    [Theory]
    [InlineData("Win")]
    [InlineData("Fail")]
    [InlineData("Selection")]
    [InlineData("Light")]
    [InlineData("Medium")]
    [InlineData("Heavy")]
    public void With_vibration_off_no_effect_reaches_the_vibrator(string effect)
    {
        // Changed after set-up, so the switch must be looked at when an effect is played and not
        // just once at the start.
        preferences.SetVibration(false);

        Play(effect);

        Assert.Empty(vibrator.Requests);
    }

    /// <summary>
    /// Amplitude control needs both SDK 26 or later and a device that reports it. Each row fails
    /// one condition: 25 is too old despite the report, and 26 is new enough but reports none.
    /// </summary>
    [Theory]
    [InlineData(25, true)]
    [InlineData(26, false)]
    public void Without_amplitude_control_the_selection_tick_stays_still_while_the_pulses_play(int sdkVersion, bool amplitudeControl)
    {
        vibrator.SdkVersion = sdkVersion;
        vibrator.AmplitudeControl = amplitudeControl;
        // The answer is kept in a static field at set-up, so it has to be worked out again after
        // the recorder's values change.
        VibrationManager.Init();

        VibrationManager.Selection();
        VibrationManager.Light();
        VibrationManager.Heavy();

        Assert.False(VibrationManager.androidAmplitudeSupported);
        // The selection tick is left out, while Light and Heavy are still sent with their usual
        // amplitudes.
        Assert.Equal(["30 ms at 63", "30 ms at 255"], vibrator.Requests);
    }

    [Fact]
    public void The_game_reaches_the_manager_through_the_feedback_seam()
    {
        Feedback.VibrateWin();
        Feedback.VibrateFail();
        Feedback.VibrateSelection();

        // One list also proves the order and that no call leads to a second request.
        Assert.Equal([WIN_REQUEST, "30 ms at 127", "30 ms at 25"], vibrator.Requests);
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public void The_desktop_vibrator_logs_each_request_in_a_development_run_only(bool development, int lines)
    {
        Application.IsDevelopmentBuild = development;
        var desktop = new DesktopHaptics();

        // Two requests, one pulse and one pattern, so a development run logs two lines and any
        // other run none.
        desktop.Vibrate(30, 127);
        desktop.Vibrate([0, 40], [0, 255], -1, false);

        var logged = Log.History.Where(e => e.Level == LogLevel.Info && e.Message.StartsWith("Vibration: ", StringComparison.Ordinal)).Select(e => e.Message).ToArray();
        Assert.Equal(lines, logged.Length);
        if (development)
        {
            Assert.Equal(["Vibration: 30 ms at amplitude 127", "Vibration: pattern of 2 steps (ms at amplitude: 0 at 0, 40 at 255), repeat -1"], logged);
        }
    }

    sealed class RecordingVibrator : IHapticsDevice
    {
        public List<string> Requests { get; } = new();

        /// <summary>
        /// With these defaults amplitude control counts as supported, which the other tests need
        /// for the selection tick.
        /// </summary>
        public int SdkVersion { get; set; } = 30;

        public bool AmplitudeControl { get; set; } = true;

        public void Vibrate(long milliseconds, int amplitude) => Requests.Add($"{milliseconds} ms at {amplitude}");

        /// <summary>
        /// Pairs each duration with the amplitude at the same index; the threaded flag is written
        /// too, so a change of it fails the Win test.
        /// </summary>
        public void Vibrate(long[] pattern, int[] amplitudes, int repeat, bool threaded) =>
            Requests.Add($"pattern {string.Join(" ", pattern.Zip(amplitudes, (d, a) => $"{d}/{a}"))} repeat {repeat} threaded {threaded}");

        public int GetAndroidSdkVersion() => SdkVersion;

        public bool HasAmplitudeControl() => AmplitudeControl;
    }
}
