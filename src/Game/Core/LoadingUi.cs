using Engine;

namespace CrowdCruiser.Core;

/// <summary>The loading screen of the startup scene: shows the application version on its "Version" child.</summary>
public sealed class LoadingUi : Component
{
    public const string VERSION_CHILD_NAME = "Version";

    /// <summary>The text the "Version" child shows.</summary>
    public string VersionText { get; private set; } = "";

    protected override void Start()
    {
        var version = Transform.Find(VERSION_CHILD_NAME);
        if (version == null)
        {
            Log.Error($"The loading screen has no \"{VERSION_CHILD_NAME}\" child.", this);
            return;
        }
        VersionText = Application.Version;
        version.GameObject.SetActive(true);
    }
}
