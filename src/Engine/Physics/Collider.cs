using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// A shape that takes part in the physics step while it is enabled on an active object. A trigger
/// only reports overlaps; a solid collider also reports contacts and stops dynamic bodies. The
/// shape follows the object's world position, rotation and scale. The collider belongs to the
/// nearest enabled <see cref="Rigidbody"/> on its object or above it, if any.
/// </summary>
public abstract class Collider : Component
{
    public bool IsTrigger
    {
        get => isTrigger;
        set { isTrigger = value; Wake(); }
    }

    static int hierarchyVersion;

    bool isTrigger;

    Vector3 center;
    bool shapeStale = true;
    int shapeTransformVersion;
    int foundVersion = -1;
    Rigidbody? foundBody;
    bool foundDestroying;
    bool refreshedAsTrigger;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set { center = value; MarkShapeChanged(); }
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => FindBody(out _);

    /// <summary>Nonzero while registered; a new value each time, so pairs from before a re-enable are stale. A copy registers afresh.</summary>
    [NotCopied]
    internal int Serial;

    /// <summary>Whether the collider takes part in the current step (set when the step refreshes it).</summary>
    internal bool Participating;

    internal Rigidbody? Body;

    internal int Layer;

    /// <summary>
    /// Took part in this step and the last without a body, with the same shape, layer and trigger
    /// flag: a pair of two settled colliders stands as the last step left it, so the step passes it by.
    /// </summary>
    [NotCopied]
    internal bool Settled;

    /// <summary>Entries of the physics step's pairs that name this collider, kept or not yet dropped.</summary>
    [NotCopied]
    internal int KnownPairs;

    /// <summary>The next registered collider on the same object, in the chain its transform tells when it moves.</summary>
    [NotCopied]
    internal Collider? NextOnTransform;

    /// <summary>Set by the transform when its world placement (or one above it) changes, cleared when the shape is read again.</summary>
    [NotCopied]
    internal bool Moved;

    /// <summary>Waiting in the physics step's list of colliders to refresh at the next step.</summary>
    [NotCopied]
    internal bool WaitsForRefresh;

    /// <summary>This collider's place in the order of the sweep.</summary>
    [NotCopied]
    internal int SweepIndex;

    /// <summary>Moves each time <see cref="HierarchyChanged"/> is called.</summary>
    internal static int HierarchyVersion => hierarchyVersion;

    internal WorldShape Shape;

    /// <summary>Moves each time <see cref="Shape"/> is recomputed; a static collider whose version stayed put has not moved.</summary>
    internal int ShapeVersion;

    /// <summary>The record of the solid contacts this collider is told of, made as it joins the step when its objects take contacts (else at the first contact) and refilled at each.</summary>
    internal Collision? ContactRecord;

    /// <summary>The shape in world space, from the transform as it is now.</summary>
    internal abstract WorldShape ComputeShape();

    /// <summary>Still registered and not destroyed, nor on an object being destroyed.</summary>
    internal bool IsLive(int serial)
    {
        if (serial == 0 || Serial != serial || Lifecycle.Destroyed)
        {
            return false;
        }
        FindBody(out var destroying);
        return !destroying;
    }

    /// <summary>
    /// Recomputes the body, layer and world shape for this step, and whether the collider is settled
    /// (never when <paramref name="layersChanged"/>, the layers ignoring each other having changed);
    /// false when the collider sits out. <paramref name="layerSet"/>: an object's layer was set since the last step.
    /// </summary>
    internal bool Refresh(bool layersChanged, bool layerSet)
    {
        var restedBefore = Participating && Body == null && !layersChanged;
        if (restedBefore && !Moved && !shapeStale && foundVersion == hierarchyVersion && !layerSet)
        {
            // Nothing the shape, the body, the layer or the taking part depends on has changed since the last step.
            Settled = IsTrigger == refreshedAsTrigger;
            refreshedAsTrigger = IsTrigger;
            return true;
        }
        var shapeVersion = ShapeVersion;
        var layer = Layer;
        Body = FindBody(out var destroying);
        Participating = Serial != 0 && !destroying && !Lifecycle.Destroyed;
        Settled = false;
        if (Participating)
        {
            Layer = Physics.EffectiveLayer(GameObject);
            // A static collider keeps its shape until its transform or its settings change; a body's is pushed about by the step.
            var transformVersion = Transform.WorldVersion;
            if (Body != null || shapeStale || transformVersion != shapeTransformVersion)
            {
                // A transform set again to where it was (a parked car placed on its path every step)
                // leaves the shape as it was: its resting contacts need no new test.
                var shape = ComputeShape();
                if (!SameBits(shape, Shape))
                {
                    Shape = shape;
                    ShapeVersion++;
                }
                shapeStale = false;
                shapeTransformVersion = transformVersion;
            }
            Moved = false;
            Settled = restedBefore && Body == null && ShapeVersion == shapeVersion && Layer == layer && IsTrigger == refreshedAsTrigger;
            refreshedAsTrigger = IsTrigger;
        }
        return Participating;
    }

    static bool SameBits(in WorldShape a, in WorldShape b) =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<WorldShape>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<WorldShape>(in b)));

    /// <summary>Call when a setting the shape depends on changes.</summary>
    protected void MarkShapeChanged()
    {
        shapeStale = true;
        Wake();
    }

    /// <summary>Has a registered collider refreshed at the next step: something its shape, its pairs or its sweep entry read may have changed.</summary>
    internal void Wake()
    {
        if (!WaitsForRefresh && Serial != 0)
        {
            WaitsForRefresh = true;
            PhysicsWorld.Wake(this);
        }
    }

    /// <summary>A copy has a transform of its own: its shape is computed afresh, and its contacts get a record of their own.</summary>
    internal override void OnCopied(IReadOnlyDictionary<object, object> copies)
    {
        shapeStale = true;
        ContactRecord = null;
        foundVersion = -1;
    }

    /// <summary>
    /// Call when what a collider's body lookup reads may have changed: a parent, an object or a body
    /// being destroyed, a body enabled or disabled. Until then each collider keeps what it found.
    /// </summary>
    internal static void HierarchyChanged() => hierarchyVersion++;

    protected internal override void OnEnable() => PhysicsWorld.AddCollider(this);

    protected internal override void OnDisable() => PhysicsWorld.RemoveCollider(this);

    /// <summary>Joins the chain of colliders its transform tells when it moves.</summary>
    internal void WatchTransform()
    {
        NextOnTransform = Transform.FirstCollider;
        Transform.FirstCollider = this;
    }

    internal void UnwatchTransform()
    {
        var transform = Transform;
        if (transform.FirstCollider == this)
        {
            transform.FirstCollider = NextOnTransform;
        }
        else
        {
            for (var c = transform.FirstCollider; c != null; c = c.NextOnTransform)
            {
                if (c.NextOnTransform == this)
                {
                    c.NextOnTransform = NextOnTransform;
                    break;
                }
            }
        }
        NextOnTransform = null;
    }

    /// <summary>Walks up from the collider's object: the nearest enabled body, and whether any object on the way is being destroyed.</summary>
    Rigidbody? FindBody(out bool destroying)
    {
        if (foundVersion != hierarchyVersion)
        {
            foundBody = WalkUpForBody(out foundDestroying);
            foundVersion = hierarchyVersion;
        }
        destroying = foundDestroying;
        return foundBody;
    }

    Rigidbody? WalkUpForBody(out bool destroying)
    {
        Rigidbody? body = null;
        destroying = false;
        for (var t = Transform; t != null; t = t.Parent)
        {
            var gameObject = t.GameObject;
            if (gameObject.IsDestroying || gameObject.IsDestroyed)
            {
                destroying = true;
                return body;
            }
            if (body == null && gameObject.HadBody)
            {
                var components = gameObject.ComponentList;
                for (var i = 0; i < components.Count; i++)
                {
                    if (components[i] is Rigidbody candidate && candidate.IsEnabledState && !candidate.Lifecycle.Destroyed)
                    {
                        body = candidate;
                        break;
                    }
                }
            }
        }
        return body;
    }

    /// <summary>The largest absolute component of a scale, for radii under non-uniform scale.</summary>
    internal static float MaxAbs(float a, float b) => Math.Max(Math.Abs(a), Math.Abs(b));
}
