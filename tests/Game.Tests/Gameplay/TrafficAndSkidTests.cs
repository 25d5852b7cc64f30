/*
 * Runs cars and a flying person through a fixed-step world and checks speed, nose angle, position
 * and size frame by frame. xUnit builds a new instance of the class per test, so the fixture,
 * level and road made here are fresh each time and are cleaned up by Dispose. The player tests on
 * skids follow one order: build the car, step once, call StartCar, then trigger SkidEffects and
 * sample after each further step. The tests on the other car place it along the same road and hand
 * it the player's Evolution.
 */
using System.Numerics;
using CrowdCruiser.Gameplay;
using Engine;

namespace Game.Tests.Gameplay;

public sealed class TrafficAndSkidTests : IDisposable
{
    static readonly int[] THRESHOLDS = [0, 10];

    /// <summary>
    /// Field initialisers run from top to bottom before the constructor body, so the fixture exists
    /// before the level is created, and the level before the road that hangs on its transform.
    /// </summary>
    readonly GameplayFixture game = new();
    readonly GameObject level = GameplayFixture.Level();
    readonly PathCreator road;

    public TrafficAndSkidTests() => road = GameplayFixture.Road(level.Transform, 300f);

    public void Dispose() => game.Dispose();

    [Fact]
    public void AnObstacleSkidSwingsTheNoseOutAndBackWhileTheSpeedIsThrownBackAndRecovers()
    {
        var car = GameplayFixture.BuildCar(level.Transform, road, THRESHOLDS);
        game.Step();
        game.StartCar();
        game.Step(5);

        var start = game.Now;
        car.Skid.SkidEffects(false);
        var samples = new List<(float T, float Yaw, float Speed)>();
        for (var frame = 0; frame < 100; frame++)
        {
            // The sample is taken after the step, so T is the time at the end of that frame. A
            // hundred frames of 0.02 s cover 2 s, well beyond the last bound of 1.52 s.
            game.Step();
            samples.Add((game.Now - start, car.Movement.yAngle, car.Movement.tempSpeed));
        }

        // Each wait ends on a frame boundary, so every swing may start up to a frame late.
        var peak = samples.MaxBy(s => s.Yaw);
        // A precision of 0 rounds both sides to whole degrees, because the frame that lands
        // nearest the peak need not hit 50 exactly.
        Assert.Equal(50f, peak.Yaw, 0);
        Assert.InRange(peak.T, 0.46f, 0.52f);
        var back = samples.MinBy(s => s.Yaw);
        Assert.Equal(-25f, back.Yaw, 1);
        Assert.InRange(back.T, 0.72f, 0.78f);
        // Without the time filter the maximum would be the first peak of 50 again. The swings
        // halve with changing sign: 50, -25, 12.5, then rest.
        var rebound = samples.Where(s => s.T > back.T).MaxBy(s => s.Yaw);
        Assert.Equal(12.5f, rebound.Yaw, 1);
        Assert.InRange(rebound.T, 0.84f, 0.92f);
        // No tolerance here: the swing has to end on exactly 0, and the speed below on exactly 5,
        // not merely close to them.
        Assert.All(samples.Where(s => s.T >= 1.05f), s => Assert.Equal(0f, s.Yaw));
        Assert.InRange(samples.Where(s => s.T <= 0.5f).Min(s => s.Speed), -5f, -4.9f);
        Assert.True(samples.First(s => s.T >= 0.1f).Speed < -4f);
        Assert.All(samples.Where(s => s.T >= 1.52f), s => Assert.Equal(5f, s.Speed));
    }

    [Fact]
    public void ASkidAfterAnEarlierOneHasRunItsCourseAllocatesNothing()
    {
        var car = GameplayFixture.BuildCar(level.Transform, road, THRESHOLDS);
        game.Step();
        game.StartCar();
        // The first skid runs to its end unmeasured, so anything set up once and kept is already
        // paid for when the counter is read.
        car.Skid.SkidEffects(false);
        game.Seconds(2f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        car.Skid.SkidEffects(false);
        game.Seconds(2f);

        // The counter is read as an argument, before the assertion runs, so allocations made by
        // the assertion itself are not counted.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0f, car.Movement.yAngle);
    }

    [Fact]
    public void ACarStoppedAtAGateStaysStoppedWhenItSkidsAgain()
    {
        var car = GameplayFixture.BuildCar(level.Transform, road, THRESHOLDS);
        game.Step();
        game.StartCar();
        game.Step(5);

        car.Skid.SkidEffects(true);
        game.Step(60);
        Assert.Equal(0f, car.Movement.tempSpeed);

        car.Skid.SkidEffects(false);
        // The speed is checked after each step, not just at the end, so a skid that lifts it for a
        // single frame fails too.
        for (var frame = 0; frame < 100; frame++)
        {
            game.Step();
            Assert.Equal(0f, car.Movement.tempSpeed);
        }
    }

    /// <summary>
    /// Left alone, a hit has its speed back by 1.52 s, so stops 0.3 s and 0.7 s later both land
    /// during the recovery. After 0.6 s more the checks start at about 0.9 s or 1.3 s and last 2 s,
    /// spanning the moment at which an unbroken recovery would restore 5.
    /// </summary>
    [Theory]
    [InlineData(0.3f)]
    [InlineData(0.7f)]
    public void AGateStopEndsTheRecoveryOfAHitJustBeforeIt(float secondsBetween)
    {
        var car = GameplayFixture.BuildCar(level.Transform, road, THRESHOLDS);
        game.Step();
        game.StartCar();
        game.Step(5);

        car.Skid.SkidEffects(false);
        game.Seconds(secondsBetween);
        car.Skid.SkidEffects(true);
        game.Seconds(0.6f);
        for (var frame = 0; frame < 100; frame++)
        {
            game.Step();
            Assert.Equal(0f, car.Movement.tempSpeed);
        }
    }

    [Fact]
    public void AnOtherCarWhoseTriggerThePlayerNeverEntersStaysParked()
    {
        var player = GameplayFixture.BuildCar(level.Transform, road, THRESHOLDS);
        var other = GameplayFixture.BuildOtherCar(level.Transform, road, 150f, 3, player.Evolution, THRESHOLDS);

        game.Seconds(2f);

        // Exact equality holds because a parked car adds nothing to its distance. On this road the
        // distance equals Z.
        Assert.Equal(150f, other.Movement.distanceTravelled);
        Assert.Equal(new Vector3(0f, CarMovement.BASE_HEIGHT, 150f), other.Root.Transform.Position);
    }

    [Fact]
    public void AnOtherCarDrivesOffOnceThePlayersCarEntersItsTrigger()
    {
        var player = GameplayFixture.BuildCar(level.Transform, road, THRESHOLDS);
        // The player is not started here either. Parking the other car at 10 instead of 150 is
        // what brings the player into its trigger.
        var other = GameplayFixture.BuildOtherCar(level.Transform, road, 10f, 3, player.Evolution, THRESHOLDS);

        game.Step(2);

        Assert.Equal(5f, other.Movement.tempSpeed);
        var before = other.Movement.distanceTravelled;
        game.Step();
        // At speed 5 a step of 0.02 s covers 0.1.
        Assert.Equal(0.1f, other.Movement.distanceTravelled - before, 4);
    }

    [Fact]
    public void AnOtherCarGainsExactlyOnePerBodyItRunsOver()
    {
        var player = GameplayFixture.BuildCar(level.Transform, road, THRESHOLDS);
        var other = GameplayFixture.BuildOtherCar(level.Transform, road, 150f, 3, player.Evolution, THRESHOLDS);
        // The person stands right on the parked car and carries 3, yet the count must go from 3 to
        // 4, not to 6.
        var person = GameplayFixture.Person(level.Transform, new Vector3(0f, CarMovement.BASE_HEIGHT, 150f), carries: 3);
        person.Enabled = false;

        game.Step(2);

        Assert.True(person.GameObject.IsDestroyed);
        Assert.Equal(4, other.Evolution.peopleNum);
    }

    [Fact]
    public void ABeatenOtherCarSpeedsUpShrinksAndIsRemoved1Point125SecondsAfterTheContact()
    {
        var player = GameplayFixture.BuildCar(level.Transform, road, THRESHOLDS, people: 20);
        var other = GameplayFixture.BuildOtherCar(level.Transform, road, 150f, 3, player.Evolution, THRESHOLDS);
        game.Step();

        var contactAt = game.Now;
        // Calling ChangeLevel with the player's 20 against 3 stands for the contact, so the clock
        // read just before it is the contact time.
        other.Evolution.ChangeLevel(player.Evolution.peopleNum, 0, true, player.Body.Transform);
        var fastest = 0f;
        var smallest = 1f;
        // The condition doubles as a sampler: it records the extremes on each poll before it
        // reports whether the car is gone.
        Assert.True(game.StepUntil(() =>
        {
            fastest = MathF.Max(fastest, other.Movement.tempSpeed);
            smallest = MathF.Min(smallest, other.Root.Transform.LocalScale.X);
            return other.Root.IsDestroyed;
        }, 200));

        // The skid's four waits each end on a frame boundary of 0.02 s.
        Assert.InRange(game.Now - contactAt, 1.125f, 1.125f + 4 * GameplayFixture.STEP);
        Assert.InRange(fastest, 19.5f, 20f);
        Assert.True(smallest < 0.05f);
    }

    [Fact]
    public void AFlyingPersonRisesForEightStepsThenFallsWithAForwardStepGrowingByAFifthOfTheGain()
    {
        var target = new GameObject("Target", level.Transform);
        // A target 1000 away along Z keeps the heading straight forward, so forward movement can
        // be read from Z alone.
        target.Transform.Position = new Vector3(0f, 0f, 1000f);
        var person = GameplayFixture.Person(level.Transform, Vector3.Zero);
        person._YScale = 2f;
        game.Step();
        person.target = target.Transform;

        var heights = new List<float>();
        var forward = new List<float>();
        for (var step = 0; step < 12; step++)
        {
            game.Step();
            heights.Add(person.Transform.Position.Y);
            forward.Add(person.Transform.Position.Z);
        }

        for (var i = 1; i < 8; i++)
        {
            Assert.True(heights[i] > heights[i - 1], $"step {i + 1} rises");
        }
        Assert.True(heights[8] < heights[7]);
        Assert.Equal(0f, forward[0], 4);
        for (var i = 1; i < forward.Count; i++)
        {
            // With a gain of 2 the step grows by 0.4 each time: 0 on the first, 0.4 on the second,
            // 0.8 on the third, which puts Z at 1.2 after three steps.
            Assert.Equal(0.2f * i * 2f, forward[i] - forward[i - 1], 3);
        }
    }
}
