using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using CrowdCruiser.Analytics;
using Facade = CrowdCruiser.Analytics.Analytics;

namespace Benchmarks;

/// <summary>
/// 10,000 design events reported through the analytics facade into the desktop's telemetry: what
/// the reporting frame pays, per event. Each iteration starts a fresh sink, whose writer thread
/// first sleeps its interval, so the measured reports are only queued; the lines are written in
/// the iteration's cleanup.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 5, iterationCount: 30, invocationCount: 1)]
public class TelemetryBenchmarks
{
    const int EVENTS = 10_000;

    string folder = "";
    Telemetry telemetry = null!;

    [GlobalSetup]
    public void Setup() => folder = Path.Combine(Path.GetTempPath(), "crowd-cruiser-bench", Guid.NewGuid().ToString("N"));

    [IterationSetup]
    public void StartSink()
    {
        telemetry = new Telemetry(new TelemetryLog(folder));
        Facade.Sink = telemetry;
    }

    [IterationCleanup]
    public void WriteAndClose()
    {
        Facade.Sink = null;
        telemetry.Dispose();
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    /// <summary>An event with a fixed id: the record is all that is allocated.</summary>
    [Benchmark(OperationsPerInvoke = EVENTS, Description = "design event, fixed id")]
    public void FixedId()
    {
        for (var i = 0; i < EVENTS; i++)
        {
            Facade.OnShare();
        }
    }

    /// <summary>An event whose id joins the caller's part: the id string comes on top of the record.</summary>
    [Benchmark(OperationsPerInvoke = EVENTS, Description = "design event, id built from a part")]
    public void BuiltId()
    {
        for (var i = 0; i < EVENTS; i++)
        {
            Facade.OnButtonPressed("Play");
        }
    }
}
