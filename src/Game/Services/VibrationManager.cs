using CrowdCruiser.Core;
using CrowdCruiser.Persistence;
using Engine;

namespace CrowdCruiser.Services;

/// <summary>
/// The game's named haptic effects: a win pattern, a fail knock, a selection tick and three
/// pulses of fixed strength, asked of the device's vibrator. Every effect stays still while the
/// player's vibration switch is off; the selection tick also needs a vibrator that can play a
/// soft amplitude, which is learnt in the set-up step.
/// </summary>
public sealed class VibrationManager : Component, IHaptics
{
    /// <summary>The first Android version whose vibrator can vary its strength.</summary>
    public const int AMPLITUDE_CONTROL_SDK_VERSION = 26;
    public const long PULSE_DURATION = 30;
    public const int SELECTION_AMPLITUDE = 25;
    public const int LIGHT_AMPLITUDE = 63;
    public const int MEDIUM_AMPLITUDE = 127;
    public const int HEAVY_AMPLITUDE = 255;
    public const int NO_REPEAT = -1;

    // Five full-strength knocks of 40 ms after gaps of 410, 635, 110 and 110 ms.
    static readonly long[] winPatternDurations = [0, 40, 410, 40, 635, 40, 110, 40, 110, 40];
    static readonly int[] winPatternAmplitudes = [0, 255, 0, 255, 0, 255, 0, 255, 0, 255];

    public static VibrationManager? instance;

    /// <summary>Whether the vibrator can vary its strength; false until the set-up step has run.</summary>
    public static bool androidAmplitudeSupported;

    /// <summary>The vibrator requests go to; a desktop's has no effect.</summary>
    public IHapticsDevice device = new DesktopHaptics();

    public static IReadOnlyList<long> WinPatternDurations => winPatternDurations;

    public static IReadOnlyList<int> WinPatternAmplitudes => winPatternAmplitudes;

    /// <summary>Learns whether the vibrator has amplitude control (never below Android 8, version 26).</summary>
    public static void Init()
    {
        if (instance is not { IsDestroyed: false } manager)
        {
            return;
        }
        var device = manager.device;
        androidAmplitudeSupported = device.GetAndroidSdkVersion() >= AMPLITUDE_CONTROL_SDK_VERSION && device.HasAmplitudeControl();
    }

    /// <summary>The win pattern, played once and without a worker thread.</summary>
    public static void Win() => Vibrator()?.Vibrate(winPatternDurations, winPatternAmplitudes, NO_REPEAT, false);

    public static void Fail() => Medium();

    public static void Selection()
    {
        if (androidAmplitudeSupported)
        {
            Pulse(SELECTION_AMPLITUDE);
        }
    }

    public static void Light() => Pulse(LIGHT_AMPLITUDE);

    public static void Medium() => Pulse(MEDIUM_AMPLITUDE);

    public static void Heavy() => Pulse(HEAVY_AMPLITUDE);

    void IHaptics.Win() => Win();

    void IHaptics.Fail() => Fail();

    void IHaptics.Selection() => Selection();

    protected override void Awake()
    {
        Singleton.SetInstance(this, ref instance);
        androidAmplitudeSupported = false;
        Feedback.Haptics = this;
    }

    protected override void Start() => ResourceManager.AddSetUpStep(Init, ResourceManager.StepName(typeof(VibrationManager)));

    static void Pulse(int amplitude) => Vibrator()?.Vibrate(PULSE_DURATION, amplitude);

    /// <summary>The vibrator while the player's switch is on, else none.</summary>
    static IHapticsDevice? Vibrator() =>
        instance is { IsDestroyed: false } manager && Preferences.instance?.IsVibrationOn() == true ? manager.device : null;
}
