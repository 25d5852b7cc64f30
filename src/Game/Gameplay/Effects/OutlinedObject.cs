using System.Numerics;
using Engine;

namespace CrowdCruiser.Gameplay;

/// <summary>
/// Draws a coloured outline around everything below its object by giving each renderer two
/// extra passes: a mask that marks the object's pixels and a fill pushed out along smoothed
/// normals (texture channel 3) that draws only outside them. The depth tests of the two passes
/// decide whether the outline and a silhouette show in front of, behind or through the scene.
/// </summary>
public sealed class OutlinedObject : Component, IUnbatched
{
    public const string MASK_INSTANCE_NAME = "OutlineMask (Instance)";
    public const string FILL_INSTANCE_NAME = "OutlineFill (Instance)";
    public const int OUTLINE_NORMAL_CHANNEL = 3;

    public static readonly int OutlineColorId = ShaderProperty.ToId("_OutlineColor");
    public static readonly int OutlineWidthId = ShaderProperty.ToId("_OutlineWidth");

    /// <summary>Meshes whose smoothed normals are already stored, for the whole run.</summary>
    static readonly HashSet<Mesh> registeredMeshes = new();

    public enum Mode
    {
        OutlineAll = 0,
        OutlineVisible = 1,
        OutlineHidden = 2,
        OutlineAndSilhouette = 3,
        SilhouetteOnly = 4,
    }

    /// <summary>Smoothed normals of one mesh, baked ahead of time.</summary>
    public sealed class ListVector3
    {
        public List<Vector3> data = new();
    }

    public Mode outlineMode = Mode.OutlineAll;
    public Color outlineColor = Color.White;
    public float outlineWidth = 2f;
    public bool precomputeOutline;
    public List<Mesh> bakeKeys = new();
    public List<ListVector3> bakeValues = new();

    Renderer[] renderers = Array.Empty<Renderer>();
    Material? outlineMaskMaterial;
    Material? outlineFillMaterial;
    bool needsUpdate;

    /// <summary>
    /// Whose the two passes are. Being no part of the object tree, the reference is shared by a
    /// copy, which so knows that the passes it arrives with are the original's.
    /// </summary>
    PassesOwner? passesOwner;

    sealed class PassesOwner(OutlinedObject owner)
    {
        public readonly OutlinedObject Owner = owner;
    }

    public Mode OutlineMode
    {
        get => outlineMode;
        set { outlineMode = value; needsUpdate = true; }
    }

    public Color OutlineColor
    {
        get => outlineColor;
        set { outlineColor = value; needsUpdate = true; }
    }

    public float OutlineWidth
    {
        get => outlineWidth;
        set { outlineWidth = value; needsUpdate = true; }
    }

    /// <summary>The mask pass of this object, or null before it wakes (or when the material is missing).</summary>
    public Material? MaskMaterial => outlineMaskMaterial;

    public Material? FillMaterial => outlineFillMaterial;

    /// <summary>The depth tests of the mask and fill passes and whether the fill keeps its width, by mode.</summary>
    public static (DepthCompare Mask, DepthCompare Fill, bool Widened) DepthTests(Mode mode) => mode switch
    {
        Mode.OutlineVisible => (DepthCompare.Always, DepthCompare.LessEqual, true),
        Mode.OutlineHidden => (DepthCompare.Always, DepthCompare.Greater, true),
        Mode.OutlineAndSilhouette => (DepthCompare.LessEqual, DepthCompare.Always, true),
        Mode.SilhouetteOnly => (DepthCompare.LessEqual, DepthCompare.Greater, false),
        _ => (DepthCompare.Always, DepthCompare.Always, true),
    };

    /// <summary>
    /// Settings changed ahead of play: drops baked normals that are off or out of step, and bakes
    /// them for every distinct mesh below the object when precomputation is on.
    /// </summary>
    public void OnValidate()
    {
        needsUpdate = true;
        if ((!precomputeOutline && bakeKeys.Count > 0) || bakeKeys.Count != bakeValues.Count)
        {
            bakeKeys.Clear();
            bakeValues.Clear();
        }
        if (!precomputeOutline || bakeKeys.Count > 0)
        {
            return;
        }
        foreach (var filter in GetComponentsInChildren<MeshFilter>(true))
        {
            if (filter.SharedMesh is { } mesh && !bakeKeys.Contains(mesh))
            {
                bakeKeys.Add(mesh);
                bakeValues.Add(new ListVector3 { data = new List<Vector3>(SmoothedNormals.Compute(mesh)) });
            }
        }
    }

    /// <summary>
    /// Writes the outline normals into the object's meshes now, ahead of its first wake: a model
    /// woken in the middle of a level (the car's next evolution) then finds them ready.
    /// </summary>
    public void PrepareNormals() => StoreSmoothedNormals();

    protected override void Awake()
    {
        PreparePasses();
        needsUpdate = true;
    }

    /// <summary>
    /// Makes the two passes now, unless they are made already: a copy kept for later use then
    /// wakes without making them, and a revived object wakes again with the passes of its
    /// earlier life (taken off its renderers as it was disabled).
    /// </summary>
    public void PreparePasses()
    {
        if (passesOwner?.Owner == this)
        {
            return;
        }
        renderers = GetComponentsInChildren<Renderer>(true);
        // A copy of a live outlined object arrives with the original's passes on its renderers.
        foreach (var renderer in renderers)
        {
            RemovePasses(renderer);
        }
        outlineMaskMaterial = CopyOf(MaterialLibrary.OUTLINE_MASK, MASK_INSTANCE_NAME);
        outlineFillMaterial = CopyOf(MaterialLibrary.OUTLINE_FILL, FILL_INSTANCE_NAME);
        passesOwner = new PassesOwner(this);
        // The renderers' pass lists grow now, not as the object is first enabled.
        OnEnable();
        OnDisable();
        StoreSmoothedNormals();
    }

    protected override void OnEnable()
    {
        if (outlineMaskMaterial == null || outlineFillMaterial == null)
        {
            return;
        }
        foreach (var renderer in renderers)
        {
            if (!renderer.IsDestroyed)
            {
                renderer.AddMaterial(outlineMaskMaterial);
                renderer.AddMaterial(outlineFillMaterial);
            }
        }
    }

    protected override void OnDisable()
    {
        foreach (var renderer in renderers)
        {
            RemovePasses(renderer);
        }
    }

    protected override void Update()
    {
        if (!needsUpdate || outlineMaskMaterial == null || outlineFillMaterial == null)
        {
            return;
        }
        needsUpdate = false;
        var (mask, fill, widened) = DepthTests(outlineMode);
        outlineFillMaterial.SetColor(OutlineColorId, outlineColor);
        outlineMaskMaterial.SetFloat(Material.ZTestId, (float)mask);
        outlineFillMaterial.SetFloat(Material.ZTestId, (float)fill);
        outlineFillMaterial.SetFloat(OutlineWidthId, widened ? outlineWidth : 0f);
    }

    void RemovePasses(Renderer renderer)
    {
        if (outlineMaskMaterial != null)
        {
            renderer.RemoveMaterial(outlineMaskMaterial);
        }
        if (outlineFillMaterial != null)
        {
            renderer.RemoveMaterial(outlineFillMaterial);
        }
    }

    static Material? CopyOf(string path, string name)
    {
        var shared = MaterialLibrary.Get(path);
        return shared == null ? null : new Material(shared) { Name = name };
    }

    void StoreSmoothedNormals()
    {
        foreach (var filter in GetComponentsInChildren<MeshFilter>(true))
        {
            var mesh = filter.SharedMesh;
            if (mesh == null || !registeredMeshes.Add(mesh))
            {
                continue;
            }
            // Shared primitives cannot be written; the renderer smooths their normals the same way itself.
            if (!mesh.IsReadOnly)
            {
                mesh.SetUvs(OUTLINE_NORMAL_CHANNEL, BakedNormals(mesh) ?? SmoothedNormals.Compute(mesh));
            }
        }
        foreach (var skinned in GetComponentsInChildren<SkinnedMeshRenderer>(true))
        {
            var mesh = skinned.SharedMesh;
            if (mesh != null && registeredMeshes.Add(mesh) && !mesh.IsReadOnly)
            {
                mesh.SetUvs(OUTLINE_NORMAL_CHANNEL, new Vector2[mesh.VertexCount]);
            }
        }
    }

    Vector3[]? BakedNormals(Mesh mesh)
    {
        var index = bakeKeys.IndexOf(mesh);
        return index >= 0 && index < bakeValues.Count ? bakeValues[index].data.ToArray() : null;
    }
}
