/*
 * Checks that debug keys run the right console command or action, and that refused or blocked keys
 * run nothing. The constructor replaces the keyboard with the fields pressed and shift, and
 * registers commands that only append their name to ran. A test then sets the fields, calls Poll
 * and compares ran with what should have fired. The shortcut and console state is static, so it is
 * reset before and after each test.
 */
using CrowdCruiser.Debug;
using Engine;

namespace Game.Tests.Debug;

public sealed class DebugShortcutsTests : IDisposable
{
    readonly List<string> ran = new();
    readonly HashSet<Key> pressed = new();
    bool shift;

    public DebugShortcutsTests()
    {
        World.Reset();
        Log.ClearHistory();
        // Has to be true before the Add calls below, because a player's run registers no
        // shortcuts.
        Application.IsDevelopmentBuild = true;
        DebugConsole.Reset();
        DebugShortcuts.Reset();
        // Both probes read the test's own fields at the time of the poll, so a test changes the
        // input just by altering pressed or shift.
        DebugShortcuts.KeyWentDown = pressed.Contains;
        DebugShortcuts.ShiftHeld = () => shift;
        DebugConsole.AddCommand("reset", "Resets the scene", () => ran.Add("reset"));
        DebugConsole.AddCommand<int>("addgems", "Adds gems", n => ran.Add("addgems " + n));
        DebugConsole.AddCommand<int>("spendgems", "Spends gems", n => ran.Add("spendgems " + n));
        DebugShortcuts.Add(Key.R, "reset");
        DebugShortcuts.Add(Key.G, "addgems 1000", "spendgems 1000");
        DebugShortcuts.Add(Key.X, "Start recording input", () => ran.Add("record"));
    }

    public void Dispose()
    {
        DebugShortcuts.Reset();
        DebugConsole.Reset();
        Application.IsDevelopmentBuild = false;
        World.Reset();
    }

    [Fact]
    public void APlayersRunRegistersNoShortcut()
    {
        // Drops the three shortcuts the constructor registered as a development run, so that empty
        // lists can only come from the flag.
        DebugShortcuts.Reset();
        Application.IsDevelopmentBuild = false;
        DebugShortcuts.Add(Key.R, "reset");
        DebugShortcuts.Add(Key.X, "Start recording input", () => ran.Add("record"));

        Assert.Empty(DebugShortcuts.ConsoleShortcuts);
        Assert.Empty(DebugShortcuts.ActionShortcuts);
        Assert.Equal(string.Empty, DebugShortcuts.GetHelpString());
    }

    [Theory]
    [InlineData(Key.G, false, "addgems 1000")]
    [InlineData(Key.G, true, "spendgems 1000")]
    [InlineData(Key.R, false, "reset")]
    [InlineData(Key.R, true, null)]
    [InlineData(Key.X, false, "record")]
    [InlineData(Key.X, true, null)]
    public void KeysRunTheirCommandOrTheirShiftCommand(Key key, bool withShift, string? expected)
    {
        pressed.Add(key);
        shift = withShift;
        DebugShortcuts.Poll();
        // A null expectation means nothing may run: R and X have no shift command, and holding
        // shift must not fall back to the plain one.
        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, ran);
    }

    [Fact]
    public void NothingFiresWhileTheConsoleWindowIsOpen()
    {
        DebugConsole.WindowOpen = true;
        pressed.Add(Key.R);
        DebugShortcuts.Poll();
        Assert.Empty(ran);
    }

    [Fact]
    public void ASecondShortcutOnAKeyIsRefusedWithTheRightMessage()
    {
        DebugShortcuts.Add(Key.R, "nextlevel");
        DebugShortcuts.Add(Key.X, "previouslevel");
        DebugShortcuts.Add(Key.X, "Again", () => { });
        DebugShortcuts.Add(Key.R, "Reset again", () => { });

        Assert.True(Log.Contains(LogLevel.Error, "Key R already is a console shortcut and command \"nextlevel\" can't be attached to it"));
        Assert.True(Log.Contains(LogLevel.Error, "Key X is registered as an action shortcut and console command \"previouslevel\" can't be attached to it"));
        Assert.True(Log.Contains(LogLevel.Error, "Key X already is an action shortcut and the new action can't be attached to it"));
        Assert.True(Log.Contains(LogLevel.Error, "Key R is registered as a console shortcut and the new action shortcut can't be attached to it"));

        // The refused shortcuts must leave the first one working, so R still runs reset once.
        pressed.Add(Key.R);
        DebugShortcuts.Poll();
        Assert.Equal(new[] { "reset" }, ran);
    }

    [Fact]
    public void HelpListsConsoleShortcutsThenActions()
    {
        DebugShortcuts.Add(Key.M, "Show cursor", () => { });
        // M is added last and is an action, so it follows X. A slash separates the plain command
        // from the shift command.
        Assert.Equal("R: reset\nG: addgems 1000 / spendgems 1000\nX: Start recording input\nM: Show cursor", DebugShortcuts.GetHelpString());
    }
}
