using System.Numerics;
using Engine;

namespace CrowdCruiser.Gameplay.AutoPilot;

/// <summary>What a thing on the road means to the driver.</summary>
public enum SightingKind
{
    Person,
    BusStop,
    Obstacle,
    Gate,
    OtherCar,
}

/// <summary>
/// One thing on the road in road coordinates: <see cref="along"/> the distance along the road's
/// centre path, <see cref="lateral"/> the sideways offset (the car's own sideways axis), and its
/// half extents across and along the road. Other cars also carry their velocity in road terms.
/// </summary>
public sealed class Sighting
{
    public SightingKind kind;
    public GameObject gameObject = null!;
    public Collider[] colliders = [];
    public PeopleMovement? person;
    public BusStation? station;
    public CarEvolution? car;
    public OtherCarMovement? carMovement;

    public float along;
    public float lateral;
    public float halfWidth;
    public float halfLength;
    public float alongSpeed;
    public float lateralSpeed;
    public bool gone;
}

/// <summary>
/// The driver's view of the level: the player's car and every person, bus stop, obstacle, gate
/// and other car, in road coordinates. The level is scanned once; each frame only the moving
/// things (other cars) are measured again and the things that went (people called in, obstacles
/// broken, cars beaten) are marked gone. Nothing is allocated per frame.
/// </summary>
public sealed class RoadSurvey
{
    readonly List<Sighting> sightings = new();
    readonly List<Collider> colliderBuffer = new();

    public GameObject? Level { get; private set; }

    public CarMovement? Movement { get; private set; }

    public CarEvolution? Evolution { get; private set; }

    public VertexPath? Road { get; private set; }

    /// <summary>The player's car: half width of its solid body and of its trigger (the reach that calls people in), half length.</summary>
    public float CarHalfWidth { get; private set; }

    public float CarReachHalfWidth { get; private set; }

    public float CarHalfLength { get; private set; }

    /// <summary>Everything found on the road, ordered by distance along it when scanned.</summary>
    public IReadOnlyList<Sighting> Sightings => sightings;

    /// <summary>True when the survey has a car on a road to drive.</summary>
    public bool Ready => Movement != null && Evolution != null && Road != null;

    /// <summary>Scans a newly built level; false when it has no drivable "Car".</summary>
    public bool Scan(GameObject level)
    {
        Level = level;
        sightings.Clear();
        var car = level.Transform.Find(LevelGenerator.CAR_CHILD);
        Movement = car?.GameObject.GetComponent<CarMovement>();
        Evolution = Movement?.carEvolution ?? car?.GameObject.GetComponentInChildren<CarEvolution>();
        Road = Movement?.path?.Path;
        if (!Ready)
        {
            return false;
        }
        Collect(level.Transform);
        sightings.Sort(static (a, b) => a.along.CompareTo(b.along));
        return true;
    }

    /// <summary>Forgets the level (it was replaced or destroyed).</summary>
    public void Clear()
    {
        Level = null;
        Movement = null;
        Evolution = null;
        Road = null;
        sightings.Clear();
    }

    /// <summary>
    /// Measures the car and the moving things again and marks what went; a reader that judges only
    /// what stands still leaves the other cars where the scan found them.
    /// </summary>
    public void Refresh(bool measureOtherCars = true)
    {
        if (!Ready)
        {
            return;
        }
        MeasureCar();
        for (var i = 0; i < sightings.Count; i++)
        {
            var sighting = sightings[i];
            if (sighting.gone)
            {
                continue;
            }
            if (sighting.gameObject.IsDestroyed || sighting.gameObject.IsDestroying || !sighting.gameObject.ActiveInHierarchy)
            {
                sighting.gone = true;
                continue;
            }
            switch (sighting.kind)
            {
                case SightingKind.Person:
                    sighting.gone = sighting.person == null || sighting.person.IsDestroyed || sighting.person.target != null;
                    break;
                case SightingKind.OtherCar when measureOtherCars:
                    MeasureOtherCar(sighting);
                    break;
            }
        }
    }

    /// <summary>People still waiting at a bus stop.</summary>
    public static int WaitingPeople(Sighting stop)
    {
        if (stop.station == null)
        {
            return 0;
        }
        var waiting = 0;
        var people = stop.station.people;
        for (var i = 0; i < people.Count; i++)
        {
            var person = people[i];
            if (person != null && !person.GameObject.IsDestroyed)
            {
                var flight = person.GameObject.GetComponent<PeopleMovement>();
                if (flight == null || flight.target == null)
                {
                    waiting++;
                }
            }
        }
        return waiting;
    }

    /// <summary>The car's sideways unit vector at a distance: the one its steering offset is measured along.</summary>
    public static Vector3 Sideways(VertexPath road, float along) =>
        Vector3.Transform(Vector3.UnitX, PathFrame.UprightAt(road, along, EndOfPathInstruction.Loop));

    static Vector3 Sideways(Vector3 direction, Vector3 normal) => Vector3.Transform(Vector3.UnitX, PathFrame.Upright(direction, normal));

    /// <summary>Road coordinates of a point near the road, refined from a nearby distance (a few Newton steps).</summary>
    public static Vector2 ToRoad(VertexPath road, Vector3 point, float near) => ToRoad(road, point, near, out _, out _);

    /// <summary>
    /// Road coordinates of a point near the road, with the road's sideways and forward unit vectors
    /// where it lies along the road. The distance found lies on the road, where looping and stopping
    /// at the end read the path alike, so one frame there gives them all.
    /// </summary>
    static Vector2 ToRoad(VertexPath road, Vector3 point, float near, out Vector3 side, out Vector3 forward)
    {
        var along = near;
        for (var i = 0; i < 3; i++)
        {
            var (centre, direction, _) = road.GetFrameAtDistance(along, EndOfPathInstruction.Stop);
            along = Math.Clamp(along + Vector3.Dot(point - centre, direction), 0f, road.Length);
        }
        var (onRoad, tangent, normal) = road.GetFrameAtDistance(along, EndOfPathInstruction.Stop);
        side = Sideways(tangent, normal);
        forward = tangent;
        return new Vector2(along, Vector3.Dot(point - onRoad, side));
    }

    void Collect(Transform parent)
    {
        var children = parent.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.GameObject.ActiveInHierarchy)
            {
                Consider(child.GameObject);
                Collect(child);
            }
        }
    }

    void Consider(GameObject gameObject)
    {
        Sighting? sighting = null;
        switch (gameObject.Tag)
        {
            case CarCollisions.PEOPLE_TAG:
                var person = gameObject.GetComponent<PeopleMovement>();
                // People at a bus stop are the stop's business; people already called in are on their way.
                if (person != null && !person.isInStation && person.target == null)
                {
                    sighting = new Sighting { kind = SightingKind.Person, person = person };
                }
                break;
            case CarCollisions.BUS_STOP_TAG:
                var station = gameObject.GetComponent<BusStation>();
                if (station != null)
                {
                    sighting = new Sighting { kind = SightingKind.BusStop, station = station };
                }
                break;
            case CarCollisions.OBSTACLE_TAG:
                sighting = new Sighting { kind = SightingKind.Obstacle };
                break;
            case CarCollisions.GATE_TAG:
                sighting = new Sighting { kind = SightingKind.Gate };
                break;
            case CarCollisions.OTHER_CAR_TAG:
                var evolution = gameObject.GetComponent<CarEvolution>();
                if (evolution != null)
                {
                    sighting = new Sighting
                    {
                        kind = SightingKind.OtherCar,
                        car = evolution,
                        carMovement = gameObject.GetComponentInParent<OtherCarMovement>(),
                    };
                }
                break;
        }
        if (sighting == null)
        {
            return;
        }
        sighting.gameObject = gameObject;
        // A bus stop is noticed through its trigger; everything else is met with its solid shape.
        sighting.colliders = OwnColliders(gameObject, triggers: sighting.kind == SightingKind.BusStop);
        if (sighting.colliders.Length == 0)
        {
            return;
        }
        var centre = Footprint.Centre(sighting.colliders);
        sighting.along = Road!.GetClosestDistanceAlongPath(centre);
        Measure(sighting, centre, out _, out _);
        sightings.Add(sighting);
    }

    Collider[] OwnColliders(GameObject gameObject, bool triggers)
    {
        colliderBuffer.Clear();
        gameObject.GetComponents(colliderBuffer);
        var count = 0;
        for (var i = 0; i < colliderBuffer.Count; i++)
        {
            if (colliderBuffer[i].IsTrigger == triggers)
            {
                count++;
            }
        }
        var own = new Collider[count];
        count = 0;
        for (var i = 0; i < colliderBuffer.Count; i++)
        {
            if (colliderBuffer[i].IsTrigger == triggers)
            {
                own[count++] = colliderBuffer[i];
            }
        }
        return own;
    }

    /// <summary>Places the sighting on the road and sizes it; gives the road's sideways and forward unit vectors where it lies.</summary>
    void Measure(Sighting sighting, Vector3 centre, out Vector3 side, out Vector3 forward)
    {
        var coordinates = ToRoad(Road!, centre, sighting.along, out side, out forward);
        sighting.along = coordinates.X;
        sighting.lateral = coordinates.Y;
        (sighting.halfWidth, sighting.halfLength) = Footprint.HalfExtents(sighting.colliders, centre, side, forward);
    }

    void MeasureOtherCar(Sighting sighting)
    {
        Measure(sighting, Footprint.Centre(sighting.colliders), out var side, out var forward);
        sighting.alongSpeed = 0f;
        sighting.lateralSpeed = 0f;
        var movement = sighting.carMovement;
        if (movement?.path == null || movement.tempSpeed == 0f)
        {
            return;
        }
        var velocity = movement.path.Path.GetDirectionAtDistance(movement.distanceTravelled, movement.endOfPathInstruction) * movement.tempSpeed;
        sighting.alongSpeed = Vector3.Dot(velocity, forward);
        sighting.lateralSpeed = Vector3.Dot(velocity, side);
    }

    void MeasureCar()
    {
        var movement = Movement!;
        var body = Evolution!.GameObject;
        colliderBuffer.Clear();
        body.GetComponents(colliderBuffer);
        var side = Sideways(Road!, movement.distanceTravelled);
        var forward = Road!.GetDirectionAtDistance(movement.distanceTravelled, EndOfPathInstruction.Stop);
        CarHalfWidth = CarReachHalfWidth = CarHalfLength = 0f;
        for (var i = 0; i < colliderBuffer.Count; i++)
        {
            var collider = colliderBuffer[i];
            var (width, length) = Footprint.HalfExtents(collider, side, forward);
            if (collider.IsTrigger)
            {
                CarReachHalfWidth = MathF.Max(CarReachHalfWidth, width);
            }
            else
            {
                CarHalfWidth = MathF.Max(CarHalfWidth, width);
                CarHalfLength = MathF.Max(CarHalfLength, length);
            }
        }
        CarReachHalfWidth = MathF.Max(CarReachHalfWidth, CarHalfWidth);
    }
}
