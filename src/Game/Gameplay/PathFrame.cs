using System.Numerics;
using Engine;

namespace CrowdCruiser.Gameplay;

/// <summary>The upright frame of a road path: its rotation at a distance turned a quarter turn about its forward axis.</summary>
public static class PathFrame
{
    static readonly Quaternion QUARTER_TURN_Z = EulerMath.FromEuler(0f, 0f, 90f);

    /// <summary>The rotation with its z Euler angle raised by 90°.</summary>
    public static Quaternion Upright(Quaternion pathRotation) => pathRotation * QUARTER_TURN_Z;

    /// <summary>The path's rotation at the distance, made upright.</summary>
    public static Quaternion UprightAt(VertexPath path, float distance, EndOfPathInstruction end) =>
        Upright(path.GetRotationAtDistance(distance, end));

    /// <summary>The upright rotation of a path's frame (see <see cref="VertexPath.GetFrameAtDistance"/>): looking along the direction, the normal as up.</summary>
    public static Quaternion Upright(Vector3 direction, Vector3 normal) => Upright(EulerMath.LookRotation(direction, normal));
}
