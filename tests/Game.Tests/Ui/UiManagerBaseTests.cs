/*
 * Checks how a UI manager shows, hides, finds and tracks its elements, and how it answers the
 * scene's init and end events. The fixture has already built and started the manager, while each
 * test decides when InitScene runs, because that call hides the elements and empties the stack.
 * Elements added after InitScene are therefore still active until a test hides them. Results are
 * read from the calls recorded by the elements and the manager, from the stack and from the log.
 */
using System.Numerics;
using CrowdCruiser.Services;
using CrowdCruiser.Ui;
using Engine;
using EndEvent = CrowdCruiser.Events.Core.End;

namespace Game.Tests.Ui;

using Ui = CrowdCruiser.Ui.Ui;

/// <summary>
/// The test class is itself the connectivity overlay, so a test can switch the connection on and
/// off through a field.
/// </summary>
public sealed class UiManagerBaseTests : UiFixture, IConnectivityOverlay
{
    /// <summary>
    /// Read by CanStartGame below, and it matters only once a test has set Connectivity.Overlay to
    /// this object.
    /// </summary>
    bool connected = true;

    bool IConnectivityOverlay.CanStartGame() => connected;

    [Fact]
    public void InitHidesEveryElementEmptiesTheStackAndScalesTheCanvasByHeight()
    {
        var scaler = CanvasObject.GetComponent<CanvasScaler>()!;
        // Deliberately wrong scaler values, so the later assertion can pass only if the init event
        // has overwritten them.
        scaler.ReferenceResolution = new Vector2(100f, 100f);
        scaler.MatchWidthOrHeight = 0f;
        var screen = AddElement<RecordingElement>("Screen");
        // Shown before the init event so that there is an active element and a filled stack to
        // clear.
        Manager.Show(screen);

        InitScene();

        Assert.Same(CanvasObject.GetComponent<Canvas>(), Manager.canvas);
        Assert.Equal((new Vector2(576f, 1280f), 1f), (scaler.ReferenceResolution, scaler.MatchWidthOrHeight));
        Assert.False(screen.GameObject.ActiveSelf);
        Assert.Equal((0f, false), (screen.CanvasGroup.Alpha, screen.CanvasGroup.BlocksRaycasts));
        Assert.Empty(Manager.Stack);
        Assert.Same(Manager, UiManagerBase.main);
    }

    [Fact]
    public void ShowingTwiceCallsOnShowTwiceAndKeepsTheElementOnceInTheStack()
    {
        InitScene();
        var first = AddElement<RecordingElement>("First");
        var second = AddElement<RecordingElement>("Second");

        // Shows by name and by reference are mixed on purpose, as both must end at the same
        // element and the same stack entry.
        Manager.Show("First");
        Manager.Show(second, data: 7);
        Manager.Show("First");

        // The second show of First neither adds an entry nor moves it to the top: the order stays
        // that of the first shows.
        Assert.Equal(new UiElement[] { first, second }, Manager.Stack);
        Assert.Equal(new[] { "OnShow", "OnShow" }, first.Calls);
        Assert.Equal(new[] { "OnShow 7" }, second.Calls);
        Assert.True(Ui.IsActive(first.GameObject));
        Assert.Equal((1f, true), (first.CanvasGroup.Alpha, first.CanvasGroup.BlocksRaycasts));
    }

    [Fact]
    public void HidingCallsOnHideBeforeTheHideAndLeavesTheStack()
    {
        InitScene();
        var screen = AddElement<RecordingElement>("Screen");
        Manager.Show(screen);

        // Without animation the hide is complete when the call returns, so no frames have to run
        // before the checks.
        Manager.Hide("Screen", animated: false, data: "bye");

        Assert.Equal(new[] { "OnShow", "OnHide bye" }, screen.Calls);
        Assert.Empty(Manager.Stack);
        Assert.False(screen.GameObject.ActiveSelf);
    }

    [Fact]
    public void HidingAnElementThatIsNotShownCallsNothing()
    {
        InitScene();
        var screen = AddElement<RecordingElement>("Screen");
        var other = AddElement<RecordingElement>("Other");
        // Another element is in the stack, so the test can see that the refused hide does not
        // remove the wrong entry.
        Manager.Show(other);
        Ui.MakeInvisible(screen.CanvasGroup);

        // The element is returned although nothing was done. The fade is requested so that the
        // tween check below would catch one started by mistake.
        Assert.Same(screen, Manager.Hide(screen, fade: true));

        Assert.Empty(screen.Calls);
        Assert.False(Tweens.IsTweening(screen.CanvasGroup));
        Assert.Equal(new UiElement[] { other }, Manager.Stack);
    }

    [Fact]
    public void ElementsAreFoundByTheirPathOfChildNames()
    {
        InitScene();
        var panel = AddElement<RecordingElement>("Panel");
        var inner = AddElement<RecordingElement>("Inner", panel.GameObject);
        Manager.Show(panel);

        // The path starts at the canvas and takes one child name per slash.
        Assert.Same(inner, Manager.Show("Panel/Inner"));
        Assert.Equal(new[] { "OnShow" }, inner.Calls);
    }

    [Theory]
    [InlineData("Missing", "UI object \"Missing\" not found")]
    [InlineData("Plain", "UI object \"Plain\" is not a UiElement")]
    public void ANameWithoutAnElementIsLoggedAndShowsNothing(string name, string error)
    {
        InitScene();
        // An object that exists but carries no UiElement. It is created for both cases but matters
        // only to the second, which expects a different message.
        RectTransform.CreateChild("Plain", CanvasObject, new Vector2(0.5f), Vector2.Zero, new Vector2(10f, 10f));

        Assert.Null(Manager.Show(name));
        Assert.Null(Manager.Hide(name));

        // One error comes from Show and one from Hide.
        Assert.Equal(2, Log.History.Count(e => e.Level == LogLevel.Error && e.Message == error));
        Assert.Empty(Manager.Stack);
    }

    [Fact]
    public void MissingDataIsLoggedAndTheDataLessHookStillRuns()
    {
        InitScene();
        var screen = AddElement<RecordingElement>("Needy");
        // Makes both the show and the hide hook report that they need data, which the two calls
        // below leave out.
        screen.RequiresData = true;

        Manager.Show(screen);
        Manager.Hide(screen, animated: false);

        Assert.True(Logged(LogLevel.Error, "UI element \"Needy\" requires data passed to its OnShow"));
        Assert.True(Logged(LogLevel.Error, "UI element \"Needy\" requires data passed to its OnHide"));
        // The entries have no data suffix, so the overloads without a parameter ran: the missing
        // data is reported but does not stop the show or the hide.
        Assert.Equal(new[] { "OnShow", "OnHide" }, screen.Calls);
        Assert.False(screen.GameObject.ActiveSelf);
    }

    [Fact]
    public void ElementsAreReachedByTypeIncludingInactiveOnesAndDerivedTypes()
    {
        // With no such element yet, the lookups answer null and false.
        Assert.Null(Manager.Get<RecordingElement>());
        Assert.False(Manager.IsActive<RecordingElement>());
        // Added before the init event, which deactivates it, so the lookups below have to find an
        // inactive object.
        var derived = AddElement<DerivedElement>("Derived");
        InitScene();

        // Asking for the base type finds the derived element.
        Assert.Same(derived, Manager.Get<RecordingElement>());
        Assert.False(Manager.IsActive<DerivedElement>());
        Assert.Same(derived, Manager.Show<RecordingElement>());
        Assert.True(Manager.IsActive<RecordingElement>());
        Assert.True(Manager.IsElementOfType<RecordingElement>(derived));
        Assert.False(Manager.IsElementOfType<Flash>(derived));

        Assert.Null(Manager.Show<Flash>());
        // A failed lookup by type is logged with the type's name in place of an object name.
        Assert.True(Logged(LogLevel.Error, "UI object \"Flash\" not found"));
    }

    [Fact]
    public void NamedMethodsAreCalledByNameAndAMissingOneIsLogged()
    {
        // No InitScene is needed: the names were registered when the manager started in the
        // fixture.
        Manager.Invoke("ShowSettingsMenu");
        Manager.Invoke("ShowMessage", "No connection");
        // An int given to a method registered for a string is logged and dropped. It does not
        // throw, and nothing is added to Calls.
        Manager.Invoke("ShowMessage", 3);
        Manager.Invoke("HideEverything");

        Assert.Equal(new[] { "ShowSettingsMenu", "ShowMessage No connection" }, Manager.Calls);
        Assert.True(Logged(LogLevel.Error, "UI method \"ShowMessage\" does not take the 1 parameter(s) given"));
        Assert.True(Logged(LogLevel.Error, "UI method \"HideEverything\" not found"));
    }

    [Fact]
    public void EndTellsTheShownElementsTheyAreHiddenWithoutHidingThem()
    {
        InitScene();
        var first = AddElement<RecordingElement>("First");
        var second = AddElement<RecordingElement>("Second");
        Manager.Show(first);
        Manager.Show(second);

        // The end event only runs the hide hooks. The objects stay active and the stack keeps both
        // entries, unlike after Hide.
        Events.Call<EndEvent>();

        Assert.Equal(new[] { "OnShow", "OnHide" }, first.Calls);
        Assert.Equal(new[] { "OnShow", "OnHide" }, second.Calls);
        Assert.True(first.GameObject.ActiveSelf && second.GameObject.ActiveSelf);
        Assert.Equal(2, Manager.Stack.Count);
    }

    [Fact]
    public void ASecondRootManagerIsLoggedAndTheFirstStaysMain()
    {
        // A manager below another one does not compete for main, so only the root SecondUI causes
        // the error, and the log holds it exactly once.
        var nested = new GameObject("Nested", Manager.Transform).AddComponent<TestUiManager>();
        new GameObject("SecondUI").AddComponent<TestUiManager>();
        // New components start during a frame, so the conflict shows only after this one.
        Frame(0f, 0f, false);

        Assert.Same(Manager, UiManagerBase.main);
        Assert.NotSame(nested, UiManagerBase.main);
        Assert.Single(Log.History, e => e.Level == LogLevel.Error && e.Message == "Two UI managers qualify for main");
    }

    [Fact]
    public void TheDragThresholdGrowsWithTheDpiFromTheFirstValueOnly()
    {
        var events = EventSystem.Current!;
        Screen.Dpi = 320f;

        // Two inits at 320 DPI must give twice the default. Scaling the current value again would
        // give four times.
        InitScene();
        InitScene();

        Assert.Equal(EventSystem.DEFAULT_DRAG_THRESHOLD * 2, events.PixelDragThreshold);
        Screen.Dpi = 96f;
        InitScene();
        // At 96 DPI the threshold is back at the default: the earlier doubling is not kept, and a
        // low DPI does not push it below the default.
        Assert.Equal(EventSystem.DEFAULT_DRAG_THRESHOLD, events.PixelDragThreshold);
    }

    [Fact]
    public void SafeAreaElementsAreAdjustedOnceInactiveOnesIncluded()
    {
        // Leaves 60 of the 1280 pixels of height outside the safe area.
        Screen.SafeArea = new ScreenRect(0f, 0f, 576f, 1220f);
        var screen = AddElement<RecordingElement>("Screen");
        var topBar = RectTransform.CreateChild("TopBar", screen.GameObject, new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(100f, 40f));
        topBar.AddComponent<SafeAreaUiElement>();
        topBar.SetActive(false);

        InitScene();
        InitScene();

        // One adjustment moves the bar by 47, from -50 to -97. A second one on the repeated init
        // would have given -144.
        Assert.Equal(-97f, RectTransform.Of(topBar).AnchoredPosition.Y, 3);
    }

    [Fact]
    public void TheGameMayStartUnlessThePointerIsOverUiOrTheConnectionIsAwaited()
    {
        InitScene();
        var screen = AddElement<RecordingElement>("Screen");
        Connectivity.Overlay = this;
        // The pointer is in a corner, away from the 200 × 100 element in the middle, so it is not
        // over UI.
        Frame(10f, 10f, false);
        Assert.True(UiManagerBase.CanStartGame());

        Manager.Show(screen);
        PointerAtCentre(false);
        Assert.False(UiManagerBase.CanStartGame());

        // Moving the pointer off the element again leaves the connection as the only reason for
        // the refusal.
        Frame(10f, 10f, false);
        connected = false;
        Assert.False(UiManagerBase.CanStartGame());
    }
}
