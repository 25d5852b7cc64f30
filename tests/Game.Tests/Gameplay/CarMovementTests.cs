/*
 * Drives a car on a straight road with simulated touches and checks its start, steering, yaw, stop
 * and progress reports. The fixture supplies the input calls and the fixed step, and the tests
 * read the public state of CarMovement after each one. The order of input matters: the first press
 * and release start the car, which StartCar does for most tests, and steering needs a further
 * press before MoveTo has an effect. Expected values are worked out for single steps, so extra
 * steps between input and check would change them.
 */
using System.Numerics;
using CrowdCruiser.Gameplay;
using Engine;

namespace Game.Tests.Gameplay;

public sealed class CarMovementTests : IDisposable
{
    readonly GameplayFixture game = new();
    readonly GameObject level = GameplayFixture.Level();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Lays a new road on each call, so a test should call it once. The default thresholds give two
    /// levels, with the last reached at 10 people.
    /// </summary>
    CarParts Car(float roadLength = 200f, int[]? thresholds = null, int people = 0)
    {
        var road = GameplayFixture.Road(level.Transform, roadLength);
        return GameplayFixture.BuildCar(level.Transform, road, thresholds ?? [0, 10], people);
    }

    [Fact]
    public void TheFirstTouchStartsTheCarOnlyWhenReleasedAndTheNextPressSteers()
    {
        var car = Car();
        game.Step();

        game.Press(100f);
        game.Step(20);
        Assert.False(car.Movement.canMoveForward);
        Assert.False(car.Movement.canMoveToSides);
        Assert.Equal(4f, car.Movement.distanceTravelled);

        // Release starts the car with forward speed 5 and sideways speed 2, but steering stays off
        // until the next press.
        game.Release();
        Assert.True(car.Movement.canMoveForward);
        Assert.Equal(5f, car.Movement.tempSpeed);
        Assert.Equal(2f, car.Movement.tempXSpeed);
        Assert.False(car.Movement.canMoveToSides);

        game.Press(100f);
        Assert.True(car.Movement.canMoveToSides);
        game.Release();
        Assert.False(car.Movement.canMoveToSides);
        Assert.True(car.Movement.distanceTravelled > 4f);
    }

    /// <summary>
    /// A slide of 3 pixels moves the car 6 units, a gain of 2. 10 pixels would give 20 and stop at
    /// the edge at 9, and -40 stops at -9.
    /// </summary>
    [Theory]
    [InlineData(10f, 9f)]
    [InlineData(3f, 6f)]
    [InlineData(-40f, -9f)]
    [InlineData(0f, 0f)]
    public void OneStepOfSlideMovesTheGainTimesThePixelsClampedToTheRoad(float slide, float expectedOffset)
    {
        var car = Car();
        game.Step();
        game.StartCar();
        game.Press(100f);

        game.MoveTo(100f + slide);

        Assert.Equal(slide, car.Movement.xDiff);
        Assert.Equal(expectedOffset, car.Movement.xOffset, 4);
        var position = car.Root.Transform.Position;
        Assert.Equal(expectedOffset, position.X, 3);
        Assert.Equal(CarMovement.BASE_HEIGHT, position.Y, 3);
        Assert.Equal(car.Movement.distanceTravelled, position.Z, 2);
    }

    /// <summary>
    /// A slide of -40 pixels is limited to a yaw of -10, of which one step takes 13.5 percent:
    /// -1.35. With no slide in the next step the wanted yaw is 0 and the smoothed one shrinks by
    /// the factor 0.865, to about -1.168.
    /// </summary>
    [Fact]
    public void TheYawFollowsTheSlideWithinItsLimitsAndSmoothsBy13Point5PercentAStep()
    {
        var car = Car();
        game.Step();
        game.StartCar();
        game.Press(100f);

        game.MoveTo(60f);

        Assert.Equal(-10f, car.Movement.yRot);
        Assert.Equal(-1.35f, car.Movement.savedYRot, 4);
        Assert.Equal(-1.35f, GameplayFixture.Signed(car.Movement.child!.LocalEulerAngles.Y), 3);

        game.Step();
        Assert.Equal(0f, car.Movement.yRot);
        Assert.Equal(-1.35f * 0.865f, car.Movement.savedYRot, 4);
    }

    [Fact]
    public void AtTheLastCarLevelTheModelTurnsAboutZWithTheOppositeSign()
    {
        var car = Car(thresholds: [0, 10], people: 10);
        // Time for the model of level 2 to take over before the turn is measured.
        game.Seconds(1.2f);
        Assert.Equal(2, car.Evolution.level);
        game.StartCar();
        game.Press(100f);

        game.MoveTo(60f);

        var angles = car.Movement.child!.LocalEulerAngles;
        Assert.Equal(0f, GameplayFixture.Signed(angles.Y), 3);
        Assert.Equal(1.35f, GameplayFixture.Signed(angles.Z), 3);
    }

    [Fact]
    public void TheCarStopsThreeUnitsBeforeThePathEndAndCanNoLongerSteer()
    {
        var car = Car(roadLength: 100f);
        game.Step();
        game.StartCar();

        Assert.True(game.StepUntil(() => car.Movement.tempSpeed == 0f, 3000));
        var stoppedAt = car.Movement.distanceTravelled;
        // The stop is noticed after a move, so the car may pass 97 by up to one step at speed 5.
        Assert.InRange(stoppedAt, 97f, 97f + 5f * GameplayFixture.STEP + 1e-3f);
        Assert.Equal(0f, car.Movement.tempXSpeed);

        game.Press(100f);
        game.MoveTo(140f);
        game.Step(50);
        Assert.Equal(stoppedAt, car.Movement.distanceTravelled);
        Assert.Equal(0f, car.Movement.xOffset);
    }

    [Fact]
    public void ProgressIsReportedInSmallStepsFromZeroAtTheStartToOneAtTheEndLine()
    {
        var road = GameplayFixture.Road(level.Transform, 100f);
        GameplayFixture.BuildCar(level.Transform, road, [0]);
        GameplayFixture.Box(level.Transform, "EndLine", new Vector3(0f, 1f, 50f), new Vector3(20f, 4f, 1f), trigger: true);
        game.Step();
        game.StartCar();

        // At 5 units a second the car covers about 60 units from its start at 4, well past the end
        // line at 50.
        game.Seconds(12f);

        Assert.Equal(0f, game.Progress[0], 2);
        Assert.Equal(1f, game.Progress[^1]);
        Assert.InRange(game.Progress.Count, 20, 100);
        for (var i = 1; i < game.Progress.Count; i++)
        {
            // Strictly rising values mean that no progress is reported twice and none goes back.
            Assert.True(game.Progress[i] > game.Progress[i - 1]);
        }
    }
}
