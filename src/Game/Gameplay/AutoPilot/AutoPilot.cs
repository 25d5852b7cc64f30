using System.Numerics;
using Engine;

namespace CrowdCruiser.Gameplay.AutoPilot;

/// <summary>
/// Plays the level on the screen like a player: while the level waits it taps (press, then
/// release) to start the car, then holds the pointer down and slides it sideways to steer,
/// lifting and putting the finger back in the middle when it nears the screen's edge. It looks
/// at the live level every frame (<see cref="RoadSurvey"/>), picks the offset to steer for
/// (<see cref="LanePlanner"/>) and moves the pointer by the pixels that offset needs
/// (<see cref="PointerSteering"/>). It holds the engine's pointer while it is enabled, so the
/// same driver works on the headless host and in the window. In crash mode it drives into the
/// first gate instead. With debug drawing on, it draws its plan on the road (<see cref="PlannedLine"/>).
/// </summary>
public sealed class AutoPilot : Component
{
    /// <summary>The fastest the driver slides the car sideways, units per second.</summary>
    public const float DEFAULT_LATERAL_SPEED = 14f;

    /// <summary>The finger is lifted and put back in the middle this close to the screen's edge (a share of the width).</summary>
    public const float EDGE_MARGIN = 0.1f;

    /// <summary>The height of the finger on the screen (a share of the height).</summary>
    public const float FINGER_HEIGHT = 0.3f;

    public bool crash;
    public float lateralSpeed = DEFAULT_LATERAL_SPEED;

    readonly RoadSurvey survey = new();
    readonly LanePlanner planner = new();
    Vector2 pointer;
    bool held;

    /// <summary>The offset the driver steers for now.</summary>
    public float Target { get; private set; }

    public RoadSurvey Survey => survey;

    public LanePlanner Planner => planner;

    protected override void OnEnable() => Drive(Middle(), false);

    protected override void OnDisable() => RawInput.ReleasePointer();

    protected override void LateUpdate()
    {
        var state = GameManager.instance is { IsDestroyed: false } manager ? manager.GetState() : GameManager.State.NONE;
        if (survey.Level != GameplayLinks.Level)
        {
            Rescan();
        }
        switch (state)
        {
            case GameManager.State.READY_TO_PLAY when survey.Ready:
                // The tap that starts the level: press this frame, release the next.
                Drive(Middle(), !held);
                break;
            case GameManager.State.PLAYING when survey.Ready:
                Play(survey.Movement!);
                break;
            default:
                Drive(pointer, false);
                break;
        }
    }

    void Rescan()
    {
        planner.Reset();
        var level = GameplayLinks.Level;
        if (level == null || level.IsDestroyed)
        {
            survey.Clear();
        }
        else
        {
            survey.Scan(level);
        }
    }

    void Play(CarMovement movement)
    {
        if (!movement.canMoveForward)
        {
            // Started, but the car moves only once the starting tap is released.
            Drive(pointer, false);
            return;
        }
        if (!held)
        {
            Drive(Middle(), true);
            return;
        }
        if (!movement.canMoveToSides)
        {
            // Held, yet the car does not steer (the press came before it started): lift and press again.
            Drive(pointer, false);
            return;
        }
        survey.Refresh();
        var car = State(movement);
        Target = planner.Choose(car, survey.Sightings, crash);
        PlannedLine.Draw(survey.Road!, car, planner.PlannedTarget, planner.PlannedDelay);
        var next = PointerSteering.NextPointerX(movement, pointer.X, Target, lateralSpeed * Time.DeltaTime);
        var margin = Screen.Width * EDGE_MARGIN;
        if (next < margin || next > Screen.Width - margin)
        {
            // Out of room: lift the finger; it comes back down in the middle next frame.
            Drive(pointer, false);
            return;
        }
        Drive(new Vector2(next, pointer.Y), true);
    }

    CarState State(CarMovement movement)
    {
        var evolution = survey.Evolution!;
        return new CarState
        {
            along = movement.distanceTravelled,
            offset = PointerSteering.PredictedOffset(movement, pointer.X),
            minOffset = movement.minXPos,
            maxOffset = movement.maxXPos,
            speed = MathF.Max(movement.speed, 0.1f),
            lateralSpeed = lateralSpeed,
            people = evolution.peopleNum,
            lowestPeople = evolution.peopleNums.Length > 0 ? evolution.peopleNums[0] : 0,
            halfWidth = survey.CarHalfWidth,
            reachHalfWidth = survey.CarReachHalfWidth,
            halfLength = survey.CarHalfLength,
        };
    }

    void Drive(Vector2 position, bool press)
    {
        pointer = position;
        held = press;
        RawInput.DrivePointer(position, press);
    }

    static Vector2 Middle() => new(Screen.Width * 0.5f, Screen.Height * FINGER_HEIGHT);
}
