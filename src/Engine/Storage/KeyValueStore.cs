using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The player-settings store: string and integer values by key, kept in memory and written to
/// <see cref="FILE_NAME"/> in the persistent data folder on <see cref="Save"/>. The file is
/// replaced atomically, so a crash leaves either the previous or the new store. A damaged file
/// of any kind (not JSON, not an object of strings and 32-bit integers, invalid UTF-8 or a lone
/// surrogate in a string, larger than <see cref="MAX_FILE_BYTES"/>) reads as an empty store and
/// logs a warning naming the file and the damage. Main thread only.
/// </summary>
public static class KeyValueStore
{
    public const string FILE_NAME = "prefs.json";

    /// <summary>Far more than settings need; a larger file is damage and is not read into memory.</summary>
    public const long MAX_FILE_BYTES = 1 << 20;

    static readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    static string? loadedFrom;

    /// <summary>The file the store lives in.</summary>
    public static string FilePath => Path.Combine(Application.PersistentDataPath, FILE_NAME);

    public static bool HasKey(string key)
    {
        EnsureLoaded();
        return entries.ContainsKey(key);
    }

    /// <summary>The string under <paramref name="key"/>, or <paramref name="fallback"/> when missing or an integer.</summary>
    public static string GetString(string key, string fallback = "") =>
        TryGetString(key, out var value) ? value : fallback;

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="fallback"/> when missing or a string.</summary>
    public static int GetInt(string key, int fallback = 0) =>
        TryGetInt(key, out var value) ? value : fallback;

    /// <summary>Whether <paramref name="key"/> holds a string, and that string.</summary>
    public static bool TryGetString(string key, out string value)
    {
        EnsureLoaded();
        var found = entries.TryGetValue(key, out var entry) && entry.Text != null;
        value = found ? entry.Text! : "";
        return found;
    }

    /// <summary>Whether <paramref name="key"/> holds an integer, and that integer.</summary>
    public static bool TryGetInt(string key, out int value)
    {
        EnsureLoaded();
        var found = entries.TryGetValue(key, out var entry) && entry.Text == null;
        value = found ? entry.Number : 0;
        return found;
    }

    public static void SetString(string key, string value)
    {
        EnsureLoaded();
        entries[key] = new Entry(value, 0);
    }

    public static void SetInt(string key, int value)
    {
        EnsureLoaded();
        entries[key] = new Entry(null, value);
    }

    public static void DeleteKey(string key)
    {
        EnsureLoaded();
        entries.Remove(key);
    }

    public static void DeleteAll()
    {
        EnsureLoaded();
        entries.Clear();
    }

    /// <summary>Writes every value to the file. Returns false (and logs) when the disk refused.</summary>
    public static bool Save()
    {
        EnsureLoaded();
        var path = FilePath;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            AtomicFile.WriteAllBytes(path, Serialize());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not save the key-value store \"{path}\": {e.Message}");
            return false;
        }
    }

    /// <summary>Reads the file again, dropping values that were set but not saved.</summary>
    public static void Load()
    {
        entries.Clear();
        var path = FilePath;
        loadedFrom = path;
        byte[] bytes;
        try
        {
            var file = new FileInfo(path);
            if (!file.Exists)
            {
                return;
            }
            if (file.Length > MAX_FILE_BYTES)
            {
                Log.Warning($"The key-value store \"{path}\" is damaged, starting empty: {file.Length} bytes, more than {MAX_FILE_BYTES}.");
                return;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not read the key-value store \"{path}\", starting empty: {e.Message}");
            return;
        }
        var damage = Parse(bytes);
        if (damage != null)
        {
            entries.Clear();
            Log.Warning($"The key-value store \"{path}\" is damaged, starting empty: {damage}");
        }
    }

    /// <summary>Loads on first use, and again when the persistent data folder has moved.</summary>
    static void EnsureLoaded()
    {
        if (loadedFrom != FilePath)
        {
            Load();
        }
    }

    static byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            foreach (var (key, entry) in entries)
            {
                if (entry.Text != null)
                {
                    json.WriteString(key, entry.Text);
                }
                else
                {
                    json.WriteNumber(key, entry.Number);
                }
            }
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>Fills the entries from the file's bytes; returns what is wrong with them, or null.</summary>
    static string? Parse(byte[] bytes)
    {
        var json = bytes.AsMemory();
        // A byte-order mark, as some text editors write, is not damage.
        if (json.Span.StartsWith(Encoding.UTF8.Preamble))
        {
            json = json[Encoding.UTF8.Preamble.Length..];
        }
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return $"the file holds {Describe(root.ValueKind)}, where a JSON object is expected.";
            }
            foreach (var property in root.EnumerateObject())
            {
                var value = property.Value;
                if (value.ValueKind == JsonValueKind.String)
                {
                    entries[property.Name] = new Entry(value.GetString()!, 0);
                }
                else if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number))
                {
                    entries[property.Name] = new Entry(null, number);
                }
                else
                {
                    return $"\"{Shorten(property.Name)}\" holds {Describe(value.ValueKind)}, where a string or a 32-bit integer is expected.";
                }
            }
            return null;
        }
        catch (JsonException e)
        {
            return e.Message;
        }
        catch (InvalidOperationException e)
        {
            // A string with invalid UTF-8 or a lone surrogate escape cannot become a .NET string.
            return e.Message;
        }
    }

    static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number that is not a 32-bit integer",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        _ => "null",
    };

    static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "…";

    /// <summary>A string (Text set) or an integer (Text null).</summary>
    readonly record struct Entry(string? Text, int Number);
}
