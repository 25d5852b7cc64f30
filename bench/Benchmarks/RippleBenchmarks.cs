/*
 * Times RippleDeformer on two equal water surfaces, one with its phase animated and one with an
 * effector near it. Setup builds both in a fresh world and steps it once; after that the
 * benchmarks call the deformers directly, with no world step between calls.
 */
using BenchmarkDotNet.Attributes;
using CrowdCruiser.Gameplay;
using CrowdCruiser.Gameplay.Levels.Models;
using Engine;

namespace Benchmarks;

/// <summary>One physics step's ripple of a 64 × 64 grid (4,225 vertices): displace, write back, new normals and bounds. Target: under 0.5 ms, nothing allocated.</summary>
[MemoryDiagnoser]
public class RippleBenchmarks
{
    /// <summary>
    /// Segments per side: 64 segments need 65 points, and 65 × 65 makes the 4,225 vertices.
    /// </summary>
    const int SEGMENTS = 64;

    RippleDeformer ripple = null!;
    RippleDeformer effected = null!;

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        World.CreateLoadedScene("Bench");
        ripple = Surface("Plain");
        ripple.AnimatePhaze = true;
        effected = Surface("Effected");
        effected.UseEffector = true;
        effected.Effector = new GameObject("Effector");
        effected.EffectorDistance = 20f;
        // Falls smoothly from 1 at input 0 to 0 at input 1.
        effected.Refinecurve = AnimationCurve.EaseInOut(0f, 1f, 1f, 0f);
        // Start takes each deformer's mesh copy.
        World.Step(Time.FIXED_DELTA_TIME);
    }

    [Benchmark(Baseline = true)]
    public void Ripple()
    {
        ripple.Deform();
        ripple.animateRipple();
    }

    /// <summary>
    /// Calls Deform alone, so unlike the baseline its time includes no animateRipple.
    /// </summary>
    [Benchmark]
    public void RippleNearEffector() => effected.Deform();

    static RippleDeformer Surface(string name)
    {
        var surface = new GameObject(name);
        surface.AddComponent<MeshFilter>().SharedMesh = SceneryModels.WaterSurface(32f, 32f, SEGMENTS);
        var deformer = surface.AddComponent<RippleDeformer>();
        deformer.PeakMultiplier = 0.1f;
        return deformer;
    }
}
