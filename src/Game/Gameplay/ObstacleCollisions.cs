using Engine;

namespace CrowdCruiser.Gameplay;

/// <summary>A breakable obstacle: hit by a car, its pieces fly apart with an explosion and vanish.</summary>
public sealed class ObstacleCollisions : Component
{
    public const float EXPLOSION_FORCE = 70f;
    public const float EXPLOSION_RADIUS = 10f;
    public const float EXPLOSION_UPWARD = 5f;
    public const float PIECE_LIFETIME = 1.5f;

    /// <summary>The broken pieces, inactive children until the obstacle breaks.</summary>
    public GameObject[] Brokens = [];

    /// <summary>The pieces join the obstacle's parent as it breaks: room is made for them while the level loads.</summary>
    protected override void Start() => Transform.Parent?.ReserveChildren(Brokens.Length);

    /// <summary>Breaks the obstacle away from <paramref name="car"/>: the pieces fly, the obstacle goes.</summary>
    public void ActiveBrokens(Transform car)
    {
        if (GameObject.IsDestroying || GameObject.IsDestroyed)
        {
            return;
        }
        var centre = car.Position;
        foreach (var piece in Brokens)
        {
            if (piece == null)
            {
                continue;
            }
            piece.Transform.SetParent(Transform.Parent, true);
            piece.SetActive(true);
            piece.GetComponent<Rigidbody>()?.AddExplosionForce(EXPLOSION_FORCE, centre, EXPLOSION_RADIUS, EXPLOSION_UPWARD);
            DestroyTimer.Schedule(piece, PIECE_LIFETIME);
        }
        GameObject.Destroy(GameObject);
    }
}
