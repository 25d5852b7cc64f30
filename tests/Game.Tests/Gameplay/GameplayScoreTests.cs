/*
 * Plays short drives on a straight 300-long road and checks which points reach the bus.
 * GameplayFixture collects each AddScore amount in Scores, so the tests count or sum that list
 * after enough frames have run. Car builds the player's car on the shared level and road, and each
 * test adds the people, other car, gate or obstacle it needs. The close call tests also add a
 * CloseCalls component and link the level by hand, because no level is loaded through events here.
 */
using System.Numerics;
using CrowdCruiser.Events.Progression;
using CrowdCruiser.Gameplay;
using CrowdCruiser.Progression;
using Engine;

namespace Game.Tests.Gameplay;

/// <summary>The points gameplay raises for people taken, weaker cars beaten and close calls, at the record's default amounts.</summary>
public sealed class GameplayScoreTests : IDisposable
{
    /// <summary>
    /// One model is built per threshold, so the cars in these tests have three.
    /// </summary>
    static readonly int[] THRESHOLDS = [0, 10, 25];
    static readonly ScoreRewards POINTS = new();

    readonly GameplayFixture game = new();
    readonly GameObject level = GameplayFixture.Level();
    readonly PathCreator road;

    public GameplayScoreTests() => road = GameplayFixture.Road(level.Transform, 300f);

    public void Dispose() => game.Dispose();

    CarParts Car(int people = 0) => GameplayFixture.BuildCar(level.Transform, road, THRESHOLDS, people);

    [Fact]
    public void EveryPersonTakenScoresWhatItCarries()
    {
        var spot = new Vector3(0f, CarMovement.BASE_HEIGHT, 4f);
        Car();
        // Both people stand (±2, -1, 3) from the spot, about 3.74 away, which is within the radius
        // of 4 that BuildCar gives the car's trigger.
        GameplayFixture.Person(level.Transform, spot + new Vector3(-2f, -1f, 3f));
        GameplayFixture.Person(level.Transform, spot + new Vector3(2f, -1f, 3f), carries: 2);

        game.Seconds(2f);

        // The amounts are sorted because the order of pickup does not matter. A person carrying 2
        // scores once with double points, not twice.
        Assert.Equal([POINTS.person, 2 * POINTS.person], game.Scores.Order());
    }

    [Theory]
    [InlineData(30, 10, 1)]
    [InlineData(30, 30, 0)]
    [InlineData(30, 50, 0)]
    public void OnlyAWeakerCarBeatenScoresTheBeatenCarsPoints(int player, int otherPeople, int beaten)
    {
        var car = Car(player);
        GameplayFixture.BuildOtherCar(level.Transform, road, 6f, otherPeople, car.Evolution, THRESHOLDS);

        game.Step(100);

        // Amounts are told apart by value alone, so this count relies on the beaten car's points
        // differing from those of a person.
        Assert.Equal(beaten, game.Scores.Count(points => points == POINTS.beatenCar));
        // The beaten car's people fly over and score as people taken.
        Assert.Equal(beaten * otherPeople * POINTS.person, game.Scores.Where(points => points != POINTS.beatenCar).Sum());
    }

    [Theory]
    [InlineData("Gate", 2.5f, 1)]
    [InlineData("Gate", 5f, 0)]
    [InlineData("Obstacle", 2.5f, 1)]
    [InlineData("Obstacle", 6f, 0)]
    [InlineData("Obstacle", 0f, 0)]
    public void PassingAGateOrObstacleUntouchedAndCloseByIsACloseCall(string tag, float sideways, int expected)
    {
        new GameObject(GameplayScene.CLOSE_CALLS_NAME).AddComponent<CloseCalls>();
        GameplayLinks.Level = level;
        var car = Car();
        var thing = GameplayFixture.Box(level.Transform, tag, new Vector3(sideways, 1f, 30f), new Vector3(2f, 2f, 1f));
        if (tag == "Obstacle")
        {
            thing.AddComponent<ObstacleCollisions>();
        }
        game.Step();
        game.Events.Call<Start>();
        game.StartCar();

        // The thing stands at 30, so 45 is well past it. A car that never gets there fails the
        // test after 2000 frames, and the row with a hit must get there too.
        Assert.True(game.StepUntil(() => car.Movement.distanceTravelled > 45f));

        // A 2-wide car beside a 2-wide thing: 2.5 apart leaves 0.5 of room, 5 leaves 3, 0 is a hit.
        Assert.Equal(expected, game.Scores.Count(points => points == POINTS.closeCall));
        // The sum shows that no other kind of points was raised on the way.
        Assert.Equal(expected * POINTS.closeCall, game.Scores.Sum());
    }

    [Fact]
    public void DrivingOnThroughAGateAfterASecondChanceIsNoCloseCall()
    {
        var closeCalls = new GameObject(GameplayScene.CLOSE_CALLS_NAME).AddComponent<CloseCalls>();
        GameplayLinks.Level = level;
        var car = Car();
        GameplayFixture.Box(level.Transform, "Gate", new Vector3(0f, 1f, 30f), new Vector3(2f, 2f, 1f));
        game.Step();
        game.Events.Call<Start>();
        game.StartCar();
        // The gate is in the middle of the road, so the car runs into it and fails once. Revive
        // then lets it drive on through the same gate, which must not count as passing it
        // untouched.
        Assert.True(game.StepUntil(() => game.Fails.Count == 1));

        game.Events.Call<Revive>();
        Assert.True(game.StepUntil(() => car.Movement.distanceTravelled > 45f));

        Assert.Equal(0, closeCalls.Count);
        Assert.Empty(game.Scores);
    }
}
