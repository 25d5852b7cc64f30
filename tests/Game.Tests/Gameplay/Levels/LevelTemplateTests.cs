/*
 * Loads each authored level as a template through Resources and walks its object tree, checking
 * the parts, references and numbers that gameplay code depends on. LevelLibrary supplies the names
 * for the theory and must be registered before a load can find its levels, which the constructor
 * does. The contract test goes from the car to its body, then to the road and end line, and last
 * to the tagged objects, which Tagged gathers by a recursive walk. Two smaller tests cover which
 * names exist and that repeated loads share one template.
 */
using CrowdCruiser.Gameplay;
using CrowdCruiser.Gameplay.Levels;
using Engine;

namespace Game.Tests.Gameplay.Levels;

/// <summary>Every authored level file builds a template that keeps the contract the gameplay relies on.</summary>
public sealed class LevelTemplateTests : IDisposable
{
    /// <summary>
    /// The log is emptied before registering, so a warning raised by the registration itself also
    /// counts against the level under test.
    /// </summary>
    public LevelTemplateTests()
    {
        World.Reset();
        Log.ClearHistory();
        LevelLibrary.Register();
    }

    public void Dispose() => World.Reset();

    /// <summary>
    /// xUnit calls this static member before it constructs an instance, so the names must be
    /// available without the constructor's Register call.
    /// </summary>
    public static TheoryData<string> AuthoredLevels()
    {
        var data = new TheoryData<string>();
        foreach (var name in LevelLibrary.AuthoredNames())
        {
            data.Add(name);
        }
        return data;
    }

    [Fact]
    public void The_content_holds_twenty_common_four_bonus_and_fifteen_challenge_levels()
    {
        // Only the presence of these names is checked; a further authored level would not fail
        // here, and would get its own row in the theory below.
        var names = LevelLibrary.AuthoredNames();
        for (var i = 1; i <= 20; i++)
        {
            Assert.Contains($"Level{i}", names);
        }
        for (var i = 1; i <= 4; i++)
        {
            Assert.Contains($"Bonus{i}", names);
        }
        for (var i = 1; i <= 15; i++)
        {
            Assert.Contains($"Challenge{i}", names);
        }
    }

    [Theory]
    [MemberData(nameof(AuthoredLevels))]
    public void An_authored_template_keeps_the_level_contract(string name)
    {
        var template = Resources.Load<GameObject>(LevelLibrary.PREFIX + name);

        Assert.NotNull(template);
        // The comparison takes in errors as well as warnings, so a level that builds with a
        // complaint fails too.
        Assert.DoesNotContain(Log.History, entry => entry.Level >= LogLevel.Warning);
        var car = template.Transform.Find(LevelGenerator.CAR_CHILD);
        Assert.NotNull(car);
        // Find alone does not settle the depth; the car has to be a direct child of the template's
        // root.
        Assert.Same(template.Transform, car.Parent);
        var movement = car.GameObject.GetComponent<CarMovement>();
        Assert.NotNull(movement);
        Assert.NotNull(movement.path);
        Assert.NotNull(movement.vectorHolder);
        Assert.NotNull(movement.cameraVectorHolder);
        Assert.NotNull(movement.point1);
        Assert.NotNull(movement.point2);
        Assert.NotNull(movement.child);

        var body = car.Find(LevelBuilder.BODY_NAME)!.GameObject;
        Assert.Equal("Car", body.Tag);
        var evolution = body.GetComponent<CarEvolution>();
        Assert.NotNull(evolution);
        Assert.Same(evolution, movement.carEvolution);
        Assert.NotNull(body.GetComponent<CarCollisions>());
        Assert.Same(movement, body.GetComponent<CarSkid>()!.carMovement);
        Assert.True(body.GetComponent<Rigidbody>()!.IsKinematic);

        Assert.NotEmpty(evolution.peopleNums);
        // The rise must be strict: 0, 10, 25 passes, 0, 10, 10 does not. The loop starts at 1
        // because each entry is compared with the one before it.
        for (var i = 1; i < evolution.peopleNums.Length; i++)
        {
            Assert.True(evolution.peopleNums[i] > evolution.peopleNums[i - 1], $"thresholds of {name} ascend");
        }
        // Thresholds and vehicles are paired by index, so the arrays need equal lengths, and the
        // vehicle of the first threshold is the one shown at the start.
        Assert.Equal(evolution.peopleNums.Length, evolution.vehicles.Length);
        Assert.True(evolution.vehicles[0].ActiveSelf);

        var layout = template.GetComponent<LevelLayout>()!;
        var length = movement.path.Path.Length;
        // The line must leave more than 10 units before the point where the car stops. With a path
        // of 200 and a stop 20 before its end, it would have to lie below 170.
        Assert.True(layout.endLineDistance < length - CarMovement.STOP_BEFORE_END - 10f, $"the end line of {name} lies well before the stop");
        var endLine = Tagged(template, "EndLine");
        Assert.Single(endLine);
        Assert.True(endLine[0].GetComponent<BoxCollider>()!.IsTrigger);

        // Gates, people and road are required in every level. The loops over obstacles, other cars
        // and bus stops pass on an empty list, so a level may go without those.
        Assert.NotEmpty(Tagged(template, "Gate"));
        Assert.NotEmpty(Tagged(template, "People"));
        Assert.NotEmpty(Tagged(template, "Road"));
        foreach (var person in Tagged(template, "People"))
        {
            Assert.NotNull(person.GetComponent<PeopleMovement>());
        }
        foreach (var obstacle in Tagged(template, "Obstacle"))
        {
            Assert.NotEmpty(obstacle.GetComponent<ObstacleCollisions>()!.Brokens);
        }
        foreach (var other in Tagged(template, "OtherCar"))
        {
            Assert.NotNull(other.GetComponent<CarEvolution>()!.levelTextBG);
            // Other cars hold a reference to the player's own evolution; it must be the instance
            // found above, not another one.
            Assert.Same(evolution, other.GetComponent<CarEvolution>()!.mainCarEvolution);
            Assert.NotNull(other.GetComponentInParent<OtherCarMovement>()!.path);
        }
        // The objects tagged "Player" here are the bus stops, each carrying a BusStation with at
        // least one person.
        foreach (var stop in Tagged(template, "Player"))
        {
            Assert.NotEmpty(stop.GetComponent<BusStation>()!.people);
        }
    }

    [Fact]
    public void Typed_templates_load_by_their_own_name_and_missing_ones_are_absent()
    {
        Assert.True(Resources.Exists("Levels/Bonus1"));
        Assert.True(Resources.Exists("Levels/Challenge15"));
        Assert.False(Resources.Exists("Levels/Level999"));
        Assert.False(Resources.Exists("Levels/Secret1"));
        // Both loads return the same object, so a change made to a loaded template is seen by
        // everyone who loads it.
        Assert.Same(Resources.Load<GameObject>("Levels/Level3"), Resources.Load<GameObject>("Levels/Level3"));
    }

    /// <summary>
    /// Depth first from the root, which is itself tested. Active state is not looked at, so
    /// switched-off objects are found as well.
    /// </summary>
    static List<GameObject> Tagged(GameObject root, string tag)
    {
        var found = new List<GameObject>();
        Collect(root.Transform, tag, found);
        return found;
    }

    static void Collect(Transform transform, string tag, List<GameObject> found)
    {
        if (transform.GameObject.CompareTag(tag))
        {
            found.Add(transform.GameObject);
        }
        foreach (var child in transform.Children)
        {
            Collect(child, tag, found);
        }
    }
}
