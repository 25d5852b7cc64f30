using Engine;

namespace CrowdCruiser.Services;

/// <summary>The device's vibrator as the platform's haptics plug-in offers it. Amplitudes are 1–255 (0 is off), durations milliseconds.</summary>
public interface IHapticsDevice
{
    void Vibrate(long milliseconds, int amplitude);

    /// <summary>Plays the durations with their amplitudes in turn; <paramref name="repeat"/> -1 plays them once.</summary>
    void Vibrate(long[] pattern, int[] amplitudes, int repeat, bool threaded);

    int GetAndroidSdkVersion();

    bool HasAmplitudeControl();
}

/// <summary>
/// A desktop has no vibrator, so requests have no effect; a development run logs each one so
/// the game's haptics can be checked. It takes every amplitude as asked, so it reports the
/// amplitude control of a recent phone and the selection tick is requested too.
/// </summary>
public sealed class DesktopHaptics : IHapticsDevice
{
    public void Vibrate(long milliseconds, int amplitude) => Report($"{milliseconds} ms at amplitude {amplitude}");

    public void Vibrate(long[] pattern, int[] amplitudes, int repeat, bool threaded) =>
        Report($"pattern of {pattern.Length} steps (ms at amplitude: {string.Join(", ", pattern.Zip(amplitudes, (d, a) => $"{d} at {a}"))}), repeat {repeat}");

    public int GetAndroidSdkVersion() => VibrationManager.AMPLITUDE_CONTROL_SDK_VERSION;

    public bool HasAmplitudeControl() => true;

    static void Report(string request)
    {
        if (Application.IsDevelopmentBuild)
        {
            Log.Info("Vibration: " + request);
        }
    }
}
