using System.Collections;
using Engine;

namespace CrowdCruiser.Ui;

/// <summary>
/// Rounds the image of an outline drawn around a <see cref="RoundedImage"/> so that its corners
/// follow the target's: its roundness is the target's, scaled by how much larger the outline is.
/// Set when the outline starts and again one frame later.
/// </summary>
public sealed class RoundedOutline : Component
{
    /// <summary>The rounded image this outline surrounds.</summary>
    public RoundedImage? target;

    /// <summary>The outline's roundness for the smaller sides of outline and target.</summary>
    public static float Roundness(float outlineSide, float targetSide, float targetRoundness) =>
        Math.Clamp(MathF.Max(0.001f, outlineSide) / MathF.Max(0.001f, targetSide) * targetRoundness, 0f, 1f);

    protected override void Start()
    {
        Apply();
        StartRoutine(ApplyNextFrame());
    }

    IEnumerator ApplyNextFrame()
    {
        yield return null;
        Apply();
    }

    void Apply()
    {
        if (target == null || target.IsDestroyed || GetComponent<Image>() is not { } image)
        {
            return;
        }
        var size = image.RectTransform.Size;
        var targetSize = RectTransform.Of(target.GameObject).Size;
        var roundness = Roundness(MathF.Min(size.X, size.Y), MathF.Min(targetSize.X, targetSize.Y), target.GetRoundness());
        image.CornerRadius = RoundedImage.CornerRadius(roundness, size);
    }
}
