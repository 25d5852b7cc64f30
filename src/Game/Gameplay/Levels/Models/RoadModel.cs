using System.Numerics;
using Engine;

namespace CrowdCruiser.Gameplay.Levels.Models;

/// <summary>
/// The road's meshes, generated along its path: the asphalt strip, dashed lane marks and solid
/// edge lines, red-and-white kerbs on both sides, and the grass ground under the whole level.
/// </summary>
public static class RoadModel
{
    public const float KERB_WIDTH = 0.7f;
    const float KERB_HEIGHT = 0.14f;
    const float KERB_BLOCK = 2f;
    const float MARK_HEIGHT = 0.02f;
    const float DASH = 3f;
    const float DASH_GAP = 4f;
    const float GROUND_MARGIN = 160f;

    /// <summary>The asphalt, as the engine's road strip.</summary>
    public static Mesh Asphalt(VertexPath path, float width)
    {
        var mesh = RoadStrip.Build(path.Length, d => Sample(path, d), new RoadStripSettings { Width = width, Spacing = 1f, Up = path.Up });
        var colors = new Color[mesh.VertexCount];
        Array.Fill(colors, Palette.Asphalt);
        mesh.Colors = colors;
        return mesh;
    }

    /// <summary>The lane marks: two dashed lines between three lanes and a solid line near each edge.</summary>
    public static Mesh Marks(VertexPath path, float width)
    {
        var m = new ModelMesh();
        var lane = width / 3f;
        foreach (var offset in new[] { -lane / 2f, lane / 2f })
        {
            for (var d = 0f; d + DASH <= path.Length; d += DASH + DASH_GAP)
            {
                Strip(m, path, d, d + DASH, offset - 0.12f, offset + 0.12f, MARK_HEIGHT, Palette.LaneMark);
            }
        }
        var edge = width / 2f - 0.35f;
        Strip(m, path, 0f, path.Length, -edge - 0.1f, -edge + 0.1f, MARK_HEIGHT, Palette.LaneMark);
        Strip(m, path, 0f, path.Length, edge - 0.1f, edge + 0.1f, MARK_HEIGHT, Palette.LaneMark);
        return m.Build("LaneMarks");
    }

    /// <summary>Kerbs just outside both edges, in alternating red and white blocks.</summary>
    public static Mesh Kerbs(VertexPath path, float width)
    {
        var m = new ModelMesh();
        var half = width / 2f;
        var block = 0;
        for (var d = 0f; d < path.Length; d += KERB_BLOCK, block++)
        {
            var end = MathF.Min(d + KERB_BLOCK, path.Length);
            var color = block % 2 == 0 ? Palette.KerbRed : Palette.KerbWhite;
            Strip(m, path, d, end, -half - KERB_WIDTH, -half, KERB_HEIGHT, color);
            Strip(m, path, d, end, half, half + KERB_WIDTH, KERB_HEIGHT, color);
            Side(m, path, d, end, -half, KERB_HEIGHT, -1f, color);
            Side(m, path, d, end, half, KERB_HEIGHT, 1f, color);
        }
        return m.Build("Kerbs");
    }

    /// <summary>A flat green ground reaching well beyond the road on every side.</summary>
    public static Mesh Ground(VertexPath path)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var point in path.Vertices)
        {
            min = Vector3.Min(min, point);
            max = Vector3.Max(max, point);
        }
        var center = (min + max) / 2f;
        var size = max - min + new Vector3(GROUND_MARGIN * 2f);
        return new ModelMesh()
            .Box(new Vector3(center.X, -0.15f, center.Z), new Vector3(size.X, 0.2f, size.Z), Palette.Grass)
            .Build("Ground");
    }

    public static PathSample Sample(VertexPath path, float distance) =>
        new(path.GetPointAtDistance(distance, EndOfPathInstruction.Stop), path.GetRotationAtDistance(distance, EndOfPathInstruction.Stop));

    /// <summary>A flat band from offset <paramref name="left"/> to <paramref name="right"/> between two distances, one quad per unit.</summary>
    static void Strip(ModelMesh m, VertexPath path, float from, float to, float left, float right, float height, Color color)
    {
        var up = path.Up;
        for (var d = from; d < to - 1e-3f; d += 1f)
        {
            var next = MathF.Min(d + 1f, to);
            var (a, b) = Across(path, d, left, right, height);
            var (c, e) = Across(path, next, left, right, height);
            m.Quad(a, c, e, b, up, color);
        }
    }

    /// <summary>The vertical face of a kerb on its road side (<paramref name="outward"/> −1 left, 1 right).</summary>
    static void Side(ModelMesh m, VertexPath path, float from, float to, float offset, float height, float outward, Color color)
    {
        var normalFrom = path.GetNormalAtDistance(from, EndOfPathInstruction.Stop);
        var bottomFrom = path.GetPointAtDistance(from, EndOfPathInstruction.Stop) + normalFrom * offset;
        var normalTo = path.GetNormalAtDistance(to, EndOfPathInstruction.Stop);
        var bottomTo = path.GetPointAtDistance(to, EndOfPathInstruction.Stop) + normalTo * offset;
        var up = path.Up * height;
        m.Quad(bottomFrom, bottomFrom + up, bottomTo + up, bottomTo, -outward * normalFrom, Palette.Shade(color, 0.8f));
    }

    static (Vector3 Left, Vector3 Right) Across(VertexPath path, float distance, float left, float right, float height)
    {
        var point = path.GetPointAtDistance(distance, EndOfPathInstruction.Stop) + path.Up * height;
        var normal = path.GetNormalAtDistance(distance, EndOfPathInstruction.Stop);
        return (point + normal * left, point + normal * right);
    }
}
