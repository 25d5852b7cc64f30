using System.Diagnostics;

namespace Game.Tests.Scenarios;

/// <summary>
/// The game executable started again and again, a few at once on one screen as a busy machine
/// would: every start opens its window, saves its frame and says nothing but its audio line.
/// </summary>
public sealed class WindowStartTests : IDisposable
{
    const int STARTS = 20;
    const int AT_ONCE = 4;
    const string SILENT_LINE = "[Warning] No audio device found: the game runs silent.";

    readonly string folder = Path.Combine(Path.GetTempPath(), "crowd-cruiser-starts-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, true);
        }
    }

    [WindowFact]
    public async Task Every_start_opens_the_window_and_captures_its_frame()
    {
        var starts = new List<Task<(int Code, string Errors, bool Captured)>>();
        using var slots = new SemaphoreSlim(AT_ONCE);
        for (var i = 0; i < STARTS; i++)
        {
            starts.Add(StartOnce(i, slots));
        }
        var results = await Task.WhenAll(starts);

        Assert.All(results, r =>
        {
            Assert.True(r.Code == 0, $"exit code {r.Code}: {r.Errors}");
            Assert.True(r.Captured, "the frame was not captured");
            var lines = r.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            Assert.All(lines, line => Assert.Equal(SILENT_LINE, line));
        });
    }

    async Task<(int, string, bool)> StartOnce(int index, SemaphoreSlim slots)
    {
        await slots.WaitAsync();
        try
        {
            var run = Path.Combine(folder, index.ToString());
            var capture = Path.Combine(run, "frame.png");
            var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "CrowdCruiser.dll"), "--frames", "2", "--capture", capture, "--data-dir", Path.Combine(run, "data") })
            {
                start.ArgumentList.Add(arg);
            }
            Directory.CreateDirectory(run);
            using var process = Process.Start(start)!;
            var errors = process.StandardError.ReadToEndAsync();
            var output = process.StandardOutput.ReadToEndAsync();
            await process.WaitForExitAsync();
            await output;
            return (process.ExitCode, await errors, File.Exists(capture));
        }
        finally
        {
            slots.Release();
        }
    }
}
