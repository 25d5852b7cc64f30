using System.Numerics;

namespace Engine;

/// <summary>
/// Draws its object with a list of materials: one per pass, in order. Extra passes (an outline's
/// mask and fill) are appended and removed again. Reading <see cref="Material"/> or
/// <see cref="Materials"/> gives this renderer its own copies ("… (Instance)") so that changes
/// stay local; <see cref="SharedMaterial"/> and <see cref="SharedMaterials"/> give the shared ones.
/// </summary>
public abstract class Renderer : Component
{
    static readonly List<Renderer> enabledRenderers = new();

    readonly List<Material> materials = new();
    // A copy of the renderer owns none of these: its first read makes copies of its own.
    [NotCopied]
    readonly HashSet<Material> ownInstances = new();
    Bounds worldBounds;
    Bounds? boundsSource;
    int boundsVersion = -1;

    /// <summary>Enabled renderers in the order they were enabled, for the backend.</summary>
    public static IReadOnlyList<Renderer> AllRenderers => enabledRenderers;

    /// <summary>The materials as they are, without copying; for the backend's per-frame loop.</summary>
    public IReadOnlyList<Material> MaterialList => materials;

    public int MaterialCount => materials.Count;

    public Material? SharedMaterial
    {
        get => materials.Count > 0 ? materials[0] : null;
        set
        {
            if (value == null)
            {
                SharedMaterials = Array.Empty<Material>();
                return;
            }
            if (materials.Count == 0)
            {
                materials.Add(value);
            }
            else
            {
                materials[0] = value;
            }
        }
    }

    public Material[] SharedMaterials
    {
        get => materials.ToArray();
        set => Assign(value);
    }

    /// <summary>The first material, copied for this renderer on first read.</summary>
    public Material? Material
    {
        get => materials.Count > 0 ? OwnedAt(0) : null;
        set => SharedMaterial = value;
    }

    /// <summary>All materials, each copied for this renderer on first read (unless already its own); setting takes the list as given.</summary>
    public Material[] Materials
    {
        get
        {
            var result = new Material[materials.Count];
            for (var i = 0; i < result.Length; i++)
            {
                result[i] = OwnedAt(i);
            }
            return result;
        }
        set => Assign(value);
    }

    /// <summary>Appends a pass that belongs to this renderer (a no-op when it is already there).</summary>
    public void AddMaterial(Material material)
    {
        if (!materials.Contains(material))
        {
            materials.Add(material);
            ownInstances.Add(material);
        }
    }

    /// <summary>Removes a pass; false when it was not there.</summary>
    public bool RemoveMaterial(Material material)
    {
        var index = materials.IndexOf(material);
        if (index < 0)
        {
            return false;
        }
        materials.RemoveAt(index);
        return true;
    }

    /// <summary>Whether the object is drawn into a shadow map or receives shadows (backend hints).</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>Orders renderers of one render queue; higher draws later.</summary>
    public int SortingOrder { get; set; }

    /// <summary>
    /// The world box around what is drawn (a point at the object when there is nothing to draw).
    /// Kept between reads and recomputed only after the transform or the local box changed, so
    /// the backend can test every renderer against the view each frame.
    /// </summary>
    public virtual Bounds Bounds
    {
        get
        {
            var version = Transform.WorldVersion;
            var local = LocalBounds;
            if (version != boundsVersion || local != boundsSource)
            {
                boundsVersion = version;
                boundsSource = local;
                worldBounds = local is { } box ? box.Transformed(LocalToWorldMatrix) : new Bounds(Transform.Position, Vector3.Zero);
            }
            return worldBounds;
        }
    }

    /// <summary>The box around what is drawn in the object's own space, or null when nothing is.</summary>
    protected virtual Bounds? LocalBounds => null;

    public Matrix4x4 LocalToWorldMatrix => Transform.LocalToWorldMatrix;

    protected internal override void OnEnable() => enabledRenderers.Add(this);

    protected internal override void OnDisable() => enabledRenderers.Remove(this);

    internal static void ResetRegistry() => enabledRenderers.Clear();

    void Assign(Material[]? list)
    {
        materials.Clear();
        if (list == null)
        {
            return;
        }
        foreach (var material in list)
        {
            if (material != null)
            {
                materials.Add(material);
            }
        }
    }

    Material OwnedAt(int index)
    {
        var material = materials[index];
        if (!ownInstances.Contains(material))
        {
            material = new Material(material);
            ownInstances.Add(material);
            materials[index] = material;
        }
        return material;
    }
}

/// <summary>Holds the mesh that a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    Mesh? mesh;
    bool ownsMesh;

    /// <summary>The mesh as assigned, possibly shared with other objects.</summary>
    public Mesh? SharedMesh
    {
        get => mesh;
        set { mesh = value; ownsMesh = false; }
    }

    /// <summary>This object's own mesh: a shared one is copied on first read, so edits stay local.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (mesh != null && !ownsMesh)
            {
                mesh = mesh.Clone();
                ownsMesh = true;
            }
            return mesh;
        }
        set { mesh = value; ownsMesh = true; }
    }
}

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/>.</summary>
public sealed class MeshRenderer : Renderer
{
    MeshFilter? filter;

    /// <summary>The mesh to draw, or null when the object has no filter or the filter no mesh.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (filter == null || filter.IsDestroyed)
            {
                filter = GetComponent<MeshFilter>();
            }
            return filter?.SharedMesh;
        }
    }

    protected override Bounds? LocalBounds => Mesh?.Bounds;
}

/// <summary>A renderer for a mesh deformed by bones; drawn here like a mesh renderer in its bind pose.</summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public Mesh? SharedMesh { get; set; }

    protected override Bounds? LocalBounds => SharedMesh?.Bounds;
}
