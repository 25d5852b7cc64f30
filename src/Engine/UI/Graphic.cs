namespace Engine;

/// <summary>
/// Something a canvas draws in its object's rectangle: a colour and whether it takes
/// touches. The final colour on screen also carries the canvas groups' opacity and a button's tint.
/// </summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>False lets touches fall through to what lies below.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A multiplier set by a button's colour transition.</summary>
    public Color Tint { get; internal set; } = Color.White;

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    /// <summary>The nearest canvas on this object or above.</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    protected internal override void Awake() => RectTransform.Of(GameObject);
}
