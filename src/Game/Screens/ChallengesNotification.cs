namespace CrowdCruiser.Screens;

/// <summary>
/// Whether the challenges badge should invite the player now. The challenges badge's rule plugs
/// itself in here; until one does, no badge shows.
/// </summary>
public static class ChallengesNotification
{
    public static Func<bool>? ShouldShow { get; set; }

    public static bool IsDue() => ShouldShow?.Invoke() ?? false;
}
