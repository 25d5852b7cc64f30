using System.Diagnostics;
using CrowdCruiser.Core;
using CrowdCruiser.Gameplay;
using CrowdCruiser.Gameplay.AutoPilot;
using CrowdCruiser.Gameplay.Levels;
using Engine;

namespace Benchmarks;

/// <summary>
/// The longest level played headless from the tap to its end, several rounds in one process with
/// no window: each round prints its multiple of real time, microseconds per frame and the garbage
/// collections that ran in its measured stretch. The first round carries the JIT (tier-0 code and
/// its promotion); later rounds run warm code.
/// Run it with:
///   dotnet run -c Release --project bench/Benchmarks -- --headless-rounds [rounds]
/// </summary>
static class HeadlessRounds
{
    public const string OPTION = "--headless-rounds";

    const float FRAME_TIME = 1f / 60f;
    const int BOOT_FRAME_LIMIT = 600;
    const int LEVEL_FRAME_LIMIT = 60 * 300;

    public static void Run(int rounds)
    {
        var (longest, road) = AuthoredLevels.Largest(level => level.GetComponent<LevelLayout>()?.road?.Path.Length ?? 0f);
        Console.WriteLine($"Longest level {longest} (road {road:0} units), {rounds} rounds.");
        for (var round = 1; round <= rounds; round++)
        {
            using var host = new HeadlessHost(FRAME_TIME);
            GameScenes.Register();
            host.Boot(GameScenes.STARTUP_SCENE);
            AutoPlay.Attach(AutoPlay.Plan.FOLLOW_PROGRESSION, longest).timeout = float.MaxValue;
            for (var i = 0; i < BOOT_FRAME_LIMIT && State != GameManager.State.READY_TO_PLAY; i++)
            {
                host.RunFrame();
            }
            var collections = new[] { GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2) };
            var frames = 0;
            var watch = Stopwatch.StartNew();
            while (State is GameManager.State.READY_TO_PLAY or GameManager.State.PLAYING && frames < LEVEL_FRAME_LIMIT)
            {
                host.RunFrame();
                frames++;
            }
            var seconds = watch.Elapsed.TotalSeconds;
            Console.WriteLine($"Round {round}: {State} after {frames} frames; x{frames * FRAME_TIME / seconds:0} real time, "
                + $"{seconds * 1e6 / frames:0} us/frame; collections gen0 {GC.CollectionCount(0) - collections[0]}, "
                + $"gen1 {GC.CollectionCount(1) - collections[1]}, gen2 {GC.CollectionCount(2) - collections[2]}.");
        }
        World.Reset();
    }

    static GameManager.State State => GameManager.instance is { IsDestroyed: false } manager ? manager.GetState() : GameManager.State.NONE;
}
