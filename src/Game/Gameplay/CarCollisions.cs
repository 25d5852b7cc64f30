using System.Collections;
using CrowdCruiser.Core;
using CrowdCruiser.Events.Progression;
using Engine;

namespace CrowdCruiser.Gameplay;

/// <summary>
/// Turns the player's car's contacts into gameplay, by the tag of the other object: people are
/// counted or called in, obstacles and stronger cars cost people and make the car skid, a gate
/// stops the car and fails the level (after a second chance the car drives on through it), weaker
/// cars are beaten, bus stops hand over their waiting people, the end line wins the level, and on
/// bonus levels gems are picked up. People taken and weaker cars beaten earn points; a quick chain
/// of people and a beaten car earn praise.
/// </summary>
public sealed class CarCollisions : Component
{
    public const string PEOPLE_TAG = "People";
    public const string OBSTACLE_TAG = "Obstacle";
    public const string GATE_TAG = "Gate";
    public const string OTHER_CAR_TAG = "OtherCar";
    public const string END_LINE_TAG = "EndLine";
    public const string BUS_STOP_TAG = "Player";
    public const string CAR_TAG = "Car";
    public const string ROAD_TAG = "Road";

    /// <summary>People lost on an obstacle or to a stronger car, at most.</summary>
    public const int PEOPLE_LOST_ON_HIT = 20;

    /// <summary>People thrown out of the car on a hit.</summary>
    public const int PEOPLE_THROWN_OUT = 5;

    public const float WIN_DELAY = 0.5f;

    public const string HIT_SOUND = "hit";
    public const string SKID_SOUND = "skid";

    public CarEvolution? carEvolution;
    public CarSkid? carSkid;
    public bool once;

    /// <summary>People taken one after another, each soon after the last.</summary>
    int chainLength;
    float lastPersonTime = float.NegativeInfinity;

    /// <summary>Shared by every player's car: a stop's people are sorted and queued within one call.</summary>
    static readonly BusStopQueue busStopQueue = new();

    /// <summary>The wait before the win and the win itself never change, so one of each serves every level.</summary>
    static readonly WaitSeconds winDelay = new(WIN_DELAY);
    static readonly Win win = new(0, false, 0);

    /// <summary>The end line's routine, made as the level starts so that crossing the line allocates nothing.</summary>
    IEnumerator? finish;

    /// <summary>The last gate that stopped the car, and the one a second chance lets it drive through.</summary>
    GameObject? stoppingGate;
    GameObject? forgivenGate;

    protected override void Awake()
    {
        carEvolution = GetComponent<CarEvolution>();
        carSkid = GetComponent<CarSkid>();
    }

    protected override void Start()
    {
        once = false;
        finish = Finish();
        if (EventManager.instance is { IsDestroyed: false } events)
        {
            events.AddListener<Revive>(this, OnRevive);
        }
    }

    void OnRevive()
    {
        if (carSkid != null && carSkid.DriveOn())
        {
            forgivenGate = stoppingGate;
        }
    }

    /// <summary>The object whose tag a contact is judged by: the collider's object, else its body's.</summary>
    public static GameObject TaggedObject(Collision collision)
    {
        var own = collision.Collider.GameObject;
        return own.CompareTag(GameObject.UNTAGGED) ? collision.GameObject : own;
    }

    /// <summary>The same for a trigger contact.</summary>
    public static GameObject TaggedObject(Collider collider)
    {
        var own = collider.GameObject;
        var body = collider.AttachedRigidbody;
        return own.CompareTag(GameObject.UNTAGGED) && body != null ? body.GameObject : own;
    }

    /// <summary>The person a collider belongs to: the object carrying its flight.</summary>
    public static GameObject PersonObject(GameObject collided)
    {
        var flight = collided.GetComponentInParent<PeopleMovement>();
        return flight != null ? flight.GameObject : collided;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (carEvolution == null)
        {
            return;
        }
        var other = TaggedObject(collision);
        switch (other.Tag)
        {
            case PEOPLE_TAG:
                TakePerson(other);
                break;
            case OBSTACLE_TAG:
                other.GetComponentInParent<ObstacleCollisions>()?.ActiveBrokens(Transform);
                LosePeople(PEOPLE_LOST_ON_HIT);
                break;
            case GATE_TAG when other != forgivenGate:
                stoppingGate = other;
                Services.Feedback.PlaySound(SKID_SOUND);
                carSkid?.SkidEffects(true);
                break;
            case OTHER_CAR_TAG:
                MeetOtherCar(other);
                break;
        }
    }

    protected override void OnTriggerEnter(Collider collider)
    {
        if (carEvolution == null)
        {
            return;
        }
        var other = TaggedObject(collider);
        switch (other.Tag)
        {
            case PEOPLE_TAG:
                Queue(PersonObject(other).Transform);
                break;
            case END_LINE_TAG:
                if (!GameplayLinks.IsWon && !once)
                {
                    once = true;
                    StartPooledRoutine(finish ?? Finish());
                }
                break;
            case BUS_STOP_TAG:
                QueueBusStop(other.GetComponentInParent<BusStation>());
                break;
            default:
                TryPickUpGem(collider.GameObject.GetComponentInParent<GemController>());
                break;
        }
    }

    void TakePerson(GameObject collided)
    {
        var person = PersonObject(collided);
        carEvolution!.RemoveFromStack(person.Transform);
        var flight = person.GetComponent<PeopleMovement>();
        var carried = flight != null ? flight.increaseNum : 1;
        carEvolution.ChangeLevel(carried, 0, false, null);
        GameplayLinks.AddScore(carried * GameplayLinks.ScoreRewards.person);
        PeopleMovement.Remove(person);
        ExtendChain(carried);
    }

    /// <summary>Each threshold the chain passes is praised once.</summary>
    void ExtendChain(int carried)
    {
        var thresholds = GameplayLinks.VerbalRewards;
        var now = Time.TimeSinceStart;
        if (now - lastPersonTime > thresholds.chainSeconds)
        {
            chainLength = 0;
        }
        lastPersonTime = now;
        var tier = 0;
        for (var i = 0; i < carried; i++)
        {
            tier = Math.Max(tier, thresholds.ChainTier(++chainLength));
        }
        GameplayLinks.ShowVerbalReward(tier);
    }

    void LosePeople(int count)
    {
        Services.Feedback.PlaySound(HIT_SOUND);
        carEvolution!.ChangeLevel(-count, 0, false, null);
        carSkid?.SkidEffects(false);
        carEvolution.MissPeople(PEOPLE_THROWN_OUT);
    }

    void MeetOtherCar(GameObject other)
    {
        var otherEvolution = other.GetComponentInParent<CarEvolution>() ?? other.GetComponentInChildren<CarEvolution>();
        if (otherEvolution == null)
        {
            Log.Warning($"The other car \"{other.Name}\" has no CarEvolution.", this);
            return;
        }
        if (carEvolution!.peopleNum < otherEvolution.peopleNum)
        {
            LosePeople(Math.Min(PEOPLE_LOST_ON_HIT, otherEvolution.peopleNum));
        }
        else
        {
            if (carEvolution.peopleNum > otherEvolution.peopleNum)
            {
                Services.Feedback.PlaySound(HIT_SOUND);
                GameplayLinks.AddScore(GameplayLinks.ScoreRewards.beatenCar);
                GameplayLinks.ShowVerbalReward(GameplayLinks.VerbalRewards.BeatenCarTier(otherEvolution.peopleNum));
            }
            otherEvolution.ChangeLevel(carEvolution.peopleNum, 0, true, Transform);
        }
    }

    void Queue(Transform person)
    {
        if (!carEvolution!.peopleToStack.Contains(person))
        {
            carEvolution.peopleToStack.Add(person);
        }
    }

    /// <summary>Queues the stop's waiting people, nearest to the car first.</summary>
    void QueueBusStop(BusStation? station)
    {
        if (station == null)
        {
            return;
        }
        var waiting = busStopQueue.waiting;
        waiting.Clear();
        foreach (var person in station.people)
        {
            if (person != null && !person.GameObject.IsDestroyed)
            {
                waiting.Add(person);
            }
        }
        busStopQueue.carPosition = Transform.Position;
        waiting.Sort(busStopQueue.nearestFirst);
        foreach (var person in waiting)
        {
            Queue(person);
        }
        waiting.Clear();
    }

    /// <summary>
    /// The people of a bus stop in the order they are called, and that order: nearest to the car
    /// first. The order is one delegate made once, since sorting by a comparer makes one per sort.
    /// </summary>
    sealed class BusStopQueue
    {
        public readonly List<Transform> waiting = new();
        public readonly Comparison<Transform> nearestFirst;
        public System.Numerics.Vector3 carPosition;

        public BusStopQueue() => nearestFirst = Compare;

        int Compare(Transform a, Transform b) =>
            System.Numerics.Vector3.DistanceSquared(a.Position, carPosition).CompareTo(System.Numerics.Vector3.DistanceSquared(b.Position, carPosition));
    }

    /// <summary>Gems count only on bonus levels; elsewhere they are scenery.</summary>
    void TryPickUpGem(GemController? gem)
    {
        if (gem != null && GameplayLinks.IsBonusLevel && gem.Collect())
        {
            GameplayLinks.Raise(new AddGems(1));
        }
    }

    IEnumerator Finish()
    {
        Camera.Main?.Transform.SetParent(null, true);
        yield return winDelay;
        GameplayLinks.Raise(win);
    }
}
