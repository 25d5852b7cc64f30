using System.Numerics;

namespace Engine;

/// <summary>One UI graphic under a screen point.</summary>
public readonly record struct RaycastResult(GameObject GameObject, Graphic Graphic, Canvas Canvas);

/// <summary>
/// Routes the primary pointer to the UI each frame: hit tests the canvases top-most first, sends
/// press, release and click to the first handler up the hierarchy from the object hit, turns a held
/// press into a drag once it moves <see cref="PixelDragThreshold"/> pixels, and keeps the selected
/// object. Hit tests skip inactive objects, disabled canvases and graphics, graphics that are not
/// raycast targets, elements under a canvas group that does not block touches, and points outside
/// the masks above an element.
/// </summary>
public sealed class EventSystem : Component
{
    public const int DEFAULT_DRAG_THRESHOLD = 10;

    readonly PointerEventData pointer = new();
    GameObject? downTarget;
    GameObject? clickTarget;
    GameObject? dragTarget;
    GameObject? hoverTarget;
    bool pressed;
    bool eligibleForClick;

    /// <summary>The event system that routes input; the last one enabled.</summary>
    public static EventSystem? Current { get; private set; }

    /// <summary>How far, in pixels, a held pointer moves before the press becomes a drag.</summary>
    public int PixelDragThreshold { get; set; } = DEFAULT_DRAG_THRESHOLD;

    /// <summary>The button last pressed, or none after a press on anything else.</summary>
    public GameObject? CurrentSelected { get; private set; }

    public void SetSelectedGameObject(GameObject? selected) => CurrentSelected = selected;

    /// <summary>True when a UI graphic that takes touches lies under the pointer now.</summary>
    public bool IsPointerOverUI() => IsOverUI(RawInput.PointerPosition);

    public static bool IsOverUI(Vector2 screenPoint) => RaycastTop(screenPoint) != null;

    /// <summary>Every UI graphic under the point, top-most first.</summary>
    public static void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        UiHitTest.Run(screenPoint, results);
    }

    /// <summary>The top-most UI object under the point, or none.</summary>
    public static GameObject? RaycastTop(Vector2 screenPoint) => UiHitTest.Run(screenPoint, null)?.GameObject;

    protected internal override void OnEnable() => Current = this;

    protected internal override void OnDisable()
    {
        if (Current == this)
        {
            Current = null;
        }
        CancelPress();
    }

    protected internal override void Update()
    {
        if (Current != this)
        {
            return;
        }
        Canvas.ForceUpdateCanvases();
        pointer.Position = RawInput.PointerPosition;
        pointer.Delta = RawInput.PointerDelta;
        pointer.ScrollDelta = RawInput.ScrollDelta;
        var hit = RaycastTop(pointer.Position);
        UpdateHover(hit);
        if (RawInput.GetMouseButtonDown(0))
        {
            Press(hit);
        }
        if (pressed && RawInput.GetMouseButton(0))
        {
            Drag();
        }
        if (pressed && RawInput.GetMouseButtonUp(0))
        {
            Release(hit);
        }
        if (pointer.ScrollDelta != 0f)
        {
            Send<IScrollHandler>(FindHandler<IScrollHandler>(hit), pointer, static (h, e) => h.OnScroll(e));
        }
    }

    void Press(GameObject? hit)
    {
        pressed = true;
        eligibleForClick = true;
        pointer.PressPosition = pointer.Position;
        pointer.Dragging = false;
        downTarget = FindHandler<IPointerDownHandler>(hit);
        clickTarget = FindHandler<IPointerClickHandler>(hit);
        dragTarget = FindHandler<IDragHandler>(hit);
        pointer.PointerPress = downTarget ?? clickTarget;
        CurrentSelected = FindSelectable(hit);
        Send<IPointerDownHandler>(downTarget, pointer, static (h, e) => h.OnPointerDown(e));
    }

    void Drag()
    {
        if (!pointer.Dragging && dragTarget != null
            && Vector2.Distance(pointer.Position, pointer.PressPosition) >= PixelDragThreshold)
        {
            pointer.Dragging = true;
            Send<IBeginDragHandler>(dragTarget, pointer, static (h, e) => h.OnBeginDrag(e));
            var press = pointer.PointerPress;
            if (press != null && press != dragTarget)
            {
                // The drag takes the gesture over: the pressed object is released without a click.
                Send<IPointerUpHandler>(downTarget, pointer, static (h, e) => h.OnPointerUp(e));
                downTarget = null;
                pointer.PointerPress = null;
                eligibleForClick = false;
            }
        }
        if (pointer.Dragging && pointer.Delta != Vector2.Zero)
        {
            Send<IDragHandler>(dragTarget, pointer, static (h, e) => h.OnDrag(e));
        }
    }

    void Release(GameObject? hit)
    {
        Send<IPointerUpHandler>(downTarget, pointer, static (h, e) => h.OnPointerUp(e));
        if (eligibleForClick && clickTarget != null && FindHandler<IPointerClickHandler>(hit) == clickTarget)
        {
            Send<IPointerClickHandler>(clickTarget, pointer, static (h, e) => h.OnPointerClick(e));
        }
        if (pointer.Dragging)
        {
            Send<IEndDragHandler>(dragTarget, pointer, static (h, e) => h.OnEndDrag(e));
        }
        ClearPress();
    }

    void CancelPress()
    {
        if (pressed)
        {
            Send<IPointerUpHandler>(downTarget, pointer, static (h, e) => h.OnPointerUp(e));
            if (pointer.Dragging)
            {
                Send<IEndDragHandler>(dragTarget, pointer, static (h, e) => h.OnEndDrag(e));
            }
        }
        ClearPress();
        hoverTarget = null;
    }

    void ClearPress()
    {
        pressed = false;
        eligibleForClick = false;
        pointer.Dragging = false;
        pointer.PointerPress = null;
        downTarget = clickTarget = dragTarget = null;
    }

    void UpdateHover(GameObject? hit)
    {
        var target = FindHandler<IPointerEnterHandler>(hit) ?? FindHandler<IPointerExitHandler>(hit);
        if (target == hoverTarget)
        {
            return;
        }
        Send<IPointerExitHandler>(hoverTarget, pointer, static (h, e) => h.OnPointerExit(e));
        hoverTarget = target;
        Send<IPointerEnterHandler>(hoverTarget, pointer, static (h, e) => h.OnPointerEnter(e));
    }

    static GameObject? FindSelectable(GameObject? hit)
    {
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            var button = t.GameObject.GetComponent<Button>();
            if (button != null && button.IsActiveAndEnabled)
            {
                return t.GameObject;
            }
        }
        return null;
    }

    /// <summary>The first object from <paramref name="hit"/> upwards with a live component handling T.</summary>
    static GameObject? FindHandler<T>(GameObject? hit) where T : class
    {
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            if (HasHandler<T>(t.GameObject))
            {
                return t.GameObject;
            }
        }
        return null;
    }

    static bool HasHandler<T>(GameObject gameObject) where T : class
    {
        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T && components[i].IsActiveAndEnabled)
            {
                return true;
            }
        }
        return false;
    }

    static void Send<T>(GameObject? target, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (target == null || !target.ActiveInHierarchy)
        {
            return;
        }
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T handler && components[i].IsActiveAndEnabled)
            {
                try
                {
                    call(handler, data);
                }
                catch (Exception e)
                {
                    Log.Exception(e, components[i]);
                }
            }
        }
    }
}
