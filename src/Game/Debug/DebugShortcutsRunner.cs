using CrowdCruiser.Core;
using CrowdCruiser.Ui;
using Engine;

namespace CrowdCruiser.Debug;

/// <summary>
/// The debug tools' place among the long-lived managers: a run starts with empty command and
/// shortcut registries, queues the registration of the tools' own commands and, in a
/// development run, the building of the console window, the greyscale switch and the F3 stats,
/// and polls the shortcuts once a frame (R restarts the game scene in a development run).
/// </summary>
public sealed class DebugShortcutsRunner : Component
{
    public const string RESET_COMMAND = "reset";
    public const Key RESET_KEY = Key.R;
    public const string TOGGLE_UI_COMMAND = "toggleui";
    public const Key TOGGLE_UI_KEY = Key.U;
    public const string UI_NAMESPACE = "ui";

    protected override void Awake()
    {
        DebugConsole.Reset();
        DebugShortcuts.Reset();
    }

    protected override void Start()
    {
        if (ResourceManager.instance is { IsDestroyed: false } resources)
        {
            resources.AddToLoadingQueue(RegisterCommands, nameof(DebugConsole));
        }
        else
        {
            RegisterCommands();
        }
    }

    protected override void Update() => DebugShortcuts.Poll();

    /// <summary>The tools' commands and shortcuts; in a development run also the console window, as "Console".</summary>
    void RegisterCommands()
    {
        DebugConsole.AddCommand(RESET_COMMAND, "Resets the scene", ResetScene);
        DebugShortcuts.Add(RESET_KEY, RESET_COMMAND);
        DebugConsole.AddCommand(TOGGLE_UI_COMMAND, "Toggles UI visibility", ToggleUi, UI_NAMESPACE);
        DebugShortcuts.Add(TOGGLE_UI_KEY, TOGGLE_UI_COMMAND);
        if (DebugShortcuts.Enabled && !IsDestroyed)
        {
            DebugConsoleWindow.Build(Transform);
            GameObject.AddComponent<GrayscaleEffectManager>();
            GameObject.AddComponent<StatsOverlay>();
        }
    }

    /// <summary>Shows or hides each UI manager's canvas (the debug tools' own canvases stay).</summary>
    static void ToggleUi()
    {
        foreach (var manager in World.FindObjectsOfType<UiManagerBase>())
        {
            if (manager.canvas != null)
            {
                manager.canvas.Enabled = !manager.canvas.Enabled;
            }
        }
    }

    /// <summary>Restarts the game scene once it has fully loaded; during a load nothing happens.</summary>
    static void ResetScene()
    {
        if (SceneTransitionManager.instance is { IsDestroyed: false } transitions && transitions.GetSceneLoadProgress() >= 1f)
        {
            transitions.RestartGameScene();
        }
    }
}
