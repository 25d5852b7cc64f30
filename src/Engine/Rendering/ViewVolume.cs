using System.Numerics;

namespace Engine;

/// <summary>
/// The six planes around what a camera can see, taken from its view-projection matrix (row
/// vectors, OpenGL clip range): a world point p is inside when every plane gives
/// dot(normal, p) + d ≥ 0. The planes are not normalised; only signs are read.
/// </summary>
public readonly struct ViewVolume
{
    readonly Plane left;
    readonly Plane right;
    readonly Plane bottom;
    readonly Plane top;
    readonly Plane near;
    readonly Plane far;

    public ViewVolume(Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        left = new Plane(w + x);
        right = new Plane(w - x);
        bottom = new Plane(w + y);
        top = new Plane(w - y);
        near = new Plane(w + z);
        far = new Plane(w - z);
    }

    /// <summary>False only when the box lies wholly outside one of the planes (a box touching the volume counts as inside).</summary>
    public bool Intersects(in Bounds box) =>
        Reaches(left, box) && Reaches(right, box) && Reaches(bottom, box) && Reaches(top, box) && Reaches(near, box) && Reaches(far, box);

    /// <summary>Whether the box's corner furthest along the plane's normal is on its inner side.</summary>
    static bool Reaches(Plane plane, in Bounds box) =>
        Vector3.Dot(plane.Normal, box.Center) + plane.D + Vector3.Dot(Vector3.Abs(plane.Normal), box.Extents) >= 0f;
}
