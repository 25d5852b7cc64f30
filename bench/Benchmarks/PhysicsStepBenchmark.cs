using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>
/// One physics step of a level-sized road: 460 static triggers and solids along 400 units
/// (people, obstacles, gates, bus stops), a long road collider, a kinematic car driving through
/// them and a handful of falling pieces.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    const int ROADSIDE_OBJECTS = 460;
    const int PIECES = 30;

    GameObject car = null!;
    float carZ;

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        World.CreateLoadedScene("Bench");
        Engine.Physics.GroundHeight = 0f;
        var road = new GameObject("Road") { Tag = "Road" };
        road.Transform.Position = new Vector3(0, -0.5f, 200);
        road.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 420);
        var random = new Random(7);
        for (var i = 0; i < ROADSIDE_OBJECTS; i++)
        {
            var item = new GameObject($"Item{i}") { Tag = i % 10 == 0 ? "Obstacle" : "People" };
            item.Transform.Position = new Vector3(random.Next(-8, 9), 1f, i * 400f / ROADSIDE_OBJECTS);
            if (i % 10 == 0)
            {
                item.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 1);
            }
            else
            {
                item.AddComponent<CapsuleCollider>().IsTrigger = i % 3 == 0;
            }
        }
        for (var i = 0; i < PIECES; i++)
        {
            var piece = new GameObject($"Piece{i}");
            piece.Transform.Position = new Vector3(i % 6 - 3, 3 + i % 4, i * 10f);
            piece.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.4f);
            piece.AddComponent<Rigidbody>().AddExplosionForce(8f, piece.Transform.Position + new Vector3(0, 0, -1), 10f, 2f, ForceMode.Impulse);
        }
        car = new GameObject("Car") { Tag = "Car" };
        car.AddComponent<Rigidbody>().IsKinematic = true;
        car.AddComponent<BoxCollider>().Size = new Vector3(2, 1.5f, 4);
        var trigger = car.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 3f;
        World.Step(Time.FIXED_DELTA_TIME);
        for (var i = 0; i < 500; i++)
        {
            Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => World.Reset();

    /// <summary>The car drives at 5 units a second, so contacts start and end as in play.</summary>
    [Benchmark]
    public void Step()
    {
        carZ = carZ > 400f ? 0f : carZ + 0.1f;
        car.Transform.Position = new Vector3(0, 1.45f, carZ);
        PhysicsWorld.Step(Time.FIXED_DELTA_TIME);
    }

    /// <summary>Nothing starts or ends: the steady state, which should allocate nothing.</summary>
    [Benchmark]
    public void StepAtRest() => PhysicsWorld.Step(Time.FIXED_DELTA_TIME);
}
