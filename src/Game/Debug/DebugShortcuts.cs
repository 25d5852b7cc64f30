using System.Text;
using CrowdCruiser.Services;
using Engine;

namespace CrowdCruiser.Debug;

/// <summary>
/// Keyboard shortcuts bound to console commands or to actions. A key holds at most one shortcut
/// of either kind. <see cref="Poll"/> runs them every frame unless the console window is open:
/// a key pressed without Shift runs the command, with Shift the shift command (if any). They are
/// the developer's: in a player's run (not <see cref="Application.IsDevelopmentBuild"/>) none is registered.
/// </summary>
public static class DebugShortcuts
{
    public sealed class DebugShortcut<T>
    {
        public Key key;
        public T command = default!;
        public T shiftCommand = default!;
        public string description = string.Empty;
        public bool hasShiftCommand;
    }

    static readonly List<DebugShortcut<string>> consoleShortcuts = new();
    static readonly List<DebugShortcut<Action>> actionShortcuts = new();

    /// <summary>Reads whether a key went down this frame (through the input facade).</summary>
    public static Func<Key, bool> KeyWentDown { get; set; } = Input.GetKeyDown;

    /// <summary>Reads whether either Shift key is held (through the input facade).</summary>
    public static Func<bool> ShiftHeld { get; set; } = () => Input.ShiftHeld;

    /// <summary>Read at each registration, so it sees the flag the launcher set before the scenes load.</summary>
    public static bool Enabled => Application.IsDevelopmentBuild;

    public static IReadOnlyList<DebugShortcut<string>> ConsoleShortcuts => consoleShortcuts;

    public static IReadOnlyList<DebugShortcut<Action>> ActionShortcuts => actionShortcuts;

    /// <summary>Binds a key to a console command line and, optionally, another one for Shift+key.</summary>
    public static void Add(Key key, string consoleCommand, string? shiftCommand = null)
    {
        if (!Enabled)
        {
            return;
        }
        if (consoleShortcuts.Any(s => s.key == key))
        {
            Log.Error("Key " + key + " already is a console shortcut and command \"" + consoleCommand + "\" can't be attached to it");
            return;
        }
        if (actionShortcuts.Any(s => s.key == key))
        {
            Log.Error("Key " + key + " is registered as an action shortcut and console command \"" + consoleCommand + "\" can't be attached to it");
            return;
        }
        consoleShortcuts.Add(new DebugShortcut<string>
        {
            key = key,
            command = consoleCommand,
            shiftCommand = shiftCommand ?? string.Empty,
            hasShiftCommand = shiftCommand != null,
        });
    }

    /// <summary>Binds a key to an action described for the help text and, optionally, a Shift+key action.</summary>
    public static void Add(Key key, string description, Action action, Action? shiftAction = null)
    {
        if (!Enabled)
        {
            return;
        }
        if (actionShortcuts.Any(s => s.key == key))
        {
            Log.Error("Key " + key + " already is an action shortcut and the new action can't be attached to it");
            return;
        }
        if (consoleShortcuts.Any(s => s.key == key))
        {
            Log.Error("Key " + key + " is registered as a console shortcut and the new action shortcut can't be attached to it");
            return;
        }
        actionShortcuts.Add(new DebugShortcut<Action>
        {
            key = key,
            command = action,
            shiftCommand = shiftAction!,
            description = description,
            hasShiftCommand = shiftAction != null,
        });
    }

    /// <summary>One line per console shortcut, then one per action shortcut.</summary>
    public static string GetHelpString()
    {
        var text = new StringBuilder();
        foreach (var shortcut in consoleShortcuts)
        {
            text.Append(shortcut.key).Append(": ").Append(shortcut.command);
            if (shortcut.hasShiftCommand)
            {
                text.Append(" / ").Append(shortcut.shiftCommand);
            }
            text.Append('\n');
        }
        text.Append(string.Join("\n", actionShortcuts.Select(s => s.key + ": " + s.description)));
        return text.ToString();
    }

    /// <summary>Runs the shortcuts whose keys went down this frame; nothing while the console window is open.</summary>
    public static void Poll()
    {
        if (DebugConsole.IsVisible())
        {
            return;
        }
        var shift = ShiftHeld();
        for (var i = 0; i < consoleShortcuts.Count; i++)
        {
            var shortcut = consoleShortcuts[i];
            if (!KeyWentDown(shortcut.key))
            {
                continue;
            }
            if (!shift)
            {
                DebugConsole.Execute(shortcut.command);
            }
            else if (shortcut.hasShiftCommand)
            {
                DebugConsole.Execute(shortcut.shiftCommand);
            }
        }
        for (var i = 0; i < actionShortcuts.Count; i++)
        {
            var shortcut = actionShortcuts[i];
            if (!KeyWentDown(shortcut.key))
            {
                continue;
            }
            if (!shift)
            {
                Run(shortcut.command);
            }
            else if (shortcut.hasShiftCommand)
            {
                Run(shortcut.shiftCommand);
            }
        }
    }

    public static void Reset()
    {
        consoleShortcuts.Clear();
        actionShortcuts.Clear();
        KeyWentDown = Input.GetKeyDown;
        ShiftHeld = () => Input.ShiftHeld;
    }

    static void Run(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
