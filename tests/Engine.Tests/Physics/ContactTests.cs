/*
 * Tests which collider pairs the physics step reports as contacts, to whom, in what order and how
 * often, and whether the shape tests beneath decide overlaps correctly. Box builds an object with
 * a unit box and a Probe, which writes each callback it receives into the shared static list
 * calls. A test arranges objects, runs Step, and compares the list with the expected lines, often
 * clearing it first so that only the next change shows. The shape tests call ShapeContacts
 * directly and check it against known distances or against PlainBoxBox, a plain reference version.
 * World, log history and calls are static, so the constructor empties them before each test.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public sealed class ContactTests : IDisposable
{
    /// <summary>
    /// Static so that the nested Probe instances can write to it without a reference to the test.
    /// The order of the entries is the order of the callbacks, which several tests compare.
    /// </summary>
    static readonly List<string> calls = new();

    public ContactTests()
    {
        World.Reset();
        Log.ClearHistory();
        calls.Clear();
        World.CreateLoadedScene("Test");
    }

    public void Dispose() => World.Reset();

    /// <summary>Records every contact callback as "Receiver.Kind:Other".</summary>
    sealed class Probe : Component
    {
        /// <summary>
        /// Runs after the entry has been added, so a test can destroy objects or keep the collision
        /// here and the receiver's own line is still in the list.
        /// </summary>
        public Action<Collision>? OnEnter;

        protected internal override void OnCollisionEnter(Collision collision)
        {
            calls.Add($"{Name}.CollisionEnter:{collision.GameObject.Name}");
            OnEnter?.Invoke(collision);
        }

        protected internal override void OnCollisionExit(Collision collision) => calls.Add($"{Name}.CollisionExit:{collision.GameObject.Name}");

        protected internal override void OnTriggerEnter(Collider other) => calls.Add($"{Name}.TriggerEnter:{other.Name}");

        protected internal override void OnTriggerExit(Collider other) => calls.Add($"{Name}.TriggerExit:{other.Name}");
    }

    /// <summary>
    /// Stands beside a Probe to show that an exception in one handler does not keep the others from
    /// being called.
    /// </summary>
    sealed class Thrower : Component
    {
        protected internal override void OnCollisionEnter(Collision collision) => throw new InvalidOperationException("handler failed");
    }

    static void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Step(Time.FIXED_DELTA_TIME);
        }
    }

    /// <summary>
    /// The box keeps its default size of 1, so it reaches 0.5 from its position along each axis,
    /// and two unturned boxes in line overlap when their centres are less than 1 apart. Without
    /// kinematic there is no Rigidbody and the collider is static. The Probe comes last, after the
    /// collider has already joined.
    /// </summary>
    static GameObject Box(string name, Vector3 position, bool trigger = false, bool kinematic = false, string tag = GameObject.UNTAGGED)
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().IsTrigger = trigger;
        if (kinematic)
        {
            go.AddComponent<Rigidbody>().IsKinematic = true;
        }
        go.AddComponent<Probe>();
        return go;
    }

    /// <summary>
    /// Neither object has a body, so the pair counts only because Fence is a trigger. It must be
    /// reported once, stay silent while nothing changes, and end in the first step after any change
    /// that parts the boxes, including one made to the parent's transform.
    /// </summary>
    [Theory]
    [InlineData("moved")]
    [InlineData("resized")]
    [InlineData("recentred")]
    [InlineData("parent moved")]
    public void TwoStaticCollidersThatKeepOverlappingStayInContactUntilOneChanges(string change)
    {
        var parent = new GameObject("Parent");
        var fence = Box("Fence", Vector3.Zero, trigger: true);
        fence.Transform.SetParent(parent.Transform);
        Box("Road", new Vector3(0f, 0f, 0.5f));
        Step();
        Assert.Equal(new[] { "Fence.TriggerEnter:Road", "Road.TriggerEnter:Fence" }, calls);

        calls.Clear();
        Step(3);
        Assert.Empty(calls);

        var box = fence.GetComponent<BoxCollider>()!;
        switch (change)
        {
            case "moved": fence.Transform.Position = new Vector3(0f, 0f, -5f); break;
            // The shrunken box spans Z -0.55 to -0.45, clear of the road, which begins at Z 0.
            case "resized": box.Size = new Vector3(0.1f); box.Center = new Vector3(0f, 0f, -0.5f); break;
            case "recentred": box.Center = new Vector3(0f, 0f, -5f); break;
            case "parent moved": parent.Transform.Position = new Vector3(5f, 0f, 0f); break;
        }
        Step();
        Assert.Equal(new[] { "Fence.TriggerExit:Road", "Road.TriggerExit:Fence" }, calls);
    }

    /// <summary>
    /// After several quiet steps the pair must still notice a change in something other than its
    /// shapes. Ignored layers and a trigger turned solid end it with exits to both sides, a new
    /// body leaves it as it is, and a disabled collider drops out without an exit. The row
    /// "nothing" matches no case and serves as the control.
    /// </summary>
    [Theory]
    [InlineData("layers ignored", true)]
    [InlineData("moved to an ignored layer", true)]
    [InlineData("turned solid", true)]
    [InlineData("given a body", false)]
    [InlineData("disabled", false)]
    [InlineData("nothing", false)]
    public void AStaticPairLongAtRestEndsAtOnceWhenWhatItsTestReadsChanges(string change, bool ends)
    {
        var fence = Box("Fence", Vector3.Zero, trigger: true);
        var road = Box("Road", new Vector3(0f, 0f, 0.5f));
        // A layer of its own, so that ignoring 4 against 0 concerns the fence and the road.
        fence.Layer = 4;
        Step(5);
        calls.Clear();

        switch (change)
        {
            case "layers ignored": Engine.Physics.IgnoreLayerCollision(4, 0); break;
            case "moved to an ignored layer": Engine.Physics.IgnoreLayerCollision(5, 0); fence.Layer = 5; break;
            // Two solids without a body are not a reported pair, so the contact ends. It began as
            // a trigger contact and therefore ends with trigger exits.
            case "turned solid": fence.GetComponent<BoxCollider>()!.IsTrigger = false; break;
            case "given a body": road.AddComponent<Rigidbody>().IsKinematic = true; break;
            case "disabled": road.GetComponent<BoxCollider>()!.Enabled = false; break;
        }
        Step(3);

        Assert.Equal(ends ? new[] { "Fence.TriggerExit:Road", "Road.TriggerExit:Fence" } : [], calls);
        // A disabled collider reports no exit, but its pair is gone all the same; only the
        // untouched pair and the one given a body remain.
        Assert.Equal(change == "disabled" || ends ? 0 : 1, PhysicsWorld.PairCount);
    }

    /// <summary>
    /// Taking one collider out and back may change the bookkeeping shared by the colliders of an
    /// object. When the object then moves, all three must still be seen to move.
    /// </summary>
    [Fact]
    public void EveryColliderOfAnObjectAtRestNoticesItMoveAfterOneOfThemLeftAndCameBack()
    {
        var gate = Box("Gate", Vector3.Zero, trigger: true);
        var second = gate.AddComponent<BoxCollider>();
        second.IsTrigger = true;
        var third = gate.AddComponent<BoxCollider>();
        third.IsTrigger = true;
        Box("Road", new Vector3(0f, 0f, 0.5f));
        Step(3);
        Assert.Equal(3, PhysicsWorld.PairCount);

        second.Enabled = false;
        Step();
        second.Enabled = true;
        Step(3);
        calls.Clear();
        gate.Transform.Position = new Vector3(0f, 0f, 10f);
        Step();

        // Three pairs end, and each tells both sides: 3 * 2 = 6.
        Assert.Equal(6, calls.Count(c => c.Contains("TriggerExit", StringComparison.Ordinal)));
        Assert.Equal(0, PhysicsWorld.PairCount);
    }

    /// <summary>
    /// The copy must not count as registered merely because the collider it was copied from is. If
    /// it did, the new Kerb would meet nothing.
    /// </summary>
    [Fact]
    public void ACopyOfAnObjectWhoseColliderTakesPartRegistersItsOwn()
    {
        var gate = Box("Gate", Vector3.Zero, trigger: true);
        Box("Road", new Vector3(0f, 0f, 0.5f));
        Step();
        calls.Clear();

        GameObject.Instantiate(gate, new Vector3(0f, 0f, 5f), Quaternion.Identity);
        Box("Kerb", new Vector3(0f, 0f, 5.5f));
        Step();

        // Gate, Road, the copy and Kerb. The copy keeps the name Gate, and the first pair is
        // already in contact, so the two lines below come from the copy.
        Assert.Equal(4, PhysicsWorld.ColliderCount);
        Assert.Equal(new[] { "Gate.TriggerEnter:Kerb", "Kerb.TriggerEnter:Gate" }, calls);
    }

    /// <summary>
    /// Near spans Z -0.5 to 0.5 and Far 0.3 to 1.3. They overlap each other, but as solids without
    /// a body they report nothing. The gate, moved to span -0.1 to 0.9, meets both, and Near, which
    /// starts lower on Z, must come first.
    /// </summary>
    [Fact]
    public void AColliderMovedOntoOthersAtRestMeetsEachInTheOrderOfTheSweep()
    {
        Box("Near", new Vector3(0f, 0f, 0f));
        Box("Far", new Vector3(0f, 0f, 0.8f));
        var gate = Box("Gate", new Vector3(0f, 0f, 10f), trigger: true);
        Step(4);
        Assert.Empty(calls);

        gate.Transform.Position = new Vector3(0f, 0f, 0.4f);
        Step(3);

        Assert.Equal(new[] { "Near.TriggerEnter:Gate", "Gate.TriggerEnter:Near", "Far.TriggerEnter:Gate", "Gate.TriggerEnter:Far" }, calls);
    }

    /// <summary>
    /// Writing the same position and rotation back must not pass for a change, while a shift of
    /// 0.01 must. The version is read only after a step, so that both readings come from an
    /// up-to-date shape.
    /// </summary>
    [Theory]
    [InlineData("set where it was", false)]
    [InlineData("moved", true)]
    [InlineData("resized", true)]
    public void AStaticShapeTakesANewVersionOnlyWhenItReallyChanged(string change, bool changed)
    {
        var fence = Box("Fence", new Vector3(1f, 2f, 3f), trigger: true);
        fence.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0f, 0f);
        Step();
        var box = fence.GetComponent<BoxCollider>()!;
        var version = box.ShapeVersion;

        switch (change)
        {
            case "set where it was": fence.Transform.SetPositionAndRotation(fence.Transform.Position, fence.Transform.Rotation); break;
            case "moved": fence.Transform.Position += new Vector3(0f, 0f, 0.01f); break;
            case "resized": box.Size = new Vector3(1.01f); break;
        }
        Step();

        Assert.Equal(changed, box.ShapeVersion != version);
    }

    /// <summary>
    /// The step before the body is added lets the collider settle on having none, so the later
    /// look-up shows that such an answer does not stick.
    /// </summary>
    [Fact]
    public void AColliderFindsABodyAddedAboveItLaterAndLosesItWithIt()
    {
        var parent = new GameObject("Parent");
        var child = Box("Child", Vector3.Zero);
        child.Transform.SetParent(parent.Transform);
        var collider = child.GetComponent<BoxCollider>()!;
        Step();
        Assert.Null(collider.AttachedRigidbody);

        var body = parent.AddComponent<Rigidbody>();
        Step();
        Assert.Same(body, collider.AttachedRigidbody);

        GameObject.Destroy(body);
        // Destroy only marks the body; ending the frame carries the destruction out.
        World.EndFrame();
        Assert.Null(collider.AttachedRigidbody);
    }

    /// <summary>
    /// What happens above the child collider in the test below. Each value has its own case in the
    /// switch there.
    /// </summary>
    public enum BodyChange
    {
        MovedUnderABody,
        MovedAwayFromItsBody,
        BodyDisabled,
        BodyEnabled,
        BodyDestroyed,
        BodyObjectDestroyed,
    }

    /// <summary>
    /// The two flags say whether the collider has a body before and after the change.
    /// </summary>
    [Theory]
    [InlineData(BodyChange.MovedUnderABody, false, true)]
    [InlineData(BodyChange.MovedAwayFromItsBody, true, false)]
    [InlineData(BodyChange.BodyDisabled, true, false)]
    [InlineData(BodyChange.BodyEnabled, false, true)]
    [InlineData(BodyChange.BodyDestroyed, true, false)]
    [InlineData(BodyChange.BodyObjectDestroyed, true, false)]
    public void AColliderSeesAChangeAboveItAtOnce(BodyChange change, bool bodyBefore, bool bodyAfter)
    {
        var carrier = new GameObject("Carrier");
        var body = carrier.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var plain = new GameObject("Plain");
        var child = Box("Child", Vector3.Zero);
        child.Transform.SetParent(change == BodyChange.MovedUnderABody ? plain.Transform : carrier.Transform);
        // Only the enabling case starts with the body switched off.
        body.Enabled = change != BodyChange.BodyEnabled;
        var collider = child.GetComponent<BoxCollider>()!;
        Step();
        Assert.Equal(bodyBefore ? body : null, collider.AttachedRigidbody);

        switch (change)
        {
            case BodyChange.MovedUnderABody:
                child.Transform.SetParent(carrier.Transform);
                break;
            case BodyChange.MovedAwayFromItsBody:
                child.Transform.SetParent(plain.Transform);
                break;
            case BodyChange.BodyDisabled:
                body.Enabled = false;
                break;
            case BodyChange.BodyEnabled:
                body.Enabled = true;
                break;
            case BodyChange.BodyDestroyed:
                GameObject.Destroy(body);
                break;
            case BodyChange.BodyObjectDestroyed:
                GameObject.Destroy(carrier);
                break;
        }

        // No step and no end of frame lies between the change and this check, so the answer must
        // already be right, even while a destruction is still pending.
        Assert.Equal(bodyAfter ? body : null, collider.AttachedRigidbody);
    }

    /// <summary>
    /// The move to Z -0.5 overlaps the obstacle by half, and five steps there must give one entry
    /// per side, not five. The exit is likewise reported once over three steps.
    /// </summary>
    [Fact]
    public void SolidContactIsReportedOnceToBothSidesAndItsEndOnce()
    {
        var car = Box("Car", new Vector3(0, 0, -3), kinematic: true);
        Box("Obstacle", Vector3.Zero, tag: "Obstacle");
        Step();
        Assert.Empty(calls);

        car.Transform.Position = new Vector3(0, 0, -0.5f);
        Step(5);
        Assert.Equal(new[] { "Car.CollisionEnter:Obstacle", "Obstacle.CollisionEnter:Car" }, calls);

        calls.Clear();
        car.Transform.Position = new Vector3(0, 0, 5);
        Step(3);
        Assert.Equal(new[] { "Car.CollisionExit:Obstacle", "Obstacle.CollisionExit:Car" }, calls);
    }

    /// <summary>
    /// The boxes overlap by 0.2, so the contact has a clear direction along Z. The Rigidbody is
    /// null because it belongs to the other side, and the obstacle has none.
    /// </summary>
    [Fact]
    public void CollisionCarriesTheOtherSideTagComponentsAndContact()
    {
        var car = Box("Car", new Vector3(0, 0, -0.8f), kinematic: true);
        Box("Obstacle", Vector3.Zero, tag: "Obstacle");
        Collision? seen = null;
        car.GetComponent<Probe>()!.OnEnter = c => seen = c;
        Step();

        Assert.NotNull(seen);
        Assert.Equal("Obstacle", seen.GameObject.Tag);
        Assert.NotNull(seen.GameObject.GetComponent<Probe>());
        Assert.Null(seen.Rigidbody);
        Assert.Equal(-Vector3.UnitZ, seen.Normal); // from the obstacle towards the car
        Assert.InRange(seen.Point.Z, -0.5f, 0.5f);
    }

    /// <summary>A collider whose object, or body's object, takes solid contacts as it joins gets its record then, and its contacts fill that one.</summary>
    [Theory]
    [InlineData("own object", true)]
    [InlineData("body's object", true)]
    [InlineData("nobody", false)]
    public void AColliderWhoseObjectsTakeContactsHasItsRecordAsItJoins(string taker, bool madeAhead)
    {
        // The Probe is added before the collider here, unlike in Box, because the question is
        // whether a receiver is already there when the collider joins.
        var car = new GameObject("Car");
        car.AddComponent<Rigidbody>().IsKinematic = true;
        var model = new GameObject("Model");
        model.Transform.SetParent(car.Transform);
        switch (taker)
        {
            case "own object":
                model.AddComponent<Probe>();
                break;
            case "body's object":
                car.AddComponent<Probe>();
                break;
        }
        var collider = model.AddComponent<BoxCollider>();
        // Read before any step, so a record found here was made on joining and not by the first
        // contact.
        var made = collider.ContactRecord;
        Box("Obstacle", new Vector3(0, 0, 0.8f));
        Collision? seen = null;
        // Takes the probe from the model or else from the car. In the "nobody" row there is none,
        // so seen stays null.
        if ((model.GetComponent<Probe>() ?? car.GetComponent<Probe>()) is { } probe)
        {
            probe.OnEnter = c => seen = c;
        }
        Step();

        Assert.Equal(madeAhead, made != null);
        Assert.Equal(madeAhead, seen != null);
        // The handler receives the very object made on joining, so keeping a reference to it does
        // not keep a separate copy of the contact. In the "nobody" row both sides are null, which
        // also passes.
        Assert.Same(made, seen);
    }

    /// <summary>
    /// A sorted list is compared on entry, and only the contents on exit, so this test does not
    /// depend on which side hears first.
    /// </summary>
    [Fact]
    public void TriggerOverlapIsReportedOnceToBothSidesAndItsEndOnce()
    {
        var car = Box("Car", new Vector3(0, 0, -5), kinematic: true);
        Box("EndLine", Vector3.Zero, trigger: true);
        Step();
        car.Transform.Position = Vector3.Zero;
        Step(4);
        Assert.Equal(new[] { "EndLine.TriggerEnter:Car", "Car.TriggerEnter:EndLine" }, calls.OrderByDescending(c => c).ToArray());

        calls.Clear();
        car.Transform.Position = new Vector3(0, 0, 5);
        Step(2);
        Assert.Equal(2, calls.Count);
        Assert.Contains("Car.TriggerExit:EndLine", calls);
        Assert.Contains("EndLine.TriggerExit:Car", calls);
    }

    /// <summary>
    /// A pair keeps the kind it began with: the switch to trigger brings neither an exit nor a
    /// trigger entry, and the end is still a collision exit. The pair survives because the car has
    /// a body.
    /// </summary>
    [Fact]
    public void ASolidPairWhoseSideTurnsTriggerStaysSolidUntilItEnds()
    {
        var car = Box("Car", Vector3.Zero, kinematic: true);
        var wall = Box("Wall", new Vector3(0f, 0f, 0.5f));
        Step();
        Assert.Equal(new[] { "Car.CollisionEnter:Wall", "Wall.CollisionEnter:Car" }, calls);

        calls.Clear();
        wall.GetComponent<BoxCollider>()!.IsTrigger = true;
        Step(2);
        Assert.Empty(calls);

        car.Transform.Position = new Vector3(0f, 0f, -5f);
        Step();
        Assert.Equal(new[] { "Car.CollisionExit:Wall", "Wall.CollisionExit:Car" }, calls);
    }

    [Fact]
    public void OnlyThePairsThatEndReportAnExitInTheOrderTheyBegan()
    {
        var cars = new[] { "First", "Second", "Third" }
            .Select((name, i) => Box(name, new Vector3(3f * i, 0, -5), kinematic: true)).ToArray();
        // Scaled by 10 along X, the zone spans X -2 to 8 and so holds all three cars at X 0, 3 and
        // 6.
        Box("Zone", new Vector3(3f, 0, 0), trigger: true).Transform.LocalScale = new Vector3(10f, 1f, 1f);
        Step();
        foreach (var car in cars)
        {
            car.Transform.Position += new Vector3(0, 0, 5);
            // One step per car makes the three pairs begin in separate steps, which fixes the
            // order First, Second, Third.
            Step();
        }
        calls.Clear();

        cars[1].Transform.Position = new Vector3(3f, 0, 5);
        Step(2);
        Assert.Equal(new[] { "Second.TriggerExit:Zone", "Zone.TriggerExit:Second" }, calls);

        calls.Clear();
        // The third car is moved before the first, yet the exits must follow the order in which
        // the pairs began. The second car's earlier exit must not have disturbed that order.
        cars[2].Transform.Position = new Vector3(6f, 0, 5);
        cars[0].Transform.Position = new Vector3(0f, 0, 5);
        Step(2);
        Assert.Equal(new[] { "First.TriggerExit:Zone", "Zone.TriggerExit:First", "Third.TriggerExit:Zone", "Zone.TriggerExit:Third" }, calls);
    }

    /// <summary>
    /// Road and Rock overlap each other as well as the fence, so a solid pair without a body is
    /// really there to stay silent. Rock also sets off the trigger, which is why single lines are
    /// looked for and not the whole list.
    /// </summary>
    [Fact]
    public void SolidsWithoutABodyDoNotReportButATriggerOnAStaticColliderDoes()
    {
        Box("Fence", Vector3.Zero, trigger: true);
        Box("Road", new Vector3(0, -0.5f, 0));
        Box("Rock", new Vector3(0.5f, 0, 0));
        Step();

        Assert.Contains("Fence.TriggerEnter:Road", calls);
        Assert.Contains("Road.TriggerEnter:Fence", calls);
        Assert.DoesNotContain(calls, c => c.Contains("Collision", StringComparison.Ordinal));
    }

    /// <summary>
    /// The rule is set as 10 against 3 but read and lifted as 3 against 10, so the order of the
    /// layers must not matter.
    /// </summary>
    [Fact]
    public void IgnoredLayersPassThroughUnreportedUntilTheIgnoreIsLifted()
    {
        var person = Box("Person", Vector3.Zero, kinematic: true);
        person.Layer = 10;
        Box("Car", new Vector3(0.5f, 0, 0), kinematic: true).Layer = 3;
        Box("Gate", new Vector3(-0.7f, 0, 0), trigger: true).Layer = 3;
        Engine.Physics.IgnoreLayerCollision(10, 3);
        Step(2);
        Assert.Empty(calls);
        Assert.True(Engine.Physics.GetIgnoreLayerCollision(3, 10));

        Engine.Physics.IgnoreLayerCollision(3, 10, false);
        Step();
        // Person meets both Car and Gate, and each pair tells two sides. Car begins at X 0 and
        // Gate ends at X -0.2, so those two add nothing.
        Assert.Equal(4, calls.Count);
    }

    /// <summary>
    /// The first value is the distance between the centres, not the space between the faces. Turned
    /// by 45 degrees, the box reaches 0.707 along X in place of 0.5, so the pair can touch up to
    /// 1.207: 1.15 does and 1.45 does not.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)] // boxes face to face
    [InlineData(1.2f, 0f, false)] // a gap along x
    [InlineData(1.15f, 45f, true)] // the turned box's corner reaches over the gap
    [InlineData(1.45f, 45f, false)] // but not past 0.5 + 0.707
    [InlineData(0.95f, 0f, true)]
    public void OrientedBoxesTouchOnlyWhereTheyOverlap(float gap, float yaw, bool touches)
    {
        var a = Box("A", Vector3.Zero, kinematic: true);
        var b = Box("B", new Vector3(gap, 0, 0));
        b.Transform.EulerAngles = new Vector3(0, yaw, 0);
        _ = a;
        Step();
        // One contact means two calls, one to each side.
        Assert.Equal(touches, calls.Count == 2);
    }

    /// <summary>
    /// Calls the shape tests directly, without a World. Test and the cheaper question Overlaps must
    /// agree, and swapping the two shapes must not change the answer.
    /// </summary>
    [Theory]
    [InlineData(0.95f, 0f, 0f, true)]
    [InlineData(1.2f, 0f, 0f, false)]
    [InlineData(1.15f, 45f, 0f, true)]
    [InlineData(1.45f, 45f, 0f, false)]
    [InlineData(1.35f, 45f, 45f, true)]
    [InlineData(1.5f, 45f, 45f, false)]
    public void AnOverlapIsDecidedAsTheContactTestDecidesIt(float gap, float yaw, float roll, bool touches)
    {
        var a = WorldShape.Box(Vector3.Zero, Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0f), new Vector3(0.5f));
        // The rows hold degrees, and CreateFromYawPitchRoll takes radians.
        var rotation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, 0f, roll * MathF.PI / 180f);
        var b = WorldShape.Box(new Vector3(gap, 0.1f, 0f), rotation, new Vector3(0.5f, 0.4f, 0.6f));

        Assert.Equal(touches, ShapeContacts.Test(a, b, out _));
        Assert.Equal(touches, ShapeContacts.Overlaps(a, b));
        Assert.Equal(touches, ShapeContacts.Overlaps(b, a));
    }

    /// <summary>
    /// across shifts the trigger along the slab's own X axis, and sunk is how far its bottom lies
    /// below the slab's top. Turned by 0.3 against the slab, the trigger reaches cos(0.3) + 2 *
    /// sin(0.3), about 1.55, along that axis, so contact ends near 3 + 1.55 = 4.55: between the
    /// rows 4.4 and 4.7.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.05f, true)] // a trigger lying on a road slab, its bottom sunk into it
    [InlineData(0f, 0.015f, true)] // sunk only just past the depth that settles it early
    [InlineData(0f, 0.005f, true)] // sunk less: the full test decides
    [InlineData(0f, -0.01f, false)] // hovering over the slab
    [InlineData(4.4f, 0.05f, true)] // reaching just over the slab's far edge
    [InlineData(4.7f, 0.05f, false)]
    [InlineData(0f, 1.5f, true)] // the whole slab's thickness inside a tall trigger
    public void ABoxSunkIntoAnotherFarOutOverlapsAsTheContactTestSays(float across, float sunk, bool touches)
    {
        // Far from the origin floats are coarser, about 0.00006 apart near 900, so rounding weighs
        // more in the shape tests than it would around zero.
        var origin = new Vector3(700f, 0f, -900f);
        var slab = WorldShape.Box(origin, Quaternion.CreateFromYawPitchRoll(0.4f, 0f, 0f), new Vector3(3f, 0.1f, 6f));
        // The roll of 0.01 lowers one edge of the trigger by almost 0.01. In the hovering row this
        // leaves only about 0.00002 of clearance, so small changes to these sizes can flip the
        // result.
        var turned = Quaternion.CreateFromYawPitchRoll(0.4f + 0.3f, 0f, 0.01f);
        var halfHeight = sunk > 1f ? 2f : 0.3f;
        // The slab's top is 0.1 above its centre, so a centre at 0.1 + halfHeight - sunk puts the
        // bottom exactly sunk below that top. With sunk 1.5 and half height 2 the trigger spans
        // -1.4 to 2.6 and takes in the whole thickness.
        var trigger = WorldShape.Box(origin + Vector3.Transform(new Vector3(across, 0.1f + halfHeight - sunk, 0f), Quaternion.CreateFromYawPitchRoll(0.4f, 0f, 0f)), turned, new Vector3(1f, halfHeight, 2f));

        Assert.Equal(touches, ShapeContacts.Test(slab, trigger, out _));
        Assert.Equal(touches, ShapeContacts.Overlaps(slab, trigger));
        Assert.Equal(touches, ShapeContacts.Overlaps(trigger, slab));
    }

    /// <summary>
    /// Compares outcome, normal and depth over 2000 random pairs without any tolerance. A
    /// rearranged formula that is equal in mathematics can still differ in its last bits and fail
    /// here, so a change to the arithmetic has to be made in PlainBoxBox too.
    /// </summary>
    [Fact]
    public void TheBoxTestGivesThePlainSeparatingAxisAnswerBitForBit()
    {
        var random = new Random(7);
        var touching = 0;
        // A value from -range up to range. The calls draw from one seeded sequence, so adding or
        // reordering them changes every pair that follows.
        float Next(float range) => (float)(random.NextDouble() * 2 - 1) * range;
        for (var i = 0; i < 2000; i++)
        {
            var a = WorldShape.Box(new Vector3(Next(50f), Next(2f), Next(50f)), Quaternion.CreateFromYawPitchRoll(Next(3f), Next(0.3f), Next(0.3f)), new Vector3(0.2f + Math.Abs(Next(3f)), 0.1f + Math.Abs(Next(1f)), 0.2f + Math.Abs(Next(6f))));
            // Every fourth box is left aligned with the world axes.
            var rotation = i % 4 == 0 ? Quaternion.Identity : Quaternion.CreateFromYawPitchRoll(Next(3f), Next(0.3f), Next(0.3f));
            var b = WorldShape.Box(a.Center + new Vector3(Next(4f), Next(1f), Next(6f)), rotation, new Vector3(0.2f + Math.Abs(Next(2f)), 0.1f + Math.Abs(Next(1f)), 0.2f + Math.Abs(Next(4f))));

            var expected = PlainBoxBox(a, b, out var normal, out var depth);
            Assert.Equal(expected, ShapeContacts.Test(a, b, out var contact));
            Assert.Equal(expected, ShapeContacts.Overlaps(a, b));
            // Compared for missed pairs too, where normal and depth must both be zero.
            Assert.Equal(normal, contact.Normal);
            // Comparing the bits also tells 0 from -0, which an ordinary float comparison treats
            // as equal.
            Assert.Equal(BitConverter.SingleToInt32Bits(depth), BitConverter.SingleToInt32Bits(contact.Depth));
            touching += expected ? 1 : 0;
        }
        // Guards the test itself: if nearly all pairs touched or nearly all missed, one of the two
        // outcomes would hardly be tried.
        Assert.InRange(touching, 500, 1500);
    }

    /// <summary>The separating-axis test with every projection worked out on its own, as a reference.</summary>
    static bool PlainBoxBox(in WorldShape a, in WorldShape b, out Vector3 normal, out float depthOfContact)
    {
        normal = default;
        depthOfContact = 0f;
        var offset = b.Center - a.Center;
        var bestDepth = float.MaxValue;
        var bestAxis = Vector3.UnitY;
        // Two boxes are apart exactly when some face normal or cross product of two edges
        // separates them. Faces come first, so that on a tie a face axis stays chosen.
        var axes = new List<(Vector3 Axis, float Bias)> { (a.AxisX, 1f), (a.AxisY, 1f), (a.AxisZ, 1f), (b.AxisX, 1f), (b.AxisY, 1f), (b.AxisZ, 1f) };
        foreach (var edge in new[] { a.AxisX, a.AxisY, a.AxisZ })
        {
            foreach (var other in new[] { b.AxisX, b.AxisY, b.AxisZ })
            {
                var cross = Vector3.Cross(edge, other);
                // The edges are nearly parallel here, and their cross product is too short to give
                // a dependable direction. The face axes already cover that case.
                if (cross.LengthSquared() >= 1e-6f)
                {
                    // The bias of 1.05 makes an edge axis win only when it is clearly shallower
                    // than the best so far.
                    axes.Add((cross / MathF.Sqrt(cross.LengthSquared()), 1.05f));
                }
            }
        }
        foreach (var (axis, bias) in axes)
        {
            var along = Vector3.Dot(offset, axis);
            // How far the two shadows on this axis overlap. Half widths of 0.5 each with centres
            // 0.8 apart give 0.2. Below zero there is a gap and the boxes cannot touch; exactly
            // zero still counts as touching.
            var depth = a.ProjectedRadius(axis) + b.ProjectedRadius(axis) - Math.Abs(along);
            if (depth < 0f)
            {
                return false;
            }
            // The bias is used in the comparison but not stored. Against a face depth of 0.2, an
            // edge depth of 0.195 counts as 0.20475 and loses, while 0.19 counts as 0.1995, wins
            // and is kept as 0.19.
            if (depth * bias < bestDepth)
            {
                bestDepth = depth;
                // Flipped where needed so that the normal points from a towards b.
                bestAxis = along >= 0f ? axis : -axis;
            }
        }
        normal = bestAxis;
        depthOfContact = bestDepth;
        return true;
    }

    /// <summary>
    /// Distances just inside and just outside the combined reach along X pin down the default
    /// sizes. Two spheres of radius 0.5 meet at 1, and a capsule lying along X meets a sphere at 1
    /// + 0.5.
    /// </summary>
    [Theory]
    [InlineData("sphere", "sphere", 0.99f, true)]
    [InlineData("sphere", "sphere", 1.01f, false)]
    [InlineData("sphere", "box", 0.99f, true)]
    [InlineData("sphere", "box", 1.01f, false)]
    [InlineData("capsule-x", "sphere", 1.49f, true)] // the capsule reaches 1 along x, the sphere 0.5
    [InlineData("capsule-x", "sphere", 1.51f, false)]
    [InlineData("capsule-y", "sphere", 1.01f, false)] // upright, it is only 0.5 wide
    [InlineData("capsule-x", "box", 1.49f, true)]
    [InlineData("capsule-x", "box", 1.51f, false)]
    [InlineData("capsule-z", "capsule-z", 0.99f, true)]
    [InlineData("capsule-z", "capsule-z", 1.01f, false)]
    public void RoundShapesTouchWithinTheirReach(string first, string second, float distance, bool touches)
    {
        var a = new GameObject("A");
        AddShape(a, first);
        // One body is enough for the solid pair to be reported to both sides.
        a.AddComponent<Rigidbody>().IsKinematic = true;
        a.AddComponent<Probe>();
        var b = new GameObject("B");
        b.Transform.Position = new Vector3(distance, 0, 0);
        AddShape(b, second);
        b.AddComponent<Probe>();
        Step();
        Assert.Equal(touches, calls.Count == 2);
    }

    static void AddShape(GameObject go, string shape)
    {
        switch (shape)
        {
            case "sphere":
                go.AddComponent<SphereCollider>();
                break;
            case "box":
                go.AddComponent<BoxCollider>();
                break;
            // Any other name makes a capsule, and its last letter picks the axis, with Z for
            // whatever is not x or y.
            default:
                var capsule = go.AddComponent<CapsuleCollider>();
                capsule.Direction = shape[^1] switch { 'x' => CapsuleCollider.Axis.X, 'y' => CapsuleCollider.Axis.Y, _ => CapsuleCollider.Axis.Z };
                break;
        }
    }

    /// <summary>
    /// The sphere is stretched by 4 along X only, and its radius must grow to reach the box that
    /// begins at X 1.8. At its plain radius of 0.5 it would miss.
    /// </summary>
    [Fact]
    public void ColliderShapeFollowsTheObjectScale()
    {
        var big = new GameObject("Big");
        big.Transform.LocalScale = new Vector3(4, 1, 1);
        big.AddComponent<SphereCollider>();
        big.AddComponent<Probe>();
        Box("Near", new Vector3(2.3f, 0, 0), kinematic: true);
        Step();
        Assert.Equal(2, calls.Count);
    }

    /// <summary>
    /// The model has no body of its own, so the body on its parent speaks for it. A contact of the
    /// child goes to both objects on that side, while Person hears of it once, which makes three
    /// calls.
    /// </summary>
    [Fact]
    public void ChildColliderReportsToItsObjectAndToTheBodyObject()
    {
        var car = new GameObject("Car");
        car.AddComponent<Rigidbody>().IsKinematic = true;
        car.AddComponent<Probe>();
        var model = new GameObject("Model");
        model.Transform.SetParent(car.Transform);
        model.Transform.LocalPosition = new Vector3(0, 0, 2);
        model.AddComponent<BoxCollider>();
        model.AddComponent<Probe>();
        Box("Person", new Vector3(0, 0, 2.5f), tag: "People");
        Step();

        Assert.Contains("Model.CollisionEnter:Person", calls);
        Assert.Contains("Car.CollisionEnter:Person", calls);
        Assert.Contains("Person.CollisionEnter:Car", calls); // the other side names the body's object
        Assert.Equal(3, calls.Count);
    }

    /// <summary>
    /// Covers a destruction before the contact begins and one during it. Neither may produce a
    /// callback, and the ended pair must also leave the pair list.
    /// </summary>
    [Fact]
    public void ADestroyedColliderStopsTakingPartAtOnce()
    {
        var car = Box("Car", new Vector3(0, 0, -5), kinematic: true);
        var person = Box("Person", Vector3.Zero);
        Step();
        GameObject.Destroy(person);
        car.Transform.Position = Vector3.Zero;
        World.Update(Time.FIXED_DELTA_TIME); // destruction is still pending during this step
        Assert.Empty(calls);
        World.EndFrame();

        var rock = Box("Rock", new Vector3(0, 0, 0.5f));
        Step();
        calls.Clear();
        GameObject.Destroy(rock);
        Step(2);
        Assert.Empty(calls); // no exit for a pair whose collider left
        Assert.Equal(0, PhysicsWorld.PairCount);
    }

    /// <summary>
    /// The new contact would normally cause four calls, since the car's solid box and its trigger
    /// sphere both reach the person. Once the first handler destroys the person, the calls still
    /// due in the same step must be dropped.
    /// </summary>
    [Fact]
    public void AHandlerThatDestroysTheOtherSideSilencesIt()
    {
        var car = Box("Car", new Vector3(0, 0, -5), kinematic: true);
        car.AddComponent<SphereCollider>().IsTrigger = true;
        var person = Box("Person", Vector3.Zero, tag: "People");
        Step();
        car.GetComponent<Probe>()!.OnEnter = c => GameObject.Destroy(c.GameObject);
        car.Transform.Position = Vector3.Zero;
        Step();

        Assert.Equal(new[] { "Car.CollisionEnter:Person" }, calls); // neither the person's half nor the trigger overlap
        Assert.True(person.IsDestroyed);
    }

    /// <summary>
    /// Leaving by SetActive or by Enabled gives no exit, and the pair is forgotten, so coming back
    /// counts as a new contact with an entry for each side.
    /// </summary>
    [Fact]
    public void DeactivatedOrDisabledCollidersLeaveAndComeBackWithANewEntry()
    {
        var car = Box("Car", Vector3.Zero, kinematic: true);
        var gate = Box("Gate", new Vector3(0, 0, 0.5f));
        Step();
        calls.Clear();

        gate.SetActive(false);
        Step();
        Assert.Empty(calls);
        gate.SetActive(true);
        Step();
        Assert.Equal(2, calls.Count);

        calls.Clear();
        car.GetComponent<BoxCollider>()!.Enabled = false;
        Step();
        Assert.Empty(calls);
        car.GetComponent<BoxCollider>()!.Enabled = true;
        Step();
        Assert.Equal(2, calls.Count);
    }

    /// <summary>
    /// The exception must reach the log and not the caller of Step, or the test would stop there.
    /// Both the probe next to the thrower and the one on the other side still get their call.
    /// </summary>
    [Fact]
    public void AThrowingHandlerIsLoggedAndTheOtherSideStillHearsOfIt()
    {
        var car = Box("Car", Vector3.Zero, kinematic: true);
        car.AddComponent<Thrower>();
        Box("Gate", new Vector3(0, 0, 0.5f));
        Step();

        Assert.True(Log.Contains(LogLevel.Exception, "handler failed"));
        Assert.Contains("Car.CollisionEnter:Gate", calls);
        Assert.Contains("Gate.CollisionEnter:Car", calls);
    }
}
