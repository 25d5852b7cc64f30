using CrowdCruiser.Gameplay;
using CrowdCruiser.Gameplay.AutoPilot;
using Engine;

namespace Game.Tests.Gameplay.AutoPilot;

/// <summary>The driver's choices on a road laid out by hand, and the pixels its choices need.</summary>
public sealed class DriverPlanningTests : IDisposable
{
    public DriverPlanningTests()
    {
        World.Reset();
        World.CreateLoadedScene("Planning");
    }

    public void Dispose() => World.Reset();

    /// <summary>A car at distance 100 in the middle of a road from −5 to 5, 2 wide and 4 long, driving at 12, sliding at 14.</summary>
    static CarState Car(float offset = 0f, int people = 0) => new()
    {
        along = 100f,
        offset = offset,
        minOffset = -5f,
        maxOffset = 5f,
        speed = 12f,
        lateralSpeed = 14f,
        people = people,
        halfWidth = 1f,
        reachHalfWidth = 2f,
        halfLength = 2f,
    };

    static Sighting Thing(SightingKind kind, float along, float lateral, float halfWidth, float halfLength = 0.3f) =>
        new() { kind = kind, along = along, lateral = lateral, halfWidth = halfWidth, halfLength = halfLength };

    [Fact]
    public void ItSteersForPeopleAndAroundAGate()
    {
        var planner = new LanePlanner();
        var people = new[] { Thing(SightingKind.Person, 120f, 4f, 0.35f), Thing(SightingKind.Person, 122f, 4f, 0.35f) };
        // Close enough for the car's reach (2) to call them in: at least 4 − 0.35 − 2.
        Assert.InRange(planner.Choose(Car(), people, crash: false), 1.65f, 5f);

        // A gate from −5 to 1 ahead: the car (half width 1) passes right of 2, with room to spare.
        var gate = new[] { Thing(SightingKind.Gate, 115f, -2f, 3f) };
        Assert.InRange(new LanePlanner().Choose(Car(), gate, crash: false), 2.5f, 5f);
    }

    [Fact]
    public void ItHoldsItsLineBesideAGateBeforeSlidingForTheGapInTheNext()
    {
        // Beside the car a gate from −5 to 1 (the car is right of it at 3.5); 12 ahead a pair of gates leaving a gap from −2 to 2.
        var sightings = new[]
        {
            Thing(SightingKind.Gate, 100f, -2f, 3f),
            Thing(SightingKind.Gate, 112f, -3.5f, 1.5f),
            Thing(SightingKind.Gate, 112f, 3.5f, 1.5f),
        };
        var planner = new LanePlanner();
        Assert.Equal(3.5f, planner.Choose(Car(offset: 3.5f), sightings, crash: false));

        // Once the car's length (and the margin) is past the first gate, it slides for the gap.
        var past = Car(offset: 3.5f);
        past.along = 104f;
        Assert.InRange(planner.Choose(past, sightings, crash: false), -1f, 1f);
    }

    [Fact]
    public void InCrashModeItSteersForTheFirstGateAhead()
    {
        var sightings = new[]
        {
            Thing(SightingKind.Gate, 90f, 4f, 1f),
            Thing(SightingKind.Person, 105f, 4f, 0.35f),
            Thing(SightingKind.Gate, 130f, -3f, 2f),
            Thing(SightingKind.Gate, 160f, 3f, 2f),
        };
        Assert.Equal(-3f, new LanePlanner().Choose(Car(), sightings, crash: true));
    }

    [Theory]
    // Gain 2 at 50 steps a second: one pixel is worth 2 units; a 3-unit change needs 1.5 pixels.
    [InlineData(2f, 0f, 100f, 100f, 3f, 10f, 101.5f)]
    // The slide is clamped to the frame's share: at most 0.5 units, a quarter of a pixel.
    [InlineData(2f, 0f, 100f, 100f, 3f, 0.5f, 100.25f)]
    // A move the physics steps have not taken yet (4 pixels = 8 units, clamped to the edge 9) counts as done.
    [InlineData(2f, 1f, 104f, 100f, 9f, 10f, 104f)]
    // The level's gain 0.035: 1 unit is 28.6 pixels.
    [InlineData(0.035f, 0f, 270f, 270f, -1f, 10f, 270f - 1f / 0.035f)]
    public void ThePointerMovesByThePixelsTheOffsetNeeds(float gain, float offset, float pointer, float saved, float target, float maxChange, float expected)
    {
        var movement = new GameObject("Car").AddComponent<CarMovement>();
        movement.tempXSpeed = gain;
        movement.xOffset = offset;
        movement.canMoveToSides = true;
        movement.savedTouchPos = saved;

        Assert.Equal(expected, PointerSteering.NextPointerX(movement, pointer, target, maxChange), 3);
    }

    [Fact]
    public void ACarThatCannotSteerLeavesThePointerAlone()
    {
        var movement = new GameObject("Car").AddComponent<CarMovement>();
        Assert.Equal(0f, PointerSteering.UnitsPerPixel(movement));
        Assert.Equal(120f, PointerSteering.NextPointerX(movement, 120f, 4f, 1f));
    }
}
