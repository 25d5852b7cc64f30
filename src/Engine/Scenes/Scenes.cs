namespace Engine;

/// <summary>
/// Named scenes built by code. Loading a scene unloads every loaded scene except the one holding
/// objects kept across loads, builds the new scene, then activates it (its objects wake).
/// </summary>
public static class Scenes
{
    /// <summary>Frames over which a background load builds its scene (progress 0.3, 0.6, then 0.9).</summary>
    public const int ASYNC_LOAD_FRAMES = 3;

    public const float HELD_PROGRESS = 0.9f;

    static readonly Dictionary<string, Action<Scene>> builders = new();
    static readonly List<SceneLoadOperation> pending = new();

    /// <summary>The name of the scene new objects join, or "" when there is none.</summary>
    public static string ActiveSceneName => World.ActiveScene?.Name ?? "";

    /// <summary>Registers (or replaces) the code that builds the named scene.</summary>
    public static void Register(string name, Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(build);
        builders[name] = build;
    }

    public static bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>Loads the scene at once, replacing the loaded scenes.</summary>
    public static void Load(string name)
    {
        if (!builders.TryGetValue(name, out var build))
        {
            LogUnknown(name);
            return;
        }
        Activate(Build(name, build));
    }

    /// <summary>Starts loading the scene over the next frames; null (with an error logged) for an unknown name.</summary>
    public static SceneLoadOperation? LoadAsync(string name)
    {
        if (!builders.ContainsKey(name))
        {
            LogUnknown(name);
            return null;
        }
        var operation = new SceneLoadOperation(name);
        pending.Add(operation);
        return operation;
    }

    /// <summary>Called by the frame loop at the start of each frame: advances the first pending load.</summary>
    internal static void Update()
    {
        if (pending.Count == 0)
        {
            return;
        }
        var operation = pending[0];
        if (operation.Scene == null)
        {
            operation.FramesLoaded++;
            if (operation.FramesLoaded < ASYNC_LOAD_FRAMES)
            {
                operation.Progress = HELD_PROGRESS * operation.FramesLoaded / ASYNC_LOAD_FRAMES;
                return;
            }
            if (!builders.TryGetValue(operation.SceneName, out var build))
            {
                LogUnknown(operation.SceneName);
                pending.RemoveAt(0);
                return;
            }
            operation.Scene = Build(operation.SceneName, build);
            operation.Progress = HELD_PROGRESS;
            return;
        }
        if (!operation.AllowActivation)
        {
            return;
        }
        pending.RemoveAt(0);
        Activate(operation.Scene);
        operation.Complete();
    }

    internal static void Reset()
    {
        builders.Clear();
        pending.Clear();
    }

    /// <summary>Builds the scene unloaded, so its objects stay asleep until activation.</summary>
    static Scene Build(string name, Action<Scene> build)
    {
        var scene = World.CreateScene(name);
        var previous = World.ActiveScene;
        World.SetBuildTarget(scene);
        try
        {
            build(scene);
        }
        catch (Exception e)
        {
            Log.Exception(e, scene);
        }
        finally
        {
            World.SetBuildTarget(previous);
        }
        return scene;
    }

    static void Activate(Scene scene)
    {
        foreach (var loaded in World.Scenes.ToArray())
        {
            if (loaded != scene && loaded.IsLoaded && !World.IsPersistentScene(loaded))
            {
                World.UnloadScene(loaded);
            }
        }
        World.ActivateScene(scene);
    }

    static void LogUnknown(string name) => Log.Error($"Scene \"{name}\" is not registered.");
}
