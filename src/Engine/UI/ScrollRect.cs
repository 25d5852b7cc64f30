using System.Numerics;

namespace Engine;

/// <summary>
/// A scroll view: the content rectangle moves inside the viewport (which clips it through a
/// <see cref="RectMask"/>) when dragged or scrolled with the wheel, keeps gliding after a flick when
/// <see cref="Inertia"/> is on, and stays within its bounds. Normalised positions run 0–1, with a
/// vertical 1 showing the top of the content and a horizontal 0 its left edge.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    const float STOP_SPEED = 1f;

    RectTransform? viewport;
    Vector2 dragStartPointer;
    Vector2 dragStartContent;
    Vector2 lastContentPosition;
    bool dragging;

    public RectTransform? Content { get; set; }

    /// <summary>The visible window; the scroll view's own rectangle unless set.</summary>
    public RectTransform Viewport
    {
        get => viewport ?? RectTransform.Of(GameObject);
        set => viewport = value;
    }

    public bool Vertical { get; set; } = true;

    public bool Horizontal { get; set; }

    public bool Inertia { get; set; } = true;

    /// <summary>The share of the glide speed left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    /// <summary>Content speed in canvas units per second.</summary>
    public Vector2 Velocity { get; set; }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public void StopMovement() => Velocity = Vector2.Zero;

    /// <summary>The content follows the finger from where it went down, so it lines up once the drag starts.</summary>
    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Content == null || !Viewport.ScreenPointToLocal(eventData.PressPosition, out dragStartPointer))
        {
            return;
        }
        Velocity = Vector2.Zero;
        dragStartContent = Content.AnchoredPosition;
        lastContentPosition = dragStartContent;
        dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || Content == null || !Viewport.ScreenPointToLocal(eventData.Position, out var local))
        {
            return;
        }
        MoveContentTo(dragStartContent + ToContentParent(local - dragStartPointer));
    }

    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (Content == null)
        {
            return;
        }
        var step = Vertical ? new Vector2(0f, -eventData.ScrollDelta) : new Vector2(eventData.ScrollDelta, 0f);
        Velocity = Vector2.Zero;
        MoveContentTo(Content.AnchoredPosition + ToContentParent(step * ScrollSensitivity));
    }

    protected internal override void OnDisable()
    {
        dragging = false;
        Velocity = Vector2.Zero;
    }

    protected internal override void LateUpdate()
    {
        if (Content == null)
        {
            return;
        }
        var dt = Time.UnscaledDeltaTime;
        if (dragging)
        {
            if (dt > 0f)
            {
                var frameVelocity = (Content.AnchoredPosition - lastContentPosition) / dt;
                Velocity = Vector2.Lerp(Velocity, frameVelocity, MathF.Min(1f, dt * 10f));
            }
        }
        else if (Inertia && Velocity != Vector2.Zero && dt > 0f)
        {
            var before = Content.AnchoredPosition;
            MoveContentTo(before + Velocity * dt);
            var moved = Content.AnchoredPosition - before;
            var expected = Velocity * dt;
            var velocity = Velocity * MathF.Pow(DecelerationRate, dt);
            // A glide that hit the end of the content stops there.
            if (MathF.Abs(moved.X - expected.X) > 1e-3f)
            {
                velocity.X = 0f;
            }
            if (MathF.Abs(moved.Y - expected.Y) > 1e-3f)
            {
                velocity.Y = 0f;
            }
            Velocity = velocity.Length() < STOP_SPEED ? Vector2.Zero : velocity;
        }
        else if (!Inertia)
        {
            Velocity = Vector2.Zero;
        }
        lastContentPosition = Content.AnchoredPosition;
    }

    /// <summary>Moves the content along the enabled axes, then keeps it within the viewport.</summary>
    void MoveContentTo(Vector2 position)
    {
        var content = Content!;
        var current = content.AnchoredPosition;
        content.AnchoredPosition = new Vector2(Horizontal ? position.X : current.X, Vertical ? position.Y : current.Y);
        ClampContent();
    }

    void ClampContent()
    {
        if (!TryBounds(out var view, out var content))
        {
            return;
        }
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            offset.X = ClampOffset(view.X, view.XMax, content.X, content.XMax, alignToStart: true);
        }
        if (Vertical)
        {
            offset.Y = ClampOffset(view.Y, view.YMax, content.Y, content.YMax, alignToStart: false);
        }
        if (offset != Vector2.Zero)
        {
            Content!.AnchoredPosition += ToContentParent(offset);
        }
    }

    /// <summary>How far the content must move so it covers the view (or, when shorter, sits at the start).</summary>
    static float ClampOffset(float viewMin, float viewMax, float contentMin, float contentMax, bool alignToStart)
    {
        if (contentMax - contentMin <= viewMax - viewMin)
        {
            // Shorter content rests at the left (horizontal) or the top (vertical).
            return alignToStart ? viewMin - contentMin : viewMax - contentMax;
        }
        if (contentMin > viewMin)
        {
            return viewMin - contentMin;
        }
        if (contentMax < viewMax)
        {
            return viewMax - contentMax;
        }
        return 0f;
    }

    float GetNormalized(int axis)
    {
        if (!TryBounds(out var view, out var content))
        {
            return 0f;
        }
        var viewMin = axis == 0 ? view.X : view.Y;
        var contentMin = axis == 0 ? content.X : content.Y;
        var hidden = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        if (hidden <= 0f)
        {
            // Content that fits rests at its start: the left edge, or the top.
            return axis == 0 ? 0f : 1f;
        }
        return (viewMin - contentMin) / hidden;
    }

    void SetNormalized(int axis, float value)
    {
        if (Content == null || !TryBounds(out var view, out var content))
        {
            return;
        }
        value = Math.Clamp(value, 0f, 1f);
        var viewMin = axis == 0 ? view.X : view.Y;
        var contentMin = axis == 0 ? content.X : content.Y;
        var hidden = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        var delta = viewMin - value * MathF.Max(0f, hidden) - contentMin;
        if (MathF.Abs(delta) < 1e-5f)
        {
            return;
        }
        Velocity = Vector2.Zero;
        Content.AnchoredPosition += ToContentParent(axis == 0 ? new Vector2(delta, 0f) : new Vector2(0f, delta));
        ClampContent();
    }

    /// <summary>The viewport's rectangle and the content's bounds, both in the viewport's space.</summary>
    bool TryBounds(out UiRect view, out UiRect content)
    {
        view = Viewport.Rect;
        content = default;
        if (Content == null || !Matrix4x4.Invert(Viewport.Transform.LocalToWorldMatrix, out var toViewport))
        {
            return false;
        }
        var matrix = Content.Transform.LocalToWorldMatrix * toViewport;
        var rect = Content.Rect;
        var a = Vector3.Transform(new Vector3(rect.X, rect.Y, 0f), matrix);
        var b = Vector3.Transform(new Vector3(rect.XMax, rect.YMax, 0f), matrix);
        content = UiRect.FromMinMax(new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
        return true;
    }

    /// <summary>A displacement in viewport units expressed in the units of the content's parent.</summary>
    Vector2 ToContentParent(Vector2 viewportDelta)
    {
        var world = Vector3.TransformNormal(new Vector3(viewportDelta, 0f), Viewport.Transform.LocalToWorldMatrix);
        var parent = Content!.Transform.Parent;
        if (parent == null || !Matrix4x4.Invert(parent.LocalToWorldMatrix, out var toParent))
        {
            return new Vector2(world.X, world.Y);
        }
        var local = Vector3.TransformNormal(world, toParent);
        return new Vector2(local.X, local.Y);
    }
}
