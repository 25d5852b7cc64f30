/*
 * Draws a circle on a canvas of its own and moves it to the pointer each frame. Build makes the
 * hierarchy, Start looks its parts up again by name and registers the shortcut, and from then on
 * ToggleShow fades the group while Update tracks position and press. Both work on the canvas group
 * Start found, and Update idles once the cursor is hidden and fully faded out.
 */
using System.Numerics;
using CrowdCruiser.Debug;
using Engine;

namespace CrowdCruiser.Services;

/// <summary>
/// An on-screen cursor that follows the pointer and shrinks while pressed, so that screen
/// captures of a replay show where the finger is. Hidden until the M key shows it.
/// </summary>
public sealed class RecordingCursor : Component
{
    public const float FADE_DURATION = 0.15f;
    public const float PRESSED_SCALE = 0.8f;
    public const float PRESSED_SCALE_DURATION = 0.15f;
    public const float CURSOR_SIZE = 48f;
    public const string CANVAS_NAME = "RecordingCursorCanvas";
    public const string ELEMENTS_NAME = "Elements";
    public const string CURSOR_NAME = "Cursor";
    public const string SHORTCUT_DESCRIPTION = "Show cursor";

    bool showing;
    CanvasGroup? canvasGroup;
    RectTransform? cursorTransform;
    /// <summary>
    /// The press the cursor's scale currently reflects, which can lag behind the real button while
    /// Update idles.
    /// </summary>
    bool mouseDown;
    Tween? scaleTween;
    Tween? fadeTween;
    Canvas? canvas;

    public bool Showing => showing;

    public CanvasGroup? Group => canvasGroup;

    public RectTransform? Cursor => cursorTransform;

    /// <summary>Builds the cursor with its canvas: "RecordingCursorCanvas/Elements/Cursor".</summary>
    public static RecordingCursor Build()
    {
        var root = new GameObject("RecordingCursor");
        var canvasObject = new GameObject(CANVAS_NAME, root.Transform);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortingOrder = short.MaxValue;
        canvasObject.AddComponent<CanvasScaler>();
        var elements = new GameObject(ELEMENTS_NAME, canvasObject.Transform);
        var stretch = RectTransform.Of(elements);
        stretch.AnchorMin = Vector2.Zero;
        stretch.AnchorMax = Vector2.One;
        stretch.SizeDelta = Vector2.Zero;
        var group = elements.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        // The circle sits right under the pointer, so neither the group nor the image may catch
        // raycasts, or it would take the presses meant for the game.
        group.BlocksRaycasts = false;
        var cursor = new GameObject(CURSOR_NAME, elements.Transform);
        RectTransform.Of(cursor).SizeDelta = new Vector2(CURSOR_SIZE, CURSOR_SIZE);
        var image = cursor.AddComponent<Image>();
        image.Shape = ImageShape.Circle;
        image.Color = new Color(1f, 1f, 1f, 0.75f);
        image.RaycastTarget = false;
        // Added last, so the children Start searches for by name already exist.
        return root.AddComponent<RecordingCursor>();
    }

    protected override void Start()
    {
        canvas = Transform.Find(CANVAS_NAME)?.GameObject.GetComponent<Canvas>();
        var elements = canvas?.Transform.Find(ELEMENTS_NAME);
        canvasGroup = elements?.GameObject.GetComponent<CanvasGroup>();
        cursorTransform = elements?.Find(CURSOR_NAME)?.GameObject.GetComponent<RectTransform>();
        // With a part missing the shortcut is not registered, and the null checks in Update keep
        // the component idle.
        if (canvas == null || canvasGroup == null || cursorTransform == null)
        {
            Log.Error($"The recording cursor needs \"{CANVAS_NAME}/{ELEMENTS_NAME}/{CURSOR_NAME}\" with a canvas, a canvas group and a rectangle.", this);
            return;
        }
        canvasGroup.Alpha = 0f;
        canvasGroup.BlocksRaycasts = false;
        DebugShortcuts.Add(Key.M, SHORTCUT_DESCRIPTION, ToggleShow);
    }

    /// <summary>Fades the cursor in or out.</summary>
    public void ToggleShow()
    {
        if (canvasGroup == null)
        {
            return;
        }
        showing = !showing;
        fadeTween?.Kill();
        var group = canvasGroup;
        // The fade starts from the group's present alpha, so a toggle halfway through turns back
        // from there without a jump; the old tween is killed first because both would write the
        // same alpha.
        fadeTween = Tweens.To(() => group.Alpha, a => group.Alpha = a, showing ? 1f : 0f, FADE_DURATION)
            .SetEase(Ease.Linear)
            .SetUpdate(true)
            .SetTarget(group);
    }

    protected override void Update()
    {
        // While fading out, showing is already false but alpha is above 0, so the cursor keeps
        // following until it is gone.
        if (canvasGroup == null || cursorTransform == null || canvas == null || (!showing && canvasGroup.Alpha <= 0f))
        {
            return;
        }
        if (Input.GetMouseButtonDown(0))
        {
            mouseDown = true;
            ScaleTo(PRESSED_SCALE);
        }
        // Tests the held state instead of a release event: a button let go while Update was idling
        // is still noticed on the next active frame, and the cursor grows back.
        if (mouseDown && !Input.GetMouseButton(0))
        {
            mouseDown = false;
            ScaleTo(1f);
        }
        var screen = new Vector2(Screen.Width, Screen.Height);
        // Turns pixels into a fraction of the screen measured from its centre, then into canvas
        // units, so the canvas scale does not matter. On a 1920 wide screen, x = 1440 gives (1440
        // - 960) / 1920 = 0.25, a quarter of the canvas width from the middle.
        cursorTransform.AnchoredPosition = (Input.mousePosition - screen / 2f) / screen * canvas.RectTransform.Size;
    }

    void ScaleTo(float scale)
    {
        // A quick tap can release before the shrink ends; killing it keeps two tweens from pulling
        // at the scale.
        scaleTween?.Kill();
        scaleTween = cursorTransform!.Transform.TweenScale(scale, PRESSED_SCALE_DURATION).SetUpdate(true);
    }
}
