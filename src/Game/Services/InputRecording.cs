using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace CrowdCruiser.Services;

/// <summary>
/// An input recording as a file: the level it was made on, the frame time of its first frame, how
/// the level ended and where the car ended across the road, and the pointer events. JSON, one
/// event an array: time, phase, x, y, delta x, delta y, delta time. Floats are written in their
/// shortest round-trip form, so a replay reads back exactly what was recorded.
/// </summary>
public sealed class InputRecording
{
    public const int VERSION = 1;
    public const string FOLDER = "Recordings";
    public const string FILE_PREFIX = "Recording-";
    public const string EXTENSION = ".json";
    public const string WON = "WON";
    public const string FAILED = "FAILED";

    public int level;
    public float frameTime;

    /// <summary><see cref="WON"/> or <see cref="FAILED"/>.</summary>
    public string outcome = WON;

    /// <summary>The car's offset from the road's middle when the level ended.</summary>
    public float carOffset;

    public List<Input.TouchEvent> events = new();

    /// <summary>The folder recordings are saved to: "Recordings" in the data folder.</summary>
    public static string Folder => Path.Combine(Application.PersistentDataPath, FOLDER);

    public string ToJson()
    {
        var list = new JsonArray();
        foreach (var e in events)
        {
            var t = e.touch;
            list.Add(new JsonArray(e.time, (int)t.Phase, t.Position.X, t.Position.Y, t.DeltaPosition.X, t.DeltaPosition.Y, t.DeltaTime));
        }
        var root = new JsonObject
        {
            ["version"] = VERSION,
            ["level"] = level,
            ["frameTime"] = frameTime,
            ["outcome"] = outcome,
            ["carOffset"] = carOffset,
            ["events"] = list,
        };
        return root.ToJsonString();
    }

    /// <summary>Writes the recording as the next free "Recordings/Recording-N.json"; the path, or null (logged) when it cannot be written.</summary>
    public string? SaveNext()
    {
        var folder = Folder;
        try
        {
            Directory.CreateDirectory(folder);
            var number = 1;
            string path;
            while (File.Exists(path = Path.Combine(folder, FILE_PREFIX + number.ToString(CultureInfo.InvariantCulture) + EXTENSION)))
            {
                number++;
            }
            File.WriteAllText(path, ToJson());
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The input recording could not be saved in \"{folder}\": {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Reads a recording file: a bare name is looked for in the recordings folder. A missing or
    /// damaged file is refused with an error naming it and what is wrong; the result is then null.
    /// </summary>
    public static InputRecording? Load(string path)
    {
        var full = ResolvePath(path);
        string text;
        try
        {
            text = File.ReadAllText(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The input recording \"{full}\" cannot be read: {e.Message}");
            return null;
        }
        if (Parse(text, out var problem) is { } recording)
        {
            return recording;
        }
        Log.Error($"The input recording \"{full}\" is damaged and is not replayed: {problem}");
        return null;
    }

    /// <summary>A path as given when it names a file that exists or has a folder; else the name in the recordings folder.</summary>
    public static string ResolvePath(string path) =>
        File.Exists(path) || Path.GetDirectoryName(path) is { Length: > 0 } ? Path.GetFullPath(path) : Path.Combine(Folder, path);

    /// <summary>The recording in the text, or null with what is wrong.</summary>
    public static InputRecording? Parse(string text, out string problem)
    {
        problem = string.Empty;
        try
        {
            if (JsonNode.Parse(text) is not JsonObject root)
            {
                problem = "it is not a JSON object";
                return null;
            }
            var version = Int(root, "version");
            if (version != VERSION)
            {
                problem = $"version {version} is not {VERSION}";
                return null;
            }
            var recording = new InputRecording
            {
                level = Int(root, "level"),
                frameTime = Float(root, "frameTime"),
                outcome = root["outcome"]?.GetValue<string>() ?? throw new FormatException("\"outcome\" is missing"),
                carOffset = Float(root, "carOffset"),
            };
            if (recording.level < 1)
            {
                problem = $"level {recording.level} is not a level";
                return null;
            }
            if (!(recording.frameTime > 0f))
            {
                problem = $"frame time {recording.frameTime} is not positive";
                return null;
            }
            if (recording.outcome is not (WON or FAILED))
            {
                problem = $"outcome \"{recording.outcome}\" is neither {WON} nor {FAILED}";
                return null;
            }
            if (root["events"] is not JsonArray events)
            {
                problem = "\"events\" is not a list";
                return null;
            }
            for (var i = 0; i < events.Count; i++)
            {
                if (ReadEvent(events[i], out var problemOfEvent) is not { } e)
                {
                    problem = $"event {i}: {problemOfEvent}";
                    return null;
                }
                if (recording.events.Count > 0 && e.time < recording.events[^1].time)
                {
                    problem = $"event {i}: its time {e.time} comes before the one of the event before it";
                    return null;
                }
                recording.events.Add(e);
            }
            return recording;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            problem = e.Message;
            return null;
        }
    }

    static Input.TouchEvent? ReadEvent(JsonNode? node, out string problem)
    {
        problem = string.Empty;
        if (node is not JsonArray values || values.Count != 7)
        {
            problem = "it is not a list of 7 numbers";
            return null;
        }
        var numbers = new float[7];
        for (var i = 0; i < 7; i++)
        {
            numbers[i] = values[i]?.GetValue<float>() ?? float.NaN;
            if (!float.IsFinite(numbers[i]))
            {
                problem = $"value {i} is not a finite number";
                return null;
            }
        }
        var phase = (int)numbers[1];
        if (phase != numbers[1] || !Enum.IsDefined(typeof(TouchPhase), phase))
        {
            problem = $"{numbers[1]} is not a touch phase";
            return null;
        }
        var touch = new Touch(0, (TouchPhase)phase, new Vector2(numbers[2], numbers[3]), new Vector2(numbers[4], numbers[5]), numbers[6]);
        return new Input.TouchEvent(numbers[0], touch);
    }

    static int Int(JsonObject root, string name) =>
        root[name]?.GetValue<int>() ?? throw new FormatException($"\"{name}\" is missing");

    static float Float(JsonObject root, string name)
    {
        var value = root[name]?.GetValue<float>() ?? throw new FormatException($"\"{name}\" is missing");
        return float.IsFinite(value) ? value : throw new FormatException($"\"{name}\" is not a finite number");
    }
}
