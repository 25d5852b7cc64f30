using System.Buffers;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// A scene object: a name, a tag, a layer, an active flag, a transform and components.
/// A new object joins the active scene as a root; an object in no scene (a template) is inert.
/// Templates are object trees kept aside; <see cref="Instantiate(GameObject)"/> copies them (or any
/// live object) into the scene.
/// </summary>
public sealed class GameObject
{
    public const string UNTAGGED = "Untagged";

    readonly List<Component> components = new();
    int layer;
    RectTransform? firstRect;
    bool activeSelf = true;

    public GameObject(string name = "GameObject")
        : this(name, World.ActiveScene)
    {
    }

    /// <summary>Creates the object directly under a parent (so a template's child never joins a scene).</summary>
    public GameObject(string name, Transform parent)
        : this(name, (Scene?)null)
    {
        Transform.SetParent(parent, false);
    }

    internal GameObject(string name, Scene? scene)
    {
        Name = name;
        Transform = new Transform(this);
        scene?.AddRoot(this);
        RefreshActiveInHierarchy();
    }

    public string Name { get; set; }

    public string Tag { get; set; } = UNTAGGED;

    public int Layer
    {
        get => layer;
        set
        {
            if (layer != value)
            {
                layer = value;
                LayerChanges++;
            }
        }
    }

    /// <summary>Moves each time any object's layer changes, so colliders know when their layer is worth reading again.</summary>
    internal static int LayerChanges { get; private set; }

    public Transform Transform { get; }

    /// <summary>The scene of this object's root, or null for templates and destroyed objects.</summary>
    public Scene? Scene => Transform.Root.GameObject.RootScene;

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself, all its parents active, in a loaded scene and not destroyed.</summary>
    public bool ActiveInHierarchy { get; private set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>The root of a template: kept aside in no scene and never active, whatever its parent.</summary>
    public bool IsTemplate { get; private set; }

    /// <summary>Set while destruction waits for the end of the frame.</summary>
    public bool IsDestroying { get; internal set; }

    /// <summary>Takes the object once its retirement is done; null for a plain destruction.</summary>
    internal IObjectKeeper? Keeper { get; set; }

    /// <summary>Retired and handed to its keeper, not yet revived.</summary>
    internal bool IsKept { get; set; }

    public IReadOnlyList<Component> Components => components;

    internal Scene? RootScene { get; set; }

    public bool CompareTag(string tag) => Tag == tag;

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        var component = (Component)(Activator.CreateInstance(type)
            ?? throw new ArgumentException($"Cannot create component {type.Name}.", nameof(type)));
        Attach(component);
        return component;
    }

    internal void Attach(Component component)
    {
        component.GameObject = this;
        components.Add(component);
        if (component is RectTransform rect)
        {
            firstRect ??= rect;
            rect.MarkOutOfStep();
        }
        HadBody |= component is Rigidbody;
        HadLayout |= component is VerticalLayoutGroup or ContentSizeFitter;
        World.OnComponentAdded(component);
    }

    internal void DetachComponent(Component component)
    {
        components.Remove(component);
        if (component == firstRect)
        {
            firstRect = null;
            for (var i = 0; i < components.Count && firstRect == null; i++)
            {
                firstRect = components[i] as RectTransform;
            }
        }
    }

    /// <summary>Whether a <see cref="Rigidbody"/> was ever attached: colliders looking for their body pass by the objects that never had one.</summary>
    internal bool HadBody { get; private set; }

    /// <summary>Whether a layout group or a size fitter was ever attached: the canvas layout looks for them only on such objects.</summary>
    internal bool HadLayout { get; private set; }

    /// <summary>
    /// What <c>GetComponent&lt;RectTransform&gt;()</c> finds, mostly without walking the components:
    /// the layout and the draw list ask it of every object of the canvas every frame.
    /// </summary>
    internal RectTransform? RectOrNull => firstRect == null ? null : !firstRect.IsDestroyed ? firstRect : GetComponent<RectTransform>();

    public T? GetComponent<T>() where T : class
    {
        if (SealedType<T>.Value is { } type)
        {
            // A type check against a sealed type is one comparison; the general one walks each component's base types.
            for (var i = 0; i < components.Count; i++)
            {
                var candidate = components[i];
                if (ReferenceEquals(candidate.ExactType, type) && !candidate.IsDestroyed)
                {
                    return Unsafe.As<T>(candidate);
                }
            }
            return null;
        }
        foreach (var component in components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                return match;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var component in components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                into.Add(match);
            }
        }
    }

    /// <summary>The first component of the type on this object or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }
        GetComponents(into);
        foreach (var child in Transform.Children)
        {
            child.GameObject.GetComponentsInChildren(into, includeInactive);
        }
    }

    /// <summary>The first component of the type on this object or one of its parents.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Creates the root of a template: children created under it belong to the template.</summary>
    public static GameObject CreateTemplate(string name) => new(name, (Scene?)null) { IsTemplate = true };

    /// <summary>
    /// Copies the object and its subtree as a root of the active scene, at the original's world
    /// position and rotation. Every reference inside the copied tree points at the copy; the copy
    /// wakes (if the original's own flag is active) after all fields are copied.
    /// </summary>
    public static GameObject Instantiate(GameObject original) =>
        ObjectCopier.Instantiate(original, null, ObjectCopier.Placement.OriginalWorld, default, default);

    /// <summary>Copies the object under the parent with the original's local placement (no parent: as a root).</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent) =>
        ObjectCopier.Instantiate(original, parent, parent == null ? ObjectCopier.Placement.OriginalWorld : ObjectCopier.Placement.OriginalLocal, default, default);

    /// <summary>Copies the object at a world position and rotation, under the parent if one is given.</summary>
    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        ObjectCopier.Instantiate(original, parent, ObjectCopier.Placement.GivenWorld, position, rotation);

    /// <summary>Copies the component's object and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T original) where T : Component =>
        ObjectCopier.CopyOf(original, Instantiate(ObjectOf(original)));

    public static T Instantiate<T>(T original, Transform? parent) where T : Component =>
        ObjectCopier.CopyOf(original, Instantiate(ObjectOf(original), parent));

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component =>
        ObjectCopier.CopyOf(original, Instantiate(ObjectOf(original), position, rotation, parent));

    static GameObject ObjectOf(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        return component.GameObject;
    }

    public void SetActive(bool active)
    {
        if (activeSelf == active)
        {
            return;
        }
        activeSelf = active;
        RefreshActiveInHierarchy();
    }

    /// <summary>Destroys the object and its children at the end of this frame.</summary>
    public static void Destroy(GameObject? gameObject) => World.Destroy(gameObject, false);

    /// <summary>Destroys at the end of the frame, removing the object from its parent now.</summary>
    public static void Destroy(GameObject? gameObject, bool detachFromParent) => World.Destroy(gameObject, detachFromParent);

    public static void Destroy(Component? component) => World.Destroy(component);

    /// <summary>
    /// Ends the object at the end of this frame exactly as <see cref="Destroy(GameObject?)"/> does
    /// (disable and destroy callbacks, taken off its parent), then hands it to the keeper instead of
    /// dropping it: detached, in no scene, destroyed to anyone still holding it, and ready for
    /// <see cref="Revive"/>. An object destroyed anyway (with its parent, say) is not handed over.
    /// </summary>
    public static void Retire(GameObject? gameObject, IObjectKeeper keeper) => World.Retire(gameObject, keeper);

    /// <summary>
    /// Brings back a retired object, or a copy made under a template and never woken, at a world
    /// position and rotation under the parent: it wakes as a new copy would (Awake, OnEnable, then
    /// Start), last in every list that orders callbacks. Its fields stay as they were left.
    /// </summary>
    public static void Revive(GameObject kept, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var neverWoken = !kept.IsDestroyed && !kept.IsDestroying && !kept.IsTemplate && kept.Scene == null;
        if (!kept.IsKept && !neverWoken)
        {
            Log.Warning($"'{kept.Name}' is not kept aside and cannot be revived.", kept);
            return;
        }
        World.MakeRevivable(kept);
        ObjectCopier.Revive(kept, position, rotation, parent);
    }

    /// <summary>Keeps the object (a root) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject gameObject) => World.DontDestroyOnLoad(gameObject);

    /// <summary>The first active object with the name, in every loaded scene.</summary>
    public static GameObject? Find(string name) => World.FindObject(o => o.Name == name);

    public static GameObject? FindWithTag(string tag) => World.FindObject(o => o.Tag == tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => World.FindObjects(o => o.Tag == tag);

    public override string ToString() => Name;

    internal int SceneRootIndex() => RootScene?.IndexOfRoot(this) ?? 0;

    /// <summary>An object taken out of a hierarchy becomes a root of the scene it was in.</summary>
    internal void OnParentChanged(bool wasActive, Scene? formerScene)
    {
        RectOrNull?.MarkOutOfStep();
        Collider.HierarchyChanged();
        if (Transform.Parent == null && RootScene == null && !IsDestroyed)
        {
            formerScene?.AddRoot(this);
        }
        else if (Transform.Parent != null && RootScene != null)
        {
            RootScene.RemoveRoot(this);
        }
        if (wasActive != ComputeActiveInHierarchy())
        {
            RefreshActiveInHierarchy();
        }
    }

    bool ComputeActiveInHierarchy()
    {
        if (!activeSelf || IsDestroyed || IsTemplate)
        {
            return false;
        }
        var parent = Transform.Parent;
        if (parent != null)
        {
            return parent.GameObject.ActiveInHierarchy;
        }
        return RootScene is { IsLoaded: true };
    }

    /// <summary>Recomputes activation for this subtree and runs enable/disable callbacks.</summary>
    internal void RefreshActiveInHierarchy()
    {
        var active = ComputeActiveInHierarchy();
        if (active == ActiveInHierarchy)
        {
            return;
        }
        ActiveInHierarchy = active;
        if (active)
        {
            World.OnObjectActivated(this);
            RefreshChildren();
        }
        else
        {
            RefreshChildren();
            World.OnObjectDeactivated(this);
        }
    }

    /// <summary>
    /// Callbacks may move children while they run, so the walk goes over a copy: a rented one, so
    /// that showing or hiding a branch allocates nothing.
    /// </summary>
    void RefreshChildren()
    {
        var children = Transform.Children;
        var count = children.Count;
        if (count == 0)
        {
            return;
        }
        var copy = ArrayPool<Transform>.Shared.Rent(count);
        for (var i = 0; i < count; i++)
        {
            copy[i] = children[i];
        }
        try
        {
            for (var i = 0; i < count; i++)
            {
                copy[i].GameObject.RefreshActiveInHierarchy();
            }
        }
        finally
        {
            Array.Clear(copy, 0, count);
            ArrayPool<Transform>.Shared.Return(copy);
        }
    }

    internal List<Component> ComponentList => components;

    /// <summary>Sets the own flag without activation callbacks, for a copy not yet in any scene.</summary>
    internal void SetActiveFlag(bool active) => activeSelf = active;
}

/// <summary>The type itself when nothing can derive from it, else null.</summary>
file static class SealedType<T>
{
    public static readonly Type? Value = typeof(T).IsSealed ? typeof(T) : null;
}
