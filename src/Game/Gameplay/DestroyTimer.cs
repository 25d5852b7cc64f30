using Engine;

namespace CrowdCruiser.Gameplay;

/// <summary>Destroys its object once the given game time (scaled seconds) has passed.</summary>
public sealed class DestroyTimer : Component
{
    public float secondsLeft;

    /// <summary>
    /// Destroys <paramref name="target"/> after <paramref name="seconds"/> of game time. The timer
    /// of a reused object, which ran out in its last life, runs again.
    /// </summary>
    public static void Schedule(GameObject target, float seconds)
    {
        var timer = target.GetComponent<DestroyTimer>() ?? target.AddComponent<DestroyTimer>();
        timer.secondsLeft = seconds;
        timer.Enabled = true;
    }

    protected override void Update()
    {
        secondsLeft -= Time.DeltaTime;
        if (secondsLeft <= 0f)
        {
            Enabled = false;
            GameObject.Destroy(GameObject);
        }
    }
}
