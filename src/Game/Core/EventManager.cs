using Engine;

namespace CrowdCruiser.Core;

/// <summary>
/// The process-wide typed event bus. Listeners subscribe per exact event type with an owner;
/// listeners whose owner is gone (null, or a destroyed scene object or component) are dropped
/// at the next raise of their type.
/// </summary>
public sealed class EventManager : Component
{
    public static EventManager? instance;

    Dictionary<Type, ListenerList> listeners = new();

    /// <summary>One subscription; exactly one of the two callbacks is set.</summary>
    public sealed class Listener<T> where T : IGameEvent
    {
        public Listener(object owner, Action callback)
        {
            Owner = owner;
            CallbackNoData = callback;
        }

        public Listener(object owner, Action<T> callback)
        {
            Owner = owner;
            CallbackWithData = callback;
        }

        public object? Owner { get; }

        public Action? CallbackNoData { get; }

        public Action<T>? CallbackWithData { get; }
    }

    /// <summary>The listeners of one event type, reachable without knowing the type.</summary>
    abstract class ListenerList
    {
        public abstract void RemoveOwner(object owner);
    }

    sealed class ListenerList<T> : ListenerList where T : IGameEvent
    {
        public readonly List<Listener<T>> items = new();

        public override void RemoveOwner(object owner)
        {
            for (var i = items.Count - 1; i >= 0; i--)
            {
                if (ReferenceEquals(items[i].Owner, owner))
                {
                    items.RemoveAt(i);
                }
            }
        }
    }

    protected override void Awake()
    {
        Singleton.SetInstance(this, ref instance);
        Init();
    }

    protected override void Update() => Call<Events.Core.PreUpdate>();

    void Init() => listeners = new Dictionary<Type, ListenerList>();

    public void AddListener<T>(object owner, Action callback) where T : IGameEvent =>
        CheckAddNewListenerList<T>().items.Add(new Listener<T>(owner, callback));

    public void AddListener<T>(object owner, Action<T> callback) where T : IGameEvent =>
        CheckAddNewListenerList<T>().items.Add(new Listener<T>(owner, callback));

    /// <summary>Removes every listener of every type whose owner is this very object.</summary>
    public void RemoveListeners(object owner)
    {
        foreach (var list in listeners.Values)
        {
            list.RemoveOwner(owner);
        }
    }

    /// <summary>Raises an event that carries no data.</summary>
    public void Call<T>() where T : IGameEvent => Call<T>(null);

    /// <summary>
    /// Raises the event to its type's listeners, oldest first. A listener added during the raise
    /// runs in it too; a throwing listener is logged and the rest still run.
    /// </summary>
    public void Call<T>(T? data) where T : IGameEvent
    {
        // An event nobody listens for leaves no empty list behind.
        if (!listeners.TryGetValue(typeof(T), out var list))
        {
            return;
        }
        var items = ((ListenerList<T>)list).items;
        PurgeDeadOwners(items);
        for (var i = 0; i < items.Count; i++)
        {
            var listener = items[i];
            try
            {
                if (listener.CallbackWithData != null)
                {
                    if (data == null)
                    {
                        Log.Error("Event " + EventName(typeof(T)) + " has no additional data but " + listener.Owner + " is listening for it", this);
                        continue;
                    }
                    listener.CallbackWithData(data);
                }
                else
                {
                    listener.CallbackNoData!();
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, this);
            }
        }
    }

    /// <summary>The listener list of T, created empty on first use.</summary>
    ListenerList<T> CheckAddNewListenerList<T>() where T : IGameEvent
    {
        if (listeners.TryGetValue(typeof(T), out var list))
        {
            return (ListenerList<T>)list;
        }
        var created = new ListenerList<T>();
        listeners.Add(typeof(T), created);
        return created;
    }

    static void PurgeDeadOwners<T>(List<Listener<T>> items) where T : IGameEvent
    {
        for (var i = items.Count - 1; i >= 0; i--)
        {
            if (IsGone(items[i].Owner))
            {
                items.RemoveAt(i);
            }
        }
    }

    static bool IsGone(object? owner) => owner switch
    {
        null => true,
        GameObject gameObject => gameObject.IsDestroyed,
        Component component => component.IsDestroyed,
        _ => false,
    };

    /// <summary>The event's name as the game spells it, e.g. "Events.Core.Init".</summary>
    internal static string EventName(Type type)
    {
        const string ROOT = "CrowdCruiser.";
        var name = type.FullName ?? type.Name;
        return name.StartsWith(ROOT, StringComparison.Ordinal) ? name[ROOT.Length..] : name;
    }
}
