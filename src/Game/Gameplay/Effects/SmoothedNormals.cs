using System.Numerics;
using Engine;

namespace CrowdCruiser.Gameplay;

/// <summary>
/// Normals an outline is pushed out along: vertices at exactly the same position share the
/// normalised sum of their normals, so split corners stay closed when the hull grows.
/// </summary>
public static class SmoothedNormals
{
    const float MIN_LENGTH_SQUARED = 1e-12f;

    /// <summary>One normal per vertex; a vertex without a normal counts as zero.</summary>
    public static Vector3[] Compute(Mesh mesh)
    {
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var result = new Vector3[vertices.Length];
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = i < normals.Length ? normals[i] : Vector3.Zero;
        }
        var groups = new Dictionary<Vector3, (Vector3 Sum, int Count)>();
        for (var i = 0; i < vertices.Length; i++)
        {
            groups[vertices[i]] = groups.TryGetValue(vertices[i], out var group) ? (group.Sum + result[i], group.Count + 1) : (result[i], 1);
        }
        for (var i = 0; i < vertices.Length; i++)
        {
            var (sum, count) = groups[vertices[i]];
            // Faces that cancel out (the two sides of a double-sided sheet) have no common direction: keep the face's own.
            if (count > 1 && sum.LengthSquared() > MIN_LENGTH_SQUARED)
            {
                result[i] = Vector3.Normalize(sum);
            }
        }
        return result;
    }
}
