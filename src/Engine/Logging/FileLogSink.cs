using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// Writes the log to a file, one line per entry, flushed as it goes so a crash keeps what led to
/// it. The previous run's log is kept beside it as <see cref="PREVIOUS_FILE_NAME"/>.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FILE_NAME = "log.txt";
    public const string PREVIOUS_FILE_NAME = "log-previous.txt";

    readonly StreamWriter writer;
    readonly object gate = new();

    public FileLogSink(string path)
    {
        Path = path;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        if (File.Exists(path))
        {
            File.Move(path, System.IO.Path.Combine(System.IO.Path.GetDirectoryName(path)!, PREVIOUS_FILE_NAME), overwrite: true);
        }
        var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
        writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    public string Path { get; }

    /// <summary>A sink writing <see cref="FILE_NAME"/> in the persistent data folder, or null (logged) when the folder refuses.</summary>
    public static FileLogSink? InPersistentFolder()
    {
        var path = System.IO.Path.Combine(Application.PersistentDataPath, FILE_NAME);
        try
        {
            return new FileLogSink(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not open the log file \"{path}\": {e.Message}");
            return null;
        }
    }

    public void Write(LogEntry entry)
    {
        lock (gate)
        {
            writer.WriteLine(Format(entry, DateTime.Now));
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            writer.Dispose();
        }
    }

    internal static string Format(LogEntry entry, DateTime time)
    {
        var stamp = time.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        return entry.Context == null
            ? $"{stamp} [{entry.Level}] {entry.Message}"
            : $"{stamp} [{entry.Level}] {entry.Message} ({entry.Context})";
    }
}
