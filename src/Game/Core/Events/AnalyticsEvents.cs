using CrowdCruiser.Core;

namespace CrowdCruiser.Events.Analytics;

/// <summary>The remote configuration values are available. Raised without data.</summary>
public sealed class RemoteConfigReceived : IGameEvent
{
}
