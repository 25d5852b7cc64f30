namespace CrowdCruiser.Progression;

/// <summary>What the game tells the player about one challenge.</summary>
public abstract class ChallengeData
{
    public abstract string GetDescription();
}

/// <summary>A challenge described by an authored text.</summary>
public sealed class ChallengeDescription(string description) : ChallengeData
{
    public override string GetDescription() => description;
}
