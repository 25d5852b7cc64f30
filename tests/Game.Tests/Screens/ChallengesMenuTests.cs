/*
 * Tests the challenges screen without a window, on the UI tree that UiSceneLayout builds and with
 * real challenge and level managers. The constructor builds the scene and raises Init; a test then
 * sets flags through Open, presses buttons by calling their OnClick or steps frames with a
 * pointer, and reads the result from the tree, the managers or the save file. The fixture is
 * itself the ad provider: it keeps the callbacks of the last request until the test calls one.
 * Managers and configuration are static, so Dispose must clear them between tests.
 */
using System.Numerics;
using CrowdCruiser.Core;
using CrowdCruiser.Events.Core;
using CrowdCruiser.Events.Progression;
using CrowdCruiser.Gameplay;
using CrowdCruiser.Monetization;
using CrowdCruiser.Persistence;
using CrowdCruiser.Progression;
using CrowdCruiser.Screens;
using CrowdCruiser.Ui;
using Engine;

namespace Game.Tests.Screens;

using Ui = CrowdCruiser.Ui.Ui;

/// <summary>
/// The challenges screen on the game scene's real UI, over the real challenge manager (its file
/// written at once) and level progression; rewarded ads are answered by the test.
/// </summary>
public sealed class ChallengesMenuTests : BusFixture, IRewardedAds
{
    /// <summary>
    /// Length in seconds of one simulated frame.
    /// </summary>
    const float FRAME = 0.02f;

    readonly UiManager ui;
    readonly ChallengesManager challenges;
    readonly LevelManager levels;
    readonly List<string> adZones = new();
    readonly List<LoadLevel> loads = new();
    Action? adSuccess;
    Action? adFailure;

    /// <summary>
    /// The managers and the ad provider are in place before the UI is built, and Init comes last,
    /// when everything that answers it exists. The log is emptied at the end so that a test sees
    /// only its own messages.
    /// </summary>
    public ChallengesMenuTests()
    {
        Screen.SetSize(576, 1280);
        new GameObject("GameManager").AddComponent<GameManager>();
        levels = new GameObject("LevelManager").AddComponent<LevelManager>();
        levels.config = new ProgressionConfig { commonLevelCount = 10 };
        challenges = new GameObject("ChallengesManager").AddComponent<ChallengesManager>();
        RewardedAds.Manager = this;
        ui = UiSceneLayout.Build().GetComponent<UiManager>()!;
        Frame(0f, 0f, false);
        Events.AddListener<LoadLevel>(this, loads.Add);
        Events.Call<Init>();
        Log.ClearHistory();
    }

    /// <summary>
    /// Clears the statics set up here before the base fixture takes down the rest. The
    /// configuration is replaced too, because one test turns ads off in it.
    /// </summary>
    public override void Dispose()
    {
        RewardedAds.Manager = null;
        Challenges.Manager = null;
        UiManagerBase.main = null;
        App.CurrentConfig = new AppConfig();
        base.Dispose();
    }

    bool IRewardedAds.IsRewardedAdReady() => true;

    /// <summary>
    /// Answers nothing by itself: the ad stays pending until the test calls one of the two
    /// callbacks, so the state in between can be checked.
    /// </summary>
    void IRewardedAds.ShowRewardedAd(string zoneName, Action onSuccess, Action onFailure)
    {
        adZones.Add(zoneName);
        adSuccess = onSuccess;
        adFailure = onFailure;
    }

    ChallengesMenu Menu => ui.Get<ChallengesMenu>()!;

    /// <summary>
    /// Fails with the path that was not found instead of a bare null reference, which makes a
    /// renamed object easy to trace.
    /// </summary>
    GameObject Part(string path) => Menu.Transform.Find(path)?.GameObject ?? throw new InvalidOperationException($"the menu has no \"{path}\"");

    /// <summary>
    /// Relies on the list's children standing in challenge order, child 0 being challenge #1.
    /// </summary>
    GameObject Entry(int index) => Part(ChallengesMenu.LIST_PATH).Transform.GetChild(index).GameObject;

    /// <summary>
    /// Looks at the object's own flag, so a hidden parent does not make a part count as hidden.
    /// </summary>
    static bool Shown(GameObject entry, string path) => entry.Transform.Find(path)!.GameObject.ActiveSelf;

    Label BoxLabel(string box, string path) => Part(box + "/" + path).GetComponent<Label>()!;

    /// <summary>
    /// Accepts the button itself or an entry that holds one further down. It calls OnClick
    /// directly, without pointer or hit test, so it works while the screen is still animating.
    /// </summary>
    void Click(GameObject button) => button.GetComponentInChildren<Button>()!.OnClick.Invoke();

    /// <summary>
    /// Steps frames with the pointer released at mid-screen. The small slack keeps rounding in the
    /// sum from adding a frame: 0.1 s gives five frames of 0.02 s.
    /// </summary>
    static void Run(float seconds)
    {
        for (var t = 0f; t < seconds - 1e-4f; t += FRAME)
        {
            Frame(288f, 640f, false, FRAME);
        }
    }

    /// <summary>Sets the flags as strings of '0' and '1' (finished, then the ad unlock) and opens the screen.</summary>
    void Open(string finished = "", string unlocked = "")
    {
        // Positions past the end of a string count as '0', so "11" finishes the first two and
        // clears the flag on the other thirteen.
        for (var i = 0; i < ChallengesManager.CHALLENGE_COUNT; i++)
        {
            challenges.GetChallenge(i)!.SetFinished(i < finished.Length && finished[i] == '1');
            challenges.GetChallenge(i)!.SetSpecialUnlockConditionComplete(i < unlocked.Length && unlocked[i] == '1');
        }
        ui.Invoke(nameof(UiManager.ShowChallengesMenu));
    }

    /// <summary>Each entry as the player sees it: F finished (check mark), O open, V video sign, L locked.</summary>
    string Entries() => string.Concat(Enumerable.Range(0, ChallengesManager.CHALLENGE_COUNT).Select(i =>
    {
        var entry = Entry(i);
        var locked = Shown(entry, ChallengesMenu.LOCK);
        // An entry shows either its lock or its number, never both and never neither.
        Assert.NotEqual(locked, Shown(entry, "NumberLayout/Number"));
        // The lock is asked first, then the check mark, then the video sign, so a finished entry
        // behind a gap still reads as L.
        return locked ? 'L' : Shown(entry, ChallengesMenu.CHECK_MARK) ? 'F' : Shown(entry, "NumberLayout/Video") ? 'V' : 'O';
    }));

    /// <summary>
    /// The first unfinished challenge is the only playable one, and it shows V while its ad is due:
    /// "11" gives FFV, and adding "001" turns it into FFO. In "1101" the fourth is finished but
    /// reads L, because the third before it is not.
    /// </summary>
    [Theory]
    [InlineData("", "", "OLLLLLLLLLLLLLL")]
    [InlineData("11", "", "FFVLLLLLLLLLLLL")]
    [InlineData("11", "001", "FFOLLLLLLLLLLLL")]
    [InlineData("111", "001", "FFFOLLLLLLLLLLL")]
    [InlineData("11111", "001", "FFFFFVLLLLLLLLL")]
    [InlineData("1101", "001", "FFOLLLLLLLLLLLL")]
    [InlineData("111111111111111", "001001001001001", "FFFFFFFFFFFFFFF")]
    public void EntriesShowTheirLocksVideoSignsAndCheckMarksInTheirColours(string finished, string unlocked, string expected)
    {
        Open(finished, unlocked);

        Assert.Equal(expected, Entries());
        for (var i = 0; i < ChallengesManager.CHALLENGE_COUNT; i++)
        {
            // The expected colour comes from the menu's own formula, so this proves that it
            // reaches the images; its numbers are checked by the gradient test.
            var locked = ChallengesMenu.IsChallengeLocked(i);
            Assert.Equal(ChallengesMenu.EntryColor(i, 15, locked, ChallengesMenu.GetChallengeBrightness(i)),
                Entry(i).Transform.Find(ChallengesMenu.ENTRY_BUTTON)!.GameObject.GetComponent<Image>()!.Color);
        }
        Assert.Equal(expected.Contains('V'), ChallengesMenu.IsAnyChallengeVideoLocked());
    }

    [Fact]
    public void EveryThirdChallengeWaitsForItsAdAndFinishedOnesAreDimmed()
    {
        // With nothing finished, the ad lock still holds for every index that leaves 2 when
        // divided by 3: it does not depend on whether the entry can be reached yet.
        Assert.Equal([2, 5, 8, 11, 14], Enumerable.Range(0, 15).Where(ChallengesMenu.IsVideoLocked));
        challenges.GetChallenge(5)!.SetSpecialUnlockConditionComplete(true);
        challenges.GetChallenge(4)!.SetFinished(true);

        Assert.False(ChallengesMenu.IsVideoLocked(5));
        Assert.Equal(0.75f, ChallengesMenu.GetChallengeBrightness(4));
        Assert.Equal(1f, ChallengesMenu.GetChallengeBrightness(5));
    }

    /// <summary>
    /// The colour runs from blue at 0 to green at 6, yellow at 9 and on towards red, which 15 would
    /// reach. Index 3 lies halfway to green: its blue is (1 + 0.3) / 2 = 0.65. Brightness scales
    /// all four channels, alpha included. A locked entry ignores it and loses 0.03 of grey per
    /// index from 0.7, so index 7 has 0.7 - 0.21 = 0.49.
    /// </summary>
    [Theory]
    [InlineData(0, false, 1f, 0f, 0.654902f, 1f, 1f)]
    [InlineData(3, false, 1f, 0f, 0.827451f, 0.65f, 1f)]
    [InlineData(6, false, 1f, 0f, 1f, 0.3f, 1f)]
    [InlineData(9, false, 1f, 1f, 1f, 0f, 1f)]
    [InlineData(12, false, 1f, 1f, 0.5f, 0f, 1f)]
    [InlineData(14, false, 1f, 1f, 0.166667f, 0f, 1f)]
    [InlineData(0, false, 0.75f, 0f, 0.491177f, 0.75f, 0.75f)]
    [InlineData(0, true, 1f, 0.7f, 0.7f, 0.7f, 1f)]
    [InlineData(7, true, 1f, 0.49f, 0.49f, 0.49f, 1f)]
    [InlineData(14, true, 0.75f, 0.28f, 0.28f, 0.28f, 1f)]
    public void TheGradientRunsBlueGreenYellowRedAndLockedEntriesAreGreyDarkeningDownTheList(int index, bool locked, float brightness, float r, float g, float b, float a)
    {
        var color = ChallengesMenu.EntryColor(index, 15, locked, brightness);

        Assert.Equal(r, color.R, 4);
        Assert.Equal(g, color.G, 4);
        Assert.Equal(b, color.B, 4);
        Assert.Equal(a, color.A, 4);
    }

    /// <summary>
    /// Index 3 can be played only with the three before it finished, hence its flags.
    /// </summary>
    [Theory]
    [InlineData(0, "", "")]
    [InlineData(3, "111", "001")]
    public void StartingAChallengeFromItsBoxLoadsThatChallengesLevel(int index, string finished, string unlocked)
    {
        Open(finished, unlocked);

        Click(Entry(index));

        Assert.True(Menu.IsChallengeBoxOpen);
        Assert.Equal($"Challenge #{index + 1}", BoxLabel(ChallengesMenu.CHALLENGE_BOX, ChallengesMenu.TITLE_PATH).Text);
        Assert.Equal(challenges.GetChallengeDescription(index), BoxLabel(ChallengesMenu.CHALLENGE_BOX, "Box/Description").Text);
        Assert.NotEmpty(BoxLabel(ChallengesMenu.CHALLENGE_BOX, "Box/Description").Text);
        Click(Part(ChallengesMenu.CHALLENGE_BOX + "/" + ChallengesMenu.START_PATH));
        // PreInit is raised by hand, as no scene is loaded here. The last recorded load is the one
        // that counts, and its level number is the index plus one.
        Events.Call<PreInit>();

        Assert.Equal(index, challenges.GetActiveChallengeIndex());
        Assert.Equal((LevelManager.LevelType.CHALLENGE, index + 1), (loads[^1].levelType, loads[^1].levelNumber));
    }

    [Fact]
    public void ALockedEntryOpensNothing()
    {
        Open("1");

        // Index 2 is both out of reach and waiting for its ad; the first of these wins, so not
        // even the video box opens.
        Click(Entry(2));

        Assert.False(Menu.IsChallengeBoxOpen);
        Assert.False(Menu.IsVideoBoxOpen);
    }

    /// <summary>
    /// The ad's outcome decides everything after it: success saves the unlock and swaps the video
    /// box for the challenge box, failure leaves the video box up and the entry at V.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheVideoBoxUnlocksItsChallengeOnlyWhenTheAdWasWatched(bool watched)
    {
        Open("11");

        Click(Entry(2));
        Assert.True(Menu.IsVideoBoxOpen);
        Assert.Equal("Challenge #3", BoxLabel(ChallengesMenu.VIDEO_BOX, ChallengesMenu.TITLE_PATH).Text);
        Click(Part(ChallengesMenu.VIDEO_BOX + "/" + ChallengesMenu.START_PATH));
        Assert.Equal([ChallengesMenuVideoLockBox.UNLOCK_CHALLENGE_ZONE], adZones);
        (watched ? adSuccess : adFailure)!();

        Assert.Equal(!watched, ChallengesMenu.IsVideoLocked(2));
        Assert.Equal(!watched, Menu.IsVideoBoxOpen);
        Assert.Equal(watched, Menu.IsChallengeBoxOpen);
        Assert.Equal(watched ? "FFOLLLLLLLLLLLL" : "FFVLLLLLLLLLLLL", Entries());
        Assert.Equal(watched, SavedAdUnlock(2));
    }

    [Fact]
    public void WithAdsOffAVideoLockIsGrantedWithoutAnAd()
    {
        // Index 5 is the next to play and waits for its ad. Without ads the click grants the
        // unlock at once, saves it and goes straight to the challenge box.
        App.CurrentConfig.ads = false;
        Open("11111", "001");

        Click(Entry(5));

        Assert.Empty(adZones);
        Assert.False(Menu.IsVideoBoxOpen);
        Assert.True(Menu.IsChallengeBoxOpen);
        Assert.Equal("Challenge #6", BoxLabel(ChallengesMenu.CHALLENGE_BOX, ChallengesMenu.TITLE_PATH).Text);
        Assert.True(SavedAdUnlock(5));
    }

    [Fact]
    public void TheStartButtonIsBoundBeforeTheDescriptionIsRead()
    {
        // Only index 1 has no text, so reading its description throws. Opening box 0 first leaves
        // the start button bound to challenge 0; if the new binding came after the failed read,
        // the button would start the wrong challenge.
        challenges.SetChallengesData([.. Enumerable.Range(0, 15).Select(i => (ChallengeData)new Described(i == 1 ? null : "Challenge " + i))]);
        Open("1");
        Click(Entry(0));
        Menu.HideChallenge();

        Click(Entry(1));
        Click(Part(ChallengesMenu.CHALLENGE_BOX + "/" + ChallengesMenu.START_PATH));

        Assert.Equal(1, challenges.GetActiveChallengeIndex());
        Assert.Equal("", BoxLabel(ChallengesMenu.CHALLENGE_BOX, "Box/Description").Text);
        Assert.Contains(Log.History, e => e.Level == LogLevel.Error && e.Message.StartsWith("The description of challenge #2 could not be read"));
    }

    /// <summary>
    /// Each press closes one layer and reports that it was handled; the screen itself leaves the
    /// stack only with the second.
    /// </summary>
    [Fact]
    public void TheBackKeyClosesTheChallengeBoxFirstThenTheScreen()
    {
        Open();
        Click(Entry(0));

        Assert.True(ui.HandleBackButtonPress());
        Assert.False(Menu.IsChallengeBoxOpen);
        Assert.Contains(Menu, ui.Stack);

        Assert.True(ui.HandleBackButtonPress());
        Assert.DoesNotContain(Menu, ui.Stack);
        Assert.False(Ui.IsActive(Menu.GameObject));
    }

    [Fact]
    public void TheBackButtonClosesTheScreenAndBringsTheStartScreenBack()
    {
        Open();
        Run(1f);

        Click(Part(ChallengesMenu.HEADER + "/" + ChallengesMenu.BACK_BUTTON));

        Assert.DoesNotContain(Menu, ui.Stack);
        Assert.Contains(ui.Get<LevelNumberIndicator>(), ui.Stack);
    }

    [Fact]
    public void TheFirstTapDoesNotStartTheLevelWhileTheScreenIsOpen()
    {
        var starts = 0;
        Events.AddListener<Start>(this, () => starts++);
        Open();
        Run(1f);

        // A full tap, press and release, away from any call to OnClick: it goes through the real
        // input path, where a tap could start the level.
        Frame(288f, 1100f, true, FRAME);
        Frame(288f, 1100f, false, FRAME);

        Assert.False(ui.CanStartGame());
        Assert.Equal(0, starts);
    }

    [Fact]
    public void EntriesPopInOneAfterAnotherFromTheTop()
    {
        Open();
        Run(0.1f);

        // After 0.1 s the first entry has begun to grow while the last still has scale 0; some 1.2
        // s later all have reached full size.
        Assert.True(Entry(0).Transform.LocalScale.X > 0f);
        Assert.Equal(0f, Entry(14).Transform.LocalScale.X);
        Run(1.2f);
        Assert.All(Enumerable.Range(0, 15), i => Assert.Equal(1f, Entry(i).Transform.LocalScale.X, 3));
    }

    [Fact]
    public void TheWheelScrollsTheListAndTheScreenReopensAtItsTop()
    {
        Open();
        Run(1.2f);
        var list = RectTransform.Of(Part(ChallengesMenu.SCROLL_RECT + "/" + ChallengesMenu.LIST_PARENT));
        var scroll = Part(ChallengesMenu.SCROLL_RECT).GetComponent<ScrollRect>()!;
        Assert.Equal(0f, list.AnchoredPosition.Y);

        // Builds the frame by hand to give it a wheel movement. BeginFrame opens the new input
        // frame, so pointer and wheel are set after it and before the step that reads them.
        RawInput.BeginFrame();
        RawInput.SetPointerPosition(new Vector2(288f, 600f));
        RawInput.ScrollDelta = -3f;
        World.Step(FRAME);

        // Turning the wheel by -3 moves the list up by three times the sensitivity.
        Assert.Equal(3f * scroll.ScrollSensitivity, list.AnchoredPosition.Y, 3);
        ui.Invoke(nameof(UiManager.HideChallengesMenu));
        ui.Invoke(nameof(UiManager.ShowChallengesMenu));
        Assert.Equal(0f, list.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void DraggingTheListScrollsItWithoutStartingAChallenge()
    {
        Open();
        Run(1.2f);
        var list = RectTransform.Of(Part(ChallengesMenu.SCROLL_RECT + "/" + ChallengesMenu.LIST_PARENT));
        // The press starts on the first entry, where a plain release would count as a click on it.
        var first = RectTransform.Of(Entry(0)).GetScreenRect().Center;

        Frame(first.X, first.Y, true, FRAME);
        for (var step = 1; step <= 10; step++)
        {
            Frame(first.X, first.Y + step * 20f, true, FRAME);
        }
        Frame(first.X, first.Y + 200f, false, FRAME);

        // The pointer travels 10 × 20 = 200; the looser bound of 150 does not demand that the list
        // follows it one to one.
        Assert.True(list.AnchoredPosition.Y > 150f, $"the list moved {list.AnchoredPosition.Y}");
        Assert.False(Menu.IsChallengeBoxOpen);
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("1", false)]
    public void AfterASceneLoadAnUnfinishedChallengeReopensInItsBox(string finished, bool boxOpen)
    {
        Open(finished);
        // The argument counts from 1: it names entry 0, the one that the flag "1" finishes. The
        // request waits until Init, which opens the screen either way, opens the box only for an
        // unfinished challenge and resets the field to -1.
        ui.ShowChallengeAfterSceneLoad(1);

        Events.Call<Init>();

        Assert.Contains(Menu, ui.Stack);
        Assert.Equal(boxOpen, Menu.IsChallengeBoxOpen);
        Assert.Equal(-1, ui.challengeToShowAfterSceneLoad);
    }

    [Theory]
    [InlineData(19, false, false)]
    [InlineData(20, false, true)]
    [InlineData(35, false, true)]
    [InlineData(20, true, false)]
    public void TheBadgeShowsFromLevelTwentyUntilAChallengeIsPlayed(int level, bool played, bool shown)
    {
        // Level and played state are set before the badge exists, so the first check covers how it
        // comes up; the StartChallenge further down covers a badge already on screen.
        levels.commonLevelNumber = level;
        if (played)
        {
            challenges.StartChallenge(0);
        }
        var badge = new GameObject("Badge", ui.canvas!.Transform);
        badge.AddComponent<CanvasGroup>();
        badge.AddComponent<AnimatedUiElement>();
        var controller = badge.AddComponent<ChallengesNotificationController>();
        Run(0.1f);

        Assert.Equal(shown, ChallengesNotificationController.ShouldShow());
        Assert.Equal(shown, controller.showing);
        Assert.Equal(shown ? 1f : 0f, badge.GetComponent<CanvasGroup>()!.Alpha);
        challenges.StartChallenge(1);
        Run(0.1f);
        Assert.False(controller.showing);
        Assert.Equal(0f, badge.GetComponent<CanvasGroup>()!.Alpha);
    }

    /// <summary>
    /// Reads the file and not the manager, which proves the unlock was written at once. Eight bytes
    /// come first, then two per challenge, the second being the ad unlock: index 2 is at byte 8 + 4
    /// + 1 = 13.
    /// </summary>
    static bool SavedAdUnlock(int index) =>
        File.ReadAllBytes(GameSave.GetPath(ChallengesManager.SAVE_FILE_NAME))[8 + 2 * index + 1] == 1;

    /// <summary>A description record; one without a text fails when read.</summary>
    sealed class Described(string? text) : ChallengeData
    {
        public override string GetDescription() => text ?? throw new InvalidOperationException("no text");
    }
}
