/*
 * Turns the entries of a LevelFile into one tree of objects under a template root. The static
 * Build makes a fresh builder for one run; the private Build lays the road first, because
 * everything else is placed through the road frame this creates. The shared templates follow, then
 * the player's car, which the traffic needs, and then the rest of the level. Along the way,
 * geometry that stays put is collected in a list, which is merged at the very end if batching is
 * on. A level whose end line lies too far along gives an error and null instead of a template.
 */
using System.Numerics;
using CrowdCruiser.Gameplay.Levels.Models;
using Engine;

namespace CrowdCruiser.Gameplay.Levels;

/// <summary>
/// Builds a level template (an object tree kept aside) from a level file: the road with its path,
/// the player's "Car" with its components, the people, obstacles, gates, traffic, bus stops,
/// scenery, gems, keys and the end line, each tagged and given the colliders the gameplay expects.
/// </summary>
public sealed class LevelBuilder
{
    public const string ROAD_NAME = "Road";
    /// <summary>
    /// Taken from LevelGenerator, so that both classes use the same name for the car child.
    /// </summary>
    public const string CAR_NAME = LevelGenerator.CAR_CHILD;
    public const string BODY_NAME = "Body";
    /// <summary>
    /// AddCarBody creates a child with this name, and BuildCar and BuildTraffic find it again by
    /// name to hand it to the movement.
    /// </summary>
    public const string MODELS_NAME = "Models";

    /// <summary>The body hangs this far below the car's root, so that it stands on the road.</summary>
    public const float BODY_DROP = CarMovement.BASE_HEIGHT;

    /// <summary>How far the car's centre stays from the road's edge.</summary>
    public const float EDGE_MARGIN = 1.3f;

    /// <summary>Other cars' plates float at this height over the road, above the tallest model's roof.</summary>
    public const float OTHER_CAR_LABEL_HEIGHT = 4f;
    /// <summary>
    /// Pickups are lifted by this twice, once in the template and once through
    /// SetPositionAlongPath; keys use it as well as gems.
    /// </summary>
    public const float GEM_HEIGHT = 1.2f;

    /// <summary>The player's label reads well at a little over half its natural size.</summary>
    const float PLAYER_LABEL_SIZE = 0.6f;
    /// <summary>
    /// Short slabs let straight boxes follow a curved road; a longer piece would cut across the
    /// bends.
    /// </summary>
    const float ROAD_COLLIDER_LENGTH = 5f;
    /// <summary>
    /// Distance from the road's edge to the stop's origin. The trigger's size and centre in
    /// BuildBusStops contain numbers that fit this value, so change them together.
    /// </summary>
    const float BUS_STOP_SETBACK = 2.6f;
    const float FENCE_PIECE_LENGTH = 2f;

    /// <summary>The camera looks down at the road at about this pitch; labels lean back to face it.</summary>
    const float LABEL_PITCH = 40f;

    /// <summary>Wide enough for a three-digit count ("L.185").</summary>
    const float OTHER_CAR_PLATE_WIDTH = 3.4f;

    /// <summary>Static geometry is merged per square of this side, about a stretch of road the camera sees at once.</summary>
    const float BATCH_CELL_SIZE = 25f;

    readonly LevelFile file;
    readonly string name;
    readonly string source;
    readonly bool batchStatic;
    /// <summary>
    /// Gathers objects in all the build steps, even when batching is off; then the list is simply
    /// not used. Leave out anything that moves, breaks or removes itself during play.
    /// </summary>
    readonly List<GameObject> staticObjects = new();
    GameObject root = null!;
    PathCreator roadPath = null!;
    /// <summary>
    /// Set by BuildRoad. It turns road coordinates (distance along, offset sideways) into world
    /// positions and rotations, so no other step can run before it.
    /// </summary>
    RoadFrame road;
    float width;
    /// <summary>
    /// Set by BuildCar and read by BuildTraffic, which links each other car to it.
    /// </summary>
    CarEvolution playerEvolution = null!;
    GameObject personTemplate = null!;
    GameObject missedTemplate = null!;
    GameObject guideTemplate = null!;
    GameObject splashTemplate = null!;
    /// <summary>
    /// Runs on through single people, groups and bus stops, so the order of those steps and of the
    /// file's entries decides which number each person passes to PersonModel.Get.
    /// </summary>
    int personCount;

    /// <summary>
    /// One instance serves one build: the person count and the static list are not reset, so a
    /// second run would carry over the first one's state.
    /// </summary>
    LevelBuilder(LevelFile file, string name, string source, bool batchStatic)
    {
        this.file = file;
        this.name = name;
        this.source = source;
        this.batchStatic = batchStatic;
    }

    /// <summary>
    /// The template, or null (with an error naming the file) when the file's layout cannot work.
    /// With <paramref name="batchStatic"/> the road, trees, shelters, gates and end line, which
    /// never move, are merged into a few meshes (see <see cref="StaticBatcher"/>).
    /// </summary>
    public static GameObject? Build(LevelFile file, string name, string source, bool batchStatic = true) =>
        new LevelBuilder(file, name, source, batchStatic).Build();

    /// <summary>
    /// The order of the calls matters. BuildSharedTemplates comes before BuildCar, which stores the
    /// person templates in the car, and before the ponds and pickups, which take the splash and the
    /// guide. BuildCar comes before BuildTraffic. Road and Car must not be null.
    /// </summary>
    GameObject? Build()
    {
        root = GameObject.CreateTemplate(name);
        width = file.Road!.Width;
        BuildRoad();
        // Checked as soon as the road's true length is known, which only the finished curve gives.
        // With a road of 200 and a stop 3 before its end, the limit is 197: an end line at 197 is
        // refused, one at 196.9 passes.
        var stop = road.Length - CarMovement.STOP_BEFORE_END;
        if (file.EndLine >= stop)
        {
            Log.Error($"Level file \"{source}\": \"endLine\" {file.EndLine:0.#} must lie before the car's stop at {stop:0.#} (road length − 3).");
            return null;
        }
        BuildSharedTemplates();
        BuildCar();
        BuildPeople();
        BuildBusStops();
        BuildObstacles();
        BuildGates();
        BuildTraffic();
        BuildScenery();
        BuildPickups();
        BuildEndLine();
        var layout = root.AddComponent<LevelLayout>();
        layout.road = roadPath;
        layout.roadWidth = width;
        layout.endLineDistance = file.EndLine;
        layout.source = source;
        if (batchStatic)
        {
            // Must follow all the build steps, since an object added to the list later would not
            // be merged.
            StaticBatcher.Combine(root, staticObjects, BATCH_CELL_SIZE);
        }
        return root;
    }

    void BuildRoad()
    {
        var roadObject = new GameObject(ROAD_NAME, root.Transform) { Tag = CarCollisions.ROAD_TAG };
        roadPath = roadObject.AddComponent<PathCreator>();
        // Each control point needs three numbers, x, y and z; a shorter one throws here.
        var anchors = new Vector3[file.Road!.Points.Length];
        for (var i = 0; i < anchors.Length; i++)
        {
            var p = file.Road.Points[i];
            anchors[i] = new Vector3(p[0], p[1], p[2]);
        }
        roadPath.BezierPath = new BezierPath(anchors);
        var path = roadPath.Path;
        road = new RoadFrame(path);
        ModelObjects.Show(roadObject, RoadModel.Asphalt(path, width));
        staticObjects.Add(roadObject);
        staticObjects.Add(ModelObjects.Create("LaneMarks", roadObject.Transform, RoadModel.Marks(path, width)));
        staticObjects.Add(ModelObjects.Create("Kerbs", roadObject.Transform, RoadModel.Kerbs(path, width)));
        staticObjects.Add(ModelObjects.Create("Ground", roadObject.Transform, RoadModel.Ground(path)));

        // The surface as solid slabs just under the asphalt: fence pieces that overlap it clear themselves.
        for (var d = 0f; d < road.Length; d += ROAD_COLLIDER_LENGTH)
        {
            var slab = new GameObject("Surface", roadObject.Transform) { Tag = CarCollisions.ROAD_TAG };
            // The last centre is held at the road's end. A road of 12 gets slabs centred at 2.5,
            // 7.5 and 12, so the last one reaches past the end rather than leaving a gap.
            road.Place(slab.Transform, MathF.Min(d + ROAD_COLLIDER_LENGTH / 2f, road.Length), 0f);
            var box = slab.AddComponent<BoxCollider>();
            // The extra 0.2 makes neighbouring slabs overlap a little, which closes the seams
            // where the road bends. The width takes in the kerbs on both sides.
            box.Size = new Vector3(width + 2f * RoadModel.KERB_WIDTH, 0.3f, ROAD_COLLIDER_LENGTH + 0.2f);
            // The box spans heights from −0.4 to −0.1. The fence triggers reach down to −0.5, so a
            // fence piece at road height does touch it.
            box.Center = new Vector3(0f, -0.25f, 0f);
        }
    }

    /// <summary>Templates the level's components copy at run time: people thrown out or flying over, and the path guide.</summary>
    void BuildSharedTemplates()
    {
        personTemplate = GameObject.CreateTemplate("FlyingPerson");
        personTemplate.Tag = CarCollisions.PEOPLE_TAG;
        ModelObjects.Show(personTemplate, PersonModel.Get(0));
        personTemplate.AddComponent<PeopleMovement>();
        AddPersonCollider(personTemplate);
        LevelOutlines.Person(personTemplate);

        missedTemplate = GameObject.CreateTemplate("MissedPerson");
        ModelObjects.Show(missedTemplate, PersonModel.Get(3));
        missedTemplate.AddComponent<PeopleMovement>();
        // A person's origin is at the feet, so the sphere is raised to the middle of the body.
        AddDebrisTrigger(missedTemplate, PersonModel.HEIGHT / 2f);

        splashTemplate = EffectModels.Splash();

        // Every gem and key gets this same template as its VectorHolder.
        guideTemplate = GameObject.CreateTemplate("Guide");
        ModelObjects.Empty("Point", guideTemplate.Transform, new Vector3(-1f, 0f, 0f));
    }

    void BuildCar()
    {
        var entry = file.Car!;
        var car = new GameObject(CAR_NAME, root.Transform);
        var movement = car.AddComponent<CarMovement>();
        movement.path = roadPath;
        movement.endOfPathInstruction = EndOfPathInstruction.Stop;
        movement.speed = entry.Speed;
        movement.xSpeed = entry.XSpeed;
        movement.firstDistanceTravelled = entry.FirstDistance;
        // The limits are for the car's centre: a road 13 wide gives 6.5 − 1.3, so the car slides
        // between −5.2 and 5.2.
        movement.maxXPos = width / 2f - EDGE_MARGIN;
        movement.minXPos = -movement.maxXPos;
        var vectorHolder = ModelObjects.Empty("VectorHolder", car.Transform);
        movement.vectorHolder = vectorHolder.Transform;
        movement.point1 = ModelObjects.Empty("Point1", vectorHolder.Transform, Vector3.UnitX).Transform;
        movement.point2 = ModelObjects.Empty("Point2", vectorHolder.Transform).Transform;
        movement.cameraVectorHolder = ModelObjects.Empty("CameraHolder", car.Transform).Transform;
        road.Place(car.Transform, entry.FirstDistance, 0f);
        // The root rides BASE_HEIGHT above the road, and the body is lowered by the same amount
        // just below, so the models and colliders stand on the surface.
        car.Transform.Position += road.Path.Up * CarMovement.BASE_HEIGHT;

        var body = new GameObject(BODY_NAME, car.Transform) { Tag = CarCollisions.CAR_TAG };
        body.Transform.LocalPosition = new Vector3(0f, -BODY_DROP, 0f);
        // The player alone gets the second, larger trigger box. AddCarBody also adds the CarSkid
        // and the models child that are looked up below, so it has to run first.
        playerEvolution = AddCarBody(body, entry.Models, Palette.Parse(entry.Paint), entry.PeopleNums, entry.StartPeople, withTrigger: true);
        playerEvolution.carMovement = movement;
        foreach (var vehicle in playerEvolution.vehicles)
        {
            LevelOutlines.Car(vehicle).PrepareNormals();
        }
        movement.carEvolution = playerEvolution;
        movement.child = body.Transform.Find(MODELS_NAME);
        body.GetComponent<CarSkid>()!.carMovement = movement;
        body.AddComponent<CarCollisions>();

        // AddCarBody makes the label with settings common to all cars; these lines adapt it for
        // the player. Anchoring at the lower centre makes the place below the position of the
        // text's foot, so ROOF_GAP is measured from there.
        var label = playerEvolution.levelText!;
        label.FontSize = 10;
        label.CharacterSize = PLAYER_LABEL_SIZE;
        label.Anchor = TextAnchor.LowerCenter;
        var labelFit = body.AddComponent<CarLabelFit>();
        labelFit.evolution = playerEvolution;
        labelFit.label = label.Transform;
        // Uses the same index as the evolution's vehicles, because CarLabelFit looks up the place
        // by the index of the model that is showing.
        labelFit.places = new Vector3[entry.Models.Length];
        for (var i = 0; i < entry.Models.Length; i++)
        {
            var kind = entry.Models[i];
            labelFit.places[i] = CarLabelFit.PlaceAbove(CarModels.Height(kind), CarModels.Footprint(kind).X);
        }
        // Puts the label right for the first model before CarLabelFit has had its first
        // LateUpdate.
        label.Transform.LocalPosition = labelFit.places[0];
    }

    /// <summary>
    /// The parts every car shares: evolution, skid, a kinematic body with a solid box (and for the
    /// player a trigger that calls people), the models of every car level, label, particles, skid marks.
    /// </summary>
    CarEvolution AddCarBody(GameObject body, string[] models, Color paint, int[] thresholds, int people, bool withTrigger)
    {
        // The models, vehicles and footprints arrays run in parallel, one entry per car level, and
        // at least one model is needed because the skid marks are placed from the first.
        var evolution = body.AddComponent<CarEvolution>();
        var skid = body.AddComponent<CarSkid>();
        var rigidbody = body.AddComponent<Rigidbody>();
        rigidbody.IsKinematic = true;
        rigidbody.UseGravity = false;
        var fit = body.AddComponent<CarColliderFit>();
        fit.evolution = evolution;
        // The boxes get no size here: CarColliderFit sets it from the footprints when it starts,
        // and again at each level change. Without a trigger its field stays null and the fit skips
        // it.
        fit.solid = body.AddComponent<BoxCollider>();
        if (withTrigger)
        {
            fit.trigger = body.AddComponent<BoxCollider>();
            fit.trigger.IsTrigger = true;
        }
        fit.footprints = new Vector2[models.Length];

        var modelsObject = ModelObjects.Empty(MODELS_NAME, body.Transform);
        evolution.vehicles = new GameObject[models.Length];
        for (var i = 0; i < models.Length; i++)
        {
            var model = ModelObjects.Create(models[i], modelsObject.Transform, CarModels.Get(models[i], paint));
            // Only the first level's model starts active. CarLabelFit takes the first active model
            // as the one shown, so two active at once would give the label the wrong height.
            model.SetActive(i == 0);
            evolution.vehicles[i] = model;
            fit.footprints[i] = CarModels.Footprint(models[i]);
        }
        // The marks start 0.6 in front of the first model's back edge: a length of 4 gives −2 +
        // 0.6 = −1.4. Later models do not move them here.
        var rear = -CarModels.Footprint(models[0]).X / 2f + 0.6f;
        var marks = new GameObject[2];
        for (var i = 0; i < 2; i++)
        {
            marks[i] = ModelObjects.Create("SkidMark", modelsObject.Transform, EffectModels.SkidMark, new Vector3(i == 0 ? -0.7f : 0.7f, 0f, rear));
            marks[i].SetActive(false);
        }
        skid.skidMarks = marks;

        // Each car gets its own copy, so a change to one car's thresholds reaches neither the
        // level file nor the other cars.
        evolution.peopleNums = (int[])thresholds.Clone();
        evolution.peopleNum = people;
        // All cars point to the same two templates, which must already exist at this point.
        evolution.missedPeople = missedTemplate;
        evolution.robedPeople = personTemplate;
        evolution.hitParticle = EffectModels.HitParticles(body.Transform, 1.2f);
        evolution.evolutionParticle = EffectModels.EvolutionParticles(body.Transform, 1.2f);
        var label = new GameObject("LevelText", body.Transform);
        var text = label.AddComponent<TextMesh>();
        text.Color = Palette.LabelText;
        text.RichText = true;
        text.Billboard = true;
        evolution.levelText = text;
        return evolution;
    }

    void BuildPeople()
    {
        var container = ModelObjects.Empty("People", root.Transform);
        foreach (var person in file.People)
        {
            AddPerson(container.Transform, road.Point(person.At, person.X), person.At, false);
        }
        foreach (var group in file.Groups)
        {
            // Rounds up, so an unfilled last row still counts: 5 people in 3 columns give (5 + 2)
            // / 3 = 2 rows. Columns must be at least 1, or the division throws.
            var rows = (group.Count + group.Columns - 1) / group.Columns;
            for (var i = 0; i < group.Count; i++)
            {
                var column = i % group.Columns;
                var row = i / group.Columns;
                // Centres the block on the group's own place. With 5 people, 3 columns, spacing 1,
                // x 0 and at 50, the fifth (i = 4) is in column 1, row 1 and stands at x 0, at
                // 50.5. A short last row fills from the left and is not centred.
                var x = group.X + (column - (group.Columns - 1) / 2f) * group.Spacing;
                var at = group.At + (row - (rows - 1) / 2f) * group.Spacing;
                AddPerson(container.Transform, road.Point(at, x), at, false);
            }
        }
    }

    GameObject AddPerson(Transform parent, Vector3 position, float at, bool atBusStop)
    {
        var person = new GameObject("Person", parent) { Tag = CarCollisions.PEOPLE_TAG };
        // The half turn makes people look back along the road, towards the oncoming car.
        person.Transform.SetPositionAndRotation(position, road.Rotation(at) * EulerMath.FromEuler(0f, 180f, 0f));
        ModelObjects.Show(person, PersonModel.Get(personCount++));
        person.AddComponent<PeopleMovement>().isInStation = atBusStop;
        AddPersonCollider(person);
        LevelOutlines.Person(person);
        return person;
    }

    /// <summary>A small trigger on the debris layer, so the thing splashes when it falls into water.</summary>
    static void AddDebrisTrigger(GameObject thing, float height)
    {
        thing.Layer = GameplayLayers.DEBRIS;
        var trigger = thing.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.3f;
        trigger.Center = new Vector3(0f, height, 0f);
    }

    /// <summary>
    /// The box is raised by half its height so that it stands on the person's origin at the feet.
    /// </summary>
    static void AddPersonCollider(GameObject person)
    {
        var box = person.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.7f, PersonModel.HEIGHT, 0.5f);
        box.Center = new Vector3(0f, PersonModel.HEIGHT / 2f, 0f);
    }

    void BuildBusStops()
    {
        var container = ModelObjects.Empty("BusStops", root.Transform);
        foreach (var entry in file.BusStops)
        {
            var side = entry.Side;
            var stop = new GameObject("BusStop", container.Transform) { Tag = CarCollisions.BUS_STOP_TAG };
            var roadside = width / 2f + BUS_STOP_SETBACK;
            road.Place(stop.Transform, entry.At, side * roadside);
            // The stop is turned round on the left, so its local −x points at the road on both
            // sides and one trigger layout serves both.
            if (side < 0)
            {
                stop.Transform.Rotation *= EulerMath.FromEuler(0f, 180f, 0f);
            }
            staticObjects.Add(ModelObjects.Create("Shelter", stop.Transform, SceneryModels.Shelter));
            // The stop notices the car once it drives along this side of the road.
            var trigger = stop.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;
            trigger.Size = new Vector3(width / 4f + 2.1f, 4f, 8f);
            // With a width of 13 the stop is 9.1 from the centre line and the box covers offsets
            // 3.25 to 8.6: from halfway between the centre line and the road's edge out to just
            // before the shelter.
            trigger.Center = new Vector3(-(width / 4f + 3.1f) / 2f, 2f, 0f);
            var station = stop.AddComponent<BusStation>();
            for (var i = 0; i < entry.People; i++)
            {
                var along = entry.At + (i % 4 - 1.5f) * 1.1f;
                // Rows of four, each 0.9 nearer the road; i / 4 is a whole-number division. On a
                // road 13 wide at the right, person i = 5 stands at x 8.0 and 0.55 before the
                // stop. A fourth row, from 13 people on, would stand 0.3 inside the road's edge.
                var x = side * (roadside - 0.2f - i / 4 * 0.9f);
                station.people.Add(AddPerson(stop.Transform, road.Point(along, x), along, true).Transform);
            }
        }
    }

    void BuildObstacles()
    {
        var container = ModelObjects.Empty("Obstacles", root.Transform);
        foreach (var entry in file.Obstacles)
        {
            var obstacle = new GameObject("Obstacle", container.Transform) { Tag = CarCollisions.OBSTACLE_TAG };
            road.Place(obstacle.Transform, entry.At, entry.X);
            // Kept out of the static list, as an obstacle gives way to its pieces when it breaks
            // and merged geometry would stay behind.
            ModelObjects.Show(obstacle, ObstacleModels.Whole(entry.Kind));
            var box = obstacle.AddComponent<BoxCollider>();
            box.Size = new Vector3(ObstacleModels.FOOTPRINT.X, 2.4f, ObstacleModels.FOOTPRINT.Y);
            box.Center = new Vector3(0f, 1.2f, 0f);
            var positions = ObstacleModels.PiecePositions(entry.Kind);
            var pieces = new GameObject[positions.Length];
            for (var i = 0; i < positions.Length; i++)
            {
                var piece = ModelObjects.Create("Piece", obstacle.Transform, ObstacleModels.Piece(entry.Kind), positions[i]);
                var rigidbody = piece.AddComponent<Rigidbody>();
                rigidbody.Mass = 0.08f;
                AddDebrisTrigger(piece, 0f);
                // The pieces wait inactive inside the whole obstacle, and ObstacleCollisions
                // receives them as Brokens.
                piece.SetActive(false);
                // The piece's timer waits from the build on, so that the break adds no component.
                DestroyTimer.WithIdleTimer(piece);
                pieces[i] = piece;
            }
            obstacle.AddComponent<ObstacleCollisions>().Brokens = pieces;
        }
    }

    void BuildGates()
    {
        var container = ModelObjects.Empty("Gates", root.Transform);
        foreach (var entry in file.Gates)
        {
            // From must be less than To, or the width is not positive. From −6.5 to 0 gives a gate
            // 6.5 wide, centred at −3.25.
            var gateWidth = entry.To - entry.From;
            var gate = new GameObject("Gate", container.Transform) { Tag = CarCollisions.GATE_TAG };
            road.Place(gate.Transform, entry.At, (entry.From + entry.To) / 2f);
            ModelObjects.Show(gate, RoadsideModels.Gate(gateWidth));
            staticObjects.Add(gate);
            var box = gate.AddComponent<BoxCollider>();
            box.Size = new Vector3(gateWidth, RoadsideModels.GATE_HEIGHT, RoadsideModels.GATE_DEPTH);
            box.Center = new Vector3(0f, RoadsideModels.GATE_HEIGHT / 2f, 0f);
        }
    }

    void BuildTraffic()
    {
        var container = ModelObjects.Empty("Traffic", root.Transform);
        // Traffic uses the player's models and thresholds, so a given level looks the same on
        // every car; only paint, people and speed come from the entry.
        var models = file.Car!.Models;
        var thresholds = file.Car.PeopleNums;
        for (var i = 0; i < file.OtherCars.Length; i++)
        {
            var entry = file.OtherCars[i];
            var pathObject = new GameObject("TrafficPath", container.Transform);
            var path = pathObject.AddComponent<PathCreator>();
            var anchors = new Vector3[entry.Path.Length];
            for (var p = 0; p < anchors.Length; p++)
            {
                // The pairs are road coordinates, but the resulting curve is a path of its own:
                // Start is measured along that curve, not along the main road.
                anchors[p] = road.Point(entry.Path[p][0], entry.Path[p][1]);
            }
            path.BezierPath = new BezierPath(anchors);

            var car = new GameObject("OtherCar", container.Transform);
            var movement = car.AddComponent<OtherCarMovement>();
            movement.path = path;
            movement.endOfPathInstruction = EndOfPathInstruction.Stop;
            movement.speed = entry.Speed;
            movement.firstDistanceTravelled = entry.Start;
            var ownPath = path.Path;
            car.Transform.SetPositionAndRotation(
                ownPath.GetPointAtDistance(entry.Start, EndOfPathInstruction.Stop) + Vector3.UnitY * CarMovement.BASE_HEIGHT,
                PathFrame.UprightAt(ownPath, entry.Start, EndOfPathInstruction.Stop));
            var wake = car.AddComponent<BoxCollider>();
            wake.IsTrigger = true;
            // At one and a half road widths, the box spans the whole road while the car heads
            // along it within a quarter of the width from the centre line.
            wake.Size = new Vector3(width * 1.5f, 8f, entry.Wake);
            // Shifted back by half its length, so it runs from the car to Wake behind it and
            // nothing ahead of the car sets it off.
            wake.Center = new Vector3(0f, 0f, -entry.Wake / 2f);

            // The tag and layer go on the body, not on the root that holds the wake trigger, so
            // the two colliders can be told apart.
            var body = new GameObject(BODY_NAME, car.Transform) { Tag = CarCollisions.OTHER_CAR_TAG, Layer = GameplayLayers.OTHER_CARS };
            body.Transform.LocalPosition = new Vector3(0f, -BODY_DROP, 0f);
            var evolution = AddCarBody(body, models, Palette.Parse(entry.Paint), thresholds, entry.People, withTrigger: false);
            evolution.mainCarEvolution = playerEvolution;
            body.GetComponent<CarSkid>()!.otherCarMovement = movement;
            body.AddComponent<OtherCarCollisions>();
            movement.child = body.Transform.Find(MODELS_NAME);
            AddOtherCarLabel(evolution);
        }
    }

    /// <summary>The "L." label on its red or green plate, leaning back towards the camera.</summary>
    static void AddOtherCarLabel(CarEvolution evolution)
    {
        var text = evolution.levelText!;
        text.FontSize = 12;
        text.Billboard = false;
        text.Transform.LocalPosition = new Vector3(0f, OTHER_CAR_LABEL_HEIGHT, 0f);
        text.Transform.LocalEulerAngles = new Vector3(LABEL_PITCH, 0f, 0f);
        var plate = new GameObject("LevelTextBG", text.Transform);
        // Slightly behind the text as the camera sees it, so the plate does not cover the letters.
        // As a child of the text it leans with it.
        plate.Transform.LocalPosition = new Vector3(0f, 0f, 0.05f);
        plate.Transform.LocalScale = new Vector3(OTHER_CAR_PLATE_WIDTH, 1.4f, 1f);
        plate.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Quad;
        var renderer = plate.AddComponent<MeshRenderer>();
        // A material for each plate, so that recolouring one car's plate leaves the others as they
        // are.
        renderer.SharedMaterial = new Material("LabelPlate") { Color = evolution.greenColor };
        evolution.levelTextBG = renderer;
    }

    void BuildScenery()
    {
        var buildings = ModelObjects.Empty("Buildings", root.Transform);
        foreach (var entry in file.Buildings)
        {
            var building = new GameObject("Building", buildings.Transform);
            var setting = building.AddComponent<BuildingsSetting>();
            // The sign is mirrored for buildings on the right, and an x of exactly 0 counts as
            // right.
            setting.xOffset = entry.X < 0f ? setting.xOffset : -setting.xOffset;
            // BuildingsSetting shifts the building by its offset along x when it starts; the template holds it short of its place.
            road.Place(building.Transform, entry.At, entry.X);
            // Cancels the later shift. On a straight road along z, with an offset of −2 and a
            // place at x 10, the building waits at 12 and the start brings it to 10. Because it
            // still moves, it is not in the static list.
            building.Transform.Position -= new Vector3(setting.xOffset, 0f, 0f);
            // Turns the building's front towards the road from either side.
            building.Transform.Rotation *= EulerMath.FromEuler(0f, entry.X < 0f ? 90f : -90f, 0f);
            ModelObjects.Show(building, BuildingModels.Get(entry.Kind, entry.Height, Palette.Parse(entry.Color)));
        }

        var trees = ModelObjects.Empty("Trees", root.Transform);
        for (var i = 0; i < file.Trees.Length; i++)
        {
            var entry = file.Trees[i];
            var tree = ModelObjects.Create("Tree", trees.Transform, SceneryModels.Tree);
            road.Place(tree.Transform, entry.At, entry.X);
            // The turn depends on the tree's index alone, so neighbours look different while the
            // same file gives the same level each time.
            tree.Transform.Rotation *= EulerMath.FromEuler(0f, i * 47f, 0f);
            tree.Transform.LocalScale = new Vector3(entry.Size);
            staticObjects.Add(tree);
        }

        var fences = ModelObjects.Empty("Fences", root.Transform);
        foreach (var entry in file.Fences)
        {
            var from = road.Point(entry.From[0], entry.From[1]);
            var to = road.Point(entry.To[0], entry.To[1]);
            var line = to - from;
            // Pieces keep their size and only their spacing adapts: a line of 7 gives 4 pieces
            // 1.75 apart, which overlap a little. A line of no length still gets one piece.
            var pieces = Math.Max(1, (int)MathF.Round(line.Length() / FENCE_PIECE_LENGTH));
            // Only the heading is taken from the line, so pieces stay upright where the ground
            // slopes.
            var yaw = MathF.Atan2(line.X, line.Z) * 180f / MathF.PI;
            for (var i = 0; i < pieces; i++)
            {
                var piece = ModelObjects.Create("Fence", fences.Transform, SceneryModels.FencePiece);
                piece.Transform.SetPositionAndRotation(Vector3.Lerp(from, to, (i + 0.5f) / pieces), EulerMath.FromEuler(0f, yaw, 0f));
                var trigger = piece.AddComponent<BoxCollider>();
                trigger.IsTrigger = true;
                trigger.Size = new Vector3(0.3f, 1.6f, FENCE_PIECE_LENGTH * 0.9f);
                trigger.Center = new Vector3(0f, 0.3f, 0f);
                // A piece may remove itself, so fences are not merged with the static geometry.
                piece.AddComponent<FenceRemover>();
            }
        }

        var water = ModelObjects.Empty("Water", root.Transform);
        foreach (var entry in file.Water)
        {
            var pond = PondBuilder.Build(water.Transform, entry.Width, entry.Length, splashTemplate);
            road.Place(pond.Transform, entry.At, entry.X);
        }
    }

    void BuildPickups()
    {
        var gems = ModelObjects.Empty("Gems", root.Transform);
        foreach (var entry in file.Gems)
        {
            var gem = AddPickup("Gem", gems.Transform, entry, RoadsideModels.Gem);
            gem.AddComponent<GemController>();
            // Renamed to GemController's constant so that the effect carries the name that class
            // declares for it.
            EffectModels.GemSparkles(gem.Transform).GameObject.Name = GemController.COLLECT_EFFECT_CHILD;
        }
        var keys = ModelObjects.Empty("Keys", root.Transform);
        foreach (var entry in file.Keys)
        {
            AddPickup("Key", keys.Transform, entry, RoadsideModels.Key).AddComponent<KeyController>();
        }
    }

    /// <summary>A pickup that places itself on the road when the level starts, with its "Model" child and a trigger.</summary>
    GameObject AddPickup(string pickupName, Transform parent, PickupEntry entry, Mesh mesh)
    {
        var pickup = new GameObject(pickupName, parent);
        road.Place(pickup.Transform, entry.At, entry.X);
        pickup.Transform.Position += road.Path.Up * GEM_HEIGHT;
        // Receives the same distance and offsets used for the placing above; keep the two in step,
        // or the pickup jumps when the level starts.
        var placement = pickup.AddComponent<SetPositionAlongPath>();
        placement.path = roadPath;
        placement.VectorHolder = guideTemplate;
        placement.distance = entry.At;
        placement.xOffset = entry.X;
        placement.yOffset = GEM_HEIGHT;
        var trigger = pickup.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(1.2f, 2f, 1.2f);
        ModelObjects.Create(GemController.MODEL_CHILD, pickup.Transform, mesh);
        return pickup;
    }

    void BuildEndLine()
    {
        var endLine = new GameObject("EndLine", root.Transform) { Tag = CarCollisions.END_LINE_TAG };
        road.Place(endLine.Transform, file.EndLine, 0f);
        ModelObjects.Show(endLine, RoadsideModels.EndLine(width));
        staticObjects.Add(endLine);
        var trigger = endLine.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // One unit wider than the road on each side and 8 high from the ground up, so a car held
        // within its sideways limits cannot pass beside it.
        trigger.Size = new Vector3(width + 2f, 8f, 1f);
        trigger.Center = new Vector3(0f, 4f, 0f);
    }
}
