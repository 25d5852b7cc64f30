/*
 * Runs the UI manager through a level's life by raising events such as init, start, win, fail and
 * revive, then checks which screens are on its stack. The constructor builds the managers and the
 * scene's UI once for each test, and most tests then call InitScene to pick the kind of level and
 * Run to let time pass. The class is itself the challenge manager, so the active challenge and the
 * number of finished tries are plain fields that a test can set or read. Delays are checked from
 * both sides, shortly before and shortly after they are due. Several managers are reached through
 * static members, which Dispose puts back.
 */
using System.Numerics;
using CrowdCruiser.Events.Progression;
using CrowdCruiser.Events.UI;
using CrowdCruiser.Gameplay;
using CrowdCruiser.Progression;
using CrowdCruiser.Screens;
using CrowdCruiser.Ui;
using Engine;
using InitEvent = CrowdCruiser.Events.Core.Init;

namespace Game.Tests.Screens;

using Ui = CrowdCruiser.Ui.Ui;

/// <summary>
/// The game's UI manager on the game scene's real UI, with the game state machine and level
/// progression beside it; a recording element stands in where a test needs a screen of its own.
/// </summary>
public sealed class UiManagerTests : BusFixture, IChallengeManager
{
    /// <summary>
    /// Sets how closely a delay can be pinned down: the tests look one frame before and one frame
    /// after it is due, for example at 0.18 and 0.22 seconds for a delay of 0.2.
    /// </summary>
    const float FRAME = 0.02f;

    readonly UiManager ui;
    readonly GameObject canvas;
    readonly LevelManager levels;
    readonly List<string> backAsked = new();
    /// <summary>
    /// Index of the challenge being played, counted from zero; -1 means that none is active.
    /// </summary>
    int activeChallenge = -1;
    int triesOver;

    /// <summary>A screen of the name of one to come: it keeps the data it was shown with and may consume the back button.</summary>
    sealed class StandIn : UiElement
    {
        public object? data;
        public bool consumesBack;
        /// <summary>
        /// The test gives the same list to several elements, so the names end up in the order in
        /// which the elements were asked.
        /// </summary>
        public List<string>? backAsked;

        public override void OnShow(object data) => this.data = data;

        public override bool HandleBackButton()
        {
            // The name is recorded before the answer is given, so an element that declines the
            // button still shows up as asked.
            backAsked?.Add(Name);
            return consumesBack;
        }
    }

    public UiManagerTests()
    {
        // The tests' pointer position of 288, 640 is the middle of this size, so changing it also
        // moves where their taps land.
        Screen.SetSize(576, 1280);
        new GameObject("GameManager").AddComponent<GameManager>();
        levels = new GameObject("LevelManager").AddComponent<LevelManager>();
        levels.config = new ProgressionConfig { commonLevelCount = 10 };
        // Set before the UI is built and the first frame runs, so that code asking for the active
        // challenge finds this class.
        Challenges.Manager = this;
        var root = UiSceneLayout.Build();
        ui = root.GetComponent<UiManager>()!;
        canvas = root.Transform.Find(UiManagerBase.CANVAS_CHILD_NAME)!.GameObject;
        // One frame without a tap lets the new components start before a test raises its first
        // event.
        Frame(0f, 0f, false);
        // Drops what set-up logged, so that the history holds only the test's own messages.
        Log.ClearHistory();
    }

    public override void Dispose()
    {
        // These statics outlive the test object; left as they are, the next test would begin with
        // this test's managers, or with time stopped if it had set the scale to 0.
        Challenges.Manager = null;
        UiManagerBase.main = null;
        Time.TimeScale = 1f;
        base.Dispose();
    }

    int IChallengeManager.GetActiveChallengeIndex() => activeChallenge;

    void IChallengeManager.StartChallenge(int index) => activeChallenge = index;

    void IChallengeManager.SetTryOver() => triesOver++;

    void InitScene(string kind = "common")
    {
        // Both flags are set on each call and before the event, because the kind of level has to
        // be known when Init is handled. A second call in the same test therefore acts as the next
        // scene, with nothing left of the previous kind.
        levels.bonusActivated = kind == "bonus";
        activeChallenge = kind == "challenge" ? 4 : -1;
        Events.Call<InitEvent>();
    }

    /// <summary>Frames of real time covering the given seconds, the pointer resting in the middle of the screen.</summary>
    static void Run(float seconds)
    {
        // The small tolerance absorbs rounding in the summed float. Run(0.04f) plays the frames at
        // 0 and 0.02 and stops at 0.04; without the tolerance a sum slightly too low would add a
        // third frame and upset the checks around a delay.
        for (var t = 0f; t < seconds - 1e-4f; t += FRAME)
        {
            Frame(288f, 640f, false, FRAME);
        }
    }

    string[] StackNames() => ui.Stack.Select(e => e.Name).ToArray();

    /// <summary>
    /// Get also finds elements that are not showing, so the stack, not the lookup, decides the
    /// answer.
    /// </summary>
    bool OnStack<T>() where T : UiElement => ui.Stack.Contains(ui.Get<T>()!);

    /// <summary>A level at which the start menu's bottom bar, with one button, comes up.</summary>
    void ShowStartMenuBar()
    {
        // Must run before InitScene, so that the button list and the level number are there when
        // the start menu is shown.
        new GameObject("CommonUi").AddComponent<CommonUi>().config = new CommonUiConfig { startMenuBottomButtons = [new BottomButtonData()] };
        levels.commonLevelNumber = 5;
    }

    [Fact]
    public void ACommonLevelAsksForTheStartScreenAndShowsTheHud()
    {
        InitScene();

        // The order matters as well as the names: the start menu lies at the bottom of the stack
        // and the HUD elements follow in the order they were shown.
        Assert.Equal(new[] { ScreenNames.START_MENU, "LevelNumberIndicator", "ProgressBar", "ScoreGroup" }, StackNames());
        Assert.All(ui.Stack, e => Assert.True(Ui.IsActive(e.GameObject)));
        Assert.True(ui.gemGroup!.IsShowing());
        Assert.True(ui.keyGroup!.IsShowing());
        Assert.True(canvas.Transform.Find(UiManager.INVENTORY_EFFECTS_NAME)!.GameObject.ActiveSelf);
        // Three seconds is longer than the bonus banner's delay and showing time together, so a
        // banner wrongly planned on a common level would have come up or left by now; the check
        // catches one that stays.
        Run(3f);
        Assert.False(OnStack<BonusLevelGroup>());
    }

    [Fact]
    public void TheStartMenuIsShownWithItsDelay()
    {
        ShowStartMenuBar();
        InitScene();
        var bar = RectTransform.Of(ui.Get<StartMenu>()!.Transform.Find(StartMenu.BUTTONS_BAR)!.GameObject);
        // The menu is on the stack from the start, so its delay can only be seen in the bar, which
        // must stay at this height until the delay has passed.
        var hidden = bar.AnchoredPosition.Y;

        Run(UiManager.START_MENU_DELAY - FRAME);
        Assert.Equal(hidden, bar.AnchoredPosition.Y);
        Run(FRAME * 2f);
        Assert.True(bar.AnchoredPosition.Y > hidden);
        Assert.Equal(ScreenNames.START_MENU, StackNames()[0]);
    }

    [Fact]
    public void ABonusLevelShowsTheBannerForTwoSecondsAfterAFifthOfASecond()
    {
        InitScene("bonus");

        Assert.Equal(new[] { "ScoreGroup" }, StackNames());
        Assert.True(ui.gemGroup!.IsShowing());
        Assert.False(ui.keyGroup!.IsShowing());
        // The checks fall at 0.18, 0.22, 2.16 and 2.2 seconds after Init: the banner is absent,
        // present, still present and gone, which fits a start at 0.2 and a stay of 2 seconds.
        Run(0.18f);
        Assert.False(OnStack<BonusLevelGroup>());
        Run(0.04f);
        Assert.True(OnStack<BonusLevelGroup>());
        Run(1.94f);
        Assert.True(OnStack<BonusLevelGroup>());
        Run(0.04f);
        Assert.False(OnStack<BonusLevelGroup>());
        Assert.True(ui.bonusLevelIndicatorDisappeared);
    }

    [Fact]
    public void WinningABonusLevelTakesTheBannerDownAndShowsTheBonusWinScreen()
    {
        InitScene("bonus");
        Events.Call<Start>();
        // After one second the banner is still up, since it would leave by itself only at 2.2
        // seconds, so its removal below is the win's doing.
        Run(1f);

        Events.Call(new Win(0, false, 0));

        Assert.True(ui.bonusLevelIndicatorDisappeared);
        Assert.Equal(new[] { ScreenNames.BONUS_WIN_MENU }, StackNames());
        Assert.True(ui.IsActive<BonusWinMenu>());
    }

    [Theory]
    [InlineData("common", false, true)]
    [InlineData("common", true, false)]
    [InlineData("bonus", false, false)]
    [InlineData("challenge", false, false)]
    public void TheInGameMenuComesHalfASecondAfterStartOnACommonLevelStillPlaying(string kind, bool failedMeanwhile, bool shown)
    {
        InitScene(kind);
        // Long enough for a challenge's start screen, due after about 0.3 seconds, to have come
        // up, so that Start has something to take down.
        Run(0.4f);
        Events.Call<Start>();
        Assert.False(OnStack<StartMenu>());
        Assert.False(OnStack<ChallengeStartMenu>());
        if (failedMeanwhile)
        {
            // The failure falls inside the half second of waiting, and the in-game menu that was
            // due must then not appear.
            Events.Call(new Fail(0, true));
        }

        Run(0.48f);
        Assert.False(OnStack<InGameMenu>());
        Run(0.04f);
        Assert.Equal(shown, OnStack<InGameMenu>());
    }

    [Fact]
    public void TheFailScreenComesSixTenthsOfASecondLaterInRealTime()
    {
        InitScene();
        Events.Call<Start>();
        Run(1f);
        var fail = new Fail(40, true);

        Events.Call(fail);
        // With the game's time stopped, only a delay counted in real time can still bring the fail
        // screen, here between 0.58 and 0.62 seconds after the failure.
        Time.TimeScale = 0f;

        Assert.False(OnStack<InGameMenu>());
        Assert.False(OnStack<LevelNumberIndicator>());
        Run(0.58f);
        Assert.False(OnStack<FailMenu>());
        Run(0.04f);
        Assert.True(OnStack<FailMenu>());
        Assert.Equal("40% Completed", canvas.Transform.Find("FailMenu/ProgressInfo")!.GameObject.GetComponent<Label>()!.Text);
    }

    [Theory]
    [InlineData("common", true)]
    [InlineData("bonus", false)]
    [InlineData("challenge", false)]
    public void AReviveHidesTheFailScreenAndReturnsToPlay(string kind, bool inGameMenu)
    {
        InitScene(kind);
        Events.Call<Start>();
        Events.Call(new Fail(0, true));
        Run(1f);
        // Read before the revive and asserted after it, to prove that the fail screen really was
        // up; otherwise its absence afterwards would say nothing.
        var failShown = OnStack<FailMenu>();

        Events.Call<Revive>();

        Assert.True(failShown);
        Assert.False(OnStack<FailMenu>());
        Assert.True(OnStack<LevelNumberIndicator>());
        Assert.Equal(inGameMenu, OnStack<InGameMenu>());
    }

    [Theory]
    [InlineData("common", true)]
    [InlineData("challenge", false)]
    public void WinningShowsTheWinScreenWithTheWinAndTheCountersOutsideChallenges(string kind, bool counters)
    {
        InitScene(kind);
        Events.Call<Start>();
        Run(1f);
        // The gem counter is hidden first, so that finding it on a common level after the win
        // shows that the win brought it back.
        ui.gemGroup!.Hide();
        var win = new Win(20, true, 5);

        Events.Call(win);

        Assert.Equal(new[] { ScreenNames.WIN_MENU }, StackNames());
        Assert.Equal(counters, ui.gemGroup.IsShowing());
        Assert.Equal(counters, ui.keyGroup!.IsShowing());
        // The active index is 4 while the stored number counts from one, so a won challenge leaves
        // 5; a common level leaves -1, meaning nothing to open.
        Assert.Equal(kind == "challenge" ? 5 : -1, ui.challengeToShowAfterSceneLoad);
        Assert.Equal(kind == "challenge" ? 1 : 0, triesOver);
    }

    [Fact]
    public void AfterAWonChallengeTheNextSceneOpensTheChallengesScreen()
    {
        // The menu starts inactive, so the search has to include inactive objects.
        var challenges = canvas.GetComponentInChildren<ChallengesMenu>(includeInactive: true)!;
        InitScene("challenge");
        Events.Call(new Win(0, false, 0));

        InitScene();

        Assert.Contains(challenges, ui.Stack);
        // Opening the screen uses up the stored number, so a later scene does not open it again.
        Assert.Equal(-1, ui.challengeToShowAfterSceneLoad);
    }

    [Theory]
    [InlineData(GameManager.State.READY_TO_PLAY, true)]
    [InlineData(GameManager.State.PLAYING, false)]
    public void AChallengeShowsItsStartScreenAfterItsDelayWhileWaitingForTheFirstTap(GameManager.State state, bool shown)
    {
        var occlusionLifted = 0;
        Events.AddListener<WorldNoLongerOccluded>(this, () => occlusionLifted++);

        InitScene("challenge");
        var startMenu = ui.Get<ChallengeStartMenu>()!;
        if (state == GameManager.State.PLAYING)
        {
            // Start comes before the delay is over, so the start screen that was due must be
            // dropped and not appear over a running level.
            Events.Call<Start>();
        }

        Assert.Equal(1, occlusionLifted);
        Assert.Equal(new[] { "ProgressBar" }, StackNames());
        Assert.False(ui.keyGroup!.IsShowing());
        Run(0.28f);
        Assert.DoesNotContain(startMenu, ui.Stack);
        Run(0.04f);
        Assert.Equal(shown, ui.Stack.Contains(startMenu));
    }

    [Fact]
    public void TheChallengeStartScreenNamesTheChallengeAndLetsTapsThroughButItsHomeButton()
    {
        var starts = 0;
        Events.AddListener<Start>(this, () => starts++);
        InitScene("challenge");
        Run(0.32f);
        var startMenu = ui.Get<ChallengeStartMenu>()!;
        Assert.Equal("Challenge #5", startMenu.Transform.Find("Card/Title")!.GameObject.GetComponent<Label>()!.Text);

        var home = startMenu.Transform.Find(ChallengeStartMenu.HOME_BUTTON)!.GameObject;
        var homeRect = RectTransform.Of(home).GetScreenRect();
        // Both halves are needed: the home button must count as UI to be clickable, while the card
        // around it must not, or the tap below would be swallowed instead of starting the level.
        Assert.True(EventSystem.IsOverUI(new Vector2(homeRect.X + homeRect.Width / 2f, homeRect.Y + homeRect.Height / 2f)));
        var card = RectTransform.Of(startMenu.Transform.Find(ChallengeStartMenu.CARD)!.GameObject).GetScreenRect();
        var cardCentre = new Vector2(card.X + card.Width / 2f, card.Y + card.Height / 2f);
        Assert.False(EventSystem.IsOverUI(cardCentre));
        Frame(cardCentre.X, cardCentre.Y, true, FRAME);
        Assert.Equal(1, starts);
    }

    [Fact]
    public void TheHomeButtonLeavesTheChallengeForTheChallengesScreen()
    {
        InitScene("challenge");
        Run(0.32f);

        ui.Get<ChallengeStartMenu>()!.Transform.Find(ChallengeStartMenu.HOME_BUTTON)!.GameObject.GetComponent<Button>()!.OnClick.Invoke();

        Assert.Equal(5, ui.challengeToShowAfterSceneLoad);
        Assert.Equal(1, triesOver);
    }

    [Fact]
    public void AWinFlashesTheScreenWhiteAndTheFlashFadesOutInRealTime()
    {
        InitScene();
        var flash = ui.Get<Flash>()!;
        Assert.False(flash.GameObject.ActiveSelf);

        Events.Call(new Win(0, false, 0));
        // Stopping the game's time shows that the fade runs on real time: about half the opacity
        // is left after 0.1 seconds, and the object is switched off by 0.32.
        Time.TimeScale = 0f;

        Assert.True(flash.GameObject.ActiveSelf);
        Assert.Equal(UiManager.FLASH_OPACITY, flash.CanvasGroup.Alpha);
        // The flash covers the screen while it fades, so it must let taps through to what lies
        // beneath.
        Assert.False(flash.CanvasGroup.BlocksRaycasts);
        Run(0.1f);
        Assert.Equal(0.5f, flash.CanvasGroup.Alpha, 0.02f);
        Run(0.22f);
        Assert.False(flash.GameObject.ActiveSelf);
        Assert.DoesNotContain(flash, ui.Stack);
    }

    [Fact]
    public void ATapWithOnlyTheHudUpStartsTheLevel()
    {
        var starts = 0;
        Events.AddListener<Start>(this, () => starts++);
        InitScene();
        Assert.True(ui.CanStartGame());

        Frame(288f, 640f, true, FRAME);

        Assert.Equal(1, starts);
    }

    [Theory]
    [InlineData(ScreenNames.SETTINGS_MENU, false)]
    [InlineData(ScreenNames.CHALLENGES_MENU, false)]
    [InlineData(ScreenNames.WIN_MENU, false)]
    [InlineData(ScreenNames.FAIL_MENU, false)]
    [InlineData(ScreenNames.BONUS_WIN_MENU, false)]
    [InlineData(ScreenNames.MESSAGE_BOX, false)]
    [InlineData(ScreenNames.WAIT_OVERLAY, false)]
    [InlineData(ScreenNames.RATE_OFFER, false)]
    [InlineData(ScreenNames.START_MENU, true)]
    [InlineData(nameof(ChallengeStartMenu), true)]
    public void ATapIsRefusedOnlyWhileAScreenCoversTheGame(string screen, bool canStart)
    {
        InitScene();

        // Some screens read their data when shown: the win and fail screens take the event that
        // caused them, and the start menu takes its delay in seconds.
        object? data = screen switch
        {
            ScreenNames.WIN_MENU => new Win(0, false, 0),
            ScreenNames.FAIL_MENU => new Fail(0, true),
            ScreenNames.START_MENU => 0f,
            _ => null,
        };
        // The screen is looked up by object name, so each name in the cases must match a child of
        // the canvas.
        ui.Show(canvas.Transform.Find(screen)!.GameObject.GetComponent<UiElement>()!, data: data);

        Assert.Equal(canStart, ui.CanStartGame());
    }

    [Fact]
    public void ATapOverAUiObjectIsRefused()
    {
        InitScene();
        // Centred on the canvas, the button lies under the pointer that the next frame puts at
        // 288, 640.
        var button = RectTransform.CreateChild("Button", canvas, new Vector2(0.5f), Vector2.Zero, new Vector2(200f, 100f));
        button.AddComponent<Image>();

        Frame(288f, 640f, false, FRAME);

        Assert.False(ui.CanStartGame());
    }

    [Theory]
    [InlineData(false, false, false, "Second,First")]
    [InlineData(false, true, true, "Second,First")]
    [InlineData(true, true, true, "Second")]
    public void TheBackButtonIsOfferedFromTheTopOfTheStackDown(bool secondConsumes, bool firstConsumes, bool consumed, string asked)
    {
        InitScene();
        foreach (var (name, consumes) in new[] { ("First", firstConsumes), ("Second", secondConsumes) })
        {
            var screen = new GameObject(name, canvas.Transform);
            var element = screen.AddComponent<StandIn>();
            element.consumesBack = consumes;
            element.backAsked = backAsked;
            // Second is shown last and so lies on top. It is asked first, and First is asked only
            // if Second declines; when both decline, the press is reported as not consumed.
            ui.Show(element);
        }

        Assert.Equal(consumed, ui.HandleBackButtonPress());
        Assert.Equal(asked.Split(','), backAsked);
    }

    [Theory]
    [InlineData("ShowSettingsMenu", ScreenNames.SETTINGS_MENU)]
    [InlineData("ShowChallengesMenu", ScreenNames.CHALLENGES_MENU)]
    public void AMenuOpenedFromTheStartScreenReplacesIt(string method, string menu)
    {
        InitScene();

        // The method is called by its name as a string, so renaming it in the manager breaks this
        // only at run time.
        ui.Invoke(method);

        Assert.Equal(new[] { "ProgressBar", "ScoreGroup", menu }, StackNames());
        // Of the two menus, only the challenges screen also hides the key counter.
        Assert.Equal(method != "ShowChallengesMenu", ui.keyGroup!.IsShowing());
        Assert.True(Ui.IsActive(canvas.Transform.Find(menu)!.GameObject));
    }

    [Theory]
    [InlineData("ShowSettingsMenu", "HideSettingsMenu", ScreenNames.SETTINGS_MENU)]
    [InlineData("ShowChallengesMenu", "HideChallengesMenu", ScreenNames.CHALLENGES_MENU)]
    public void ClosingAMenuBringsTheStartScreenBackAtOnce(string open, string close, string menu)
    {
        ShowStartMenuBar();
        InitScene();
        ui.Invoke(open);
        Run(0.3f);
        var bar = RectTransform.Of(ui.Get<StartMenu>()!.Transform.Find(StartMenu.BUTTONS_BAR)!.GameObject);
        // Taken while the menu has replaced the start screen, so any rise after closing comes from
        // the start screen's return.
        var hidden = bar.AnchoredPosition.Y;

        ui.Invoke(close);

        Assert.Equal(new[] { "ProgressBar", "ScoreGroup", ScreenNames.START_MENU, "LevelNumberIndicator" }, StackNames());
        Assert.DoesNotContain(canvas.Transform.Find(menu)!.GameObject.GetComponent<UiElement>(), ui.Stack);
        // Shown without a delay, its bar is on its way up at once.
        Run(FRAME);
        Assert.True(bar.AnchoredPosition.Y > hidden);
        Assert.True(ui.keyGroup!.IsShowing());
    }

    [Fact]
    public void ClosingTheChallengesScreenOverTheStartScreenReplaysItsAppearance()
    {
        InitScene();
        ui.Invoke("ShowChallengesMenu");
        // Puts the start menu back on the stack while the challenges screen is open, which is the
        // case the closing has to handle differently.
        var startMenu = ui.Show(ui.Get<StartMenu>()!, data: 1f);
        var settings = startMenu.Transform.Find(StartMenu.SETTINGS_BUTTON)!.GameObject.GetComponent<AnimatedUiElement>()!;
        // Stops the animation that Show began, so an appearance running after the close can only
        // have been started by the close.
        settings.KillAnimation();

        ui.Invoke("HideChallengesMenu");

        Assert.Equal(AnimatedUiElement.SequenceType.APPEAR, settings.CurrentSequenceType);
        Assert.True(settings.IsAnimating);
        Assert.DoesNotContain(ui.Get<LevelNumberIndicator>(), ui.Stack);
    }

    [Fact]
    public void TheChallengesScreenCoversTheWorldUntilItCloses()
    {
        var raised = new List<string>();
        Events.AddListener<WorldOccluded>(this, () => raised.Add("occluded"));
        Events.AddListener<WorldNoLongerOccluded>(this, () => raised.Add("visible"));
        InitScene();

        ui.Invoke("ShowChallengesMenu");
        ui.Invoke("HideChallengesMenu");

        // An exact match also shows that setting up a common level raises neither event, unlike a
        // challenge, which lifts the occlusion at once.
        Assert.Equal(new[] { "occluded", "visible" }, raised);
    }

    [Fact]
    public void AMessageIsPassedToTheMessageBox()
    {
        InitScene();

        ui.Invoke("ShowMessage", "No Internet connection");

        var box = ui.Get<MessageBox>()!;
        Assert.Equal("No Internet connection", box.Message);
        Assert.Contains(box, ui.Stack);
    }

    [Fact]
    public void TheWaitOverlayFadesInAndOutTwoAndAHalfTimesAsFast()
    {
        InitScene();
        var overlay = ui.Get<WaitOverlay>()!;

        ui.Invoke("OnAdRequested");
        // Half opacity after 0.04 seconds and full after 0.08 is a fade of 0.08 seconds, which at
        // two and a half times the speed means 0.2 at normal speed.
        Run(0.04f);
        Assert.Equal(0.5f, overlay.CanvasGroup.Alpha, 0.02f);
        Run(0.04f);
        Assert.Equal(1f, overlay.CanvasGroup.Alpha);
        Assert.Contains(overlay, ui.Stack);

        ui.Invoke("OnAdRequestOver");
        Run(0.1f);
        Assert.False(overlay.GameObject.ActiveSelf);
        Assert.DoesNotContain(overlay, ui.Stack);
    }

    [Fact]
    public void TheChallengeToShowAfterTheSceneLoadIsStoredForTheNextScene()
    {
        var challenges = canvas.GetComponentInChildren<ChallengesMenu>(includeInactive: true)!;
        InitScene();

        ui.Invoke("ShowChallengeAfterSceneLoad", 3);
        Assert.Equal(3, ui.challengeToShowAfterSceneLoad);
        // The second Init stands for the next scene: it opens the challenges screen and sets the
        // number back to -1.
        InitScene();

        Assert.Contains(challenges, ui.Stack);
        Assert.Equal(-1, ui.challengeToShowAfterSceneLoad);
    }

    [Fact]
    public void TheUiManagerIsTheMainOneAndTheInstance()
    {
        Assert.Same(ui, UiManager.instance);
        Assert.Same(ui, UiManagerBase.main);
        Assert.True(ui.hasGemGroup && ui.hasKeyGroup && ui.hasScoreGroup && ui.hasProgressBar);
    }
}
