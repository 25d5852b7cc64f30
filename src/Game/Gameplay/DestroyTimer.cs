using Engine;

namespace CrowdCruiser.Gameplay;

/// <summary>Destroys its object once the given game time (scaled seconds) has passed, or retires it to a keeper.</summary>
public sealed class DestroyTimer : Component
{
    public float secondsLeft;

    /// <summary>Takes the object back instead of its destruction; null to destroy it.</summary>
    public IObjectKeeper? keeper;

    /// <summary>
    /// Destroys <paramref name="target"/> after <paramref name="seconds"/> of game time, or retires
    /// it to <paramref name="keeper"/>. A timer that already ran out on a reused object runs again.
    /// </summary>
    public static void Schedule(GameObject target, float seconds, IObjectKeeper? keeper = null)
    {
        var timer = target.GetComponent<DestroyTimer>() ?? target.AddComponent<DestroyTimer>();
        timer.secondsLeft = seconds;
        timer.keeper = keeper;
        timer.Enabled = true;
    }

    /// <summary>Gives <paramref name="target"/>, made ahead, its timer switched off, so that its first schedule adds no component.</summary>
    public static GameObject WithIdleTimer(GameObject target)
    {
        target.AddComponent<DestroyTimer>().Enabled = false;
        return target;
    }

    protected override void Update()
    {
        secondsLeft -= Time.DeltaTime;
        if (secondsLeft <= 0f)
        {
            Enabled = false;
            if (keeper != null)
            {
                GameObject.Retire(GameObject, keeper);
            }
            else
            {
                GameObject.Destroy(GameObject);
            }
        }
    }
}
