using System.Numerics;
using Engine;

namespace CrowdCruiser.Core;

/// <summary>
/// The full-screen overlay that hides scene changes: a canvas drawn above every other one, a
/// canvas group whose opacity is the overlay's alpha, and a full-screen image in the overlay's
/// colour. Missing parts are added when it wakes. Fades are linear tweens on unscaled time; a
/// full fade takes 0.25 s, and a fade to 0 stops drawing the canvas.
/// </summary>
public sealed class TransitionOverlay : Component
{
    public const float ALPHA_CHANGE_SPEED = 4f;

    /// <summary>Above every other canvas of the game.</summary>
    public const int SORTING_ORDER = short.MaxValue;

    public const string IMAGE_NAME = "Image";

    Canvas? canvas;
    CanvasGroup? group;
    Image? image;

    public Canvas Canvas => EnsureParts().canvas!;

    public CanvasGroup Group => EnsureParts().group!;

    public Image Image => EnsureParts().image!;

    /// <summary>The overlay's colour; its alpha is the group opacity, kept in <see cref="Alpha"/>.</summary>
    public Color Color
    {
        get => Image.Color;
        set => Image.Color = value;
    }

    public float Alpha
    {
        get => Group.Alpha;
        set => Group.Alpha = value;
    }

    /// <summary>False while the overlay is fully transparent and not drawn.</summary>
    public bool CanvasEnabled
    {
        get => Canvas.Enabled;
        set => Canvas.Enabled = value;
    }

    public bool IsFading => Tweens.IsTweening(this);

    /// <summary>Seconds a fade between the two opacities takes.</summary>
    public static float FadeDuration(float from, float to) => Math.Abs(from - to) / ALPHA_CHANGE_SPEED;

    /// <summary>
    /// Fades to <paramref name="target"/> from the current opacity, replacing a fade in progress
    /// without completing it; a fade to 0 stops drawing the canvas, then the callback runs.
    /// </summary>
    public void FadeTo(float target, Action? onComplete = null)
    {
        CanvasEnabled = true;
        Tweens.Kill(this);
        Tweens.To(() => Alpha, a => Alpha = a, target, FadeDuration(Alpha, target))
            .SetEase(Ease.Linear)
            .SetUpdate(true)
            .SetTarget(this)
            .OnComplete(() =>
            {
                if (target == 0f)
                {
                    CanvasEnabled = false;
                }
                onComplete?.Invoke();
            });
    }

    protected override void Awake() => EnsureParts();

    TransitionOverlay EnsureParts()
    {
        if (canvas != null && group != null && image != null)
        {
            return this;
        }
        canvas = GameObject.GetComponent<Canvas>() ?? GameObject.AddComponent<Canvas>();
        canvas.SortingOrder = SORTING_ORDER;
        if (GameObject.GetComponent<CanvasScaler>() == null)
        {
            GameObject.AddComponent<CanvasScaler>();
        }
        group = GameObject.GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        image = GameObject.GetComponentInChildren<Image>(true) ?? CreateImage();
        return this;
    }

    /// <summary>A black image stretched over the whole canvas.</summary>
    Image CreateImage()
    {
        var child = new GameObject(IMAGE_NAME, Transform);
        var rect = RectTransform.Of(child);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        var created = child.AddComponent<Image>();
        created.Color = Color.Black;
        return created;
    }
}
