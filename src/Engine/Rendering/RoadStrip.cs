using System.Numerics;

namespace Engine;

/// <summary>A place on a path: the point and the orientation whose forward (+Z) is the direction of travel.</summary>
public readonly record struct PathSample(Vector3 Point, Quaternion Rotation);

/// <summary>How a road strip is shaped.</summary>
public sealed class RoadStripSettings
{
    /// <summary>Full width of the road across the path.</summary>
    public float Width { get; set; } = 6f;

    /// <summary>Path distance between two cross-sections; the last one always sits at the path's end.</summary>
    public float Spacing { get; set; } = 1f;

    /// <summary>The road's up; the sideways axis is cross(up, direction of travel).</summary>
    public Vector3 Up { get; set; } = Vector3.UnitY;

    /// <summary>Path distance over which the texture repeats once along the road.</summary>
    public float TextureLength { get; set; } = 6f;
}

/// <summary>Builds a flat road mesh along any path given by its length and a sampler of distance.</summary>
public static class RoadStrip
{
    public static Mesh Build(float length, Func<float, PathSample> sample, RoadStripSettings? settings = null)
    {
        settings ??= new RoadStripSettings();
        var spacing = MathF.Max(settings.Spacing, 0.01f);
        var sections = Math.Max(1, (int)MathF.Ceiling(MathF.Max(length, 0f) / spacing));
        var halfWidth = settings.Width * 0.5f;
        var textureLength = settings.TextureLength > 0f ? settings.TextureLength : 1f;
        var vertices = new Vector3[(sections + 1) * 2];
        var normals = new Vector3[vertices.Length];
        var uvs = new Vector2[vertices.Length];
        var triangles = new int[sections * 6];
        for (var i = 0; i <= sections; i++)
        {
            var distance = MathF.Min(i * spacing, MathF.Max(length, 0f));
            var (point, rotation) = sample(distance);
            var forward = Vector3.Transform(Vector3.UnitZ, rotation);
            var right = Vector3.Cross(settings.Up, forward);
            right = right.LengthSquared() > 1e-10f ? Vector3.Normalize(right) : Vector3.Transform(Vector3.UnitX, rotation);
            var up = Vector3.Normalize(Vector3.Cross(forward, right));
            vertices[i * 2] = point - right * halfWidth;
            vertices[i * 2 + 1] = point + right * halfWidth;
            normals[i * 2] = normals[i * 2 + 1] = up;
            var v = distance / textureLength;
            uvs[i * 2] = new Vector2(0f, v);
            uvs[i * 2 + 1] = new Vector2(1f, v);
        }
        for (var i = 0; i < sections; i++)
        {
            var left = i * 2;
            var t = i * 6;
            // Seen from above: left, next left, next right, then left, next right, right (clockwise).
            triangles[t] = left;
            triangles[t + 1] = left + 2;
            triangles[t + 2] = left + 3;
            triangles[t + 3] = left;
            triangles[t + 4] = left + 3;
            triangles[t + 5] = left + 1;
        }
        var mesh = new Mesh("RoadStrip") { Vertices = vertices, Normals = normals, Triangles = triangles };
        mesh.SetUvs(0, uvs);
        mesh.RecalculateBounds();
        return mesh;
    }
}
