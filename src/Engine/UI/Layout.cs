namespace Engine;

/// <summary>Inner margins of a layout group, in canvas units.</summary>
public readonly record struct UiPadding(float Left, float Right, float Top, float Bottom);

/// <summary>Sizes a layout group uses for this object in place of its current rectangle (negative: not set).</summary>
public sealed class LayoutElement : Component
{
    public float PreferredWidth { get; set; } = -1f;

    public float PreferredHeight { get; set; } = -1f;

    /// <summary>The parent's layout group leaves this object where it is.</summary>
    public bool IgnoreLayout { get; set; }
}

/// <summary>
/// Stacks the active children top to bottom: padding, spacing between children, the block placed by
/// <see cref="ChildAlignment"/> when it is shorter than the group, children's widths and heights set
/// from their preferred sizes when controlled (and stretched to fill when also force-expanded).
/// </summary>
public sealed class VerticalLayoutGroup : Component
{
    public UiPadding Padding { get; set; }

    public float Spacing { get; set; }

    public UiAlignment ChildAlignment { get; set; } = UiAlignment.TopLeft;

    public bool ControlChildWidth { get; set; } = true;

    public bool ControlChildHeight { get; set; }

    public bool ChildForceExpandWidth { get; set; } = true;

    public bool ChildForceExpandHeight { get; set; }

    /// <summary>Padding plus the children's heights and the spacing between them, from the last layout pass.</summary>
    public float PreferredHeight { get; internal set; }

    /// <summary>Padding plus the widest child, from the last layout pass.</summary>
    public float PreferredWidth { get; internal set; }
}

public enum FitMode
{
    Unconstrained,
    PreferredSize,
}

/// <summary>Resizes its own rectangle to the preferred size of its content (its layout group).</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode HorizontalFit { get; set; }

    public FitMode VerticalFit { get; set; } = FitMode.PreferredSize;
}
