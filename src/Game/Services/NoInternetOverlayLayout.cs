/*
 * Builds the object tree that NoInternetOverlay drives: a root kept across scene loads, a canvas,
 * a full-screen scrim and a centred column with icon, message and hint. The component finds its
 * group in Start by the path "NoInternetCanvas/Elements", so the object names given in Build must
 * match NoInternetOverlay.OVERLAY_PATH. Build only assembles; showing, hiding and probing are the
 * component's work.
 */
using System.Numerics;
using CrowdCruiser.Core;
using CrowdCruiser.Ui;
using Engine;

namespace CrowdCruiser.Services;

/// <summary>The connectivity overlay on a canvas of its own just under the transition overlay, kept across scene loads.</summary>
public static class NoInternetOverlayLayout
{
    public const string NAME = nameof(NoInternetOverlay);
    public const string MESSAGE = "No Internet connection";
    public const string HINT = "Check your connection: the game goes on as soon as it is back.";
    public const string ICON_CHILD = "Icon";
    public const string MESSAGE_CHILD = "Message";
    public const string HINT_CHILD = "Hint";
    public const int SORTING_ORDER = TransitionOverlay.SORTING_ORDER - 2;
    public const float ICON_SIZE = 96f;

    /// <summary>Nearly opaque: the level behind must not look playable.</summary>
    public const float SCRIM_OPACITY = 0.9f;

    public static readonly Vector2 ColumnSize = new(640f, 320f);

    public static NoInternetOverlay Build(HttpMessageHandler? handler = null)
    {
        var root = new GameObject(NAME);
        root.AddComponent<DoNotDestroyOnLoad>();
        var canvas = new GameObject("NoInternetCanvas", root.Transform);
        canvas.AddComponent<Canvas>().SortingOrder = SORTING_ORDER;
        canvas.AddComponent<CanvasScaler>();
        var elements = UiStyle.ScreenRoot(canvas, "Elements");
        var scrim = elements.AddComponent<Image>();
        scrim.Color = UiStyle.InkDeep.WithAlpha(SCRIM_OPACITY);
        // The column is 320 high: the icon takes 96, the message 80 and the hint 100, which leaves
        // 44 for the gaps. A taller row needs a taller ColumnSize.
        var column = new GameObject("Column", elements.Transform).Place(UiAlignment.MiddleCenter, Vector2.Zero, ColumnSize);
        UiStyle.Icon(column, ICON_CHILD, UiGlyphs.CLOSE, ICON_SIZE, UiStyle.Red)
            .Place(UiAlignment.TopCenter, Vector2.Zero, new Vector2(ICON_SIZE, ICON_SIZE));
        UiStyle.Label(column, MESSAGE_CHILD, MESSAGE, UiStyle.Header)
            .Place(UiAlignment.MiddleCenter, new Vector2(0f, -10f), new Vector2(ColumnSize.X, 80f));
        var hint = UiStyle.Label(column, HINT_CHILD, HINT, UiStyle.SceneBody)
            .Place(UiAlignment.BottomCenter, Vector2.Zero, new Vector2(ColumnSize.X - 2f * UiStyle.MARGIN, 100f));
        hint.GetComponent<Label>()!.WordWrap = true;
        var overlay = root.AddComponent<NoInternetOverlay>();
        // Start reads Handler once, when it creates the HttpClient, so it has to be set before
        // Start runs; null leaves the choice to the component's default.
        overlay.Handler = handler;
        return overlay;
    }
}
