using Engine;

namespace CrowdCruiser.Progression;

/// <summary>What level progression needs of the challenge manager.</summary>
public interface IChallengeManager
{
    /// <summary>The 0-based index of the active challenge, or -1 when none is active.</summary>
    int GetActiveChallengeIndex();

    /// <summary>Starts the challenge at the 0-based index (the call restarts the game scene).</summary>
    void StartChallenge(int index);
}

/// <summary>
/// The challenge manager plugs itself in here when it wakes. Without one, no challenge is ever
/// active and none can be started.
/// </summary>
public static class Challenges
{
    public static IChallengeManager? Manager { get; set; }

    public static bool Available => Live() != null;

    public static int GetActiveChallengeIndex() => Live()?.GetActiveChallengeIndex() ?? -1;

    /// <summary>Starts the challenge; false when no challenge manager exists.</summary>
    public static bool StartChallenge(int index)
    {
        var manager = Live();
        manager?.StartChallenge(index);
        return manager != null;
    }

    static IChallengeManager? Live() => Manager is Component { IsDestroyed: true } ? null : Manager;
}
