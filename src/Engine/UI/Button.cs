namespace Engine;

/// <summary>
/// A clickable UI object: a click (press and release on it) runs <see cref="OnClick"/> while the
/// button and the canvas groups above it are interactable. Its target graphic is tinted while
/// pressed or not interactable. A copy starts with no listeners of its own.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public static readonly Color DEFAULT_PRESSED_COLOR = new(0.78f, 0.78f, 0.78f);
    public static readonly Color DEFAULT_DISABLED_COLOR = new(0.78f, 0.78f, 0.78f, 0.5f);

    Graphic? targetGraphic;

    public UiEvent OnClick { get; private set; } = new();

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by the button's state; by default the one on the button's object.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic ??= GetComponent<Graphic>();
        set => targetGraphic = value;
    }

    public Color NormalColor { get; set; } = Color.White;

    public Color PressedColor { get; set; } = DEFAULT_PRESSED_COLOR;

    public Color DisabledColor { get; set; } = DEFAULT_DISABLED_COLOR;

    public bool IsPressed { get; private set; }

    /// <summary>The button and every canvas group above it allow interaction.</summary>
    public bool IsInteractable() => Interactable && CanvasGroup.Evaluate(GameObject).Interactable;

    public void OnPointerDown(PointerEventData eventData)
    {
        IsPressed = IsInteractable();
        RefreshTint();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        IsPressed = false;
        RefreshTint();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            OnClick.Invoke();
        }
    }

    protected internal override void LateUpdate() => RefreshTint();

    internal override void OnCopied(IReadOnlyDictionary<object, object> copies) => OnClick = new UiEvent();

    protected internal override void OnDisable()
    {
        IsPressed = false;
        if (TargetGraphic != null)
        {
            TargetGraphic.Tint = Color.White;
        }
    }

    void RefreshTint()
    {
        var graphic = TargetGraphic;
        if (graphic != null)
        {
            graphic.Tint = !IsInteractable() ? DisabledColor : IsPressed ? PressedColor : NormalColor;
        }
    }
}
