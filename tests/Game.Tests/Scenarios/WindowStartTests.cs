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

    /// <summary>A start that dies of a signal exits with 128 plus the signal's number.</summary>
    const int SIGNAL_EXIT_BASE = 128;

    readonly string folder = Path.Combine(Path.GetTempPath(), "crowd-cruiser-starts-" + Guid.NewGuid().ToString("N"));
    bool failed;

    /// <summary>What one start left behind: its exit code, both output streams, its capture and any crash dump.</summary>
    public sealed record Start(int Index, int Code, string Output, string Errors, bool Captured, string? Dump)
    {
        public bool Quiet => Lines(Output).All(line => line == SILENT_LINE) && Lines(Errors).Length == 0;

        public bool Passed => Code == 0 && Captured && Quiet;

        /// <summary>Everything needed to tell what went wrong, for the failure message.</summary>
        public string Describe() =>
            $"start {Index}: exit code {Code}{SignalOf(Code)}, frame {(Captured ? "captured" : "not captured")}\n"
            + (Dump != null ? $"  native crash dump: {Dump} (read its stacks with: gdb dotnet {Dump} -batch -ex \"thread apply all bt\")\n" : "")
            + $"  standard output:\n{Indent(Output)}  standard error:\n{Indent(Errors)}";

        static string SignalOf(int code) => code switch
        {
            SIGNAL_EXIT_BASE + 11 => " (killed by SIGSEGV: a native crash)",
            SIGNAL_EXIT_BASE + 6 => " (killed by SIGABRT)",
            > SIGNAL_EXIT_BASE and < SIGNAL_EXIT_BASE + 64 => $" (killed by signal {code - SIGNAL_EXIT_BASE})",
            _ => "",
        };

        static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

        static string Indent(string text) => string.Concat(Lines(text).Select(line => "    " + line + "\n"));
    }

    public void Dispose()
    {
        // A failed start's folder (its log, its dump) is kept for reading.
        if (!failed && Directory.Exists(folder))
        {
            Directory.Delete(folder, true);
        }
    }

    [WindowFact]
    public async Task Every_start_opens_the_window_and_captures_its_frame()
    {
        var starts = new List<Task<Start>>();
        using var slots = new SemaphoreSlim(AT_ONCE);
        for (var i = 0; i < STARTS; i++)
        {
            starts.Add(StartOnce(i, slots));
        }
        var results = await Task.WhenAll(starts);

        var failures = results.Where(r => !r.Passed).ToList();
        failed = failures.Count > 0;
        Assert.True(!failed, $"{failures.Count} of {STARTS} starts failed (kept in {folder}):\n" + string.Join("\n", failures.Select(r => r.Describe())));
    }

    async Task<Start> StartOnce(int index, SemaphoreSlim slots)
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
            // A start that crashes leaves a small dump with the native stacks of its threads.
            start.Environment["DOTNET_DbgEnableMiniDump"] = "1";
            start.Environment["DOTNET_DbgMiniDumpType"] = "1";
            start.Environment["DOTNET_DbgMiniDumpName"] = Path.Combine(run, "crash.%p.dmp");
            Directory.CreateDirectory(run);
            using var process = Process.Start(start)!;
            var errors = process.StandardError.ReadToEndAsync();
            var output = process.StandardOutput.ReadToEndAsync();
            await process.WaitForExitAsync();
            var dump = Directory.EnumerateFiles(run, "crash.*.dmp").FirstOrDefault();
            return new Start(index, process.ExitCode, await output, await errors, File.Exists(capture), dump);
        }
        finally
        {
            slots.Release();
        }
    }
}
