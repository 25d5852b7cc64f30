using System.Numerics;

namespace Engine;

/// <summary>
/// How large things look from a camera as it stands: the diameter on screen, in pixels, of the
/// ball round a renderer's local box, for picking a mesh's coarser version
/// (<see cref="Mesh.ForProjectedSize"/>). Made once a frame; the size is taken at the ball's centre.
/// </summary>
public readonly struct ProjectedSizes
{
    readonly Matrix4x4 viewProjection;
    readonly float pixelsPerClipUnit;

    public ProjectedSizes(Camera camera)
    {
        var projection = camera.ProjectionMatrix;
        viewProjection = camera.ViewMatrix * projection;
        pixelsPerClipUnit = projection.M22 * camera.PixelHeight * 0.5f;
    }

    /// <summary>How many pixels on screen a push of <paramref name="shareOfDepth"/> times the depth makes, at any depth.</summary>
    public float PixelsOfDepthShare(float shareOfDepth) => shareOfDepth * pixelsPerClipUnit;

    /// <summary>
    /// The diameter in pixels of the ball round <paramref name="local"/> as <paramref name="localToWorld"/>
    /// places and scales it (by its longest axis); infinite when its centre is not in front of the camera.
    /// </summary>
    public float Of(in Bounds local, in Matrix4x4 localToWorld)
    {
        var center = Vector3.Transform(local.Center, localToWorld);
        var w = center.X * viewProjection.M14 + center.Y * viewProjection.M24 + center.Z * viewProjection.M34 + viewProjection.M44;
        if (w <= 1e-4f)
        {
            return float.PositiveInfinity;
        }
        var scale = MathF.Sqrt(MathF.Max(
            new Vector3(localToWorld.M11, localToWorld.M12, localToWorld.M13).LengthSquared(),
            MathF.Max(new Vector3(localToWorld.M21, localToWorld.M22, localToWorld.M23).LengthSquared(),
                new Vector3(localToWorld.M31, localToWorld.M32, localToWorld.M33).LengthSquared())));
        return 2f * local.Extents.Length() * scale * pixelsPerClipUnit / w;
    }
}
