using System.Numerics;
using Engine;

namespace CrowdCruiser.Ui;

/// <summary>
/// Moves an element anchored to a screen edge out of the notch or rounded corner on that edge:
/// inwards by the edge's unsafe inset less a small margin (layouts already keep that margin from
/// the edge). A stretched element moves only its edge on that side. The UI manager adjusts every
/// such element once.
/// </summary>
public sealed class SafeAreaUiElement : Component
{
    public const float NOTCHED_MARGIN_OFFSET = 13f;
    public const float NOTCHED_MARGIN_OFFSET_REFERENCE_HEIGHT = 1280f;

    RectTransform? rect;

    public void Adjust()
    {
        rect ??= RectTransform.Of(GameObject);
        var scaler = GetComponentInParent<CanvasScaler>();
        var s = CanvasUnitsPerPixel(scaler);
        var margin = scaler != null
            ? scaler.ReferenceResolution.Y * NOTCHED_MARGIN_OFFSET / NOTCHED_MARGIN_OFFSET_REFERENCE_HEIGHT
            : NOTCHED_MARGIN_OFFSET;
        var safe = Screen.SafeArea;
        var top = (Screen.Height - safe.Max.Y) * s;
        var bottom = safe.Y * s;
        var left = safe.X * s;
        var right = (Screen.Width - safe.Max.X) * s;
        var stretchedVertically = rect.AnchorMin.Y != rect.AnchorMax.Y;
        var stretchedHorizontally = rect.AnchorMin.X != rect.AnchorMax.X;
        if (top != 0f && rect.AnchorMax.Y == 1f)
        {
            MoveEdge(rect, stretchedVertically, isMax: true, new Vector2(0f, margin - top));
        }
        if (bottom != 0f && rect.AnchorMin.Y == 0f)
        {
            MoveEdge(rect, stretchedVertically, isMax: false, new Vector2(0f, bottom - margin));
        }
        if (left != 0f && rect.AnchorMin.X == 0f)
        {
            MoveEdge(rect, stretchedHorizontally, isMax: false, new Vector2(left - margin, 0f));
        }
        if (right != 0f && rect.AnchorMax.X == 1f)
        {
            MoveEdge(rect, stretchedHorizontally, isMax: true, new Vector2(margin - right, 0f));
        }
    }

    /// <summary>Canvas units per screen pixel for a canvas scaled by height (1 without a scaler).</summary>
    internal static float CanvasUnitsPerPixel(CanvasScaler? scaler) =>
        scaler != null ? scaler.ReferenceResolution.Y / Screen.Height : 1f;

    static void MoveEdge(RectTransform rect, bool stretched, bool isMax, Vector2 by)
    {
        if (!stretched)
        {
            rect.AnchoredPosition += by;
        }
        else if (isMax)
        {
            rect.OffsetMax += by;
        }
        else
        {
            rect.OffsetMin += by;
        }
    }
}
