using CrowdCruiser.Core;

namespace CrowdCruiser.Events.Core;

/// <summary>The game scene is active (first load or restart): decide and build the level. Raised without data.</summary>
public sealed class PreInit : IGameEvent
{
}

/// <summary>One frame after <see cref="PreInit"/>: the level is ready to play. Raised without data.</summary>
public sealed class Init : IGameEvent
{
}

/// <summary>A restart begins: per-level state ends. Raised without data.</summary>
public sealed class End : IGameEvent
{
}

/// <summary>Raised by the event bus once per frame, before the other per-frame steps. Raised without data.</summary>
public sealed class PreUpdate : IGameEvent
{
}

/// <summary>A new play session began. Raised without data.</summary>
public sealed class SessionStart : IGameEvent
{
}
