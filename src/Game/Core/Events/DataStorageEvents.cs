using CrowdCruiser.Core;

namespace CrowdCruiser.Events.DataStorage;

/// <summary>A cloud save was loaded over the local saves (reserved for a cloud-save component).</summary>
public sealed class CloudSaveLoaded : IGameEvent
{
}
