/*
 * Setup registers the same delegates twice, in a plain array and with the event bus, and does
 * likewise with the single query callback. Each dispatched benchmark therefore runs the same
 * callback bodies as its direct twin, and the gap between the two is the cost of the dispatch.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using CrowdCruiser.Core;
using Engine;

namespace Benchmarks;

/// <summary>Raising an event to 10 listeners and answering a query, each against direct delegate calls.</summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class EventBusBenchmarks
{
    const int LISTENERS = 10;

    readonly Action[] direct = new Action[LISTENERS];
    /// <summary>
    /// Built once with the instance, so RaiseEvent times the dispatch without constructing an
    /// event.
    /// </summary>
    readonly CrowdCruiser.Events.Progression.Win win = new(1, false, 0);
    EventManager bus = null!;
    MessageManager queries = null!;
    Func<int> answer = null!;
    /// <summary>
    /// Shared by both halves: listeners add to it, 10 per raise, and the query callback returns it.
    /// </summary>
    int counter;

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        World.CreateLoadedScene("Bench");
        var managers = new GameObject("Managers");
        bus = managers.AddComponent<EventManager>();
        queries = managers.AddComponent<MessageManager>();
        var owner = managers.AddComponent<GameTime>();
        for (var i = 0; i < LISTENERS; i++)
        {
            Action callback = () => counter++;
            direct[i] = callback;
            bus.AddListener<CrowdCruiser.Events.Progression.Win>(owner, callback);
        }
        answer = () => counter;
        queries.Listen("CommonLevel", answer);
    }

    [GlobalCleanup]
    public void Cleanup() => World.Reset();

    /// <summary>
    /// As the only baseline, it also scales the query ratios; compare AskQuery with DirectAnswer
    /// instead.
    /// </summary>
    [Benchmark(Baseline = true, Description = "10 direct delegate calls")]
    public void DirectCalls()
    {
        for (var i = 0; i < direct.Length; i++)
        {
            direct[i]();
        }
    }

    [Benchmark(Description = "raise an event to 10 listeners")]
    public void RaiseEvent() => bus.Call(win);

    [Benchmark(Description = "one direct delegate call")]
    public int DirectAnswer() => answer();

    [Benchmark(Description = "answer a named int query")]
    public int AskQuery() => queries.AskInt("CommonLevel");
}
