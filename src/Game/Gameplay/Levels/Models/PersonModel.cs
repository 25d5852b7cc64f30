using System.Numerics;
using Engine;

namespace CrowdCruiser.Gameplay.Levels.Models;

/// <summary>A small standing figure in a bright shirt, about 1.3 units tall, standing on its origin.</summary>
public static class PersonModel
{
    public const float HEIGHT = 1.3f;

    static readonly Dictionary<Color, Mesh> cache = new();

    /// <summary>The figure in the shirt colour of <paramref name="index"/>.</summary>
    public static Mesh Get(int index)
    {
        var shirt = Palette.Shirts[(index % Palette.Shirts.Length + Palette.Shirts.Length) % Palette.Shirts.Length];
        if (!cache.TryGetValue(shirt, out var mesh))
        {
            mesh = Build(shirt).Build("Person");
            cache[shirt] = mesh;
        }
        return mesh;
    }

    static ModelMesh Build(Color shirt)
    {
        var m = new ModelMesh();
        var trousers = Palette.Shade(shirt, 0.45f);
        m.Box(new Vector3(-0.13f, 0.22f, 0f), new Vector3(0.2f, 0.44f, 0.22f), trousers);
        m.Box(new Vector3(0.13f, 0.22f, 0f), new Vector3(0.2f, 0.44f, 0.22f), trousers);
        m.Box(new Vector3(0f, 0.7f, 0f), new Vector3(0.52f, 0.55f, 0.3f), shirt);
        m.Box(new Vector3(-0.34f, 0.72f, 0f), new Vector3(0.14f, 0.45f, 0.16f), shirt, new Vector3(0f, 0f, -12f));
        m.Box(new Vector3(0.34f, 0.72f, 0f), new Vector3(0.14f, 0.45f, 0.16f), shirt, new Vector3(0f, 0f, 12f));
        m.Sphere(new Vector3(0f, 1.14f, 0f), new Vector3(0.34f), Palette.Skin);
        return m;
    }
}
