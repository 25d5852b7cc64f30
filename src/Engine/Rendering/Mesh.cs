using System.Numerics;

namespace Engine;

/// <summary>
/// Triangle mesh data. Triangles index the vertex arrays three at a time and are clockwise when
/// seen from their front (left-handed), so a face normal is cross(b − a, c − a).
///
/// The mesh keeps the arrays it is given. After changing an array in place, assign it again (or
/// call <see cref="MarkModified"/>) so that <see cref="Version"/> moves and the backend re-uploads.
/// Work that refills the mesh can wait for its next reader (<see cref="DeferUpdate"/>).
///
/// A mesh may carry coarser versions of the same figure, each with how far its outline strays
/// from this one's for its size on screen (<see cref="AddCoarserVersion"/>): far away, fewer
/// triangles draw the same silhouette to well under a pixel.
/// </summary>
public sealed class Mesh
{
    public const int UV_CHANNEL_COUNT = 4;

    /// <summary>How far, in pixels, a coarser version's outline may lie from this mesh's where it is drawn in its place.</summary>
    public const float SILHOUETTE_TOLERANCE_PIXELS = 0.25f;

    readonly Vector4[]?[] uvChannels = new Vector4[]?[UV_CHANNEL_COUNT];
    // Made with the first version: most meshes have none.
    List<CoarserMesh>? coarserVersions;
    Vector3[] vertices = Array.Empty<Vector3>();
    Vector3[] normals = Array.Empty<Vector3>();
    Color[] colors = Array.Empty<Color>();
    int[] triangles = Array.Empty<int>();
    Bounds bounds;
    int version;
    Action? pendingUpdate;

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>Grows on every change; the backend re-uploads when it differs from what it drew.</summary>
    public int Version
    {
        get { ApplyDeferredUpdate(); return version; }
    }

    /// <summary>Set on the shared primitive meshes: edit a copy (<see cref="Clone"/>) instead.</summary>
    public bool IsReadOnly { get; internal set; }

    public Bounds Bounds
    {
        get { ApplyDeferredUpdate(); return bounds; }
        set { ApplyDeferredUpdate(); bounds = value; }
    }

    public int VertexCount
    {
        get { ApplyDeferredUpdate(); return vertices.Length; }
    }

    public Vector3[] Vertices
    {
        get { ApplyDeferredUpdate(); return vertices; }
        set { ApplyDeferredUpdate(); vertices = value ?? Array.Empty<Vector3>(); MarkModified(); }
    }

    public Vector3[] Normals
    {
        get { ApplyDeferredUpdate(); return normals; }
        set { ApplyDeferredUpdate(); normals = value ?? Array.Empty<Vector3>(); MarkModified(); }
    }

    /// <summary>Per-vertex colours; empty when the mesh has none (draw with the material colour).</summary>
    public Color[] Colors
    {
        get { ApplyDeferredUpdate(); return colors; }
        set { ApplyDeferredUpdate(); colors = value ?? Array.Empty<Color>(); MarkModified(); }
    }

    public int[] Triangles
    {
        get { ApplyDeferredUpdate(); return triangles; }
        set { ApplyDeferredUpdate(); triangles = value ?? Array.Empty<int>(); MarkModified(); }
    }

    /// <summary>The first texture-coordinate channel as 2D values (a copy).</summary>
    public Vector2[] Uv
    {
        get => GetUvs2(0);
        set => SetUvs(0, value);
    }

    public Vector2[] Uv2
    {
        get => GetUvs2(1);
        set => SetUvs(1, value);
    }

    public Vector2[] Uv3
    {
        get => GetUvs2(2);
        set => SetUvs(2, value);
    }

    public Vector2[] Uv4
    {
        get => GetUvs2(3);
        set => SetUvs(3, value);
    }

    /// <summary>The raw channel (0..3) as 4D values, or null when unset; for the backend.</summary>
    public Vector4[]? GetUvChannel(int channel)
    {
        ApplyDeferredUpdate();
        return uvChannels[CheckChannel(channel)];
    }

    public void SetUvs(int channel, Vector2[]? values) => SetChannel(channel, values, static v => new Vector4(v, 0f, 0f));

    /// <summary>Stores 3D values in a texture-coordinate channel (e.g. smoothed normals for an outline).</summary>
    public void SetUvs(int channel, Vector3[]? values) => SetChannel(channel, values, static v => new Vector4(v, 0f));

    public void SetUvs(int channel, Vector4[]? values) => SetChannel(channel, values, static v => v);

    public void GetUvs(int channel, List<Vector3> into)
    {
        ApplyDeferredUpdate();
        into.Clear();
        var data = uvChannels[CheckChannel(channel)];
        if (data == null)
        {
            return;
        }
        foreach (var v in data)
        {
            into.Add(new Vector3(v.X, v.Y, v.Z));
        }
    }

    /// <summary>The coarser versions, finest first.</summary>
    public IReadOnlyList<CoarserMesh> CoarserVersions => (IReadOnlyList<CoarserMesh>?)coarserVersions ?? Array.Empty<CoarserMesh>();

    /// <summary>Adds a coarser version of this figure (the same bounds), coarser than those added before it.</summary>
    public void AddCoarserVersion(CoarserMesh version) => (coarserVersions ??= new List<CoarserMesh>()).Add(version);

    /// <summary>
    /// The version to draw when the ball round the mesh's bounds is <paramref name="pixels"/> across on
    /// screen and an outline pushes it out by <paramref name="pushPixels"/>: the coarsest one whose
    /// outline stays within <see cref="SILHOUETTE_TOLERANCE_PIXELS"/> of this mesh's, or this mesh.
    /// </summary>
    public Mesh ForProjectedSize(float pixels, float pushPixels = 0f)
    {
        var pick = this;
        if (coarserVersions == null)
        {
            return pick;
        }
        foreach (var version in coarserVersions)
        {
            if (version.Error(pixels, pushPixels) <= SILHOUETTE_TOLERANCE_PIXELS)
            {
                pick = version.Mesh;
            }
        }
        return pick;
    }

    public void MarkModified()
    {
        if (IsReadOnly)
        {
            Log.Warning($"Mesh \"{Name}\" is shared and read-only; change a copy of it instead.");
        }
        version++;
    }

    /// <summary>
    /// Leaves <paramref name="update"/> to fill the mesh in when something next reads or changes it,
    /// once, in place of an earlier one still waiting: a surface rippling every physics step is then
    /// worked out only for the frames that draw it.
    /// </summary>
    public void DeferUpdate(Action update) => pendingUpdate = update;

    /// <summary>Removes all data.</summary>
    public void Clear()
    {
        pendingUpdate = null;
        vertices = Array.Empty<Vector3>();
        normals = Array.Empty<Vector3>();
        colors = Array.Empty<Color>();
        triangles = Array.Empty<int>();
        Array.Clear(uvChannels);
        bounds = default;
        MarkModified();
    }

    /// <summary>Smooth vertex normals from the triangles, weighted by triangle area (split vertices stay split).</summary>
    public void RecalculateNormals()
    {
        ApplyDeferredUpdate();
        var result = normals.Length == vertices.Length ? normals : new Vector3[vertices.Length];
        Array.Clear(result);
        // Spans over locals: a rippling surface redoes this every physics step, and the arrays
        // are then read without reloading the fields or re-checking each index.
        ReadOnlySpan<Vector3> points = vertices;
        ReadOnlySpan<int> corners = triangles;
        Span<Vector3> sums = result;
        for (var i = 0; i + 2 < corners.Length; i += 3)
        {
            int a = corners[i], b = corners[i + 1], c = corners[i + 2];
            if ((uint)a >= (uint)points.Length || (uint)b >= (uint)points.Length || (uint)c >= (uint)points.Length)
            {
                continue;
            }
            var face = Vector3.Cross(points[b] - points[a], points[c] - points[a]);
            sums[a] += face;
            sums[b] += face;
            sums[c] += face;
        }
        for (var i = 0; i < sums.Length; i++)
        {
            var length = sums[i].Length();
            sums[i] = length > 1e-12f ? sums[i] / length : Vector3.UnitY;
        }
        Normals = result;
    }

    /// <summary>The local box around all vertices.</summary>
    public void RecalculateBounds()
    {
        ApplyDeferredUpdate();
        if (vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        var min = vertices[0];
        var max = vertices[0];
        for (var i = 1; i < vertices.Length; i++)
        {
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>An independent, writable copy, without the coarser versions (they would no longer match).</summary>
    public Mesh Clone()
    {
        ApplyDeferredUpdate();
        var copy = new Mesh(Name)
        {
            vertices = (Vector3[])vertices.Clone(),
            normals = (Vector3[])normals.Clone(),
            colors = (Color[])colors.Clone(),
            triangles = (int[])triangles.Clone(),
            bounds = bounds,
        };
        for (var i = 0; i < UV_CHANNEL_COUNT; i++)
        {
            copy.uvChannels[i] = (Vector4[]?)uvChannels[i]?.Clone();
        }
        return copy;
    }

    public override string ToString() => Name;

    Vector2[] GetUvs2(int channel)
    {
        ApplyDeferredUpdate();
        var data = uvChannels[channel];
        if (data == null)
        {
            return Array.Empty<Vector2>();
        }
        var result = new Vector2[data.Length];
        for (var i = 0; i < data.Length; i++)
        {
            result[i] = new Vector2(data[i].X, data[i].Y);
        }
        return result;
    }

    void SetChannel<T>(int channel, T[]? values, Func<T, Vector4> widen)
    {
        ApplyDeferredUpdate();
        CheckChannel(channel);
        if (values == null || values.Length == 0)
        {
            uvChannels[channel] = null;
        }
        else
        {
            var data = new Vector4[values.Length];
            for (var i = 0; i < values.Length; i++)
            {
                data[i] = widen(values[i]);
            }
            uvChannels[channel] = data;
        }
        MarkModified();
    }

    /// <summary>Runs the deferred update now, if one waits.</summary>
    public void ApplyDeferredUpdate()
    {
        if (pendingUpdate is { } update)
        {
            pendingUpdate = null;
            update();
        }
    }

    static int CheckChannel(int channel)
    {
        if ((uint)channel >= UV_CHANNEL_COUNT)
        {
            throw new ArgumentOutOfRangeException(nameof(channel), channel, "Texture-coordinate channels are 0 to 3.");
        }
        return channel;
    }
}

/// <summary>
/// A coarser version of a mesh. Its outline lies at most <see cref="ErrorPerPixel"/> times the
/// mesh's projected size (in pixels) from the fine mesh's, and an outline pass that pushes the
/// surface out adds <see cref="ErrorPerPushPixel"/> per pixel of push (a pushed curve is larger).
/// </summary>
public readonly record struct CoarserMesh(Mesh Mesh, float ErrorPerPixel, float ErrorPerPushPixel)
{
    /// <summary>The most its outline strays, in pixels, at a projected size and push in pixels.</summary>
    public float Error(float pixels, float pushPixels) => ErrorPerPixel * pixels + ErrorPerPushPixel * pushPixels;
}
