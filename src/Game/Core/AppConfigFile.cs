using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace CrowdCruiser.Core;

/// <summary>
/// Reads the application configuration from its JSON file. The file never stops the game: a
/// missing or malformed file gives the defaults, and a field of the wrong kind keeps its default;
/// each case logs an error naming the file and the field.
/// </summary>
public static class AppConfigFile
{
    public const string RELATIVE_PATH = "config/app.json";

    static readonly JsonSerializerOptions options = new()
    {
        IncludeFields = true,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: true), new ColorConverter() },
    };

    static readonly Dictionary<string, FieldInfo> fields =
        typeof(AppConfig).GetFields(BindingFlags.Public | BindingFlags.Instance).ToDictionary(f => f.Name, StringComparer.Ordinal);

    public static string DefaultPath => Path.Combine(Application.StreamingAssetsPath, RELATIVE_PATH);

    public static AppConfig Load(string path)
    {
        var config = new AppConfig();
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"App configuration \"{path}\" could not be read ({e.Message}); using the defaults.");
            return config;
        }
        return Parse(text, path, config);
    }

    /// <summary>Applies the fields of the JSON text onto the defaults; <paramref name="source"/> names the file in errors.</summary>
    public static AppConfig Parse(string text, string source, AppConfig? defaults = null)
    {
        var config = defaults ?? new AppConfig();
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            Log.Error($"App configuration \"{source}\" is not valid JSON ({e.Message}); using the defaults.");
            return config;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"App configuration \"{source}\" must hold one JSON object; using the defaults.");
                return config;
            }
            foreach (var property in document.RootElement.EnumerateObject())
            {
                Apply(config, property, source);
            }
        }
        return config;
    }

    static void Apply(AppConfig config, JsonProperty property, string source)
    {
        if (!fields.TryGetValue(property.Name, out var field))
        {
            Log.Warning($"App configuration \"{source}\": unknown field \"{property.Name}\" is ignored.");
            return;
        }
        var fallback = field.GetValue(config);
        try
        {
            var value = property.Value.Deserialize(field.FieldType, options)
                ?? throw new JsonException("null is not allowed");
            field.SetValue(config, value);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Error($"App configuration \"{source}\": field \"{field.Name}\" is not a valid {Describe(field.FieldType)} ({e.Message}); keeping the default {Show(fallback)}.");
        }
    }

    static string Describe(Type type) => type switch
    {
        _ when type == typeof(bool) => "boolean",
        _ when type == typeof(int) => "integer",
        _ when type == typeof(string) => "string",
        _ when type == typeof(string[]) => "array of strings",
        _ when type == typeof(Vector4) => "colour [r, g, b, a]",
        _ when type.IsEnum => "one of " + string.Join(", ", Enum.GetNames(type)),
        _ => type.Name,
    };

    static string Show(object? value) => value switch
    {
        null => "none",
        string s => $"\"{s}\"",
        bool b => b ? "true" : "false",
        string[] a => "[" + string.Join(", ", a) + "]",
        Vector4 c => $"[{c.X}, {c.Y}, {c.Z}, {c.W}]",
        _ => value.ToString() ?? "",
    };

    /// <summary>Colours are written as an array of four numbers in the range 0..1: red, green, blue, alpha.</summary>
    sealed class ColorConverter : JsonConverter<Vector4>
    {
        public override Vector4 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartArray)
            {
                throw new JsonException("expected an array of four numbers");
            }
            Span<float> parts = stackalloc float[4];
            var count = 0;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                if (reader.TokenType != JsonTokenType.Number || count == 4)
                {
                    throw new JsonException("expected an array of four numbers");
                }
                parts[count++] = reader.GetSingle();
            }
            if (count != 4)
            {
                throw new JsonException("expected an array of four numbers");
            }
            return new Vector4(parts[0], parts[1], parts[2], parts[3]);
        }

        public override void Write(Utf8JsonWriter writer, Vector4 value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(value.X);
            writer.WriteNumberValue(value.Y);
            writer.WriteNumberValue(value.Z);
            writer.WriteNumberValue(value.W);
            writer.WriteEndArray();
        }
    }
}
