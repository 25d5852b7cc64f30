using Engine;

namespace CrowdCruiser.Core;

/// <summary>
/// Keeps the game scene's lights per-pixel: on every <c>Init</c> a light authored to force
/// per-vertex lighting is switched to the automatic mode.
/// </summary>
public sealed class LightManager : Component
{
    protected override void Start() => EventManager.instance?.AddListener<Events.Core.Init>(this, FixLights);

    internal static void FixLights()
    {
        var lights = Light.AllLights;
        for (var i = 0; i < lights.Count; i++)
        {
            if (lights[i].RenderMode == LightRenderMode.ForceVertex)
            {
                lights[i].RenderMode = LightRenderMode.Auto;
            }
        }
    }
}
