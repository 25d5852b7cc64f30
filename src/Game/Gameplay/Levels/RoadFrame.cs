using System.Numerics;
using Engine;

namespace CrowdCruiser.Gameplay.Levels;

/// <summary>Road coordinates (distance along the centre path, sideways offset) turned into places in the level.</summary>
public readonly struct RoadFrame
{
    public RoadFrame(VertexPath path) => Path = path;

    public VertexPath Path { get; }

    public float Length => Path.Length;

    /// <summary>The point <paramref name="x"/> to the right of the centre line at distance <paramref name="at"/>.</summary>
    public Vector3 Point(float at, float x) =>
        Path.GetPointAtDistance(at, EndOfPathInstruction.Stop) + Right(at) * x;

    /// <summary>The unit vector across the road, to the right of the direction of travel.</summary>
    public Vector3 Right(float at) => Path.GetNormalAtDistance(at, EndOfPathInstruction.Stop);

    /// <summary>Upright and facing along the road at the distance.</summary>
    public Quaternion Rotation(float at) => PathFrame.UprightAt(Path, at, EndOfPathInstruction.Stop);

    /// <summary>Places <paramref name="transform"/> on the road, facing along it.</summary>
    public void Place(Transform transform, float at, float x) =>
        transform.SetPositionAndRotation(Point(at, x), Rotation(at));

    /// <summary>The road coordinates of a point near the road, searched close to <paramref name="near"/>.</summary>
    public Vector2 ToRoad(Vector3 point, float near)
    {
        var at = near;
        for (var i = 0; i < 3; i++)
        {
            var centre = Path.GetPointAtDistance(at, EndOfPathInstruction.Stop);
            at = Math.Clamp(at + Vector3.Dot(point - centre, Path.GetDirectionAtDistance(at, EndOfPathInstruction.Stop)), 0f, Length);
        }
        var onRoad = Path.GetPointAtDistance(at, EndOfPathInstruction.Stop);
        return new Vector2(at, Vector3.Dot(point - onRoad, Right(at)));
    }
}
