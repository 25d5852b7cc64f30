using System.Numerics;

namespace Engine;

public enum RectAxis
{
    Horizontal,
    Vertical,
}

public enum RectEdge
{
    Left,
    Right,
    Top,
    Bottom,
}

/// <summary>
/// The layout rectangle of a UI object, placed in its parent's rectangle by anchors (fractions of
/// the parent rectangle), a pivot (fraction of its own rectangle) and the anchored position of the
/// pivot relative to the anchors. It keeps the object's <see cref="Transform"/> in step: the local
/// position is the pivot's place in the parent, so the Transform's scale and rotation act about the
/// pivot, and world positions under an overlay canvas are screen pixels (origin bottom-left).
/// </summary>
public sealed class RectTransform : Component
{
    Vector2 anchorMin = new(0.5f);
    Vector2 anchorMax = new(0.5f);
    Vector2 pivot = new(0.5f);
    Vector2 anchoredPosition;
    Vector2 sizeDelta = new(100f);

    // The parent frame the Transform was last placed in by a walk down the hierarchy: a hidden branch
    // whose frame has not moved since is still in step, and the layout passes it by.
    bool placed;
    RectTransform? placedIn;
    Vector2 placedInSize;
    Vector2 placedInPivot;

    /// <summary>Set on the rectangle of a root canvas, which takes its size from the screen.</summary>
    internal Canvas? DrivingCanvas { get; set; }

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set { anchorMin = value; ApplyWithChildren(); }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set { anchorMax = value; ApplyWithChildren(); }
    }

    public Vector2 Pivot
    {
        get => pivot;
        set { pivot = value; ApplyWithChildren(); }
    }

    /// <summary>The pivot's offset from the reference point between the anchors.</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set { anchoredPosition = value; Apply(); }
    }

    /// <summary>The size beyond the distance between the anchors (the plain size when the anchors meet).</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set { sizeDelta = value; ApplyWithChildren(); }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var change = value - OffsetMin;
            sizeDelta -= change;
            anchoredPosition += change * (Vector2.One - pivot);
            ApplyWithChildren();
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var change = value - OffsetMax;
            sizeDelta += change;
            anchoredPosition += change * pivot;
            ApplyWithChildren();
        }
    }

    public RectTransform? ParentRect => Transform.Parent?.GameObject.RectOrNull;

    /// <summary>The computed width and height in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            DrivingCanvas?.RefreshRoot();
            var parent = ParentRect;
            return parent == null ? sizeDelta : parent.Size * (anchorMax - anchorMin) + sizeDelta;
        }
    }

    /// <summary>The rectangle in the object's own space: the pivot at the origin.</summary>
    public UiRect Rect
    {
        get
        {
            return RectOfSize(pivot, Size);
        }
    }

    /// <summary>The pivot's place in the parent's space (the parent's pivot at the origin).</summary>
    public Vector2 LocalPivotPosition
    {
        get
        {
            var parent = ParentRect;
            return parent == null ? anchoredPosition : PivotPositionIn(parent.Rect);
        }
    }

    /// <summary>The object's rectangle, or a new one (with the default centred 100 × 100 layout).</summary>
    public static RectTransform Of(GameObject gameObject) =>
        gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>
    /// A new object under <paramref name="parent"/> whose rectangle is anchored at one point of the
    /// parent's, offset by <paramref name="position"/> and sized <paramref name="size"/>.
    /// </summary>
    public static GameObject CreateChild(string name, GameObject parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var gameObject = new GameObject(name, parent.Transform);
        var rect = Of(gameObject);
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return gameObject;
    }

    /// <summary>Corners in world space (screen pixels under an overlay canvas): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }
        var rect = Rect;
        var matrix = Transform.LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(rect.X, rect.Y, 0f), matrix);
        corners[1] = Vector3.Transform(new Vector3(rect.X, rect.YMax, 0f), matrix);
        corners[2] = Vector3.Transform(new Vector3(rect.XMax, rect.YMax, 0f), matrix);
        corners[3] = Vector3.Transform(new Vector3(rect.XMax, rect.Y, 0f), matrix);
    }

    /// <summary>The axis-aligned bounds of the world corners: the rectangle on screen in pixels.</summary>
    public UiRect GetScreenRect()
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        GetWorldCorners(corners);
        var min = new Vector2(corners[0].X, corners[0].Y);
        var max = min;
        for (var i = 1; i < 4; i++)
        {
            var point = new Vector2(corners[i].X, corners[i].Y);
            min = Vector2.Min(min, point);
            max = Vector2.Max(max, point);
        }
        return UiRect.FromMinMax(min, max);
    }

    /// <summary>A screen point in this rectangle's own space (pivot at the origin); false when it cannot be mapped.</summary>
    public bool ScreenPointToLocal(Vector2 screenPoint, out Vector2 local)
    {
        if (!Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var inverse))
        {
            local = default;
            return false;
        }
        var point = Vector3.Transform(new Vector3(screenPoint, 0f), inverse);
        local = new Vector2(point.X, point.Y);
        return true;
    }

    public bool ContainsScreenPoint(Vector2 screenPoint) =>
        ScreenPointToLocal(screenPoint, out var local) && Rect.Contains(local);

    /// <summary>Sets the computed size along an axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parentSize = ParentRect?.Size ?? Vector2.Zero;
        var i = (int)axis;
        var delta = sizeDelta;
        SetAxis(ref delta, i, size - Axis(parentSize, i) * (Axis(anchorMax, i) - Axis(anchorMin, i)));
        SizeDelta = delta;
    }

    /// <summary>Anchors the rectangle to one edge of the parent at an inset, with the given size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        SetInsetAndSize(edge, inset, size);
        ApplyWithChildren();
    }

    /// <summary><see cref="SetInsetAndSizeFromParentEdge"/> without bringing the Transforms in step: for a layout pass that does so after.</summary>
    internal void SetInsetAndSize(RectEdge edge, float inset, float size)
    {
        var i = edge is RectEdge.Top or RectEdge.Bottom ? 1 : 0;
        var atEnd = edge is RectEdge.Top or RectEdge.Right;
        var anchor = atEnd ? 1f : 0f;
        SetAxis(ref anchorMin, i, anchor);
        SetAxis(ref anchorMax, i, anchor);
        SetAxis(ref sizeDelta, i, size);
        var p = Axis(pivot, i);
        SetAxis(ref anchoredPosition, i, atEnd ? -inset - size * (1f - p) : inset + size * p);
    }

    /// <summary>
    /// Set on each rectangle above one that went out of step with its Transform while it may be hidden
    /// (attached, moved to another parent, hidden), so that the layout looks down this branch for it.
    /// </summary>
    internal bool OutOfStepBelow { get; set; }

    protected internal override void Awake() => ApplyWithChildren();

    protected internal override void OnDisable() => MarkOutOfStep();

    /// <summary>True when the Transform was placed in this parent frame and nothing has put it out of step since.</summary>
    internal bool IsPlacedWithin(RectTransform? parent, Vector2 parentSize) =>
        placed && placedIn == parent && placedInSize == parentSize && (parent == null || placedInPivot == parent.pivot);

    /// <summary>Makes the next layout place this rectangle and its branch again, even while hidden.</summary>
    internal void MarkOutOfStep()
    {
        placed = false;
        for (var above = ParentRect; above != null; above = above.ParentRect)
        {
            above.OutOfStepBelow = true;
        }
    }

    /// <summary>Brings the Transform and those of the descendants in step with the layout values.</summary>
    internal void ApplyWithChildren()
    {
        Apply();
        ApplyChildrenWithin(Size);
    }

    /// <summary>
    /// <see cref="ApplyWithChildren"/> under a parent rectangle of a known size: each level's size is
    /// worked out once on the way down rather than again from the root for every descendant.
    /// </summary>
    internal void ApplyWithChildrenWithin(RectTransform? parent, Vector2 parentSize) => ApplyChildrenWithin(ApplyWithin(parent, parentSize));

    void ApplyChildrenWithin(Vector2 size)
    {
        OutOfStepBelow = false;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].GameObject.RectOrNull?.ApplyWithChildrenWithin(this, size);
        }
    }

    internal void Apply()
    {
        if (DrivingCanvas != null)
        {
            DrivingCanvas.RefreshRoot();
            return;
        }
        MoveTo(LocalPivotPosition);
    }

    /// <summary>
    /// <see cref="Apply"/> given the parent's rectangle (null when the parent has none) and its size;
    /// returns this rectangle's size.
    /// </summary>
    internal Vector2 ApplyWithin(RectTransform? parent, Vector2 parentSize)
    {
        if (DrivingCanvas != null)
        {
            DrivingCanvas.RefreshRoot();
            return Size;
        }
        MoveTo(parent == null ? anchoredPosition : PivotPositionIn(RectOfSize(parent.pivot, parentSize)));
        placed = true;
        placedIn = parent;
        placedInSize = parentSize;
        placedInPivot = parent?.pivot ?? default;
        return SizeWithin(parent, parentSize);
    }

    /// <summary><see cref="Size"/> given the parent's rectangle (null when the parent has none) and its size.</summary>
    internal Vector2 SizeWithin(RectTransform? parent, Vector2 parentSize)
    {
        if (DrivingCanvas != null)
        {
            return Size;
        }
        return parent == null ? sizeDelta : parentSize * (anchorMax - anchorMin) + sizeDelta;
    }

    void MoveTo(Vector2 position)
    {
        var current = Transform.LocalPosition;
        if (current.X != position.X || current.Y != position.Y)
        {
            Transform.LocalPosition = new Vector3(position, current.Z);
        }
    }

    Vector2 PivotPositionIn(UiRect parentRect)
    {
        var low = parentRect.Min + anchorMin * parentRect.Size;
        var high = parentRect.Min + anchorMax * parentRect.Size;
        return Vector2.Lerp(low, high, pivot) + anchoredPosition;
    }

    /// <summary><see cref="Rect"/> given this rectangle's size.</summary>
    internal UiRect RectOfSize(Vector2 size) => RectOfSize(pivot, size);

    static UiRect RectOfSize(Vector2 pivot, Vector2 size) => new(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);

    /// <summary>Sets the values a root canvas drives, without re-entering the canvas.</summary>
    internal void SetDriven(Vector2 size)
    {
        anchorMin = anchorMax = Vector2.Zero;
        pivot = new Vector2(0.5f);
        anchoredPosition = Vector2.Zero;
        sizeDelta = size;
    }

    static float Axis(Vector2 v, int i) => i == 0 ? v.X : v.Y;

    static void SetAxis(ref Vector2 v, int i, float value)
    {
        if (i == 0)
        {
            v.X = value;
        }
        else
        {
            v.Y = value;
        }
    }
}
