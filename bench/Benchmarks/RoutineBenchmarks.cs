/*
 * Times World.Step while one host component runs a thousand endless routines. Setup starts them
 * and plays some frames first, and because no loop ever ends, each measured step meets the same
 * number of routines.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>One frame with 1,000 routines: half wait two frames, half wait 0.05 s, each in a loop.</summary>
[MemoryDiagnoser]
public class RoutineBenchmarks
{
    const int ROUTINES = 1000;
    const float FRAME = 1f / 60f;

    /// <summary>
    /// Routines of one kind yield the same wait object, so looping creates no new waits here.
    /// </summary>
    static readonly WaitFrames twoFrames = new(2);
    static readonly WaitSeconds shortWait = new(0.05f);

    sealed class Host : Component
    {
    }

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        World.CreateLoadedScene("Bench");
        var host = new GameObject("Host").AddComponent<Host>();
        for (var i = 0; i < ROUTINES; i++)
        {
            host.StartRoutine(Loop(i % 2 == 0 ? twoFrames : shortWait));
        }
        // Ten frames last about 0.167 s, over three times the 0.05 s wait, so both kinds are
        // already looping.
        for (var i = 0; i < 10; i++)
        {
            World.Step(FRAME);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => World.Reset();

    static IEnumerator Loop(object wait)
    {
        while (true)
        {
            yield return wait;
        }
    }

    [Benchmark]
    public void FrameWith1000Routines() => World.Step(FRAME);
}
