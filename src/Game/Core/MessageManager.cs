/*
 * Answers a named question by looking the name up in a dictionary and calling the stored callback
 * on the spot, so the asker has the result before its next statement runs. Each result type has
 * its own dictionary, which lets one name be registered separately as a bool and as an int. The
 * Listen overloads fill these maps, and the Ask methods read them, logging an error and returning
 * a default when nothing is found.
 */
using Engine;

namespace CrowdCruiser.Core;

/// <summary>
/// Named synchronous queries ("IsPlaying", "CommonLevel", ...), each answered by exactly one
/// registered callback per result type. Answerers stay for the whole run.
/// </summary>
public sealed class MessageManager : Component
{
    public static MessageManager? instance;

    Dictionary<string, Action> voidListeners = new();
    Dictionary<string, Func<bool>> boolListeners = new();
    Dictionary<string, Func<int>> intListeners = new();
    Dictionary<string, Func<GameObject?>> sceneObjectListeners = new();

    protected override void Awake()
    {
        Singleton.SetInstance(this, ref instance);
        // Fresh maps drop whatever was registered earlier, so Listen has to be called after this
        // component wakes.
        voidListeners = new Dictionary<string, Action>();
        boolListeners = new Dictionary<string, Func<bool>>();
        intListeners = new Dictionary<string, Func<int>>();
        sceneObjectListeners = new Dictionary<string, Func<GameObject?>>();
    }

    public void Listen(string query, Action listener) => Register(voidListeners, query, listener);

    public void Listen(string query, Func<bool> listener) => Register(boolListeners, query, listener);

    public void Listen(string query, Func<int> listener) => Register(intListeners, query, listener);

    public void Listen(string query, Func<GameObject?> listener) => Register(sceneObjectListeners, query, listener);

    public void AskVoid(string query)
    {
        if (voidListeners.TryGetValue(query, out var listener))
        {
            // The callback runs inside the asker's call, so an exception it throws reaches the
            // asker.
            listener();
            return;
        }
        LogMissing("void", query);
    }

    public bool AskBool(string query)
    {
        if (boolListeners.TryGetValue(query, out var listener))
        {
            return listener();
        }
        LogMissing("bool", query);
        // A real answer can be false too; just the logged error tells the two cases apart.
        return false;
    }

    public int AskInt(string query)
    {
        if (intListeners.TryGetValue(query, out var listener))
        {
            return listener();
        }
        LogMissing("int", query);
        return 0;
    }

    public GameObject? AskSceneObject(string query)
    {
        if (sceneObjectListeners.TryGetValue(query, out var listener))
        {
            return listener();
        }
        LogMissing(nameof(GameObject), query);
        return null;
    }

    /// <summary>The first answerer of a name wins; a second one is refused with an error.</summary>
    void Register<TCallback>(Dictionary<string, TCallback> map, string query, TCallback listener)
    {
        // TryAdd leaves an existing entry untouched: if A and then B register "IsPlaying" as bool,
        // A keeps answering.
        if (!map.TryAdd(query, listener))
        {
            Log.Error("There is already a listener for query \"" + query + "\"", this);
        }
    }

    void LogMissing(string resultWord, string query) =>
        Log.Error("No listeners for " + resultWord + " query \"" + query + "\"", this);
}
