using Engine;

namespace CrowdCruiser.Persistence;

/// <summary>
/// File helpers for the persistent and streaming folders, outside the saves folder. Paths are
/// relative with "/" as separator; a path that is rooted or climbs out of its folder ("..") is
/// refused with an error. Failures are logged, never thrown.
/// </summary>
public static class ZFile
{
    public static string GetPersistentDataPath(string path) => Application.PersistentDataPath + "/" + path;

    public static string GetStreamingDataPath(string path) => Application.StreamingAssetsPath + "/" + path;

    /// <summary>The full path of a file in the persistent folder, or null (logged) when the path is refused.</summary>
    public static string? CheckedPersistentDataPath(string path) => CheckPath(path) ? GetPersistentDataPath(path) : null;

    /// <summary>Creates every missing folder along the path, then answers whether the file exists.</summary>
    public static bool PersistentDataExists(string path)
    {
        if (!CheckPath(path))
        {
            return false;
        }
        var parts = path.Split('/');
        var folder = Application.PersistentDataPath;
        for (var i = 0; i < parts.Length - 1; i++)
        {
            folder += "/" + parts[i];
            CheckCreateDirectory(folder);
        }
        return File.Exists(GetPersistentDataPath(path));
    }

    /// <summary>The file's bytes, or null (logged) when it is missing or unreadable.</summary>
    public static byte[]? ReadPersistentData(string path) =>
        CheckPath(path) ? ReadFile(GetPersistentDataPath(path)) : null;

    /// <summary>Replaces the file with the bytes (atomically); does nothing without bytes.</summary>
    public static void WritePersistentData(string path, byte[]? bytes)
    {
        if (bytes == null || !CheckPath(path))
        {
            return;
        }
        var fullPath = GetPersistentDataPath(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
            AtomicFile.WriteAllBytes(fullPath, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not write \"{fullPath}\": {e.Message}");
        }
    }

    public static void DeletePersistentData(string path)
    {
        if (!CheckPath(path))
        {
            return;
        }
        var fullPath = GetPersistentDataPath(path);
        try
        {
            File.Delete(fullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not delete \"{fullPath}\": {e.Message}");
        }
    }

    public static bool StreamingAssetExists(string path) =>
        IsSafeRelativePath(path) && File.Exists(GetStreamingDataPath(path));

    /// <summary>The streaming asset's bytes, or null when it cannot be read.</summary>
    public static byte[]? ReadStreamingAsset(string path) =>
        CheckPath(path) ? ReadFile(GetStreamingDataPath(path)) : null;

    /// <summary>Copies the streaming asset to the persistent folder unless the persistent file exists.</summary>
    public static void CopyFromStreamingToPersistent(string streamingPath, string persistentPath)
    {
        if (PersistentDataExists(persistentPath))
        {
            return;
        }
        WritePersistentData(persistentPath, ReadStreamingAsset(streamingPath));
    }

    /// <summary>Creates the folder if it is missing.</summary>
    public static void CheckCreateDirectory(string path)
    {
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not create the folder \"{path}\": {e.Message}");
        }
    }

    /// <summary>Relative, "/"-separated, and never leading out of the folder it is relative to.</summary>
    public static bool IsSafeRelativePath(string path)
    {
        if (string.IsNullOrEmpty(path) || path.Contains('\\') || path.Contains('\0') || Path.IsPathRooted(path))
        {
            return false;
        }
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0 || part == "." || part == "..")
            {
                return false;
            }
        }
        return true;
    }

    static bool CheckPath(string path)
    {
        if (IsSafeRelativePath(path))
        {
            return true;
        }
        Log.Error($"Refused the file path \"{path}\": a relative path inside the data folder is expected.");
        return false;
    }

    static byte[]? ReadFile(string fullPath)
    {
        try
        {
            return File.ReadAllBytes(fullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not read \"{fullPath}\": {e.Message}");
            return null;
        }
    }
}
