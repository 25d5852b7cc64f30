using CrowdCruiser.Core;
using Engine;

namespace CrowdCruiser.Debug;

/// <summary>
/// The debug tools' place among the long-lived managers: a run starts with empty command and
/// shortcut registries, queues the registration of the tools' own commands, and polls the
/// shortcuts once a frame (R restarts the game scene in a development run).
/// </summary>
public sealed class DebugShortcutsRunner : Component
{
    public const string RESET_COMMAND = "reset";
    public const Key RESET_KEY = Key.R;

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

    static void RegisterCommands()
    {
        DebugConsole.AddCommand(RESET_COMMAND, "Resets the scene", ResetScene);
        DebugShortcuts.Add(RESET_KEY, RESET_COMMAND);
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
