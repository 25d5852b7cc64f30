using System.Numerics;
using Engine;

namespace CrowdCruiser.Gameplay;

/// <summary>The gameplay objects of the game scene: the main camera, the sun, the level generator and the close-call judge.</summary>
public static class GameplayScene
{
    public const string CAMERA_NAME = "Main Camera";
    public const string LIGHT_NAME = "Directional Light";
    public const string LEVEL_GENERATOR_NAME = "LevelGenerator";
    public const string CLOSE_CALLS_NAME = "CloseCalls";

    /// <summary>
    /// The camera's place on the car's anchor: behind and above the car, looking down the road, far
    /// enough back that the road and its kerbs fit the portrait screen at the car, so a car steered
    /// to the road's edge stays on screen (all but a corner of the longest, tallest model).
    /// </summary>
    public static readonly Vector3 CAMERA_OFFSET = new(0f, 18.2f, -16.9f);
    public static readonly Vector3 CAMERA_ANGLES = new(40f, 0f, 0f);
    public const float CAMERA_FIELD_OF_VIEW = 60f;
    public const float CAMERA_FAR_CLIP = 300f;

    public static void Build()
    {
        GameplayLayers.Configure();

        var camera = new GameObject(CAMERA_NAME) { Tag = Camera.MAIN_CAMERA_TAG };
        camera.Transform.LocalPosition = CAMERA_OFFSET;
        camera.Transform.LocalEulerAngles = CAMERA_ANGLES;
        var lens = camera.AddComponent<Camera>();
        lens.FieldOfView = CAMERA_FIELD_OF_VIEW;
        lens.FarClip = CAMERA_FAR_CLIP;
        lens.BackgroundColor = new Color(0.55f, 0.8f, 0.98f);
        camera.AddComponent<CameraMovement>();
        camera.AddComponent<CameraController>();

        var light = new GameObject(LIGHT_NAME);
        light.Transform.LocalEulerAngles = new Vector3(50f, -30f, 0f);
        light.AddComponent<Light>().Type = LightType.Directional;

        new GameObject(LEVEL_GENERATOR_NAME).AddComponent<LevelGenerator>();
        new GameObject(CLOSE_CALLS_NAME).AddComponent<CloseCalls>();
    }
}
