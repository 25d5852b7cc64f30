/*
 * Checks where the automatic driver decides to steer and how far it moves the pointer to get
 * there. LanePlanner is tried on roads laid out by hand, and then on random scenes against
 * ChooseInFull, a plain reference that scores every candidate. ScoreInFull walks through the
 * things the car will meet and adds up gains and costs for one target and delay. PointerSteering
 * is checked apart from the planner, turning a wanted offset into pixels.
 */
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
        // Uses a new planner, since a planner favours its previous target and the people above
        // would pull this choice.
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
        // An exact match with the car's own offset means it stays put. At 3.5 its left side is at
        // 2.5, clear of the gate's edge at 1, while sliding to the middle would put that side at
        // -1, inside the gate.
        Assert.Equal(3.5f, planner.Choose(Car(offset: 3.5f), sightings, crash: false));

        // Once the car's length (and the margin) is past the first gate, it slides for the gap.
        var past = Car(offset: 3.5f);
        past.along = 104f;
        // The gap is 4 wide and the car 2, so only offsets from -1 to 1 fit through.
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
        // The gate at 90 is already behind, the person is ignored and the gate at 130 comes before
        // the one at 160. The target is that gate's centre.
        Assert.Equal(-3f, new LanePlanner().Choose(Car(), sightings, crash: true));
    }

    [Fact]
    public void ItChoosesWhatScoringEveryCandidateInFullChooses()
    {
        // The fixed seed gives the same scenes on each run, so a failure can be repeated.
        var random = new Random(11);
        float Next(float low, float high) => low + (float)random.NextDouble() * (high - low);
        SightingKind[] kinds = [SightingKind.Person, SightingKind.Obstacle, SightingKind.Gate, SightingKind.OtherCar];
        for (var scene = 0; scene < 300; scene++)
        {
            var sightings = new List<Sighting>();
            // Starts 5 behind the car, so that scenes can include things already passed or
            // alongside. Each step is 0 or more, which keeps the list ordered by distance.
            var along = 95f;
            for (var i = random.Next(1, 24); i > 0; i--)
            {
                along += Next(0f, 4f);
                var thing = Thing(kinds[random.Next(kinds.Length)], along, Next(-5f, 5f), Next(0.3f, 2.5f), Next(0.3f, 2f));
                if (thing.kind == SightingKind.OtherCar)
                {
                    thing.car = new GameObject("Other").AddComponent<CarEvolution>();
                    thing.car.peopleNum = random.Next(0, 40);
                    // At most 8 against the car's 12, so the car closes in on every other car.
                    thing.alongSpeed = Next(0f, 8f);
                    thing.lateralSpeed = Next(-1f, 1f);
                }
                sightings.Add(thing);
            }
            var car = Car(Next(-5f, 5f), random.Next(0, 40));
            car.lowestPeople = random.Next(0, 5);
            var planner = new LanePlanner();
            // A new planner is compared with a reference that remembers 0 as its last target.
            // Three choices in a row then test that both carry the target on alike.
            var lastTarget = 0f;
            for (var choice = 0; choice < 3; choice++)
            {
                var (target, delay) = ChooseInFull(car, sightings, lastTarget);
                planner.Choose(car, sightings, crash: false);
                // Compared without tolerance, so the reference has to compute its candidates with
                // the same float arithmetic as the planner.
                Assert.Equal(target, planner.PlannedTarget);
                Assert.Equal(delay, planner.PlannedDelay);
                lastTarget = target;
                // Moves the car on between choices, so that some things drop behind and others
                // come within the lookahead.
                car.along += 1.5f;
            }
        }
    }

    /// <summary>The choice made the plain way: every candidate of every delay scored to its end, the first best kept.</summary>
    static (float Target, float Delay) ChooseInFull(CarState car, List<Sighting> sightings, float lastTarget)
    {
        // Has to start with 0, because the loop below uses only the first entry when there are no
        // hazards. The rising order makes equal scores go to the shorter wait.
        float[] delays = [0f, 0.15f, 0.3f, 0.5f, 0.8f];
        var lookahead = LanePlanner.Lookahead(car);
        var met = new List<(Sighting Thing, float Start, float End)>();
        foreach (var thing in sightings)
        {
            var gap = thing.along - car.along;
            // Both half lengths and a margin: while the distance between the centres is within
            // this, the two count as side by side.
            var reach = car.halfLength + thing.halfLength + LanePlanner.ALONG_MARGIN;
            var closing = car.speed - thing.alongSpeed;
            if (gap + reach < 0f && closing >= 0f)
            {
                continue;
            }
            if (MathF.Abs(gap) <= reach)
            {
                // Already alongside, so the meeting starts now and lasts until the car has drawn
                // clear. At nearly equal speeds the division would blow up, so one second is
                // assumed.
                met.Add((thing, 0f, closing > 0.1f ? (gap + reach) / closing : 1f));
            }
            else if (closing > 0.1f && (gap - reach) / closing * car.speed <= lookahead)
            {
                // The meeting runs from the gap shrinking to the reach until the car is the same
                // reach past. With a gap of 15, a reach of 3 and a closing speed of 12 that is
                // from 1 s to 1.5 s.
                met.Add((thing, (gap - reach) / closing, (gap + reach) / closing));
            }
        }
        // People alone give no reason to wait, so without a hazard only the immediate slide is
        // scored.
        var hazards = met.Exists(m => m.Thing.kind is SightingKind.Gate or SightingKind.Obstacle or SightingKind.OtherCar);
        var (best, bestDelay, bestScore) = (car.offset, 0f, float.NegativeInfinity);
        foreach (var delay in hazards ? delays : delays[..1])
        {
            for (var i = 0; i < LanePlanner.CANDIDATES; i++)
            {
                // Dividing by one less than the count puts the first candidate on the left edge
                // and the last on the right edge.
                var candidate = car.minOffset + (car.maxOffset - car.minOffset) * i / (LanePlanner.CANDIDATES - 1);
                var steer = LanePlanner.STEER_COST * MathF.Abs(candidate - car.offset);
                // Tips nearly equal choices towards the previous target, so the car does not swing
                // between them.
                var keep = MathF.Abs(candidate - lastTarget) < 0.35f ? LanePlanner.KEEP_BONUS : 0f;
                var score = ScoreInFull(car, met, lookahead, candidate, delay) - steer + keep;
                // Strictly greater, so that of equal scores the first is kept: the shorter delay,
                // then the lower offset.
                if (score > bestScore)
                {
                    (best, bestDelay, bestScore) = (candidate, delay, score);
                }
            }
        }
        return (best, bestDelay);
    }

    static float ScoreInFull(CarState car, List<(Sighting Thing, float Start, float End)> met, float lookahead, float candidate, float delay)
    {
        // A running count that changes along the way. People picked up early can turn a later car
        // from a hit into a gain, so the order of the meetings matters.
        var people = car.people;
        var score = 0f;
        foreach (var (thing, start, end) in met)
        {
            // The car's offsets at the start and end of the meeting; everything between the two is
            // swept by the slide.
            var a = LanePlanner.PlannedOffset(car, candidate, delay, start);
            var b = LanePlanner.PlannedOffset(car, candidate, delay, end);
            // A thing that moves sideways is placed where it will be halfway through the meeting.
            var lateral = thing.lateral + thing.lateralSpeed * (start + end) * 0.5f;
            // The distance from the thing's centre to the swept range, and 0 inside it. For a
            // sweep from 1 to 2 and a thing at 4 it is 2.
            var miss = lateral < MathF.Min(a, b) ? MathF.Min(a, b) - lateral : lateral > MathF.Max(a, b) ? lateral - MathF.Max(a, b) : 0f;
            // Full weight for something met now, fading to 1 − DISTANCE_FADE at the end of the
            // lookahead.
            var weight = 1f - LanePlanner.DISTANCE_FADE * MathF.Min(1f, start * car.speed / lookahead);
            // People are called in from the wider reach, while everything else needs the car's
            // body. A person 0.35 wide to each side counts within 2 + 0.35 = 2.35.
            var touching = (thing.kind == SightingKind.Person ? car.reachHalfWidth : car.halfWidth) + thing.halfWidth;
            // 1 on contact, then falling evenly to 0 over the hazard margin, so a miss by half the
            // margin gives 0.5.
            var closeness = miss < touching ? 1f : miss < touching + LanePlanner.HAZARD_MARGIN ? 1f - (miss - touching) / LanePlanner.HAZARD_MARGIN : 0f;
            var theirs = thing.kind == SightingKind.Person ? 1 : thing.car?.peopleNum ?? 0;
            // With equal numbers another car is neither a hit nor a gain and leaves the score
            // unchanged.
            var hits = thing.kind == SightingKind.Obstacle || (thing.kind == SightingKind.OtherCar && people < theirs);
            var takes = thing.kind == SightingKind.Person || (thing.kind == SightingKind.OtherCar && people > theirs);
            if (thing.kind == SightingKind.Gate)
            {
                score -= weight * LanePlanner.GATE_COST * closeness;
            }
            else if (hits)
            {
                // Only people above lowestPeople can be lost. With 3 people and a lowest of 2 a
                // hit costs at most 1, and below the lowest it costs none.
                var lost = Math.Min(CarCollisions.PEOPLE_LOST_ON_HIT, Math.Max(0, people - car.lowestPeople));
                // A near miss costs score in proportion to its closeness, but people leave the
                // count only from a closeness of 0.5 up.
                people -= closeness >= 0.5f ? lost : 0;
                score -= weight * (closeness * (lost + LanePlanner.SKID_COST));
            }
            else if (takes && miss < touching)
            {
                // Added before the running count grows, and only on real contact; nearly reaching
                // people earns nothing.
                score += weight * theirs;
                people += theirs;
            }
        }
        return score;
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
        // The pointer position the movement has already acted on. Pixels beyond it are still to be
        // turned into offset, and NextPointerX must count them in.
        movement.savedTouchPos = saved;

        // The expected values follow from the offset still missing, limited to maxChange and
        // divided by the units per pixel. In the third case 1 + 4 × 2 = 9 already meets the
        // target, so the pointer stays at 104.
        Assert.Equal(expected, PointerSteering.NextPointerX(movement, pointer, target, maxChange), 3);
    }

    [Fact]
    public void ACarThatCannotSteerLeavesThePointerAlone()
    {
        var movement = new GameObject("Car").AddComponent<CarMovement>();
        // A pixel is worth 0 units for this car, so no pointer move could bring it to the target
        // of 4, and a division by that worth must be avoided.
        Assert.Equal(0f, PointerSteering.UnitsPerPixel(movement));
        Assert.Equal(120f, PointerSteering.NextPointerX(movement, 120f, 4f, 1f));
    }
}
