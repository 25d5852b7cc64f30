namespace CrowdCruiser.Core;

/// <summary>Base of every event raised on the <see cref="EventManager"/>; an event is known by its exact type.</summary>
public abstract class IGameEvent
{
    protected IGameEvent()
    {
    }
}
