namespace Engine;

/// <summary>
/// The frame loop and the registry of scenes and live components.
///
/// One frame, in order (<see cref="Update"/> then the host renders, then <see cref="EndFrame"/>):
/// 1. the clocks advance; a background scene load advances (or its scene replaces the loaded
///    ones); pending <c>Start</c> calls run;
/// 2. for each physics step the frame needs: <c>FixedUpdate</c> of every component, the physics
///    step with its contact and trigger callbacks, then routines waiting for the physics step;
/// 3. pending <c>Start</c> calls of components enabled during the physics steps;
/// 4. <c>Update</c> of every component, then routines waiting for the next frame, frames, seconds
///    or conditions, then tweens in the order they were created;
/// 5. <c>LateUpdate</c> of every component;
/// 6. (the host renders the frame)
/// 7. routines waiting for the end of the frame, then deferred destruction.
/// Components run in the order they were enabled.
/// </summary>
public static class World
{
    public const string DONT_DESTROY_SCENE = "DontDestroyOnLoad";

    static readonly List<Scene> scenes = new();
    static readonly List<Component> pendingStarts = new();
    static readonly List<Component> updateList = new();
    static readonly List<Component> fixedList = new();
    static readonly List<Component> lateList = new();
    static readonly List<GameObject> pendingObjectDestroys = new();
    static readonly List<Component> pendingComponentDestroys = new();
    static Scene? dontDestroyScene;

    /// <summary>The scene new objects join.</summary>
    public static Scene? ActiveScene { get; private set; }

    public static IReadOnlyList<Scene> Scenes => scenes;

    /// <summary>Clears every scene, object and clock: a fresh start for a host or a test.</summary>
    public static void Reset()
    {
        foreach (var scene in scenes.ToArray())
        {
            UnloadScene(scene);
        }
        scenes.Clear();
        pendingStarts.Clear();
        updateList.Clear();
        fixedList.Clear();
        lateList.Clear();
        pendingObjectDestroys.Clear();
        pendingComponentDestroys.Clear();
        dontDestroyScene = null;
        ActiveScene = null;
        Time.Reset();
        RawInput.Reset();
        Screen.Reset();
        Application.Reset();
        RoutineScheduler.Reset();
        global::Engine.Scenes.Reset();
        Resources.Reset();
        TweenEngine.Reset();
        PhysicsWorld.Reset();
        MediaServices.Reset();
    }

    /// <summary>Creates an empty, loaded scene and makes it active (used for tests and code-built scenes).</summary>
    public static Scene CreateLoadedScene(string name)
    {
        var scene = CreateScene(name);
        ActivateScene(scene);
        return scene;
    }

    /// <summary>Creates a scene that is not loaded yet; its objects stay inactive until it is activated.</summary>
    public static Scene CreateScene(string name)
    {
        var scene = new Scene(name);
        scenes.Add(scene);
        return scene;
    }

    /// <summary>Marks the scene loaded, makes it the active scene and wakes its objects.</summary>
    public static void ActivateScene(Scene scene)
    {
        scene.IsLoaded = true;
        ActiveScene = scene;
        foreach (var root in scene.RootObjects.ToArray())
        {
            root.RefreshActiveInHierarchy();
        }
    }

    /// <summary>Sets the scene new objects join (must be loaded).</summary>
    public static void SetActiveScene(Scene scene) => ActiveScene = scene;

    /// <summary>Points new objects at a scene being built (or back at the previous one, possibly none).</summary>
    internal static void SetBuildTarget(Scene? scene) => ActiveScene = scene;

    /// <summary>Destroys every object of the scene at once and removes the scene.</summary>
    public static void UnloadScene(Scene scene)
    {
        foreach (var root in scene.RootObjects.ToArray())
        {
            DestroyNow(root);
        }
        scene.IsLoaded = false;
        scenes.Remove(scene);
        if (ActiveScene == scene)
        {
            ActiveScene = scenes.LastOrDefault(s => s.IsLoaded && s != dontDestroyScene);
        }
    }

    public static Scene? FindScene(string name) => scenes.FirstOrDefault(s => s.Name == name);

    /// <summary>Runs the first half of a frame: clocks, physics steps, updates, routines, tweens, late updates.</summary>
    public static void Update(float unscaledDelta)
    {
        var steps = Time.BeginFrame(unscaledDelta);
        global::Engine.Scenes.Update();
        RunPendingStarts();
        for (var step = 0; step < steps; step++)
        {
            Time.BeginFixedStep();
            RunList(fixedList, ComponentTypeInfo.Callbacks.FixedUpdate);
            PhysicsWorld.Step(Time.FIXED_DELTA_TIME);
            RoutineScheduler.ResumeFixedStep();
            Time.EndFixedStep();
        }
        RunPendingStarts();
        RunList(updateList, ComponentTypeInfo.Callbacks.Update);
        RoutineScheduler.ResumeFrame();
        TweenEngine.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
        RunList(lateList, ComponentTypeInfo.Callbacks.LateUpdate);
    }

    /// <summary>Runs the second half of a frame, after rendering: end-of-frame routines and destruction.</summary>
    public static void EndFrame()
    {
        RoutineScheduler.ResumeEndOfFrame();
        ProcessDestroys();
        Compact(updateList, static c => c.Lifecycle.InUpdateList = false);
        Compact(fixedList, static c => c.Lifecycle.InFixedList = false);
        Compact(lateList, static c => c.Lifecycle.InLateList = false);
    }

    /// <summary>A whole frame with nothing rendered in between.</summary>
    public static void Step(float unscaledDelta)
    {
        Update(unscaledDelta);
        EndFrame();
    }

    public static void DontDestroyOnLoad(GameObject gameObject)
    {
        if (gameObject.Transform.Parent != null)
        {
            Log.Warning("DontDestroyOnLoad only works for root objects.", gameObject);
            return;
        }
        dontDestroyScene ??= CreatePersistentScene();
        var wasActive = gameObject.ActiveInHierarchy;
        dontDestroyScene.AddRoot(gameObject);
        if (!wasActive)
        {
            gameObject.RefreshActiveInHierarchy();
        }
    }

    /// <summary>True when the scene holds objects kept across scene loads.</summary>
    public static bool IsPersistentScene(Scene scene) => scene == dontDestroyScene;

    public static void SendApplicationPause(bool paused) => ForEachLiveComponent(c => c.OnApplicationPause(paused));

    public static void SendApplicationFocus(bool focused) => ForEachLiveComponent(c => c.OnApplicationFocus(focused));

    public static void SendApplicationQuit() => ForEachLiveComponent(c => c.OnApplicationQuit());

    /// <summary>Every live component of the type in loaded scenes (active ones unless asked).</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        foreach (var scene in scenes)
        {
            if (!scene.IsLoaded)
            {
                continue;
            }
            foreach (var root in scene.RootObjects)
            {
                root.GetComponentsInChildren(result, includeInactive);
            }
        }
        return result;
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var all = FindObjectsOfType<T>(includeInactive);
        return all.Count > 0 ? all[0] : null;
    }

    internal static GameObject? FindObject(Func<GameObject, bool> match)
    {
        foreach (var scene in scenes)
        {
            if (!scene.IsLoaded)
            {
                continue;
            }
            foreach (var root in scene.RootObjects)
            {
                var found = FindIn(root, match);
                if (found != null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    internal static GameObject[] FindObjects(Func<GameObject, bool> match)
    {
        var result = new List<GameObject>();
        foreach (var scene in scenes)
        {
            if (!scene.IsLoaded)
            {
                continue;
            }
            foreach (var root in scene.RootObjects)
            {
                CollectIn(root, match, result);
            }
        }
        return result.ToArray();
    }

    internal static void OnComponentAdded(Component component)
    {
        if (component.GameObject.ActiveInHierarchy)
        {
            Awake(component);
            RefreshEnabled(component);
        }
    }

    internal static void OnObjectActivated(GameObject gameObject)
    {
        var components = gameObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (!gameObject.ActiveInHierarchy)
            {
                return;
            }
            var component = components[i];
            Awake(component);
            RefreshEnabled(component);
        }
    }

    internal static void OnObjectDeactivated(GameObject gameObject)
    {
        foreach (var component in gameObject.ComponentList)
        {
            RefreshEnabled(component);
            RoutineScheduler.StopAll(component);
        }
    }

    internal static void RefreshEnabled(Component component)
    {
        var shouldRun = component.Enabled && component.GameObject.ActiveInHierarchy && !component.IsDestroyed && component.Lifecycle.Awoken;
        if (shouldRun == component.IsEnabledState)
        {
            return;
        }
        component.IsEnabledState = shouldRun;
        if (shouldRun)
        {
            Register(component);
            Invoke(component, static c => c.OnEnable());
        }
        else
        {
            Invoke(component, static c => c.OnDisable());
        }
    }

    internal static void Destroy(GameObject? gameObject, bool detachFromParent)
    {
        if (gameObject == null || gameObject.IsDestroyed || gameObject.IsDestroying)
        {
            return;
        }
        gameObject.IsDestroying = true;
        Collider.HierarchyChanged();
        if (detachFromParent && gameObject.Transform.Parent != null)
        {
            gameObject.Transform.SetParent(null);
        }
        pendingObjectDestroys.Add(gameObject);
    }

    internal static void Retire(GameObject? gameObject, IObjectKeeper keeper)
    {
        if (gameObject == null || gameObject.IsDestroyed || gameObject.IsDestroying)
        {
            return;
        }
        gameObject.Keeper = keeper;
        Destroy(gameObject, false);
    }

    internal static void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed || component.Lifecycle.Destroyed)
        {
            return;
        }
        component.Lifecycle.Destroyed = true;
        Collider.HierarchyChanged();
        pendingComponentDestroys.Add(component);
    }

    /// <summary>Destroys an object and its subtree at once: disable callbacks, then destroy callbacks.</summary>
    internal static void DestroyNow(GameObject gameObject)
    {
        if (gameObject.IsDestroyed)
        {
            return;
        }
        gameObject.IsDestroyed = true;
        Collider.HierarchyChanged();
        gameObject.RefreshActiveInHierarchy();
        MarkDestroyed(gameObject);
        if (gameObject.Transform.Parent != null)
        {
            gameObject.Transform.SetParent(null, false);
        }
        gameObject.RootScene?.RemoveRoot(gameObject);
    }

    static void MarkDestroyed(GameObject gameObject)
    {
        gameObject.IsDestroyed = true;
        Collider.HierarchyChanged();
        foreach (var component in gameObject.ComponentList)
        {
            DestroyComponentNow(component);
        }
        // Indexed: an enumerator of the read-only view would be made for every destroyed object.
        var children = gameObject.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            MarkDestroyed(children[i].GameObject);
        }
    }

    /// <summary>
    /// Clears the marks a destruction left on a retired subtree, so that it wakes again as new.
    /// Its components left the lists of pending starts and per-frame calls by the frame after
    /// their retirement.
    /// </summary>
    internal static void MakeRevivable(GameObject gameObject)
    {
        gameObject.IsDestroyed = false;
        gameObject.IsDestroying = false;
        gameObject.IsKept = false;
        foreach (var component in gameObject.ComponentList)
        {
            component.IsDestroyed = false;
            ref var life = ref component.Lifecycle;
            life.Awoken = false;
            life.Started = false;
            life.Destroyed = false;
        }
        var children = gameObject.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            MakeRevivable(children[i].GameObject);
        }
    }

    static void DestroyComponentNow(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }
        component.IsDestroyed = true;
        RefreshEnabled(component);
        RoutineScheduler.StopAll(component);
        if (component.Lifecycle.Awoken)
        {
            Invoke(component, static c => c.OnDestroy());
        }
    }

    static void ProcessDestroys()
    {
        for (var i = 0; i < pendingComponentDestroys.Count; i++)
        {
            var component = pendingComponentDestroys[i];
            DestroyComponentNow(component);
            component.GameObject.DetachComponent(component);
        }
        pendingComponentDestroys.Clear();
        for (var i = 0; i < pendingObjectDestroys.Count; i++)
        {
            var gameObject = pendingObjectDestroys[i];
            var keeper = gameObject.IsDestroyed ? null : gameObject.Keeper;
            gameObject.Keeper = null;
            DestroyNow(gameObject);
            if (keeper != null)
            {
                gameObject.IsKept = true;
                keeper.Keep(gameObject);
            }
        }
        pendingObjectDestroys.Clear();
    }

    static void Awake(Component component)
    {
        if (component.Lifecycle.Awoken || component.IsDestroyed)
        {
            return;
        }
        component.Lifecycle.Awoken = true;
        Invoke(component, static c => c.Awake());
    }

    static void Register(Component component)
    {
        ref var life = ref component.Lifecycle;
        if (!life.Started && !life.StartPending)
        {
            life.StartPending = true;
            pendingStarts.Add(component);
        }
        var callbacks = component.Overrides;
        if ((callbacks & ComponentTypeInfo.Callbacks.Update) != 0 && !life.InUpdateList)
        {
            life.InUpdateList = true;
            updateList.Add(component);
        }
        if ((callbacks & ComponentTypeInfo.Callbacks.FixedUpdate) != 0 && !life.InFixedList)
        {
            life.InFixedList = true;
            fixedList.Add(component);
        }
        if ((callbacks & ComponentTypeInfo.Callbacks.LateUpdate) != 0 && !life.InLateList)
        {
            life.InLateList = true;
            lateList.Add(component);
        }
    }

    static void RunPendingStarts()
    {
        for (var i = 0; i < pendingStarts.Count; i++)
        {
            var component = pendingStarts[i];
            component.Lifecycle.StartPending = false;
            if (component.IsEnabledState && !component.Lifecycle.Started)
            {
                component.Lifecycle.Started = true;
                Invoke(component, static c => c.Start());
            }
        }
        pendingStarts.Clear();
    }

    static void RunList(List<Component> list, ComponentTypeInfo.Callbacks which)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var component = list[i];
            if (!component.IsEnabledState || !component.Lifecycle.Started)
            {
                continue;
            }
            try
            {
                switch (which)
                {
                    case ComponentTypeInfo.Callbacks.Update:
                        component.Update();
                        break;
                    case ComponentTypeInfo.Callbacks.FixedUpdate:
                        component.FixedUpdate();
                        break;
                    default:
                        component.LateUpdate();
                        break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, component);
            }
        }
    }

    static void Compact(List<Component> list, Action<Component> onRemoved)
    {
        var write = 0;
        for (var read = 0; read < list.Count; read++)
        {
            var component = list[read];
            if (component.IsEnabledState)
            {
                // Nearly every frame nothing left: the list is not written over itself.
                if (write != read)
                {
                    list[write] = component;
                }
                write++;
            }
            else
            {
                onRemoved(component);
            }
        }
        if (write < list.Count)
        {
            list.RemoveRange(write, list.Count - write);
        }
    }

    static void Invoke(Component component, Action<Component> callback)
    {
        try
        {
            callback(component);
        }
        catch (Exception e)
        {
            Log.Exception(e, component);
        }
    }

    static void ForEachLiveComponent(Action<Component> callback)
    {
        foreach (var scene in scenes.ToArray())
        {
            if (!scene.IsLoaded)
            {
                continue;
            }
            foreach (var root in scene.RootObjects.ToArray())
            {
                foreach (var component in root.GetComponentsInChildren<Component>())
                {
                    Invoke(component, callback);
                }
            }
        }
    }

    static Scene CreatePersistentScene()
    {
        var scene = new Scene(DONT_DESTROY_SCENE) { IsLoaded = true };
        scenes.Add(scene);
        return scene;
    }

    static GameObject? FindIn(GameObject gameObject, Func<GameObject, bool> match)
    {
        if (!gameObject.ActiveInHierarchy)
        {
            return null;
        }
        if (match(gameObject))
        {
            return gameObject;
        }
        foreach (var child in gameObject.Transform.Children)
        {
            var found = FindIn(child.GameObject, match);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    static void CollectIn(GameObject gameObject, Func<GameObject, bool> match, List<GameObject> into)
    {
        if (!gameObject.ActiveInHierarchy)
        {
            return;
        }
        if (match(gameObject))
        {
            into.Add(gameObject);
        }
        foreach (var child in gameObject.Transform.Children)
        {
            CollectIn(child.GameObject, match, into);
        }
    }
}
