using System.Numerics;
using CrowdCruiser.Gameplay.Levels.Models;
using Engine;

namespace CrowdCruiser.Gameplay.Levels;

/// <summary>A pond: its sandy bed and a rippling "Surface" whose trigger splashes the debris that falls in.</summary>
public static class PondBuilder
{
    public const string SURFACE_NAME = "Surface";

    /// <summary>The water lies this high over the bed, so its lowest ripple stays above the rim.</summary>
    public const float WATER_HEIGHT = 0.16f;
    public const float RIPPLE_HEIGHT = 0.1f;
    const float RIPPLE_FREQUENCY = 2.5f;

    /// <summary>Rings run outwards at this many radians of phase a second.</summary>
    const float RIPPLE_SPEED = -3f;
    const int WATER_SEGMENTS = 24;
    const float TRIGGER_DEPTH = 1f;

    /// <summary>A pond <paramref name="width"/> across and <paramref name="length"/> along Z under <paramref name="parent"/>.</summary>
    public static GameObject Build(Transform parent, float width, float length, GameObject splashTemplate)
    {
        var pond = ModelObjects.Create("Pond", parent, SceneryModels.Pond(width, length));
        var surface = new GameObject(SURFACE_NAME, pond.Transform) { Layer = GameplayLayers.WATER };
        surface.Transform.LocalPosition = new Vector3(0f, WATER_HEIGHT, 0f);
        surface.AddComponent<MeshFilter>().SharedMesh = SceneryModels.WaterSurface(width, length, WATER_SEGMENTS);
        surface.AddComponent<MeshRenderer>().SharedMaterial = new Material("Water") { Color = Palette.Water };
        var ripple = surface.AddComponent<RippleDeformer>();
        ripple.Frequency = RIPPLE_FREQUENCY;
        ripple.PeakMultiplier = RIPPLE_HEIGHT;
        ripple.AnimatePhaze = true;
        ripple.AnimationSpeed = RIPPLE_SPEED;
        var trigger = surface.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(width, TRIGGER_DEPTH, length);
        trigger.Center = new Vector3(0f, -TRIGGER_DEPTH / 2f + 0.2f, 0f);
        surface.AddComponent<Water>().splashEffect = splashTemplate;
        return pond;
    }
}
