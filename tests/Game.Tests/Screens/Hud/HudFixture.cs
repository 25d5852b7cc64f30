using CrowdCruiser.Core;
using CrowdCruiser.Gameplay;
using CrowdCruiser.Progression;
using CrowdCruiser.Screens;
using CrowdCruiser.Services;
using CrowdCruiser.Ui;
using Engine;
using Game.Tests.Ui;

namespace Game.Tests.Screens.Hud;

/// <summary>
/// The HUD built on the test UI manager's canvas, next to the managers it reads (clock, game
/// state, level progression, score, gems), their files written at once. The HUD has started;
/// the scene is initialised by <see cref="Begin"/>, which shows the element under test.
/// </summary>
public abstract class HudFixture : UiFixture
{
    protected HudFixture()
    {
        var managers = new GameObject("HudManagers");
        managers.AddComponent<GameTime>();
        Game = managers.AddComponent<GameManager>();
        Levels = managers.AddComponent<LevelManager>();
        Levels.config = new ProgressionConfig { commonLevelCount = 20 };
        Score = managers.AddComponent<ScoreManager>();
        Gems = managers.AddComponent<GemManager>();
        HudLayout.Build(CanvasObject);
        Feedback.Sounds = Sounds;
        Feedback.Haptics = Sounds;
        Run(FRAME);
    }

    protected GameManager Game { get; }

    protected LevelManager Levels { get; }

    protected ScoreManager Score { get; }

    protected GemManager Gems { get; }

    protected new SoundLog Sounds { get; } = new();

    protected T Element<T>() where T : UiElement => Manager.Get<T>()!;

    protected GameObject Child(string path) => CanvasObject.Transform.Find(path)!.GameObject;

    /// <summary>The scene initialises, the element comes up, one frame passes.</summary>
    protected T Begin<T>() where T : UiElement
    {
        InitScene();
        var element = Manager.Show<T>(animated: false)!;
        Run(FRAME);
        return element;
    }

    public override void Dispose()
    {
        Challenges.Manager = null;
        base.Dispose();
    }

    /// <summary>Sounds with their pitch, and selection ticks.</summary>
    public sealed class SoundLog : List<string>, ISoundEffects, IHaptics
    {
        public List<(string id, float pitch)> Pitched { get; } = new();

        public void Play(string id) => Add(id);

        public void Play(string id, float pitch) => Pitched.Add((id, pitch));

        public void Win() => Add("vibrate win");

        public void Fail() => Add("vibrate fail");

        public void Selection() => Add("vibrate selection");
    }

    /// <summary>Answers that the challenge at a 0-based index is being played.</summary>
    protected sealed class ActiveChallenge(int index, bool finishedForFirstTime = true) : IChallengeManager
    {
        public int GetActiveChallengeIndex() => index;

        public bool WasCurrentChallengeFinishedForFirstTime() => finishedForFirstTime;

        public void StartChallenge(int challenge)
        {
        }
    }
}
