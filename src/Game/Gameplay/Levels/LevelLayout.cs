using Engine;

namespace CrowdCruiser.Gameplay.Levels;

/// <summary>What a built level knows about its own layout, for tools and the driver: the road, its width and the end line.</summary>
public sealed class LevelLayout : Component
{
    public PathCreator? road;
    public float roadWidth;
    public float endLineDistance;
    public string source = "";
}
