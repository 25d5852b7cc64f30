/*
 * Decides whether a parsed level may be built, gathering messages rather than throwing or stopping
 * at the first fault. Check makes one private instance per level, CheckLevel hands the sections to
 * their own checks, and these use small helpers that append to a shared error list.
 * LevelReader.Parse passes a level on only when that list is empty. Where a fault would make later
 * indexing or arithmetic meaningless, a helper returns false or the method leaves early. The
 * people total grows while the lists are walked, so it is judged only after the lists that feed
 * it.
 */
using System.Globalization;
using CrowdCruiser.Gameplay.Levels.Models;

namespace CrowdCruiser.Gameplay.Levels;

/// <summary>
/// The rules of the level format that the JSON shape alone does not give: every list, entry and
/// text is present, and every number lies in a range the builder can afford. The bounds are far
/// above what the authored levels use, so they only stop a damaged or runaway file from filling
/// the memory with road tiles, people or fence pieces.
/// </summary>
public sealed class LevelRules
{
    /// <summary>Authored roads are under 850 long.</summary>
    public const float MAX_ROAD_LENGTH = 5000f;
    /// <summary>
    /// Shared by the road's points and by the paths of other cars, so a change here moves both
    /// limits.
    /// </summary>
    public const int MAX_PATH_POINTS = 200;
    public const float MAX_COORDINATE = 5000f;
    /// <summary>
    /// This bound is exclusive: a width of exactly 2 is refused, while the upper bound of 40 is
    /// accepted.
    /// </summary>
    public const float MIN_ROAD_WIDTH = 2f;
    public const float MAX_ROAD_WIDTH = 40f;

    /// <summary>How far anything may stand beside the centre line (authored: 40).</summary>
    public const float MAX_OFFSET = 500f;

    /// <summary>Entries of any one list (authored: under 100).</summary>
    public const int MAX_ENTRIES = 1000;

    /// <summary>People figures of the whole level: single people, groups and bus stops (authored: under 200).</summary>
    public const int MAX_PEOPLE = 5000;
    /// <summary>
    /// Serves twice: as the limit of one group, and as the cap on what a group adds to the people
    /// total when its count is out of range.
    /// </summary>
    public const int MAX_GROUP_COUNT = 1000;
    public const int MAX_GROUP_COLUMNS = 100;
    public const int MAX_BUS_STOP_PEOPLE = 200;

    /// <summary>People counts kept as numbers only: thresholds, start people, other cars' people (authored: under 200).</summary>
    public const int MAX_PEOPLE_NUMBER = 100000;
    /// <summary>
    /// Caps thresholds and models alike, because a car has one model per threshold.
    /// </summary>
    public const int MAX_CAR_LEVELS = 16;
    public const float MAX_SPEED = 200f;
    public const float MAX_X_SPEED = 1f;
    public const float MAX_SPACING = 20f;
    public const float MAX_WAKE = 1000f;
    /// <summary>
    /// Also bounds the mesh work: a tower 200 high gets 90 rows of windows, which is 180 boxes.
    /// </summary>
    public const float MAX_BUILDING_HEIGHT = 200f;
    public const float MAX_TREE_SIZE = 20f;
    public const float MAX_POND_SIZE = 500f;

    /// <summary>A fence is cut into pieces 2 long (authored fences are under 50 long).</summary>
    public const float MAX_FENCE_LENGTH = 500f;

    /// <summary>
    /// Check returns this very list, so the order of messages is the order in which the checks run.
    /// </summary>
    readonly List<string> errors = new();
    /// <summary>
    /// Running total fed by the people, groups and busStops lists. The people of other cars are not
    /// added, as they are only numbers.
    /// </summary>
    int people;

    /// <summary>
    /// Private so that Check is the way in: a fresh instance starts with no errors and a zero
    /// total, and nothing carries over from one level to the next.
    /// </summary>
    LevelRules()
    {
    }

    /// <summary>One message per broken rule, each naming its field; none when the level can be built.</summary>
    public static IReadOnlyList<string> Check(LevelFile level)
    {
        var rules = new LevelRules();
        rules.CheckLevel(level);
        return rules.errors;
    }

    /// <summary>
    /// Goes on after a faulty section, so one run reports faults from the whole level. The people
    /// lists must be walked before the total is compared below.
    /// </summary>
    void CheckLevel(LevelFile level)
    {
        if (level.Road == null)
        {
            errors.Add("\"road\" is missing.");
        }
        else
        {
            CheckRoad(level.Road);
        }
        if (level.Car == null)
        {
            errors.Add("\"car\" is missing.");
        }
        else
        {
            CheckCar(level.Car);
        }
        Positive(level.EndLine, MAX_ROAD_LENGTH, "endLine");
        Each(level.People, "people", (entry, field) =>
        {
            Place(entry.At, entry.X, field);
            // Counted even when the place is out of range; the total then still describes what the
            // file asks for.
            people++;
        });
        Each(level.Groups, "groups", (entry, field) =>
        {
            Place(entry.At, entry.X, field);
            Range(entry.Count, 1, MAX_GROUP_COUNT, field + ".count");
            Range(entry.Columns, 1, MAX_GROUP_COLUMNS, field + ".columns");
            Positive(entry.Spacing, MAX_SPACING, field + ".spacing");
            // Clamped because an out-of-range count has been reported but not stopped: -5 adds 0
            // and 2000000000 adds 1000. With at most 1000 groups this part stays within a million,
            // so the int cannot overflow and a negative count cannot hide other people.
            people += Math.Clamp(entry.Count, 0, MAX_GROUP_COUNT);
        });
        Each(level.Obstacles, "obstacles", (entry, field) =>
        {
            Place(entry.At, entry.X, field);
            Kind(entry.Kind, ObstacleModels.Kinds, field + ".kind");
        });
        Each(level.Gates, "gates", (entry, field) =>
        {
            Range(entry.At, 0f, MAX_ROAD_LENGTH, field + ".at");
            Range(entry.From, -MAX_OFFSET, MAX_OFFSET, field + ".from");
            Range(entry.To, -MAX_OFFSET, MAX_OFFSET, field + ".to");
            // Equal ends are refused too, since the gate would have no width. The negated form
            // also catches NaN, for which a plain comparison is false.
            if (!(entry.To > entry.From))
            {
                errors.Add($"\"{field}\": \"to\" must be greater than \"from\".");
            }
        });
        Each(level.OtherCars, "otherCars", CheckOtherCar);
        Each(level.BusStops, "busStops", (entry, field) =>
        {
            Range(entry.At, 0f, MAX_ROAD_LENGTH, field + ".at");
            // Zero is refused along with everything else but the two sides.
            if (entry.Side is not (-1 or 1))
            {
                errors.Add($"\"{field}.side\" must be -1 (left) or 1 (right).");
            }
            Range(entry.People, 0, MAX_BUS_STOP_PEOPLE, field + ".people");
            people += Math.Clamp(entry.People, 0, MAX_BUS_STOP_PEOPLE);
        });
        // Correct only at this point, after the three lists that add people. Exactly 5000 still
        // passes.
        if (people > MAX_PEOPLE)
        {
            errors.Add($"The level holds {people} people (single, in groups and at bus stops); at most {MAX_PEOPLE} are allowed.");
        }
        CheckScenery(level);
        Each(level.Gems, "gems", (entry, field) => Place(entry.At, entry.X, field));
        Each(level.Keys, "keys", (entry, field) => Place(entry.At, entry.X, field));
    }

    void CheckRoad(RoadEntry road)
    {
        if (road.Points == null)
        {
            errors.Add("\"road.points\" is null; it needs at least two points.");
        }
        else if (road.Points.Length < 2 || road.Points.Length > MAX_PATH_POINTS)
        {
            errors.Add($"\"road.points\" holds {road.Points.Length} points; it needs 2 to {MAX_PATH_POINTS}.");
        }
        else
        {
            // Reached only with 2 to 200 points, so the loop inside is bounded.
            CheckRoadPoints(road.Points);
        }
        // Written as a negated range so that NaN, which fails both comparisons, is reported
        // instead of slipping through.
        if (!(road.Width > MIN_ROAD_WIDTH && road.Width <= MAX_ROAD_WIDTH))
        {
            errors.Add($"\"road.width\" is {Show(road.Width)}; it must be more than {Show(MIN_ROAD_WIDTH)} and at most {Show(MAX_ROAD_WIDTH)}.");
        }
    }

    /// <summary>
    /// Adds up the straight distances between neighbouring points. It stops at the first unusable
    /// point, because the next distance would be worked out from missing or out-of-range numbers.
    /// </summary>
    void CheckRoadPoints(float[][] points)
    {
        var length = 0f;
        for (var i = 0; i < points.Length; i++)
        {
            var field = $"road.points[{i}]";
            if (!Numbers(points[i], 3, field))
            {
                return;
            }
            var inRange = true;
            for (var axis = 0; axis < 3; axis++)
            {
                // The &= operator does not short-circuit, so a point with two bad axes gets two
                // messages before the loop ends.
                inRange &= Range(points[i][axis], -MAX_COORDINATE, MAX_COORDINATE, $"{field}[{axis}]");
            }
            if (!inRange)
            {
                return;
            }
            if (i > 0)
            {
                var (dx, dy, dz) = (points[i][0] - points[i - 1][0], points[i][1] - points[i - 1][1], points[i][2] - points[i - 1][2]);
                // From (0, 0, 0) to (3, 0, 4) this adds 5. Height counts as well, so a climbing
                // road is longer than its ground plan.
                length += MathF.Sqrt(dx * dx + dy * dy + dz * dz);
            }
        }
        // The message says "at least" because straight lines are the shortest way through the
        // points; a curve through them can only be as long or longer.
        if (length > MAX_ROAD_LENGTH)
        {
            errors.Add($"\"road.points\" make a road at least {Show(length)} long; at most {Show(MAX_ROAD_LENGTH)} is allowed.");
        }
    }

    void CheckCar(CarEntry car)
    {
        Positive(car.Speed, MAX_SPEED, "car.speed");
        Positive(car.XSpeed, MAX_X_SPEED, "car.xSpeed");
        Range(car.FirstDistance, 0f, MAX_ROAD_LENGTH, "car.firstDistance");
        Range(car.StartPeople, 0, MAX_PEOPLE_NUMBER, "car.startPeople");
        Color(car.Paint, "car.paint");
        var thresholds = car.PeopleNums;
        if (thresholds == null)
        {
            errors.Add("\"car.peopleNums\" is null; it needs at least one threshold.");
        }
        else if (thresholds.Length is 0 or > MAX_CAR_LEVELS)
        {
            errors.Add($"\"car.peopleNums\" holds {thresholds.Length} thresholds; it needs 1 to {MAX_CAR_LEVELS}.");
        }
        else
        {
            for (var i = 0; i < thresholds.Length; i++)
            {
                Range(thresholds[i], 0, MAX_PEOPLE_NUMBER, $"car.peopleNums[{i}]");
                // Strictly ascending: 5, 10, 10 is refused at the second 10. A threshold is
                // compared with its neighbour even if one of them is out of range.
                if (i > 0 && thresholds[i] <= thresholds[i - 1])
                {
                    errors.Add($"\"car.peopleNums\" must be ascending: {thresholds[i]} follows {thresholds[i - 1]}.");
                }
            }
        }
        if (car.Models == null)
        {
            errors.Add("\"car.models\" is null; it needs one model per threshold.");
            // The remaining checks all read the models, so there is nothing left to do without
            // them.
            return;
        }
        if (car.Models.Length > MAX_CAR_LEVELS)
        {
            errors.Add($"\"car.models\" holds {car.Models.Length} models; at most {MAX_CAR_LEVELS} are allowed.");
            // Leaves before the loop below, so an oversized list gives one message and not one per
            // unknown model.
            return;
        }
        // Missing thresholds have been reported above, and there is no length to compare with.
        if (thresholds != null && car.Models.Length != thresholds.Length)
        {
            errors.Add($"\"car.models\" needs one model per threshold: {car.Models.Length} models for {thresholds.Length} thresholds.");
        }
        for (var i = 0; i < car.Models.Length; i++)
        {
            // Runs even when the two lengths differ, so a wrong name is reported in the same pass.
            // A null name is not in the list and is reported as well.
            Kind(car.Models[i], CarModels.Kinds, $"car.models[{i}]");
        }
    }

    /// <summary>
    /// Handed to Each as a delegate, which supplies a non-null entry and a field such as
    /// "otherCars[2]".
    /// </summary>
    void CheckOtherCar(OtherCarEntry car, string field)
    {
        if (car.Path == null)
        {
            errors.Add($"\"{field}.path\" is null; it needs at least two [at, x] points.");
        }
        else if (car.Path.Length < 2 || car.Path.Length > MAX_PATH_POINTS)
        {
            errors.Add($"\"{field}.path\" holds {car.Path.Length} points; it needs 2 to {MAX_PATH_POINTS} [at, x] points.");
        }
        else
        {
            for (var p = 0; p < car.Path.Length; p++)
            {
                // The result is not needed: points are judged one by one, and a failure has
                // already been recorded.
                RoadPoint(car.Path[p], $"{field}.path[{p}]");
            }
        }
        Range(car.Start, 0f, MAX_ROAD_LENGTH, field + ".start");
        Positive(car.Speed, MAX_SPEED, field + ".speed");
        Positive(car.Wake, MAX_WAKE, field + ".wake");
        Range(car.People, 0, MAX_PEOPLE_NUMBER, field + ".people");
        Color(car.Paint, field + ".paint");
    }

    void CheckScenery(LevelFile level)
    {
        Each(level.Buildings, "buildings", (entry, field) =>
        {
            Place(entry.At, entry.X, field);
            Kind(entry.Kind, BuildingModels.Kinds, field + ".kind");
            Positive(entry.Height, MAX_BUILDING_HEIGHT, field + ".height");
            Color(entry.Color, field + ".color");
        });
        Each(level.Trees, "trees", (entry, field) =>
        {
            Place(entry.At, entry.X, field);
            Positive(entry.Size, MAX_TREE_SIZE, field + ".size");
        });
        Each(level.Fences, "fences", (entry, field) =>
        {
            // A single & is used on purpose to check both ends and report both. The block runs
            // only if each end has two numbers in range, which makes the indexing below valid.
            if (RoadPoint(entry.From, field + ".from") & RoadPoint(entry.To, field + ".to"))
            {
                var (along, across) = (entry.To[0] - entry.From[0], entry.To[1] - entry.From[1]);
                // Measured in road coordinates as on a flat plane: from [10, -5] to [40, 35] is 30
                // along and 40 across, so 50 long.
                var length = MathF.Sqrt(along * along + across * across);
                if (length > MAX_FENCE_LENGTH)
                {
                    errors.Add($"\"{field}\" is {Show(length)} long; at most {Show(MAX_FENCE_LENGTH)} is allowed.");
                }
            }
        });
        Each(level.Water, "water", (entry, field) =>
        {
            Place(entry.At, entry.X, field);
            Positive(entry.Width, MAX_POND_SIZE, field + ".width");
            Positive(entry.Length, MAX_POND_SIZE, field + ".length");
        });
    }

    /// <summary>Checks each entry of a list under its own field name ("groups[2]"); a null list or entry is an error.</summary>
    void Each<T>(T[]? entries, string field, Action<T, string> check) where T : class
    {
        if (entries == null)
        {
            errors.Add($"\"{field}\" is null; give a list, or leave the field out for none.");
            return;
        }
        if (entries.Length > MAX_ENTRIES)
        {
            errors.Add($"\"{field}\" holds {entries.Length} entries; at most {MAX_ENTRIES} are allowed.");
            // An oversized list is not walked at all, which also keeps its entries out of the
            // people total.
            return;
        }
        for (var i = 0; i < entries.Length; i++)
        {
            // Callbacks read their entry's fields without a null check and rely on this one. The
            // index stays that of the file, because null entries are reported and not removed.
            if (entries[i] == null)
            {
                errors.Add($"\"{field}[{i}]\" is null.");
            }
            else
            {
                check(entries[i], $"{field}[{i}]");
            }
        }
    }

    /// <summary>A place in road coordinates: a distance along the road and an offset beside its centre line.</summary>
    void Place(float at, float x, string field)
    {
        Range(at, 0f, MAX_ROAD_LENGTH, field + ".at");
        Range(x, -MAX_OFFSET, MAX_OFFSET, field + ".x");
    }

    /// <summary>A place given as [at, x]; true when it is one.</summary>
    bool RoadPoint(float[]? values, string field)
    {
        if (!Numbers(values, 2, field))
        {
            return false;
        }
        // Indexing is valid because Numbers has confirmed exactly two values. The single & reports
        // both numbers if both are out of range.
        return Range(values![0], 0f, MAX_ROAD_LENGTH, field + "[0]") & Range(values[1], -MAX_OFFSET, MAX_OFFSET, field + "[1]");
    }

    bool Numbers(float[]? values, int count, string field)
    {
        // The count must match exactly, so a road point with four numbers is refused just like one
        // with two.
        if (values == null || values.Length != count)
        {
            errors.Add($"\"{field}\" needs {count} numbers.");
            return false;
        }
        return true;
    }

    bool Range(float value, float min, float max, string field)
    {
        // Both ends are included. NaN fails the test and falls through to the error.
        if (value >= min && value <= max)
        {
            return true;
        }
        errors.Add($"\"{field}\" is {Show(value)}; it must lie in {Show(min)} to {Show(max)}.");
        return false;
    }

    /// <summary>
    /// Chosen by overload when the arguments are ints. It returns nothing, as its callers go on
    /// either way.
    /// </summary>
    void Range(int value, int min, int max, string field)
    {
        if (value < min || value > max)
        {
            errors.Add($"\"{field}\" is {value}; it must lie in {min} to {max}.");
        }
    }

    void Positive(float value, float max, string field)
    {
        // Zero is refused here, unlike in Range with a minimum of 0. The negation catches NaN too.
        if (!(value > 0f && value <= max))
        {
            errors.Add($"\"{field}\" is {Show(value)}; it must be positive and at most {Show(max)}.");
        }
    }

    void Kind(string? kind, string[] kinds, string field)
    {
        // The match is exact, including case: "House" is not "house". The lists come from the
        // model classes, so a name added there becomes valid in level files at once.
        if (Array.IndexOf(kinds, kind) < 0)
        {
            errors.Add($"\"{field}\" is {Quote(kind)}; it must be one of {string.Join(", ", kinds)}.");
        }
    }

    void Color(string? text, string field)
    {
        // Only whether the text parses matters here; the parsed colour is dropped.
        if (!Palette.TryParse(text, out _))
        {
            errors.Add($"\"{field}\" is {Quote(text)}; it must be a colour like \"#RRGGBB\".");
        }
    }

    /// <summary>
    /// A null is shown without quotes, to tell it from the text "null".
    /// </summary>
    static string Quote(string? text) => text == null ? "null" : $"\"{text}\"";

    /// <summary>
    /// The invariant culture keeps a point as the decimal sign on any machine. Six significant
    /// digits are shown, so 1234.5678 reads 1234.57.
    /// </summary>
    static string Show(float value) => value.ToString("G6", CultureInfo.InvariantCulture);
}
