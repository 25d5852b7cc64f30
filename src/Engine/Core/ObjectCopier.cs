using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Engine;

/// <summary>
/// Deep-copies an object tree: objects with their names, tags, layers, own active flags, local
/// placement and child order, and every component with its fields. References to objects,
/// transforms and components inside the original tree are pointed at their copies (also inside
/// lists and arrays, which are copied, and delegates bound to them); any other reference is shared.
/// The copy wakes only once it is complete and placed.
/// </summary>
internal static class ObjectCopier
{
    public enum Placement
    {
        /// <summary>A root at the original's world position and rotation.</summary>
        OriginalWorld,

        /// <summary>The original's local position and rotation under the new parent.</summary>
        OriginalLocal,

        /// <summary>The given world position and rotation.</summary>
        GivenWorld,
    }

    public static GameObject Instantiate(GameObject original, Transform? parent, Placement placement, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed)
        {
            throw new ArgumentException($"Cannot instantiate '{original.Name}': it was destroyed.", nameof(original));
        }
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var components = new List<Component>();
        var copy = CopyTree(original, null, map, components);
        foreach (var component in components)
        {
            ComponentFieldCopier.Copy(component, (Component)map[component], map);
        }
        foreach (var component in components)
        {
            ((Component)map[component]).OnCopied(map);
        }
        Place(copy.Transform, original.Transform, parent, placement, position, rotation);
        Join(copy, parent);
        return copy;
    }

    /// <summary>Places a kept object at a world position and rotation under the parent and wakes it, as a new copy is.</summary>
    public static void Revive(GameObject kept, Vector3 position, Quaternion rotation, Transform? parent)
    {
        if (kept.Transform.Parent != null)
        {
            kept.Transform.SetParent(null, false);
        }
        Place(kept.Transform, kept.Transform, parent, Placement.GivenWorld, position, rotation);
        Join(kept, parent);
    }

    public static T CopyOf<T>(T original, GameObject copiedObject) where T : Component
    {
        var index = original.GameObject.ComponentList.IndexOf(original);
        return (T)copiedObject.ComponentList[index];
    }

    static GameObject CopyTree(GameObject original, Transform? copyParent, Dictionary<object, object> map, List<Component> components)
    {
        var copy = new GameObject(original.Name, (Scene?)null)
        {
            Tag = original.Tag,
            Layer = original.Layer,
        };
        copy.SetActiveFlag(original.ActiveSelf);
        var source = original.Transform;
        var target = copy.Transform;
        if (copyParent != null)
        {
            target.SetParent(copyParent, false);
        }
        target.LocalPosition = source.LocalPosition;
        target.LocalRotation = source.LocalRotation;
        target.LocalScale = source.LocalScale;
        map[original] = copy;
        map[source] = target;
        foreach (var component in original.ComponentList)
        {
            var componentCopy = (Component)(Activator.CreateInstance(component.GetType(), nonPublic: true)
                ?? throw new InvalidOperationException($"Cannot create component {component.GetType().Name}."));
            componentCopy.SetEnabledFlag(component.Enabled);
            copy.Attach(componentCopy);
            map[component] = componentCopy;
            components.Add(component);
        }
        foreach (var child in source.Children)
        {
            CopyTree(child.GameObject, target, map, components);
        }
        return copy;
    }

    static void Place(Transform copy, Transform original, Transform? parent, Placement placement, Vector3 position, Quaternion rotation)
    {
        if (placement == Placement.OriginalWorld)
        {
            position = original.Position;
            rotation = original.Rotation;
        }
        else if (placement == Placement.OriginalLocal)
        {
            return;
        }
        copy.LocalPosition = parent == null ? position : parent.InverseTransformPoint(position);
        copy.LocalRotation = parent == null ? rotation : Quaternion.Inverse(parent.Rotation) * rotation;
    }

    static void Join(GameObject copy, Transform? parent)
    {
        if (parent != null)
        {
            copy.Transform.SetParent(parent, false);
            return;
        }
        var scene = World.ActiveScene;
        if (scene == null)
        {
            Log.Warning($"No active scene: the copy of '{copy.Name}' stays inactive.", copy);
            return;
        }
        scene.AddRoot(copy);
        copy.RefreshActiveInHierarchy();
    }
}

/// <summary>
/// Copies the fields a component type declares (not the engine's own), with the field list cached
/// per type. A field marked <see cref="NotCopiedAttribute"/> keeps the value the copy was made with.
/// </summary>
internal static class ComponentFieldCopier
{
    sealed record FieldPlan(FieldInfo Field, bool IsPlain);

    static readonly Dictionary<Type, FieldPlan[]> plans = new();

    public static void Copy(Component source, Component target, Dictionary<object, object> map)
    {
        foreach (var plan in PlanFor(source.GetType()))
        {
            var value = plan.Field.GetValue(source);
            plan.Field.SetValue(target, plan.IsPlain ? value : Remap(value, map));
        }
    }

    static FieldPlan[] PlanFor(Type type)
    {
        if (plans.TryGetValue(type, out var plan))
        {
            return plan;
        }
        var list = new List<FieldPlan>();
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsDefined(typeof(NotCopiedAttribute), inherit: false))
                {
                    continue;
                }
                var fieldType = field.FieldType;
                list.Add(new FieldPlan(field, fieldType.IsValueType || fieldType == typeof(string)));
            }
        }
        plan = list.ToArray();
        plans[type] = plan;
        return plan;
    }

    static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case GameObject or Transform or Component:
                return map.TryGetValue(value, out var copy) ? copy : value;
            case Array array:
                return CopyArray(array, map);
            case IList list when IsList(value.GetType()):
                return CopyList(list, map);
            case Delegate callback:
                return Rebind(callback, map);
            default:
                return value;
        }
    }

    static bool IsList(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);

    static Array CopyArray(Array array, Dictionary<object, object> map)
    {
        var copy = (Array)array.Clone();
        var elementType = array.GetType().GetElementType()!;
        if (array.Rank != 1 || elementType.IsValueType || elementType == typeof(string))
        {
            return copy;
        }
        for (var i = 0; i < copy.Length; i++)
        {
            var element = copy.GetValue(i);
            if (element != null && map.TryGetValue(element, out var mapped))
            {
                copy.SetValue(mapped, i);
            }
        }
        return copy;
    }

    static IList CopyList(IList list, Dictionary<object, object> map)
    {
        var copy = (IList)Activator.CreateInstance(list.GetType(), list.Count)!;
        foreach (var element in list)
        {
            copy.Add(element != null && map.TryGetValue(element, out var mapped) ? mapped : element);
        }
        return copy;
    }

    /// <summary>A callback bound to a component of the tree (a cached method group) calls the copy's method instead.</summary>
    static Delegate? Rebind(Delegate callback, Dictionary<object, object> map)
    {
        var parts = callback.GetInvocationList();
        Delegate? result = null;
        foreach (var part in parts)
        {
            var rebound = part.Target != null && map.TryGetValue(part.Target, out var target)
                ? Delegate.CreateDelegate(part.GetType(), target, part.Method)
                : part;
            result = Delegate.Combine(result, rebound);
        }
        return result;
    }
}
