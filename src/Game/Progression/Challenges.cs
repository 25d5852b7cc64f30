using Engine;

namespace CrowdCruiser.Progression;

/// <summary>What level progression and the screens need of the challenge manager.</summary>
public interface IChallengeManager
{
    /// <summary>The 0-based index of the active challenge, or -1 when none is active.</summary>
    int GetActiveChallengeIndex();

    /// <summary>Starts the challenge at the 0-based index (the call restarts the game scene).</summary>
    void StartChallenge(int index);

    /// <summary>Marks the active challenge's try as over, so the next scene is a normal level.</summary>
    void SetTryOver()
    {
    }

    /// <summary>Whether the active challenge was finished by this try and never before.</summary>
    bool WasCurrentChallengeFinishedForFirstTime() => false;
}

/// <summary>
/// The challenge manager (<see cref="ChallengesManager"/>) plugs itself in here when it wakes.
/// Without one, no challenge is ever active and none can be started.
/// </summary>
public static class Challenges
{
    public static IChallengeManager? Manager { get; set; }

    public static bool Available => Live() != null;

    public static int GetActiveChallengeIndex() => Live()?.GetActiveChallengeIndex() ?? -1;

    /// <summary>The 1-based number of the active challenge, 0 when none is active.</summary>
    public static int GetActiveChallengeNumber() => GetActiveChallengeIndex() + 1;

    /// <summary>Starts the challenge; false when no challenge manager exists.</summary>
    public static bool StartChallenge(int index)
    {
        var manager = Live();
        manager?.StartChallenge(index);
        return manager != null;
    }

    public static void SetTryOver() => Live()?.SetTryOver();

    public static bool WasCurrentChallengeFinishedForFirstTime() => Live()?.WasCurrentChallengeFinishedForFirstTime() ?? false;

    static IChallengeManager? Live() => Manager is Component { IsDestroyed: true } ? null : Manager;
}
