using System.Numerics;

namespace Engine;

/// <summary>
/// Tween shortcuts on UI components. The component is the tween's target, so
/// <c>Tweens.Kill(image)</c> stops the tweens started on it, and they stop by themselves when its
/// object is destroyed.
/// </summary>
public static class UiTweens
{
    public static Tweener<Vector2> TweenAnchoredPosition(this RectTransform rect, Vector2 to, float duration) =>
        Tweens.To(rect, static r => R(r).AnchoredPosition, static (r, v) => R(r).AnchoredPosition = v, to, duration);

    public static Tweener<float> TweenAnchoredPositionX(this RectTransform rect, float to, float duration) =>
        Tweens.To(rect, static r => R(r).AnchoredPosition.X, static (r, v) => R(r).AnchoredPosition = R(r).AnchoredPosition with { X = v }, to, duration);

    public static Tweener<float> TweenAnchoredPositionY(this RectTransform rect, float to, float duration) =>
        Tweens.To(rect, static r => R(r).AnchoredPosition.Y, static (r, v) => R(r).AnchoredPosition = R(r).AnchoredPosition with { Y = v }, to, duration);

    public static Tweener<Vector2> TweenSizeDelta(this RectTransform rect, Vector2 to, float duration) =>
        Tweens.To(rect, static r => R(r).SizeDelta, static (r, v) => R(r).SizeDelta = v, to, duration);

    public static Tweener<float> TweenFillAmount(this Image image, float to, float duration) =>
        Tweens.To(image, static i => ((Image)i).FillAmount, static (i, v) => ((Image)i).FillAmount = v, to, duration);

    public static Tweener<float> TweenAlpha(this CanvasGroup group, float to, float duration) =>
        Tweens.To(group, static g => ((CanvasGroup)g).Alpha, static (g, v) => ((CanvasGroup)g).Alpha = v, to, duration);

    public static Tweener<Color> TweenColor(this Graphic graphic, Color to, float duration) =>
        Tweens.To(graphic, static g => ((Graphic)g).Color, static (g, v) => ((Graphic)g).Color = v, to, duration);

    /// <summary>Fades the graphic's own alpha, keeping its red, green and blue.</summary>
    public static Tweener<float> TweenAlpha(this Graphic graphic, float to, float duration) =>
        Tweens.To(graphic, static g => ((Graphic)g).Color.A, static (g, v) => ((Graphic)g).Color = ((Graphic)g).Color.WithAlpha(v), to, duration);

    static RectTransform R(object target) => (RectTransform)target;
}
