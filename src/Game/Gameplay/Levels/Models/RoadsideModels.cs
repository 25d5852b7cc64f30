/*
 * Builds the meshes for barriers, the finish and the collectables out of ModelMesh primitives, and
 * keeps each one after its first use. Gates and end lines depend on road width, so they are cached
 * per width, while the gem and the key have a single mesh each. Callers asking for the same model
 * receive the same Mesh instance, so changing one alters it everywhere it is shown.
 */
using System.Numerics;
using Engine;

namespace CrowdCruiser.Gameplay.Levels.Models;

/// <summary>Barrier gates, the chequered end line with its arch, gems and keys.</summary>
public static class RoadsideModels
{
    public const float GATE_HEIGHT = 1.6f;
    public const float GATE_DEPTH = 0.9f;

    /// <summary>
    /// Keyed by the width rounded to quarter units, not by the width asked for.
    /// </summary>
    static readonly Dictionary<float, Mesh> gates = new();
    /// <summary>
    /// Keyed by the exact width, so even slightly different widths get separate meshes.
    /// </summary>
    static readonly Dictionary<float, Mesh> endLines = new();
    static Mesh? gem;
    static Mesh? key;

    /// <summary>A red-and-white barrier <paramref name="width"/> long across the road, centred on its origin.</summary>
    public static Mesh Gate(float width)
    {
        // Snapping to quarter units lets nearly equal widths share a mesh, at the cost of up to
        // 0.125 units of length: 5.1 becomes 5.
        var rounded = MathF.Round(width * 4f) / 4f;
        if (!gates.TryGetValue(rounded, out var mesh))
        {
            var m = new ModelMesh();
            // Picks the block count that brings each block nearest to 1.2 long, then stretches the
            // blocks to fill the width exactly. A width of 5 gives 4 blocks of 1.25, centred at
            // -1.875, -0.625, 0.625 and 1.875. The minimum of 1 keeps the division below from
            // dividing by zero on narrow gates.
            var blocks = Math.Max(1, (int)MathF.Round(rounded / 1.2f));
            var block = rounded / blocks;
            for (var i = 0; i < blocks; i++)
            {
                var x = -rounded / 2f + block * (i + 0.5f);
                var color = i % 2 == 0 ? Palette.KerbRed : Palette.White;
                m.Box(new Vector3(x, GATE_HEIGHT * 0.4f, 0f), new Vector3(block, GATE_HEIGHT * 0.8f, GATE_DEPTH), color);
            }
            // The blocks fill the lower 80% of the height and this thinner rail the top 20%, so
            // they meet at 1.28 without overlapping.
            m.Box(new Vector3(0f, GATE_HEIGHT * 0.9f, 0f), new Vector3(rounded, GATE_HEIGHT * 0.2f, GATE_DEPTH * 0.6f), new Color(1f, 0.85f, 0.1f));
            // The end caps start at GATE_HEIGHT and rise 0.6 above it, so the mesh is taller than
            // that constant.
            m.Cylinder(new Vector3(-rounded / 2f, GATE_HEIGHT + 0.3f, 0f), 0.35f, 0.6f, new Color(1f, 0.55f, 0.1f));
            m.Cylinder(new Vector3(rounded / 2f, GATE_HEIGHT + 0.3f, 0f), 0.35f, 0.6f, new Color(1f, 0.55f, 0.1f));
            mesh = m.Build("Gate");
            gates[rounded] = mesh;
        }
        return mesh;
    }

    /// <summary>A chequered strip across a road <paramref name="width"/> wide with a finishing arch over it.</summary>
    public static Mesh EndLine(float width)
    {
        if (!endLines.TryGetValue(width, out var mesh))
        {
            var m = new ModelMesh();
            const float SQUARE = 1f;
            // Rounding up keeps the squares whole and the road covered; a width of 7.5 gets 8
            // columns and overhangs by 0.25 on each side.
            var columns = (int)MathF.Ceiling(width / SQUARE);
            for (var row = 0; row < 3; row++)
            {
                for (var column = 0; column < columns; column++)
                {
                    var color = (row + column) % 2 == 0 ? Palette.Black : Palette.White;
                    var x = -columns * SQUARE / 2f + SQUARE * (column + 0.5f);
                    m.Box(new Vector3(x, 0.02f, (row - 1) * SQUARE), new Vector3(SQUARE, 0.04f, SQUARE), color);
                }
            }
            // Pillars are 0.6 thick, so their inner faces stand 0.5 outside the road edge.
            var half = width / 2f + 0.8f;
            m.Box(new Vector3(-half, 3f, 0f), new Vector3(0.6f, 6f, 0.6f), Palette.White);
            m.Box(new Vector3(half, 3f, 0f), new Vector3(0.6f, 6f, 0.6f), Palette.White);
            // Two extra columns carry the beam out over the pillars. It spans heights 5.7 to 6.7,
            // sinking 0.3 into the pillar tops so no gap shows.
            for (var column = 0; column < columns + 2; column++)
            {
                var color = column % 2 == 0 ? Palette.Black : Palette.White;
                var x = -(columns + 2) * SQUARE / 2f + SQUARE * (column + 0.5f);
                m.Box(new Vector3(x, 6.2f, 0f), new Vector3(SQUARE, 1f, 0.4f), color);
            }
            mesh = m.Build("EndLine");
            endLines[width] = mesh;
        }
        return mesh;
    }

    /// <summary>A cut gem: two stacked pyramids approximated by turned boxes.</summary>
    public static Mesh Gem => gem ??= new ModelMesh()
        .Box(Vector3.Zero, new Vector3(0.7f, 0.7f, 0.7f), Palette.Gem, new Vector3(45f, 0f, 45f))
        .Box(Vector3.Zero, new Vector3(0.5f, 0.9f, 0.5f), Palette.Shade(Palette.Gem, 1.2f), new Vector3(0f, 45f, 0f))
        .Build("Gem");

    /// <summary>A golden key standing upright: a ring, a shaft and two teeth.</summary>
    public static Mesh Key => key ??= new ModelMesh()
        .Cylinder(new Vector3(0f, 0.55f, 0f), 0.6f, 0.15f, Palette.Gold, new Vector3(90f, 0f, 0f))
        .Box(new Vector3(0f, -0.1f, 0f), new Vector3(0.14f, 0.9f, 0.12f), Palette.Gold)
        .Box(new Vector3(0.15f, -0.4f, 0f), new Vector3(0.22f, 0.12f, 0.12f), Palette.Gold)
        .Box(new Vector3(0.15f, -0.2f, 0f), new Vector3(0.18f, 0.12f, 0.12f), Palette.Gold)
        .Build("Key");
}
