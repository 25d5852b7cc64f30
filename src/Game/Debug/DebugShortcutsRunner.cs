using Engine;

namespace CrowdCruiser.Debug;

/// <summary>Polls the debug shortcuts once a frame; lives with the long-lived managers.</summary>
public sealed class DebugShortcutsRunner : Component
{
    protected override void Update() => DebugShortcuts.Poll();
}
