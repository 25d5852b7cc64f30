/*
 * Builds the overlay under the given canvas as a screen root with a tinted image, a centred
 * spinner and the WaitOverlay component, which is handed back to the caller.
 */
using System.Numerics;
using CrowdCruiser.Ui;
using Engine;

namespace CrowdCruiser.Screens;

/// <summary>The wait overlay: a scrim that takes every touch and a spinner turning once a second.</summary>
public static class WaitOverlayLayout
{
    public const float SPINNER_SIZE = 72f;
    public const float SPINNER_PERIOD = 1f;

    public static WaitOverlay Build(GameObject canvas)
    {
        var root = UiStyle.ScreenRoot(canvas, nameof(WaitOverlay));
        var scrim = root.AddComponent<Image>();
        scrim.Color = UiStyle.InkDeep.WithAlpha(UiStyle.MODAL_SCRIM);
        var spinner = UiStyle.Icon(root, WaitOverlay.SPINNER_CHILD, UiGlyphs.SPINNER, SPINNER_SIZE, UiStyle.White)
            .Place(UiAlignment.MiddleCenter, Vector2.Zero, new Vector2(SPINNER_SIZE, SPINNER_SIZE));
        spinner.AddComponent<RotatingUiElement>().period = SPINNER_PERIOD;
        var overlay = root.AddComponent<WaitOverlay>();
        // Switched off last, when the children and components are in place, so the overlay starts
        // hidden until something activates it.
        root.SetActive(false);
        return overlay;
    }
}
