/*
 * Covers how a car's people count drives its level, model, label and the bodies it sends or throws
 * out. Most tests build a player car and often an other car that watches it, call ChangeLevel or
 * MissPeople directly, and then step the game, because the count changes at once while pulses,
 * jumps and flights take time. Spawned bodies are read from the static SpawnProbe list, which some
 * tests clear between two rounds to tell new spawns from old. Several tests also check that bodies
 * used again behave like fresh ones.
 */
using System.Numerics;
using CrowdCruiser.Gameplay;
using Engine;

namespace Game.Tests.Gameplay;

public sealed class CarEvolutionTests : IDisposable
{
    /// <summary>
    /// Three levels: 0 to 9 people give level 1, 10 to 24 give level 2, and 25 or more give level
    /// 3.
    /// </summary>
    static readonly int[] THRESHOLDS = [0, 10, 25];

    readonly GameplayFixture game = new();
    readonly GameObject level = GameplayFixture.Level();
    readonly PathCreator road;

    public CarEvolutionTests() => road = GameplayFixture.Road(level.Transform, 200f);

    public void Dispose() => game.Dispose();

    CarParts Car(int people = 0) => GameplayFixture.BuildCar(level.Transform, road, THRESHOLDS, people);

    /// <summary>
    /// The rows sit on both sides of each threshold, and 400 shows that the level stays at the last
    /// one however large the count.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(9, 1)]
    [InlineData(10, 2)]
    [InlineData(24, 2)]
    [InlineData(25, 3)]
    [InlineData(400, 3)]
    public void TheLevelIsOnePlusTheLastThresholdReached(int count, int expected)
    {
        var car = Car();
        Assert.Equal(expected, car.Evolution.LevelFor(count));
    }

    /// <summary>
    /// An empty car shows 1 and a car with 4 people shows 5, so the label is one above peopleNum.
    /// It must not be read back as the count.
    /// </summary>
    [Fact]
    public void LabelsShowTheCountPlusOneInTheirOwnMarkup()
    {
        var car = Car();
        var other = GameplayFixture.BuildOtherCar(level.Transform, road, 30f, 4, car.Evolution, THRESHOLDS);
        game.Step();

        Assert.Equal(1, car.Evolution.level);
        Assert.Equal("<size=20>1<size=10> Level", car.Evolution.levelText!.Text);
        Assert.Equal("<size=10>L.</size>5", other.Evolution.levelText!.Text);
    }

    [Fact]
    public void TenPeopleOneByOneGiveNinePulsesThenTheUpgradeJump()
    {
        var car = Car();
        game.Seconds(0.2f);
        var vehicleScale = car.Models[0].Transform.LocalScale;

        // Counts 1 to 9 stay below the threshold of 10, so each added person gives a pulse of the
        // body that has to be back at scale one within 0.2 seconds, with the first model still
        // shown.
        for (var i = 1; i <= 9; i++)
        {
            car.Evolution.ChangeLevel(1, 0, false, null);
            game.Step();
            Assert.True(car.Body.Transform.LocalScale.X > 1f, $"pulse {i}");
            game.Seconds(0.2f);
            Assert.Equal(Vector3.One, car.Body.Transform.LocalScale);
            Assert.True(car.Models[0].ActiveSelf);
        }

        // The tenth person reaches the threshold. The level is already 2 when the call returns,
        // while the change of model is left to the following frames.
        car.Evolution.ChangeLevel(1, 0, false, null);
        Assert.Equal(2, car.Evolution.level);
        var highest = 0f;
        for (var frame = 0; frame < 60; frame++)
        {
            game.Step();
            highest = MathF.Max(highest, car.Movement.yOffset);
            // In the first frame the upgrade enlarges the vehicle model and leaves the body at
            // scale one, so the pulse and the upgrade do not add up.
            if (frame == 0)
            {
                Assert.Equal(Vector3.One, car.Body.Transform.LocalScale);
                Assert.True(car.Models[0].Transform.LocalScale.X > vehicleScale.X);
            }
        }

        // The height is sampled once per step and can miss the exact top of the jump, hence a
        // range that ends at 4.
        Assert.InRange(highest, 3.8f, 4f);
        Assert.False(car.Models[0].ActiveSelf);
        Assert.True(car.Models[1].ActiveSelf);
        Assert.Equal(vehicleScale, car.Models[1].Transform.LocalScale);
        Assert.Equal(0f, car.Movement.yOffset);
        Assert.False(car.Evolution.IsInEvolution);
    }

    /// <summary>
    /// 12 less 20 stops at 0 and drops from level 2 to 1. 30 less 20 leaves 10, which is still
    /// level 2. 30 less 30 drops from level 3 to 1 and must skip level 2.
    /// </summary>
    [Theory]
    [InlineData(12, -20, 0, 1)]
    [InlineData(30, -20, 10, 2)]
    [InlineData(30, -30, 0, 1)]
    public void ALossShrinksStraightToTheModelOfTheNewLevel(int people, int delta, int expectedPeople, int expectedLevel)
    {
        var car = Car(people);
        game.Seconds(1.2f);
        var startLevel = car.Evolution.level;
        Assert.True(car.Models[startLevel - 1].ActiveSelf);

        car.Evolution.ChangeLevel(delta, 0, false, null);
        // Collects each model seen active in any step. Comparing the whole set proves that no
        // model in between flashes up, for example the second one on the way from level 3 to 1.
        var shown = new HashSet<int>();
        for (var frame = 0; frame < 30; frame++)
        {
            game.Step();
            for (var m = 0; m < car.Models.Length; m++)
            {
                if (car.Models[m].ActiveSelf)
                {
                    shown.Add(m + 1);
                }
            }
        }

        Assert.Equal(expectedPeople, car.Evolution.peopleNum);
        Assert.Equal(expectedLevel, car.Evolution.level);
        Assert.Equal(new HashSet<int> { startLevel, expectedLevel }, shown);
        Assert.True(car.Models[expectedLevel - 1].ActiveSelf);
        Assert.Equal(Vector3.One, car.Models[expectedLevel - 1].Transform.LocalScale);
    }

    /// <summary>
    /// The people are shared out over at most ten bodies, with the remainder going to the first
    /// ones: 23 over 10 gives 2 each with 3 left, so three bodies carry 3 and seven carry 2. With 4
    /// people there are four bodies of 1.
    /// </summary>
    [Theory]
    [InlineData(23, new[] { 3, 3, 3, 2, 2, 2, 2, 2, 2, 2 })]
    [InlineData(4, new[] { 1, 1, 1, 1 })]
    public void ABeatenCarSendsAllItsPeopleInAtMostTenBodies(int people, int[] expected)
    {
        var car = Car(30);
        var other = GameplayFixture.BuildOtherCar(level.Transform, road, 100f, people, car.Evolution, THRESHOLDS);
        game.Step();

        other.Evolution.ChangeLevel(car.Evolution.peopleNum, 0, true, car.Body.Transform);
        // Nothing may be sent yet at 0.29 seconds; the first body comes only after this delay.
        game.Seconds(0.29f);
        Assert.Empty(SpawnProbe.Spawned);
        game.Seconds(1f);

        var carried = SpawnProbe.Spawned.Select(p => p.GetComponent<PeopleMovement>()!.increaseNum).ToArray();
        Assert.Equal(expected, carried);
        Assert.All(SpawnProbe.Spawned, p => Assert.Equal(GameplayLayers.FLYING_PEOPLE, p.GameObject.Layer));
        Assert.All(SpawnProbe.Spawned, p => Assert.Same(car.Root.Transform, p.Transform.Parent));
        Assert.All(SpawnProbe.Spawned, p => Assert.Equal(5f, p.GetComponent<PeopleMovement>()!.XZScale));
    }

    [Fact]
    public void BodiesTakenByThePlayerComeBackForTheNextRobberyAsNewCopies()
    {
        var car = Car(30);
        var first = GameplayFixture.BuildOtherCar(level.Transform, road, 100f, 4, car.Evolution, THRESHOLDS);
        var second = GameplayFixture.BuildOtherCar(level.Transform, road, 120f, 3, car.Evolution, THRESHOLDS);
        // All three cars use one robedPeople, so bodies handed back after the first robbery are
        // there for the second car to send.
        first.Evolution.robedPeople = second.Evolution.robedPeople = car.Evolution.robedPeople;
        game.Step();

        first.Evolution.ChangeLevel(car.Evolution.peopleNum, 0, true, car.Body.Transform);
        game.Seconds(3f);
        var sent = SpawnProbe.Spawned.Distinct().ToList();
        Assert.Equal(4, sent.Count);
        // A body that was handed back reports itself as destroyed, yet the same object turns up
        // again below. IsDestroyed therefore does not mean that the instance is gone for good.
        Assert.All(sent, p => Assert.True(p.GameObject.IsDestroyed));
        Assert.Equal(34, car.Evolution.peopleNum);

        // Emptied so that the checks below see the second robbery alone; the earlier bodies are
        // kept in the sent list.
        SpawnProbe.Spawned.Clear();
        second.Evolution.ChangeLevel(car.Evolution.peopleNum, 0, true, car.Body.Transform);
        game.Seconds(0.5f);

        Assert.Equal(3, SpawnProbe.Spawned.Count);
        Assert.All(SpawnProbe.Spawned, p => Assert.Contains(p, sent));
        // Scale, carried number and parent must be set anew on each use, or values left from the
        // first flight would show here.
        Assert.All(SpawnProbe.Spawned, p => Assert.Equal(5f, p.GetComponent<PeopleMovement>()!.XZScale));
        Assert.All(SpawnProbe.Spawned, p => Assert.Equal(1, p.GetComponent<PeopleMovement>()!.increaseNum));
        Assert.All(SpawnProbe.Spawned, p => Assert.Same(car.Root.Transform, p.Transform.Parent));
    }

    [Fact]
    public void CarsDroppedInTheMiddleOfAHitGiveTheirRoutineBodiesBack()
    {
        // More cars than the bodies made ahead of each kind: a body of a stopped routine that
        // never came back would leave the last hit making new ones.
        var car = Car(30);
        var others = Enumerable.Range(0, 40).Select(i => GameplayFixture.BuildOtherCar(level.Transform, road, 20f + 2f * i, 4, car.Evolution, THRESHOLDS)).ToList();
        game.Step();
        foreach (var other in others.SkipLast(1))
        {
            other.Evolution.ChangeLevel(car.Evolution.peopleNum, 0, true, car.Body.Transform);
            game.Step();
            // Switching the car off one step into its hit stops its routine halfway, before the
            // bodies it holds have been sent.
            other.Root.SetActive(false);
        }
        game.Seconds(3f);

        // The count covers this thread and the single ChangeLevel call, so even one new body or
        // routine object would make it differ from zero. The 3 seconds before it let the earlier
        // hits finish.
        var before = GC.GetAllocatedBytesForCurrentThread();
        others[^1].Evolution.ChangeLevel(car.Evolution.peopleNum, 0, true, car.Body.Transform);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// The other car carries 5. Against 3 its label is red; at 5 against 5 it is already green, so
    /// a tie counts as no danger.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(5, false)]
    [InlineData(6, false)]
    public void AnOtherCarsLabelIsRedOnlyWhileItCarriesMoreThanThePlayer(int playerPeople, bool red)
    {
        var car = Car(playerPeople);
        var other = GameplayFixture.BuildOtherCar(level.Transform, road, 100f, 5, car.Evolution, THRESHOLDS);
        game.Step();

        var colour = other.Evolution.levelTextBG!.Material!.Color;
        Assert.Equal(red ? Color.Red : Color.Green, colour);
    }

    [Fact]
    public void TheLabelTurnsGreenWhenThePlayerCatchesUp()
    {
        var car = Car(3);
        var other = GameplayFixture.BuildOtherCar(level.Transform, road, 100f, 5, car.Evolution, THRESHOLDS);
        game.Step();
        Assert.Equal(Color.Red, other.Evolution.levelTextBG!.Material!.Color);

        // 3 plus 2 brings the player level with the other car, which is enough to turn the label
        // green on the next step.
        car.Evolution.ChangeLevel(2, 0, false, null);
        game.Step();

        Assert.Equal(Color.Green, other.Evolution.levelTextBG.Material!.Color);
    }

    [Fact]
    public void ThrownOutPeopleSpreadAroundTheCarUnderTheLevelAndVanish()
    {
        var car = Car(12);
        game.Step();

        car.Evolution.MissPeople(5);

        Assert.Equal(5, SpawnProbe.Spawned.Count);
        Assert.All(SpawnProbe.Spawned, p => Assert.Same(level.Transform, p.Transform.Parent));
        var targets = SpawnProbe.Spawned.Select(p => p.GetComponent<PeopleMovement>()!.target!).ToArray();
        Assert.Equal(5, targets.Distinct().Count());
        var carPosition = car.Body.Transform.Position;
        Assert.All(targets, t => Assert.Equal(carPosition.Y, t.Position.Y, 3));
        // The distance is measured on the ground plane, without height: an offset of 4 on both
        // axes gives the root of 16 + 16 = 32, about 5.66. The five targets are distinct, so they
        // lie in different directions on one circle.
        Assert.All(targets, t => Assert.Equal(MathF.Sqrt(32f), Vector2.Distance(new(t.Position.X, t.Position.Z), new(carPosition.X, carPosition.Z)), 3));
        Assert.All(SpawnProbe.Spawned, p => Assert.Equal(5f, p.GetComponent<PeopleMovement>()!.XZScale));

        game.Seconds(1.02f);
        Assert.All(SpawnProbe.Spawned, p => Assert.True(p.GameObject.IsDestroyed));
        // The targets outlive the people that fly to them and go within the next second, so no
        // person loses its target in flight.
        Assert.All(targets, t => Assert.False(t.GameObject.IsDestroyed));
        game.Seconds(1f);
        Assert.All(targets, t => Assert.True(t.GameObject.IsDestroyed));
    }

    [Fact]
    public void PeopleThrownOutAgainFlyAsNewCopiesDo()
    {
        var car = Car(12);
        game.Step();
        car.Evolution.MissPeople(5);
        var first = SpawnProbe.Spawned.ToList();
        game.Seconds(1.02f);
        SpawnProbe.Spawned.Clear();

        car.Evolution.MissPeople(5);

        // Compared as sets, because the order in which bodies are used again does not matter.
        Assert.Equal(first.ToHashSet(), SpawnProbe.Spawned.ToHashSet());
        Assert.All(SpawnProbe.Spawned, p => Assert.Equal(5f, p.GetComponent<PeopleMovement>()!.XZScale));
    }
}
