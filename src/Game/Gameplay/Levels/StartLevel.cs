using CrowdCruiser.Core;
using CrowdCruiser.Debug;
using Engine;

namespace CrowdCruiser.Gameplay.Levels;

/// <summary>Jumps to a chosen common level once the game is first up, through the developer's "level N" command.</summary>
public sealed class StartLevel : Component
{
    public int levelNumber = 1;

    bool done;

    protected override void Start() => EventManager.instance?.AddListener<Events.Core.Init>(this, OnInit);

    void OnInit()
    {
        if (done)
        {
            return;
        }
        done = true;
        if (!DebugConsole.Execute($"level {levelNumber}"))
        {
            Log.Error($"Could not start at level {levelNumber}.", this);
        }
    }
}
