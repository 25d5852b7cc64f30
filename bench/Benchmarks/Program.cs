/*
 * Chooses what one run measures from the first argument. Three options each start their own
 * measuring routine and return, so BenchmarkDotNet never sees those arguments. Anything else goes
 * to the switcher with the arguments untouched, after the window benchmarks are filtered out when
 * there is no display.
 */
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Filters;
using BenchmarkDotNet.Running;
using Benchmarks;
using Engine.RaylibBackend;

if (args.Length > 0 && args[0] == SideBySide.OPTION)
{
    // A count that is missing, not a number or below 1 becomes 5, so "0" gives 5 rounds.
    SideBySide.Run(args.Length > 1 && int.TryParse(args[1], out var rounds) && rounds > 0 ? rounds : 5,
        (args.Length > 2 ? WindowAntialiasing.Parse(args[2]) : null) ?? Antialiasing.Auto);
    return;
}
if (args.Length > 0 && args[0] == HeadlessRounds.OPTION)
{
    HeadlessRounds.Run(args.Length > 1 && int.TryParse(args[1], out var headlessRounds) && headlessRounds > 0 ? headlessRounds : 5);
    return;
}
if (args.Length > 0 && args[0] == FrameAllocations.OPTION)
{
    // Every further argument must be an integer, since int.Parse throws otherwise; none gives an
    // empty list.
    FrameAllocations.Run(args.Skip(1).Select(int.Parse).ToList());
    return;
}
var config = DefaultConfig.Instance;
if (!DisplayCheck.HasDisplay())
{
    Type[] windowBenchmarks = [typeof(WindowFrameBenchmarks), typeof(BusiestLevelWindowBenchmarks), typeof(VideoFrameBenchmarks)];
    Console.WriteLine($"Skipping {nameof(WindowFrameBenchmarks)}, {nameof(BusiestLevelWindowBenchmarks)} and {nameof(VideoFrameBenchmarks)}: no display (DISPLAY is unset). Run: xvfb-run -a dotnet run -c Release --project bench/Benchmarks -- --filter *Window* *VideoFrame*");
    // IndexOf returns -1 for a type outside the list, so exactly the listed classes are dropped.
    config = ManualConfig.Create(config).AddFilter(new SimpleFilter(b => Array.IndexOf(windowBenchmarks, b.Descriptor.Type) < 0));
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, config);
