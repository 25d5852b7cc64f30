using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Per-component bookkeeping of which lifecycle steps have run, held in the component itself so the per-frame lists read it with the component.</summary>
internal struct ComponentLifecycle
{
    public bool Awoken;
    public bool Started;
    public bool Destroyed;
    public bool InUpdateList;
    public bool InFixedList;
    public bool InLateList;
    public bool StartPending;
    public int RoutineCount;
}

/// <summary>Which per-frame methods and contact callbacks a component type overrides, so only those are called.</summary>
internal static class ComponentTypeInfo
{
    [Flags]
    public enum Callbacks
    {
        None = 0,
        Update = 1,
        FixedUpdate = 2,
        LateUpdate = 4,

        /// <summary>OnCollisionEnter or OnCollisionExit.</summary>
        Contacts = 8,
    }

    static readonly ConcurrentDictionary<Type, Callbacks> cache = new();

    public static Callbacks Of(Type type) => cache.GetOrAdd(type, Inspect);

    static Callbacks Inspect(Type type)
    {
        var result = Callbacks.None;
        if (Overrides(type, nameof(Component.Update)))
        {
            result |= Callbacks.Update;
        }
        if (Overrides(type, nameof(Component.FixedUpdate)))
        {
            result |= Callbacks.FixedUpdate;
        }
        if (Overrides(type, nameof(Component.LateUpdate)))
        {
            result |= Callbacks.LateUpdate;
        }
        if (Overrides(type, nameof(Component.OnCollisionEnter), typeof(Collision)) || Overrides(type, nameof(Component.OnCollisionExit), typeof(Collision)))
        {
            result |= Callbacks.Contacts;
        }
        return result;
    }

    static bool Overrides(Type type, string name, params Type[] parameters)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters);
        return method != null && method.DeclaringType != typeof(Component);
    }
}
