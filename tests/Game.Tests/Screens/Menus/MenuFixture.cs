using CrowdCruiser.Events.Progression;
using CrowdCruiser.Gameplay;
using CrowdCruiser.Persistence;
using CrowdCruiser.Progression;
using CrowdCruiser.Screens;
using CrowdCruiser.Services;
using CrowdCruiser.Ui;
using Engine;
using InitEvent = CrowdCruiser.Events.Core.Init;

namespace Game.Tests.Screens.Menus;

/// <summary>
/// The game scene's real UI on a 576 × 1280 screen (canvas units are pixels), with the player's
/// preferences, the game state machine and level progression beside it. Sounds played and
/// level starts are recorded; frames run 0.02 s of real time.
/// </summary>
public abstract class MenuFixture : BusFixture, ISoundEffects
{
    public const float FRAME = 0.02f;

    protected MenuFixture()
    {
        Screen.SetSize(576, 1280);
        Feedback.Sounds = this;
        Preferences = new GameObject("Preferences").AddComponent<Preferences>();
        Game = new GameObject("GameManager").AddComponent<GameManager>();
        Levels = new GameObject("LevelManager").AddComponent<LevelManager>();
        Levels.config = new ProgressionConfig { commonLevelCount = 10 };
        UiRoot = UiSceneLayout.Build();
        Ui = UiRoot.GetComponent<UiManager>()!;
        Events.AddListener<Start>(this, () => Starts++);
        Frame(0f, 0f, false);
    }

    protected Preferences Preferences { get; }

    protected GameManager Game { get; }

    protected LevelManager Levels { get; }

    protected GameObject UiRoot { get; }

    protected UiManager Ui { get; }

    protected List<string> Sounds { get; } = new();

    protected int Starts { get; private set; }

    void ISoundEffects.Play(string id) => Sounds.Add(id);

    public override void Dispose()
    {
        UiManagerBase.main = null;
        Time.TimeScale = 1f;
        base.Dispose();
    }

    protected T Element<T>() where T : UiElement => Ui.Get<T>()!;

    protected GameObject Child<T>(string path) where T : UiElement => Element<T>().Transform.Find(path)!.GameObject;

    protected void Press<T>(string path) where T : UiElement => Child<T>(path).GetComponent<Button>()!.OnClick.Invoke();

    protected bool Shown<T>() where T : UiElement => Ui.Stack.Contains(Element<T>()) && CrowdCruiser.Ui.Ui.IsActive(Element<T>().GameObject);

    /// <summary>The level is set up and waits for its first tap.</summary>
    protected void InitScene()
    {
        Events.Call<InitEvent>();
        Run(FRAME);
    }

    /// <summary>Frames of real time covering the given seconds, the pointer resting at the top-left corner.</summary>
    protected static void Run(float seconds)
    {
        for (var t = 0f; t < seconds - 1e-4f; t += FRAME)
        {
            Frame(4f, 4f, false, FRAME);
        }
    }

    /// <summary>A finger goes down at the point and comes up a frame later.</summary>
    protected static void Tap(float x, float y)
    {
        Frame(x, y, true, FRAME);
        Frame(x, y, false, FRAME);
    }
}
