using CrowdCruiser.Debug;
using CrowdCruiser.Gameplay;
using CrowdCruiser.Persistence;
using CrowdCruiser.Progression;
using CrowdCruiser.Services;
using Engine;

namespace CrowdCruiser.Core;

/// <summary>Builds the game's two scenes by code and registers them with the engine.</summary>
public static class GameScenes
{
    public const string STARTUP_SCENE = SceneTransitionManager.STARTUP_SCENE_NAME;
    public const string GAME_SCENE = SceneTransitionManager.GAME_SCENE_NAME;

    public static void Register()
    {
        Scenes.Register(STARTUP_SCENE, BuildStartupScene);
        Scenes.Register(GAME_SCENE, BuildGameScene);
        Gameplay.Levels.LevelLibrary.Register();
    }

    /// <summary>The long-lived managers (kept across scene loads), the overlay and the loading screen.</summary>
    static void BuildStartupScene(Engine.Scene scene)
    {
        var managers = new GameObject("Managers");
        managers.AddComponent<DoNotDestroyOnLoad>();
        managers.AddComponent<EventManager>();
        managers.AddComponent<MessageManager>();
        managers.AddComponent<App>();
        managers.AddComponent<GameTime>();
        managers.AddComponent<Preferences>();
        managers.AddComponent<GameSaveManager>();
        managers.AddComponent<ResourceManager>();
        managers.AddComponent<SceneTransitionManager>();
        managers.AddComponent<DebugShortcutsRunner>();
        managers.AddComponent<Input>();
        managers.AddComponent<ZJoystick>();
        managers.AddComponent<Progression.Progression>();
        managers.AddComponent<LevelManager>();
        managers.AddComponent<StartupManager>();

        RecordingCursor.Build().GameObject.AddComponent<DoNotDestroyOnLoad>();

        var other = new GameObject(SceneTransitionManager.OVERLAY_PARENT_NAME);
        var overlay = new GameObject(SceneTransitionManager.OVERLAY_NAME);
        overlay.Transform.SetParent(other.Transform, false);
        overlay.SetActive(false);
        overlay.AddComponent<TransitionOverlay>();

        var loading = new GameObject("LoadingScreen");
        loading.AddComponent<LoadingUi>();
        var version = new GameObject(LoadingUi.VERSION_CHILD_NAME);
        version.Transform.SetParent(loading.Transform, false);
        version.SetActive(false);
    }

    /// <summary>The game state machine, the level's place and the gameplay objects (camera, light, level generator).</summary>
    static void BuildGameScene(Engine.Scene scene)
    {
        new GameObject("GameManager").AddComponent<GameManager>();
        new GameObject("Level");
        Gameplay.GameplayScene.Build();
    }
}
