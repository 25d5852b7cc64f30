/*
 * Plays pointer input frame by frame and checks who receives presses, clicks and drags. Tap makes
 * a whole press and release at one point, while Frame gives one step with the button up or down,
 * for releases elsewhere and for drags. Recorder notes the calls an object receives, and buttons
 * count clicks through their listeners. BuildScrollView makes the scrolling view for the drag
 * tests and is also used by other UI tests.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public sealed class PointerTests : UiFixture
{
    /// <summary>
    /// Keeps the calls in the order they arrive, so a test can check the sequence as well as the
    /// number.
    /// </summary>
    sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public List<string> Calls { get; } = new();

        public void OnPointerDown(PointerEventData eventData) => Calls.Add("down");

        public void OnPointerUp(PointerEventData eventData) => Calls.Add("up");

        public void OnPointerClick(PointerEventData eventData) => Calls.Add("click");
    }

    [Fact]
    public void ClickIsDownAndUpOnTheSameHandler()
    {
        var a = Box("A", CanvasObject, new Vector2(-100f, 0f), new Vector2(100f, 100f));
        var b = Box("B", CanvasObject, new Vector2(100f, 0f), new Vector2(100f, 100f));
        var recorderA = a.AddComponent<Recorder>();
        var recorderB = b.AddComponent<Recorder>();

        Tap(At(-100f, 0f));
        Assert.Equal(new[] { "down", "up", "click" }, recorderA.Calls);

        recorderA.Calls.Clear();
        Frame(At(-100f, 0f), true);
        // The release happens over B, yet A gets the up because it took the press. Neither gets a
        // click, and B hears nothing.
        Frame(At(100f, 0f), false);
        Assert.Equal(new[] { "down", "up" }, recorderA.Calls);
        Assert.Empty(recorderB.Calls);
    }

    [Fact]
    public void EventsGoToTheFirstHandlerUpTheHierarchy()
    {
        var button = Box("Button", CanvasObject, Vector2.Zero, new Vector2(200f, 100f));
        var icon = Box("Icon", button, Vector2.Zero, new Vector2(40f, 40f));
        var recorder = button.AddComponent<Recorder>();

        Tap(At(0f, 0f));

        // The icon is what the pointer hits, but it has no handler, so the events climb to the
        // button that holds it.
        Assert.Equal(icon, EventSystem.RaycastTop(At(0f, 0f)));
        Assert.Equal(new[] { "down", "up", "click" }, recorder.Calls);
    }

    [Fact]
    public void ButtonClicksOnlyWhileInteractableButStillTakesPresses()
    {
        var panel = Box("Panel", CanvasObject, Vector2.Zero, new Vector2(300f, 300f), image: false);
        var group = panel.AddComponent<CanvasGroup>();
        var buttonObject = Box("Button", panel, Vector2.Zero, new Vector2(100f, 100f));
        var button = buttonObject.AddComponent<Button>();
        var recorder = buttonObject.AddComponent<Recorder>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        Tap(At(0f, 0f));
        Assert.Equal(1, clicks);
        Assert.Equal(buttonObject, Events.CurrentSelected);

        // Switching off the group blocks the button without touching the button's own flag, and
        // the image takes the disabled tint.
        group.Interactable = false;
        Tap(At(0f, 0f));
        Assert.Equal(1, clicks);
        Assert.Equal(Button.DEFAULT_DISABLED_COLOR, buttonObject.GetComponent<Image>()!.Tint);

        // The group is restored first, so that the button's own flag is the only thing holding
        // back the click.
        group.Interactable = true;
        button.Interactable = false;
        Tap(At(0f, 0f));
        Assert.Equal(1, clicks);
        // All three taps reached the object, including the two that did not click.
        Assert.Equal(3, recorder.Calls.Count(c => c == "down"));

        // The point lies outside the panel, which reaches 150 from the centre. Pressing on nothing
        // clears the selection.
        Tap(At(250f, 250f));
        Assert.Null(Events.CurrentSelected);
    }

    [Fact]
    public void ACopiedButtonClicksOnlyItsOwnListeners()
    {
        var original = Box("Button", CanvasObject, new Vector2(-100f, 0f), new Vector2(100f, 100f)).AddComponent<Button>();
        var calls = new List<string>();
        original.OnClick.AddListener(() => calls.Add("original"));
        // Copied after the listener was added, so a copy that carried listeners along would report
        // "original" when tapped.
        var copy = GameObject.Instantiate(original.GameObject, CanvasObject.Transform).GetComponent<Button>()!;
        // Moves the copy off the original; both would otherwise lie at the same place and one tap
        // position could not tell them apart.
        RectTransform.Of(copy.GameObject).AnchoredPosition = new Vector2(100f, 0f);
        copy.OnClick.AddListener(() => calls.Add("copy"));

        Tap(At(100f, 0f));
        Tap(At(-100f, 0f));

        Assert.Equal(new[] { "copy", "original" }, calls);
        Assert.Equal(1, original.OnClick.ListenerCount);
    }

    [Fact]
    public void AFailingListenerIsLoggedAndTheOthersStillRun()
    {
        var buttonObject = Box("Button", CanvasObject, Vector2.Zero, new Vector2(100f, 100f));
        var button = buttonObject.AddComponent<Button>();
        var ran = false;
        // The failing listener is added first, so the second one runs only if the exception is
        // caught for each listener separately.
        button.OnClick.AddListener(() => throw new InvalidOperationException("listener broke"));
        button.OnClick.AddListener(() => ran = true);

        Tap(At(0f, 0f));

        Assert.True(ran);
        Assert.True(Log.Contains(LogLevel.Exception, "listener broke"));
    }

    /// <summary>
    /// 5 stays below the default threshold and remains a click. 30 passes it: the click is dropped
    /// and the content moves by the full 30, with nothing taken off for the threshold.
    /// </summary>
    [Theory]
    [InlineData(5f, true, 0f)]
    [InlineData(30f, false, 30f)]
    public void APressBecomesADragPastTheThreshold(float move, bool clicks, float scrolled)
    {
        var (scroll, content) = BuildScrollView(contentHeight: 1000f);
        var entry = Box("Entry", content.GameObject, Vector2.Zero, new Vector2(200f, 100f));
        var clicked = false;
        entry.AddComponent<Button>().OnClick.AddListener(() => clicked = true);
        // Halfway leaves 300 of the 600 hidden units on either side, so the drag does not meet an
        // end. It also brings the content's centre, where the entry sits, to the centre of the
        // view.
        scroll.VerticalNormalizedPosition = 0.5f;
        var start = content.AnchoredPosition.Y;

        var press = EventSystem.RaycastTop(At(0f, 0f)) == entry ? At(0f, 0f) : throw new InvalidOperationException("entry not under the pointer");
        // One frame with the button up brings the pointer to the spot, so the press itself
        // contains no movement.
        Frame(press, false);
        Frame(press, true);
        Frame(press + new Vector2(0f, move), true);
        Frame(press + new Vector2(0f, move), false);

        Assert.Equal(clicks, clicked);
        Assert.Equal(start + scrolled, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void DragThresholdIsInPixels()
    {
        var (_, content) = BuildScrollView(contentHeight: 1000f);
        Events.PixelDragThreshold = 40;

        Frame(At(0f, 0f), false);
        Frame(At(0f, 0f), true);
        Frame(At(0f, 30f), true);
        Assert.Equal(0f, content.AnchoredPosition.Y);
        // Distance counts from where the press began: this step adds only 15, but 45 in total
        // passes the threshold of 40. The content then catches up with the whole 45.
        Frame(At(0f, 45f), true);
        Assert.Equal(45f, content.AnchoredPosition.Y, 3);
    }

    /// <summary>A 300 × 400 viewport in the canvas centre, with a top-anchored content column.</summary>
    internal static (ScrollRect Scroll, RectTransform Content) BuildScrollView(GameObject canvas, float contentHeight)
    {
        var view = Box("ScrollRect", canvas, Vector2.Zero, new Vector2(300f, 400f));
        view.AddComponent<RectMask>();
        var scroll = view.AddComponent<ScrollRect>();
        // Without inertia the content stops with the pointer, so tests can expect exact offsets.
        scroll.Inertia = false;
        var content = RectTransform.Of(Box("Content", view, Vector2.Zero, Vector2.Zero, image: false));
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        // With anchors and pivot on the top edge, AnchoredPosition.Y is the distance scrolled: 0
        // shows the top, and larger values move the content up. The zero width in SizeDelta keeps
        // it as wide as the view.
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(0f, contentHeight);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        return (scroll, content);
    }

    (ScrollRect Scroll, RectTransform Content) BuildScrollView(float contentHeight) => BuildScrollView(CanvasObject, contentHeight);
}
