namespace CrowdCruiser.Monetization;

/// <summary>Which ad provider the game talks to: this build's, which answers at once, or the development network.</summary>
public enum AdProviderKind
{
    IMMEDIATE,
    SIMULATED,
}
