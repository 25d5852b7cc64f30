using System.Diagnostics;
using CrowdCruiser.Core;
using CrowdCruiser.Gameplay;
using CrowdCruiser.Gameplay.Levels;
using Engine;

namespace Benchmarks;

/// <summary>
/// The longest level played headless from the tap to its end, several rounds in one process with
/// no window: each round prints its multiple of real time, microseconds per frame and the garbage
/// collections that ran in its measured stretch. The first round carries the JIT (unoptimised code
/// and its promotion); later rounds run warm code. Every round plays the same frames, so the last
/// line adds up each frame's fastest time over the warm rounds, which a busy machine disturbs least.
/// Run it with:
///   dotnet run -c Release --project bench/Benchmarks -- --headless-rounds [rounds]
/// </summary>
static class HeadlessRounds
{
    public const string OPTION = "--headless-rounds";

    const float FRAME_TIME = 1f / 60f;
    const int LEVEL_FRAME_LIMIT = 60 * 300;

    public static void Run(int rounds)
    {
        var (longest, road) = AuthoredLevels.Largest(level => level.GetComponent<LevelLayout>()?.road?.Path.Length ?? 0f);
        Console.WriteLine($"Longest level {longest} (road {road:0} units), {rounds} rounds.");
        long[]? fastest = null;
        for (var round = 1; round <= rounds; round++)
        {
            var ticks = PlayOnce(round, longest);
            if (round == 1)
            {
                continue;
            }
            fastest ??= Enumerable.Repeat(long.MaxValue, ticks.Count).ToArray();
            for (var i = 0; i < Math.Min(fastest.Length, ticks.Count); i++)
            {
                fastest[i] = Math.Min(fastest[i], ticks[i]);
            }
        }
        if (fastest != null)
        {
            var seconds = fastest.Sum() / (double)Stopwatch.Frequency;
            Console.WriteLine($"Fastest time of each frame over rounds 2 to {rounds}: x{fastest.Length * FRAME_TIME / seconds:0} real time, {seconds * 1e6 / fastest.Length:0} us/frame.");
        }
        World.Reset();
    }

    /// <summary>Boots at the level, plays it from the tap to its end and returns each frame's stopwatch ticks.</summary>
    static List<long> PlayOnce(int round, int level)
    {
        using var host = new HeadlessHost(FRAME_TIME);
        AuthoredLevels.BootAtLevel(host, level);
        var collections = new[] { GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2) };
        var ticks = new List<long>(LEVEL_FRAME_LIMIT);
        var watch = Stopwatch.StartNew();
        while (State is GameManager.State.READY_TO_PLAY or GameManager.State.PLAYING && ticks.Count < LEVEL_FRAME_LIMIT)
        {
            var start = Stopwatch.GetTimestamp();
            host.RunFrame();
            ticks.Add(Stopwatch.GetTimestamp() - start);
        }
        var seconds = watch.Elapsed.TotalSeconds;
        Console.WriteLine($"Round {round}: {State} after {ticks.Count} frames; x{ticks.Count * FRAME_TIME / seconds:0} real time, "
            + $"{seconds * 1e6 / ticks.Count:0} us/frame; collections gen0 {GC.CollectionCount(0) - collections[0]}, "
            + $"gen1 {GC.CollectionCount(1) - collections[1]}, gen2 {GC.CollectionCount(2) - collections[2]}.");
        return ticks;
    }

    static GameManager.State State => AuthoredLevels.State;
}
