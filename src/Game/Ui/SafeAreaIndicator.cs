/*
 * Fits its own rectangle to the screen's safe area once, at start, scaling pixels to canvas units
 * as SafeAreaUiElement does.
 */
using System.Numerics;
using Engine;

namespace CrowdCruiser.Ui;

/// <summary>A debug outline over the screen's safe area, in canvas units.</summary>
public sealed class SafeAreaIndicator : Component
{
    protected override void Start()
    {
        var rect = RectTransform.Of(GameObject);
        var s = SafeAreaUiElement.CanvasUnitsPerPixel(GetComponentInParent<CanvasScaler>());
        var safe = Screen.SafeArea;
        // Coinciding anchors make SizeDelta the full size; with the pivot also at zero,
        // AnchoredPosition counts from the parent's bottom-left corner, as the safe area's pixels
        // do.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = safe.Min * s;
        rect.SizeDelta = new Vector2(safe.Width, safe.Height) * s;
    }
}
