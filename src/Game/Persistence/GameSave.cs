using Engine;

namespace CrowdCruiser.Persistence;

/// <summary>
/// A manager's save file: a version int32, then the manager's values in a fixed order, all
/// little-endian, strings as a 7-bit length and UTF-8. Build one in write mode, write, and
/// <see cref="Save"/> (the bytes go to the save queue); or build one in read mode, <see cref="Load"/>
/// and read in the same order, each read with a fallback. Nothing here throws to the manager.
/// </summary>
public sealed class GameSave
{
    public enum Type
    {
        READ = 0,
        WRITE = 1,
    }

    public const bool READ_ERROR_VALUE_BOOL = false;
    public const int READ_ERROR_VALUE_INT = 0;
    public const long READ_ERROR_VALUE_LONG = 0;
    public const double READ_ERROR_VALUE_FLOAT = 0.0;
    public const double READ_ERROR_VALUE_DOUBLE = 0.0;
    public const string READ_ERROR_VALUE_STRING = "";
    public const string BACKUP_SUFFIX = "1";
    public const string SAVES_FOLDER = "Saves";

    readonly Type type;
    readonly SaveWriter? writer;
    SaveReader? reader;
    int version;

    /// <summary>Write mode takes the file's version; read mode takes -1.</summary>
    public GameSave(Type type, int version)
    {
        this.type = type;
        if (type == Type.WRITE)
        {
            if (version < 0)
            {
                Log.Error("You should provide a valid version number for a WRITE game save file");
            }
            this.version = version;
            writer = new SaveWriter();
            writer.WriteInt(version);
        }
        else if (version >= 0)
        {
            Log.Error("You should not provide a version number for a READ game save file");
        }
        CheckCreateSavesFolder();
    }

    /// <summary>The persistent data folder + "/Saves".</summary>
    public static string SavesFolder => Path.Combine(Application.PersistentDataPath, SAVES_FOLDER);

    public static string GetPath(string name) => Path.Combine(SavesFolder, name);

    public static string GetBackupPath(string name) => GetPath(name) + BACKUP_SUFFIX;

    /// <summary>A save name is a plain file name: no folders, nothing that leads out of the saves folder.</summary>
    public static bool IsValidName(string name) =>
        !string.IsNullOrWhiteSpace(name) && name != "." && name != ".."
        && name.IndexOfAny(['/', '\\', '\0']) < 0 && Path.GetFileName(name) == name;

    public static bool Exists(string name)
    {
        if (!CheckName(name))
        {
            return false;
        }
        var cloud = CloudSaveManagerBase.Available;
        return cloud != null ? cloud.Exists(name) : File.Exists(GetPath(name));
    }

    public static void Delete(string name)
    {
        if (!Exists(name))
        {
            return;
        }
        var cloud = CloudSaveManagerBase.Available;
        if (cloud != null)
        {
            cloud.Delete(name);
            return;
        }
        try
        {
            File.Delete(GetPath(name));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not delete save \"{name}\": {e.Message}");
        }
    }

    /// <summary>The version given (write mode) or read from the file (read mode; 0 when nothing was read).</summary>
    public int GetVersion() => version;

    /// <summary>Reads the file into memory and takes its version. See the class notes for empty files.</summary>
    public void Load(string name)
    {
        if (type != Type.READ)
        {
            Log.Warning("Game save not ready to read.");
            return;
        }
        var bytes = LoadBytes(name);
        if (bytes == null)
        {
            return;
        }
        reader = new SaveReader(bytes, name);
        version = reader.ReadInt(READ_ERROR_VALUE_INT);
    }

    /// <summary>Hands the bytes to the save queue (and a cloud-save component, if one is available).</summary>
    public void Save(string name)
    {
        if (writer == null)
        {
            Log.Warning("Game save not ready to save.");
            return;
        }
        if (!CheckName(name))
        {
            return;
        }
        CloudSaveManagerBase.Available?.Save(name, writer.ToArray());
        GameSaveManager.Save(name, writer.ToArray());
    }

    /// <summary>The bytes built so far in write mode (empty in read mode).</summary>
    internal byte[] GetBytes() => writer?.ToArray() ?? [];

    public bool ReadBool(bool fallback) => reader != null ? reader.ReadBool(fallback) : fallback;

    public int ReadInt(int fallback) => reader != null ? reader.ReadInt(fallback) : fallback;

    public long ReadLong(long fallback) => reader != null ? reader.ReadLong(fallback) : fallback;

    /// <summary>Reads a 4-byte float, widened to a double.</summary>
    public double ReadFloat(double fallback) => reader != null ? reader.ReadFloat(fallback) : fallback;

    public double ReadDouble(double fallback) => reader != null ? reader.ReadDouble(fallback) : fallback;

    public string ReadString(string fallback) => reader != null ? reader.ReadString(fallback) : fallback;

    /// <summary>
    /// Reads the count of a list that follows ("a count, then that many entries"), each entry
    /// taking at least <paramref name="minEntryBytes"/> bytes (1 or more; an int is 4, a string 1).
    /// A count that is negative or more than the bytes left could hold is a failed read and gives
    /// 0, like a count past the end of the file or without loaded data; a loader can then loop
    /// over it without further checks.
    /// </summary>
    public int ReadCount(int minEntryBytes) => reader != null ? reader.ReadCount(minEntryBytes) : 0;

    /// <summary>
    /// True once a read of the loaded data has failed (logged once, naming the file); that read
    /// and all later ones gave their fallbacks. A loader checks it to stop reading entries or to
    /// say which defaults it used. Reads without data (nothing loaded) do not set it.
    /// </summary>
    public bool ReadFailed => reader?.Failed ?? false;

    public void WriteBool(bool value)
    {
        if (CheckWritable())
        {
            writer!.WriteBool(value);
        }
    }

    public void WriteInt(int value)
    {
        if (CheckWritable())
        {
            writer!.WriteInt(value);
        }
    }

    public void WriteLong(long value)
    {
        if (CheckWritable())
        {
            writer!.WriteLong(value);
        }
    }

    public void WriteFloat(float value)
    {
        if (CheckWritable())
        {
            writer!.WriteFloat(value);
        }
    }

    public void WriteDouble(double value)
    {
        if (CheckWritable())
        {
            writer!.WriteDouble(value);
        }
    }

    public void WriteString(string value)
    {
        if (CheckWritable())
        {
            writer!.WriteString(value ?? string.Empty);
        }
    }

    /// <summary>Copies the save, if it exists, over its backup (the name with "1" appended).</summary>
    public static void CreateBackup(string name)
    {
        if (!CheckName(name))
        {
            return;
        }
        var error = CopyToBackup(GetPath(name), GetBackupPath(name));
        if (error != null)
        {
            Log.Error($"Could not back up \"{name}\": {error}");
        }
    }

    /// <summary>
    /// Starts writing the bytes on the thread pool, the same way as <see cref="SaveSync"/>. The
    /// task completes once the new file is in place, or faults with the failure (an invalid name,
    /// or the disk's refusal), which the caller reports on the main thread. The array must not
    /// change until the task is over.
    /// </summary>
    public static Task SaveAsync(string name, byte[] data) => Task.Run(() => WriteOrThrow(name, data));

    /// <summary>
    /// Writes the bytes on the calling thread the way <see cref="SaveAsync"/> does on the pool,
    /// throwing its failures (an invalid name, or the disk's refusal) for the caller to report.
    /// </summary>
    internal static void WriteOrThrow(string name, byte[] data)
    {
        if (!IsValidName(name))
        {
            throw new ArgumentException(InvalidNameMessage(name), nameof(name));
        }
        WriteToDisk(GetPath(name), data);
    }

    /// <summary>
    /// Writes the bytes at once, through a temporary file renamed over the save so that a crash
    /// leaves the previous file or the new one. Returns false (logged) when the disk refused.
    /// </summary>
    public static bool SaveSync(string name, byte[] data)
    {
        if (!CheckName(name))
        {
            return false;
        }
        try
        {
            WriteToDisk(GetPath(name), data);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Exception(e);
            return false;
        }
    }

    /// <summary>The backup step, safe to run off the main thread: the failure's message, or null.</summary>
    internal static string? CopyToBackup(string path, string backupPath)
    {
        try
        {
            if (File.Exists(path))
            {
                AtomicFile.Copy(path, backupPath);
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    /// <summary>The write step, safe to run off the main thread; throws on I/O failure.</summary>
    static void WriteToDisk(string path, byte[] data)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        AtomicFile.WriteAllBytes(path, data);
    }

    bool CheckWritable()
    {
        if (writer != null)
        {
            return true;
        }
        Log.Warning("Game save not ready to write.");
        return false;
    }

    /// <summary>Whether the name is valid; logs the error when it is not.</summary>
    internal static bool CheckName(string name)
    {
        if (IsValidName(name))
        {
            return true;
        }
        Log.Error(InvalidNameMessage(name));
        return false;
    }

    static string InvalidNameMessage(string name) => $"Invalid save file name \"{name}\": a plain file name is expected.";

    static void CheckCreateSavesFolder()
    {
        try
        {
            Directory.CreateDirectory(SavesFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not create the saves folder \"{SavesFolder}\": {e.Message}");
        }
    }

    static byte[]? LoadBytes(string name)
    {
        if (!CheckName(name))
        {
            return null;
        }
        var cloud = CloudSaveManagerBase.Available;
        if (cloud != null)
        {
            return cloud.GetSaveData(name);
        }
        if (!Exists(name))
        {
            Log.Warning($"Attempted to load nonexistent save file \"{name}\".");
            return null;
        }
        var path = GetPath(name);
        try
        {
            return new FileInfo(path).Length == 0 ? LoadBackupOfEmptyFile(name, path) : File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not read save \"{name}\": {e.Message}");
            return null;
        }
    }

    /// <summary>An empty file is a torn write of another program: drop it and fall back on the backup.</summary>
    static byte[]? LoadBackupOfEmptyFile(string name, string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not close and delete corrupt save \"{name}\": {e.Message}");
        }
        var backupPath = GetBackupPath(name);
        if (!File.Exists(backupPath))
        {
            Log.Error($"File \"{name}\" is 0 bytes and no backup is available");
            return null;
        }
        var backup = File.ReadAllBytes(backupPath);
        if (backup.Length == 0)
        {
            Log.Error($"Backup for file \"{name}\" is 0 bytes");
            return null;
        }
        Log.Error($"File \"{name}\" was 0 bytes but a backup was used successfully");
        return backup;
    }
}
