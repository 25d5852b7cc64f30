using System.Text.Json;
using Engine;

namespace CrowdCruiser.Analytics;

/// <summary>
/// The desktop's remote configuration: a JSON object of string values shipped in content/config,
/// overridden key by key by a file of the same shape in the data folder. The override is read
/// again whenever its write time or length changes, so values can be tried while the game runs;
/// removing it brings the shipped values back. A file that cannot be read is an error naming it,
/// and the last good values hold.
/// </summary>
public sealed class FileRemoteConfigStore : IRemoteConfigStore
{
    public const string FILE_NAME = "remote-config.json";
    public const string RELATIVE_PATH = "config/" + FILE_NAME;

    readonly string defaultsPath;
    readonly string overridePath;
    /// <summary>The override's file entry, refreshed at each look so a poll allocates nothing.</summary>
    readonly FileInfo overrideFile;
    Dictionary<string, string> defaults = new(StringComparer.Ordinal);
    Dictionary<string, string> overrides = new(StringComparer.Ordinal);
    Stamp overrideStamp;

    public FileRemoteConfigStore(string defaultsPath, string overridePath)
    {
        this.defaultsPath = defaultsPath;
        this.overridePath = overridePath;
        overrideFile = new FileInfo(overridePath);
    }

    public event Action? Updated;

    /// <summary>The shipped defaults and the override in the data folder.</summary>
    public static FileRemoteConfigStore CreateDefault() => new(
        Path.Combine(Application.StreamingAssetsPath, RELATIVE_PATH),
        Path.Combine(Application.PersistentDataPath, FILE_NAME));

    public void Start()
    {
        defaults = Read(defaultsPath) ?? defaults;
        overrideStamp = Stamp.Of(overrideFile);
        if (overrideStamp.Exists)
        {
            overrides = Read(overridePath) ?? overrides;
        }
        Updated?.Invoke();
    }

    public void Poll()
    {
        var stamp = Stamp.Of(overrideFile);
        if (stamp == overrideStamp)
        {
            return;
        }
        overrideStamp = stamp;
        if (!stamp.Exists)
        {
            overrides = new Dictionary<string, string>(StringComparer.Ordinal);
            Updated?.Invoke();
            return;
        }
        if (Read(overridePath) is { } read)
        {
            overrides = read;
            Updated?.Invoke();
        }
    }

    public bool TryGetValue(string key, out string value) =>
        overrides.TryGetValue(key, out value!) || defaults.TryGetValue(key, out value!);

    /// <summary>The file's values, or none (with an error naming the file) when it cannot be used.</summary>
    static Dictionary<string, string>? Read(string path)
    {
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"Remote configuration \"{path}\" must hold one JSON object of string values; keeping the last good values.");
                return null;
            }
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind != JsonValueKind.String)
                {
                    Log.Error($"Remote configuration \"{path}\": key \"{property.Name}\" is not a string; keeping the last good values.");
                    return null;
                }
                values[property.Name] = property.Value.GetString()!;
            }
            return values;
        }
        // A lone surrogate escape ("\ud800") parses but cannot be read as text.
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            Log.Error($"Remote configuration \"{path}\" is not valid JSON ({e.Message}); keeping the last good values.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Remote configuration \"{path}\" could not be read ({e.Message}); keeping the last good values.");
        }
        return null;
    }

    /// <summary>What tells one version of the override file from the next.</summary>
    readonly record struct Stamp(bool Exists, DateTime WriteTime, long Length)
    {
        public static Stamp Of(FileInfo file)
        {
            file.Refresh();
            return file.Exists ? new Stamp(true, file.LastWriteTimeUtc, file.Length) : default;
        }
    }
}
