namespace CrowdCruiser.Launcher;

/// <summary>
/// Makes sure the data folder can hold saves before the game starts: it is created when missing
/// and a probe file is written and deleted, so a folder the player cannot write stops the run at
/// once instead of losing progress silently.
/// </summary>
public static class DataFolderCheck
{
    public const int EXIT_CODE = 2;

    const string PROBE_PREFIX = ".write-check-";

    /// <summary>Null when the folder can be used; else one line naming the folder and the reason.</summary>
    public static string? Problem(string folder)
    {
        try
        {
            var fullPath = Path.GetFullPath(folder);
            Directory.CreateDirectory(fullPath);
            var probe = Path.Combine(fullPath, PROBE_PREFIX + Guid.NewGuid().ToString("N"));
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"The data folder \"{folder}\" cannot be created or written ({e.Message.TrimEnd('.')}); choose another with --data-dir.";
        }
    }
}
