using System.Numerics;
using CrowdCruiser.Core;
using CrowdCruiser.Events.Progression;
using CrowdCruiser.Progression;
using Engine;

namespace CrowdCruiser.Gameplay.Levels;

/// <summary>
/// A scripted driver that plays the level the way a player would, through the pointer only: it taps
/// to start, releases to set off, then holds and slides to steer. It reads the level ahead along
/// the road and heads for people, bus stops, gems and weaker cars while keeping clear of gates,
/// obstacles and stronger cars. In <see cref="Mode.CrashIntoFirstGate"/> it drives into the first
/// gate instead. After each level it reports the outcome and, when asked, restarts the game so that
/// level progression picks the next level.
/// </summary>
public sealed class AutoPilot : Component
{
    /// <summary>How far the pointer travels in one frame at most (a quick but human slide).</summary>
    public const float MAX_PIXELS_PER_FRAME = 14f;

    /// <summary>Seconds of road ahead watched for hazards and for things to pick up.</summary>
    public const float HAZARD_TIME = 1.3f;
    public const float PICKUP_TIME = 2.2f;

    const float CANDIDATE_STEP = 0.25f;
    const float CLEARANCE = 0.7f;
    const float EDGE_PIXELS = 20f;

    /// <summary>Hazards this close behind the nearest one are avoided together with it.</summary>
    const float HAZARD_ROW = 5f;

    public enum Mode
    {
        Win,
        CrashIntoFirstGate,
    }

    public enum Kind
    {
        Person,
        BusStop,
        Gem,
        Obstacle,
        Gate,
        OtherCar,
    }

    struct Target
    {
        public Kind kind;
        public Transform transform;
        public CarEvolution? evolution;
        public float at;
        public float x;
        public float halfWidth;
        public float halfDepth;
    }

    public IPointerDriver? driver;
    public Mode mode = Mode.Win;

    /// <summary>Restart the game scene after each outcome (after <see cref="continueDelay"/> seconds), as a demo would.</summary>
    public bool autoContinue;
    public float continueDelay = 1f;

    /// <summary>Raised once per played level: type, number, "WON" or "FAILED", simulated seconds from the start tap.</summary>
    public event Action<LevelManager.LevelType, int, string, float>? LevelFinished;

    readonly List<Target> targets = new();
    GameObject? scannedLevel;
    CarMovement? car;
    CarEvolution? player;
    BoxCollider? playerBox;
    RoadFrame road;
    float roadWidth;
    bool holding;
    bool startPressed;
    float pointerX;
    float nearestHazard;
    float startTime;
    float finishedTime = -1f;
    bool reported;
    LevelManager.LevelType levelType;
    int levelNumber;

    public float TargetOffset { get; private set; }

    protected override void Start()
    {
        var events = EventManager.instance;
        if (events == null)
        {
            Log.Error("No event bus: the driver cannot follow the levels.", this);
            return;
        }
        events.AddListener<LoadLevel>(this, OnLoadLevel);
        events.AddListener<Events.Progression.Start>(this, OnStart);
        events.AddListener<Win>(this, () => Finish("WON"));
        events.AddListener<Fail>(this, () => Finish("FAILED"));
    }

    void OnLoadLevel(LoadLevel data)
    {
        levelType = data.levelType;
        levelNumber = data.levelNumber;
        reported = false;
        finishedTime = -1f;
        startPressed = false;
    }

    void OnStart() => startTime = Time.TimeSinceStart;

    void Finish(string outcome)
    {
        if (reported)
        {
            return;
        }
        reported = true;
        finishedTime = Time.TimeSinceStart;
        LevelFinished?.Invoke(levelType, levelNumber, outcome, finishedTime - startTime);
    }

    protected override void LateUpdate()
    {
        var manager = GameManager.instance;
        if (driver == null || manager == null || manager.IsDestroyed)
        {
            return;
        }
        switch (manager.GetState())
        {
            case GameManager.State.READY_TO_PLAY:
                TapToStart();
                break;
            case GameManager.State.PLAYING:
                Drive(manager.level);
                break;
            default:
                LetGo();
                ContinueAfterOutcome();
                break;
        }
    }

    /// <summary>Press to start the level; the release (next frame) sets the car off.</summary>
    void TapToStart()
    {
        if (!startPressed)
        {
            startPressed = true;
            pointerX = Screen.Width / 2f;
            driver!.Press(Pointer);
            holding = true;
        }
    }

    void Drive(GameObject? level)
    {
        if (level == null || level.IsDestroyed)
        {
            return;
        }
        if (level != scannedLevel)
        {
            Scan(level);
        }
        if (car == null || player == null)
        {
            return;
        }
        if (!car.canMoveForward)
        {
            LetGo();
            return;
        }
        if (car.tempXSpeed <= 0f)
        {
            return;
        }
        TargetOffset = mode == Mode.CrashIntoFirstGate ? FirstGateAhead() : BestOffset();
        Steer(TargetOffset);
    }

    Vector2 Pointer => new(pointerX, Screen.Height / 2f);

    void LetGo()
    {
        if (holding)
        {
            holding = false;
            driver!.Release();
        }
    }

    /// <summary>Slides the pointer so that the car's offset reaches <paramref name="target"/>, lifting and re-placing the finger at the screen's edges.</summary>
    void Steer(float target)
    {
        if (!holding)
        {
            pointerX = Screen.Width / 2f;
            driver!.Press(Pointer);
            holding = true;
            return;
        }
        var gain = car!.tempXSpeed;
        var pending = (pointerX - car.savedTouchPos) * gain;
        var predicted = car.xOffset + pending;
        var step = Math.Clamp((target - predicted) / gain, -MAX_PIXELS_PER_FRAME, MAX_PIXELS_PER_FRAME);
        var next = pointerX + step;
        if (next < EDGE_PIXELS || next > Screen.Width - EDGE_PIXELS)
        {
            LetGo();
            return;
        }
        if (next != pointerX)
        {
            pointerX = next;
            driver!.Move(Pointer);
        }
    }

    void ContinueAfterOutcome()
    {
        if (!autoContinue || finishedTime < 0f || Time.TimeSinceStart - finishedTime < continueDelay)
        {
            return;
        }
        finishedTime = -1f;
        EventManager.instance?.Call<Restart>();
    }

    /// <summary>Reads where everything of the new level lies along the road.</summary>
    void Scan(GameObject level)
    {
        scannedLevel = level;
        targets.Clear();
        var layout = level.GetComponent<LevelLayout>();
        car = level.Transform.Find(LevelGenerator.CAR_CHILD)?.GameObject.GetComponent<CarMovement>();
        player = car?.carEvolution;
        playerBox = player?.GetComponent<CarColliderFit>()?.solid;
        if (layout?.road == null || car == null)
        {
            Log.Warning($"The driver cannot read the level \"{level.Name}\".", this);
            car = null;
            return;
        }
        road = new RoadFrame(layout.road.Path);
        roadWidth = layout.roadWidth;
        Collect(level.Transform);
    }

    void Collect(Transform transform)
    {
        var gameObject = transform.GameObject;
        switch (gameObject.Tag)
        {
            case CarCollisions.PEOPLE_TAG:
                Add(Kind.Person, transform, 0.35f, 0.3f, null);
                break;
            case CarCollisions.BUS_STOP_TAG:
                Add(Kind.BusStop, transform, 1.5f, 4f, null);
                break;
            case CarCollisions.OBSTACLE_TAG:
                var box = gameObject.GetComponent<BoxCollider>();
                Add(Kind.Obstacle, transform, box != null ? box.Size.X / 2f : 1.6f, box != null ? box.Size.Z / 2f : 0.8f, null);
                return;
            case CarCollisions.GATE_TAG:
                var gate = gameObject.GetComponent<BoxCollider>();
                Add(Kind.Gate, transform, gate != null ? gate.Size.X / 2f : 2f, gate != null ? gate.Size.Z / 2f : 0.5f, null);
                return;
            case CarCollisions.OTHER_CAR_TAG:
                var solid = gameObject.GetComponent<CarColliderFit>()?.solid;
                Add(Kind.OtherCar, transform, solid != null ? solid.Size.X / 2f : 1.2f, solid != null ? solid.Size.Z / 2f : 2.5f, gameObject.GetComponent<CarEvolution>());
                return;
        }
        if (gameObject.GetComponent<GemController>() != null)
        {
            Add(Kind.Gem, transform, 0.5f, 0.5f, null);
            return;
        }
        foreach (var child in transform.Children)
        {
            Collect(child);
        }
    }

    void Add(Kind kind, Transform transform, float halfWidth, float halfDepth, CarEvolution? evolution)
    {
        var at = road.Path.GetClosestDistanceAlongPath(transform.Position);
        var place = road.ToRoad(transform.Position, at);
        targets.Add(new Target { kind = kind, transform = transform, evolution = evolution, at = place.X, x = place.Y, halfWidth = halfWidth, halfDepth = halfDepth });
    }

    /// <summary>The centre of the next gate ahead (the current offset when none is left).</summary>
    float FirstGateAhead()
    {
        var best = float.MaxValue;
        var offset = car!.xOffset;
        foreach (var target in targets)
        {
            if (target.kind == Kind.Gate && target.at > car.distanceTravelled && target.at < best)
            {
                best = target.at;
                offset = target.x;
            }
        }
        return offset;
    }

    /// <summary>The sideways offset worth most over the road ahead: pickups in reach, minus the hazards in the way.</summary>
    float BestOffset()
    {
        var distance = car!.distanceTravelled;
        var speed = MathF.Max(car.speed, 1f);
        var hazardReach = speed * HAZARD_TIME + 6f;
        var pickupReach = speed * PICKUP_TIME;
        // A pulse of the car swells its body for a moment: judge clearances at the swollen size.
        var swell = 1f + player!.sizeScale;
        var halfWidth = (playerBox != null ? playerBox.Size.X / 2f : 1f) * swell;
        var halfLength = (playerBox != null ? playerBox.Size.Z / 2f : 1.6f) * swell;
        RefreshMovingTargets(distance);
        nearestHazard = NearestHazardAhead(distance, halfLength);

        var bestOffset = car.xOffset;
        var bestScore = float.MinValue;
        for (var offset = car.minXPos; offset <= car.maxXPos + 1e-3f; offset += CANDIDATE_STEP)
        {
            var score = -0.05f * MathF.Abs(offset - car.xOffset);
            for (var i = 0; i < targets.Count; i++)
            {
                score += Value(targets[i], offset, distance, halfWidth, halfLength, hazardReach, pickupReach);
            }
            if (score > bestScore)
            {
                bestScore = score;
                bestOffset = offset;
            }
        }
        return bestOffset;
    }

    float Value(in Target target, float offset, float distance, float halfWidth, float halfLength, float hazardReach, float pickupReach)
    {
        if (target.transform.GameObject.IsDestroyed || !target.transform.GameObject.ActiveInHierarchy)
        {
            return 0f;
        }
        var ahead = target.at - distance;
        var apart = MathF.Abs(offset - target.x);
        switch (target.kind)
        {
            case Kind.Person:
                return ahead > -1f && ahead < pickupReach && apart < halfWidth + CarColliderFit.TRIGGER_MARGIN / 2f ? Near(ahead) : 0f;
            case Kind.Gem:
                return ahead > -1f && ahead < pickupReach && apart < halfWidth + target.halfWidth ? 2f * Near(ahead) : 0f;
            case Kind.BusStop:
                return ahead > -target.halfDepth && ahead < pickupReach && offset * target.x > 0f && MathF.Abs(offset) > roadWidth / 4f - halfWidth
                    ? 12f * Near(ahead)
                    : 0f;
            case Kind.OtherCar:
                if (target.evolution == null || ahead < -(halfLength + target.halfDepth) || ahead > hazardReach * 1.5f)
                {
                    return 0f;
                }
                var inTheWay = apart < halfWidth + target.halfWidth + CLEARANCE;
                if (!inTheWay)
                {
                    return 0f;
                }
                return target.evolution.peopleNum < player!.peopleNum ? 2f + 0.2f * target.evolution.peopleNum : -100f;
            default:
                var blocked = ahead > -(halfLength + target.halfDepth) && ahead < hazardReach && apart < halfWidth + target.halfWidth + CLEARANCE;
                return blocked ? (target.kind == Kind.Gate ? -1000f : -100f) * Urgency(ahead) : 0f;
        }
    }

    /// <summary>
    /// Hazards in the nearest row ahead count in full; those further on barely (only to break ties),
    /// so that a slalom of gates is taken one opening after the other.
    /// </summary>
    float Urgency(float ahead) => ahead <= nearestHazard + HAZARD_ROW ? 1f : 0.02f;

    float NearestHazardAhead(float distance, float halfLength)
    {
        var nearest = float.MaxValue;
        for (var i = 0; i < targets.Count; i++)
        {
            var target = targets[i];
            if (target.kind is Kind.Gate or Kind.Obstacle && !target.transform.GameObject.IsDestroyed)
            {
                var ahead = target.at - distance;
                if (ahead > -(halfLength + target.halfDepth) && ahead < nearest)
                {
                    nearest = ahead;
                }
            }
        }
        return nearest;
    }

    static float Near(float ahead) => 1f / (1f + MathF.Max(ahead, 0f) / 10f);

    /// <summary>Other cars drive: their road coordinates are refreshed every frame, near where they were.</summary>
    void RefreshMovingTargets(float distance)
    {
        for (var i = 0; i < targets.Count; i++)
        {
            var target = targets[i];
            if (target.kind != Kind.OtherCar || target.transform.GameObject.IsDestroyed)
            {
                continue;
            }
            var place = road.ToRoad(target.transform.Position, target.at);
            target.at = place.X;
            target.x = place.Y;
            targets[i] = target;
        }
    }
}
