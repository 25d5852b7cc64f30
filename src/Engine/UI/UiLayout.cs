using System.Numerics;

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
        Place(root);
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
        if (!gameObject.HadLayout)
        {
            return;
        }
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

    /// <summary>
    /// One walk from the root down the active objects: each rectangle is brought in step once, after
    /// its parent's group has placed it, with its size carried down from the parent's. An active
    /// rectangle is brought in step when it is not placed by a group of its own, when a group places
    /// it, or when its parent is. The hidden branches under such a parent follow it as their
    /// rectangles would, but only where they went out of step: a branch is placed again when its
    /// parent's frame moved or something below was marked (<see cref="RectTransform.MarkOutOfStep"/>).
    /// </summary>
    static void Place(RectTransform root)
    {
        if (!root.GameObject.ActiveInHierarchy)
        {
            return;
        }
        var group = EnabledGroup(root.GameObject);
        if (group == null)
        {
            root.Apply();
        }
        var size = root.Size;
        if (group != null)
        {
            Arrange(group, size);
        }
        PlaceChildren(root.Transform, root, size, covered: group == null, group);
    }

    static void Place(Transform transform, RectTransform? parent, Vector2 parentSize, bool parentCovered, bool arranged)
    {
        var gameObject = transform.GameObject;
        var rect = gameObject.RectOrNull;
        if (!gameObject.ActiveInHierarchy)
        {
            if (rect != null && parentCovered)
            {
                KeepInStep(rect, parent, parentSize);
            }
            return;
        }
        var group = EnabledGroup(gameObject);
        var covered = rect != null && (parentCovered || arranged || group == null);
        var size = Vector2.Zero;
        if (rect != null)
        {
            size = covered ? rect.ApplyWithin(parent, parentSize) : rect.SizeWithin(parent, parentSize);
        }
        if (group != null)
        {
            Arrange(group, size);
        }
        PlaceChildren(transform, rect, size, covered, group);
    }

    static void PlaceChildren(Transform transform, RectTransform? rect, Vector2 size, bool covered, VerticalLayoutGroup? group)
    {
        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            Place(child, rect, size, covered, group != null && TakesPart(child.GameObject));
        }
    }

    /// <summary>Brings a hidden branch in step where it is out of step.</summary>
    static void KeepInStep(RectTransform rect, RectTransform? parent, Vector2 parentSize)
    {
        if (!rect.IsPlacedWithin(parent, parentSize))
        {
            rect.ApplyWithChildrenWithin(parent, parentSize);
            return;
        }
        if (!rect.OutOfStepBelow)
        {
            return;
        }
        rect.OutOfStepBelow = false;
        var size = rect.SizeWithin(parent, parentSize);
        var children = rect.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject.RectOrNull;
            if (child != null)
            {
                KeepInStep(child, rect, size);
            }
        }
    }

    static VerticalLayoutGroup? EnabledGroup(GameObject gameObject)
    {
        var group = gameObject.HadLayout ? gameObject.GetComponent<VerticalLayoutGroup>() : null;
        return group != null && group.Enabled ? group : null;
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

    /// <summary>Sets the rectangles of the group's children; the walk brings their Transforms in step after.</summary>
    static void Arrange(VerticalLayoutGroup group, Vector2 size)
    {
        var padding = group.Padding;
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
            rect.SetInsetAndSize(RectEdge.Top, y, height);
            rect.SetInsetAndSize(RectEdge.Left, x, width);
            y += height + group.Spacing;
        }
    }

    static bool TakesPart(GameObject child)
    {
        if (!child.ActiveInHierarchy || child.RectOrNull == null)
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
