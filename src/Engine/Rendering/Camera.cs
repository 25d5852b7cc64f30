using System.Numerics;

namespace Engine;

/// <summary>
/// A camera looking along its transform's +Z with +Y up, drawing the whole screen.
///
/// Matrix conventions (for the backend): System.Numerics row vectors, so a world point p becomes
/// clip space as <c>p * ViewMatrix * ProjectionMatrix</c> (pass the transpose to a column-vector
/// API such as rlgl). The view space is left-handed like the world: +X right, +Y up, +Z forward
/// (depth grows away from the camera). The projection maps depth NearClip..FarClip to clip
/// z/w -1..1 (OpenGL range) and keeps x right, y up; front faces (clockwise when seen from their
/// front, see <see cref="Mesh"/>) stay clockwise on screen, so the backend culls counter-clockwise
/// triangles, or none.
/// </summary>
public sealed class Camera : Component
{
    public const string MAIN_CAMERA_TAG = "MainCamera";

    static readonly List<Camera> enabledCameras = new();

    float? aspectOverride;

    /// <summary>Vertical field of view in degrees (perspective only).</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    public bool Orthographic { get; set; }

    /// <summary>Half the visible height in world units (orthographic only).</summary>
    public float OrthographicSize { get; set; } = 5f;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Whether the background is cleared with <see cref="BackgroundColor"/> before drawing.</summary>
    public bool ClearBackground { get; set; } = true;

    /// <summary>Cameras draw in increasing depth; later ones draw on top.</summary>
    public float Depth { get; set; }

    /// <summary>A greyscale filter over the camera's image (the scene it draws; the canvas keeps its colours).</summary>
    public bool Grayscale { get; set; }

    /// <summary>Layers drawn by this camera, one bit per layer (all by default).</summary>
    public int CullingMask { get; set; } = -1;

    public int PixelWidth => Screen.Width;

    public int PixelHeight => Screen.Height;

    /// <summary>Width over height: the screen's unless set explicitly (see <see cref="ResetAspect"/>).</summary>
    public float Aspect
    {
        get => aspectOverride ?? (float)Screen.Width / Screen.Height;
        set => aspectOverride = value > 0f ? value : null;
    }

    /// <summary>The first enabled camera whose object is tagged "MainCamera", or null.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var camera in enabledCameras)
            {
                if (camera.CompareTag(MAIN_CAMERA_TAG))
                {
                    return camera;
                }
            }
            return null;
        }
    }

    /// <summary>Enabled cameras in the order they were enabled (sort by <see cref="Depth"/> to draw).</summary>
    public static IReadOnlyList<Camera> AllCameras => enabledCameras;

    public void ResetAspect() => aspectOverride = null;

    /// <summary>World to view space: the inverse of the camera's placement without scale.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var placement = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(placement, out var view);
            return view;
        }
    }

    /// <summary>View to clip space (see the class notes for the conventions).</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var near = NearClip;
            var far = MathF.Max(FarClip, near + 1e-4f);
            var depthScale = 1f / (far - near);
            if (Orthographic)
            {
                var height = MathF.Max(OrthographicSize, 1e-6f);
                var width = height * Aspect;
                return new Matrix4x4(
                    1f / width, 0f, 0f, 0f,
                    0f, 1f / height, 0f, 0f,
                    0f, 0f, 2f * depthScale, 0f,
                    0f, 0f, -(far + near) * depthScale, 1f);
            }
            var yScale = 1f / MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);
            var xScale = yScale / Aspect;
            return new Matrix4x4(
                xScale, 0f, 0f, 0f,
                0f, yScale, 0f, 0f,
                0f, 0f, (far + near) * depthScale, 1f,
                0f, 0f, -2f * far * near * depthScale, 0f);
        }
    }

    /// <summary>What the camera can see now, for skipping objects wholly outside it.</summary>
    public ViewVolume ViewVolume => new(ViewMatrix * ProjectionMatrix);

    /// <summary>Viewport x, y in 0..1 (bottom-left origin) and z = depth in world units along the view.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var depth = view.Z;
        if (Orthographic)
        {
            var height = OrthographicSize;
            return new Vector3(0.5f + view.X / (2f * height * Aspect), 0.5f + view.Y / (2f * height), depth);
        }
        var tan = MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);
        var safeDepth = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        return new Vector3(
            0.5f + view.X / (safeDepth * tan * Aspect) * 0.5f,
            0.5f + view.Y / (safeDepth * tan) * 0.5f,
            depth);
    }

    /// <summary>The world point at viewport x, y (0..1) and z world units in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport) =>
        Transform.Position + Vector3.Transform(ViewportToViewSpace(viewport), Transform.Rotation);

    /// <summary>Screen pixels, bottom-left origin; z = depth in world units.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewport(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen) => ScreenToViewport(screen);

    public Vector3 ViewportToScreenPoint(Vector3 viewport) =>
        new(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z);

    /// <summary>The ray from the near plane through the screen point (pixels, bottom-left origin).</summary>
    public Ray ScreenPointToRay(Vector2 screen) => ViewportPointToRay(new Vector2(screen.X / PixelWidth, screen.Y / PixelHeight));

    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var near = ViewportToWorldPoint(new Vector3(viewport, NearClip));
        var far = ViewportToWorldPoint(new Vector3(viewport, NearClip + 1f));
        return new Ray(near, far - near);
    }

    protected internal override void OnEnable() => enabledCameras.Add(this);

    protected internal override void OnDisable() => enabledCameras.Remove(this);

    internal static void ResetRegistry() => enabledCameras.Clear();

    Vector3 ScreenToViewport(Vector3 screen) => new(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z);

    Vector3 ViewportToViewSpace(Vector3 viewport)
    {
        var x = (viewport.X - 0.5f) * 2f;
        var y = (viewport.Y - 0.5f) * 2f;
        if (Orthographic)
        {
            return new Vector3(x * OrthographicSize * Aspect, y * OrthographicSize, viewport.Z);
        }
        var tan = MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);
        return new Vector3(x * tan * Aspect * viewport.Z, y * tan * viewport.Z, viewport.Z);
    }
}
