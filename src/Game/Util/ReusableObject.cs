using Engine;

namespace CrowdCruiser.Util;

/// <summary>
/// Marks an object as poolable and remembers the template it was copied from. Pooled game
/// objects override <see cref="OnStart"/> and <see cref="OnRecycle"/> to reset their state.
/// </summary>
public class ReusableObject : Component
{
    /// <summary>Optional id under which copies of this template can be requested.</summary>
    public string id = "";

    GameObject? template;

    /// <summary>The template this copy was made from; null for objects no pool made.</summary>
    public GameObject? GetTemplate() => template;

    public void SetTemplate(GameObject? value) => template = value;

    /// <summary>Called when the copy is handed out.</summary>
    public virtual void OnStart() { }

    /// <summary>Called when the copy is returned.</summary>
    public virtual void OnRecycle() { }
}
