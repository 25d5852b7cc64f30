using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// The physics step, run once per fixed step after every <c>FixedUpdate</c>:
/// 1. dynamic bodies move (gravity, forces, drag, velocity); kinematic ones measure how far
///    their script moved them;
/// 2. every enabled collider on an active object takes its world shape;
/// 3. dynamic bodies land on the ground height, if one is set;
/// 4. overlapping pairs are found (sort and sweep, then exact shape tests); dynamic bodies are
///    pushed out of solid colliders that do not belong to a dynamic body;
/// 5. pairs that began this step call <c>OnCollisionEnter</c> (both solid) or <c>OnTriggerEnter</c>
///    (either a trigger), and pairs that ended call the exit handlers, on the components of both
///    objects and of each side's body object.
/// A solid pair is reported only when one side has a body (kinematic counts); a trigger overlap is
/// reported for any two colliders, so a static trigger notices the static collider it sits on.
/// Pairs on ignored layers, on the same object or on the same body are skipped. A pair of two
/// settled colliders (see <see cref="Collider.Settled"/>) is neither looked for nor tested: it stands
/// as the last step left it, since every input of its test is the same. A collider that is
/// disabled, deactivated or destroyed (even with destruction pending) leaves at once and silently:
/// its pairs are dropped without exit calls, and no handler runs on a destroyed object. A handler
/// that throws is logged and the step goes on.
/// </summary>
internal static class PhysicsWorld
{
    /// <summary>Share of the push into a surface that is taken from sliding along it.</summary>
    const float FRICTION = 0.6f;

    static readonly List<Rigidbody> bodies = new();
    static readonly BroadPhase broadPhase = new();
    static readonly List<(Collider A, Collider B)> candidates = new();
    static readonly Dictionary<long, ActivePair> pairs = new();
    static readonly List<long> endedPairs = new();
    static readonly List<PairEvent> events = new();
    static int nextSerial;
    static int stepNumber;
    static int refreshedLayerVersion = -1;
    static int refreshedHierarchyVersion = -1;
    static int refreshedLayerChanges = -1;

    /// <summary>
    /// The colliders refreshed at the next step, each once: those that are not settled, and those
    /// woken since (see <see cref="Collider.Wake"/>). Every other collider is settled and nothing
    /// it reads has changed, so its refresh would leave it and its sweep entry as they are. When
    /// the hierarchy, a layer or the layers ignoring each other change, every collider is refreshed.
    /// </summary>
    static List<Collider> awake = new();
    static List<Collider> refreshing = new();

    /// <summary>
    /// The known pairs' ends (a pair's collider) on colliders that are not settled, and those of them
    /// on pairs marked seen this step. Every pair of two settled colliders stands; when the two counts
    /// agree, every other pair was seen too, so none ended and the walk for ended ones is skipped.
    /// </summary>
    static int unsettledEnds;
    static int seenEnds;

    /// <summary>A collider left while it still had pairs: they end unseen, so the next step walks them.</summary>
    static bool leftWithPairs;

    enum EventKind
    {
        CollisionEnter,
        CollisionExit,
        TriggerEnter,
        TriggerExit,
    }

    struct ActivePair
    {
        public Collider A;
        public Collider B;
        public int SerialA;
        public int SerialB;
        public bool IsTrigger;
        public int LastSeenStep;
        public Contact Contact;
        public int ShapeVersionA;
        public int ShapeVersionB;
    }

    readonly record struct PairEvent(EventKind Kind, Collider A, int SerialA, Collider B, int SerialB, Contact Contact);

    /// <summary>Colliders taking part in the physics step (for tests and tools).</summary>
    internal static int ColliderCount => broadPhase.Count;

    /// <summary>Pairs currently in contact or overlapping.</summary>
    internal static int PairCount => pairs.Count;

    public static void Reset()
    {
        foreach (var collider in broadPhase.Colliders)
        {
            collider.Serial = 0;
            collider.Settled = false;
            collider.UnwatchTransform();
        }
        foreach (var pair in pairs.Values)
        {
            pair.A.KnownPairs = 0;
            pair.B.KnownPairs = 0;
        }
        foreach (var collider in awake)
        {
            collider.WaitsForRefresh = false;
        }
        awake.Clear();
        bodies.Clear();
        broadPhase.Clear();
        candidates.Clear();
        pairs.Clear();
        endedPairs.Clear();
        events.Clear();
        nextSerial = 0;
        stepNumber = 0;
        refreshedLayerVersion = -1;
        refreshedHierarchyVersion = -1;
        refreshedLayerChanges = -1;
        unsettledEnds = 0;
        seenEnds = 0;
        leftWithPairs = false;
        Physics.Reset();
    }

    public static void Step(float delta)
    {
        stepNumber++;
        seenEnds = 0;
        MoveBodies(delta);
        RefreshColliders();
        LandOnGround();
        FindContacts();
        FindEndedPairs();
        DispatchEvents();
    }

    internal static void AddCollider(Collider collider)
    {
        if (collider.Serial != 0)
        {
            return;
        }
        collider.Serial = ++nextSerial;
        collider.Participating = false;
        if (collider.ContactRecord == null && TakesContacts(collider))
        {
            collider.ContactRecord = new Collision();
        }
        collider.WatchTransform();
        broadPhase.Add(collider);
        collider.Wake();
    }

    internal static void RemoveCollider(Collider collider)
    {
        if (collider.Serial == 0)
        {
            return;
        }
        collider.Serial = 0;
        collider.Participating = false;
        collider.Settled = false;
        collider.UnwatchTransform();
        leftWithPairs |= collider.KnownPairs > 0;
        broadPhase.Remove(collider);
    }

    internal static void AddBody(Rigidbody body)
    {
        Collider.HierarchyChanged();
        if (!bodies.Contains(body))
        {
            bodies.Add(body);
        }
    }

    internal static void RemoveBody(Rigidbody body)
    {
        Collider.HierarchyChanged();
        bodies.Remove(body);
    }

    static void MoveBodies(float delta)
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            body.Colliders.Clear();
            if (!body.GameObject.IsDestroying && !body.Lifecycle.Destroyed)
            {
                body.Integrate(delta);
            }
        }
    }

    static void RefreshColliders()
    {
        var layersChanged = Physics.IgnoreVersion != refreshedLayerVersion;
        var layerSet = GameObject.LayerChanges != refreshedLayerChanges;
        var everyone = layersChanged || layerSet || Collider.HierarchyVersion != refreshedHierarchyVersion;
        refreshedLayerVersion = Physics.IgnoreVersion;
        refreshedHierarchyVersion = Collider.HierarchyVersion;
        refreshedLayerChanges = GameObject.LayerChanges;
        (refreshing, awake) = (awake, refreshing);
        foreach (var collider in refreshing)
        {
            collider.WaitsForRefresh = false;
        }
        unsettledEnds = 0;
        var visit = everyone ? broadPhase.Colliders : refreshing;
        for (var i = 0; i < visit.Count; i++)
        {
            var collider = visit[i];
            if (collider.Serial == 0)
            {
                continue;
            }
            if (collider.Refresh(layersChanged, layerSet) && collider.Body != null)
            {
                collider.Body.Colliders.Add(collider);
            }
            if (!collider.Settled)
            {
                unsettledEnds += collider.KnownPairs;
                collider.Wake();
            }
            broadPhase.CopyIn(collider.SweepIndex, collider);
        }
        refreshing.Clear();
    }

    internal static void Wake(Collider collider) => awake.Add(collider);

    static void LandOnGround()
    {
        if (Physics.GroundHeight is not float ground)
        {
            return;
        }
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (body.IsKinematic)
            {
                continue;
            }
            var lowest = float.MaxValue;
            var solids = body.Colliders;
            for (var c = 0; c < solids.Count; c++)
            {
                if (!solids[c].IsTrigger)
                {
                    lowest = Math.Min(lowest, solids[c].Shape.Min.Y);
                }
            }
            if (lowest < ground)
            {
                body.ResolveContact(Vector3.UnitY, ground - lowest, FRICTION);
            }
        }
    }

    /// <summary>
    /// Each candidate pair's entry is looked up once and shared by every check and the update below.
    /// The shapes are tested, and a body pushed, in the order the broad phase gave; the pair is kept
    /// with its colliders in serial order, the contact's normal turned to match.
    /// </summary>
    static void FindContacts()
    {
        candidates.Clear();
        broadPhase.FindPairs(candidates);
        for (var i = 0; i < candidates.Count; i++)
        {
            var (a, b) = candidates[i];
            if (!ShouldTest(a, b))
            {
                continue;
            }
            var swapped = a.Serial > b.Serial;
            var (first, second) = swapped ? (b, a) : (a, b);
            ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(pairs, PairKey(first, second));
            var known = !Unsafe.IsNullRef(ref pair);
            if (known && StillTouching(first, second, ref pair))
            {
                continue;
            }
            var isTrigger = a.IsTrigger || b.IsTrigger;
            Contact contact = default;
            // A pair that began solid reports its last contact when it ends, so it keeps measuring one
            // even after a side became a trigger; every other trigger pair only needs to know it overlaps.
            var touching = isTrigger && (!known || pair.IsTrigger)
                ? ShapeContacts.Overlaps(a.Shape, b.Shape)
                : ShapeContacts.Test(a.Shape, b.Shape, out contact);
            if (!touching)
            {
                continue;
            }
            if (!isTrigger)
            {
                Separate(a, b, contact);
            }
            if (swapped)
            {
                contact = contact with { Normal = -contact.Normal };
            }
            if (known)
            {
                Track(first, second, contact, ref pair);
            }
            else
            {
                Begin(first, second, isTrigger, contact);
            }
        }
    }

    /// <summary>
    /// Two colliders (in serial order) without bodies that touched at the last test and have not
    /// moved since still touch: the pair is kept without testing the shapes again (static triggers
    /// lying on the road make most pairs of a step).
    /// </summary>
    static bool StillTouching(Collider first, Collider second, ref ActivePair pair)
    {
        if (first.Body != null || second.Body != null)
        {
            return false;
        }
        if (pair.ShapeVersionA != first.ShapeVersion || pair.ShapeVersionB != second.ShapeVersion
            || pair.IsTrigger != (first.IsTrigger || second.IsTrigger))
        {
            return false;
        }
        MarkSeen(ref pair);
        return true;
    }

    static void MarkSeen(ref ActivePair pair)
    {
        if (pair.LastSeenStep != stepNumber)
        {
            pair.LastSeenStep = stepNumber;
            seenEnds += UnsettledEnds(pair.A, pair.B);
        }
    }

    static int UnsettledEnds(Collider a, Collider b) => (a.Settled ? 0 : 1) + (b.Settled ? 0 : 1);

    /// <summary>A pair of two colliders that stayed registered and settled: it stands unseen.</summary>
    static bool Stands(in ActivePair pair) =>
        pair.A.Settled && pair.B.Settled && pair.A.Serial == pair.SerialA && pair.B.Serial == pair.SerialB;

    static long PairKey(Collider a, Collider b) => ((long)a.Serial << 32) | (uint)b.Serial;

    static bool ShouldTest(Collider a, Collider b)
    {
        if (a.GameObject == b.GameObject || (a.Body != null && a.Body == b.Body))
        {
            return false;
        }
        if (Physics.GetIgnoreLayerCollision(a.Layer, b.Layer))
        {
            return false;
        }
        return a.IsTrigger || b.IsTrigger || a.Body != null || b.Body != null;
    }

    /// <summary>Pushes a dynamic body out of a solid that is static or kinematic; two dynamic bodies pass through each other.</summary>
    static void Separate(Collider a, Collider b, Contact contact)
    {
        var aDynamic = a.Body is { IsKinematic: false };
        var bDynamic = b.Body is { IsKinematic: false };
        if (aDynamic == bDynamic)
        {
            return;
        }
        if (bDynamic)
        {
            b.Body!.ResolveContact(contact.Normal, contact.Depth, FRICTION);
        }
        else
        {
            a.Body!.ResolveContact(-contact.Normal, contact.Depth, FRICTION);
        }
    }

    /// <summary>Keeps a new pair of colliders in serial order, its contact's normal from the first to the second, and queues its enter call.</summary>
    static void Begin(Collider first, Collider second, bool isTrigger, Contact contact)
    {
        ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(pairs, PairKey(first, second), out _);
        pair.A = first;
        pair.B = second;
        pair.SerialA = first.Serial;
        pair.SerialB = second.Serial;
        pair.IsTrigger = isTrigger;
        first.KnownPairs++;
        second.KnownPairs++;
        unsettledEnds += UnsettledEnds(first, second);
        events.Add(new PairEvent(isTrigger ? EventKind.TriggerEnter : EventKind.CollisionEnter, first, first.Serial, second, second.Serial, contact));
        Track(first, second, contact, ref pair);
    }

    /// <summary>Marks the pair (its colliders in serial order) seen this step with its latest contact and shape versions.</summary>
    static void Track(Collider first, Collider second, Contact contact, ref ActivePair pair)
    {
        MarkSeen(ref pair);
        pair.Contact = contact;
        pair.ShapeVersionA = first.ShapeVersion;
        pair.ShapeVersionB = second.ShapeVersion;
    }

    /// <summary>Pairs neither seen this step nor standing have ended; pairs with a collider that left are dropped silently.</summary>
    static void FindEndedPairs()
    {
        endedPairs.Clear();
        if (seenEnds == unsettledEnds && !leftWithPairs)
        {
            return;
        }
        leftWithPairs = false;
        foreach (var (key, pair) in pairs)
        {
            if (pair.LastSeenStep == stepNumber || Stands(pair))
            {
                continue;
            }
            endedPairs.Add(key);
            if (StillTakingPart(pair.A, pair.SerialA) && StillTakingPart(pair.B, pair.SerialB))
            {
                var kind = pair.IsTrigger ? EventKind.TriggerExit : EventKind.CollisionExit;
                events.Add(new PairEvent(kind, pair.A, pair.SerialA, pair.B, pair.SerialB, pair.Contact));
            }
        }
        for (var i = 0; i < endedPairs.Count; i++)
        {
            pairs.Remove(endedPairs[i], out var ended);
            ended.A.KnownPairs--;
            ended.B.KnownPairs--;
        }
    }

    static bool StillTakingPart(Collider collider, int serial) => collider.Serial == serial && collider.Participating;

    static void DispatchEvents()
    {
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (!e.A.IsLive(e.SerialA) || !e.B.IsLive(e.SerialB))
            {
                continue;
            }
            Notify(e.Kind, e.A, e.B, -e.Contact.Normal, e.Contact.Point);
            if (e.A.IsLive(e.SerialA) && e.B.IsLive(e.SerialB))
            {
                Notify(e.Kind, e.B, e.A, e.Contact.Normal, e.Contact.Point);
            }
        }
        events.Clear();
    }

    /// <summary>Tells the receiving side's object, and its body's object when that is another one.</summary>
    static void Notify(EventKind kind, Collider self, Collider other, Vector3 normal, Vector3 point)
    {
        var receiver = new Receiver(kind, self, other, normal, point);
        var owner = self.GameObject;
        NotifyObject(ref receiver, owner);
        var bodyObject = self.Body?.GameObject;
        if (bodyObject != null && bodyObject != owner)
        {
            NotifyObject(ref receiver, bodyObject);
        }
    }

    static void NotifyObject(ref Receiver receiver, GameObject target)
    {
        var components = target.ComponentList;
        for (var i = 0; i < components.Count && !target.IsDestroying; i++)
        {
            var component = components[i];
            if (!component.IsActiveAndEnabled || component.Lifecycle.Destroyed || !Hears(component, receiver.Kind))
            {
                continue;
            }
            try
            {
                switch (receiver.Kind)
                {
                    case EventKind.CollisionEnter:
                        component.OnCollisionEnter(receiver.Collision);
                        break;
                    case EventKind.CollisionExit:
                        component.OnCollisionExit(receiver.Collision);
                        break;
                    case EventKind.TriggerEnter:
                        component.OnTriggerEnter(receiver.Other);
                        break;
                    default:
                        component.OnTriggerExit(receiver.Other);
                        break;
                }
            }
            catch (Exception exception)
            {
                Log.Exception(exception, component);
            }
        }
    }

    /// <summary>
    /// Whether a component of the collider's object or of its body's object takes solid contacts
    /// now: such a collider gets its record as it joins (mostly while a level loads), not at its
    /// first contact in the middle of play. Components added later still get one at the first contact.
    /// </summary>
    static bool TakesContacts(Collider collider) =>
        HasContactTaker(collider.GameObject) || collider.AttachedRigidbody?.GameObject is { } bodyObject && HasContactTaker(bodyObject);

    static bool HasContactTaker(GameObject gameObject)
    {
        var components = gameObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if ((components[i].Overrides & ComponentTypeInfo.Callbacks.Contacts) != 0)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Solid contacts go only to components that take them, so the others never fill a record.</summary>
    static bool Hears(Component component, EventKind kind) =>
        kind is not (EventKind.CollisionEnter or EventKind.CollisionExit)
        || (component.Overrides & ComponentTypeInfo.Callbacks.Contacts) != 0;

    /// <summary>One side of an event; the receiving collider's <see cref="Engine.Collision"/> record is filled only when a component is there to receive it.</summary>
    struct Receiver(EventKind kind, Collider self, Collider other, Vector3 normal, Vector3 point)
    {
        Collision? collision;

        public readonly EventKind Kind => kind;

        public readonly Collider Other => other;

        public Collision Collision => collision ??= (self.ContactRecord ??= new Collision()).Set(other, point, normal, VelocityOf(self) - VelocityOf(other));
    }

    static Vector3 VelocityOf(Collider collider) => collider.Body?.Velocity ?? Vector3.Zero;
}
