using Engine;

namespace CrowdCruiser.Gameplay;

/// <summary>The physics layers of the level objects and which of them pass through each other.</summary>
public static class GameplayLayers
{
    /// <summary>People flying from a beaten car to the player (CarEvolution.layerNum).</summary>
    public const int FLYING_PEOPLE = 10;

    /// <summary>The bodies of the other cars.</summary>
    public const int OTHER_CARS = 11;

    /// <summary>People leaving a beaten car pass through the cars they fly out of.</summary>
    public static void Configure() => Physics.IgnoreLayerCollision(FLYING_PEOPLE, OTHER_CARS);
}
