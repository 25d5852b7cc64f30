/*
 * Checks the event bus: who is called when an event is raised, in what order, and what happens to
 * failing or destroyed listeners. Each test registers callbacks under an owner, raises an event
 * with Call, and compares the names the callbacks appended to the shared calls list, so both the
 * order and the number of calls are tested. Errors and exceptions are read from the static log
 * history, which the constructor clears.
 */
using CrowdCruiser.Core;
using CrowdCruiser.Events.Core;
using CrowdCruiser.Events.Progression;
using Engine;

namespace Game.Tests.Core;

public sealed class EventManagerTests : IDisposable
{
    readonly EventManager bus;
    readonly List<string> calls = new();

    public EventManagerTests()
    {
        World.Reset();
        Log.ClearHistory();
        World.CreateLoadedScene("Test");
        bus = new GameObject("Events").AddComponent<EventManager>();
    }

    public void Dispose()
    {
        // The static reference would otherwise still point to this test's bus after its world is
        // gone.
        EventManager.instance = null;
        World.Reset();
    }

    /// <summary>
    /// An empty component that serves as an owner which can be destroyed and which has a type name
    /// to show in errors.
    /// </summary>
    sealed class Owner : Component
    {
    }

    [Fact]
    public void WakingSetsTheInstanceAndTheLastOneToWakeWins()
    {
        Assert.Same(bus, EventManager.instance);
        var second = new GameObject("Events 2").AddComponent<EventManager>();
        Assert.Same(second, EventManager.instance);
    }

    [Fact]
    public void RaisingAnEventNobodyListensToDoesNothing()
    {
        var praise = new VerbalRewardGiven(1);
        // This first raise and the creation of the event data happen before the measurement, so
        // neither their memory nor one-time set-up counts towards the zero expected below.
        bus.Call<Init>();

        var before = GC.GetAllocatedBytesForCurrentThread();
        bus.Call(praise);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Empty(Log.History);
    }

    [Fact]
    public void ListenersRunOldestFirstAndOneAddedDuringTheRaiseRunsInIt()
    {
        var owner = new object();
        bus.AddListener<Init>(owner, () =>
        {
            calls.Add("first");
            // Registered while the raise is running, so it joins the end of the list and is
            // reached after "second" in the same raise.
            bus.AddListener<Init>(owner, () => calls.Add("third"));
        });
        bus.AddListener<Init>(owner, () => calls.Add("second"));

        bus.Call<Init>();

        Assert.Equal(new[] { "first", "second", "third" }, calls);
    }

    [Fact]
    public void OnlyTheExactTypeIsCalled()
    {
        bus.AddListener<PreInit>(this, () => calls.Add("pre"));
        bus.Call<Init>();
        Assert.Empty(calls);
    }

    [Fact]
    public void SameOwnerAndCallbackAddedTwiceIsCalledTwice()
    {
        Action callback = () => calls.Add("x");
        bus.AddListener<Init>(this, callback);
        bus.AddListener<Init>(this, callback);
        bus.Call<Init>();
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void EventWithDataReachesBothKindsOfListeners()
    {
        bus.AddListener<Win>(this, () => calls.Add("no data"));
        // The typed parameter selects the overload that receives the data. Both kinds share one
        // order of registration.
        bus.AddListener<Win>(this, (Win w) => calls.Add($"reward {w.reward} {w.perfect} {w.perfectReward}"));

        bus.Call(new Win(5, true, 3));

        Assert.Equal(new[] { "no data", "reward 5 True 3" }, calls);
    }

    [Fact]
    public void EventWithoutDataLogsOneErrorPerDataListenerAndCallsTheRest()
    {
        var owner = new GameObject("Hud").AddComponent<Owner>();
        bus.AddListener<Win>(owner, (Win _) => calls.Add("data"));
        bus.AddListener<Win>(this, () => calls.Add("no data"));
        bus.AddListener<Win>(owner, (Win _) => calls.Add("data 2"));

        bus.Call<Win>();

        Assert.Equal(new[] { "no data" }, calls);
        var errors = Log.History.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToArray();
        Assert.Equal(2, errors.Length);
        // Both data listeners belong to the same owner, yet each gets its own error. The text
        // names the owner by its object and component type.
        Assert.All(errors, m => Assert.Equal("Event Events.Progression.Win has no additional data but Hud (Owner) is listening for it", m));
    }

    [Fact]
    public void AThrowingListenerIsLoggedWithTheBusAsContextAndTheRestStillRun()
    {
        bus.AddListener<Init>(this, () => throw new InvalidOperationException("boom"));
        bus.AddListener<Init>(this, () => calls.Add("after"));

        bus.Call<Init>();

        Assert.Equal(new[] { "after" }, calls);
        var entry = Assert.Single(Log.History, e => e.Level == LogLevel.Exception);
        Assert.Contains("boom", entry.Message, StringComparison.Ordinal);
        // The log entry points to the bus, not to the listener's owner.
        Assert.Same(bus, entry.Context);
    }

    [Fact]
    public void ListenersOfDestroyedOwnersArePurgedBeforeTheCallbacksRun()
    {
        var deadComponent = new GameObject("A").AddComponent<Owner>();
        var deadObject = new GameObject("B");
        var liveComponent = new GameObject("C").AddComponent<Owner>();
        var plain = new object();
        bus.AddListener<Init>(deadComponent, () => calls.Add("dead component"));
        bus.AddListener<Init>(deadObject, () => calls.Add("dead object"));
        bus.AddListener<Init>(liveComponent, () => calls.Add("live component"));
        bus.AddListener<Init>(plain, () => calls.Add("plain"));
        // Destroy takes effect only when the world steps, so the first raise below still reaches
        // all four listeners. After the step, the two destroyed owners are dropped and the rest
        // keep their order.
        GameObject.Destroy(deadComponent);
        GameObject.Destroy(deadObject);

        bus.Call<Init>();
        Assert.Equal(new[] { "dead component", "dead object", "live component", "plain" }, calls);

        calls.Clear();
        World.Step(1f / 60f);
        bus.Call<Init>();
        Assert.Equal(new[] { "live component", "plain" }, calls);
    }

    [Fact]
    public void RemoveListenersDropsExactlyThatOwnerAcrossTypes()
    {
        var a = new object();
        var b = new object();
        bus.AddListener<Init>(a, () => calls.Add("a init"));
        bus.AddListener<End>(a, () => calls.Add("a end"));
        bus.AddListener<Init>(b, () => calls.Add("b init"));

        // One call removes this owner's listeners for both Init and End, while the other owner's
        // listener for Init stays.
        bus.RemoveListeners(a);
        bus.Call<Init>();
        bus.Call<End>();

        Assert.Equal(new[] { "b init" }, calls);
    }

    [Fact]
    public void TheBusRaisesPreUpdateEveryFrame()
    {
        bus.AddListener<PreUpdate>(this, () => calls.Add("pre update"));
        // Nothing here calls the bus directly: stepping the world runs its update, which raises
        // the event once a frame.
        World.Step(1f / 60f);
        World.Step(1f / 60f);
        Assert.Equal(2, calls.Count);
    }
}
