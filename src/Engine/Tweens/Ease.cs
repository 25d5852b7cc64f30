namespace Engine;

/// <summary>The standard easing curves. A tween without an explicit ease uses <see cref="Tweens.DefaultEase"/>.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InSine,
    OutSine,
    InOutSine,
    InExpo,
    OutExpo,
    InOutExpo,
    InQuart,
    OutQuart,
    InOutQuart,
    InBack,
    OutBack,
    InOutBack,
}

/// <summary>
/// Evaluates an <see cref="Ease"/> at a fraction of its duration (0..1). Every curve starts at
/// exactly 0 and ends at exactly 1; the back curves overshoot by <c>overshoot</c> (1.70158 gives
/// the classic 10 % overshoot).
/// </summary>
public static class Easing
{
    public const float DEFAULT_OVERSHOOT = 1.70158f;

    const float HALF_PI = MathF.PI / 2f;

    public static float Evaluate(Ease ease, float t, float overshoot = DEFAULT_OVERSHOOT)
    {
        if (t <= 0f)
        {
            return 0f;
        }
        if (t >= 1f)
        {
            return 1f;
        }
        return ease switch
        {
            Ease.InQuad => t * t,
            Ease.OutQuad => -t * (t - 2f),
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : -2f * t * t + 4f * t - 1f,
            Ease.InSine => 1f - MathF.Cos(t * HALF_PI),
            Ease.OutSine => MathF.Sin(t * HALF_PI),
            Ease.InOutSine => -0.5f * (MathF.Cos(MathF.PI * t) - 1f),
            Ease.InExpo => MathF.Pow(2f, 10f * (t - 1f)),
            Ease.OutExpo => 1f - MathF.Pow(2f, -10f * t),
            Ease.InOutExpo => t < 0.5f ? 0.5f * MathF.Pow(2f, 20f * t - 10f) : 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f),
            Ease.InQuart => t * t * t * t,
            Ease.OutQuart => 1f - Pow4(1f - t),
            Ease.InOutQuart => t < 0.5f ? 8f * Pow4(t) : 1f - 8f * Pow4(1f - t),
            Ease.InBack => t * t * ((overshoot + 1f) * t - overshoot),
            Ease.OutBack => OutBack(t, overshoot),
            Ease.InOutBack => InOutBack(t, overshoot * 1.525f),
            _ => t,
        };
    }

    static float Pow4(float x) => x * x * x * x;

    static float OutBack(float t, float s)
    {
        var u = t - 1f;
        return u * u * ((s + 1f) * u + s) + 1f;
    }

    static float InOutBack(float t, float s)
    {
        var u = t * 2f;
        if (u < 1f)
        {
            return 0.5f * (u * u * ((s + 1f) * u - s));
        }
        u -= 2f;
        return 0.5f * (u * u * ((s + 1f) * u + s) + 2f);
    }
}
