using System.Numerics;

namespace Engine;

/// <summary>
/// A horizontal slider: pressing or dragging along the object's rectangle sets <see cref="Value"/>
/// between <see cref="MinValue"/> and <see cref="MaxValue"/> (left to right) while the slider and
/// the canvas groups above it are interactable. The fill rectangle, when set, reaches from the left
/// to the value and the handle rectangle sits on it; both are placed by their anchors, so they
/// follow the slider's size. Every change of the value runs <see cref="OnValueChanged"/>; a copy
/// of the slider starts with no listeners, so rows copied from one template each hear their own.
/// </summary>
public sealed class Slider : Component, IPointerDownHandler, IDragHandler
{
    float minValue;
    float maxValue = 1f;
    float value;
    RectTransform? fillRect;
    RectTransform? handleRect;

    public UiEvent OnValueChanged { get; private set; } = new();

    public bool Interactable { get; set; } = true;

    /// <summary>Stretched from the slider's left edge to the value.</summary>
    public RectTransform? FillRect
    {
        get => fillRect;
        set { fillRect = value; Place(); }
    }

    /// <summary>Centred on the value, keeping its own size.</summary>
    public RectTransform? HandleRect
    {
        get => handleRect;
        set { handleRect = value; Place(); }
    }

    public float MinValue
    {
        get => minValue;
        set => SetRange(value, maxValue);
    }

    public float MaxValue
    {
        get => maxValue;
        set => SetRange(minValue, value);
    }

    /// <summary>The value, kept within the range; setting another one runs <see cref="OnValueChanged"/>.</summary>
    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>Where the value lies in the range, 0 at the minimum and 1 at the maximum (0 for an empty range).</summary>
    public float NormalizedValue
    {
        get => maxValue > minValue ? (value - minValue) / (maxValue - minValue) : 0f;
        set => Value = minValue + Math.Clamp(value, 0f, 1f) * (maxValue - minValue);
    }

    /// <summary>Sets the value without running the listeners: for showing a value that came from elsewhere.</summary>
    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    /// <summary>The range, its ends swapped when given the wrong way round; the value is kept within it.</summary>
    public void SetRange(float min, float max)
    {
        minValue = MathF.Min(min, max);
        maxValue = MathF.Max(min, max);
        Set(value, notify: true);
    }

    public bool IsInteractable() => Interactable && CanvasGroup.Evaluate(GameObject).Interactable;

    public void OnPointerDown(PointerEventData eventData) => Follow(eventData.Position);

    public void OnDrag(PointerEventData eventData) => Follow(eventData.Position);

    protected internal override void Awake() => RectTransform.Of(GameObject);

    internal override void OnCopied(IReadOnlyDictionary<object, object> copies) => OnValueChanged = new UiEvent();

    void Follow(Vector2 screenPoint)
    {
        var rect = RectTransform.Of(GameObject);
        if (!IsActiveAndEnabled || !IsInteractable() || !rect.ScreenPointToLocal(screenPoint, out var local))
        {
            return;
        }
        var bounds = rect.Rect;
        NormalizedValue = bounds.Width > 0f ? (local.X - bounds.X) / bounds.Width : 0f;
    }

    void Set(float newValue, bool notify)
    {
        var clamped = float.IsNaN(newValue) ? minValue : Math.Clamp(newValue, minValue, maxValue);
        var changed = clamped != value;
        value = clamped;
        Place();
        if (changed && notify)
        {
            OnValueChanged.Invoke();
        }
    }

    void Place()
    {
        var at = NormalizedValue;
        if (fillRect != null)
        {
            fillRect.AnchorMin = Vector2.Zero;
            fillRect.AnchorMax = new Vector2(at, 1f);
        }
        if (handleRect != null)
        {
            handleRect.AnchorMin = handleRect.AnchorMax = new Vector2(at, 0.5f);
            handleRect.AnchoredPosition = Vector2.Zero;
        }
    }
}
