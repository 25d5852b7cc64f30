using System.Numerics;
using Engine;

namespace CrowdCruiser.Ui;

/// <summary>
/// Placing UI objects in their parent by edge and size rather than by raw anchors, so a layout
/// reads like the look sheet: "80 from the top, centred". Each returns the object for chaining.
/// </summary>
public static class UiPlacement
{
    /// <summary>Covers the parent, <paramref name="inset"/> canvas units in from each edge.</summary>
    public static GameObject Stretch(this GameObject gameObject, float inset = 0f)
    {
        var rect = RectTransform.Of(gameObject);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(0.5f);
        rect.OffsetMin = new Vector2(inset);
        rect.OffsetMax = new Vector2(-inset);
        return gameObject;
    }

    /// <summary>
    /// Pins the object's <paramref name="alignment"/> point (say its top-left corner) to the same
    /// point of the parent, at <paramref name="size"/>. The offset points into the parent from that
    /// edge: from the left or right edge x runs inwards, from the top or bottom y runs inwards; from
    /// a centre line x runs right and y runs up, as on the canvas.
    /// </summary>
    public static GameObject Place(this GameObject gameObject, UiAlignment alignment, Vector2 offset, Vector2 size)
    {
        var point = new Vector2(alignment.Horizontal(), alignment.Vertical());
        var rect = RectTransform.Of(gameObject);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = point;
        rect.SizeDelta = size;
        rect.AnchoredPosition = new Vector2(point.X == 1f ? -offset.X : offset.X, point.Y == 1f ? -offset.Y : offset.Y);
        return gameObject;
    }

    /// <summary>
    /// Moves the object's pivot to a point of the world (screen pixels on the canvas) through its
    /// anchored position, which the canvas's layout pass applies every frame: a position set on
    /// the transform alone would snap back before the frame is drawn.
    /// </summary>
    public static void MoveTo(this RectTransform rect, Vector3 worldPosition)
    {
        var parent = rect.Transform.Parent;
        var local = parent == null ? worldPosition : parent.InverseTransformPoint(worldPosition);
        var current = rect.Transform.LocalPosition;
        rect.AnchoredPosition += new Vector2(local.X - current.X, local.Y - current.Y);
    }

    /// <summary>
    /// Stacks the object's active children top to bottom, <paramref name="spacing"/> apart, inside
    /// <paramref name="padding"/>, each keeping its height and stretched to the width, and makes the
    /// object as tall as its children. A layout pass moves the children every frame: tween their
    /// scale or opacity, not their position.
    /// </summary>
    public static GameObject Column(this GameObject gameObject, float spacing, UiPadding padding = default)
    {
        var group = gameObject.GetComponent<VerticalLayoutGroup>() ?? gameObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = spacing;
        group.Padding = padding;
        group.ChildAlignment = UiAlignment.TopCenter;
        if (gameObject.GetComponent<ContentSizeFitter>() == null)
        {
            gameObject.AddComponent<ContentSizeFitter>();
        }
        return gameObject;
    }
}
