using System.Collections;
using System.Numerics;
using Engine;

namespace CrowdCruiser.Ui;

/// <summary>
/// Rounds the corners of the image on its object. Roundness runs from 0 (square corners) to 1
/// (corners of half the shorter side: a pill or a circle). The radius is set when the element
/// starts and again one frame later, once the layout has placed it.
/// </summary>
public sealed class RoundedImage : Component
{
    /// <summary>0–1: the corner radius as a share of half the shorter side.</summary>
    public float roundness;

    public float GetRoundness() => roundness;

    /// <summary>The corner radius, in canvas units, of a rectangle of the given size.</summary>
    public static float CornerRadius(float roundness, Vector2 size) =>
        Math.Clamp(roundness, 0f, 1f) * MathF.Max(0f, MathF.Min(size.X, size.Y)) / 2f;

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
        if (GetComponent<Image>() is { } image)
        {
            image.CornerRadius = CornerRadius(roundness, image.RectTransform.Size);
        }
    }
}
