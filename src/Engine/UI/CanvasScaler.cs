using System.Numerics;

namespace Engine;

/// <summary>
/// Scales a root canvas so a layout made for the reference resolution fits any screen: the scale
/// blends, on a log scale, between fitting the width (match 0) and fitting the height (match 1).
/// </summary>
public sealed class CanvasScaler : Component
{
    public static readonly Vector2 DEFAULT_REFERENCE_RESOLUTION = new(576f, 1280f);

    float matchWidthOrHeight = 1f;

    public Vector2 ReferenceResolution { get; set; } = DEFAULT_REFERENCE_RESOLUTION;

    /// <summary>0 scales by width, 1 by height, values between blend the two.</summary>
    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set => matchWidthOrHeight = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Screen pixels per canvas unit for a screen of the given size.</summary>
    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        var reference = ReferenceResolution;
        if (reference.X <= 0f || reference.Y <= 0f)
        {
            return 1f;
        }
        var logWidth = MathF.Log2(screenWidth / reference.X);
        var logHeight = MathF.Log2(screenHeight / reference.Y);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * matchWidthOrHeight);
    }
}
