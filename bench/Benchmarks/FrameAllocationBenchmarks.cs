using BenchmarkDotNet.Attributes;
using CrowdCruiser.Core;
using CrowdCruiser.Gameplay;
using CrowdCruiser.Gameplay.AutoPilot;
using CrowdCruiser.Gameplay.Levels;
using Engine;

namespace Benchmarks;

/// <summary>
/// The managed bytes of every frame of the longest authored common level, headless, from the
/// starting tap to the end (people called in, evolutions, beaten cars, bodies flying): the setup
/// prints the mean, the worst frame and the share of frames that allocate nothing. The
/// benchmark itself is one driving frame with the memory column, like
/// <see cref="AutoplayBenchmarks.DrivingFrame"/>. Run it with:
///   dotnet run -c Release --project bench/Benchmarks -- --filter *FrameAllocation* --job dry
/// </summary>
[MemoryDiagnoser]
public class FrameAllocationBenchmarks
{
    const int LEVEL_FRAME_LIMIT = 60 * 300;

    HeadlessHost? host;
    int longestLevel;

    [GlobalSetup]
    public void MeasureTheLongestLevel()
    {
        (longestLevel, _) = AuthoredLevels.Largest(level => level.GetComponent<LevelLayout>()?.road?.Path.Length ?? 0f);
        Boot();
        var bytes = new List<long>();
        while (State is GameManager.State.READY_TO_PLAY or GameManager.State.PLAYING && bytes.Count < LEVEL_FRAME_LIMIT)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            host!.RunFrame();
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        var zero = bytes.Count(b => b == 0);
        Console.WriteLine($"// Level {longestLevel}, {State} after {bytes.Count} frames: {bytes.Average():0.#} B/frame mean, worst {bytes.Max():N0} B, {100.0 * zero / bytes.Count:0.#}% of frames allocate nothing.");
        host!.Dispose();
        Boot();
    }

    [GlobalCleanup]
    public void Shutdown() => host?.Dispose();

    [Benchmark]
    public void DrivingFrame() => host!.RunFrame();

    static GameManager.State State => GameManager.instance is { IsDestroyed: false } manager ? manager.GetState() : GameManager.State.NONE;

    void Boot()
    {
        host = new HeadlessHost();
        GameScenes.Register();
        host.Boot(GameScenes.STARTUP_SCENE);
        AutoPlay.Attach(AutoPlay.Plan.FOLLOW_PROGRESSION, longestLevel).timeout = float.MaxValue;
        for (var i = 0; i < 600 && State != GameManager.State.READY_TO_PLAY; i++)
        {
            host.RunFrame();
        }
    }
}
