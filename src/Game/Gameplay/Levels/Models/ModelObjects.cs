using System.Numerics;
using Engine;

namespace CrowdCruiser.Gameplay.Levels.Models;

/// <summary>Creates the objects that show a baked model, all sharing one white material (the colours live in the vertices).</summary>
public static class ModelObjects
{
    static readonly Material vertexColored = new("VertexColored") { Color = Color.White };

    public static Material SharedMaterial => vertexColored;

    /// <summary>A child of <paramref name="parent"/> drawing <paramref name="mesh"/>.</summary>
    public static GameObject Create(string name, Transform parent, Mesh mesh, Vector3 localPosition = default)
    {
        var gameObject = new GameObject(name, parent);
        gameObject.Transform.LocalPosition = localPosition;
        Show(gameObject, mesh);
        return gameObject;
    }

    /// <summary>Makes <paramref name="gameObject"/> draw <paramref name="mesh"/>.</summary>
    public static void Show(GameObject gameObject, Mesh mesh)
    {
        gameObject.AddComponent<MeshFilter>().SharedMesh = mesh;
        gameObject.AddComponent<MeshRenderer>().SharedMaterial = vertexColored;
    }

    /// <summary>An empty child placed at <paramref name="localPosition"/>.</summary>
    public static GameObject Empty(string name, Transform parent, Vector3 localPosition = default)
    {
        var gameObject = new GameObject(name, parent);
        gameObject.Transform.LocalPosition = localPosition;
        return gameObject;
    }
}
