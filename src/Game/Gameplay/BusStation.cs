using Engine;

namespace CrowdCruiser.Gameplay;

/// <summary>A bus stop (its trigger tagged "Player"): the player's car takes all its waiting people.</summary>
public sealed class BusStation : Component
{
    public List<Transform> people = new();
}
