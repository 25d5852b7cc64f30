/*
 * Keeps callbacks in a list but runs them from an array copied out of it, so a callback may add or
 * remove listeners during Invoke without breaking the loop; the change counts from the next
 * Invoke.
 */
namespace Engine;

/// <summary>A list of callbacks, run in the order they were added; one failing does not stop the others.</summary>
public sealed class UiEvent
{
    readonly List<Action> listeners = new();
    Action[] snapshot = Array.Empty<Action>();
    bool snapshotStale;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        listeners.Add(listener);
        snapshotStale = true;
    }

    public void RemoveListener(Action listener)
    {
        // Takes out one occurrence, so a callback added twice still runs once per Invoke.
        if (listeners.Remove(listener))
        {
            snapshotStale = true;
        }
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        snapshotStale = true;
    }

    public void Invoke()
    {
        if (snapshotStale)
        {
            snapshot = listeners.ToArray();
            snapshotStale = false;
        }
        foreach (var listener in snapshot)
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
