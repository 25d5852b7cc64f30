/*
 * Times sound plays through SfxManager, cycling through a fixed list of ids. Setup gives the run
 * its own temporary data folder, builds the audio on a managers object and steps the world before
 * fetching the manager. Cleanup resets the world, then deletes the folder.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using CrowdCruiser.Persistence;
using CrowdCruiser.Services;
using Engine;

namespace Benchmarks;

/// <summary>1,000 plays of the shipped sound set through the pool of eight sources: steady-state plays allocate nothing.</summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class SfxPlayBenchmarks
{
    const int PLAYS = 1000;

    static readonly string[] ids = ["click", "win", "confetti-burst", "gem-pickup", "hit", "skid", "car-evolve"];

    readonly string dataFolder = Path.Combine(Path.GetTempPath(), "crowd-cruiser-bench-" + Guid.NewGuid().ToString("N"));
    SfxManager sfx = null!;

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        Directory.CreateDirectory(dataFolder);
        Application.PersistentDataPath = dataFolder;
        World.CreateLoadedScene("Bench");
        var managers = new GameObject("Managers");
        managers.AddComponent<Preferences>();
        GameAudio.Build(managers, SoundContent.Load(SoundContent.DefaultPath, SoundContent.DefaultSoundsFolder));
        World.Step(1f / 60f);
        // Read only after the step above; the benchmark relies on it being set by then.
        sfx = AudioManager.Sfx!;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        World.Reset();
        Directory.Delete(dataFolder, recursive: true);
    }

    /// <summary>
    /// One operation is the whole loop, so the reported time covers 1,000 plays, not one.
    /// </summary>
    [Benchmark(Description = "1,000 plays through the pool")]
    public float PlayThousand()
    {
        var volume = 0f;
        for (var i = 0; i < PLAYS; i++)
        {
            // The index wraps at 7: 1,000 is 142 × 7 + 6, so the last id plays 142 times and the
            // others 143.
            volume += sfx.Play(ids[i % ids.Length]).volume;
        }
        return volume;
    }
}
