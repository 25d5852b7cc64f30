using System.Numerics;

namespace Engine;

/// <summary>
/// Hit tests the canvases top-most first by walking them in the reverse of the draw list's order
/// (canvases from the top, and within one the children last to first before their parent), so a
/// touch finds what lies on top without the draw list being built and described.
/// </summary>
internal static class UiHitTest
{
    /// <summary>The graphics under the point that take touches, top-most first; only the first when <paramref name="all"/> is null.</summary>
    public static Graphic? Run(Vector2 point, List<RaycastResult>? all)
    {
        var canvases = Canvas.SortedRootCanvases;
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (!canvas.IsRootCanvas || !canvas.GameObject.ActiveInHierarchy)
            {
                continue;
            }
            // Follows the screen first, as laying out or drawing the canvas would.
            canvas.RefreshRoot();
            var top = Walk(canvas.Transform, canvas, GroupState.Open, false, default, point, all);
            if (top != null)
            {
                return top;
            }
        }
        return null;
    }

    static Graphic? Walk(Transform transform, Canvas root, GroupState group, bool clipped, UiRect clip, Vector2 point, List<RaycastResult>? all)
    {
        var gameObject = transform.GameObject;
        if (!gameObject.ActiveInHierarchy)
        {
            return null;
        }
        if (!UiDrawList.ReadNode(gameObject, root, ref group, ref clipped, ref clip, out var graphic))
        {
            return null;
        }
        var children = transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var top = Walk(children[i], root, group, clipped, clip, point, all);
            if (top != null)
            {
                return top;
            }
        }
        if (graphic == null || !Hits(graphic, group, clipped, clip, point))
        {
            return null;
        }
        if (all == null)
        {
            return graphic;
        }
        all.Add(new RaycastResult(gameObject, graphic, root));
        return null;
    }

    static bool Hits(Graphic graphic, GroupState group, bool clipped, UiRect clip, Vector2 point) =>
        graphic.RaycastTarget
        && group.BlocksRaycasts
        && (!clipped || clip.Contains(point))
        && graphic.RectTransform.ContainsScreenPoint(point);
}
