/*
 * Turns a JSON text into an AppConfig by laying the file's fields over a record of defaults. Load
 * reads the text and hands it to Parse, which checks the document's shape and field names, then
 * passes each property to Apply; Apply finds the matching field by reflection, deserialises the
 * value and sets it only if it is valid. The page links get a second check after the loop, because
 * the hosts they are checked against may stand later in the file. The two converters and
 * ReadNumbers report bad values as JsonException, which Apply catches, so a bad value costs one
 * field and not the whole file.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using CrowdCruiser.Services;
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

    /// <summary>The joystick settings' field name in older files.</summary>
    const string OLD_JOYSTICK_NAME = "joystick";

    /// <summary>
    /// System.Text.Json ignores public fields unless IncludeFields is set, which matters for nested
    /// objects such as the joystick settings; the top-level record is filled by Apply instead. The
    /// enum converter takes numbers too, and lets undefined ones through, so Apply has to check the
    /// range.
    /// </summary>
    static readonly JsonSerializerOptions options = new()
    {
        IncludeFields = true,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: true), new ColorConverter(), new CurveConverter() },
    };

    /// <summary>The page links, checked against the hosts once the whole file is read; all but the last are templates.</summary>
    static readonly string[] linkFields =
    [
        nameof(AppConfig.googlePlayLink), nameof(AppConfig.appStoreLink), nameof(AppConfig.cafeBazaarLink),
        nameof(AppConfig.myketLink), nameof(AppConfig.instagramLink), nameof(AppConfig.storePageLink),
    ];

    /// <summary>
    /// Maps each public instance field of AppConfig by its exact name, so a new public field there
    /// can be set from the file with no change here. Matching is case-sensitive: "ads" is found,
    /// "Ads" is reported as unknown.
    /// </summary>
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
        // A record passed in is changed in place and returned, so the caller's object and the
        // result are the same.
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
        // The document's elements are readable only until it is disposed, so applying the fields
        // and checking the links both stay inside this block.
        using (document)
        {
            // Text such as [] or 42 is valid JSON but has no fields to enumerate; EnumerateObject
            // would throw on it.
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"App configuration \"{source}\" must hold one JSON object; using the defaults.");
                return config;
            }
            if (!HasReadableNames(document.RootElement, source))
            {
                return config;
            }
            var linkDefaults = new Dictionary<string, object?>(StringComparer.Ordinal);
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (linkFields.Contains(property.Name))
                {
                    // Saves the value from before the file touched it. TryAdd keeps the first one,
                    // so if the file names googlePlayLink twice, the second pass does not replace
                    // the saved default with the file's first link.
                    linkDefaults.TryAdd(property.Name, fields[property.Name].GetValue(config));
                }
                Apply(config, property, source);
            }
            CheckLinks(config, linkDefaults, source);
        }
        return config;
    }

    /// <summary>
    /// A page link the file gives must be https to one of the link hosts (a template also needs
    /// "{0}" for the id; the store page may be empty); a bad one keeps its default.
    /// </summary>
    static void CheckLinks(AppConfig config, Dictionary<string, object?> linkDefaults, string source)
    {
        foreach (var (name, fallback) in linkDefaults)
        {
            var field = fields[name];
            var link = (string)field.GetValue(config)!;
            var isTemplate = name != nameof(AppConfig.storePageLink);
            string reason;
            // The placeholder is tested first, because the host test below runs on a filled-in
            // link, where a missing placeholder would no longer show.
            if (isTemplate && !link.Contains(WebLink.ID_PLACEHOLDER, StringComparison.Ordinal))
            {
                reason = $"it has no \"{WebLink.ID_PLACEHOLDER}\" for the id";
            }
            else if ((!isTemplate && link.Length == 0) || WebLink.IsAllowed(WebLink.Fill(link, "id"), config.linkHosts, out reason))
            {
                // Reached by an empty store page, for which the host test is skipped, or by a link
                // whose filled form WebLink allows.
                continue;
            }
            Log.Error($"App configuration \"{source}\": field \"{name}\" is not a page link that may be opened ({reason}); keeping the default {Show(fallback)}.");
            field.SetValue(config, fallback);
        }
    }

    /// <summary>A name with a lone surrogate escape ("\ud800") cannot be read as text; checked first, so no field is half applied.</summary>
    static bool HasReadableNames(JsonElement root, string source)
    {
        try
        {
            foreach (var property in root.EnumerateObject())
            {
                _ = property.Name;
            }
            return true;
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"App configuration \"{source}\" holds a field name that is not valid text ({e.Message}); using the defaults.");
            return false;
        }
    }

    /// <summary>
    /// Sets one field or leaves it as it was: SetValue comes after deserialising, the null check
    /// and the enum check, so a failure in those changes nothing.
    /// </summary>
    static void Apply(AppConfig config, JsonProperty property, string source)
    {
        var name = property.Name;
        if (name == OLD_JOYSTICK_NAME)
        {
            Log.Warning($"App configuration \"{source}\": field \"{OLD_JOYSTICK_NAME}\" is the old name of \"{nameof(AppConfig.joystickConfig)}\"; it is read as that field.");
            // Only the lookup name changes; the messages below use property.Name, so they show the
            // name as the file spells it.
            name = nameof(AppConfig.joystickConfig);
        }
        if (!fields.TryGetValue(name, out var field))
        {
            Log.Warning($"App configuration \"{source}\": unknown field \"{property.Name}\" is ignored.");
            return;
        }
        var fallback = field.GetValue(config);
        try
        {
            var value = property.Value.Deserialize(field.FieldType, options)
                ?? throw new JsonException("null is not allowed");
            // A number outside the enum still deserialises: targetStore 7 becomes an unnamed Store
            // value and is refused here, while 3 gives CAFE_BAZAAR.
            if (value is Enum && !Enum.IsDefined(field.FieldType, value))
            {
                throw new JsonException($"{property.Value.GetRawText()} is out of range");
            }
            field.SetValue(config, value);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Error($"App configuration \"{source}\": field \"{property.Name}\" is not a valid {Describe(field.FieldType)} ({e.Message}); keeping the default {Show(fallback)}.");
        }
    }

    static string Describe(Type type) => type switch
    {
        _ when type == typeof(bool) => "boolean",
        _ when type == typeof(int) => "integer",
        _ when type == typeof(string) => "string",
        _ when type == typeof(string[]) => "array of strings",
        _ when type == typeof(Color) => "colour (\"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a] in 0..1)",
        _ when type == typeof(AnimationCurve) => "curve (an array of keys [time, value] or [time, value, inTangent, outTangent])",
        _ when type == typeof(ZJoystick.Config) => "joystick settings object",
        _ when type.IsEnum => "one of " + string.Join(", ", Enum.GetNames(type)),
        _ => type.Name,
    };

    static string Show(object? value) => value switch
    {
        null => "none",
        string s => $"\"{s}\"",
        bool b => b ? "true" : "false",
        string[] a => "[" + string.Join(", ", a) + "]",
        Color c => "#" + c.ToHex(),
        AnimationCurve curve => $"curve of {curve.Length} keys",
        ZJoystick.Config => "joystick settings",
        _ => value.ToString() ?? "",
    };

    /// <summary>
    /// Colours are a hex text ("#RRGGBB" or "#RRGGBBAA", alpha 1 when left out) or an array of three
    /// or four numbers in 0..1: red, green, blue and optionally alpha.
    /// </summary>
    sealed class ColorConverter : JsonConverter<Color>
    {
        public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.String)
            {
                var text = reader.GetString();
                // The length and '#' tests hold the format to the two documented forms, whatever
                // else TryParseHex may accept; "#FFF" has length 4 and is refused.
                if (text is { Length: 7 or 9 } && text[0] == '#' && Color.TryParseHex(text, out var parsed))
                {
                    return parsed;
                }
                throw new JsonException($"\"{text}\" is not \"#RRGGBB\" or \"#RRGGBBAA\"");
            }
            Span<float> parts = stackalloc float[4];
            var count = ReadNumbers(ref reader, parts, "a colour");
            if (count < 3)
            {
                throw new JsonException("a colour array needs three or four numbers");
            }
            foreach (var part in parts[..count])
            {
                if (part is < 0f or > 1f)
                {
                    throw new JsonException($"colour components lie in 0..1, not {part.ToString(CultureInfo.InvariantCulture)}");
                }
            }
            return new Color(parts[0], parts[1], parts[2], count == 4 ? parts[3] : 1f);
        }

        public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) =>
            writer.WriteStringValue("#" + value.ToHex());
    }

    /// <summary>A curve is an array of keys, each [time, value] (flat) or [time, value, inTangent, outTangent].</summary>
    sealed class CurveConverter : JsonConverter<AnimationCurve>
    {
        public override AnimationCurve Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartArray)
            {
                throw new JsonException("expected an array of keys");
            }
            var keys = new List<Keyframe>();
            Span<float> parts = stackalloc float[4];
            // Each pass starts on a key's opening bracket and ReadNumbers ends on its closing one,
            // so the next Read finds either another key or the end of the outer array. [[0, 0],
            // [1, 1, 0, 2]] gives two keys, the second with tangents 0 and 2; [] gives a curve
            // without keys.
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                var count = ReadNumbers(ref reader, parts, "a key");
                if (count is not (2 or 4))
                {
                    throw new JsonException($"key {keys.Count} needs [time, value] or [time, value, inTangent, outTangent]");
                }
                // The span is reused between keys and may hold older numbers beyond count, so
                // count decides which slots are read.
                keys.Add(count == 2 ? new Keyframe(parts[0], parts[1]) : new Keyframe(parts[0], parts[1], parts[2], parts[3]));
            }
            return new AnimationCurve(keys.ToArray());
        }

        /// <summary>
        /// Writes the four-number form, which Read accepts, so a key read as [time, value] comes
        /// out with its tangents spelled out.
        /// </summary>
        public override void Write(Utf8JsonWriter writer, AnimationCurve value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            foreach (var key in value.Keys)
            {
                writer.WriteStartArray();
                writer.WriteNumberValue(key.Time);
                writer.WriteNumberValue(key.Value);
                writer.WriteNumberValue(key.InTangent);
                writer.WriteNumberValue(key.OutTangent);
                writer.WriteEndArray();
            }
            writer.WriteEndArray();
        }
    }

    /// <summary>Reads an array of at most <paramref name="parts"/>.Length finite numbers; returns how many.</summary>
    static int ReadNumbers(ref Utf8JsonReader reader, scoped Span<float> parts, string what)
    {
        // The reader must stand on the opening bracket on entry, and a successful call leaves it
        // on the closing one, where a converter has to end.
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException($"expected {what} as an array of numbers");
        }
        var count = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // The count test comes before the write below, so a number too many is an error and
            // not a write past the span.
            if (reader.TokenType != JsonTokenType.Number || count == parts.Length)
            {
                throw new JsonException($"expected {what} as an array of at most {parts.Length} numbers");
            }
            // A number such as 1e99 does not fit a float; whether the read fails or yields
            // infinity, it ends here.
            if (!reader.TryGetSingle(out var number) || !float.IsFinite(number))
            {
                throw new JsonException($"{what} holds a number out of range");
            }
            parts[count++] = number;
        }
        return count;
    }
}
