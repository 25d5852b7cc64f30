namespace Engine;

/// <summary>
/// Whole-file writes that a crash cannot tear: the bytes go to a temporary file in the same
/// folder, are flushed to the disk, and the temporary file is then renamed over the target.
/// A reader therefore sees either the previous contents or the new ones, never a mix.
/// </summary>
public static class AtomicFile
{
    public const string TEMP_SUFFIX = ".tmp";

    /// <summary>The temporary file a write of <paramref name="path"/> goes through.</summary>
    public static string TempPathFor(string path) => path + TEMP_SUFFIX;

    /// <summary>Replaces the file at <paramref name="path"/> with <paramref name="bytes"/>; throws on I/O failure.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var temp = TempPathFor(path);
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Copies <paramref name="source"/> over <paramref name="destination"/> the same way.</summary>
    public static void Copy(string source, string destination)
    {
        var temp = TempPathFor(destination);
        File.Copy(source, temp, overwrite: true);
        using (var stream = new FileStream(temp, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, destination, overwrite: true);
    }
}
