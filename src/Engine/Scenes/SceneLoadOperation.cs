namespace Engine;

/// <summary>
/// A scene loading in the background. Progress rises over a few frames to 0.9, where the scene is
/// built but waits for <see cref="AllowActivation"/>; activation then replaces the loaded scenes at
/// the start of the next frame and progress becomes 1.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    /// <summary>0..1; held at 0.9 while activation is held back.</summary>
    public float Progress { get; internal set; }

    /// <summary>When false the built scene waits at 0.9 progress instead of replacing the current one.</summary>
    public bool AllowActivation { get; set; } = true;

    public bool IsDone { get; internal set; }

    /// <summary>Raised once, after the scene is active.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal int FramesLoaded;

    internal Scene? Scene;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
