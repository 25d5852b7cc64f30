using Engine;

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

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        parent.SetActive(true);

        Assert.Equal(new[] { "C.OnDisable", "C.OnEnable" }, calls);
    }

    [Fact]
    public void ComponentOnInactiveObjectWakesOnlyWhenActivated()
    {
        var go = new GameObject("I");
        go.SetActive(false);
        go.AddComponent<Probe>();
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

        GameObject.Destroy(go);
        Assert.False(go.IsDestroyed);
        World.Update(0.016f);
        Assert.Contains("D.Update", calls);
        World.EndFrame();

        Assert.True(go.IsDestroyed);
        Assert.Equal(new[] { "D.FixedUpdate", "D.Update", "D.LateUpdate", "D.OnDisable", "D.OnDestroy" }, calls);
        Assert.Null(GameObject.Find("D"));
    }
}
