using System.Numerics;
using Engine;

namespace CrowdCruiser.Gameplay.Levels.Models;

/// <summary>Trees, fence pieces, ponds and the bus-stop shelter.</summary>
public static class SceneryModels
{
    static Mesh? tree;
    static Mesh? fence;
    static Mesh? shelter;
    static readonly Dictionary<(float, float), Mesh> ponds = new();

    /// <summary>A round tree about 4 units tall.</summary>
    public static Mesh Tree => tree ??= new ModelMesh()
        .Cylinder(new Vector3(0f, 0.9f, 0f), 0.45f, 1.8f, Palette.Trunk)
        .Sphere(new Vector3(0f, 2.6f, 0f), new Vector3(2.6f, 2.4f, 2.6f), Palette.Leaves)
        .Sphere(new Vector3(0.4f, 3.5f, -0.2f), new Vector3(1.6f), Palette.LeavesLight)
        .Build("Tree");

    /// <summary>A white picket fence piece 2 units long along Z.</summary>
    public static Mesh FencePiece => fence ??= new ModelMesh()
        .Box(new Vector3(0f, 0.55f, 0f), new Vector3(0.12f, 0.12f, 2f), Palette.White)
        .Box(new Vector3(0f, 0.9f, 0f), new Vector3(0.12f, 0.12f, 2f), Palette.White)
        .Box(new Vector3(0f, 0.6f, -0.9f), new Vector3(0.18f, 1.2f, 0.18f), Palette.White)
        .Box(new Vector3(0f, 0.6f, 0.9f), new Vector3(0.18f, 1.2f, 0.18f), Palette.White)
        .Build("Fence");

    /// <summary>A bus shelter facing −X (the road when it stands on the right), 4 long.</summary>
    public static Mesh Shelter => shelter ??= new ModelMesh()
        .Box(new Vector3(0f, 0.1f, 0f), new Vector3(2.6f, 0.2f, 4.6f), Palette.Concrete)
        .Box(new Vector3(0.9f, 1.4f, 0f), new Vector3(0.1f, 2.4f, 4f), Palette.Glass)
        .Box(new Vector3(0.2f, 2.7f, 0f), new Vector3(2.2f, 0.15f, 4.4f), Palette.BusStopBlue)
        .Box(new Vector3(-0.8f, 1.35f, -2f), new Vector3(0.12f, 2.7f, 0.12f), Palette.Chrome)
        .Box(new Vector3(-0.8f, 1.35f, 2f), new Vector3(0.12f, 2.7f, 0.12f), Palette.Chrome)
        .Box(new Vector3(0.5f, 0.6f, 0f), new Vector3(0.5f, 0.12f, 3f), Palette.WoodDark)
        .Cylinder(new Vector3(-1.1f, 1.5f, 2.6f), 0.1f, 3f, Palette.Chrome)
        .Box(new Vector3(-1.1f, 3f, 2.6f), new Vector3(0.1f, 0.8f, 0.8f), Palette.BusStopBlue)
        .Build("BusShelter");

    /// <summary>The sandy bed and rim of a pond, <paramref name="width"/> across and <paramref name="length"/> along Z; the water is <see cref="WaterSurface"/>.</summary>
    public static Mesh Pond(float width, float length)
    {
        if (!ponds.TryGetValue((width, length), out var mesh))
        {
            mesh = new ModelMesh()
                .Box(new Vector3(0f, 0.02f, 0f), new Vector3(width + 1.2f, 0.06f, length + 1.2f), Palette.WaterRim)
                .Build("Pond");
            ponds[(width, length)] = mesh;
        }
        return mesh;
    }

    /// <summary>
    /// A flat grid facing +Y, <paramref name="width"/> across X and <paramref name="length"/> along Z,
    /// centred on the origin, with <paramref name="segments"/> cells a side: a surface fine enough to ripple.
    /// </summary>
    public static Mesh WaterSurface(float width, float length, int segments)
    {
        var side = segments + 1;
        var vertices = new Vector3[side * side];
        var normals = new Vector3[vertices.Length];
        for (var row = 0; row < side; row++)
        {
            for (var column = 0; column < side; column++)
            {
                var index = row * side + column;
                vertices[index] = new Vector3((column / (float)segments - 0.5f) * width, 0f, (row / (float)segments - 0.5f) * length);
                normals[index] = Vector3.UnitY;
            }
        }
        var triangles = new int[segments * segments * 6];
        var t = 0;
        for (var row = 0; row < segments; row++)
        {
            for (var column = 0; column < segments; column++)
            {
                var corner = row * side + column;
                // Clockwise from above: (x, z), (x, z + 1), (x + 1, z) faces +Y.
                triangles[t++] = corner;
                triangles[t++] = corner + side;
                triangles[t++] = corner + 1;
                triangles[t++] = corner + 1;
                triangles[t++] = corner + side;
                triangles[t++] = corner + side + 1;
            }
        }
        var mesh = new Mesh("WaterSurface") { Vertices = vertices, Normals = normals, Triangles = triangles };
        mesh.RecalculateBounds();
        return mesh;
    }
}
