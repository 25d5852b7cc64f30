/*
 * Plays whole levels with an automatic driver and works the end screens by tapping the centre of
 * their buttons. The constructor boots to a level that is ready to play, with the driver attached
 * and listeners counting level loads and revives. Each test then lets the driver reach an end
 * state, waits for the menu to finish appearing, taps, and waits for the state and counters to
 * change. The driver is disabled around the taps and enabled again to drive on.
 */
using CrowdCruiser.Core;
using CrowdCruiser.Events.Progression;
using CrowdCruiser.Gameplay;
using CrowdCruiser.Progression;
using CrowdCruiser.Screens;
using CrowdCruiser.Ui;
using Engine;
using AutoPilot = CrowdCruiser.Gameplay.AutoPilot.AutoPilot;

namespace Game.Tests.Scenarios;

/// <summary>
/// The real game on the headless host, played through its end screens with taps: a won level's
/// "Next" brings the next level; a failed one is revived through this build's immediate ad
/// provider, driven on through the gate to the end line and left for the next level.
/// </summary>
public sealed class EndScreensScenarioTests : IDisposable
{
    const float LEVEL_TIME_LIMIT = 240f;

    readonly HeadlessHost host = new();
    readonly AutoPilot pilot;
    readonly List<LoadLevel> loads = new();
    int revives;

    public EndScreensScenarioTests()
    {
        Log.ClearHistory();
        GameScenes.Register();
        Assert.True(host.Boot(GameScenes.STARTUP_SCENE));
        var driver = new GameObject("Driver");
        // The driver has to outlive the scene change that follows a won level, or nothing would be
        // left to switch back on after the tap.
        driver.AddComponent<DoNotDestroyOnLoad>();
        pilot = driver.AddComponent<AutoPilot>();
        // One frame runs before the listeners are added, and the wait for READY_TO_PLAY comes
        // after, so that loads can include the opening level.
        host.RunFrame();
        EventManager.instance!.AddListener<LoadLevel>(this, loads.Add);
        EventManager.instance.AddListener<Revive>(this, () => revives++);
        Assert.True(host.RunUntil(() => State == GameManager.State.READY_TO_PLAY, 600));
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Between scenes the manager may be missing or already destroyed; NONE then lets the waiting
    /// conditions go on polling instead of failing on a stale object.
    /// </summary>
    static GameManager.State State => GameManager.instance is { IsDestroyed: false } manager ? manager.GetState() : GameManager.State.NONE;

    static UiManager Ui => UiManager.instance!;

    static GameObject Part(string path) =>
        Ui.canvas!.Transform.Find(path)?.GameObject ?? throw new InvalidOperationException($"the UI has no \"{path}\"");

    /// <summary>
    /// Being active is not enough: the scale must also have passed 0.99, so a button still growing
    /// into view is not tapped early.
    /// </summary>
    static bool Up(string path) => CrowdCruiser.Ui.Ui.IsActive(Part(path)) && Part(path).Transform.LocalScale.X > 0.99f;

    [Fact]
    public void AWonLevelLeadsThroughNextToTheNextLevel()
    {
        // Stops on either ending, so a crash shows at once as FAILED in the next assertion instead
        // of using up the 240 second limit.
        Assert.True(host.RunUntil(() => State is GameManager.State.WON or GameManager.State.FAILED, host.FramesFor(LEVEL_TIME_LIMIT)));
        Assert.Equal(GameManager.State.WON, State);

        Assert.True(host.RunUntil(() => Up("WinMenu/NextButton"), host.FramesFor(3f)));
        Assert.Contains(Ui.Stack, e => e is WinMenu);
        // The banner names the level just won, 1, while the level manager reads 2 once the next
        // level is ready.
        Assert.Equal("1", Part("WinMenu/Banner/Texts/LevelNumber").GetComponent<Label>()!.Text);
        TapNext();

        // The state alone would not prove a new level; a second entry in loads shows that another
        // one followed the opening level.
        Assert.True(host.RunUntil(() => loads.Count > 1 && State == GameManager.State.READY_TO_PLAY, host.FramesFor(5f)));
        Assert.Equal(2, LevelManager.instance!.GetCommonLevelNumber());
        Assert.DoesNotContain(Ui.Stack, e => e is WinMenu);
        Assert.DoesNotContain(Log.History, LogProblems.IsUnexpected);
    }

    [Fact]
    public void AFailedLevelIsRevivedThroughTheAdThenDrivenToItsEndLineAndLeftForTheNext()
    {
        pilot.crash = true;
        Assert.True(host.RunUntil(() => State is GameManager.State.WON or GameManager.State.FAILED, host.FramesFor(LEVEL_TIME_LIMIT)));
        Assert.Equal(GameManager.State.FAILED, State);
        // One fail is enough: after the second chance the driver steers for the end line.
        pilot.crash = false;
        Assert.True(host.RunUntil(() => Up("FailMenu/SecondChance/AdButton"), host.FramesFor(3f)));
        Assert.Equal(1f, Part("FailMenu/SecondChance").GetComponent<CanvasGroup>()!.Alpha);

        // The driver stays off until the revived state has been checked, so the tap and the half
        // second after it run without its steering.
        pilot.Enabled = false;
        Tap("FailMenu/SecondChance/AdButton");
        // Both are needed: the event shows that the revive was raised, and PLAYING that the game
        // acted on it.
        Assert.True(host.RunUntil(() => revives == 1 && State == GameManager.State.PLAYING, host.FramesFor(2f)));
        host.RunSeconds(0.5f);
        Assert.DoesNotContain(Ui.Stack, e => e is FailMenu);
        Assert.Contains(Ui.Stack, e => e is InGameMenu);

        pilot.Enabled = true;
        Assert.True(host.RunUntil(() => State is GameManager.State.WON or GameManager.State.FAILED, host.FramesFor(LEVEL_TIME_LIMIT)));
        Assert.Equal(GameManager.State.WON, State);
        Assert.Equal(1, revives);
        // Won at the end line, not skipped to.
        Assert.True(pilot.Survey.Evolution!.GetComponent<CarCollisions>()!.once);
        Assert.True(host.RunUntil(() => Up("WinMenu/NextButton"), host.FramesFor(3f)));
        TapNext();

        Assert.True(host.RunUntil(() => loads.Count > 1 && State == GameManager.State.READY_TO_PLAY, host.FramesFor(5f)));
        Assert.Equal(2, LevelManager.instance!.GetCommonLevelNumber());
        // Time must run at normal speed again after the fail, revive and win.
        Assert.Equal(1f, Time.TimeScale);
        Assert.DoesNotContain(Log.History, LogProblems.IsUnexpected);
    }

    /// <summary>
    /// Keeps the driver off for five frames in all, three inside Tap and two here, so the button
    /// handles the tap before driving input resumes.
    /// </summary>
    void TapNext()
    {
        pilot.Enabled = false;
        Tap("WinMenu/NextButton");
        host.RunFrames(2);
        pilot.Enabled = true;
    }

    void Tap(string path)
    {
        // The position comes from the button's current screen rectangle, so the tap follows the
        // layout rather than fixed coordinates.
        host.Tap(RectTransform.Of(Part(path)).GetScreenRect().Center);
        host.RunFrames(3);
    }
}
