/*
 * Checks that GameObject.Instantiate copies a whole object tree, redirects references that point
 * inside it and keeps those that point elsewhere. The constructor runs before each test and builds
 * one template, Car, beside a live Camera that is not part of its tree. Links on the root holds
 * the references to examine, and Spin sits on an inactive grandchild. Both components write to the
 * static calls list, from which the tests read what woke, in which order and with which field
 * values. World is shared static state, so it is reset before and after each test.
 */
using System.Numerics;

namespace Engine.Tests.Core;

public sealed class InstantiateTests : IDisposable
{
    /// <summary>
    /// Static because the nested components hold no reference to the test instance. It outlives a
    /// single test, so the constructor has to clear it.
    /// </summary>
    static readonly List<string> calls = new();

    readonly GameObject outside;
    readonly GameObject template;
    readonly GameObject body;
    readonly GameObject wheel;
    readonly Links links;

    public InstantiateTests()
    {
        World.Reset();
        calls.Clear();
        World.CreateLoadedScene("Test");
        outside = new GameObject("Camera");

        // Car (Links) ─ Body (tag, layer) ─ Wheel (inactive, Spin)
        template = GameObject.CreateTemplate("Car");
        body = new GameObject("Body", template.Transform) { Tag = "Player", Layer = 3 };
        body.Transform.LocalPosition = new Vector3(0, 1, 2);
        new GameObject("Spare", template.Transform);
        wheel = new GameObject("Wheel", body.Transform);
        // Inactive in the template, so a copy of Spin must stay asleep until its own object is
        // switched on.
        wheel.SetActive(false);
        var spin = wheel.AddComponent<Spin>();
        spin.speed = 7;
        // Each field covers one way of holding data: plain values, a Transform, component and
        // object inside the tree, an object outside it, a list and an array that mix both, a list
        // of values, a reference to itself and a delegate bound to this instance.
        links = template.AddComponent<Links>();
        links.count = 5;
        links.label = "car";
        links.body = body.Transform;
        links.wheelSpin = spin;
        links.outside = outside;
        links.parts = new List<Transform> { body.Transform, outside.Transform };
        links.objects = new[] { wheel, outside };
        links.numbers = new List<int> { 1, 2 };
        links.self = links;
        links.callback = links.Report;
    }

    public void Dispose() => World.Reset();

    sealed class Links : Component
    {
        public int count;
        public string label = "";
        public Transform? body;
        public Spin? wheelSpin;
        public GameObject? outside;
        public List<Transform> parts = new();
        public GameObject[] objects = Array.Empty<GameObject>();
        public List<int> numbers = new();
        public Links? self;
        public Action? callback;

        /// <summary>
        /// Prints the position of the instance the delegate is bound to, which tells a callback on
        /// the copy from one still bound to the template.
        /// </summary>
        public void Report() => calls.Add($"report from {Transform.Position.Z}");

        /// <summary>
        /// Reads count and the scene of body, so the logged line is right only if the fields were
        /// filled and the tree had joined its scene before Awake ran.
        /// </summary>
        protected internal override void Awake() => calls.Add($"{Name}.Awake count {count} body in scene {body?.GameObject.Scene?.Name}");

        protected internal override void OnEnable() => calls.Add($"{Name}.OnEnable");
    }

    sealed class Spin : Component
    {
        public float speed;

        protected internal override void Awake() => calls.Add($"{Name}.Awake speed {speed}");
    }

    /// <summary>
    /// The constructor has already added components to the template, so the empty list covers those
    /// additions as well as the move under a live parent.
    /// </summary>
    [Fact]
    public void ATemplateNeverWakesEvenUnderALiveParent()
    {
        Assert.Null(template.Scene);

        template.Transform.SetParent(outside.Transform);

        Assert.False(template.ActiveInHierarchy);
        Assert.False(body.ActiveInHierarchy);
        Assert.Empty(calls);
    }

    [Fact]
    public void TheCopyPointsInsideReferencesAtItselfAndKeepsOutsideOnes()
    {
        var copy = GameObject.Instantiate(template);
        var copyLinks = copy.GetComponent<Links>()!;
        var copyBody = copy.Transform.Find("Body")!;
        var copyWheel = copy.Transform.Find("Body/Wheel")!.GameObject;

        Assert.Same(copyBody, copyLinks.body);
        Assert.Same(copyWheel.GetComponent<Spin>(), copyLinks.wheelSpin);
        Assert.Same(outside, copyLinks.outside);
        Assert.Same(copyLinks, copyLinks.self);
        Assert.Equal(new[] { copyBody, outside.Transform }, copyLinks.parts);
        Assert.Equal(new[] { copyWheel, outside }, copyLinks.objects);
        Assert.NotSame(links.parts, copyLinks.parts);
        Assert.NotSame(links.numbers, copyLinks.numbers);
        Assert.Equal(new[] { 1, 2 }, copyLinks.numbers);
        Assert.Equal((5, "car"), (copyLinks.count, copyLinks.label));
        // Redirecting the references must write to the copy alone; the template still points at
        // its own Body.
        Assert.Same(body.Transform, links.body);

        // Only the copy moves to Z 9. A delegate still bound to the template would report from 0.
        copy.Transform.Position = new Vector3(0, 0, 9);
        copyLinks.callback!();
        Assert.Contains("report from 9", calls);
    }

    [Fact]
    public void TheCopyKeepsTheTreeAndWakesOnceComplete()
    {
        var copy = GameObject.Instantiate(template);

        var names = new List<string>();
        foreach (var child in copy.Transform.Children)
        {
            names.Add(child.GameObject.Name);
        }
        var copyBody = copy.Transform.GetChild(0).GameObject;
        var copyWheel = copyBody.Transform.GetChild(0).GameObject;
        Assert.Equal(new[] { "Body", "Spare" }, names);
        Assert.Equal(("Player", 3, new Vector3(0, 1, 2)), (copyBody.Tag, copyBody.Layer, copyBody.Transform.LocalPosition));
        Assert.Equal("Test", copy.Scene?.Name);
        Assert.True(copy.ActiveInHierarchy);
        Assert.False(copyWheel.ActiveSelf);
        Assert.False(copyWheel.ActiveInHierarchy);
        Assert.False(copy.IsTemplate);
        // The whole list is compared, so it also shows that Spin on the inactive Wheel has not
        // woken.
        Assert.Equal(new[] { "Car.Awake count 5 body in scene Test", "Car.OnEnable" }, calls);

        copyWheel.SetActive(true);
        Assert.Equal("Wheel.Awake speed 7", calls[^1]);
    }

    /// <summary>
    /// Without a position the template's local offset of 1 is kept: X is 1 at the root and 10 + 1 =
    /// 11 under the holder. A given position is in world space, so the holder's offset of 10 must
    /// not be added to it.
    /// </summary>
    [Fact]
    public void PlacementFollowsTheOverloadAndTheGenericFormReturnsTheCopysComponent()
    {
        var holder = new GameObject("Holder");
        holder.Transform.Position = new Vector3(10, 0, 0);
        template.Transform.LocalPosition = new Vector3(1, 0, 0);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);

        var atOrigin = GameObject.Instantiate(template);
        var underHolder = GameObject.Instantiate(template, holder.Transform);
        var placed = GameObject.Instantiate(template, new Vector3(0, 0, -20), turn, holder.Transform);
        // Passing a component copies the object it sits on, here Wheel without Body or Car, and
        // returns the matching component. Wheel was switched off in the template, so its copy is
        // inactive even with no parent.
        var spinCopy = GameObject.Instantiate(links.wheelSpin!);

        Assert.Equal(new Vector3(1, 0, 0), atOrigin.Transform.Position);
        Assert.Equal(new Vector3(11, 0, 0), underHolder.Transform.Position);
        Assert.Same(holder.Transform, placed.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(0, 0, -20), placed.Transform.Position) < 1e-4f);
        Assert.True(Quaternion.Dot(turn, placed.Transform.Rotation) > 0.9999f);
        Assert.Equal("Wheel", spinCopy.Name);
        Assert.NotSame(links.wheelSpin, spinCopy);
        Assert.Null(spinCopy.Transform.Parent);
        Assert.False(spinCopy.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void CopyingALiveFirstChildAddsAnAwakeSiblingAtTheEnd()
    {
        var list = new GameObject("List");
        var first = new GameObject("Item", list.Transform);
        new GameObject("Other", list.Transform);
        var spin = first.AddComponent<Spin>();
        spin.speed = 3;
        // Spin woke on the live object as it was added, before speed was set. Clearing here leaves
        // only the copy's Awake, which must already see speed 3.
        calls.Clear();

        var copy = GameObject.Instantiate(list.Transform.GetChild(0).GameObject, list.Transform);

        // Item and Other hold indices 0 and 1, so the copy is appended at 2 and not placed next to
        // its source.
        Assert.Equal(2, copy.Transform.GetSiblingIndex());
        Assert.True(copy.ActiveInHierarchy);
        Assert.Equal(new[] { "Item.Awake speed 3" }, calls);
        Assert.Equal(3, copy.GetComponent<Spin>()!.speed);
    }
}
