using Engine;

namespace CrowdCruiser.Core;

/// <summary>
/// The loading screen's progress bar: the first half fills with the loading queue, the second
/// with the background load of the game scene. It never moves back.
/// </summary>
public sealed class LoadingBar : Component
{
    /// <summary>The horizontally filled image that shows the progress.</summary>
    public Image? fill;

    public float Progress { get; private set; }

    protected override void Update()
    {
        var loading = ResourceManager.instance?.GetLoadingProgress() ?? 0f;
        var scene = SceneTransitionManager.instance?.GetSceneLoadProgress() ?? 0f;
        Progress = Math.Max(Progress, (loading + scene) * 0.5f);
        if (fill != null)
        {
            fill.FillAmount = Progress;
        }
    }
}
