/*
 * Checks what the player's car does on contact with people, obstacles, other cars, end lines,
 * gates, bus stops and gems. Each test builds a car on a 300 unit road through GameplayFixture,
 * places boxes or people at set distances ahead, and steps the game until the contact has
 * happened. Results are read from the car's parts, from the events the fixture records with their
 * times, and from SpawnProbe's list of spawned bodies. The fixture, level and road are made anew
 * for each test case, and Dispose ends the fixture.
 */
using System.Numerics;
using CrowdCruiser.Events.Progression;
using CrowdCruiser.Gameplay;
using Engine;

namespace Game.Tests.Gameplay;

public sealed class CarCollisionsTests : IDisposable
{
    static readonly int[] THRESHOLDS = [0, 10, 25];

    readonly GameplayFixture game = new();
    readonly GameObject level = GameplayFixture.Level();
    readonly PathCreator road;

    public CarCollisionsTests() => road = GameplayFixture.Road(level.Transform, 300f);

    public void Dispose() => game.Dispose();

    CarParts Car(int people = 0) => GameplayFixture.BuildCar(level.Transform, road, THRESHOLDS, people);

    /// <summary>Where the parked car's body stands (distance 4 on the road, at car height).</summary>
    static readonly Vector3 CAR_SPOT = new(0f, CarMovement.BASE_HEIGHT, 4f);

    [Fact]
    public void APersonQueuedByTheTriggerAndThenHitIsCountedOnce()
    {
        var car = Car();
        var person = GameplayFixture.Person(level.Transform, CAR_SPOT + new Vector3(0f, 0f, 3.5f), carries: 3);
        // With its own component disabled the person stays where it is put, so the first two steps
        // test queueing alone. Moving it onto the car afterwards forces the hit while it is still
        // queued, and the count must be 3, not 6.
        person.Enabled = false;
        game.Step(2);
        Assert.Contains(person.Transform, car.Evolution.peopleToStack);
        Assert.Same(car.Body.Transform, person.target);

        person.Transform.Position = CAR_SPOT;
        game.Step(3);

        Assert.True(person.GameObject.IsDestroyed);
        Assert.Equal(3, car.Evolution.peopleNum);
        Assert.DoesNotContain(person.Transform, car.Evolution.peopleToStack);
    }

    /// <summary>
    /// The first person carries the default of 1 and the second carries 2, so two bodies add 3 to
    /// the count.
    /// </summary>
    [Fact]
    public void CalledPeopleHopIntoTheCarAndCountWhatTheyCarry()
    {
        var car = Car();
        GameplayFixture.Person(level.Transform, CAR_SPOT + new Vector3(-2f, -1f, 3f));
        GameplayFixture.Person(level.Transform, CAR_SPOT + new Vector3(2f, -1f, 3f), carries: 2);

        game.Seconds(2f);

        Assert.Equal(3, car.Evolution.peopleNum);
        Assert.Empty(car.Evolution.peopleToStack);
    }

    /// <summary>
    /// The loss of 20 stops at zero: 12 people become 0, not -8, while 30 become 10. Five bodies
    /// are thrown out in both cases, so their number does not follow from the people left.
    /// </summary>
    [Theory]
    [InlineData(12, 0)]
    [InlineData(30, 10)]
    public void AnObstacleBreaksCostsTwentyPeopleThrowsFiveOutAndSkids(int people, int expected)
    {
        var car = Car(people);
        game.Seconds(1.2f);
        game.StartCar();
        // Placed relative to where the car is now, 2.5 units ahead, so that the contact falls
        // within the two steps below however the car was set up.
        var obstacle = GameplayFixture.Box(level.Transform, "Obstacle", car.Body.Transform.Position + new Vector3(0f, 0f, 2.5f), Vector3.One);
        var breakable = obstacle.AddComponent<ObstacleCollisions>();
        var pieces = new GameObject[2];
        for (var i = 0; i < pieces.Length; i++)
        {
            // The pieces begin as inactive children of the obstacle. They have to move to the
            // level before the obstacle is destroyed, or they would go with it; the checks below
            // look for the new parent, the active state and an upward velocity.
            pieces[i] = new GameObject("Piece" + i, obstacle.Transform);
            pieces[i].AddComponent<Rigidbody>();
            pieces[i].SetActive(false);
        }
        breakable.Brokens = pieces;

        game.Step(2);

        Assert.Equal(expected, car.Evolution.peopleNum);
        Assert.True(obstacle.IsDestroyed);
        Assert.All(pieces, p => Assert.True(p.ActiveSelf && !p.IsDestroyed));
        Assert.All(pieces, p => Assert.Same(level.Transform, p.Transform.Parent));
        Assert.All(pieces, p => Assert.True(p.GetComponent<Rigidbody>()!.Velocity.Y > 0f));
        Assert.Equal(5, SpawnProbe.Spawned.Count(p => p.Name.StartsWith("MissedPerson", StringComparison.Ordinal)));
        // A negative tempSpeed means the car is sliding backwards.
        Assert.True(car.Movement.tempSpeed < 0f);
        game.Seconds(1.5f);
        Assert.All(pieces, p => Assert.True(p.IsDestroyed));
    }

    /// <summary>
    /// With 30 against 50 the player loses 20 and skids while the other car keeps its 50. A tie at
    /// 30 changes nothing. With 30 against 10 the player takes all 10 and ends at 40, and the
    /// beaten car is destroyed.
    /// </summary>
    [Theory]
    [InlineData(30, 50, 10, 50, true, false)]
    [InlineData(30, 30, 30, 30, false, false)]
    [InlineData(30, 10, 40, 0, false, true)]
    public void MeetingAnOtherCarTheOneWithMorePeopleWins(int player, int otherPeople, int playerAfter, int otherAfter, bool playerSkids, bool otherBeaten)
    {
        var car = Car(player);
        var other = GameplayFixture.BuildOtherCar(level.Transform, road, 6f, otherPeople, car.Evolution, THRESHOLDS);
        game.Step();
        var minimumSpeed = 0f;

        for (var frame = 0; frame < 100; frame++)
        {
            game.Step();
            // The lowest speed is kept for each frame because a skid may be over by the end of the
            // 100 steps, when the final speed would no longer show it.
            minimumSpeed = MathF.Min(minimumSpeed, car.Movement.tempSpeed);
        }

        Assert.Equal(playerAfter, car.Evolution.peopleNum);
        Assert.Equal(otherAfter, other.Evolution.peopleNum);
        Assert.Equal(playerSkids, minimumSpeed < 0f);
        Assert.Equal(otherBeaten, other.Root.IsDestroyed);
        Assert.Equal(playerSkids ? 5 : 0, SpawnProbe.Spawned.Count(p => p.Name.StartsWith("MissedPerson", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheEndLineRaisesWinOnceHalfASecondAfterItIsCrossed()
    {
        var car = Car();
        var camera = new GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG };
        camera.AddComponent<Camera>();
        // The camera starts as a child of the car's holder, so a null parent after the crossing
        // proves that it was let go.
        camera.Transform.SetParent(car.CameraHolder, false);
        GameplayFixture.Box(level.Transform, "EndLine", new Vector3(0f, 1f, 20f), new Vector3(20f, 4f, 0.5f), trigger: true);
        GameplayFixture.Box(level.Transform, "EndLine", new Vector3(0f, 1f, 24f), new Vector3(20f, 4f, 0.5f), trigger: true);
        game.Step();
        game.StartCar();

        Assert.True(game.StepUntil(() => car.Collisions.once));
        var crossedAt = game.Now;
        Assert.Null(camera.Transform.Parent);
        game.Seconds(3f);

        var win = Assert.Single(game.Wins);
        // The delay is measured from the step in which the flag was seen set, and compared to two
        // decimals.
        Assert.Equal(0.5f, game.WinTimes[0] - crossedAt, 2);
        Assert.Equal((0, false, 0), (win.reward, win.perfect, win.perfectReward));
    }

    [Fact]
    public void AGateStopsTheCarAndRaisesFailOnceSixTenthsOfASecondAfterTheContact()
    {
        var car = Car();
        GameplayFixture.Box(level.Transform, "Gate", new Vector3(0f, 1f, 15f), new Vector3(20f, 4f, 0.5f));
        game.Step();
        game.StartCar();

        // The gate is a solid box with no event of its own here, so the moment of contact is read
        // from the speed dropping to zero or below.
        Assert.True(game.StepUntil(() => car.Movement.tempSpeed <= 0f));
        var contactAt = game.Now;
        game.Seconds(3f);

        var fail = Assert.Single(game.Fails);
        Assert.Equal(0.6f, game.FailTimes[0] - contactAt, 2);
        Assert.Equal((0, true), (fail.progressPercent, fail.canRevive));
        Assert.Equal(0f, car.Movement.tempSpeed);
    }

    /// <summary>
    /// The gates stand at 15 and 60. Passing 20 without another Fail shows that the first gate no
    /// longer blocks the revived car, and the second Fail must then come from the gate at 60, with
    /// the car at rest a little before it.
    /// </summary>
    [Fact]
    public void AfterASecondChanceTheCarDrivesOnThroughTheGateThatStoppedItUpToItsSpeedWhileLaterGatesStillStopIt()
    {
        var car = Car();
        GameplayFixture.Box(level.Transform, "Gate", new Vector3(0f, 1f, 15f), new Vector3(20f, 4f, 0.5f));
        GameplayFixture.Box(level.Transform, "Gate", new Vector3(0f, 1f, 60f), new Vector3(20f, 4f, 0.5f));
        game.Step();
        game.StartCar();
        Assert.True(game.StepUntil(() => game.Fails.Count == 1));

        // Without a second chance the car stays where it stopped.
        var stoppedAt = car.Movement.distanceTravelled;
        game.Seconds(3f);
        Assert.Equal((0f, stoppedAt), (car.Movement.tempSpeed, car.Movement.distanceTravelled));

        game.Events.Call<Revive>();
        // The car gets 1.1 seconds to regain its full speed after the revival; the comparison is
        // exact, so it must have reached the value and not just come near it.
        game.Seconds(1.1f);
        Assert.Equal(car.Movement.speed, car.Movement.tempSpeed);
        Assert.True(game.StepUntil(() => car.Movement.distanceTravelled > 20f));
        Assert.Single(game.Fails);

        Assert.True(game.StepUntil(() => game.Fails.Count == 2));
        game.Seconds(1f);
        Assert.Equal(0f, car.Movement.tempSpeed);
        Assert.InRange(car.Movement.distanceTravelled, 50f, 58f);
    }

    /// <summary>
    /// The people stand at 10, 20 and 30 along the road but are listed as far, near, middle, so
    /// list order alone cannot give the expected result. The middle one is queued beforehand: it
    /// keeps its first place and is not added again, and near and far follow by distance.
    /// </summary>
    [Fact]
    public void ABusStopQueuesItsPeopleNearestFirstAndSkipsThoseQueuedAlready()
    {
        var car = Car();
        var far = GameplayFixture.Person(level.Transform, new Vector3(8f, 0f, 30f));
        var near = GameplayFixture.Person(level.Transform, new Vector3(8f, 0f, 10f));
        var middle = GameplayFixture.Person(level.Transform, new Vector3(8f, 0f, 20f));
        foreach (var person in new[] { far, near, middle })
        {
            // Disabled people do not walk, so their distances stay as set while the queue is
            // built.
            person.Enabled = false;
        }
        var stop = GameplayFixture.Box(level.Transform, "Player", CAR_SPOT + new Vector3(0f, 0f, 3f), Vector3.One, trigger: true);
        stop.AddComponent<BusStation>().people = [far.Transform, near.Transform, middle.Transform];
        car.Evolution.stackTime = 10f;
        car.Evolution.peopleToStack.Add(middle.Transform);

        game.Step(2);

        Assert.Equal(new[] { middle.Transform, near.Transform, far.Transform }, car.Evolution.peopleToStack);
    }

    /// <summary>
    /// The gem carries two triggers, a box and a sphere, so the car can enter it twice. On a bonus
    /// level this must still give one event with a count of 1; on other levels nothing is raised
    /// and the model child stays visible.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void GemsArePickedUpOnceOnBonusLevelsOnly(bool bonus, int expectedGems)
    {
        // The test answers the bonus level query itself, in place of a running level.
        game.Messages.Listen(GameplayLinks.IS_BONUS_LEVEL_QUERY, () => bonus);
        Car();
        var gem = GameplayFixture.Box(level.Transform, "Gem", CAR_SPOT + new Vector3(0f, 0f, 3f), Vector3.One, trigger: true);
        new GameObject(GemController.MODEL_CHILD, gem.Transform);
        var second = gem.AddComponent<SphereCollider>();
        second.IsTrigger = true;
        var controller = gem.AddComponent<GemController>();

        game.Step(3);

        Assert.Equal(expectedGems, game.Gems.Count);
        Assert.All(game.Gems, count => Assert.Equal(1, count));
        Assert.Equal(bonus, controller.IsCollected);
        Assert.Equal(!bonus, gem.Transform.Find(GemController.MODEL_CHILD)!.GameObject.ActiveSelf);
    }
}
