using System.Collections;
using CrowdCruiser.Persistence;
using Engine;

namespace CrowdCruiser.Core;

/// <summary>
/// The boot sequence: waits for the player preferences, sets the display rules, queues the
/// engine-side loading steps and hands over to the scene transition.
/// </summary>
public sealed class StartupManager : Component
{
    public const int MIN_TARGET_FRAME_RATE = 60;
    public const int TWEEN_CAPACITY = 400;
    public const int SEQUENCE_CAPACITY = 150;

    public const string TWEENS_STEP_NAME = nameof(Tweens);
    public const string DEFAULT_SHADER_VARIANTS_STEP_NAME = "Default Shader variants";
    public const string ADDITIONAL_SHADER_VARIANTS_STEP_NAME = "Additional Shader variants";
    public const string GARBAGE_COLLECTION_STEP_NAME = "Garbage collection";

    static bool initialized;

    /// <summary>The default shader variant collection to warm up, when one is assigned.</summary>
    public string? shaderVariantCollection;

    public static bool IsInitialized() => initialized;

    /// <summary>The frame rate to aim at: the screen's refresh rate, but never below 60.</summary>
    public static int TargetFrameRate(int refreshRate) => Math.Max(MIN_TARGET_FRAME_RATE, refreshRate);

    protected override void Awake() => initialized = false;

    protected override void Start() => StartRoutine(Boot());

    IEnumerator Boot()
    {
        while (Preferences.instance == null)
        {
            yield return WaitEndOfFrame.Instance;
        }
        Application.TargetFrameRate = TargetFrameRate(Screen.RefreshRate);
        Application.VSyncCount = 1;
        RenderSettings.AmbientMode = AmbientMode.Flat;
        QueueBootSteps();
        SceneTransitionManager.instance?.TransitionFromStartupSceneToGameScene();
        initialized = true;
    }

    void QueueBootSteps()
    {
        var resources = ResourceManager.instance;
        if (resources == null)
        {
            Log.Error("No resource manager: the boot steps are not queued.", this);
            return;
        }
        resources.AddToLoadingQueue(() => Tweens.SetCapacity(TWEEN_CAPACITY, SEQUENCE_CAPACITY), TWEENS_STEP_NAME);
        if (!string.IsNullOrEmpty(shaderVariantCollection))
        {
            var collection = shaderVariantCollection;
            resources.AddToLoadingQueue(() => WarmUp(collection), DEFAULT_SHADER_VARIANTS_STEP_NAME);
        }
        var additional = App.GetAdditionalShaderVariantCollections();
        if (additional.Length > 0)
        {
            resources.AddToLoadingQueue(() => Array.ForEach(additional, WarmUp), ADDITIONAL_SHADER_VARIANTS_STEP_NAME);
        }
        resources.AddToLoadingQueue(() => GC.Collect(), GARBAGE_COLLECTION_STEP_NAME);
    }

    /// <summary>Our renderer builds its few shaders when the window opens, so a warm-up only notes the collection.</summary>
    static void WarmUp(string collection) => Log.Info($"Shader variant collection \"{collection}\" needs no warm-up.");
}
