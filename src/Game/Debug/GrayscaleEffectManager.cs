using Engine;

namespace CrowdCruiser.Debug;

/// <summary>
/// The C shortcut's greyscale look, for judging a level's contrast: while on, every camera has
/// the greyscale filter, cameras of scenes loaded later included.
/// </summary>
public sealed class GrayscaleEffectManager : Component
{
    public const Key SHORTCUT_KEY = Key.C;
    public const string SHORTCUT_DESCRIPTION = "Toggle grayscale";

    public bool grayscale;

    protected override void Start() => DebugShortcuts.Add(SHORTCUT_KEY, SHORTCUT_DESCRIPTION, Toggle);

    public void Toggle()
    {
        grayscale = !grayscale;
        Apply();
    }

    protected override void LateUpdate() => Apply();

    void Apply()
    {
        var cameras = Camera.AllCameras;
        for (var i = 0; i < cameras.Count; i++)
        {
            cameras[i].Grayscale = grayscale;
        }
    }
}
