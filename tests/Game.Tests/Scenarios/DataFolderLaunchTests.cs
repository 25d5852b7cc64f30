/*
 * Launches the game through both launcher entry points with a data folder path that is blocked,
 * and checks the exit code, the single error line and the untouched data path. A temporary folder
 * holding one plain file provides the blocked paths. Because the launcher works on process-wide
 * state, Dispose puts that state back before it deletes the folder. A separate test calls the
 * folder check directly on a path that can be created.
 */
using CrowdCruiser.Launcher;
using Engine;

namespace Game.Tests.Scenarios;

/// <summary>A data folder that cannot hold saves stops either host before the game starts.</summary>
public sealed class DataFolderLaunchTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "crowd-cruiser-data-" + Guid.NewGuid().ToString("N"));
    readonly string previousDataPath = Application.PersistentDataPath;

    public DataFolderLaunchTests()
    {
        World.Reset();
        Directory.CreateDirectory(folder);
        // A plain file where a folder is wanted: "file" cannot become a directory because the name
        // is taken, and "file/below" cannot because its parent is no directory.
        File.WriteAllText(Path.Combine(folder, "file"), "not a folder");
    }

    public void Dispose()
    {
        World.Reset();
        // The launcher turns development on in a Debug build; later tests expect a shipped run.
        Application.IsDevelopmentBuild = false;
        Application.PersistentDataPath = previousDataPath;
        Directory.Delete(folder, true);
    }

    [Theory]
    [InlineData(true, "file")]
    [InlineData(true, "file/below")]
    [InlineData(false, "file")]
    [InlineData(false, "file/below")]
    public void AFolderThatCannotBeWrittenEndsTheRunWithOneLine(bool headless, string dataDir)
    {
        var path = Path.Combine(folder, dataDir);
        string[] args = headless ? ["--headless", "--frames", "1", "--data-dir", path] : ["--frames", "1", "--data-dir", path];
        var options = LaunchOptions.Parse(args, out _)!;
        var error = new StringWriter();
        var previous = Console.Error;
        // Console.Error is shared by the whole process, so the finally block restores it even when
        // the launch throws.
        Console.SetError(error);
        int code;
        try
        {
            code = headless ? GameLauncher.RunHeadless(options) : GameLauncher.RunWindow(options);
        }
        finally
        {
            Console.SetError(previous);
        }

        Assert.Equal(DataFolderCheck.EXIT_CODE, code);
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"The data folder \"{path}\" cannot be created or written (", line, StringComparison.Ordinal);
        // A refused launch must not leave the application pointing at the rejected folder.
        Assert.Equal(previousDataPath, Application.PersistentDataPath);
    }

    [Fact]
    public void AMissingFolderIsCreatedAndTheProbeLeavesNothingBehind()
    {
        // Two missing levels, so the check has to create the parent as well; it must also remove
        // whatever it wrote to try the folder.
        var data = Path.Combine(folder, "new", "data");

        Assert.Null(DataFolderCheck.Problem(data));

        Assert.Empty(Directory.EnumerateFileSystemEntries(data));
    }
}
