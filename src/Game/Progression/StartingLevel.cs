using CrowdCruiser.Core;
using Engine;

namespace CrowdCruiser.Progression;

/// <summary>
/// Starts the game at a chosen common level (the launcher's --level): once level progression has
/// read its save, and before the first level is announced, the progression is moved to that level,
/// as the developer's "level" command does. The save file is not changed until a level ends.
/// </summary>
public sealed class StartingLevel : Component
{
    public const string STEP_NAME = "StartingLevel";

    public int level = 1;

    protected override void Start()
    {
        if (ResourceManager.instance is { IsDestroyed: false } resources && !resources.IsLoadingDone())
        {
            resources.AddToLoadingQueue(() => Apply(), STEP_NAME, [ResourceManager.StepName(typeof(LevelManager))]);
        }
        else
        {
            Apply();
        }
    }

    /// <summary>Moves the progression to the level; false (with an error logged) when there is no progression or the number is not a level.</summary>
    public bool Apply()
    {
        if (LevelManager.instance is not { IsDestroyed: false } levels)
        {
            Log.Error($"No level progression: cannot start at level {level}.", this);
            return false;
        }
        if (level < 1)
        {
            Log.Error($"Level numbers start at 1, got {level}.", this);
            return false;
        }
        levels.commonLevelNumber = level;
        levels.bonusActivated = false;
        return true;
    }
}
