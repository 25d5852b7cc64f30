using System.Numerics;
using Engine;

namespace CrowdCruiser.Gameplay;

/// <summary>
/// Makes its object's mesh ripple in rings: each rest vertex is displaced along one axis by
/// sin(<see cref="Frequency"/> × d + <see cref="Phaze"/>) × <see cref="PeakMultiplier"/>, d being its
/// distance from the ring centre across the other two axes. With an effector the rings show only
/// within (or, inverted, beyond) <see cref="EffectorDistance"/> of it, shaped by <see cref="Refinecurve"/>.
/// The deformer works on a copy of the mesh of its own, so objects sharing the mesh stay still.
/// Each physics step takes the ripple's pose; the vertices follow when the mesh is next read, so
/// a host that draws nothing never works them out.
/// </summary>
public sealed class RippleDeformer : Component, IUnbatched
{
    public enum Axis
    {
        X = 0,
        Y = 1,
        Z = 2,
    }

    public Axis DeformAxis = Axis.Y;
    public float Frequency = 2f;
    public float Phaze = 1f;
    public float PeakMultiplier = 1f;
    public bool AnimatePhaze;
    public float AnimationSpeed = 10f;
    public float OffsetA;
    public float OffsetB;
    public bool isStatic;
    public bool UseEffector;
    public GameObject? Effector;
    public float EffectorDistance = 3f;
    public bool InvertedEffector;

    /// <summary>Amplitude factor over the normalised distance from the effect zone's edge; 1 throughout by default.</summary>
    public AnimationCurve Refinecurve = AnimationCurve.Constant(0f, 1f, 1f);

    Mesh? mesh;
    Vector3[] restVertices = Array.Empty<Vector3>();
    Vector3[] displacedVertices = Array.Empty<Vector3>();
    float normalizedCurve;
    float curveValue;
    float[] ringDistances = Array.Empty<float>();
    (Axis Axis, float OffsetA, float OffsetB)? ringKey;
    Pose pendingPose;
    Action? deformPending;

    /// <summary>What a deformation depends on that moves while the surface ripples.</summary>
    readonly record struct Pose(float Phase, Vector3? Effector, Matrix4x4 ToWorld);

    /// <summary>The deformed copy, or null before the object starts.</summary>
    public Mesh? DeformedMesh => mesh;

    protected override void Start()
    {
        var filter = GetComponent<MeshFilter>();
        if (filter?.SharedMesh == null)
        {
            Log.Warning($"RippleDeformer on \"{GameObject.Name}\" has no mesh to deform.");
            return;
        }
        mesh = filter.SharedMesh.Clone();
        mesh.Name = filter.SharedMesh.Name + " (Ripple)";
        filter.Mesh = mesh;
        restVertices = (Vector3[])mesh.Vertices.Clone();
        displacedVertices = new Vector3[restVertices.Length];
        if (isStatic)
        {
            Deform();
        }
    }

    protected override void FixedUpdate()
    {
        if (mesh == null || isStatic)
        {
            return;
        }
        pendingPose = CurrentPose();
        mesh.DeferUpdate(deformPending ??= () => Apply(pendingPose));
        if (AnimatePhaze)
        {
            animateRipple();
        }
    }

    /// <summary>Advances the phase by one physics step's worth of <see cref="AnimationSpeed"/>.</summary>
    public void animateRipple() => Phaze += Time.FixedDeltaTime * AnimationSpeed;

    /// <summary>Displaces every rest vertex for the current phase and writes the mesh.</summary>
    public void Deform()
    {
        if (mesh != null)
        {
            Apply(CurrentPose());
        }
    }

    Pose CurrentPose() => new(
        Phaze,
        UseEffector && Effector != null && !Effector.IsDestroyed ? Effector.Transform.Position : null,
        Transform.LocalToWorldMatrix);

    void Apply(Pose pose)
    {
        var mesh = this.mesh!;
        // A deformation still waiting would land on the same arrays: it goes first.
        mesh.ApplyDeferredUpdate();
        var distances = RingDistances();
        for (var i = 0; i < restVertices.Length; i++)
        {
            var rest = restVertices[i];
            var factor = pose.Effector is { } centre ? ZoneFactor(Vector3.Distance(Vector3.Transform(rest, pose.ToWorld), centre)) : 1f;
            displacedVertices[i] = factor == 0f ? rest : Lifted(rest, Height(distances[i], factor, pose.Phase));
        }
        mesh.Vertices = displacedVertices;
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
    }

    /// <summary>The rest vertex moved by the ripple, scaled by <paramref name="factor"/>.</summary>
    public Vector3 Displaced(Vector3 rest, float factor = 1f)
    {
        var (across, along) = DeformAxis switch
        {
            Axis.X => (rest.Y, rest.Z),
            Axis.Z => (rest.X, rest.Y),
            _ => (rest.X, rest.Z),
        };
        return Lifted(rest, Height(RingDistance(across, along), factor, Phaze));
    }

    float RingDistance(float across, float along)
    {
        across += OffsetA;
        along += OffsetB;
        return MathF.Sqrt(across * across + along * along);
    }

    float Height(float ringDistance, float factor, float phase) => MathF.Sin(Frequency * ringDistance + phase) * PeakMultiplier * factor;

    Vector3 Lifted(Vector3 rest, float height) => DeformAxis switch
    {
        Axis.X => rest with { X = rest.X + height },
        Axis.Z => rest with { Z = rest.Z + height },
        _ => rest with { Y = rest.Y + height },
    };

    /// <summary>Each rest vertex's distance from the ring centre, worked out again only when the axis or the offsets change.</summary>
    float[] RingDistances()
    {
        var key = (DeformAxis, OffsetA, OffsetB);
        if (ringKey == key && ringDistances.Length == restVertices.Length)
        {
            return ringDistances;
        }
        ringKey = key;
        ringDistances = new float[restVertices.Length];
        for (var i = 0; i < restVertices.Length; i++)
        {
            var rest = restVertices[i];
            ringDistances[i] = DeformAxis switch
            {
                Axis.X => RingDistance(rest.Y, rest.Z),
                Axis.Z => RingDistance(rest.X, rest.Y),
                _ => RingDistance(rest.X, rest.Z),
            };
        }
        return ringDistances;
    }

    /// <summary>How much of the ripple a vertex at distance <paramref name="e"/> from the effector shows; 0 keeps it at rest.</summary>
    float ZoneFactor(float e)
    {
        var radius = EffectorDistance;
        if (InvertedEffector ? e < radius : e > radius)
        {
            return 0f;
        }
        normalizedCurve = radius > 0f ? (InvertedEffector ? (e - radius) / radius : e / radius) : 0f;
        curveValue = Refinecurve.Evaluate(normalizedCurve);
        return curveValue;
    }
}
