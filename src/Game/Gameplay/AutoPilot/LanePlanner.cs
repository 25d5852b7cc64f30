using System.Runtime.Intrinsics;

namespace CrowdCruiser.Gameplay.AutoPilot;

/// <summary>The player's car as the planner sees it, in road coordinates.</summary>
public struct CarState
{
    public float along;
    public float offset;
    public float minOffset;
    public float maxOffset;

    /// <summary>Forward speed the plan assumes, units per second.</summary>
    public float speed;

    /// <summary>How fast the driver can move the car sideways, units per second.</summary>
    public float lateralSpeed;

    public int people;

    /// <summary>The car never drops below this count (its first threshold).</summary>
    public int lowestPeople;

    public float halfWidth;
    public float reachHalfWidth;
    public float halfLength;
}

/// <summary>
/// Picks the sideways offset to steer for. Each candidate offset across the road is tried as a
/// plan: hold the line for a moment (or not), slide towards it as fast as the driver can, then
/// hold it. The plan is scored over the
/// things met within the lookahead, in the order they are met, keeping count of the car's people
/// on the way (a car that is weaker now may be stronger by the time it is met): people, bus stops
/// and weaker cars earn their people; obstacles and stronger cars cost the people they take plus
/// the skid; a gate ends the level and costs more than anything can earn. Nearer things weigh
/// more; a little steering cost and a preference for the last choice keep the car from dithering.
/// </summary>
public sealed class LanePlanner
{
    public const int CANDIDATES = 41;

    /// <summary>Candidates scored side by side, one to a vector lane.</summary>
    const int BATCH = 8;

    /// <summary>How long a plan may hold its line before it slides (seconds): to stay clear of a gate beside the car until it has passed.</summary>
    static readonly float[] DELAYS = [0f, 0.15f, 0.3f, 0.5f, 0.8f];
    public const float MIN_LOOKAHEAD = 30f;
    public const float LOOKAHEAD_SECONDS = 3.2f;

    /// <summary>Clearance beyond touching within which a hazard still counts, fading out.</summary>
    public const float HAZARD_MARGIN = 0.9f;

    /// <summary>A thing counts as beside the car this much before and after the two touch along the road (the car yaws and skids).</summary>
    public const float ALONG_MARGIN = 1.5f;

    public const float SKID_COST = 12f;
    public const float GATE_COST = 10000f;
    public const float STEER_COST = 0.05f;
    public const float KEEP_BONUS = 0.3f;

    /// <summary>Far things count this much less than near ones (at the end of the lookahead).</summary>
    public const float DISTANCE_FADE = 0.6f;

    /// <summary>
    /// A thing the car will meet within the lookahead: when (seconds from now), where across and how
    /// much it weighs, with what every plan needs of it worked out once per choice: how close counts
    /// as meeting it, the people it carries, and how far the car can slide by then under the plan's delay.
    /// </summary>
    struct Encounter
    {
        public SightingKind Kind;
        public float Start;
        public float End;
        public float Lateral;
        public float Weight;

        /// <summary>A miss below this meets the thing: the car's reach for people and stops, its body for the rest.</summary>
        public float Touching;

        /// <summary>The people a person or stop gives, or another car holds.</summary>
        public int People;

        public float TravelToStart;
        public float TravelToEnd;

        /// <summary>The most this encounter and every later one can still earn.</summary>
        public float GainsAhead;
    }

    /// <summary>Room for a busy stretch of road from the start, so that planning a level does not grow it.</summary>
    Encounter[] encounters = new Encounter[64];
    int encounterCount;
    float lastTarget;

    /// <summary>The offset the last choice slides to, after holding its line for <see cref="PlannedDelay"/>.</summary>
    public float PlannedTarget => lastTarget;

    /// <summary>How long the last choice holds its line before it slides (seconds).</summary>
    public float PlannedDelay { get; private set; }

    /// <summary>Forgets the last choice (a new level starts).</summary>
    public void Reset()
    {
        lastTarget = 0f;
        PlannedDelay = 0f;
    }

    /// <summary>The offset to steer for; in crash mode, the middle of the first gate ahead.</summary>
    public float Choose(in CarState car, IReadOnlyList<Sighting> sightings, bool crash)
    {
        if (crash)
        {
            PlannedDelay = 0f;
            lastTarget = FirstGate(car, sightings) ?? 0f;
            return Math.Clamp(lastTarget, car.minOffset, car.maxOffset);
        }
        FindEncounters(car, sightings);
        var best = car.offset;
        var bestScore = float.NegativeInfinity;
        var bestDelay = 0f;
        // Holding the line only helps to get past something in the way.
        var delays = HasHazard() ? DELAYS.Length : 1;
        // What a candidate costs or earns apart from its plan is the same under every delay.
        Span<float> candidates = stackalloc float[CANDIDATES];
        Span<float> steers = stackalloc float[CANDIDATES];
        Span<float> keeps = stackalloc float[CANDIDATES];
        for (var i = 0; i < CANDIDATES; i++)
        {
            candidates[i] = car.minOffset + (car.maxOffset - car.minOffset) * i / (CANDIDATES - 1);
            steers[i] = STEER_COST * MathF.Abs(candidates[i] - car.offset);
            keeps[i] = MathF.Abs(candidates[i] - lastTarget) < 0.35f ? KEEP_BONUS : 0f;
        }
        Span<float> lanes = stackalloc float[BATCH];
        Span<float> toWin = stackalloc float[BATCH];
        Span<float> scores = stackalloc float[BATCH];
        for (var d = 0; d < delays; d++)
        {
            PlanTravel(car, DELAYS[d]);
            for (var first = 0; first < CANDIDATES; first += BATCH)
            {
                // Lanes past the last candidate repeat it, so they never keep a batch from being cut. Each
                // lane must beat the best score before its batch, a lower bar than scoring one by one sets,
                // so nothing is cut that one by one would keep, and the first best candidate still wins.
                var count = Math.Min(BATCH, CANDIDATES - first);
                for (var lane = 0; lane < BATCH; lane++)
                {
                    var i = first + Math.Min(lane, count - 1);
                    lanes[lane] = candidates[i];
                    toWin[lane] = bestScore + steers[i] - keeps[i];
                }
                Score(car, Vector256.Create<float>(lanes), Vector256.Create<float>(toWin)).CopyTo(scores);
                for (var lane = 0; lane < count; lane++)
                {
                    var i = first + lane;
                    var score = scores[lane] - steers[i] + keeps[i];
                    if (score > bestScore)
                    {
                        bestScore = score;
                        best = candidates[i];
                        bestDelay = DELAYS[d];
                    }
                }
            }
        }
        lastTarget = best;
        PlannedDelay = bestDelay;
        // A plan that waits before it slides holds the car where it is for now.
        return bestDelay > 0f ? car.offset : best;
    }

    /// <summary>The things met within the lookahead, in the order they are met (the sightings are ordered along the road).</summary>
    void FindEncounters(in CarState car, IReadOnlyList<Sighting> sightings)
    {
        encounterCount = 0;
        var lookahead = Lookahead(car);
        for (var i = 0; i < sightings.Count; i++)
        {
            var thing = sightings[i];
            if (thing.gone || !Meets(car, thing, lookahead, out var start, out var end))
            {
                continue;
            }
            if (encounterCount == encounters.Length)
            {
                Array.Resize(ref encounters, encounters.Length * 2);
            }
            ref var encounter = ref encounters[encounterCount++];
            encounter.Kind = thing.kind;
            encounter.Start = start;
            encounter.End = end;
            encounter.Lateral = thing.lateral + thing.lateralSpeed * (start + end) * 0.5f;
            encounter.Weight = 1f - DISTANCE_FADE * MathF.Min(1f, start * car.speed / lookahead);
            encounter.Touching = thing.kind is SightingKind.Person or SightingKind.BusStop
                ? car.reachHalfWidth + thing.halfWidth
                : car.halfWidth + thing.halfWidth;
            encounter.People = thing.kind switch
            {
                SightingKind.Person => thing.person?.increaseNum ?? 1,
                SightingKind.BusStop => RoadSurvey.WaitingPeople(thing),
                SightingKind.OtherCar => thing.car?.peopleNum ?? 0,
                _ => 0,
            };
        }
        var ahead = 0f;
        for (var i = encounterCount - 1; i >= 0; i--)
        {
            ref var encounter = ref encounters[i];
            if (encounter.Kind is SightingKind.Person or SightingKind.BusStop or SightingKind.OtherCar)
            {
                ahead += MathF.Max(0f, encounter.Weight * encounter.People);
            }
            encounter.GainsAhead = ahead;
        }
    }

    /// <summary>How far sideways the car can have slid by each encounter under a plan that holds its line for <paramref name="delay"/> seconds.</summary>
    void PlanTravel(in CarState car, float delay)
    {
        for (var i = 0; i < encounterCount; i++)
        {
            ref var encounter = ref encounters[i];
            encounter.TravelToStart = Travel(car, delay, encounter.Start);
            encounter.TravelToEnd = Travel(car, delay, encounter.End);
        }
    }

    /// <summary>How far ahead along the road the plans look.</summary>
    public static float Lookahead(in CarState car) => MathF.Max(MIN_LOOKAHEAD, car.speed * LOOKAHEAD_SECONDS);

    /// <summary>
    /// The scores of sliding towards each of <see cref="BATCH"/> candidates under the plan whose travel
    /// <see cref="PlanTravel"/> set, then holding it, one candidate per lane, each lane summed in the
    /// order a single candidate's would be; negative infinity in every lane as soon as none can reach
    /// its <paramref name="toWin"/> any more (with a margin well beyond rounding, so no plan that could win is cut).
    /// </summary>
    Vector256<float> Score(in CarState car, Vector256<float> candidates, Vector256<float> toWin)
    {
        var offset = Vector256.Create(car.offset);
        var change = candidates - offset;
        var people = Vector256.Create(car.people);
        var lowest = Vector256.Create(car.lowestPeople);
        var score = Vector256<float>.Zero;
        var margin = encounterCount > 0 ? Vector256.Create(0.01f) * (Vector256<float>.One + Vector256.Abs(toWin) + Vector256.Create(encounters[0].GainsAhead)) : Vector256<float>.Zero;
        for (var i = 0; i < encounterCount; i++)
        {
            ref readonly var encounter = ref encounters[i];
            var bound = score + Vector256.Create(encounter.GainsAhead) + margin + Vector256.Create(0.01f) * Vector256.Abs(score);
            if (Vector256.LessThanAll(bound, toWin))
            {
                return Vector256.Create(float.NegativeInfinity);
            }
            var toStart = Vector256.Create(encounter.TravelToStart);
            var toEnd = Vector256.Create(encounter.TravelToEnd);
            var a = offset + Vector256.Min(Vector256.Max(change, -toStart), toStart);
            var b = offset + Vector256.Min(Vector256.Max(change, -toEnd), toEnd);
            var miss = Miss(Vector256.Create(encounter.Lateral), Vector256.Min(a, b), Vector256.Max(a, b));
            var touching = Vector256.Create(encounter.Touching);
            var weight = encounter.Weight;
            switch (encounter.Kind)
            {
                case SightingKind.Person:
                case SightingKind.BusStop:
                    Take(ref score, ref people, Vector256.LessThan(miss, touching), weight, encounter.People);
                    break;
                case SightingKind.Obstacle:
                    score -= Vector256.Create(weight) * Hit(encounter.Touching, miss, lowest, ref people, Vector256<int>.AllBitsSet);
                    break;
                case SightingKind.Gate:
                    score -= Vector256.Create(weight * GATE_COST) * Closeness(miss, encounter.Touching);
                    break;
                case SightingKind.OtherCar:
                    var theirs = Vector256.Create(encounter.People);
                    var stronger = Vector256.GreaterThan(people, theirs);
                    var weaker = Vector256.LessThan(people, theirs);
                    var cost = Hit(encounter.Touching, miss, lowest, ref people, weaker);
                    Take(ref score, ref people, stronger.AsSingle() & Vector256.LessThan(miss, touching), weight, encounter.People);
                    score = Vector256.ConditionalSelect(weaker.AsSingle(), score - Vector256.Create(weight) * cost, score);
                    break;
            }
        }
        return score;
    }

    /// <summary>The lanes in <paramref name="met"/> earn the weighted people and take them on board.</summary>
    static void Take(ref Vector256<float> score, ref Vector256<int> people, Vector256<float> met, float weight, int gained)
    {
        score = Vector256.ConditionalSelect(met, score + Vector256.Create(weight * gained), score);
        people = Vector256.ConditionalSelect(met.AsInt32(), people + Vector256.Create(gained), people);
    }

    bool HasHazard()
    {
        for (var i = 0; i < encounterCount; i++)
        {
            if (encounters[i].Kind is SightingKind.Gate or SightingKind.Obstacle or SightingKind.OtherCar)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// What a hit costs (the people taken and the skid), scaled by how close the plan passes; a likely
    /// hit takes the people, in the lanes of <paramref name="hitting"/> only.
    /// </summary>
    static Vector256<float> Hit(float touching, Vector256<float> miss, Vector256<int> lowest, ref Vector256<int> people, Vector256<int> hitting)
    {
        var closeness = Closeness(miss, touching);
        var lost = Vector256.Min(Vector256.Create(CarCollisions.PEOPLE_LOST_ON_HIT), Vector256.Max(Vector256<int>.Zero, people - lowest));
        var likely = Vector256.GreaterThanOrEqual(closeness, Vector256.Create(0.5f)).AsInt32() & hitting;
        people = Vector256.ConditionalSelect(likely, people - lost, people);
        return closeness * (Vector256.ConvertToSingle(lost) + Vector256.Create(SKID_COST));
    }

    /// <summary>
    /// When the car and the thing overlap along the road, in seconds from now (start and end),
    /// within the lookahead; false when they never meet there.
    /// </summary>
    static bool Meets(in CarState car, Sighting thing, float lookahead, out float start, out float end)
    {
        var gap = thing.along - car.along;
        var reach = car.halfLength + thing.halfLength + ALONG_MARGIN;
        var closing = car.speed - thing.alongSpeed;
        start = end = 0f;
        if (gap + reach < 0f && closing >= 0f)
        {
            return false;
        }
        if (MathF.Abs(gap) <= reach)
        {
            end = closing > 0.1f ? (gap + reach) / closing : 1f;
            return true;
        }
        if (closing <= 0.1f)
        {
            return false;
        }
        start = (gap - reach) / closing;
        end = (gap + reach) / closing;
        return start * car.speed <= lookahead;
    }

    /// <summary>The car's offset <paramref name="time"/> seconds into the plan that holds its line for <paramref name="delay"/> seconds, then slides.</summary>
    public static float PlannedOffset(in CarState car, float candidate, float delay, float time)
    {
        var travel = Travel(car, delay, time);
        var change = candidate - car.offset;
        return car.offset + Math.Clamp(change, -travel, travel);
    }

    /// <summary>How far sideways the car can slide within <paramref name="time"/> seconds when it holds its line for <paramref name="delay"/> first.</summary>
    static float Travel(in CarState car, float delay, float time) => car.lateralSpeed * MathF.Max(0f, time - delay);

    /// <summary>How far a point lies outside the interval [low, high].</summary>
    static Vector256<float> Miss(Vector256<float> point, Vector256<float> low, Vector256<float> high) =>
        Vector256.ConditionalSelect(Vector256.LessThan(point, low), low - point,
            Vector256.ConditionalSelect(Vector256.GreaterThan(point, high), point - high, Vector256<float>.Zero));

    /// <summary>1 when touching, fading to 0 over the margin beyond.</summary>
    static Vector256<float> Closeness(Vector256<float> miss, float touching)
    {
        var near = Vector256.Create(touching);
        var fading = Vector256<float>.One - (miss - near) / Vector256.Create(HAZARD_MARGIN);
        return Vector256.ConditionalSelect(Vector256.LessThan(miss, near), Vector256<float>.One,
            Vector256.ConditionalSelect(Vector256.LessThan(miss, Vector256.Create(touching + HAZARD_MARGIN)), fading, Vector256<float>.Zero));
    }

    static float? FirstGate(in CarState car, IReadOnlyList<Sighting> sightings)
    {
        for (var i = 0; i < sightings.Count; i++)
        {
            var thing = sightings[i];
            if (thing.kind == SightingKind.Gate && !thing.gone && thing.along + thing.halfLength >= car.along)
            {
                return thing.lateral;
            }
        }
        return null;
    }
}
