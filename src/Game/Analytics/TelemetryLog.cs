using System.Text;
using Engine;

namespace CrowdCruiser.Analytics;

/// <summary>
/// The recorded events as JSON lines in the data folder's "Telemetry" folder: "events.jsonl" takes
/// new lines until it would pass its size, then moves to "events.1.jsonl" (the older ones one
/// number up, the oldest dropped), so the record never outgrows a few files. Used from one thread.
/// </summary>
public sealed class TelemetryLog : IDisposable
{
    public const string FOLDER_NAME = "Telemetry";
    public const string FILE_NAME = "events";
    public const string EXTENSION = ".jsonl";
    public const long DEFAULT_MAX_FILE_BYTES = 2 * 1024 * 1024;
    public const int DEFAULT_MAX_FILES = 4;

    static readonly byte[] newLine = "\n"u8.ToArray();

    readonly string folder;
    readonly long maxFileBytes;
    readonly int maxFiles;
    FileStream? stream;

    public TelemetryLog(string folder, long maxFileBytes = DEFAULT_MAX_FILE_BYTES, int maxFiles = DEFAULT_MAX_FILES)
    {
        this.folder = folder;
        this.maxFileBytes = Math.Max(1, maxFileBytes);
        this.maxFiles = Math.Max(1, maxFiles);
    }

    public static string DefaultFolder => Path.Combine(Application.PersistentDataPath, FOLDER_NAME);

    /// <summary>The file new lines go to.</summary>
    public string CurrentPath => FilePath(folder, 0);

    /// <summary>The file at a place in the rotation: 0 the current one, then older and older.</summary>
    public static string FilePath(string folder, int index) =>
        Path.Combine(folder, index == 0 ? FILE_NAME + EXTENSION : $"{FILE_NAME}.{index}{EXTENSION}");

    /// <summary>The files that exist, oldest first.</summary>
    public static IEnumerable<string> FilesOldestFirst(string folder, int maxFiles = DEFAULT_MAX_FILES)
    {
        for (var i = maxFiles - 1; i >= 0; i--)
        {
            var path = FilePath(folder, i);
            if (File.Exists(path))
            {
                yield return path;
            }
        }
    }

    /// <summary>Appends one line; throws IO errors for the caller to report.</summary>
    public void Append(string line)
    {
        var bytes = Encoding.UTF8.GetBytes(line);
        var open = Open();
        if (open.Length > 0 && open.Length + bytes.Length + newLine.Length > maxFileBytes)
        {
            Rotate();
            open = Open();
        }
        open.Write(bytes);
        open.Write(newLine);
    }

    /// <summary>Hands what was appended to the operating system.</summary>
    public void Flush() => stream?.Flush();

    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }

    FileStream Open()
    {
        if (stream == null)
        {
            Directory.CreateDirectory(folder);
            stream = new FileStream(FilePath(folder, 0), FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        }
        return stream;
    }

    void Rotate()
    {
        Dispose();
        File.Delete(FilePath(folder, maxFiles - 1));
        for (var i = maxFiles - 2; i >= 0; i--)
        {
            var from = FilePath(folder, i);
            if (File.Exists(from))
            {
                File.Move(from, FilePath(folder, i + 1), overwrite: true);
            }
        }
    }
}
