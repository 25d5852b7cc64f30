using System.Numerics;
using CrowdCruiser.Core;
using CrowdCruiser.Events.Progression;
using CrowdCruiser.Gameplay;
using CrowdCruiser.Persistence;
using CrowdCruiser.Progression;
using CrowdCruiser.Screens;
using CrowdCruiser.Services;
using Engine;
using AutoPilot = CrowdCruiser.Gameplay.AutoPilot.AutoPilot;

namespace Game.Tests.Scenarios;

/// <summary>
/// The real game on the headless host: the challenges screen is opened (by the manager, or by
/// taps from the start screen after sound was switched off in the settings and a level was
/// started and restarted), challenge #1 is started with taps on its entry and its box's start
/// button, the driver wins it, and the screen comes back after the win with the challenge
/// finished and the next one open; the wheel scrolls it.
/// </summary>
public sealed class ChallengesScenarioTests : IDisposable
{
    const float LEVEL_TIME_LIMIT = 240f;

    readonly HeadlessHost host = new();
    readonly AutoPilot pilot;
    readonly List<LoadLevel> loads = new();

    public ChallengesScenarioTests()
    {
        Log.ClearHistory();
        GameScenes.Register();
        Assert.True(host.Boot(GameScenes.STARTUP_SCENE));
        var driver = new GameObject("Driver");
        driver.AddComponent<DoNotDestroyOnLoad>();
        pilot = driver.AddComponent<AutoPilot>();
        pilot.Enabled = false;
    }

    public void Dispose() => host.Dispose();

    /// <summary>Runs the boot to the first level's start screen, at the given level as the launcher's --level does.</summary>
    void ReadyToPlay(int level = 1)
    {
        if (level > 1)
        {
            var start = new GameObject(StartingLevel.STEP_NAME);
            start.AddComponent<DoNotDestroyOnLoad>();
            start.AddComponent<StartingLevel>().level = level;
        }
        host.RunFrame();
        EventManager.instance!.AddListener<LoadLevel>(this, loads.Add);
        Assert.True(host.RunUntil(() => State == GameManager.State.READY_TO_PLAY, 600));
        // The overlay that hid the scene load fades out and takes touches until it has.
        Assert.True(host.RunUntil(() => World.FindObjectOfType<TransitionOverlay>() is not { CanvasEnabled: true }, host.FramesFor(1f)));
    }

    static GameManager.State State => GameManager.instance is { IsDestroyed: false } manager ? manager.GetState() : GameManager.State.NONE;

    static UiManager Ui => UiManager.instance!;

    static ChallengesMenu Menu => Ui.Get<ChallengesMenu>()!;

    static GameObject Part(string path) =>
        Menu.Transform.Find(path)?.GameObject ?? throw new InvalidOperationException($"the challenges screen has no \"{path}\"");

    static string Entry(int index, string part) => $"{ChallengesMenu.LIST_PATH}/Challenge{index + 1}/{part}";

    /// <summary>Shown, and popped in: every object from the screen down to it at its full size.</summary>
    static bool Up(string path)
    {
        var scale = 1f;
        for (var t = Part(path).Transform; t != Menu.Transform; t = t.Parent!)
        {
            scale *= t.LocalScale.X;
        }
        return CrowdCruiser.Ui.Ui.IsActive(Part(path)) && scale > 0.99f;
    }

    [Fact]
    public void AChallengeStartedFromTheScreenAndWonShowsFinishedInTheList()
    {
        ReadyToPlay();
        Ui.Invoke(nameof(UiManager.ShowChallengesMenu));
        Assert.True(host.RunUntil(() => Up(Entry(0, ChallengesMenu.ENTRY_BUTTON)), host.FramesFor(2f)));
        Assert.True(Part(Entry(1, ChallengesMenu.LOCK)).ActiveSelf);

        Tap(Entry(0, ChallengesMenu.ENTRY_BUTTON));
        Assert.True(Menu.IsChallengeBoxOpen);
        var start = ChallengesMenu.CHALLENGE_BOX + "/" + ChallengesMenu.START_PATH;
        Assert.True(host.RunUntil(() => Up(start), host.FramesFor(2f)));
        Tap(start);

        Assert.True(host.RunUntil(() => State == GameManager.State.READY_TO_PLAY && loads.Count > 1, host.FramesFor(5f)));
        Assert.Equal((LevelManager.LevelType.CHALLENGE, 1), (loads[^1].levelType, loads[^1].levelNumber));
        WinAndBackToTheList();

        host.RunSeconds(1f);
        host.Scroll(Centre(Part(ChallengesMenu.SCROLL_RECT)), -2f);
        host.RunFrame();
        Assert.True(RectTransform.Of(Part(ChallengesMenu.SCROLL_RECT + "/" + ChallengesMenu.LIST_PARENT)).AnchoredPosition.Y > 0f, "the wheel scrolls the list");
        Assert.DoesNotContain(Log.History, LogProblems.IsUnexpected);
    }

    [Fact]
    public void TheStartScreensButtonsLeadThroughTheSettingsIntoALevelAndThroughTheChallengesToAWin()
    {
        ReadyToPlay(CommonUi.Config.startMenuBottomButtons.Single(e => e.type == BottomButton.CHALLENGE).lockLevel);
        var startMenu = Ui.Get<StartMenu>()!;
        // The bar's wait and slide are over.
        host.RunSeconds(1f);

        TapAndWait(startMenu.Transform.Find(StartMenu.SETTINGS_BUTTON)!.GameObject);
        var settings = Ui.Get<SettingsMenu>()!;
        Assert.Contains(settings, Ui.Stack);
        TapAndWait(settings.Transform.Find(SettingsMenu.ButtonPath(SettingsMenu.SOUND_ROW, SettingsMenu.SOUND_BUTTON))!.GameObject);
        Assert.False(Preferences.instance!.IsSoundOn());
        Assert.Equal(0f, SfxManager.GetMasterVolume());
        TapAndWait(settings.Transform.Find(SettingsMenu.PANEL + "/" + SettingsMenu.CLOSE_BUTTON)!.GameObject);
        Assert.DoesNotContain(settings, Ui.Stack);
        host.Tap(new Vector2(Screen.Width / 2f, Screen.Height * 0.6f));
        Assert.True(host.RunUntil(() => State == GameManager.State.PLAYING, host.FramesFor(1f)));

        // Back to the start screen by the HUD's restart button, then into the challenges by the bar's tile.
        var restart = Ui.canvas!.Transform.Find(nameof(InGameMenu) + "/" + InGameMenu.RESTART_BUTTON)!.GameObject;
        Assert.True(host.RunUntil(() => CrowdCruiser.Ui.Ui.IsActive(restart), host.FramesFor(2f)));
        TapAndWait(restart);
        Assert.True(host.RunUntil(() => State == GameManager.State.READY_TO_PLAY, host.FramesFor(5f)));
        host.RunSeconds(1f);
        var tile = startMenu.GetBottomButton(CommonUi.Config.startMenuBottomButtons.FindIndex(e => e.type == BottomButton.CHALLENGE))!;
        TapAndWait(tile);
        Assert.Contains(Menu, Ui.Stack);
        Assert.True(host.RunUntil(() => Up(Entry(0, ChallengesMenu.ENTRY_BUTTON)), host.FramesFor(2f)));
        Tap(Entry(0, ChallengesMenu.ENTRY_BUTTON));
        var start = ChallengesMenu.CHALLENGE_BOX + "/" + ChallengesMenu.START_PATH;
        Assert.True(host.RunUntil(() => Up(start), host.FramesFor(2f)));
        Tap(start);

        Assert.True(host.RunUntil(() => State == GameManager.State.READY_TO_PLAY && loads[^1].levelType == LevelManager.LevelType.CHALLENGE, host.FramesFor(5f)));
        Assert.Equal(1, loads[^1].levelNumber);
        WinAndBackToTheList();
        Assert.False(Preferences.instance.IsSoundOn());
        Assert.DoesNotContain(Log.History, LogProblems.IsUnexpected);
    }

    /// <summary>The driver wins the challenge; the win screen is left by a tap and the list shows it finished and the next one open.</summary>
    void WinAndBackToTheList()
    {
        pilot.Enabled = true;
        Assert.True(host.RunUntil(() => State is GameManager.State.WON or GameManager.State.FAILED, host.FramesFor(LEVEL_TIME_LIMIT)));
        Assert.Equal(GameManager.State.WON, State);
        // A first win pays its gems: leave the win screen without the ad, by whichever button offers it.
        string[] leave = [WinMenu.NEXT_BUTTON, WinMenu.REWARD_BUTTON, WinMenu.CLAIM_NO_THANKS_BUTTON];
        Assert.True(host.RunUntil(() => leave.Any(UnderTheFinger), host.FramesFor(8f)));
        // The tap is the test's own: the driver gives the pointer back.
        pilot.Enabled = false;
        host.Tap(Centre(WinButton(leave.First(UnderTheFinger))));

        Assert.True(host.RunUntil(() => State == GameManager.State.READY_TO_PLAY && loads[^1].levelType == LevelManager.LevelType.COMMON, host.FramesFor(10f)));
        Assert.Contains(Menu, Ui.Stack);
        Assert.False(Menu.IsChallengeBoxOpen);
        Assert.True(ChallengesManager.instance!.GetChallenge(0)!.IsFinishedOnce());
        Assert.True(Part(Entry(0, ChallengesMenu.CHECK_MARK)).ActiveSelf);
        Assert.False(Part(Entry(1, ChallengesMenu.LOCK)).ActiveSelf);
        Assert.False(Ui.CanStartGame());
    }

    void TapAndWait(GameObject target)
    {
        host.Tap(Centre(target));
        host.RunSeconds(0.3f);
    }

    static GameObject WinButton(string name) => Ui.canvas!.Transform.Find(nameof(WinMenu) + "/" + name)!.GameObject;

    static Vector2 Centre(GameObject gameObject) => RectTransform.Of(gameObject).GetScreenRect().Center;

    /// <summary>The button is what a tap at its centre reaches.</summary>
    static bool UnderTheFinger(string name)
    {
        var button = WinButton(name);
        for (var t = EventSystem.RaycastTop(Centre(button))?.Transform; t != null; t = t.Parent)
        {
            if (t == button.Transform)
            {
                return button.Transform.LocalScale.X > 0.99f;
            }
        }
        return false;
    }

    void Tap(string path)
    {
        host.Tap(Centre(Part(path)));
        host.RunFrames(3);
    }
}
