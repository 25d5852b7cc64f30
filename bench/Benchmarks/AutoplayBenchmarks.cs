using BenchmarkDotNet.Attributes;
using CrowdCruiser.Core;
using CrowdCruiser.Gameplay;
using CrowdCruiser.Gameplay.Levels;
using Engine;

namespace Benchmarks;

/// <summary>
/// The real game on the headless host (frames of 1/60 s) with the driver playing the longest
/// authored common level (the longest road).
/// - <see cref="PlayTheLongestLevel"/>: from the starting tap to the win. Its simulated length is
///   printed by the setup; that length over the mean is the multiple of real time.
/// - <see cref="DrivingFrame"/>: one frame of driving, averaged over 10 s from 3 s into the level:
///   1/60 s over the mean is the multiple of real time, and the allocated column is the managed
///   bytes allocated per frame. Frames where the car meets nothing allocate nothing; the average
///   carries what the road brings (a person called in starts its routine and tweens, a beaten
///   car's people are spawned, an evolution swaps models).
/// </summary>
[MemoryDiagnoser]
public class AutoplayBenchmarks
{
    const int STEADY_FRAMES = 180;
    const int MEASURED_FRAMES = 600;
    const int LEVEL_FRAME_LIMIT = 60 * 300;

    HeadlessHost? host;
    int longestLevel;

    [GlobalSetup]
    public void FindTheLongestLevel()
    {
        (longestLevel, var longest) = AuthoredLevels.Largest(level => level.GetComponent<LevelLayout>()?.road?.Path.Length ?? 0f);
        Boot();
        var frames = 0;
        while (State != GameManager.State.WON && State != GameManager.State.FAILED && frames++ < LEVEL_FRAME_LIMIT)
        {
            host!.RunFrame();
        }
        Console.WriteLine($"// Longest common level: {longestLevel} (road {longest:0} units), {State} after {frames / 60f:0.0} simulated seconds.");
        host!.Dispose();
    }

    [IterationSetup(Target = nameof(PlayTheLongestLevel))]
    public void BootAtTheLongestLevel() => Boot();

    [IterationSetup(Target = nameof(DrivingFrame))]
    public void DriveIntoTheLongestLevel()
    {
        Boot();
        host!.RunFrames(STEADY_FRAMES);
    }

    [IterationCleanup]
    public void Shutdown() => host?.Dispose();

    [Benchmark]
    public int PlayTheLongestLevel()
    {
        var frames = 0;
        while (State == GameManager.State.READY_TO_PLAY || State == GameManager.State.PLAYING)
        {
            host!.RunFrame();
            if (++frames > LEVEL_FRAME_LIMIT)
            {
                break;
            }
        }
        return frames;
    }

    [Benchmark(OperationsPerInvoke = MEASURED_FRAMES)]
    public void DrivingFrame() => host!.RunFrames(MEASURED_FRAMES);

    static GameManager.State State => AuthoredLevels.State;

    /// <summary>Boots the game with the driver at the longest level and waits until the level is ready to play.</summary>
    void Boot()
    {
        host = new HeadlessHost();
        AuthoredLevels.BootAtLevel(host, longestLevel);
    }
}
