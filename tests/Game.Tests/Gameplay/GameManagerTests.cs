/*
 * Drives a GameManager through the event bus and checks the state it reports, the feedback it asks
 * for and its answers to taps and the Escape key. The constructor makes the test instance the
 * sound and haptics sink and hooks counters to Start, Win and the background request. A test then
 * acts by raising an event or running a frame, and reads the counters, the feedback list or
 * GetState. Raise turns the event names of the inline data into bus calls, so one list of strings
 * can serve as both the earlier state and the event under test.
 */
using CrowdCruiser.Events.Core;
using CrowdCruiser.Events.Progression;
using CrowdCruiser.Gameplay;
using CrowdCruiser.Screens;
using CrowdCruiser.Services;
using CrowdCruiser.Ui;
using Engine;
using State = CrowdCruiser.Gameplay.GameManager.State;

namespace Game.Tests.Gameplay;

public sealed class GameManagerTests : BusFixture, ISoundEffects, IHaptics
{
    readonly GameManager game;
    readonly GameObject ui;
    /// <summary>
    /// Sounds and vibrations go into one list in call order, so a test can check their sequence
    /// across both kinds.
    /// </summary>
    readonly List<string> feedback = new();
    int starts;
    int wins;
    int backgrounded;

    /// <summary>A screen that consumes the back button.</summary>
    sealed class BackConsumer : UiElement
    {
        public override bool HandleBackButton() => true;
    }

    public GameManagerTests()
    {
        Feedback.Sounds = this;
        Feedback.Haptics = this;
        // The manager goes on its own object and the UI is built separately, which lets a test
        // destroy the UI and keep the manager.
        game = new GameObject("GameManager").AddComponent<GameManager>();
        ui = UiSceneLayout.Build();
        Events.AddListener<Start>(this, () => starts++);
        Events.AddListener<Win>(this, () => wins++);
        Application.MoveToBackgroundRequested += () => backgrounded++;
        // A frame with the pointer up runs before each test body, so the first Frame with true
        // counts as a new press.
        Frame(0, 0, false);
    }

    public override void Dispose()
    {
        // The UI manager is held in a static, so it is cleared here or the next test would start
        // with this test's UI.
        UiManagerBase.main = null;
        base.Dispose();
    }

    void ISoundEffects.Play(string id) => feedback.Add("sound " + id);

    void IHaptics.Win() => feedback.Add("vibrate win");

    void IHaptics.Fail() => feedback.Add("vibrate fail");

    /// <summary>Shows a screen of the given kind on the game's UI, as its menus will.</summary>
    T ShowScreen<T>(string name) where T : UiElement, new()
    {
        // Screens hang under the canvas child of the built UI, so this works only while that UI
        // exists; the element is added before Show receives it.
        var screen = new GameObject(name, ui.Transform.Find(UiManagerBase.CANVAS_CHILD_NAME)!);
        var element = screen.AddComponent<T>();
        UiManager.instance!.Show(element);
        return element;
    }

    /// <summary>
    /// Every name without its own case, SkipLevel included, raises SkipLevel, so a misspelt name
    /// would not throw.
    /// </summary>
    void Raise(string name)
    {
        switch (name)
        {
            case "PreInit": Events.Call<PreInit>(); break;
            case "Init": Events.Call<Init>(); break;
            case "Start": Events.Call<Start>(); break;
            // Win and Fail carry data and are passed as instances, while the others are raised by
            // type alone.
            case "Win": Events.Call(new Win(0, false, 0)); break;
            case "Fail": Events.Call(new Fail(0, true)); break;
            case "Revive": Events.Call<Revive>(); break;
            default: Events.Call<SkipLevel>(); break;
        }
    }

    [Theory]
    [InlineData("PreInit", State.LOADING)]
    [InlineData("Init", State.READY_TO_PLAY)]
    [InlineData("Start", State.PLAYING)]
    [InlineData("Win", State.WON)]
    [InlineData("Fail", State.FAILED)]
    [InlineData("Revive", State.PLAYING)]
    [InlineData("SkipLevel", State.WON)]
    public void EveryEventSetsItsStateWhateverTheCurrentOne(string raised, State expected)
    {
        // One manager lives through all five rounds, so states pile up instead of starting fresh.
        // For Revive the order is PreInit, Revive, Init, Revive and so on, with PLAYING expected
        // after each Revive.
        foreach (var before in new[] { "PreInit", "Init", "Start", "Win", "Fail" })
        {
            Raise(before);
            Raise(raised);
            Assert.Equal(expected, game.GetState());
        }
    }

    [Fact]
    public void TheStateStartsAtNoneAndIsPlayingAnswersOnlyWhilePlaying()
    {
        Assert.Equal(State.NONE, game.GetState());
        Assert.False(Queries.AskBool("IsPlaying"));
        Raise("Start");
        Assert.True(Queries.AskBool("IsPlaying"));
        Raise("Fail");
        Assert.False(Queries.AskBool("IsPlaying"));
    }

    [Fact]
    public void InitStopsTheRoutinesOfTheManagerAndRestoresTheTimeScale()
    {
        var ticks = 0;
        game.StartRoutine(Ticking(() => ticks++));
        Time.TimeScale = 0f;
        Raise("Init");
        Frame(0, 0, false);
        // StartRoutine runs the routine up to its first yield, which gives the one tick. Init then
        // stops it, so the frame that follows adds no second tick.
        Assert.Equal(1, ticks);
        Assert.Equal(1f, Time.TimeScale);
    }

    static System.Collections.IEnumerator Ticking(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }

    [Theory]
    [InlineData("PreInit")]
    [InlineData("Start")]
    [InlineData("Win")]
    [InlineData("Fail")]
    public void ATapOutsideReadyToPlayDoesNothing(string state)
    {
        Raise(state);
        Frame(100, 100, true);
        // The single start in the Start row comes from Raise itself, which the listener counts
        // too; the tap adds nothing in any row.
        Assert.Equal(state == "Start" ? 1 : 0, starts);
    }

    [Fact]
    public void TheFirstTapInReadyToPlayStartsTheLevelOnce()
    {
        Raise("PreInit");
        Raise("Init");
        Frame(100, 100, true);
        // The pointer is still down here, so this frame is a hold and not a second tap. The
        // release and new press below do make a second tap, but by then the state is PLAYING.
        Frame(100, 100, true);
        Frame(100, 100, false);
        Frame(100, 100, true);
        Assert.Equal(1, starts);
        Assert.Equal(State.PLAYING, game.GetState());
    }

    [Fact]
    public void ATapWhileTheUiDoesNotAllowAStartDoesNothing()
    {
        Raise("Init");
        ShowScreen<UiElement>(ScreenNames.SETTINGS_MENU);
        Frame(100, 100, true);
        Assert.Equal(0, starts);
        // The state is still READY_TO_PLAY with the screen up, which shows that the state alone
        // does not decide whether a tap starts the level.
        Assert.Equal(State.READY_TO_PLAY, game.GetState());
    }

    [Fact]
    public void SkipLevelWinsWithTheWinSoundsAndVibration()
    {
        Raise("Start");
        Raise("SkipLevel");
        Assert.Equal(State.WON, game.GetState());
        // No Win is raised by the test, so this count shows that SkipLevel leads to a Win on the
        // bus.
        Assert.Equal(1, wins);
        Assert.Equal(new[] { "sound win", "sound confetti-burst", "vibrate win" }, feedback);
    }

    [Fact]
    public void AFailVibratesAndAReviveReturnsToPlayingWithoutATap()
    {
        Raise("Start");
        Raise("Fail");
        Assert.Equal(new[] { "vibrate fail" }, feedback);
        Raise("Revive");
        Assert.Equal(State.PLAYING, game.GetState());
        // The one start is the raised one: Revive goes back to PLAYING without sending Start
        // again.
        Assert.Equal(1, starts);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void EscapeGoesToTheBackgroundUnlessAScreenConsumesIt(bool consumed, int expected)
    {
        if (consumed)
        {
            ShowScreen<BackConsumer>("Screen");
        }
        Raise("Start");
        KeyFrame(Key.Escape);
        Assert.Equal(expected, backgrounded);
        Assert.Equal(State.PLAYING, game.GetState());
    }

    [Fact]
    public void WithoutAGameUiStartingIsAllowedAndEscapeMinimises()
    {
        GameObject.Destroy(ui);
        // A frame passes after Destroy so that Init and the tap meet a scene whose UI is gone.
        Frame(0, 0, false);
        Raise("Init");
        Frame(100, 100, true);
        KeyFrame(Key.Escape);
        Assert.Equal(1, starts);
        Assert.Equal(1, backgrounded);
    }
}
