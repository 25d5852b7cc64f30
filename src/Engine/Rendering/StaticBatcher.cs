using System.Numerics;

namespace Engine;

/// <summary>
/// Merges the geometry of objects that never move into a few meshes, so a level is drawn in tens
/// of calls instead of hundreds. The triangles are baked into the root's space and grouped by
/// material, layer and sorting order, and by a square cell of the root's X-Z plane (each triangle
/// goes to the cell of its centre), so the camera still skips the cells it cannot see. The
/// merged meshes hang under a "StaticBatch" child of the root; the renderers they replace are
/// switched off and keep their objects, colliders and components.
///
/// An object is merged only when its renderer is enabled on an active branch, draws one opaque
/// pass on a mesh, and neither it nor an object above it carries an <see cref="IUnbatched"/>
/// component. Anything else stays as it is.
/// </summary>
public static class StaticBatcher
{
    public const string BATCH_NAME = "StaticBatch";

    /// <summary>A merged mesh keeps 16-bit indices.</summary>
    const int MAX_VERTICES = ushort.MaxValue + 1;

    readonly record struct Group(Material Material, int Layer, int SortingOrder, int CellX, int CellZ);

    sealed class Part
    {
        public readonly List<Vector3> Vertices = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<Color> Colors = new();
        public readonly List<int> Triangles = new();
    }

    /// <summary>
    /// Merges what can be merged among <paramref name="candidates"/> (objects under
    /// <paramref name="root"/>), cells <paramref name="cellSize"/> wide; returns the renderers
    /// that were switched off.
    /// </summary>
    public static int Combine(GameObject root, IReadOnlyList<GameObject> candidates, float cellSize)
    {
        Matrix4x4.Invert(root.Transform.LocalToWorldMatrix, out var toRoot);
        var parts = new Dictionary<Group, List<Part>>();
        var merged = 0;
        foreach (var candidate in candidates)
        {
            if (candidate.GetComponent<MeshRenderer>() is not { } renderer || !CanMerge(renderer, root))
            {
                continue;
            }
            Add(renderer, renderer.Mesh!, renderer.LocalToWorldMatrix * toRoot, cellSize, parts);
            renderer.Enabled = false;
            merged++;
        }
        if (merged > 0)
        {
            Build(root, parts);
        }
        return merged;
    }

    static bool CanMerge(MeshRenderer renderer, GameObject root)
    {
        if (!renderer.Enabled || renderer.MaterialCount != 1 || renderer.SharedMaterial!.RenderQueue >= RenderQueue.TRANSPARENT
            || renderer.Mesh is not { VertexCount: > 0 } mesh || mesh.Triangles.Length < 3)
        {
            return false;
        }
        for (var t = renderer.Transform; t != null; t = t.Parent)
        {
            var gameObject = t.GameObject;
            if (!gameObject.ActiveSelf || gameObject.GetComponent<IUnbatched>() != null)
            {
                return false;
            }
            if (gameObject == root)
            {
                return true;
            }
        }
        return false;
    }

    static void Add(MeshRenderer renderer, Mesh mesh, Matrix4x4 toRoot, float cellSize, Dictionary<Group, List<Part>> parts)
    {
        Matrix4x4.Invert(toRoot, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var vertices = mesh.Vertices;
        var normals = mesh.Normals.Length == vertices.Length ? mesh.Normals : null;
        var colors = mesh.Colors.Length == vertices.Length ? mesh.Colors : null;
        var triangles = mesh.Triangles;
        var placed = new Vector3[vertices.Length];
        for (var i = 0; i < placed.Length; i++)
        {
            placed[i] = Vector3.Transform(vertices[i], toRoot);
        }
        var remaps = new Dictionary<Group, (Part Part, int[] Remap)>();
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length || (uint)c >= (uint)vertices.Length)
            {
                continue;
            }
            var centre = (placed[a] + placed[b] + placed[c]) / 3f;
            var group = new Group(renderer.SharedMaterial!, renderer.GameObject.Layer, renderer.SortingOrder,
                (int)MathF.Floor(centre.X / cellSize), (int)MathF.Floor(centre.Z / cellSize));
            if (!remaps.TryGetValue(group, out var target))
            {
                target = (PartWithRoom(parts, group, vertices.Length), new int[vertices.Length]);
                Array.Fill(target.Remap, -1);
                remaps.Add(group, target);
            }
            foreach (var index in (ReadOnlySpan<int>)[a, b, c])
            {
                ref var slot = ref target.Remap[index];
                if (slot < 0)
                {
                    slot = target.Part.Vertices.Count;
                    target.Part.Vertices.Add(placed[index]);
                    var normal = normals == null ? Vector3.UnitY : Vector3.TransformNormal(normals[index], normalMatrix);
                    target.Part.Normals.Add(normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY);
                    target.Part.Colors.Add(colors?[index] ?? Color.White);
                }
                target.Part.Triangles.Add(slot);
            }
        }
    }

    /// <summary>The group's last part when it can take all of a mesh's vertices, else a new one.</summary>
    static Part PartWithRoom(Dictionary<Group, List<Part>> parts, Group group, int vertexCount)
    {
        if (!parts.TryGetValue(group, out var list))
        {
            list = new List<Part>();
            parts.Add(group, list);
        }
        if (list.Count == 0 || list[^1].Vertices.Count + vertexCount > MAX_VERTICES)
        {
            list.Add(new Part());
        }
        return list[^1];
    }

    static void Build(GameObject root, Dictionary<Group, List<Part>> parts)
    {
        var container = new GameObject(BATCH_NAME, root.Transform);
        foreach (var (group, list) in parts)
        {
            foreach (var part in list)
            {
                var mesh = new Mesh($"{BATCH_NAME} {group.Material.Name} ({group.CellX}, {group.CellZ})")
                {
                    Vertices = part.Vertices.ToArray(),
                    Normals = part.Normals.ToArray(),
                    Colors = part.Colors.ToArray(),
                    Triangles = part.Triangles.ToArray(),
                };
                mesh.RecalculateBounds();
                var batch = new GameObject(mesh.Name, container.Transform) { Layer = group.Layer };
                batch.AddComponent<MeshFilter>().SharedMesh = mesh;
                var renderer = batch.AddComponent<MeshRenderer>();
                renderer.SharedMaterial = group.Material;
                renderer.SortingOrder = group.SortingOrder;
            }
        }
    }
}
