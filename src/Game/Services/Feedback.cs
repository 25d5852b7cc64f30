using Engine;

namespace CrowdCruiser.Services;

/// <summary>Plays a sound effect by its id ("win", "confetti-burst", ...).</summary>
public interface ISoundEffects
{
    void Play(string id);

    /// <summary>Plays it at a pitch (1 is the recorded pitch); a player that cannot shift pitch plays it as recorded.</summary>
    void Play(string id, float pitch) => Play(id);
}

/// <summary>The named haptic effects the game asks for.</summary>
public interface IHaptics
{
    void Win();

    void Fail();

    /// <summary>A light tick for a small event; a device without one stays still.</summary>
    void Selection()
    {
    }
}

/// <summary>
/// Where the game's feedback goes: the sound-effect manager and the vibration manager plug
/// themselves in here when they wake. Until one is plugged in, its calls are dropped, which is
/// also what a device without sound or haptics does.
/// </summary>
public static class Feedback
{
    public static ISoundEffects? Sounds { get; set; }

    public static IHaptics? Haptics { get; set; }

    public static void PlaySound(string id) => Live(Sounds)?.Play(id);

    public static void PlaySound(string id, float pitch) => Live(Sounds)?.Play(id, pitch);

    public static void VibrateSelection() => Live(Haptics)?.Selection();

    public static void VibrateWin() => Live(Haptics)?.Win();

    public static void VibrateFail() => Live(Haptics)?.Fail();

    /// <summary>Forgets both outputs (a fresh run).</summary>
    public static void Reset()
    {
        Sounds = null;
        Haptics = null;
    }

    /// <summary>A component that plugged itself in and was destroyed since counts as absent.</summary>
    static T? Live<T>(T? output) where T : class => output is Component { IsDestroyed: true } ? null : output;
}
