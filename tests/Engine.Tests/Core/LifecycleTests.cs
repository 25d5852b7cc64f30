/*
 * Pins down the order in which World calls component methods, and when activation, disabling and
 * destruction take effect. Probe appends one line per callback to the static calls list, and the
 * tests compare that list in full, so a missing, extra or misplaced call fails. Many tests run a
 * setup frame and clear the list before the action they examine. Frames of 0.005 s are too short
 * to reach a fixed step here, which keeps FixedUpdate out of the expected lists; a frame of
 * FIXED_DELTA_TIME brings in one.
 */
namespace Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    static readonly List<string> calls = new();

    public LifecycleTests()
    {
        World.Reset();
        calls.Clear();
        World.CreateLoadedScene("Test");
    }

    public void Dispose() => World.Reset();

    sealed class Probe : Component
    {
        protected internal override void Awake() => calls.Add($"{Name}.Awake");
        protected internal override void OnEnable() => calls.Add($"{Name}.OnEnable");
        protected internal override void Start() => calls.Add($"{Name}.Start");
        protected internal override void Update() => calls.Add($"{Name}.Update");
        protected internal override void FixedUpdate() => calls.Add($"{Name}.FixedUpdate");
        protected internal override void LateUpdate() => calls.Add($"{Name}.LateUpdate");
        protected internal override void OnDisable() => calls.Add($"{Name}.OnDisable");
        protected internal override void OnDestroy() => calls.Add($"{Name}.OnDestroy");
    }

    [Fact]
    public void FirstFrameRunsWakeEnableStartThenFixedUpdateLate()
    {
        new GameObject("A").AddComponent<Probe>();
        World.Step(Time.FIXED_DELTA_TIME);

        Assert.Equal(
            new[] { "A.Awake", "A.OnEnable", "A.Start", "A.FixedUpdate", "A.Update", "A.LateUpdate" },
            calls);
    }

    [Fact]
    public void DeactivatingAParentDisablesChildrenAndReactivatingEnablesThem()
    {
        var parent = new GameObject("P");
        var child = new GameObject("C");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Probe>();
        calls.Clear();

        // SetActive takes effect at once, with no frame in between. Only the parent's own switch
        // changes, and the child follows through the hierarchy.
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        parent.SetActive(true);

        Assert.Equal(new[] { "C.OnDisable", "C.OnEnable" }, calls);
    }

    /// <summary>
    /// Overrides the two callbacks with empty bodies, so that they are called during the allocation
    /// test but allocate nothing. Probe would build a string on each call.
    /// </summary>
    sealed class Quiet : Component
    {
        protected internal override void OnEnable() { }
        protected internal override void OnDisable() { }
    }

    [Fact]
    public void HidingAndShowingABranchAgainAllocatesNothing()
    {
        var root = new GameObject("Root");
        for (var i = 0; i < 3; i++)
        {
            var child = new GameObject("Child");
            child.Transform.SetParent(root.Transform);
            child.AddComponent<Quiet>();
            new GameObject("Grandchild").Transform.SetParent(child.Transform);
        }
        // A first round outside the measurement lets one-time work, such as compiling methods and
        // growing buffers, happen before the counter is read.
        root.SetActive(false);
        root.SetActive(true);

        // The counter belongs to this thread, so tests running in parallel on other threads do not
        // disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        root.SetActive(false);
        root.SetActive(true);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.All(root.Transform.Children, child => Assert.True(child.GameObject.ActiveInHierarchy));
    }

    [Fact]
    public void ComponentOnInactiveObjectWakesOnlyWhenActivated()
    {
        var go = new GameObject("I");
        go.SetActive(false);
        go.AddComponent<Probe>();
        // A frame passes while the object is inactive, and not even Awake may run. After
        // activation the component gets the full sequence, with Start in the following frame.
        World.Step(0.005f);
        Assert.Empty(calls);

        go.SetActive(true);
        World.Step(0.005f);
        Assert.Equal(new[] { "I.Awake", "I.OnEnable", "I.Start", "I.Update", "I.LateUpdate" }, calls);
    }

    [Fact]
    public void DestructionWaitsForTheEndOfTheFrame()
    {
        var go = new GameObject("D");
        go.AddComponent<Probe>();
        World.Step(0.016f);
        calls.Clear();

        // Destroy only queues the object. It still takes part in the coming frame, and OnDisable
        // and OnDestroy follow its LateUpdate.
        GameObject.Destroy(go);
        Assert.False(go.IsDestroyed);
        // Update and EndFrame are called separately here so the test can look between them:
        // D.Update has run before EndFrame carries out the destruction.
        World.Update(0.016f);
        Assert.Contains("D.Update", calls);
        World.EndFrame();

        Assert.True(go.IsDestroyed);
        Assert.Equal(new[] { "D.FixedUpdate", "D.Update", "D.LateUpdate", "D.OnDisable", "D.OnDestroy" }, calls);
        Assert.Null(GameObject.Find("D"));
    }

    [Fact]
    public void ActivatingAHierarchyWakesParentsBeforeChildrenAndDeactivatingDisablesChildrenFirst()
    {
        var root = new GameObject("R");
        root.SetActive(false);
        var child = new GameObject("C", root.Transform);
        // The probes are added from the deepest object upwards, so the expected order can come
        // only from the hierarchy and not from the order of adding.
        new GameObject("G", child.Transform).AddComponent<Probe>();
        child.AddComponent<Probe>();
        root.AddComponent<Probe>();

        root.SetActive(true);
        World.Step(0.005f);
        // Each object finishes Awake and OnEnable before its child begins. The later phases go
        // across the objects instead: every Start precedes the first Update, and every Update the
        // first LateUpdate.
        Assert.Equal(
            new[]
            {
                "R.Awake", "R.OnEnable", "C.Awake", "C.OnEnable", "G.Awake", "G.OnEnable",
                "R.Start", "C.Start", "G.Start", "R.Update", "C.Update", "G.Update", "R.LateUpdate", "C.LateUpdate", "G.LateUpdate",
            },
            calls);

        calls.Clear();
        root.SetActive(false);
        Assert.Equal(new[] { "G.OnDisable", "C.OnDisable", "R.OnDisable" }, calls);
    }

    sealed class Spawner : Component
    {
        protected internal override void Update()
        {
            // The count is 1 during the first step after a reset, so only one object is spawned
            // however many frames follow.
            if (Time.FrameCount == 1)
            {
                new GameObject("Late").AddComponent<Probe>();
            }
        }
    }

    [Fact]
    public void AComponentAddedDuringUpdateStartsNextFrameBeforeAnyOfItsUpdates()
    {
        new GameObject("S").AddComponent<Spawner>();

        World.Step(0.005f);
        // The new object wakes inside the running Update but gets no LateUpdate in that frame,
        // because its Start has not run yet.
        Assert.Equal(new[] { "Late.Awake", "Late.OnEnable" }, calls);
        calls.Clear();
        World.Step(0.005f);

        Assert.Equal(new[] { "Late.Start", "Late.Update", "Late.LateUpdate" }, calls);
    }

    [Fact]
    public void DisablingAComponentStopsItsUpdatesButNotItsObject()
    {
        var probe = new GameObject("E").AddComponent<Probe>();
        World.Step(0.005f);
        calls.Clear();

        probe.Enabled = false;
        World.Step(0.005f);
        probe.Enabled = true;
        World.Step(0.005f);

        // The disabled frame adds nothing beyond OnDisable, and enabling again does not repeat
        // Start, which the first frame already ran.
        Assert.Equal(new[] { "E.OnDisable", "E.OnEnable", "E.Update", "E.LateUpdate" }, calls);
    }

    [Fact]
    public void DestroyWithDetachLeavesTheParentAtOnceAndDestroysTheSubtreeAtTheEnd()
    {
        var parent = new GameObject("P");
        var child = new GameObject("C", parent.Transform);
        new GameObject("G", child.Transform).AddComponent<Probe>();
        calls.Clear();

        // The second argument takes the child out of its parent immediately, while the destruction
        // itself still waits. G therefore lives through one whole frame, including its first
        // Start.
        GameObject.Destroy(child, true);
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.False(child.IsDestroyed);
        World.Step(0.005f);

        Assert.True(child.IsDestroyed);
        Assert.True(child.Transform.GetChild(0).GameObject.IsDestroyed);
        Assert.Equal(new[] { "G.Start", "G.Update", "G.LateUpdate", "G.OnDisable", "G.OnDestroy" }, calls);
        // Detaching must not leave the destroyed child behind as a root object of the scene.
        Assert.DoesNotContain(World.ActiveScene!.RootObjects, o => o == child);
    }

    [Fact]
    public void DestroyingAComponentKeepsItsObject()
    {
        var go = new GameObject("K");
        var probe = go.AddComponent<Probe>();
        World.Step(0.005f);
        calls.Clear();

        GameObject.Destroy(probe);
        World.Step(0.005f);

        // The probe runs for the rest of the frame in which it was destroyed. Afterwards its
        // object no longer returns it but stays alive.
        Assert.Equal(new[] { "K.Update", "K.LateUpdate", "K.OnDisable", "K.OnDestroy" }, calls);
        Assert.Null(go.GetComponent<Probe>());
        Assert.False(go.IsDestroyed);
    }
}
