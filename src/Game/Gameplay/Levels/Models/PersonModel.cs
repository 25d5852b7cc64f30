using System.Numerics;
using Engine;

namespace CrowdCruiser.Gameplay.Levels.Models;

/// <summary>
/// A small standing figure in a bright shirt, about 1.3 units tall, standing on its origin. Most of
/// its triangles are the round head, so it carries coarser versions with fewer triangles in the
/// head, drawn where the head's outline stays well within a pixel of the fine one's.
/// </summary>
public static class PersonModel
{
    public const float HEIGHT = 1.3f;

    const float HEAD_SIZE = 0.34f;

    static readonly Vector3 headCenter = new(0f, 1.14f, 0f);

    // Frequencies of the coarser heads' geodesic balls, finest first (see PrimitiveMeshes.BuildGeodesicSphere).
    static readonly int[] coarserHeads = [7, 6, 5, 4];

    static readonly Dictionary<Color, Mesh> cache = new();
    static readonly Lazy<Mesh[]> coarserSpheres = new(() => Array.ConvertAll(coarserHeads, PrimitiveMeshes.BuildGeodesicSphere));

    /// <summary>The figure in the shirt colour of <paramref name="index"/>.</summary>
    public static Mesh Get(int index)
    {
        var shirt = Palette.Shirts[(index % Palette.Shirts.Length + Palette.Shirts.Length) % Palette.Shirts.Length];
        if (!cache.TryGetValue(shirt, out var mesh))
        {
            mesh = Build(shirt, PrimitiveMeshes.Sphere).Build("Person");
            foreach (var sphere in coarserSpheres.Value)
            {
                mesh.AddCoarserVersion(Coarser(Build(shirt, sphere).Build("Person"), mesh.Bounds, sphere));
            }
            cache[shirt] = mesh;
        }
        return mesh;
    }

    /// <summary>
    /// A version of the figure with a coarser head ball. Each head's outline lies between its ball
    /// and that ball shrunk by its deepest face, so the two outlines part by at most the larger of
    /// the two depths times the head's radius on screen: a share of the figure's ball, plus any push.
    /// </summary>
    static CoarserMesh Coarser(Mesh version, Bounds figure, Mesh headSphere)
    {
        var depthPerRadius = MathF.Max(PrimitiveMeshes.DepthPerRadius(headSphere), PrimitiveMeshes.DepthPerRadius(PrimitiveMeshes.Sphere));
        var headShareOfDiameter = HEAD_SIZE * 0.5f / (2f * figure.Extents.Length());
        return new CoarserMesh(version, depthPerRadius * headShareOfDiameter, depthPerRadius);
    }

    static ModelMesh Build(Color shirt, Mesh headSphere)
    {
        var m = new ModelMesh();
        var trousers = Palette.Shade(shirt, 0.45f);
        m.Box(new Vector3(-0.13f, 0.22f, 0f), new Vector3(0.2f, 0.44f, 0.22f), trousers);
        m.Box(new Vector3(0.13f, 0.22f, 0f), new Vector3(0.2f, 0.44f, 0.22f), trousers);
        m.Box(new Vector3(0f, 0.7f, 0f), new Vector3(0.52f, 0.55f, 0.3f), shirt);
        m.Box(new Vector3(-0.34f, 0.72f, 0f), new Vector3(0.14f, 0.45f, 0.16f), shirt, new Vector3(0f, 0f, -12f));
        m.Box(new Vector3(0.34f, 0.72f, 0f), new Vector3(0.14f, 0.45f, 0.16f), shirt, new Vector3(0f, 0f, 12f));
        m.Add(headSphere, headCenter, new Vector3(HEAD_SIZE), default, Palette.Skin);
        return m;
    }
}
