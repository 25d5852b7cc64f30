/*
 * Runs each scene change as a routine that covers the screen with the overlay, does its work and
 * uncovers it again. The startup path drains the loading queue, loads the game scene in the
 * background, activates it once covered, then raises PreInit and Init. A restart raises End,
 * PreInit and Init without loading a scene, and a custom transition runs the caller's action
 * instead. Init also leads back into RecordSceneData, which refreshes the scene state and decides
 * on garbage collection. The overlay found in Start is kept across scenes, so the routines share
 * it.
 */
using System.Collections;
using Engine;

namespace CrowdCruiser.Core;

/// <summary>
/// Moves from the startup scene to the game scene behind the full-screen overlay, and runs the
/// short restart and custom transitions that keep the game scene. A new transition cancels the
/// one in progress. All waits are on real time.
/// </summary>
public sealed class SceneTransitionManager : Component
{
    public const float OVERLAY_ALPHA_CHANGE_SPEED = TransitionOverlay.ALPHA_CHANGE_SPEED;
    public const float LOADING_SCREEN_MIN_MAIN_DURATION = 0.1f;
    public const float LOADING_SCREEN_END_DELAY = 0.05f;
    public const int GAME_SCENE_GARBAGE_COLLECT_LOAD_INTERVAL = 2;
    public const float GAME_SCENE_GARBAGE_COLLECTION_INTERVAL = 60f;
    public const float STARTUP_FIRST_WAIT = 0.4f;
    /// <summary>
    /// Seconds for alpha to travel the whole way between 0 and 1 at the overlay's speed.
    /// </summary>
    public const float FULL_FADE_DURATION = 1f / OVERLAY_ALPHA_CHANGE_SPEED;

    public const string STARTUP_SCENE_NAME = "StartupScene";
    public const string GAME_SCENE_NAME = "GameScene";
    public const string OVERLAY_PARENT_NAME = "Other";
    public const string OVERLAY_NAME = "SceneTransitionOverlay";

    /// <summary>The engine reports a held background load at this progress.</summary>
    const float HELD_LOAD_PROGRESS = 0.9f;

    public static SceneTransitionManager? instance;

    TransitionOverlay? overlay;
    float extraSceneLoadDelay;
    /// <summary>
    /// Real time of the last RecordSceneData call, so a restart renews it as well.
    /// </summary>
    float sceneStartTime;
    float lastGarbageCollectionTime;
    float sceneLoadProgress;
    /// <summary>
    /// Counts Init rounds outside the startup scene, restarts included, and not just actual scene
    /// loads.
    /// </summary>
    int gameSceneLoadCount;
    Scene currentScene;

    public enum Scene
    {
        NONE = 0,
        STARTUP = 1,
        GAME = 2,
    }

    /// <summary>Runs a full garbage collection; replaceable so the collection rule can be observed.</summary>
    internal Action CollectGarbage { get; set; } = () => GC.Collect();

    public TransitionOverlay? Overlay => overlay;

    public Scene CurrentScene => currentScene;

    public int GameSceneLoadCount => gameSceneLoadCount;

    static float Now => Engine.Time.RealtimeSinceStartup;

    protected override void Awake() => Singleton.SetInstance(this, ref instance);

    protected override void Start()
    {
        RecordSceneData();
        overlay = FindOverlay();
        // Detached before it is marked persistent, so it does not hang under a parent that belongs
        // to the startup scene.
        overlay.Transform.SetParent(null);
        GameObject.DontDestroyOnLoad(overlay.GameObject);
        overlay.GameObject.SetActive(true);
        // The overlay's object is passed as the listener's owner because it is the one kept when
        // the startup scene goes.
        EventManager.instance?.AddListener<Events.Core.Init>(overlay.GameObject, RecordSceneData);
    }

    public void TransitionFromStartupSceneToGameScene() => Run(StartupToGameRoutine());

    public void RestartGameScene() => Run(RestartRoutine());

    /// <summary>
    /// The action runs while the screen is covered; if another transition starts before that point,
    /// it is not run at all.
    /// </summary>
    public void CustomTransition(Action action) => Run(CustomRoutine(action));

    public float GetSceneLoadProgress() => sceneLoadProgress;

    /// <summary>
    /// The value stays set for later startup and restart transitions until it is changed; custom
    /// transitions ignore it.
    /// </summary>
    public void SetExtraSceneLoadDelay(float delay) => extraSceneLoadDelay = delay;

    public static string GetSceneName(Scene scene) => scene switch
    {
        Scene.NONE => "None",
        Scene.STARTUP => STARTUP_SCENE_NAME,
        Scene.GAME => GAME_SCENE_NAME,
        _ => "undefined",
    };

    void Run(IEnumerator routine)
    {
        // Stopping has to come first, as the other order would also stop the routine just started.
        StopAllRoutines();
        StartRoutine(routine);
    }

    IEnumerator StartupToGameRoutine()
    {
        var fade = RequireOverlay();
        sceneLoadProgress = 0f;
        fade.Color = MainCameraBackground().WithAlpha(1f);
        fade.FadeTo(0f);
        yield return new WaitRealSeconds(STARTUP_FIRST_WAIT);

        // Measured from the scene's start, as is the check below, so the start time cancels out.
        // With a scene start of 2.0 and the queue begun at 2.5 this is 0.5, and at 2.7 the check
        // sees 0.2 seconds elapsed.
        var loadingStart = Now - sceneStartTime;
        var resources = ResourceManager.instance;
        resources?.ProcessLoadingQueue();
        // Waits for both the queue and the minimum duration; without a resource manager the
        // duration alone decides.
        while (!((resources == null || resources.IsLoadingDone()) && Now - sceneStartTime - loadingStart >= LOADING_SCREEN_MIN_MAIN_DURATION))
        {
            yield return null;
        }

        var load = Scenes.LoadAsync(GAME_SCENE_NAME);
        if (load == null)
        {
            yield break;
        }
        // Holds the loaded scene back until the overlay has covered the screen. While held, the
        // load stops at 0.9, so the loop below waits for that value rather than for IsDone.
        load.AllowActivation = false;
        while (load.Progress < HELD_LOAD_PROGRESS)
        {
            // Rescales the held range to 0..1 for the progress bar: a raw 0.45 is reported as 0.5.
            sceneLoadProgress = load.Progress / HELD_LOAD_PROGRESS;
            yield return null;
        }
        sceneLoadProgress = 1f;
        yield return new WaitRealSeconds(LOADING_SCREEN_END_DELAY);

        fade.Color = App.GetTransitionColor().WithAlpha(1f);
        fade.FadeTo(1f);
        yield return new WaitRealSeconds(FULL_FADE_DURATION);

        // Activation comes after a full fade's time, which keeps the swap of scenes behind the
        // overlay.
        load.AllowActivation = true;
        while (!load.IsDone)
        {
            yield return null;
        }

        // Starts the garbage-collection interval at the scene's arrival, before Init reaches
        // RecordSceneData.
        lastGarbageCollectionTime = Now;
        EventManager.instance?.Call<Events.Core.PreInit>();
        // Lets the frame finish between the two events, so Init listeners can rely on what PreInit
        // listeners set up.
        yield return WaitEndOfFrame.Instance;
        EventManager.instance?.Call<Events.Core.Init>();
        yield return ExtraDelay();
        fade.FadeTo(0f);
    }

    IEnumerator RestartRoutine()
    {
        var fade = RequireOverlay();
        var covered = false;
        // The callback reports actual coverage, so the routine need not know how opaque the
        // overlay was when the fade began.
        fade.FadeTo(1f, () => covered = true);
        while (!covered)
        {
            yield return null;
        }
        // End goes out before PreInit so the old round is torn down before the new one is
        // prepared, all of it hidden from the player.
        EventManager.instance?.Call<Events.Core.End>();
        EventManager.instance?.Call<Events.Core.PreInit>();
        yield return WaitEndOfFrame.Instance;
        EventManager.instance?.Call<Events.Core.Init>();
        yield return ExtraDelay();
        fade.FadeTo(0f);
    }

    IEnumerator CustomRoutine(Action action)
    {
        var fade = RequireOverlay();
        var covered = false;
        fade.FadeTo(1f, () => covered = true);
        yield return new WaitRealSeconds(FULL_FADE_DURATION);
        // Timed waits resume before tweens update: the fade may still lack its last frame.
        while (!covered)
        {
            yield return null;
        }
        // A failing action is logged and the routine carries on; otherwise the screen would stay
        // covered.
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
        yield return null;
        fade.FadeTo(0f);
    }

    /// <summary>What the screen shows before anything is drawn: the main camera's background, else black.</summary>
    static Color MainCameraBackground() => Camera.Main?.BackgroundColor ?? Color.Black;

    /// <summary>The extra delay when one is set, else one frame.</summary>
    object? ExtraDelay() => extraSceneLoadDelay > 0f ? new WaitRealSeconds(extraSceneLoadDelay) : null;

    /// <summary>Notes which scene is current and when it began, and applies the garbage-collection rule.</summary>
    void RecordSceneData()
    {
        currentScene = Scenes.ActiveSceneName switch
        {
            STARTUP_SCENE_NAME => Scene.STARTUP,
            GAME_SCENE_NAME => Scene.GAME,
            _ => Scene.NONE,
        };
        sceneStartTime = Now;
        if (currentScene == Scene.STARTUP)
        {
            return;
        }
        // The first round skips the check. The second, with a count of 1, collects only if 60
        // seconds have passed since the last collection; the third, with a count of 2, collects
        // regardless of time.
        if (gameSceneLoadCount > 0)
        {
            var due = gameSceneLoadCount % GAME_SCENE_GARBAGE_COLLECT_LOAD_INTERVAL == 0
                || Now - lastGarbageCollectionTime >= GAME_SCENE_GARBAGE_COLLECTION_INTERVAL;
            if (due)
            {
                CollectGarbage();
                lastGarbageCollectionTime = Now;
            }
        }
        gameSceneLoadCount++;
    }

    /// <summary>
    /// Looks the overlay up on demand when a transition is requested before Start has stored it.
    /// </summary>
    TransitionOverlay RequireOverlay() => overlay ??= FindOverlay();

    TransitionOverlay FindOverlay()
    {
        var child = GameObject.Find(OVERLAY_PARENT_NAME)?.Transform.Find(OVERLAY_NAME);
        if (child?.GameObject.GetComponent<TransitionOverlay>() is { } found)
        {
            return found;
        }
        Log.Error($"The scene has no \"{OVERLAY_PARENT_NAME}/{OVERLAY_NAME}\" overlay; transitions use a bare one.", this);
        // Reuses the named child if it merely lacks the component, else creates a new object, so
        // callers get a usable overlay either way.
        return (child?.GameObject ?? new GameObject(OVERLAY_NAME)).AddComponent<TransitionOverlay>();
    }
}
