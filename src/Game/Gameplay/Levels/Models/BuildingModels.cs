/*
 * Makes building meshes out of plain boxes and shares them between equal buildings. Get rounds the
 * height, looks in the cache and, on a miss, lets Build pick the shape method for the kind; these
 * finish their walls with Windows. Shapes stand on y = 0 with their fronts toward -Z.
 */
using System.Numerics;
using Engine;

namespace CrowdCruiser.Gameplay.Levels.Models;

/// <summary>Roadside buildings: houses with a roof, shops with an awning, towers with window bands.</summary>
public static class BuildingModels
{
    public const string HOUSE = "house";
    public const string SHOP = "shop";
    public const string TOWER = "tower";

    /// <summary>
    /// LevelRules accepts exactly these names. A new kind also needs a case in Build, or it is
    /// drawn as a tower.
    /// </summary>
    public static readonly string[] Kinds = [HOUSE, SHOP, TOWER];

    /// <summary>
    /// Keyed by the rounded height, so heights 5.8 and 6.1 in one colour share a mesh.
    /// </summary>
    static readonly Dictionary<(string, int, Color), Mesh> cache = new();

    public static bool IsKnown(string kind) => Array.IndexOf(Kinds, kind) >= 0;

    /// <summary>The building, <paramref name="height"/> tall (rounded to whole units for sharing).</summary>
    public static Mesh Get(string kind, float height, Color color)
    {
        // Used as the height in units, not as a number of floors. Halves round to the even number,
        // so 4.5 gives 4 and 5.5 gives 6; anything lower than 2 becomes 2.
        var storeys = Math.Max(2, (int)MathF.Round(height));
        if (!cache.TryGetValue((kind, storeys, color), out var mesh))
        {
            mesh = Build(kind, storeys, color).Build("Building " + kind);
            cache[(kind, storeys, color)] = mesh;
        }
        return mesh;
    }

    static ModelMesh Build(string kind, float height, Color color) => kind switch
    {
        HOUSE => House(height, color),
        SHOP => Shop(height, color),
        _ => Tower(height, color),
    };

    static ModelMesh House(float height, Color color)
    {
        var m = new ModelMesh();
        m.Box(new Vector3(0f, height / 2f, 0f), new Vector3(7f, height, 7f), color);
        // A gable roof of two tilted slabs.
        m.Box(new Vector3(-1.9f, height + 1.1f, 0f), new Vector3(4.4f, 0.35f, 7.6f), Palette.Roof, new Vector3(0f, 0f, 32f));
        m.Box(new Vector3(1.9f, height + 1.1f, 0f), new Vector3(4.4f, 0.35f, 7.6f), Palette.Roof, new Vector3(0f, 0f, -32f));
        // Fills the gable under the slabs, from the wall top to 1.2 above it.
        m.Box(new Vector3(0f, height + 0.6f, 0f), new Vector3(5.8f, 1.2f, 6.9f), color);
        Windows(m, height, 7f, 7f, 2.5f);
        // The wall face is at -3.5, so the door stands out by 0.07.
        m.Box(new Vector3(0f, 1.1f, -3.52f), new Vector3(1.2f, 2.2f, 0.1f), Palette.WoodDark);
        return m;
    }

    static ModelMesh Shop(float height, Color color)
    {
        var m = new ModelMesh();
        m.Box(new Vector3(0f, height / 2f, 0f), new Vector3(8f, height, 6f), color);
        m.Box(new Vector3(0f, height + 0.2f, 0f), new Vector3(8.4f, 0.4f, 6.4f), Palette.Shade(color, 0.75f));
        m.Box(new Vector3(0f, 1.3f, -3.02f), new Vector3(6.5f, 1.8f, 0.1f), Palette.Glass);
        // Striped awning over the shop window.
        for (var i = 0; i < 6; i++)
        {
            var stripe = i % 2 == 0 ? Palette.KerbRed : Palette.White;
            // Six stripes of 1.4 span -4.2 to 4.2, the width of the roof slab.
            m.Box(new Vector3(-3.5f + 1.4f * i, 2.6f, -3.5f), new Vector3(1.4f, 0.15f, 1.2f), stripe, new Vector3(-20f, 0f, 0f));
        }
        // Starts higher than on the other shapes to clear the shop window and awning.
        Windows(m, height, 8f, 6f, 3.2f);
        return m;
    }

    static ModelMesh Tower(float height, Color color)
    {
        var m = new ModelMesh();
        m.Box(new Vector3(0f, height / 2f, 0f), new Vector3(8f, height, 8f), color);
        m.Box(new Vector3(0f, height + 0.3f, 0f), new Vector3(8.3f, 0.6f, 8.3f), Palette.Shade(color, 0.7f));
        m.Box(new Vector3(1.5f, height + 1.1f, 1.5f), new Vector3(2f, 1.2f, 2f), Palette.Concrete);
        Windows(m, height, 8f, 8f, 2f);
        return m;
    }

    /// <summary>Dark window bands round the walls, one per storey, from <paramref name="firstRow"/> up.</summary>
    static void Windows(ModelMesh m, float height, float width, float depth, float firstRow)
    {
        // A height of 10 gives rows at 2, 4.2, 6.4 and 8.6. The 0.8 margin keeps the bands below
        // the wall top.
        for (var y = firstRow; y < height - 0.8f; y += 2.2f)
        {
            // This box shows 0.04 out of the front and back, the next one out of the sides; both
            // stop short of the corners.
            m.Box(new Vector3(0f, y, 0f), new Vector3(width * 0.86f, 0.9f, depth + 0.08f), Palette.Window);
            m.Box(new Vector3(0f, y, 0f), new Vector3(width + 0.08f, 0.9f, depth * 0.86f), Palette.Window);
        }
    }
}
