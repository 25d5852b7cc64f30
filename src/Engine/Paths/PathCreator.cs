using System.Numerics;

namespace Engine;

/// <summary>
/// A level object holding a <see cref="BezierPath"/> in its own local space. <see cref="Path"/> is
/// the evenly spaced world-space <see cref="VertexPath"/>, rebuilt on demand when the control
/// points change or the object moves. <see cref="PathChanged"/> tells listeners (while the
/// component is enabled) that the control points were edited.
/// </summary>
public sealed class PathCreator : Component
{
    BezierPath bezierPath = new(new[] { Vector3.Zero, Vector3.UnitZ * 10f });
    float spacing = VertexPath.DEFAULT_SPACING;
    VertexPath? cached;
    int cachedVersion;
    Matrix4x4 cachedMatrix;

    public event Action? PathChanged;

    /// <summary>The control points; replacing the path counts as a change.</summary>
    public BezierPath BezierPath
    {
        get => bezierPath;
        set
        {
            Unsubscribe();
            bezierPath = value;
            cached = null;
            if (IsActiveAndEnabled)
            {
                Subscribe();
            }
            PathChanged?.Invoke();
        }
    }

    /// <summary>Distance between the vertices of <see cref="Path"/>.</summary>
    public float Spacing
    {
        get => spacing;
        set
        {
            spacing = value;
            cached = null;
        }
    }

    public VertexPath Path
    {
        get
        {
            var matrix = Transform.LocalToWorldMatrix;
            if (cached == null || cachedVersion != bezierPath.Version || cachedMatrix != matrix)
            {
                cached = new VertexPath(bezierPath, spacing, matrix);
                cachedVersion = bezierPath.Version;
                cachedMatrix = matrix;
            }
            return cached;
        }
    }

    protected internal override void OnEnable() => Subscribe();

    protected internal override void OnDisable() => Unsubscribe();

    // Removing first keeps the subscription single however often the component is enabled.
    void Subscribe()
    {
        bezierPath.PathChanged -= OnBezierPathChanged;
        bezierPath.PathChanged += OnBezierPathChanged;
    }

    void Unsubscribe() => bezierPath.PathChanged -= OnBezierPathChanged;

    void OnBezierPathChanged() => PathChanged?.Invoke();
}
