using CrowdCruiser.Core;
using CrowdCruiser.Progression;

namespace CrowdCruiser.Events.Progression;

/// <summary>The first tap: the level starts. Raised without data.</summary>
public sealed class Start : IGameEvent
{
}

/// <summary>The level was won.</summary>
public sealed class Win : IGameEvent
{
    public readonly int reward;
    public readonly bool perfect;
    public readonly int perfectReward;

    public Win(int reward, bool perfect, int perfectReward)
    {
        this.reward = reward;
        this.perfect = perfect;
        this.perfectReward = perfectReward;
    }
}

/// <summary>The level was failed.</summary>
public sealed class Fail : IGameEvent
{
    public readonly int progressPercent;
    public readonly bool canRevive;

    public Fail(int progressPercent, bool canRevive)
    {
        this.progressPercent = progressPercent;
        this.canRevive = canRevive;
    }
}

/// <summary>The current level is to be built.</summary>
public sealed class LoadLevel : IGameEvent
{
    public readonly LevelManager.LevelType levelType;
    public readonly int levelNumber;

    public LoadLevel(LevelManager.LevelType levelType, int levelNumber)
    {
        this.levelType = levelType;
        this.levelNumber = levelNumber;
    }
}

/// <summary>A second chance was granted after a fail. Raised without data.</summary>
public sealed class Revive : IGameEvent
{
}

/// <summary>Skip the current level (counts as a win). Raised without data or with an empty event object.</summary>
public sealed class SkipLevel : IGameEvent
{
}

/// <summary>Restart the current level. Raised without data.</summary>
public sealed class Restart : IGameEvent
{
}

/// <summary>
/// The level's progress changed. It changes many times a level, so the car raises one instance
/// again with the new value: listeners read it during the call and do not keep it.
/// </summary>
public sealed class LevelProgressChanged : IGameEvent
{
    public float progress;

    public LevelProgressChanged(float progress) => this.progress = progress;
}

/// <summary>Add gems to the wallet.</summary>
public sealed class AddGems : IGameEvent
{
    public readonly int count;

    public AddGems(int count) => this.count = count;
}

/// <summary>Spend gems from the wallet.</summary>
public sealed class SpendGems : IGameEvent
{
    public readonly int count;

    public SpendGems(int count) => this.count = count;
}

/// <summary>The wallet changed; carries the new gem count.</summary>
public sealed class GemCountChanged : IGameEvent
{
    public readonly int gemCount;

    public GemCountChanged(int gemCount) => this.gemCount = gemCount;
}

/// <summary>Add to the score. Raisers reuse one instance per call site: listeners read it and do not keep it.</summary>
public sealed class AddScore : IGameEvent
{
    public int count;

    public AddScore(int count) => this.count = count;
}

/// <summary>The score changed; carries the new score. Raised as one reused instance: listeners read it and do not keep it.</summary>
public sealed class ScoreChanged : IGameEvent
{
    public int score;

    public ScoreChanged(int score) => this.score = score;
}

/// <summary>A verbal reward of the given tier was shown. Raised as one reused instance: listeners read it and do not keep it.</summary>
public sealed class VerbalRewardGiven : IGameEvent
{
    public int tier;

    public VerbalRewardGiven(int tier) => this.tier = tier;
}
