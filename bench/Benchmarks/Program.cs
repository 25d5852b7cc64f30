using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Filters;
using BenchmarkDotNet.Running;
using Benchmarks;
using Engine.RaylibBackend;

var config = DefaultConfig.Instance;
if (!DisplayCheck.HasDisplay())
{
    Console.WriteLine($"Skipping {nameof(WindowFrameBenchmarks)}: no display (DISPLAY is unset). Run: xvfb-run -a dotnet run -c Release --project bench/Benchmarks -- --filter *Window*");
    config = ManualConfig.Create(config).AddFilter(new SimpleFilter(b => b.Descriptor.Type != typeof(WindowFrameBenchmarks)));
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, config);
