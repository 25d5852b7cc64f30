using System.Numerics;
using Engine;

namespace CrowdCruiser.Util;

/// <summary>Modulo that never goes negative, divisibility with a tolerance, and vector rotation.</summary>
public static class ZMath
{
    /// <summary>n modulo m in [0, m) for m &gt; 0 (-1 mod 5 is 4). m must not be 0.</summary>
    public static int Mod(int n, int m)
    {
        var r = n % m;
        return r < 0 ? r + m : r;
    }

    /// <summary>The floating remainder, plus m when it is negative (-1.5 mod 5 is 3.5).</summary>
    public static float Mod(float n, float m)
    {
        var r = n % m;
        return r < 0 ? r + m : r;
    }

    /// <summary>True when n is a multiple of m within <paramref name="precision"/> (9.99 is divisible by 5 within 0.02).</summary>
    public static bool IsDivisible(float n, float m, float precision)
    {
        var r = n % m;
        return MathF.Abs(r) < precision || MathF.Abs(r - m) < precision || MathF.Abs(r + m) < precision;
    }

    /// <summary>Rotates by degrees about the axis out of the screen: positive turns counter-clockwise (x right, y up).</summary>
    public static Vector2 RotateVector(Vector2 vector, float rotationAngle)
    {
        var radians = rotationAngle * EulerMath.DEG_TO_RAD;
        var (sin, cos) = MathF.SinCos(radians);
        return new Vector2(vector.X * cos - vector.Y * sin, vector.X * sin + vector.Y * cos);
    }

    /// <summary>
    /// Rotates by the Euler angles (normalised axis × degrees) in the engine's order z, x, y; for an
    /// axis along x, y or z this is the rotation about that axis.
    /// </summary>
    public static Vector3 RotateVector(Vector3 vector, float rotationAngle, Vector3 axis)
    {
        var rotation = EulerMath.FromEuler(Vector3.Normalize(axis) * rotationAngle);
        return Vector3.Transform(vector, rotation);
    }
}
