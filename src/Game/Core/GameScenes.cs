/*
 * Builds the startup scene and the game scene in code. Register hands both build methods to the
 * engine's scene registry and also registers the level library. The startup scene carries the
 * managers, whose object survives later scene loads, so the game scene does not build them again
 * and adds only its own state machine, level place, lighting, gameplay objects and UI. Order
 * matters within the startup scene: App must have taken its configuration before the camera and
 * the loading bar read their colours from it.
 */
using System.Numerics;
using CrowdCruiser.Debug;
using CrowdCruiser.Gameplay;
using CrowdCruiser.Monetization;
using CrowdCruiser.Persistence;
using CrowdCruiser.Progression;
using CrowdCruiser.Screens;
using CrowdCruiser.Services;
using Engine;

namespace CrowdCruiser.Core;

/// <summary>Builds the game's two scenes by code and registers them with the engine.</summary>
public static class GameScenes
{
    /// <summary>
    /// Both names are taken from SceneTransitionManager, so the names registered here and the ones
    /// it holds cannot drift apart.
    /// </summary>
    public const string STARTUP_SCENE = SceneTransitionManager.STARTUP_SCENE_NAME;
    public const string GAME_SCENE = SceneTransitionManager.GAME_SCENE_NAME;

    public const string LOADING_SCREEN_NAME = "LoadingScreen";
    public const string PROGRESS_BAR_NAME = "ProgressBar";

    static readonly Color VersionColor = new(1f, 1f, 1f, 0.55f);
    static readonly Color BarTrackColor = new(1f, 1f, 1f, 0.16f);

    /// <summary>
    /// Kept in a static because the build method receives only the scene; Register has to run
    /// before the startup scene is built. Null means the command line made no choice.
    /// </summary>
    static AdProviderKind? launchAdProvider;

    /// <summary>Registers the scenes; <paramref name="adProvider"/>, the command line's choice, wins over the ad record's.</summary>
    public static void Register(AdProviderKind? adProvider = null)
    {
        launchAdProvider = adProvider;
        Scenes.Register(STARTUP_SCENE, BuildStartupScene);
        Scenes.Register(GAME_SCENE, BuildGameScene);
        Gameplay.Levels.LevelLibrary.Register();
    }

    /// <summary>The long-lived managers (kept across scene loads), the overlay and the loading screen.</summary>
    static void BuildStartupScene(Engine.Scene scene)
    {
        var managers = new GameObject("Managers");
        managers.AddComponent<DoNotDestroyOnLoad>();
        // Added early because its Awake sets the static instance through which other code reaches
        // the bus, so components added after it can find it there.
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
        managers.AddComponent<ScoreManager>();
        managers.AddComponent<GemManager>();
        managers.AddComponent<ChallengesManager>();
        managers.AddComponent<OfferManager>();
        managers.AddComponent<CommonUi>();
        managers.AddComponent<Analytics.Analytics>();
        managers.AddComponent<Analytics.AnalyticsExtensions>();
        managers.AddComponent<Analytics.SessionManager>();
        managers.AddComponent<Analytics.RetentionManager>();
        managers.AddComponent<Analytics.AbTest>();
        managers.AddComponent<Analytics.RemoteConfigManager>();
        managers.AddComponent<Notifications.NotificationManager>();
        // The settings are read straight after the component is added and go, with the launch
        // choice, to AdProviders, which runs before AdManager joins the object.
        var adConfig = managers.AddComponent<AdConfig>();
        AdProviders.Add(managers, adConfig.Settings, launchAdProvider);
        managers.AddComponent<AdManager>();
        managers.AddComponent<NimbraAdManager>();
        GameAudio.Build(managers, SoundContent.Load(SoundContent.DefaultPath, SoundContent.DefaultSoundsFolder));
        managers.AddComponent<VibrationManager>();
        managers.AddComponent<SocialManager>();
        managers.AddComponent<ScreenshotManager>();
        managers.AddComponent<StartupManager>();

        // The cursor has an object apart from Managers, so it needs its own component to survive
        // scene loads.
        RecordingCursor.Build().GameObject.AddComponent<DoNotDestroyOnLoad>();
        NoInternetOverlayLayout.Build();

        // The startup camera draws nothing but the loading screen's background colour (the App has woken).
        var camera = new GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG };
        camera.AddComponent<Camera>().BackgroundColor = App.GetLoadingBackgroundColor();

        var other = new GameObject(SceneTransitionManager.OVERLAY_PARENT_NAME);
        var overlay = new GameObject(SceneTransitionManager.OVERLAY_NAME, other.Transform);
        // Deactivated before TransitionOverlay is added, so the component joins an inactive object
        // and the overlay starts hidden.
        overlay.SetActive(false);
        overlay.AddComponent<TransitionOverlay>();

        BuildLoadingScreen(App.GetSignatureColor());
    }

    /// <summary>The product name in the middle, a thin progress bar under it and the version at the bottom.</summary>
    static void BuildLoadingScreen(Color barColor)
    {
        var canvas = new GameObject("LoadingCanvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();

        var loading = RectTransform.CreateChild(LOADING_SCREEN_NAME, canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        loading.AddComponent<LoadingUi>();

        // Takes its name from LoadingUi's constant and gets no text here; only the look and place
        // are set.
        var title = RectTransform.CreateChild(LoadingUi.TITLE_CHILD_NAME, loading, new Vector2(0.5f, 0.5f), new Vector2(0f, 90f), new Vector2(540f, 120f)).AddComponent<Label>();
        title.FontSize = 68f;
        title.Bold = true;
        title.RaycastTarget = false;

        var bar = RectTransform.CreateChild(PROGRESS_BAR_NAME, loading, new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(320f, 14f));
        var track = bar.AddComponent<Image>();
        track.Color = BarTrackColor;
        // Half the bar's height of 14, which makes the ends round; the fill uses the same radius
        // to match.
        track.CornerRadius = 7f;
        track.RaycastTarget = false;
        var fillObject = RectTransform.CreateChild("Fill", bar, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var fillRect = RectTransform.Of(fillObject);
        // With the lower anchor at zero, the upper at one and no size of its own, the fill covers
        // the whole track; progress shows through FillAmount, not through the rectangle's width.
        fillRect.AnchorMax = Vector2.One;
        var fill = fillObject.AddComponent<Image>();
        fill.Color = barColor;
        fill.CornerRadius = 7f;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        bar.AddComponent<LoadingBar>().fill = fill;

        var version = RectTransform.CreateChild(LoadingUi.VERSION_CHILD_NAME, loading, new Vector2(0.5f, 0f), new Vector2(0f, 48f), new Vector2(400f, 40f));
        RectTransform.Of(version).Pivot = new Vector2(0.5f, 0f);
        var versionLabel = version.AddComponent<Label>();
        versionLabel.FontSize = 24f;
        versionLabel.Color = VersionColor;
        versionLabel.RaycastTarget = false;
        // Starts hidden and without text, and stays hidden until other code activates it.
        version.SetActive(false);
    }

    /// <summary>The game state machine, the level's place, the light fix, the gameplay objects (camera, light, level generator) and the UI.</summary>
    static void BuildGameScene(Engine.Scene scene)
    {
        new GameObject("GameManager").AddComponent<GameManager>();
        // Gets no component here; its name and transform are all it offers, so a rename would
        // break any lookup by name.
        new GameObject("Level");
        new GameObject("Lighting").AddComponent<LightManager>();
        Gameplay.GameplayScene.Build();
        UiSceneLayout.Build();
    }
}
