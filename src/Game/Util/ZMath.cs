using System.Numerics;
using Engine;

namespace CrowdCruiser.Util;

/// <summary>Modulo that never goes negative, divisibility with a tolerance, vector rotation, bounds, fitting and view sizes.</summary>
public static class ZMath
{
    const float DEG_TO_RAD = 0.017453292f;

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

    /// <summary>The target's renderer, or null when it has none.</summary>
    public static Renderer? GetRenderer(GameObject target) => target.GetComponent<Renderer>();

    /// <summary>For a mesh renderer with vertices, the world box of its vertices; otherwise the renderer's own bounds.</summary>
    public static Bounds GetMeshBounds(Renderer renderer)
    {
        if (renderer is not MeshRenderer { Mesh: { } mesh } || mesh.Vertices.Length == 0)
        {
            return renderer.Bounds;
        }
        var matrix = renderer.LocalToWorldMatrix;
        var vertices = mesh.Vertices;
        var box = new Bounds(Vector3.Transform(vertices[0], matrix), Vector3.Zero);
        for (var i = 1; i < vertices.Length; i++)
        {
            box.Encapsulate(Vector3.Transform(vertices[i], matrix));
        }
        return box;
    }

    /// <summary>
    /// The world box of the target's renderer grown by the boxes of its children whose own active
    /// flag is on; children of zero size are ignored. Without a renderer it starts as a zero-size
    /// box at the target's position that the first non-empty child replaces.
    /// </summary>
    public static Bounds GetBounds(GameObject target, bool superAccurate)
    {
        var renderer = GetRenderer(target);
        var isSet = renderer != null;
        var box = renderer == null
            ? new Bounds(target.Transform.Position, Vector3.Zero)
            : superAccurate && renderer is MeshRenderer ? GetMeshBounds(renderer) : renderer.Bounds;
        foreach (var child in target.Transform.Children)
        {
            if (!child.GameObject.ActiveSelf)
            {
                continue;
            }
            var childBox = GetBounds(child.GameObject, superAccurate);
            if (childBox.Size == Vector3.Zero)
            {
                continue;
            }
            if (isSet)
            {
                box.Encapsulate(childBox);
            }
            else
            {
                box = childBox;
                isSet = true;
            }
        }
        return box;
    }

    /// <summary>The smallest side of <paramref name="target"/> over the largest side of <paramref name="source"/> (over 1 when that is 0).</summary>
    public static float GetFitScaleMultiplier(Bounds source, Bounds target)
    {
        var targetSize = target.Size;
        var sourceSize = source.Size;
        var largest = MathF.Max(sourceSize.X, MathF.Max(sourceSize.Y, sourceSize.Z));
        return MathF.Min(targetSize.X, MathF.Min(targetSize.Y, targetSize.Z)) / (largest == 0f ? 1f : largest);
    }

    /// <summary>The local scale that makes the source fit inside the target object's bounds.</summary>
    public static Vector3 GetFitScale(GameObject source, GameObject targetBoundsObject) =>
        source.Transform.LocalScale * GetFitScaleMultiplier(GetBounds(source, true), GetBounds(targetBoundsObject, true));

    /// <summary>Where to put the source so that its bounds are centred on the target position.</summary>
    public static Vector3 GetCenteredPosition(GameObject source, Vector3 targetPosition) =>
        source.Transform.Position + (targetPosition - GetBounds(source, true).Center);

    /// <summary>The (width, height) a perspective camera sees at the depth.</summary>
    public static Vector2 GetPerspectiveViewSize(Camera camera, float depth)
    {
        var height = 2f * depth * MathF.Tan(camera.FieldOfView * 0.5f * DEG_TO_RAD);
        return new Vector2(height * camera.Aspect, height);
    }

    /// <summary>The point of an orthographic UI camera's plane over a world position seen by the world camera.</summary>
    public static Vector2 WorldToUi(Vector3 worldPosition, Camera worldCamera, Camera uiCamera)
    {
        var viewport = worldCamera.WorldToViewportPoint(worldPosition);
        var size = uiCamera.OrthographicSize;
        var origin = uiCamera.Transform.Position;
        return new Vector2(
            origin.X + uiCamera.Aspect * (viewport.X - 0.5f) * 2f * size,
            origin.Y + (viewport.Y - 0.5f) * 2f * size);
    }
}
