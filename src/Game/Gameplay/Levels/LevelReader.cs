using System.Text.Json;
using CrowdCruiser.Gameplay.Levels.Models;
using Engine;

namespace CrowdCruiser.Gameplay.Levels;

/// <summary>
/// Reads level files. A file that cannot be read, is not valid JSON or breaks a rule of the format
/// gives null and one error per fault in the log, naming the file and the field; it never throws.
/// </summary>
public static class LevelReader
{
    static readonly JsonSerializerOptions options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
    };

    public static LevelFile? ReadFile(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Level file \"{path}\" could not be read: {e.Message}");
            return null;
        }
        return Parse(text, path);
    }

    /// <summary>Parses and checks the text; <paramref name="source"/> names the file in errors.</summary>
    public static LevelFile? Parse(string text, string source)
    {
        LevelFile? level;
        try
        {
            level = JsonSerializer.Deserialize<LevelFile>(text, options);
        }
        catch (JsonException e)
        {
            var field = string.IsNullOrEmpty(e.Path) ? "" : $" at \"{e.Path}\"";
            Log.Error($"Level file \"{source}\" is malformed{field} (line {e.LineNumber + 1}): {FirstSentence(e.Message)}");
            return null;
        }
        if (level == null)
        {
            Log.Error($"Level file \"{source}\" is empty.");
            return null;
        }
        var errors = new List<string>();
        Check(level, errors);
        foreach (var error in errors)
        {
            Log.Error($"Level file \"{source}\": {error}");
        }
        return errors.Count == 0 ? level : null;
    }

    /// <summary>The rules of the format that the JSON shape alone does not give.</summary>
    static void Check(LevelFile level, List<string> errors)
    {
        if (level.Road == null)
        {
            errors.Add("\"road\" is missing.");
        }
        else
        {
            if (level.Road.Points.Length < 2)
            {
                errors.Add("\"road.points\" needs at least two points.");
            }
            for (var i = 0; i < level.Road.Points.Length; i++)
            {
                CheckNumbers(level.Road.Points[i], 3, $"road.points[{i}]", errors);
            }
            if (!(level.Road.Width > 2f))
            {
                errors.Add("\"road.width\" must be more than 2.");
            }
        }
        if (level.Car == null)
        {
            errors.Add("\"car\" is missing.");
        }
        else
        {
            CheckCar(level.Car, errors);
        }
        if (!(level.EndLine > 0f))
        {
            errors.Add("\"endLine\" must be a positive distance along the road.");
        }
        for (var i = 0; i < level.Groups.Length; i++)
        {
            if (level.Groups[i].Count < 1 || level.Groups[i].Columns < 1)
            {
                errors.Add($"\"groups[{i}]\" needs a count and columns of at least 1.");
            }
        }
        for (var i = 0; i < level.Obstacles.Length; i++)
        {
            if (!ObstacleModels.IsKnown(level.Obstacles[i].Kind))
            {
                errors.Add($"\"obstacles[{i}].kind\" \"{level.Obstacles[i].Kind}\" is not one of {string.Join(", ", ObstacleModels.Kinds)}.");
            }
        }
        for (var i = 0; i < level.Gates.Length; i++)
        {
            if (!(level.Gates[i].To > level.Gates[i].From))
            {
                errors.Add($"\"gates[{i}]\": \"to\" must be greater than \"from\".");
            }
        }
        for (var i = 0; i < level.OtherCars.Length; i++)
        {
            var car = level.OtherCars[i];
            if (car.Path.Length < 2)
            {
                errors.Add($"\"otherCars[{i}].path\" needs at least two [at, x] points.");
            }
            for (var p = 0; p < car.Path.Length; p++)
            {
                CheckNumbers(car.Path[p], 2, $"otherCars[{i}].path[{p}]", errors);
            }
            if (car.People < 0)
            {
                errors.Add($"\"otherCars[{i}].people\" cannot be negative.");
            }
            CheckColor(car.Paint, $"otherCars[{i}].paint", errors);
        }
        for (var i = 0; i < level.BusStops.Length; i++)
        {
            if (level.BusStops[i].Side is not (-1 or 1))
            {
                errors.Add($"\"busStops[{i}].side\" must be -1 (left) or 1 (right).");
            }
        }
        for (var i = 0; i < level.Buildings.Length; i++)
        {
            if (!BuildingModels.IsKnown(level.Buildings[i].Kind))
            {
                errors.Add($"\"buildings[{i}].kind\" \"{level.Buildings[i].Kind}\" is not one of {string.Join(", ", BuildingModels.Kinds)}.");
            }
            CheckColor(level.Buildings[i].Color, $"buildings[{i}].color", errors);
        }
        for (var i = 0; i < level.Fences.Length; i++)
        {
            CheckNumbers(level.Fences[i].From, 2, $"fences[{i}].from", errors);
            CheckNumbers(level.Fences[i].To, 2, $"fences[{i}].to", errors);
        }
    }

    static void CheckCar(CarEntry car, List<string> errors)
    {
        if (!(car.Speed > 0f))
        {
            errors.Add("\"car.speed\" must be positive.");
        }
        if (!(car.XSpeed > 0f))
        {
            errors.Add("\"car.xSpeed\" must be positive.");
        }
        if (car.PeopleNums.Length == 0)
        {
            errors.Add("\"car.peopleNums\" needs at least one threshold.");
        }
        for (var i = 1; i < car.PeopleNums.Length; i++)
        {
            if (car.PeopleNums[i] <= car.PeopleNums[i - 1])
            {
                errors.Add($"\"car.peopleNums\" must be ascending: {car.PeopleNums[i]} follows {car.PeopleNums[i - 1]}.");
            }
        }
        if (car.Models.Length != car.PeopleNums.Length)
        {
            errors.Add($"\"car.models\" needs one model per threshold: {car.Models.Length} models for {car.PeopleNums.Length} thresholds.");
        }
        foreach (var model in car.Models)
        {
            if (!CarModels.IsKnown(model))
            {
                errors.Add($"\"car.models\": \"{model}\" is not one of {string.Join(", ", CarModels.Kinds)}.");
            }
        }
        if (car.StartPeople < 0)
        {
            errors.Add("\"car.startPeople\" cannot be negative.");
        }
        CheckColor(car.Paint, "car.paint", errors);
    }

    static void CheckNumbers(float[]? values, int count, string field, List<string> errors)
    {
        if (values == null || values.Length != count)
        {
            errors.Add($"\"{field}\" needs {count} numbers.");
        }
    }

    static void CheckColor(string text, string field, List<string> errors)
    {
        if (!Palette.TryParse(text, out _))
        {
            errors.Add($"\"{field}\" \"{text}\" is not a colour like \"#RRGGBB\".");
        }
    }

    static string FirstSentence(string message)
    {
        var end = message.IndexOf(". ", StringComparison.Ordinal);
        return end < 0 ? message : message[..(end + 1)];
    }
}
