/*
 * Checks that a screenshot request is queued and handed to the backend when
 * ScreenCapture.ProcessPending runs, and that without a backend it is dropped with a warning. A
 * recording backend stands in for real PNG writing and notes the full paths it receives. The
 * backend is static state, so each test's Dispose clears it.
 */
namespace Engine.Tests.Rendering;

public sealed class ScreenCaptureTests : IDisposable
{
    public ScreenCaptureTests() => World.Reset();

    public void Dispose()
    {
        ScreenCapture.Backend = null;
        World.Reset();
    }

    [Fact]
    public void WithoutABackendARequestIsLoggedAndNothingIsWritten()
    {
        var path = Path.Combine(Path.GetTempPath(), $"capture-{Guid.NewGuid():N}.png");

        ScreenCapture.CaptureScreenshot(path);

        Assert.Equal(0, ScreenCapture.PendingCount);
        Assert.False(File.Exists(path));
        Assert.True(Log.Contains(LogLevel.Warning, "Screen capture is unavailable"));
    }

    [Fact]
    public void ARelativePathIsWrittenUnderTheDataFolderAfterTheFrameIsDrawn()
    {
        var backend = new RecordingBackend();
        ScreenCapture.Backend = backend;
        Application.PersistentDataPath = Path.Combine(Path.GetTempPath(), $"data-{Guid.NewGuid():N}");

        ScreenCapture.CaptureScreenshot("Screenshots/Screenshot-1.png");
        // The request alone must write nothing, since the frame has not been drawn yet.
        Assert.Empty(backend.Written);
        ScreenCapture.ProcessPending();

        var expected = Path.Combine(Application.PersistentDataPath, "Screenshots", "Screenshot-1.png");
        Assert.Equal(new[] { expected }, backend.Written);
        // The recording backend creates no folders, so this one must have been made by
        // ScreenCapture before the write.
        Assert.True(Directory.Exists(Path.GetDirectoryName(expected)));
        Directory.Delete(Application.PersistentDataPath, true);
    }

    sealed class RecordingBackend : IScreenCaptureBackend
    {
        public List<string> Written { get; } = new();

        public void WritePng(string fullPath) => Written.Add(fullPath);
    }
}
