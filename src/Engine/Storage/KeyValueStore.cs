using System.Text.Json;

namespace Engine;

/// <summary>
/// The player-settings store: string and integer values by key, kept in memory and written to
/// <see cref="FILE_NAME"/> in the persistent data folder on <see cref="Save"/>. The file is
/// replaced atomically, so a crash leaves either the previous or the new store. A damaged file
/// reads as an empty store and logs a warning. Main thread only.
/// </summary>
public static class KeyValueStore
{
    public const string FILE_NAME = "prefs.json";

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
    public static string GetString(string key, string fallback = "")
    {
        EnsureLoaded();
        return entries.TryGetValue(key, out var entry) && entry.Text != null ? entry.Text : fallback;
    }

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="fallback"/> when missing or a string.</summary>
    public static int GetInt(string key, int fallback = 0)
    {
        EnsureLoaded();
        return entries.TryGetValue(key, out var entry) && entry.Text == null ? entry.Number : fallback;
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
            if (!File.Exists(path))
            {
                return;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not read the key-value store \"{path}\", starting empty: {e.Message}");
            return;
        }
        if (!TryDeserialize(bytes))
        {
            entries.Clear();
            Log.Warning($"The key-value store \"{path}\" is damaged, starting empty.");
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

    static bool TryDeserialize(byte[] bytes)
    {
        try
        {
            using var document = JsonDocument.Parse(bytes);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return false;
            }
            foreach (var property in document.RootElement.EnumerateObject())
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
                    return false;
                }
            }
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>A string (Text set) or an integer (Text null).</summary>
    readonly record struct Entry(string? Text, int Number);
}
