using System.Numerics;
using Engine;

namespace CrowdCruiser.Gameplay.Levels.Models;

/// <summary>
/// Puts a low-poly model together from coloured primitive shapes and bakes it into one mesh with
/// vertex colours, so a whole car, person or building is drawn in a single call.
/// </summary>
public sealed class ModelMesh
{
    readonly List<Vector3> vertices = new();
    readonly List<Vector3> normals = new();
    readonly List<Color> colors = new();
    readonly List<int> triangles = new();

    /// <summary>A box of the given size centred at <paramref name="center"/>, turned by <paramref name="rotation"/> degrees (Euler).</summary>
    public ModelMesh Box(Vector3 center, Vector3 size, Color color, Vector3 rotation = default) =>
        Add(PrimitiveMeshes.Box, center, size, rotation, color);

    /// <summary>A cylinder of the diameter and height along its Y axis before turning.</summary>
    public ModelMesh Cylinder(Vector3 center, float diameter, float height, Color color, Vector3 rotation = default) =>
        Add(PrimitiveMeshes.Cylinder, center, new Vector3(diameter, height / 2f, diameter), rotation, color);

    /// <summary>A wheel: a cylinder lying across the car (its axis along X).</summary>
    public ModelMesh Wheel(Vector3 center, float diameter, float width, Color color) =>
        Cylinder(center, diameter, width, color, new Vector3(0f, 0f, 90f));

    public ModelMesh Sphere(Vector3 center, Vector3 size, Color color) =>
        Add(PrimitiveMeshes.Sphere, center, size, default, color);

    public ModelMesh Add(Mesh primitive, Vector3 center, Vector3 scale, Vector3 rotation, Color color)
    {
        var turn = EulerMath.FromEuler(rotation);
        var matrix = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(center);
        Matrix4x4.Invert(matrix, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var start = vertices.Count;
        var sourceVertices = primitive.Vertices;
        var sourceNormals = primitive.Normals;
        for (var i = 0; i < sourceVertices.Length; i++)
        {
            vertices.Add(Vector3.Transform(sourceVertices[i], matrix));
            var normal = Vector3.TransformNormal(sourceNormals[i], normalMatrix);
            normals.Add(normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY);
            colors.Add(color);
        }
        foreach (var index in primitive.Triangles)
        {
            triangles.Add(start + index);
        }
        return this;
    }

    /// <summary>A flat quad given by four corners in order around it, facing <paramref name="normal"/>.</summary>
    public ModelMesh Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color color)
    {
        var start = vertices.Count;
        foreach (var corner in new[] { a, b, c, d })
        {
            vertices.Add(corner);
            normals.Add(normal);
            colors.Add(color);
        }
        AddFacing(start, start + 1, start + 2, normal);
        AddFacing(start, start + 2, start + 3, normal);
        return this;
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name)
        {
            Vertices = vertices.ToArray(),
            Normals = normals.ToArray(),
            Colors = colors.ToArray(),
            Triangles = triangles.ToArray(),
        };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>Clockwise seen from the side the normal points to, as the renderer expects.</summary>
    void AddFacing(int a, int b, int c, Vector3 normal)
    {
        var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
        if (Vector3.Dot(face, normal) < 0f)
        {
            (b, c) = (c, b);
        }
        triangles.Add(a);
        triangles.Add(b);
        triangles.Add(c);
    }
}
