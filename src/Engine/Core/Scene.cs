/*
 * Keeps the root list and each root's RootScene in step, so an object is listed in one scene at a
 * time; adding or removing a root leaves its activation for the caller to refresh.
 */
namespace Engine;

/// <summary>A named set of root objects. Objects are active only while their scene is loaded.</summary>
public sealed class Scene
{
    readonly List<GameObject> roots = new();

    internal Scene(string name) => Name = name;

    public string Name { get; }

    /// <summary>
    /// Setting this runs no callbacks; roots take it into account at their next
    /// RefreshActiveInHierarchy.
    /// </summary>
    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<GameObject> RootObjects => roots;

    internal void AddRoot(GameObject gameObject)
    {
        if (gameObject.RootScene == this)
        {
            return;
        }
        // Must precede the assignment below, which overwrites the only link to the former scene
        // and would leave the object listed in both.
        gameObject.RootScene?.RemoveRoot(gameObject);
        roots.Add(gameObject);
        gameObject.RootScene = this;
    }

    internal void RemoveRoot(GameObject gameObject)
    {
        roots.Remove(gameObject);
        if (gameObject.RootScene == this)
        {
            gameObject.RootScene = null;
        }
    }

    internal int IndexOfRoot(GameObject gameObject) => roots.IndexOf(gameObject);

    public override string ToString() => Name;
}
