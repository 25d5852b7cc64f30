namespace CrowdCruiser.Progression;

/// <summary>Level progression. This part holds the level kinds that events carry; the manager's behaviour lives beside it.</summary>
public partial class LevelManager
{
    public enum LevelType
    {
        COMMON = 0,
        BONUS = 1,
        CHALLENGE = 2,
    }
}
