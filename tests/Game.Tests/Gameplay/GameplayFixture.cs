using System.Numerics;
using CrowdCruiser.Core;
using CrowdCruiser.Events.Progression;
using CrowdCruiser.Gameplay;
using Engine;

namespace Game.Tests.Gameplay;

/// <summary>The parts of a player's car built by <see cref="GameplayFixture.BuildCar"/>.</summary>
public sealed record CarParts(GameObject Root, CarMovement Movement, GameObject Body, CarEvolution Evolution, CarSkid Skid, CarCollisions Collisions, GameObject[] Models, Transform CameraHolder);

/// <summary>The parts of an other car built by <see cref="GameplayFixture.BuildOtherCar"/>.</summary>
public sealed record OtherCarParts(GameObject Root, OtherCarMovement Movement, GameObject Body, CarEvolution Evolution, CarSkid Skid);

/// <summary>Records every copy of a template it sits on, so tests can see what was spawned.</summary>
public sealed class SpawnProbe : Component
{
    public static readonly List<SpawnProbe> Spawned = new();

    protected override void Awake() => Spawned.Add(this);
}

/// <summary>
/// A game scene with an event bus, a straight road along +Z and builders for cars, people and
/// level objects. Frames last one physics step (0.02 s), so 50 steps run per simulated second.
/// </summary>
public sealed class GameplayFixture : IDisposable
{
    public const float STEP = Time.FIXED_DELTA_TIME;

    public readonly List<Win> Wins = new();
    public readonly List<Fail> Fails = new();
    public readonly List<float> WinTimes = new();
    public readonly List<float> FailTimes = new();
    public readonly List<float> Progress = new();
    public readonly List<int> Gems = new();
    public readonly List<int> Scores = new();

    public GameplayFixture()
    {
        World.Reset();
        Log.ClearHistory();
        SpawnProbe.Spawned.Clear();
        GameplayLinks.Level = null;
        World.CreateLoadedScene("GameScene");
        var managers = new GameObject("Managers");
        Events = managers.AddComponent<EventManager>();
        Messages = managers.AddComponent<MessageManager>();
        Manager = new GameObject("GameManager").AddComponent<GameManager>();
        GameplayLayers.Configure();
        Events.AddListener<Win>(managers, e => { Wins.Add(e); WinTimes.Add(Time.TimeSinceStart); });
        Events.AddListener<Fail>(managers, e => { Fails.Add(e); FailTimes.Add(Time.TimeSinceStart); });
        Events.AddListener<LevelProgressChanged>(managers, e => Progress.Add(e.progress));
        Events.AddListener<AddGems>(managers, e => Gems.Add(e.count));
        Events.AddListener<AddScore>(managers, e => Scores.Add(e.count));
    }

    public EventManager Events { get; }

    public MessageManager Messages { get; }

    public GameManager Manager { get; }

    public float Now => Time.TimeSinceStart;

    public void Dispose()
    {
        GameplayLinks.Level = null;
        SpawnProbe.Spawned.Clear();
        World.Reset();
        Log.ClearHistory();
    }

    /// <summary>Runs frames of one physics step each; <paramref name="input"/> acts at the start of the first.</summary>
    public void Step(int frames = 1, Action? input = null)
    {
        for (var i = 0; i < frames; i++)
        {
            RawInput.BeginFrame();
            if (i == 0)
            {
                input?.Invoke();
            }
            World.Step(STEP);
        }
    }

    public void Seconds(float seconds) => Step((int)MathF.Round(seconds / STEP));

    /// <summary>Runs frames until the condition holds (checked after each frame); false if it never did.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 2000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            Step();
            if (condition())
            {
                return true;
            }
        }
        return false;
    }

    public void Press(float x) => Step(1, () =>
    {
        RawInput.SetPointerPosition(new Vector2(x, 100f));
        RawInput.SetMouseButton(0, true);
    });

    public void MoveTo(float x) => Step(1, () => RawInput.SetPointerPosition(new Vector2(x, 100f)));

    public void Release() => Step(1, () => RawInput.SetMouseButton(0, false));

    /// <summary>The first tap of the level: press and release, which starts the car.</summary>
    public void StartCar(float x = 100f)
    {
        Press(x);
        Release();
    }

    public static GameObject Level(string name = "Level") => new(name);

    /// <summary>A straight road from the origin along +Z.</summary>
    public static PathCreator Road(Transform parent, float length)
    {
        var road = new GameObject("Road", parent);
        var path = road.AddComponent<PathCreator>();
        path.BezierPath = new BezierPath(new[] { Vector3.Zero, new Vector3(0f, 0f, length) });
        return path;
    }

    /// <summary>
    /// The player's car under <paramref name="parent"/> in the documented structure, with one model
    /// per threshold; <paramref name="people"/> are in the car before it starts.
    /// </summary>
    public static CarParts BuildCar(Transform parent, PathCreator road, int[] thresholds, int people = 0)
    {
        var root = new GameObject("Car", parent) { Tag = "Car" };
        var holder = new GameObject("VectorHolder", root.Transform);
        var point1 = new GameObject("Point1", holder.Transform);
        point1.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        var point2 = new GameObject("Point2", holder.Transform);
        var cameraHolder = new GameObject("CameraHolder", root.Transform);

        var body = new GameObject("Body", root.Transform) { Tag = "Car" };
        var (models, vehicles, label) = AddModels(body, thresholds.Length);

        var evolution = body.AddComponent<CarEvolution>();
        var skid = body.AddComponent<CarSkid>();
        var collisions = body.AddComponent<CarCollisions>();
        body.AddComponent<Rigidbody>().IsKinematic = true;
        body.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 4f);
        var trigger = body.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 4f;

        var movement = root.AddComponent<CarMovement>();
        movement.path = road;
        movement.vectorHolder = holder.Transform;
        movement.point1 = point1.Transform;
        movement.point2 = point2.Transform;
        movement.cameraVectorHolder = cameraHolder.Transform;
        movement.child = models.Transform;
        movement.carEvolution = evolution;

        evolution.vehicles = vehicles;
        evolution.peopleNums = thresholds;
        evolution.peopleNum = people;
        evolution.levelText = label;
        evolution.carMovement = movement;
        evolution.missedPeople = PersonTemplate("MissedPerson", collider: false);
        evolution.robedPeople = PersonTemplate("RobbedPerson", collider: true);
        skid.carMovement = movement;
        return new CarParts(root, movement, body, evolution, skid, collisions, vehicles, cameraHolder.Transform);
    }

    /// <summary>An other car parked on its own path at <paramref name="distance"/>, carrying <paramref name="people"/>.</summary>
    public static OtherCarParts BuildOtherCar(Transform parent, PathCreator road, float distance, int people, CarEvolution player, int[] thresholds)
    {
        var root = new GameObject("OtherCar", parent);
        var body = new GameObject("Body", root.Transform) { Tag = "OtherCar", Layer = GameplayLayers.OTHER_CARS };
        var (_, vehicles, label) = AddModels(body, thresholds.Length);
        var background = new GameObject("LevelTextBG", body.Transform).AddComponent<MeshRenderer>();
        background.SharedMaterial = new Material("LabelBackground");

        var evolution = body.AddComponent<CarEvolution>();
        var skid = body.AddComponent<CarSkid>();
        body.AddComponent<OtherCarCollisions>();
        body.AddComponent<Rigidbody>().IsKinematic = true;
        body.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 4f);

        var movement = root.AddComponent<OtherCarMovement>();
        movement.path = road;
        movement.firstDistanceTravelled = distance;
        var wake = root.AddComponent<BoxCollider>();
        wake.IsTrigger = true;
        wake.Size = new Vector3(6f, 4f, 20f);

        evolution.vehicles = vehicles;
        evolution.peopleNums = thresholds;
        evolution.peopleNum = people;
        evolution.levelText = label;
        evolution.levelTextBG = background;
        evolution.otherCarMovement = movement;
        evolution.mainCarEvolution = player;
        evolution.robedPeople = PersonTemplate("RobbedPerson", collider: true);
        skid.otherCarMovement = movement;
        return new OtherCarParts(root, movement, body, evolution, skid);
    }

    /// <summary>A car body's "Models" with one model per car level (the first shown) and its "LevelText" label.</summary>
    static (GameObject Models, GameObject[] Vehicles, TextMesh Label) AddModels(GameObject body, int count)
    {
        var models = new GameObject("Models", body.Transform);
        var vehicles = new GameObject[count];
        for (var i = 0; i < vehicles.Length; i++)
        {
            vehicles[i] = new GameObject("Model" + (i + 1), models.Transform);
            vehicles[i].SetActive(i == 0);
        }
        return (models, vehicles, new GameObject("LevelText", body.Transform).AddComponent<TextMesh>());
    }

    /// <summary>A person template that records its copies.</summary>
    public static GameObject PersonTemplate(string name, bool collider)
    {
        var template = GameObject.CreateTemplate(name);
        template.Tag = "People";
        template.AddComponent<PeopleMovement>();
        template.AddComponent<SpawnProbe>();
        if (collider)
        {
            template.AddComponent<SphereCollider>().Radius = 0.3f;
        }
        return template;
    }

    /// <summary>A person standing at a world position.</summary>
    public static PeopleMovement Person(Transform parent, Vector3 position, int carries = 1)
    {
        var person = new GameObject("Person", parent) { Tag = "People" };
        person.Transform.Position = position;
        person.AddComponent<SphereCollider>().Radius = 0.3f;
        var flight = person.AddComponent<PeopleMovement>();
        flight.increaseNum = carries;
        return flight;
    }

    /// <summary>A solid box with a tag, centred at a world position.</summary>
    public static GameObject Box(Transform parent, string tag, Vector3 position, Vector3 size, bool trigger = false)
    {
        var box = new GameObject(tag, parent) { Tag = tag };
        box.Transform.Position = position;
        var collider = box.AddComponent<BoxCollider>();
        collider.Size = size;
        collider.IsTrigger = trigger;
        return box;
    }

    /// <summary>An angle in degrees brought into (−180, 180].</summary>
    public static float Signed(float degrees)
    {
        var a = degrees % 360f;
        if (a > 180f)
        {
            a -= 360f;
        }
        else if (a <= -180f)
        {
            a += 360f;
        }
        return a;
    }
}
