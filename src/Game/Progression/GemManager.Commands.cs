using System.Numerics;
using CrowdCruiser.Core;
using CrowdCruiser.Debug;
using CrowdCruiser.Events.Progression;
using CrowdCruiser.Events.UI;
using Engine;

namespace CrowdCruiser.Progression;

/// <summary>The developer's console commands and key shortcut of the gem wallet.</summary>
public sealed partial class GemManager
{
    /// <summary>Where the gems of a console reward fly from, and how many particles show them.</summary>
    public static readonly Vector3 COMMAND_PARTICLES_POSITION = new(100f, 100f, 0f);
    public const int COMMAND_PARTICLE_COUNT = 20;

    void RegisterDebugCommands()
    {
        DebugConsole.AddCommand<int>("setgems", "Sets the number of gems", SetGemsCommand, LevelManager.COMMAND_NAMESPACE);
        DebugConsole.AddCommand<int>("addgems", "Adds the desired amount of gems", AddGemsCommand, LevelManager.COMMAND_NAMESPACE);
        DebugConsole.AddCommand<int>("spendgems", "Spends the desired amount of gems", SpendGemsCommand, LevelManager.COMMAND_NAMESPACE);
        DebugShortcuts.Add(Key.G, "addgems 1000", "spendgems 1000");
    }

    void SetGemsCommand(int count)
    {
        var target = Math.Max(count, 0);
        if (target > gemCount)
        {
            AddGemsCommand(target - gemCount);
        }
        else if (target < gemCount)
        {
            SpendGemsCommand(gemCount - target);
        }
    }

    void AddGemsCommand(int count)
    {
        if (count == 0)
        {
            return;
        }
        var amount = Magnitude(count);
        EventManager.instance?.Call(new AddGems(amount));
        if (amount >= 2)
        {
            EventManager.instance?.Call(new AddGemParticlesWorld(COMMAND_PARTICLES_POSITION, COMMAND_PARTICLE_COUNT));
        }
    }

    /// <summary>Spends at most the balance; nothing when that is no gem at all.</summary>
    void SpendGemsCommand(int count)
    {
        var amount = Magnitude(Math.Min(count, gemCount));
        if (amount > 0)
        {
            EventManager.instance?.Call(new SpendGems(amount));
        }
    }

    /// <summary>The absolute value; the most negative int has none, so it gives the largest.</summary>
    static int Magnitude(int value) => value == int.MinValue ? int.MaxValue : Math.Abs(value);
}
