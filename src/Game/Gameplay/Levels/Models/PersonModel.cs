using System.Numerics;
using Engine;

namespace CrowdCruiser.Gameplay.Levels.Models;

/// <summary>
/// A small standing figure in a bright shirt, about 1.3 units tall, standing on its origin. Most of
/// its triangles are the round head, so it carries coarser versions with fewer segments in the
/// head, drawn where the head's outline stays well within a pixel of the fine one's.
/// </summary>
public static class PersonModel
{
    public const float HEIGHT = 1.3f;

    const float HEAD_SIZE = 0.34f;

    static readonly Vector3 headCenter = new(0f, 1.14f, 0f);

    // Segments around and from pole to pole, finest first; around stays a multiple of four so the
    // head reaches as far as the fine one along every axis and the bounds stay the same.
    static readonly (int Around, int Latitude)[] coarserHeads = [(16, 12), (12, 8), (8, 6)];

    static readonly Dictionary<Color, Mesh> cache = new();
    static readonly Lazy<Mesh[]> coarserSpheres = new(() => Array.ConvertAll(coarserHeads, h => PrimitiveMeshes.BuildSphere(h.Around, h.Latitude)));

    /// <summary>The figure in the shirt colour of <paramref name="index"/>.</summary>
    public static Mesh Get(int index)
    {
        var shirt = Palette.Shirts[(index % Palette.Shirts.Length + Palette.Shirts.Length) % Palette.Shirts.Length];
        if (!cache.TryGetValue(shirt, out var mesh))
        {
            mesh = Build(shirt, PrimitiveMeshes.Sphere).Build("Person");
            for (var i = 0; i < coarserHeads.Length; i++)
            {
                var (around, latitude) = coarserHeads[i];
                mesh.AddCoarserVersion(Coarser(Build(shirt, coarserSpheres.Value[i]).Build("Person"), mesh.Bounds, around, latitude));
            }
            cache[shirt] = mesh;
        }
        return mesh;
    }

    /// <summary>
    /// A version of the figure with a head of these segments. Each face of such a sphere lies
    /// at most the half diagonal of its largest quad (at the equator) inside the true ball, and
    /// the fine head's outline lies within the ball too, so the two outlines part by at most that
    /// depth times the head's radius on screen: a share of the figure's ball, plus any push.
    /// </summary>
    static CoarserMesh Coarser(Mesh version, Bounds figure, int around, int latitude)
    {
        var halfDiagonal = MathF.Sqrt(MathF.Pow(MathF.PI / around, 2f) + MathF.Pow(MathF.PI / (2f * latitude), 2f));
        var depthPerRadius = 1f - MathF.Cos(halfDiagonal);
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
