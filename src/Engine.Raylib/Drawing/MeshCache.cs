using System.Numerics;
using Raylib_cs;
using EngineMesh = Engine.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Engine.RaylibBackend.Drawing;

/// <summary>
/// GPU copies of the engine's meshes: uploaded the first time a mesh is drawn and again when its
/// version moves (into the buffers it has when its counts of vertices and triangles and its
/// colours stay the same, as a rippling surface's do); copies not drawn for a while are released. An outline cache uploads each mesh
/// with the normals its outline is pushed out along instead (see <see cref="OutlineNormals"/>).
/// </summary>
sealed class MeshCache : IDisposable
{
    /// <summary>The texture-coordinate channel that may hold smoothed normals for the outline.</summary>
    public const int OUTLINE_NORMAL_CHANNEL = 3;

    /// <summary>Frames a mesh may go undrawn before its GPU copy is released.</summary>
    const int IDLE_FRAMES = 600;

    const int MAX_INDEXED_VERTICES = ushort.MaxValue + 1;

    sealed class Entry
    {
        public RlMesh Native;
        public bool Valid;
        public int Version;
        public int LastUsedFrame;
    }

    /// <summary>Entries made up front, and taken back when their copies are released, so that meshes coming into view (or leaving it) allocate none.</summary>
    const int INITIAL_ENTRIES = 256;

    readonly Dictionary<EngineMesh, Entry> entries = new(INITIAL_ENTRIES);
    readonly Stack<Entry> spare = new(INITIAL_ENTRIES);
    readonly List<EngineMesh> idle = new(INITIAL_ENTRIES);
    readonly OutlineNormalsBuffer? outlineNormals;
    int frame;

    public MeshCache(bool forOutlines = false)
    {
        outlineNormals = forOutlines ? new OutlineNormalsBuffer() : null;
        for (var i = 0; i < INITIAL_ENTRIES; i++)
        {
            spare.Push(new Entry());
        }
    }

    /// <summary>The uploaded copy of the mesh, or false when it has nothing to draw.</summary>
    public bool TryGet(EngineMesh mesh, out RlMesh native)
    {
        if (!entries.TryGetValue(mesh, out var entry))
        {
            entry = spare.TryPop(out var kept) ? kept : new Entry();
            entry.Version = mesh.Version - 1;
            entries.Add(mesh, entry);
        }
        entry.LastUsedFrame = frame;
        if (entry.Version != mesh.Version)
        {
            entry.Version = mesh.Version;
            if (!(entry.Valid && TryUpdate(mesh, outlineNormals, ref entry.Native)))
            {
                Release(entry);
                entry.Valid = Upload(mesh, outlineNormals, out entry.Native);
            }
        }
        native = entry.Native;
        return entry.Valid;
    }

    /// <summary>
    /// Uploads a mesh with its coarser versions and keeps them all while the mesh is in view, so
    /// that an object changing version on screen neither uploads nor allocates in the frame.
    /// </summary>
    public void KeepWithVersions(EngineMesh mesh)
    {
        if (entries.TryGetValue(mesh, out var kept) && kept.LastUsedFrame == frame)
        {
            return;
        }
        TryGet(mesh, out _);
        var versions = mesh.CoarserVersions;
        for (var i = 0; i < versions.Count; i++)
        {
            TryGet(versions[i].Mesh, out _);
        }
    }

    /// <summary>Call once per frame: releases copies of meshes no longer drawn.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 60 != 0)
        {
            return;
        }
        foreach (var (mesh, entry) in entries)
        {
            if (frame - entry.LastUsedFrame > IDLE_FRAMES)
            {
                idle.Add(mesh);
            }
        }
        foreach (var mesh in idle)
        {
            var entry = entries[mesh];
            Release(entry);
            entries.Remove(mesh);
            spare.Push(entry);
        }
        idle.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values)
        {
            Release(entry);
        }
        entries.Clear();
    }

    static void Release(Entry entry)
    {
        if (entry.Valid)
        {
            Raylib.UnloadMesh(entry.Native);
            entry.Valid = false;
        }
    }

    /// <summary>Writes a changed mesh into the buffers of its copy when they still fit: an indexed copy of the same counts and colours.</summary>
    static unsafe bool TryUpdate(EngineMesh mesh, OutlineNormalsBuffer? outline, ref RlMesh native)
    {
        var vertices = mesh.Vertices;
        var hasColors = mesh.Colors.Length == vertices.Length;
        if (native.Indices == null || native.VertexCount != vertices.Length || native.TriangleCount * 3 != mesh.Triangles.Length
            || hasColors != (native.Colors != null) || FirstIndexOutOfRange(mesh) >= 0)
        {
            return false;
        }
        Fill(mesh, outline, ref native, indexed: true);
        var vertexCount = native.VertexCount;
        Raylib.UpdateMeshBuffer(native, 0, native.Vertices, vertexCount * sizeof(Vector3), 0);
        Raylib.UpdateMeshBuffer(native, 2, native.Normals, vertexCount * sizeof(Vector3), 0);
        if (hasColors)
        {
            Raylib.UpdateMeshBuffer(native, 3, native.Colors, vertexCount * 4, 0);
        }
        Raylib.UpdateMeshBuffer(native, 6, native.Indices, native.TriangleCount * 3 * sizeof(ushort), 0);
        return true;
    }

    /// <summary>Where the first triangle index past the vertices is, or -1.</summary>
    static int FirstIndexOutOfRange(EngineMesh mesh)
    {
        var vertices = mesh.Vertices;
        var triangles = mesh.Triangles;
        for (var i = 0; i < triangles.Length / 3 * 3; i++)
        {
            if ((uint)triangles[i] >= (uint)vertices.Length)
            {
                return i;
            }
        }
        return -1;
    }

    static bool Upload(EngineMesh mesh, OutlineNormalsBuffer? outline, out RlMesh native)
    {
        native = default;
        var vertices = mesh.Vertices;
        var triangleCount = mesh.Triangles.Length / 3;
        if (vertices.Length == 0 || triangleCount == 0)
        {
            return false;
        }
        var outOfRange = FirstIndexOutOfRange(mesh);
        if (outOfRange >= 0)
        {
            Log.Warning($"Mesh \"{mesh.Name}\" has a triangle index {mesh.Triangles[outOfRange]} outside its {vertices.Length} vertices; it is not drawn.");
            return false;
        }
        // 16-bit indices reach 65,536 vertices; bigger meshes are drawn unindexed.
        var indexed = vertices.Length <= MAX_INDEXED_VERTICES;
        var vertexCount = indexed ? vertices.Length : triangleCount * 3;
        native = new RlMesh(vertexCount, triangleCount);
        native.AllocVertices();
        native.AllocNormals();
        if (mesh.Colors.Length == vertices.Length)
        {
            native.AllocColors();
        }
        if (indexed)
        {
            native.AllocIndices();
        }
        Fill(mesh, outline, ref native, indexed);
        Raylib.UploadMesh(ref native, false);
        return true;
    }

    /// <summary>Writes the mesh into the copy's arrays, allocated for its counts; with <paramref name="outline"/>, its outline's normals.</summary>
    static void Fill(EngineMesh mesh, OutlineNormalsBuffer? outline, ref RlMesh native, bool indexed)
    {
        var vertices = mesh.Vertices;
        var triangles = mesh.Triangles;
        var triangleCount = triangles.Length / 3;
        var vertexCount = native.VertexCount;
        var positions = native.VerticesAs<Vector3>();
        var normals = native.NormalsAs<Vector3>();
        var sourceNormals = outline != null ? outline.For(mesh) : mesh.Normals.Length == vertices.Length ? mesh.Normals : null;
        var sourceColors = mesh.Colors.Length == vertices.Length ? mesh.Colors : null;
        var colors = sourceColors != null ? native.ColorsAs<Raylib_cs.Color>() : default;
        for (var i = 0; i < vertexCount; i++)
        {
            var source = indexed ? i : triangles[i];
            positions[i] = vertices[source];
            normals[i] = sourceNormals?[source] ?? Vector3.UnitY;
            if (sourceColors != null)
            {
                colors[i] = RaylibColors.From(sourceColors[source]);
            }
        }
        if (indexed)
        {
            var indices = native.IndicesAs<ushort>();
            for (var i = 0; i < triangleCount * 3; i++)
            {
                indices[i] = (ushort)triangles[i];
            }
        }
    }

    /// <summary>
    /// The directions an outline pushes the vertices along: the smoothed normals stored in
    /// <see cref="OUTLINE_NORMAL_CHANNEL"/> when the mesh has them, else the normals averaged over
    /// vertices at the same position, so split corners stay closed when pushed out.
    /// </summary>
    public static Vector3[] OutlineNormals(EngineMesh mesh)
    {
        var result = new Vector3[mesh.Vertices.Length];
        OutlineNormals(mesh, result, new Dictionary<Vector3, Vector3>());
        return result;
    }

    /// <summary>The same into <paramref name="result"/> (at least as long as the vertices), summing in <paramref name="sums"/>, which is cleared first.</summary>
    static void OutlineNormals(EngineMesh mesh, Vector3[] result, Dictionary<Vector3, Vector3> sums)
    {
        var vertices = mesh.Vertices;
        if (mesh.GetUvChannel(OUTLINE_NORMAL_CHANNEL) is { } stored && stored.Length == vertices.Length)
        {
            for (var i = 0; i < vertices.Length; i++)
            {
                result[i] = new Vector3(stored[i].X, stored[i].Y, stored[i].Z);
            }
            return;
        }
        var normals = mesh.Normals.Length == vertices.Length ? mesh.Normals : null;
        sums.Clear();
        for (var i = 0; i < vertices.Length; i++)
        {
            var normal = normals?[i] ?? Vector3.Zero;
            sums[vertices[i]] = sums.TryGetValue(vertices[i], out var sum) ? sum + normal : normal;
        }
        for (var i = 0; i < vertices.Length; i++)
        {
            var sum = sums[vertices[i]];
            // Normals that cancel out (a double-sided sheet) keep the vertex's own.
            result[i] = sum.LengthSquared() > 1e-12f ? Vector3.Normalize(sum) : normals?[i] ?? Vector3.Zero;
        }
    }

    /// <summary>
    /// Outline normals worked out into buffers kept from one upload to the next, with room up
    /// front for a detailed model: they are only read while the copy is filled.
    /// </summary>
    sealed class OutlineNormalsBuffer
    {
        const int VERTICES_AHEAD = 4096;

        Vector3[] normals = new Vector3[VERTICES_AHEAD];
        readonly Dictionary<Vector3, Vector3> sums = new(VERTICES_AHEAD);

        public Vector3[] For(EngineMesh mesh)
        {
            if (normals.Length < mesh.Vertices.Length)
            {
                normals = new Vector3[mesh.Vertices.Length];
            }
            OutlineNormals(mesh, normals, sums);
            return normals;
        }
    }
}
