using System.Numerics;

namespace Engine;

/// <summary>Collects vertices and triangles for generated meshes.</summary>
internal sealed class MeshBuilder
{
    readonly List<Vector3> vertices = new();
    readonly List<Vector3> normals = new();
    readonly List<Vector2> uvs = new();
    readonly List<int> triangles = new();

    public int VertexCount => vertices.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        vertices.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
        return vertices.Count - 1;
    }

    /// <summary>Adds a triangle wound clockwise around the side its vertex normals face; slivers are dropped.</summary>
    public void AddTriangleFacingNormals(int a, int b, int c)
    {
        var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
        if (face.LengthSquared() < 1e-14f)
        {
            return;
        }
        var outward = normals[a] + normals[b] + normals[c];
        if (Vector3.Dot(face, outward) < 0f)
        {
            (b, c) = (c, b);
        }
        triangles.Add(a);
        triangles.Add(b);
        triangles.Add(c);
    }

    /// <summary>Two triangles over four vertices given in order around the quad.</summary>
    public void AddQuadFacingNormals(int a, int b, int c, int d)
    {
        AddTriangleFacingNormals(a, b, c);
        AddTriangleFacingNormals(a, c, d);
    }

    /// <summary>
    /// A flat grid centred on <paramref name="center"/> spanning <paramref name="sizeU"/> along
    /// <paramref name="u"/> and <paramref name="sizeV"/> along <paramref name="v"/>, facing cross(v, u).
    /// </summary>
    public void AddGrid(Vector3 center, Vector3 u, Vector3 v, float sizeU, float sizeV, int segmentsU, int segmentsV)
    {
        var normal = Vector3.Normalize(Vector3.Cross(v, u));
        var start = VertexCount;
        for (var j = 0; j <= segmentsV; j++)
        {
            for (var i = 0; i <= segmentsU; i++)
            {
                var s = (float)i / segmentsU;
                var t = (float)j / segmentsV;
                var position = center + u * ((s - 0.5f) * sizeU) + v * ((t - 0.5f) * sizeV);
                AddVertex(position, normal, new Vector2(s, t));
            }
        }
        var row = segmentsU + 1;
        for (var j = 0; j < segmentsV; j++)
        {
            for (var i = 0; i < segmentsU; i++)
            {
                var a = start + j * row + i;
                AddQuadFacingNormals(a, a + row, a + row + 1, a + 1);
            }
        }
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name)
        {
            Vertices = vertices.ToArray(),
            Normals = normals.ToArray(),
            Triangles = triangles.ToArray(),
        };
        mesh.SetUvs(0, uvs.ToArray());
        mesh.RecalculateBounds();
        return mesh;
    }
}
