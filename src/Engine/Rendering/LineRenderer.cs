using System.Numerics;

namespace Engine;

/// <summary>A strip through a list of points, its width and colour blended from start to end.</summary>
public sealed class LineRenderer : Renderer
{
    static readonly List<LineRenderer> enabledLines = new();

    Vector3[] positions = Array.Empty<Vector3>();

    /// <summary>Enabled line renderers in the order they were enabled, for the backend.</summary>
    public static IReadOnlyList<LineRenderer> AllLines => enabledLines;

    public int PositionCount
    {
        get => positions.Length;
        set => Array.Resize(ref positions, Math.Max(0, value));
    }

    /// <summary>The points as stored; for the backend's per-frame loop.</summary>
    public ReadOnlySpan<Vector3> Positions => positions;

    /// <summary>Points in world space (true) or in the object's local space.</summary>
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }

    public float StartWidth { get; set; } = 0.1f;

    public float EndWidth { get; set; } = 0.1f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    /// <summary>Sets both widths.</summary>
    public float Width
    {
        set { StartWidth = value; EndWidth = value; }
    }

    /// <summary>Sets both colours.</summary>
    public Color Color
    {
        set { StartColor = value; EndColor = value; }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index < (uint)positions.Length)
        {
            positions[index] = position;
        }
        else
        {
            Log.Warning($"Line point {index} is outside the {positions.Length} points of the line.", this);
        }
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)positions.Length ? positions[index] : Vector3.Zero;

    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        if (points.Length != positions.Length)
        {
            positions = new Vector3[points.Length];
        }
        points.CopyTo(positions);
    }

    /// <summary>The point in world space.</summary>
    public Vector3 GetWorldPosition(int index) =>
        UseWorldSpace ? GetPosition(index) : Transform.TransformPoint(GetPosition(index));

    public override Bounds Bounds
    {
        get
        {
            if (positions.Length == 0)
            {
                return new Bounds(Transform.Position, Vector3.Zero);
            }
            var bounds = new Bounds(GetWorldPosition(0), Vector3.Zero);
            for (var i = 1; i < positions.Length; i++)
            {
                bounds.Encapsulate(GetWorldPosition(i));
            }
            return bounds;
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        enabledLines.Add(this);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        enabledLines.Remove(this);
    }

    internal static void ResetLineRegistry() => enabledLines.Clear();
}
