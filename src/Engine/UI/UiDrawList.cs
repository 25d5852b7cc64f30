using System.Numerics;

namespace Engine;

/// <summary>
/// One graphic to draw, in screen pixels with the origin bottom-left: its rectangle before rotation
/// (scaled about the pivot), the rotation in degrees counter-clockwise about the pivot, the final
/// colour (tint and canvas-group opacity applied), the clip rectangle of the masks above it and the
/// canvas-group state that hit tests use.
/// </summary>
public readonly record struct UiDrawCommand(
    Graphic Graphic,
    Canvas Canvas,
    UiRect Rect,
    Vector2 Pivot,
    float Rotation,
    float Scale,
    Color Color,
    bool Clipped,
    UiRect Clip,
    GroupState Group)
{
    public Image? Image => Graphic as Image;

    public Label? Label => Graphic as Label;

    public RawImage? RawImage => Graphic as RawImage;

    /// <summary>Corner radius in pixels, at most half the shorter side.</summary>
    public float CornerRadius => Graphic is Image image
        ? MathF.Min(image.CornerRadius * Scale, MathF.Min(Rect.Width, Rect.Height) * 0.5f)
        : 0f;

    /// <summary>Font size in pixels for a run whose size is in canvas units.</summary>
    public float PixelSize(float canvasUnits) => canvasUnits * Scale;
}

/// <summary>
/// The ordered list of everything the canvases show: canvases bottom-most first, and within a canvas
/// the graphics in hierarchy order (parents before children, siblings in order), so later entries
/// lie on top. The backend draws it front to back; hit tests read it back to front.
/// </summary>
public static class UiDrawList
{
    /// <summary>Lays out the canvases and fills the list for this frame.</summary>
    public static void Build(List<UiDrawCommand> into)
    {
        Canvas.ForceUpdateCanvases();
        Collect(into);
    }

    /// <summary>Fills the list from the current layout without laying it out first.</summary>
    internal static void Collect(List<UiDrawCommand> into)
    {
        into.Clear();
        var canvases = Canvas.SortedRootCanvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.IsRootCanvas && canvas.GameObject.ActiveInHierarchy)
            {
                Walk(canvas.Transform, canvas, GroupState.Open, false, default, null, default, into);
            }
        }
    }

    /// <summary>
    /// Reads what one node adds for drawing and touching alike: its canvas group, its mask's clip and
    /// its first graphic. False when a switched-off nested canvas hides the node and its branch.
    /// </summary>
    internal static bool ReadNode(GameObject gameObject, Canvas root, ref GroupState group, ref bool clipped, ref UiRect clip, out Graphic? graphic)
    {
        graphic = null;
        var components = gameObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case RectTransform:
                    // Nearly every node has one: an exact type check settles it before the test for a graphic, which walks the type's bases.
                    break;
                case Canvas nested when nested != root && !nested.Enabled:
                    return false;
                case CanvasGroup canvasGroup when canvasGroup.Enabled:
                    group = group.Apply(canvasGroup);
                    break;
                case RectMask mask when mask.Enabled:
                    var maskRect = RectTransform.Of(gameObject).GetScreenRect();
                    clip = clipped ? UiRect.Intersect(clip, maskRect) : maskRect;
                    clipped = true;
                    break;
                case Graphic candidate when graphic == null && candidate.Enabled && !candidate.IsDestroyed:
                    graphic = candidate;
                    break;
            }
        }
        return true;
    }

    /// <summary>
    /// Adds the graphics of a branch. The parent's rectangle (null when it has none) and its size are
    /// carried down, so that each level's size is worked out once rather than again from the root
    /// for every graphic.
    /// </summary>
    static void Walk(Transform transform, Canvas root, GroupState group, bool clipped, UiRect clip, RectTransform? parent, Vector2 parentSize, List<UiDrawCommand> into)
    {
        var gameObject = transform.GameObject;
        if (!gameObject.ActiveInHierarchy)
        {
            return;
        }
        var rect = gameObject.RectOrNull;
        var size = rect == null ? default : transform == root.Transform ? rect.Size : rect.SizeWithin(parent, parentSize);
        if (!ReadNode(gameObject, root, ref group, ref clipped, ref clip, out var graphic))
        {
            return;
        }
        if (graphic != null)
        {
            into.Add(Describe(graphic, root, group, clipped, clip, rect != null ? rect.RectOfSize(size) : graphic.RectTransform.Rect));
        }
        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Walk(children[i], root, group, clipped, clip, rect, size, into);
        }
    }

    static UiDrawCommand Describe(Graphic graphic, Canvas root, GroupState group, bool clipped, UiRect clip, UiRect local)
    {
        var transform = graphic.Transform;
        var scale = transform.LossyScale;
        var pivot = transform.Position;
        var min = new Vector2(local.X * scale.X, local.Y * scale.Y);
        var max = new Vector2(local.XMax * scale.X, local.YMax * scale.Y);
        var rect = UiRect.FromMinMax(Vector2.Min(min, max), Vector2.Max(min, max));
        rect = rect with { X = rect.X + pivot.X, Y = rect.Y + pivot.Y };
        var rotation = EulerMath.ToEuler(transform.Rotation).Z;
        var color = graphic.Color * graphic.Tint;
        color = color with { A = color.A * group.Alpha };
        return new UiDrawCommand(graphic, root, rect, new Vector2(pivot.X, pivot.Y), rotation, MathF.Abs(scale.Y), color, clipped, clip, group);
    }
}
