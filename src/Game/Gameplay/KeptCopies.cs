using System.Numerics;
using Engine;

namespace CrowdCruiser.Gameplay;

/// <summary>
/// Short-lived objects of one kind kept for reuse: some are made ahead (asleep under a template,
/// so nothing sees them), each is handed out waking as a new one would, and each comes back when
/// it is retired at the end of its life instead of destroyed. Runs out only by making more.
/// </summary>
public sealed class KeptCopies : IObjectKeeper
{
    readonly Func<Transform, GameObject> make;
    readonly Action<GameObject>? refresh;
    readonly GameObject asleep;
    readonly Stack<GameObject> idle;

    /// <param name="make">Makes one more, asleep under the given parent.</param>
    /// <param name="refresh">Puts a returned one back as a new one starts, before it wakes.</param>
    /// <param name="count">How many are made at once.</param>
    public KeptCopies(string name, Func<Transform, GameObject> make, Action<GameObject>? refresh, int count)
    {
        this.make = make;
        this.refresh = refresh;
        asleep = GameObject.CreateTemplate(name);
        idle = new Stack<GameObject>(count * 2);
        for (var i = 0; i < count; i++)
        {
            idle.Push(make(asleep.Transform));
        }
    }

    /// <summary>One of them, awake at the world position and rotation under the parent.</summary>
    public GameObject Take(Vector3 position, Quaternion rotation, Transform? parent)
    {
        var taken = idle.TryPop(out var kept) ? kept : make(asleep.Transform);
        refresh?.Invoke(taken);
        GameObject.Revive(taken, position, rotation, parent);
        return taken;
    }

    /// <summary>A tween still running on the object would move it in its next life.</summary>
    public void Keep(GameObject retired)
    {
        retired.Transform.KillTweens();
        idle.Push(retired);
    }
}
