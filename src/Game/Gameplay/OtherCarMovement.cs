using System.Numerics;
using Engine;

namespace CrowdCruiser.Gameplay;

/// <summary>
/// An other car of the traffic: parked on its own path until the player's car enters its trigger,
/// then driving along that path. Skids change its speed and yaw.
///
/// Expected structure: the root carries this component, the path reference and a trigger collider
/// (the zone that wakes the car); its child body, tagged "OtherCar", carries CarEvolution (with
/// levelTextBG and mainCarEvolution set), OtherCarCollisions and CarSkid (otherCarMovement set),
/// a kinematic Rigidbody and the solid collider, on layer <see cref="GameplayLayers.OTHER_CARS"/>.
/// </summary>
public sealed class OtherCarMovement : Component
{
    const string PLAYER_CAR_TAG = "Car";

    public PathCreator? path;
    public EndOfPathInstruction endOfPathInstruction;
    public float speed = 5f;
    public float tempSpeed;
    public float firstDistanceTravelled = 10f;
    public float yAngle;
    public bool canMoveForward;
    public bool canMoveToSides;
    public Vector3 rot;
    public Transform? child;

    public float distanceTravelled;

    protected override void Start()
    {
        tempSpeed = 0f;
        yAngle = 0f;
        canMoveForward = false;
        canMoveToSides = false;
        distanceTravelled = firstDistanceTravelled;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag(PLAYER_CAR_TAG))
        {
            canMoveToSides = true;
            canMoveForward = true;
        }
    }

    protected override void FixedUpdate()
    {
        if (canMoveForward)
        {
            canMoveForward = false;
            tempSpeed = speed;
        }
        if (path == null)
        {
            return;
        }
        var road = path.Path;
        distanceTravelled += tempSpeed * Time.FixedDeltaTime;
        var (point, direction, normal) = road.GetFrameAtDistance(distanceTravelled, endOfPathInstruction);
        var position = point + CarMovement.BASE_HEIGHT * Vector3.UnitY;
        rot = EulerMath.ToEuler(PathFrame.Upright(direction, normal));
        rot.Y += yAngle;
        Transform.SetPositionAndRotation(position, EulerMath.FromEuler(rot));
    }
}
