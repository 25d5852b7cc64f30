using Engine;

namespace CrowdCruiser.Gameplay;

/// <summary>The physics layers of the level objects and which of them pass through each other.</summary>
public static class GameplayLayers
{
    /// <summary>People flying from a beaten car to the player (CarEvolution.layerNum).</summary>
    public const int FLYING_PEOPLE = 10;

    /// <summary>The bodies of the other cars.</summary>
    public const int OTHER_CARS = 11;

    /// <summary>Bits thrown about (broken obstacle pieces, people thrown out of a car): they meet only water.</summary>
    public const int DEBRIS = 12;

    /// <summary>Pond surfaces, whose triggers splash what falls in.</summary>
    public const int WATER = 13;

    /// <summary>
    /// People leaving a beaten car pass through the cars they fly out of; debris and water notice
    /// only each other, so splashes never touch the driving.
    /// </summary>
    public static void Configure()
    {
        Physics.IgnoreLayerCollision(FLYING_PEOPLE, OTHER_CARS);
        for (var layer = 0; layer < Physics.LAYER_COUNT; layer++)
        {
            Physics.IgnoreLayerCollision(DEBRIS, layer, layer != WATER);
            Physics.IgnoreLayerCollision(WATER, layer, layer != DEBRIS);
        }
    }
}
