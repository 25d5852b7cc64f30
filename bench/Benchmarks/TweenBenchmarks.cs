/*
 * Times one TweenEngine.Update over transform tweens or over getter/setter tweens. The two
 * benchmarks have the same body; the setup bound to each by Target decides what the engine holds.
 * Endless loops keep the tween count constant however many updates run.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>One tween-engine update with 10,000 endless tweens running (transform shortcuts and getter/setter values).</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    const int TWEEN_COUNT = 10_000;
    const float FRAME = 1f / 60f;

    readonly float[] values = new float[TWEEN_COUNT];

    [GlobalSetup(Target = nameof(TransformTweens))]
    public void SetupTransforms()
    {
        World.Reset();
        World.CreateLoadedScene("Bench");
        Tweens.SetCapacity(TWEEN_COUNT, 0);
        for (var i = 0; i < TWEEN_COUNT; i++)
        {
            var transform = new GameObject("T").Transform;
            // Durations cycle from 1.0 to 1.6 s, so the tweens do not all turn on the same frame;
            // i = 9 gives 1 + 2 × 0.1 = 1.2 s.
            transform.TweenLocalPosition(new Vector3(0f, 1f, i), 1f + i % 7 * 0.1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }
    }

    [GlobalSetup(Target = nameof(ValueTweens))]
    public void SetupValues()
    {
        World.Reset();
        World.CreateLoadedScene("Bench");
        Tweens.SetCapacity(TWEEN_COUNT, 0);
        for (var i = 0; i < TWEEN_COUNT; i++)
        {
            // Each pass needs its own copy: lambdas capturing i would share one variable, which
            // ends at 10,000, past the array's last index.
            var slot = i;
            Tweens.To(() => values[slot], v => values[slot] = v, 1f, 0.5f).SetEase(Ease.OutQuad).SetLoops(-1);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => World.Reset();

    [Benchmark]
    public void TransformTweens() => TweenEngine.Update(FRAME, FRAME);

    [Benchmark]
    public void ValueTweens() => TweenEngine.Update(FRAME, FRAME);
}
