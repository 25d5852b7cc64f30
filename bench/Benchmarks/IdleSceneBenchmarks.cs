/*
 * Setup fills one scene with objects whose only work is an integer increment, so the time of a
 * step is mostly the engine's own per-object update cost.
 */
using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>One frame of an idle scene: 1,000 objects, each with a component doing a trivial update.</summary>
[MemoryDiagnoser]
public class IdleSceneBenchmarks
{
    const int OBJECTS = 1000;
    const float FRAME = 1f / 60f;

    sealed class Counter : Component
    {
        public int ticks;

        protected internal override void Update() => ticks++;
    }

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        World.CreateLoadedScene("Bench");
        for (var i = 0; i < OBJECTS; i++)
        {
            new GameObject($"Object {i}").AddComponent<Counter>();
        }
        // Runs the first frame here, keeping one-time work for new objects out of the measurement.
        World.Step(FRAME);
    }

    [GlobalCleanup]
    public void Cleanup() => World.Reset();

    [Benchmark]
    public void IdleFrameOf1000Objects() => World.Step(FRAME);
}
