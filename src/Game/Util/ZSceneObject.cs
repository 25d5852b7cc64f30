using Engine;

namespace CrowdCruiser.Util;

/// <summary>Scene-object helpers: safe destruction, layers, and recycling a parent's children.</summary>
public static class ZSceneObject
{
    /// <summary>Detaches the target from its parent, then destroys it; an object already gone is ignored.</summary>
    public static void DestroySafe(GameObject? target)
    {
        if (target == null || target.IsDestroyed)
        {
            return;
        }
        target.Transform.SetParent(null, true);
        GameObject.Destroy(target);
    }

    /// <summary>Sets the target's layer, and with <paramref name="recursive"/> every descendant's.</summary>
    public static void SetLayer(GameObject target, int layer, bool recursive)
    {
        target.Layer = layer;
        if (!recursive)
        {
            return;
        }
        foreach (var child in target.Transform.Children)
        {
            SetLayer(child.GameObject, layer, true);
        }
    }

    /// <summary>From the last child to the first: reusable children go back to the pool, the others are destroyed.</summary>
    public static void RecycleAllChildren(GameObject parent, ObjectPool pool)
    {
        var children = parent.Transform;
        for (var i = children.ChildCount - 1; i >= 0; i--)
        {
            var child = children.GetChild(i).GameObject;
            if (child.GetComponent<ReusableObject>() != null)
            {
                pool.Recycle(child);
            }
            else
            {
                GameObject.Destroy(child);
            }
        }
    }
}
