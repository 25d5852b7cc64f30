using System.Collections;
using System.Globalization;
using System.Numerics;
using CrowdCruiser.Util;
using Engine;

namespace CrowdCruiser.Gameplay;

/// <summary>
/// The people count of a car (the player's or an other car), the car level it gives, the model of
/// that level and the animations of changing it, the label showing its strength, the calling of
/// touched people into the car, and the people that fly out of a car or from a beaten car to the
/// player. A car is the player's when its label has no background.
/// </summary>
public sealed class CarEvolution : Component
{
    public const string PLAYER_LABEL_FORMAT = "<size=20>{0}<size=10> Level";
    public const string OTHER_CAR_LABEL_FORMAT = "<size=10>L.</size>{0}";

    /// <summary>At most this many bodies fly from a beaten car; each carries a share of its people.</summary>
    public const int MAX_ROBBED_BODIES = 10;

    public const float MISSED_PEOPLE_LIFETIME = 1f;
    public const float FLIGHT_TARGET_LIFETIME = 2f;
    public const float FLIGHT_TARGET_DISTANCE = 4f;
    public const string FLIGHT_TARGET_NAME = "VirtualTarget";

    /// <summary>Hits whose people and flight targets are made ahead: hits closer together make more.</summary>
    const int KEPT_HITS = 2;

    /// <summary>Room made ahead in the player's queue of people called in: a few bus stops' worth.</summary>
    const int PEOPLE_QUEUED_AHEAD = 64;

    /// <summary>Robberies whose bodies are made ahead: the busiest level has up to 25 bodies in flight at once.</summary>
    const int ROBBERIES_IN_FLIGHT = 3;
    public const float ROB_DELAY = 0.3f;
    public const float ROB_INTERVAL = 0.08f;

    /// <summary>The whoosh of the player's car growing into the next model.</summary>
    public const string EVOLVE_SOUND = "car-evolve";

    // Waits hold only their length, so each fixed one is shared rather than made at every yield.
    static readonly WaitSeconds RobDelayWait = new(ROB_DELAY);
    static readonly WaitSeconds RobIntervalWait = new(ROB_INTERVAL);
    static readonly WaitSeconds PulseWait = new(0.05f);
    static readonly WaitSeconds SquashWait = new(0.2f);
    static readonly WaitSeconds StretchWait = new(0.24f);
    static readonly WaitSeconds ShrinkWait = new(0.1f);
    static readonly WaitSeconds RegrowWait = new(0.13f);

    /// <summary>
    /// Pulse, calling-in, robbery and evolution bodies that have run to their end, reused by any
    /// car; each stack is filled ahead, so that play neither makes bodies nor grows the stack.
    /// </summary>
    static readonly Stack<PulseBody> idlePulses = IdleBodies.Made<PulseBody>(IDLE_BODIES);
    static readonly Stack<StackBody> idleStacks = IdleBodies.Made<StackBody>(IDLE_BODIES);
    static readonly Stack<RobBody> idleRobberies = IdleBodies.Made<RobBody>(IDLE_BODIES);
    static readonly Stack<ModelChangeBody> idleModelChanges = IdleBodies.Made<ModelChangeBody>(IDLE_BODIES);
    const int IDLE_BODIES = 16;

    /// <summary>Refills the idle bodies as a level loads (see <see cref="IdleBodies.TopUp"/>).</summary>
    public static void MakeBodiesAhead()
    {
        IdleBodies.TopUp(idlePulses, IDLE_BODIES);
        IdleBodies.TopUp(idleStacks, IDLE_BODIES);
        IdleBodies.TopUp(idleRobberies, IDLE_BODIES);
        IdleBodies.TopUp(idleModelChanges, IDLE_BODIES);
    }

    /// <summary>
    /// Label texts up to this number are made and parsed when the first car of their kind starts,
    /// not while counts change in play: the busiest level's player gathers over 1200 people.
    /// </summary>
    public const int PREPARED_LABELS = 2000;

    /// <summary>Label texts by format and number, made once: the count changes on every person.</summary>
    static readonly Dictionary<(string Format, int Number), string> labels = new();

    const string CAR_TAG = "Car";
    const string OTHER_CAR_TAG = "OtherCar";

    public List<Transform> peopleToStack = new();
    public int level = 1;
    public int peopleNum;
    public GameObject[] vehicles = [];
    public int[] peopleNums = [0];
    public TextMesh? levelText;
    public float sizeScale = 0.3f;
    public CarMovement? carMovement;
    public OtherCarMovement? otherCarMovement;
    public float stackTime = 0.05f;
    public GameObject? missedPeople;
    public GameObject? robedPeople;
    public GameObject? virtualTarget;
    public int layerNum = 10;
    public Renderer? levelTextBG;
    public Color greenColor = new(0f, 1f, 0f, 1f);
    public Color redColor = new(1f, 0f, 0f, 1f);
    public CarEvolution? mainCarEvolution;
    public ParticleSystem? hitParticle;
    public ParticleSystem? evolutionParticle;

    /// <summary>People thrown out and the points they fly to, reused from one hit to the next.</summary>
    KeptCopies? missedCopies;
    KeptCopies? flightTargets;

    /// <summary>The player's: the bodies beaten cars send it, made as it starts and reused by every robbery.</summary>
    KeptCopies? robbedBodies;

    Vector3 scale;
    Vector3 vehicleScale;
    bool isInEvolution;
    /// <summary>The calling-in walk was started and has not run to its end.</summary>
    bool stacking;
    int stackIndex;
    CarSkid? carSkid;

    /// <summary>The player's car has no label background.</summary>
    public bool IsPlayerCar => levelTextBG == null;

    public bool IsInEvolution => isInEvolution;

    /// <summary>The skid of this car, found on first use.</summary>
    CarSkid? Skid => carSkid ??= GetComponent<CarSkid>();

    protected override void Start()
    {
        isInEvolution = false;
        scale = Transform.LocalScale;
        vehicleScale = vehicles.Length > 0 && vehicles[0] != null ? vehicles[0].Transform.LocalScale : Vector3.One;
        PrepareLabels(IsPlayerCar ? PLAYER_LABEL_FORMAT : OTHER_CAR_LABEL_FORMAT);
        if (IsPlayerCar)
        {
            peopleToStack.Capacity = Math.Max(peopleToStack.Capacity, PEOPLE_QUEUED_AHEAD);
        }
        if (IsPlayerCar && missedPeople != null)
        {
            PrepareMissedPeople();
        }
        if (IsPlayerCar && robedPeople != null)
        {
            PrepareRobbedBodies();
        }
        ChangeLevel(0, 0, false, null);
        TurnLabel();
    }

    protected override void Update()
    {
        if (peopleToStack.Count > 0 && !stacking)
        {
            stacking = true;
            StartPooledRoutine((idleStacks.TryPop(out var walk) ? walk : new StackBody()).For(this));
        }
        if (IsPlayerCar)
        {
            TurnLabel();
        }
        else
        {
            ColorLabel();
        }
    }

    /// <summary>
    /// Wakes the models of the other car levels once and puts them back to sleep, so that their
    /// set-up (outline passes and their materials) is done as the level is placed, not in the
    /// middle of an evolution.
    /// </summary>
    public void WakeModels()
    {
        foreach (var vehicle in vehicles)
        {
            if (vehicle != null && !vehicle.ActiveSelf)
            {
                vehicle.SetActive(true);
                vehicle.SetActive(false);
            }
        }
    }

    /// <summary>The car level of a people count: 1 + the last threshold the count reaches.</summary>
    public int LevelFor(int count)
    {
        var result = 1;
        for (var i = 0; i < peopleNums.Length; i++)
        {
            if (count >= peopleNums[i])
            {
                result = i + 1;
            }
        }
        return result;
    }

    /// <summary>
    /// The one entry for changes of the count. As a car meeting this one (<paramref name="isCar"/>),
    /// <paramref name="_peopleNum"/> is the other car's count: a stronger player makes this car skid
    /// and hand its people over. Without a player target, the count changes by <paramref name="_peopleNum"/>.
    /// </summary>
    public void ChangeLevel(int _peopleNum, int _levelNum, bool isCar, Transform? target)
    {
        var targetIsPlayer = target != null && target.GameObject.CompareTag(CAR_TAG);
        if (isCar && peopleNum < _peopleNum)
        {
            Skid?.SkidEffects(false);
            if (targetIsPlayer)
            {
                StartPooledRoutine(RobePeople(target!, peopleNum, layerNum));
            }
        }
        if (!targetIsPlayer)
        {
            IncreasePeople(_peopleNum, true);
        }
    }

    /// <summary>Changes the count (never below the first threshold), the level and the label; animates when asked.</summary>
    public void IncreasePeople(int delta, bool changeCar)
    {
        var oldLevel = level;
        peopleNum = Math.Max(peopleNums.Length > 0 ? peopleNums[0] : 0, peopleNum + delta);
        level = LevelFor(peopleNum);
        if (levelText != null)
        {
            var format = IsPlayerCar ? PLAYER_LABEL_FORMAT : OTHER_CAR_LABEL_FORMAT;
            levelText.Text = Label(format, peopleNum + 1);
        }
        if (changeCar)
        {
            CollectEffect(level != oldLevel, oldLevel - level);
        }
    }

    static void PrepareLabels(string format)
    {
        if (labels.ContainsKey((format, PREPARED_LABELS)))
        {
            return;
        }
        for (var number = 0; number <= PREPARED_LABELS; number++)
        {
            RichText.Prepare(Label(format, number));
        }
    }

    static string Label(string format, int number)
    {
        if (!labels.TryGetValue((format, number), out var text))
        {
            text = string.Format(CultureInfo.InvariantCulture, format, number);
            labels[(format, number)] = text;
        }
        return text;
    }

    /// <summary>Starts the scale effect: a pulse, or the upgrade (negative <paramref name="increaseNum"/>) or downgrade to the current level's model.</summary>
    public void CollectEffect(bool changeVehicle, int increaseNum)
    {
        if (GameObject.ActiveInHierarchy)
        {
            StartPooledRoutine(ScaleEffect(changeVehicle, increaseNum));
        }
    }

    /// <summary>Throws <paramref name="num"/> people out of the car, spread around it, shrinking as they go.</summary>
    public void MissPeople(int num)
    {
        if (num < 1 || missedPeople == null)
        {
            return;
        }
        var levelObject = Transform.Parent?.Parent;
        var rotation = GuideRotation(carMovement);
        var copies = PrepareMissedPeople();
        for (var i = 0; i < num; i++)
        {
            var person = copies.Take(Transform.Position, rotation, levelObject);
            var flight = person.GetComponent<PeopleMovement>();
            if (flight != null)
            {
                flight.target = CreateFlightTarget(360f / num * i, levelObject);
                flight.XZScale /= 2f;
            }
            person.Transform.TweenScale(0f, 0.7f).SetEase(Ease.InExpo).Recycle();
            DestroyTimer.Schedule(person, MISSED_PEOPLE_LIFETIME, copies);
        }
    }

    /// <summary>
    /// The people thrown out and their flight targets, made once per car: the player's as it
    /// starts (enough for the hits that overlap), any other car's at its first hit.
    /// </summary>
    KeptCopies PrepareMissedPeople() => missedCopies ?? MakeMissedPeople();

    /// <summary>Apart from the check above, so that the makers' captured state is allocated only when they are made.</summary>
    KeptCopies MakeMissedPeople()
    {
        var template = missedPeople!;
        var flight = template.GetComponent<PeopleMovement>();
        missedCopies = new KeptCopies(
            template.Name,
            holder => DestroyTimer.WithIdleTimer(GameObject.Instantiate(template, holder)),
            person => RefreshKeptPerson(person, template, flight),
            KEPT_HITS * CarCollisions.PEOPLE_THROWN_OUT);
        var targetsKept = KEPT_HITS * CarCollisions.PEOPLE_THROWN_OUT * (int)MathF.Ceiling(FLIGHT_TARGET_LIFETIME / MISSED_PEOPLE_LIFETIME);
        flightTargets = new KeptCopies(
            FLIGHT_TARGET_NAME,
            holder => DestroyTimer.WithIdleTimer(new GameObject(FLIGHT_TARGET_NAME, holder)),
            null,
            targetsKept);
        // The people and their targets join the level the car drives in.
        Transform.Parent?.Parent?.ReserveChildren(KEPT_HITS * CarCollisions.PEOPLE_THROWN_OUT + targetsKept);
        return missedCopies;
    }

    /// <summary>
    /// Bodies for the robberies in flight at once, their outline passes made; more are made when
    /// robberies overlap further.
    /// </summary>
    void PrepareRobbedBodies()
    {
        var template = robedPeople!;
        var flight = template.GetComponent<PeopleMovement>();
        robbedBodies = new KeptCopies(
            template.Name,
            holder => PreparedBody(GameObject.Instantiate(template, holder)),
            body => RefreshKeptPerson(body, template, flight),
            ROBBERIES_IN_FLIGHT * MAX_ROBBED_BODIES);
        // The bodies fly in under the car's parent.
        Transform.Parent?.ReserveChildren(ROBBERIES_IN_FLIGHT * MAX_ROBBED_BODIES);
    }

    static GameObject PreparedBody(GameObject body)
    {
        body.GetComponent<OutlinedObject>()?.PreparePasses();
        return body;
    }

    /// <summary>A person back from an earlier hit or robbery takes the template's settings again, as a new copy has them.</summary>
    static void RefreshKeptPerson(GameObject person, GameObject template, PeopleMovement? templateFlight)
    {
        person.Tag = template.Tag;
        person.Layer = template.Layer;
        person.Transform.LocalScale = template.Transform.LocalScale;
        if (templateFlight == null)
        {
            return;
        }
        // Still retired, its components read destroyed, and GetComponent passes over them.
        var components = person.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is PeopleMovement flight)
            {
                flight.CopyFrom(templateFlight);
                return;
            }
        }
    }

    /// <summary>Takes a person off the waiting list (it reached the car); the stacking walk keeps its place.</summary>
    public bool RemoveFromStack(Transform person)
    {
        var index = peopleToStack.IndexOf(person);
        if (index < 0)
        {
            return false;
        }
        peopleToStack.RemoveAt(index);
        if (index < stackIndex)
        {
            stackIndex--;
        }
        return true;
    }

    /// <summary>
    /// Sends this beaten car's <paramref name="num"/> people to <paramref name="otherCar"/> in at most
    /// ten bodies, the first <paramref name="num"/> mod 10 carrying one more than the rest.
    /// </summary>
    public IEnumerator RobePeople(Transform otherCar, int num, int layerNum) =>
        (idleRobberies.TryPop(out var robbery) ? robbery : new RobBody()).For(this, otherCar, num, layerNum);

    /// <summary>Sends one body of a robbery to <paramref name="otherCar"/>, carrying <paramref name="carried"/> people.</summary>
    void SendRobbedBody(Transform otherCar, int carried, Quaternion rotation, int layerNum)
    {
        if (robedPeople != null && !otherCar.GameObject.IsDestroyed)
        {
            var kept = RobbedBodiesOf(otherCar);
            var person = kept != null
                ? kept.Take(Transform.Position, rotation, otherCar.Parent)
                : GameObject.Instantiate(robedPeople, Transform.Position, rotation, otherCar.Parent);
            Util.ZSceneObject.SetLayer(person, layerNum, true);
            var flight = person.GetComponent<PeopleMovement>();
            if (flight != null)
            {
                flight.keeper = kept;
                flight.target = otherCar;
                flight.increaseNum = carried;
                if (GameObject.CompareTag(OTHER_CAR_TAG))
                {
                    flight.XZScale /= 2f;
                }
                else
                {
                    flight.XZScale /= 4f;
                    flight._YScale *= 4f;
                }
            }
        }
        IncreasePeople(-carried, false);
    }

    /// <summary>The kept bodies of the car a robbery goes to, when they are copies of this car's template.</summary>
    KeptCopies? RobbedBodiesOf(Transform otherCar)
    {
        var receiver = otherCar.GameObject.GetComponent<CarEvolution>();
        return receiver != null && receiver.robedPeople == robedPeople ? receiver.robbedBodies : null;
    }

    /// <summary>
    /// The robbery of a beaten car, written out as a routine body so that one which has run to
    /// its end can be reused: after a short delay one body flies off, then one more after each
    /// short interval.
    /// </summary>
    sealed class RobBody : IEnumerator, IDisposable
    {
        CarEvolution? car;
        Transform? otherCar;
        int num;
        int layerNum;
        int bodies;
        Quaternion rotation;
        int sent;
        /// <summary>0 before the delay, 1 once it is asked for, 2 once the bodies are counted.</summary>
        int step;
        object? current;

        public object? Current => current;

        /// <summary>Back to the idle bodies, at its end or when its routine is stopped before it.</summary>
        public void Dispose()
        {
            if (car == null)
            {
                return;
            }
            car = null;
            otherCar = null;
            current = null;
            idleRobberies.Push(this);
        }

        public RobBody For(CarEvolution robbed, Transform target, int people, int layer)
        {
            car = robbed;
            otherCar = target;
            num = people;
            layerNum = layer;
            sent = 0;
            step = 0;
            current = null;
            return this;
        }

        public bool MoveNext()
        {
            if (car == null || otherCar == null)
            {
                return false;
            }
            if (step == 0)
            {
                step = 1;
                current = RobDelayWait;
                return true;
            }
            if (step == 1)
            {
                step = 2;
                bodies = Math.Min(MAX_ROBBED_BODIES, num);
                rotation = GuideRotation(otherCar.GameObject.GetComponentInParent<CarMovement>());
            }
            if (sent < bodies)
            {
                var carried = num / MAX_ROBBED_BODIES + (sent < num % MAX_ROBBED_BODIES ? 1 : 0);
                car.SendRobbedBody(otherCar, carried, rotation, layerNum);
                sent++;
                current = RobIntervalWait;
                return true;
            }
            Dispose();
            return false;
        }

        public void Reset()
        {
            sent = 0;
            step = 0;
        }
    }

    /// <summary>
    /// Calls the waiting people into the car one by one, a short wait after each; written out as
    /// a routine body so that one which has run to its end can be reused by any car.
    /// </summary>
    sealed class StackBody : IEnumerator, IDisposable
    {
        /// <summary>The one wait the walk yields, its length set per person.</summary>
        readonly WaitSeconds wait = new(0f);
        CarEvolution? car;
        bool started;

        public object? Current => wait;

        /// <summary>Back to the idle bodies, at its end or when its routine is stopped before it.</summary>
        public void Dispose()
        {
            if (car == null)
            {
                return;
            }
            car = null;
            idleStacks.Push(this);
        }

        public StackBody For(CarEvolution calling)
        {
            car = calling;
            started = false;
            return this;
        }

        public bool MoveNext()
        {
            if (car == null)
            {
                return false;
            }
            var people = car.peopleToStack;
            if (started)
            {
                car.stackIndex++;
            }
            else
            {
                started = true;
                car.stackIndex = 0;
            }
            for (; car.stackIndex < people.Count; car.stackIndex++)
            {
                var person = people[car.stackIndex];
                if (person == null || person.GameObject.IsDestroyed)
                {
                    continue;
                }
                var flight = person.GameObject.GetComponent<PeopleMovement>();
                if (flight != null)
                {
                    flight.target = car.Transform;
                }
                wait.For(flight != null && flight.isInStation ? car.stackTime / 2f : car.stackTime);
                return true;
            }
            people.Clear();
            car.stackIndex = 0;
            car.stacking = false;
            Dispose();
            return false;
        }

        public void Reset() => started = false;
    }

    IEnumerator ScaleEffect(bool changeVehicle, int increaseNum)
    {
        var newModel = VehicleAt(level);
        var oldModel = VehicleAt(level + increaseNum);
        if (!changeVehicle || newModel == null || oldModel == null)
        {
            return (idlePulses.TryPop(out var pulse) ? pulse : new PulseBody()).For(this);
        }
        var growing = increaseNum < 0;
        if (growing && IsPlayerCar)
        {
            Services.Feedback.PlaySound(EVOLVE_SOUND);
        }
        return (idleModelChanges.TryPop(out var change) ? change : new ModelChangeBody()).For(this, oldModel, newModel, growing);
    }

    /// <summary>
    /// The pulse of a count change, written out as a routine body so that one which has run to its
    /// end can be reused: a person taken then allocates nothing. The car swells, and after a
    /// short wait (ending the other scale tweens unless an evolution runs) shrinks back.
    /// </summary>
    sealed class PulseBody : IEnumerator, IDisposable
    {
        CarEvolution? car;
        bool swollen;

        public object? Current => swollen ? PulseWait : null;

        /// <summary>Back to the idle bodies, at its end or when its routine is stopped before it.</summary>
        public void Dispose()
        {
            if (car == null)
            {
                return;
            }
            car = null;
            idlePulses.Push(this);
        }

        public PulseBody For(CarEvolution pulsing)
        {
            car = pulsing;
            swollen = false;
            return this;
        }

        public bool MoveNext()
        {
            if (car == null)
            {
                return false;
            }
            var transform = car.Transform;
            if (!swollen)
            {
                swollen = true;
                transform.TweenScale(car.scale * (1f + car.sizeScale), 0.05f).SetEase(Ease.InOutQuad).Recycle();
                return true;
            }
            swollen = false;
            if (!car.isInEvolution)
            {
                transform.KillTweens();
            }
            transform.TweenScale(car.scale, 0.05f).SetEase(Ease.InOutQuad).Recycle();
            Dispose();
            return false;
        }

        public void Reset() => swollen = false;
    }

    /// <summary>
    /// The change of model to a new car level, written out as a routine body so that one which
    /// has run to its end can be reused. Growing: the old model squashes, stretches up and gives
    /// way to the new one, which lands and settles while the car's height follows. Shrinking: the
    /// old model shrinks and the new one pops up past its size and settles.
    /// </summary>
    sealed class ModelChangeBody : IEnumerator, IDisposable
    {
        CarEvolution? car;
        GameObject? oldModel;
        GameObject? newModel;
        bool growing;
        int step;
        WaitSeconds? current;
        Vector3 vs;
        Vector3 squash;
        Vector3 stretch;

        public object? Current => current;

        /// <summary>Back to the idle bodies, at its end or when its routine is stopped before it.</summary>
        public void Dispose()
        {
            if (car == null)
            {
                return;
            }
            car = null;
            oldModel = null;
            newModel = null;
            current = null;
            idleModelChanges.Push(this);
        }

        public ModelChangeBody For(CarEvolution changing, GameObject from, GameObject to, bool grow)
        {
            car = changing;
            oldModel = from;
            newModel = to;
            growing = grow;
            step = 0;
            current = null;
            return this;
        }

        public bool MoveNext()
        {
            if (car == null || oldModel == null || newModel == null)
            {
                return false;
            }
            current = growing ? Grow(car, oldModel, newModel) : Shrink(car, oldModel, newModel);
            step++;
            if (current != null)
            {
                return true;
            }
            Dispose();
            return false;
        }

        public void Reset() => step = 0;

        WaitSeconds? Grow(CarEvolution evolving, GameObject from, GameObject to)
        {
            switch (step)
            {
                case 0:
                    evolving.isInEvolution = true;
                    evolving.Transform.KillTweens();
                    vs = evolving.vehicleScale;
                    squash = new Vector3(vs.X * 1.5f, vs.Y * 0.6f, vs.Z);
                    stretch = new Vector3(vs.X * 0.8f, vs.Y * 1.2f, vs.Z);
                    from.Transform.LocalScale = vs;
                    from.Transform.TweenScale(squash, 0.2f).SetEase(Ease.OutQuad).Recycle();
                    evolving.TweenHeight(0f, -0.84f, 0.2f, Ease.OutQuad);
                    return SquashWait;
                case 1:
                    from.Transform.TweenScale(stretch, 0.24f).SetEase(Ease.OutQuad).Recycle();
                    evolving.TweenHeight(-0.84f, 4f, 0.24f, Ease.OutQuad);
                    return StretchWait;
                case 2:
                    Play(evolving.evolutionParticle);
                    from.SetActive(false);
                    to.SetActive(true);
                    to.Transform.LocalScale = stretch;
                    to.Transform.TweenScale(squash, 0.24f).SetEase(Ease.InQuad).Recycle();
                    evolving.TweenHeight(4f, -0.84f, 0.24f, Ease.InQuad);
                    return StretchWait;
                case 3:
                    to.Transform.TweenScale(vs, 0.2f).SetEase(Ease.InQuad).Recycle();
                    evolving.TweenHeight(-0.84f, 0f, 0.2f, Ease.InQuad);
                    return SquashWait;
                default:
                    to.Transform.TweenScale(vs, 0.06f).SetEase(Ease.InOutQuad).Recycle();
                    evolving.isInEvolution = false;
                    return null;
            }
        }

        WaitSeconds? Shrink(CarEvolution evolving, GameObject from, GameObject to)
        {
            switch (step)
            {
                case 0:
                    Play(evolving.hitParticle);
                    evolving.Transform.KillTweens();
                    vs = evolving.vehicleScale;
                    squash = vs * (1f - 1.5f * evolving.sizeScale);
                    from.Transform.LocalScale = vs;
                    from.Transform.TweenScale(squash, 0.1f).SetEase(Ease.InOutQuad).Recycle();
                    return ShrinkWait;
                case 1:
                    from.SetActive(false);
                    to.SetActive(true);
                    to.Transform.LocalScale = squash;
                    to.Transform.TweenScale(vs * 1.3f, 0.13f).SetEase(Ease.InOutQuad).Recycle();
                    return RegrowWait;
                default:
                    to.Transform.TweenScale(vs, 0.03f).SetEase(Ease.InOutQuad).Recycle();
                    return null;
            }
        }
    }

    /// <summary>Tweens the height offset of the movement above this car (the player's car only).</summary>
    void TweenHeight(float from, float to, float duration, Ease ease)
    {
        if (carMovement == null)
        {
            return;
        }
        Tweens.To(carMovement, static m => ((CarMovement)m).yOffset, static (m, v) => ((CarMovement)m).yOffset = v, to, duration)
            .From(from)
            .SetEase(ease)
            .Recycle();
    }

    /// <summary>An invisible point at angle <paramref name="angle"/> around the car, at the car's height, removed after 2 s.</summary>
    Transform CreateFlightTarget(float angle, Transform? levelObject)
    {
        var position = Transform.Position;
        var point = position + Vector3.Transform(new Vector3(FLIGHT_TARGET_DISTANCE), EulerMath.FromEuler(0f, -angle, 0f));
        point.Y = position.Y;
        if (virtualTarget != null)
        {
            var copy = GameObject.Instantiate(virtualTarget, point, Quaternion.Identity, levelObject);
            DestroyTimer.Schedule(copy, FLIGHT_TARGET_LIFETIME);
            return copy.Transform;
        }
        var target = flightTargets!.Take(Vector3.Zero, Quaternion.Identity, levelObject);
        // Placed as a new empty object under the level is: no turn of its own, then moved to the point.
        target.Transform.LocalPosition = Vector3.Zero;
        target.Transform.LocalRotation = Quaternion.Identity;
        target.Transform.Position = point;
        DestroyTimer.Schedule(target, FLIGHT_TARGET_LIFETIME, flightTargets);
        return target.Transform;
    }

    GameObject? VehicleAt(int carLevel) =>
        carLevel >= 1 && carLevel <= vehicles.Length ? vehicles[carLevel - 1] : null;

    static Quaternion GuideRotation(CarMovement? movement) =>
        movement != null && movement.vectorHolder != null ? movement.vectorHolder.Rotation : Quaternion.Identity;

    static void Play(ParticleSystem? particles)
    {
        if (particles == null)
        {
            return;
        }
        particles.GameObject.SetActive(true);
        particles.Play();
    }

    void TurnLabel()
    {
        var camera = Camera.Main;
        if (levelText != null && camera != null)
        {
            levelText.Transform.EulerAngles = camera.Transform.EulerAngles;
        }
    }

    void ColorLabel()
    {
        if (levelTextBG == null || mainCarEvolution == null)
        {
            return;
        }
        var wanted = mainCarEvolution.peopleNum < peopleNum ? redColor : greenColor;
        var material = levelTextBG.Material;
        if (material != null && material.Color != wanted)
        {
            material.Color = wanted;
        }
    }
}
