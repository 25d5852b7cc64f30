using System.Numerics;
using Raylib_cs;
using EngineMesh = Engine.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Engine.RaylibBackend.Drawing;

/// <summary>
/// GPU copies of the engine's meshes: uploaded the first time a mesh is drawn and again when its
/// version moves; copies not drawn for a while are released. An outline cache uploads each mesh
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

    readonly Dictionary<EngineMesh, Entry> entries = new();
    readonly List<EngineMesh> idle = new();
    readonly bool forOutlines;
    int frame;

    public MeshCache(bool forOutlines = false) => this.forOutlines = forOutlines;

    /// <summary>The uploaded copy of the mesh, or false when it has nothing to draw.</summary>
    public bool TryGet(EngineMesh mesh, out RlMesh native)
    {
        if (!entries.TryGetValue(mesh, out var entry))
        {
            entry = new Entry { Version = mesh.Version - 1 };
            entries.Add(mesh, entry);
        }
        entry.LastUsedFrame = frame;
        if (entry.Version != mesh.Version)
        {
            Release(entry);
            entry.Version = mesh.Version;
            entry.Valid = Upload(mesh, forOutlines, out entry.Native);
        }
        native = entry.Native;
        return entry.Valid;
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
            Release(entries[mesh]);
            entries.Remove(mesh);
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

    static bool Upload(EngineMesh mesh, bool forOutline, out RlMesh native)
    {
        native = default;
        var vertices = mesh.Vertices;
        var triangles = mesh.Triangles;
        var triangleCount = triangles.Length / 3;
        if (vertices.Length == 0 || triangleCount == 0)
        {
            return false;
        }
        for (var i = 0; i < triangleCount * 3; i++)
        {
            if ((uint)triangles[i] >= (uint)vertices.Length)
            {
                Log.Warning($"Mesh \"{mesh.Name}\" has a triangle index {triangles[i]} outside its {vertices.Length} vertices; it is not drawn.");
                return false;
            }
        }
        // 16-bit indices reach 65,536 vertices; bigger meshes are drawn unindexed.
        var indexed = vertices.Length <= MAX_INDEXED_VERTICES;
        var vertexCount = indexed ? vertices.Length : triangleCount * 3;
        native = new RlMesh(vertexCount, triangleCount);
        native.AllocVertices();
        native.AllocNormals();
        var positions = native.VerticesAs<Vector3>();
        var normals = native.NormalsAs<Vector3>();
        var sourceNormals = forOutline ? OutlineNormals(mesh) : mesh.Normals.Length == vertices.Length ? mesh.Normals : null;
        var sourceColors = mesh.Colors.Length == vertices.Length ? mesh.Colors : null;
        Span<Raylib_cs.Color> colors = default;
        if (sourceColors != null)
        {
            native.AllocColors();
            colors = native.ColorsAs<Raylib_cs.Color>();
        }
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
            native.AllocIndices();
            var indices = native.IndicesAs<ushort>();
            for (var i = 0; i < triangleCount * 3; i++)
            {
                indices[i] = (ushort)triangles[i];
            }
        }
        Raylib.UploadMesh(ref native, false);
        return true;
    }

    /// <summary>
    /// The directions an outline pushes the vertices along: the smoothed normals stored in
    /// <see cref="OUTLINE_NORMAL_CHANNEL"/> when the mesh has them, else the normals averaged over
    /// vertices at the same position, so split corners stay closed when pushed out.
    /// </summary>
    public static Vector3[] OutlineNormals(EngineMesh mesh)
    {
        var vertices = mesh.Vertices;
        var result = new Vector3[vertices.Length];
        if (mesh.GetUvChannel(OUTLINE_NORMAL_CHANNEL) is { } stored && stored.Length == vertices.Length)
        {
            for (var i = 0; i < result.Length; i++)
            {
                result[i] = new Vector3(stored[i].X, stored[i].Y, stored[i].Z);
            }
            return result;
        }
        var normals = mesh.Normals.Length == vertices.Length ? mesh.Normals : null;
        var sums = new Dictionary<Vector3, Vector3>();
        for (var i = 0; i < vertices.Length; i++)
        {
            var normal = normals?[i] ?? Vector3.Zero;
            sums[vertices[i]] = sums.TryGetValue(vertices[i], out var sum) ? sum + normal : normal;
        }
        for (var i = 0; i < result.Length; i++)
        {
            var sum = sums[vertices[i]];
            // Normals that cancel out (a double-sided sheet) keep the vertex's own.
            result[i] = sum.LengthSquared() > 1e-12f ? Vector3.Normalize(sum) : normals?[i] ?? Vector3.Zero;
        }
        return result;
    }
}
