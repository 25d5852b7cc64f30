using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Filters;
using BenchmarkDotNet.Running;
using Benchmarks;
using Engine.RaylibBackend;

var config = DefaultConfig.Instance;
if (!DisplayCheck.HasDisplay())
{
    Type[] windowBenchmarks = [typeof(WindowFrameBenchmarks), typeof(BusiestLevelWindowBenchmarks), typeof(VideoFrameBenchmarks)];
    Console.WriteLine($"Skipping {nameof(WindowFrameBenchmarks)}, {nameof(BusiestLevelWindowBenchmarks)} and {nameof(VideoFrameBenchmarks)}: no display (DISPLAY is unset). Run: xvfb-run -a dotnet run -c Release --project bench/Benchmarks -- --filter *Window* *VideoFrame*");
    config = ManualConfig.Create(config).AddFilter(new SimpleFilter(b => Array.IndexOf(windowBenchmarks, b.Descriptor.Type) < 0));
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, config);
