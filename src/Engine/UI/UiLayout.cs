
namespace Engine;

/// <summary>
/// The layout pass of a canvas: first, from the leaves up, the preferred sizes of the layout groups
/// and the content size fitters; then, from the root down, the children of each group placed and the
/// Transforms brought in step with their rectangles.
/// </summary>
internal static class UiLayout
{
    public static void Run(RectTransform root)
    {
        MeasureAndFit(root.Transform);
        Place(root.Transform);
    }

    static void MeasureAndFit(Transform transform)
    {
        if (!transform.GameObject.ActiveInHierarchy)
        {
            return;
        }
        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            MeasureAndFit(children[i]);
        }
        var gameObject = transform.GameObject;
        var group = gameObject.GetComponent<VerticalLayoutGroup>();
        if (group != null && group.Enabled)
        {
            Measure(group);
        }
        var fitter = gameObject.GetComponent<ContentSizeFitter>();
        if (fitter != null && fitter.Enabled)
        {
            var rect = RectTransform.Of(gameObject);
            if (fitter.HorizontalFit == FitMode.PreferredSize && TryPreferred(gameObject, RectAxis.Horizontal, out var width))
            {
                rect.SetSizeWithCurrentAnchors(RectAxis.Horizontal, width);
            }
            if (fitter.VerticalFit == FitMode.PreferredSize && TryPreferred(gameObject, RectAxis.Vertical, out var height))
            {
                rect.SetSizeWithCurrentAnchors(RectAxis.Vertical, height);
            }
        }
    }

    static void Place(Transform transform)
    {
        var gameObject = transform.GameObject;
        if (!gameObject.ActiveInHierarchy)
        {
            return;
        }
        var group = gameObject.GetComponent<VerticalLayoutGroup>();
        if (group != null && group.Enabled)
        {
            Arrange(group);
        }
        else
        {
            gameObject.GetComponent<RectTransform>()?.ApplyWithChildren();
        }
        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Place(children[i]);
        }
    }

    static void Measure(VerticalLayoutGroup group)
    {
        var padding = group.Padding;
        var height = 0f;
        var width = 0f;
        var count = 0;
        var children = group.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!TakesPart(child))
            {
                continue;
            }
            height += ChildSize(child, RectAxis.Vertical, group.ControlChildHeight);
            width = MathF.Max(width, ChildSize(child, RectAxis.Horizontal, group.ControlChildWidth));
            count++;
        }
        group.PreferredHeight = padding.Top + padding.Bottom + height + group.Spacing * Math.Max(0, count - 1);
        group.PreferredWidth = padding.Left + padding.Right + width;
    }

    static void Arrange(VerticalLayoutGroup group)
    {
        var padding = group.Padding;
        var size = RectTransform.Of(group.GameObject).Size;
        var availableWidth = size.X - padding.Left - padding.Right;
        var availableHeight = size.Y - padding.Top - padding.Bottom;
        var children = group.Transform.Children;
        var count = 0;
        var total = 0f;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (TakesPart(child))
            {
                total += ChildSize(child, RectAxis.Vertical, group.ControlChildHeight);
                count++;
            }
        }
        total += group.Spacing * Math.Max(0, count - 1);
        var extra = 0f;
        if (group.ControlChildHeight && group.ChildForceExpandHeight && count > 0 && total < availableHeight)
        {
            extra = (availableHeight - total) / count;
            total = availableHeight;
        }
        var y = padding.Top + MathF.Max(0f, availableHeight - total) * (1f - group.ChildAlignment.Vertical());
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!TakesPart(child))
            {
                continue;
            }
            var rect = RectTransform.Of(child);
            var height = ChildSize(child, RectAxis.Vertical, group.ControlChildHeight) + extra;
            var width = ChildSize(child, RectAxis.Horizontal, group.ControlChildWidth);
            if (group.ControlChildWidth)
            {
                width = group.ChildForceExpandWidth ? availableWidth : MathF.Min(width, availableWidth);
            }
            var x = padding.Left + (availableWidth - width) * group.ChildAlignment.Horizontal();
            rect.SetInsetAndSizeFromParentEdge(RectEdge.Top, y, height);
            rect.SetInsetAndSizeFromParentEdge(RectEdge.Left, x, width);
            y += height + group.Spacing;
        }
    }

    static bool TakesPart(GameObject child)
    {
        if (!child.ActiveInHierarchy || child.GetComponent<RectTransform>() == null)
        {
            return false;
        }
        var element = child.GetComponent<LayoutElement>();
        return element == null || !element.Enabled || !element.IgnoreLayout;
    }

    /// <summary>A child's size along an axis: its preferred size when the group controls it, else its current size.</summary>
    static float ChildSize(GameObject child, RectAxis axis, bool controlled)
    {
        if (controlled && TryPreferred(child, axis, out var preferred))
        {
            return preferred;
        }
        var size = RectTransform.Of(child).Size;
        return axis == RectAxis.Horizontal ? size.X : size.Y;
    }

    static bool TryPreferred(GameObject gameObject, RectAxis axis, out float size)
    {
        var element = gameObject.GetComponent<LayoutElement>();
        if (element != null && element.Enabled)
        {
            size = axis == RectAxis.Horizontal ? element.PreferredWidth : element.PreferredHeight;
            if (size >= 0f)
            {
                return true;
            }
        }
        var group = gameObject.GetComponent<VerticalLayoutGroup>();
        if (group != null && group.Enabled)
        {
            size = axis == RectAxis.Horizontal ? group.PreferredWidth : group.PreferredHeight;
            return true;
        }
        size = 0f;
        return false;
    }
}
