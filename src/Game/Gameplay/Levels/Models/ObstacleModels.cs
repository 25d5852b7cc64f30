using System.Numerics;
using Engine;

namespace CrowdCruiser.Gameplay.Levels.Models;

/// <summary>
/// Breakable obstacles. Each is a set of pieces (a stack of crates, a row of barrels, a cluster of
/// cones): the whole obstacle is drawn as one mesh, and every piece also exists on its own to fly
/// away when the obstacle breaks.
/// </summary>
public static class ObstacleModels
{
    public const string CRATES = "crates";
    public const string BARRELS = "barrels";
    public const string CONES = "cones";

    public static readonly string[] Kinds = [CRATES, BARRELS, CONES];

    /// <summary>Width across the road and depth along it, for the collider and the driver.</summary>
    public static readonly Vector2 FOOTPRINT = new(3.2f, 1.6f);

    static readonly Dictionary<string, Mesh> wholes = new();
    static readonly Dictionary<string, Mesh> pieces = new();

    public static bool IsKnown(string kind) => Array.IndexOf(Kinds, kind) >= 0;

    /// <summary>Where each piece sits in the obstacle's space.</summary>
    public static Vector3[] PiecePositions(string kind) => kind switch
    {
        CRATES =>
        [
            new(-0.8f, 0.4f, 0f), new(0.8f, 0.4f, 0f), new(0f, 0.4f, 0f),
            new(-0.4f, 1.2f, 0f), new(0.4f, 1.2f, 0f), new(0f, 2f, 0f),
        ],
        BARRELS => [new(-1.1f, 0.55f, 0f), new(0f, 0.55f, 0f), new(1.1f, 0.55f, 0f), new(-0.55f, 1.6f, 0f), new(0.55f, 1.6f, 0f)],
        _ => [new(-1.2f, 0f, 0f), new(-0.4f, 0f, 0.2f), new(0.4f, 0f, -0.2f), new(1.2f, 0f, 0f)],
    };

    /// <summary>The mesh of one piece, centred on its own origin.</summary>
    public static Mesh Piece(string kind)
    {
        if (!pieces.TryGetValue(kind, out var mesh))
        {
            mesh = AddPiece(new ModelMesh(), kind, Vector3.Zero).Build("Piece " + kind);
            pieces[kind] = mesh;
        }
        return mesh;
    }

    /// <summary>The whole obstacle: every piece in its place.</summary>
    public static Mesh Whole(string kind)
    {
        if (!wholes.TryGetValue(kind, out var mesh))
        {
            var m = new ModelMesh();
            foreach (var position in PiecePositions(kind))
            {
                AddPiece(m, kind, position);
            }
            mesh = m.Build("Obstacle " + kind);
            wholes[kind] = mesh;
        }
        return mesh;
    }

    static ModelMesh AddPiece(ModelMesh m, string kind, Vector3 at)
    {
        switch (kind)
        {
            case CRATES:
                m.Box(at, new Vector3(0.8f), Palette.Wood);
                m.Box(at, new Vector3(0.84f, 0.14f, 0.84f), Palette.WoodDark);
                m.Box(at, new Vector3(0.14f, 0.84f, 0.84f), Palette.WoodDark);
                break;
            case BARRELS:
                m.Cylinder(at, 0.95f, 1.05f, Palette.KerbRed);
                m.Cylinder(at, 1f, 0.14f, Palette.White);
                break;
            default:
                m.Cylinder(at + new Vector3(0f, 0.06f, 0f), 0.8f, 0.12f, Palette.Black);
                m.Cylinder(at + new Vector3(0f, 0.45f, 0f), 0.5f, 0.7f, new Color(1f, 0.5f, 0.1f));
                m.Cylinder(at + new Vector3(0f, 0.55f, 0f), 0.52f, 0.16f, Palette.White);
                m.Cylinder(at + new Vector3(0f, 0.9f, 0f), 0.26f, 0.3f, new Color(1f, 0.5f, 0.1f));
                break;
        }
        return m;
    }
}
