/*
 * Runs the start menu through level starts on the built UI and checks its bottom bar, locks,
 * badges, taps and colours. InitScene sets the level number and raises Init, which shows the menu
 * and fills the bar from the shared record; the bar waits below the screen, then slides in after a
 * delay. Tests therefore change the record or App.CurrentConfig before InitScene, and run about a
 * second of frames before they tap a button. A few tests call the menu's static rules directly,
 * without a level start.
 */
using System.Numerics;
using CrowdCruiser.Core;
using CrowdCruiser.Gameplay;
using CrowdCruiser.Progression;
using CrowdCruiser.Screens;
using CrowdCruiser.Ui;
using Engine;
using InitEvent = CrowdCruiser.Events.Core.Init;
using StartEvent = CrowdCruiser.Events.Progression.Start;

namespace Game.Tests.Screens;

/// <summary>
/// The start screen on the game scene's real UI, shown by the game's UI manager at each level
/// start, with the bottom bar made from a common UI record of four buttons (rate, challenges,
/// skins, reward; unlocked at levels 0, 20, 30, 40). The menus it opens stand in by their names.
/// </summary>
public sealed class StartMenuTests : BusFixture
{
    const float FRAME = 0.02f;
    /// <summary>
    /// Height at which the bar rests while banner ads may show; without them it rests at 0.
    /// </summary>
    const float REST_Y = 100f;

    readonly UiManager ui;
    readonly GameObject canvas;
    readonly LevelManager levels;
    /// <summary>
    /// The bar is filled from this object at the first Init, so a test that wants other buttons
    /// must change it before InitScene.
    /// </summary>
    readonly CommonUiConfig record = new()
    {
        startMenuBottomButtons =
        [
            new BottomButtonData { type = BottomButton.RATE, lockLevel = 0 },
            new BottomButtonData { type = BottomButton.CHALLENGE, lockLevel = 20 },
            new BottomButtonData { type = BottomButton.SKINS, lockLevel = 30 },
            new BottomButtonData { type = BottomButton.REWARD, lockLevel = 40 },
        ],
    };

    int starts;

    public StartMenuTests()
    {
        // The fixed size gives the pointer positions below their meaning: (288, 640) is the middle
        // of the screen.
        Screen.SetSize(576, 1280);
        App.CurrentConfig = new AppConfig();
        new GameObject("CommonUi").AddComponent<CommonUi>().config = record;
        new GameObject("GameManager").AddComponent<GameManager>();
        levels = new GameObject("LevelManager").AddComponent<LevelManager>();
        levels.config = new ProgressionConfig { commonLevelCount = 10 };
        var root = UiSceneLayout.Build();
        ui = root.GetComponent<UiManager>()!;
        canvas = root.Transform.Find(UiManagerBase.CANVAS_CHILD_NAME)!.GameObject;
        Events.AddListener<StartEvent>(this, () => starts++);
        // The first frame lets the new components start. The log is cleared after it, so that a
        // test counting messages sees its own and none from the set-up.
        Frame(0f, 0f, false);
        Log.ClearHistory();
    }

    public override void Dispose()
    {
        // Both are static and would otherwise carry over into the next test.
        UiManagerBase.main = null;
        App.CurrentConfig = new AppConfig();
        base.Dispose();
    }

    /// <summary>
    /// Found through the canvas and not the UI stack, so it can still be read after the menu has
    /// been hidden.
    /// </summary>
    StartMenu Menu => canvas.Transform.Find(nameof(StartMenu))!.GameObject.GetComponent<StartMenu>()!;

    Transform Bar => Menu.Transform.Find(StartMenu.BUTTONS_BAR)!;

    float BarY => RectTransform.Of(Bar.GameObject).AnchoredPosition.Y;

    /// <summary>
    /// Worked out by the menu's own rule from the resting height and the bar's present height, so
    /// the tests follow a change of the bar's size.
    /// </summary>
    float HiddenY => StartMenu.HiddenBarY(REST_Y, RectTransform.Of(Bar.GameObject).SizeDelta.Y);

    void InitScene(int level)
    {
        // Must come before the event, because the locks and the bar are decided from the level
        // number while Init is handled.
        levels.commonLevelNumber = level;
        Events.Call<InitEvent>();
    }

    static void Run(float seconds)
    {
        // Adding 0.02 over and over gathers rounding error; the small margin keeps that from
        // adding a frame. A run of 0.1 s is five frames, with the pointer up in the middle of the
        // screen.
        for (var t = 0f; t < seconds - 1e-4f; t += FRAME)
        {
            Frame(288f, 640f, false, FRAME);
        }
    }

    /// <summary>Presses and releases the pointer on the object's centre.</summary>
    static void Tap(Transform target)
    {
        // Takes the place from the object's present screen rectangle, so a bar button must have
        // slid in before it is tapped.
        var rect = RectTransform.Of(target.GameObject).GetScreenRect();
        var centre = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
        Frame(centre.X, centre.Y, true, FRAME);
        Frame(centre.X, centre.Y, false, FRAME);
    }

    bool OnStack(string name) => ui.Stack.Any(e => e.Name == name);

    static bool Active(Transform button, string child) => button.Find(child)!.GameObject.ActiveSelf;

    [Theory]
    [InlineData("RATE,CHALLENGE,SKINS,REWARD", "RateButton,ChallengesButton,SkinsButton,RewardButton")]
    [InlineData("SKINS,RATE", "SkinsButton,RateButton")]
    [InlineData("IDLE,ROULETTE,CHALLENGE", "IdleButton,RouletteButton,ChallengesButton")]
    public void TheBarHoldsTheRecordsButtonsInItsOrderBetweenItsFixedEnds(string kinds, string buttons)
    {
        // The names are parsed as enum members, so a case can list kinds in an order other than
        // the enum's.
        record.startMenuBottomButtons = kinds.Split(',').Select(k => new BottomButtonData { type = Enum.Parse<BottomButton>(k) }).ToList();

        InitScene(5);

        var children = Bar.Children.Select(c => c.GameObject.Name).ToArray();
        Assert.Equal([StartMenuLayout.BAR_START, .. buttons.Split(','), StartMenuLayout.BAR_END], children);
        // Leaves out the two fixed ends. Positions already in rising order show that the buttons
        // run left to right, and a sum of 0 that they are centred on the bar.
        var xs = Bar.Children.Skip(1).SkipLast(1).Select(c => RectTransform.Of(c.GameObject).AnchoredPosition.X).ToArray();
        Assert.Equal(xs.OrderBy(x => x), xs);
        Assert.Equal(0f, xs.Sum(), 0.01f);
    }

    [Fact]
    public void TheBarIsBuiltOnceAndKeptAcrossLevels()
    {
        InitScene(5);
        var first = Bar.GetChild(1);

        InitScene(6);

        // Four buttons and the two fixed ends make six children; a second build would add to them
        // or replace the first button.
        Assert.Equal(6, Bar.ChildCount);
        Assert.Same(first, Bar.GetChild(1));
    }

    [Theory]
    [InlineData(1, "0111")]
    [InlineData(25, "0011")]
    [InlineData(30, "0001")]
    [InlineData(40, "0000")]
    public void AButtonIsLockedBelowItsLevelAndSaysWhichLevelUnlocksIt(int level, string locks)
    {
        InitScene(level);

        // Each character of the case stands for one button in the record's order. At level 25
        // "0011" leaves rate (0) and challenges (20) open and locks skins (30) and reward (40); at
        // level 30 skins opens, so a button unlocks on its own level.
        for (var i = 0; i < 4; i++)
        {
            var locked = locks[i] == '1';
            // Child 0 is the bar's fixed start piece, so the buttons begin at 1.
            var button = Bar.GetChild(i + 1);
            Assert.Equal(locked, Menu.IsBottomButtonLocked(i));
            // The open parts and the locked parts are two sets that swap: one is wholly on while
            // the other is wholly off.
            Assert.All(new[] { StartMenu.BASE, StartMenu.TEXT, StartMenu.ICON, StartMenu.SHINE }, part => Assert.Equal(!locked, Active(button, part)));
            Assert.All(new[] { StartMenu.LOCKED_BASE, StartMenu.LOCK_ICON, StartMenu.LOCK_TEXT }, part => Assert.Equal(locked, Active(button, part)));
            Assert.Equal(!locked, button.GameObject.GetComponent<Button>()!.Interactable);
            if (locked)
            {
                var lockLevel = record.startMenuBottomButtons[i].lockLevel;
                Assert.Equal("Level " + lockLevel, button.Find(StartMenu.LOCK_TEXT)!.GameObject.GetComponent<Label>()!.Text);
            }
        }
    }

    [Theory]
    [InlineData(2, 3, 2, false)]
    [InlineData(3, 3, 2, true)]
    [InlineData(50, 3, 0, false)]
    [InlineData(1, 1, 1, true)]
    public void TheBarShowsFromTheMinimumLevelWhenItHasButtons(int level, int minLevel, int buttons, bool shows)
    {
        var config = new CommonUiConfig { startMenuMinLevel = minLevel, startMenuBottomButtons = Enumerable.Repeat(new BottomButtonData(), buttons).ToList() };

        // Level 3 with a minimum of 3 shows the bar, so the minimum itself counts; level 50 with
        // no buttons does not.
        Assert.Equal(shows, StartMenu.CanShowBottomButtons(level, config));
    }

    /// <summary>
    /// Badges fill from the end of the group: with two badges and one to show, index 0 stays off
    /// and index 1 is on. With two to show both are on, and with none the single badge is off.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 1, false)]
    [InlineData(1, 2, 1, true)]
    [InlineData(0, 2, 2, true)]
    [InlineData(0, 1, 0, false)]
    public void OfABadgeGroupTheLastOnesShow(int index, int count, int shown, bool active) =>
        Assert.Equal(active, StartMenu.IsBadgeActive(index, count, shown));

    [Theory]
    [InlineData(BottomButton.CHALLENGE, true, 1)]
    [InlineData(BottomButton.CHALLENGE, false, 0)]
    [InlineData(BottomButton.RATE, true, 0)]
    [InlineData(BottomButton.SKINS, true, 0)]
    public void OnlyTheChallengesButtonCountsANotification(BottomButton type, bool due, int count) =>
        Assert.Equal(count, StartMenu.GetNotificationsCount(type, due));

    [Theory]
    [InlineData(22, true, false)]
    [InlineData(25, true, true)]
    [InlineData(25, false, false)]
    public void TheChallengesBadgeShowsOnlyOnAnUnlockedButton(int level, bool due, bool badge)
    {
        record.startMenuBottomButtons = [new BottomButtonData { type = BottomButton.CHALLENGE, lockLevel = 25 }];
        if (due)
        {
            // The presence of this manager is what makes a notification due here. It gets a frame
            // to start before Init asks about it.
            new GameObject("ChallengesManager").AddComponent<ChallengesManager>();
            Run(FRAME);
        }

        InitScene(level);

        // At level 22 the button is locked until 25, so the badge stays off even though a
        // notification is due.
        Assert.Equal(badge, Bar.GetChild(1).Find(StartMenu.NOTIFICATIONS + "/" + StartMenuLayout.BADGE)!.GameObject.ActiveSelf);
    }

    [Fact]
    public void WithoutChallengesNoBadgeShows()
    {
        InitScene(25);

        // Child 2 is the challenges button, open since level 20, so it is the missing manager and
        // not a lock that keeps the badge off.
        Assert.False(Bar.GetChild(2).Find(StartMenu.NOTIFICATIONS + "/" + StartMenuLayout.BADGE)!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(2, false)]
    public void AtLevelStartTheMenuShowsAndItsBarSlidesInAfterItsDelayFromTheMinimumLevelWithItsBackdrop(int level, bool slides)
    {
        InitScene(level);

        Assert.True(OnStack(nameof(StartMenu)));
        Assert.Equal(HiddenY, BarY);
        // Stops one frame short of the delay, where the bar must not have moved yet. The next run
        // covers that frame, the whole slide and 0.1 s to spare.
        Run(UiManager.START_MENU_DELAY - FRAME);
        Assert.Equal(HiddenY, BarY);
        Run(FRAME + StartMenu.BAR_SLIDE_DURATION + 0.1f);
        // Level 2 lies below the minimum level, so the menu is on the stack but its bar stays
        // hidden.
        Assert.Equal(slides ? REST_Y : HiddenY, BarY, 0.01f);
        Assert.Equal(slides, Menu.Transform.Find(StartMenu.BOTTOM_BAR)!.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheHiddenBarLiesWhollyBelowTheScreen()
    {
        // No frames run after this, so the bar is measured where the level start puts it, before
        // any slide.
        InitScene(5);

        // Screen pixels run up from the lower edge.
        var top = Bar.Children.Skip(1).SkipLast(1).Max(c => RectTransform.Of(c.GameObject).GetScreenRect() is var r ? r.Y + r.Height : 0f);
        Assert.True(top <= 0f, $"a hidden button's top is {top} pixels above the lower edge");
    }

    [Theory]
    [InlineData(true, true, REST_Y, true)]
    [InlineData(true, false, 0f, false)]
    [InlineData(false, true, 0f, false)]
    public void WithoutBannerAdsTheBarRestsOnTheLowerEdgeAndItsBackdropGoes(bool ads, bool bannerAds, float restY, bool backdrop)
    {
        // Either switch being off is enough to rule banners out, and the bar then rests at 0
        // without its backdrop.
        App.CurrentConfig = new AppConfig { ads = ads, bannerAds = bannerAds };

        InitScene(5);
        // One second covers both the delay and the slide, so the bar is at rest when it is read.
        Run(1f);

        Assert.Equal(restY, BarY, 0.01f);
        Assert.Equal(backdrop, Menu.Transform.Find(StartMenu.BOTTOM_BAR)!.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheFirstTapStartsTheLevelAndTheMenuSlidesItsBarOutAndGoes()
    {
        InitScene(5);
        Run(1f);

        // The press alone starts the level: no release frame is run before the count is checked.
        Frame(288f, 640f, true, FRAME);

        Assert.Equal(1, starts);
        // The menu leaves the stack at once, but its object stays active until the bar has slid
        // out; switching it off earlier would cut the slide short.
        Assert.False(OnStack(nameof(StartMenu)));
        Run(StartMenu.BAR_SLIDE_DURATION + 0.1f);
        Assert.Equal(HiddenY, BarY, 0.01f);
        Assert.False(Menu.GameObject.ActiveSelf);
    }

    [Fact]
    public void ATapOnTheBarsBackdropBesideTheButtonsStartsTheLevel()
    {
        InitScene(5);
        Run(1f);

        // Screen pixels run up from the lower edge: the backdrop's left end, left of the first tile.
        Frame(20f, 200f, true, FRAME);

        Assert.Equal(1, starts);
    }

    [Fact]
    public void ATapOnAButtonDoesNotStartTheLevel()
    {
        InitScene(5);
        Run(1f);

        // The button takes the tap, so the level behind it must not see it as its first tap.
        Tap(Menu.Transform.Find(StartMenu.SETTINGS_BUTTON)!);

        Assert.Equal(0, starts);
    }

    [Fact]
    public void HidingTheMenuDuringItsDelayCancelsTheSlideIn()
    {
        InitScene(5);
        Run(0.1f);

        // Raised 0.1 s after Init, while the slide-in is still waiting for its delay. The bar
        // being hidden a second later shows that the wait was dropped and not just put off.
        Events.Call<StartEvent>();
        Run(1f);

        Assert.Equal(HiddenY, BarY, 0.01f);
    }

    [Theory]
    [InlineData(StartMenu.SETTINGS_BUTTON, ScreenNames.SETTINGS_MENU)]
    [InlineData(StartMenu.BUTTONS_BAR + "/ChallengesButton", ScreenNames.CHALLENGES_MENU)]
    public void AMenuButtonOpensItsMenuInPlaceOfTheStartScreen(string button, string menu)
    {
        // At level 40 all four buttons of the record are unlocked, so the challenges button can
        // take the tap.
        InitScene(40);
        Run(1f);

        Tap(Menu.Transform.Find(button)!);

        Assert.True(OnStack(menu));
        Assert.False(OnStack(nameof(StartMenu)));
        Assert.Equal(0, starts);
    }

    [Theory]
    [InlineData("SkinsButton", BottomButton.SKINS)]
    [InlineData("RewardButton", BottomButton.REWARD)]
    [InlineData("IdleButton", BottomButton.IDLE)]
    [InlineData("RouletteButton", BottomButton.ROULETTE)]
    public void AKindTheGameDoesNotHaveSaysItIsComingSoon(string button, BottomButton type)
    {
        record.startMenuBottomButtons = [new BottomButtonData { type = type }];
        InitScene(5);
        Run(1f);

        Tap(Bar.Find(button)!);

        // Single fails when the box is missing and also when it is on the stack twice.
        var box = (MessageBox)ui.Stack.Single(e => e.Name == ScreenNames.MESSAGE_BOX);
        Assert.Equal(StartMenu.COMING_SOON, box.Transform.Find(MessageBox.BOX + "/" + MessageBox.TEXT)!.GameObject.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void ALockedButtonTakesNoClick()
    {
        InitScene(25);
        Run(1f);

        // Skins unlocks at 30, so at 25 the tap must do nothing: no box saying it is coming soon,
        // and no level start through the button either.
        Tap(Bar.Find("SkinsButton")!);

        Assert.False(OnStack(ScreenNames.MESSAGE_BOX));
        Assert.Equal(0, starts);
    }

    [Fact]
    public void TwoQuickTapsOnRateOpenTheRatingPageOnce()
    {
        InitScene(5);
        Run(1f);
        var rate = Bar.Find("RateButton")!;

        // The two taps take four frames, 0.08 s together, and the 0.3 s after them leave time for
        // a page that opens late.
        Tap(rate);
        Tap(rate);
        Run(0.3f);

        // Opening the page is seen by its log line; the history was cleared in the constructor, so
        // a count of 1 belongs to these taps.
        Assert.Equal(1, Log.History.Count(e => e.Message.Contains("no rating page opens", StringComparison.Ordinal)));
    }

    [Fact]
    public void AKindWithoutATemplateGetsNoButtonAndTheOthersKeepTheirOwnLocks()
    {
        // The template must go before the first Init, because the bar is built then and kept.
        Menu.config!.skins = null;
        record.startMenuBottomButtons =
        [
            new BottomButtonData { type = BottomButton.RATE },
            new BottomButtonData { type = BottomButton.SKINS },
            new BottomButtonData { type = BottomButton.CHALLENGE, lockLevel = 30 },
        ];

        InitScene(25);

        Assert.Equal([StartMenuLayout.BAR_START, "RateButton", "ChallengesButton", StartMenuLayout.BAR_END], Bar.Children.Select(c => c.GameObject.Name));
        // The index counts the record's entries and not the bar's children: entry 1 has no button,
        // yet challenges, entry 2, sits at child 2 right after rate. Its own lock of 30 must still
        // apply to it at level 25.
        Assert.Null(Menu.GetBottomButton(1));
        Assert.True(Active(Bar.GetChild(2), StartMenu.LOCKED_BASE));
        Assert.False(Active(Bar.GetChild(1), StartMenu.LOCKED_BASE));
    }

    [Fact]
    public void ABottomButtonTakesTheSignatureColourAndALighterOutline()
    {
        App.CurrentConfig = new AppConfig { signatureColor = new Color(0.8f, 0.1f, 0.2f) };
        InitScene(40);
        Run(0.1f);

        var button = Bar.GetChild(1);
        Assert.Equal(new Color(0.8f, 0.1f, 0.2f), button.Find(StartMenu.BASE)!.GameObject.GetComponent<Image>()!.Color);
        // The outline is each component plus 0.35, held to 1: 0.8 becomes 1, 0.1 becomes 0.45 and
        // 0.2 becomes 0.55.
        Assert.Equal(new Color(1f, 0.45f, 0.55f), button.Find(StartMenu.OUTLINE)!.GameObject.GetComponent<Image>()!.Color);
    }

    [Theory]
    [InlineData(0.08f, 0.4f, 1f, 0.43f, 0.75f, 1f)]
    [InlineData(0f, 0f, 0f, 0.35f, 0.35f, 0.35f)]
    [InlineData(0.9f, 0.65f, 0.7f, 1f, 1f, 1f)]
    public void TheOutlineLiftsEachComponentAndStaysInRange(float r, float g, float b, float outR, float outG, float outB)
    {
        // The input's alpha of 0.5 must come out as 1, so the outline is opaque whatever the
        // colour brings. In the brightest case 0.9 would reach 1.25 and is cut to 1.
        var outline = StartMenuBottomButton.OutlineColor(new Color(r, g, b, 0.5f));

        Assert.Equal(outR, outline.R, 0.001f);
        Assert.Equal(outG, outline.G, 0.001f);
        Assert.Equal(outB, outline.B, 0.001f);
        Assert.Equal(1f, outline.A);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheTapPromptCoversTheScreenOnlyWhenTheRecordAsksAndATapOnItStartsTheLevel(bool overlay)
    {
        // Set before Init, which is when the menu takes up the record.
        record.hasStartOverlay = overlay;
        InitScene(5);
        Run(1f);

        Assert.Equal(overlay, Menu.Transform.Find(StartMenu.START_OVERLAY)!.GameObject.ActiveSelf);
        Frame(288f, 640f, true, FRAME);
        Frame(288f, 640f, false, FRAME);
        // Exactly one start with the prompt as well as without it: the press and release on the
        // prompt must not start the level a second time.
        Assert.Equal(1, starts);
    }
}
