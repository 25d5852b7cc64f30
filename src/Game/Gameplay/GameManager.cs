using CrowdCruiser.Core;
using CrowdCruiser.Debug;
using CrowdCruiser.Events.Core;
using CrowdCruiser.Events.Progression;
using CrowdCruiser.Screens;
using CrowdCruiser.Services;
using Engine;

namespace CrowdCruiser.Gameplay;

/// <summary>
/// The game scene's state machine: whether the level is loading, waiting for the first tap,
/// being played, won or failed. It changes state only in answer to events, turns the first tap
/// into <see cref="Events.Progression.Start"/>, answers "IsPlaying", plays the win and fail
/// feedback, and handles the back button (Escape on a desktop).
/// </summary>
public sealed class GameManager : Component
{
    public const string IS_PLAYING_QUERY = "IsPlaying";
    public const string WIN_SOUND = "win";
    public const string CONFETTI_SOUND = "confetti-burst";

    public static GameManager? instance;

    State state = State.NONE;

    public enum State
    {
        NONE = 0,
        LOADING = 1,
        PLAYING = 2,
        PAUSED = 3,
        WON = 4,
        FAILED = 5,
        READY_TO_PLAY = 6,
    }

    /// <summary>The level object currently built; set by the level generator.</summary>
    public GameObject? level;

    public State GetState() => state;

    protected override void Awake() => Singleton.SetInstance(this, ref instance);

    protected override void Start()
    {
        var events = EventManager.instance;
        if (events == null)
        {
            Log.Error("No event bus: the game state never changes.", this);
            return;
        }
        events.AddListener<PreInit>(this, OnPreInit);
        events.AddListener<Init>(this, OnInit);
        events.AddListener<Events.Progression.Start>(this, OnStart);
        events.AddListener<Win>(this, OnWin);
        events.AddListener<Fail>(this, OnFail);
        events.AddListener<Revive>(this, OnRevive);
        events.AddListener<Restart>(this, OnRestart);
        events.AddListener<SkipLevel>(this, OnSkipLevel);
        MessageManager.instance?.Listen(IS_PLAYING_QUERY, IsPlaying);
    }

    protected override void Update()
    {
        if (state == State.READY_TO_PLAY && Input.GetMouseButtonDown(0) && UiAllowsStart())
        {
            EventManager.instance?.Call<Events.Progression.Start>();
        }
        if (Input.GetKeyDown(Key.Escape) && !UiConsumesBackButton())
        {
            Application.MoveToBackground();
        }
    }

    /// <summary>Not while the debug console is open; without a game UI there is no screen to tap through: any tap may start the level.</summary>
    static bool UiAllowsStart() => !DebugConsole.IsVisible() && (LiveUi() is not { } ui || ui.CanStartGame());

    static bool UiConsumesBackButton() => LiveUi() is { } ui && ui.HandleBackButtonPress();

    static UiManager? LiveUi() => UiManager.instance is { IsDestroyed: false } ui ? ui : null;

    bool IsPlaying() => state == State.PLAYING;

    void OnPreInit() => state = State.LOADING;

    void OnInit()
    {
        state = State.READY_TO_PLAY;
        StopAllRoutines();
        Engine.Time.TimeScale = 1f;
    }

    void OnStart() => state = State.PLAYING;

    void OnWin()
    {
        state = State.WON;
        Feedback.PlaySound(WIN_SOUND);
        Feedback.PlaySound(CONFETTI_SOUND);
        Feedback.VibrateWin();
    }

    void OnFail()
    {
        state = State.FAILED;
        Feedback.VibrateFail();
    }

    void OnRevive() => state = State.PLAYING;

    void OnRestart()
    {
        if (SceneTransitionManager.instance is { IsDestroyed: false } transitions)
        {
            transitions.RestartGameScene();
            return;
        }
        Log.Error("No scene transition manager: the level cannot restart.", this);
    }

    void OnSkipLevel() => EventManager.instance?.Call(new Win(0, false, 0));
}
