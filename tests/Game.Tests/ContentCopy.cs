using Engine;

namespace Game.Tests;

/// <summary>A temporary copy of the shipped content that the game reads instead, for tests that damage it.</summary>
public sealed class ContentCopy : IDisposable
{
    readonly string previous = Application.StreamingAssetsPath;

    public ContentCopy()
    {
        foreach (var file in Directory.EnumerateFiles(previous, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(Folder, Path.GetRelativePath(previous, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        Application.StreamingAssetsPath = Folder;
    }

    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "crowd-cruiser-tests", "content-" + Guid.NewGuid().ToString("N"));

    /// <summary>Replaces a file of the copy, given by its path inside the content folder.</summary>
    public void Write(string relativePath, string text) => File.WriteAllText(Path.Combine(Folder, relativePath), text);

    public string Read(string relativePath) => File.ReadAllText(Path.Combine(Folder, relativePath));

    public void Dispose()
    {
        Application.StreamingAssetsPath = previous;
        Directory.Delete(Folder, recursive: true);
    }
}
