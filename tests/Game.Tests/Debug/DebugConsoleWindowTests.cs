/*
 * Runs the debug console window inside the booted game and checks its keys, input line, log rows
 * and effect on other input. Each test calls BootToReady for a host waiting at the first level,
 * sends keys, text or taps, and then runs frames so that the game can handle them. Results are
 * read from the window and from static managers. The development flag decides whether the window
 * exists, so it is chosen before the boot and put back afterwards.
 */
using System.Numerics;
using CrowdCruiser.Core;
using CrowdCruiser.Debug;
using CrowdCruiser.Events.Core;
using CrowdCruiser.Events.Progression;
using CrowdCruiser.Gameplay;
using CrowdCruiser.Progression;
using CrowdCruiser.Ui;
using Engine;

namespace Game.Tests.Debug;

/// <summary>The console window in the real startup scene on the headless host.</summary>
public sealed class DebugConsoleWindowTests : IDisposable
{
    public DebugConsoleWindowTests() => World.Reset();

    public void Dispose()
    {
        // The flag is static and would otherwise turn later tests into development runs.
        Application.IsDevelopmentBuild = false;
        World.Reset();
    }

    /// <summary>Boots the game and runs until this run's first level waits for its tap.</summary>
    HeadlessHost BootToReady(bool development = true)
    {
        var host = new HeadlessHost();
        // Has to be set before Boot, because a run that boots without it gets no window at all.
        Application.IsDevelopmentBuild = development;
        GameScenes.Register();
        Assert.True(host.Boot(GameScenes.STARTUP_SCENE));
        var initialised = false;
        EventManager.instance!.AddListener<Init>(this, () => initialised = true);
        // Waits for an Init seen by this listener as well as for the state, so a ready state alone
        // does not end the wait. After 300 frames without both, the test fails here.
        Assert.True(host.RunUntil(() => initialised && GameManager.instance?.GetState() == GameManager.State.READY_TO_PLAY, 300));
        host.RunFrames(10);
        return host;
    }

    /// <summary>
    /// Fails with a clear message when the window is missing; tests that expect no window call
    /// FindWindow instead.
    /// </summary>
    static DebugConsoleWindow Window() => FindWindow() ?? throw new InvalidOperationException("no console window");

    /// <summary>The window under the long-lived managers, where the debug tools live.</summary>
    static DebugConsoleWindow? FindWindow() =>
        GemManager.instance?.Transform.Find(DebugConsoleWindow.OBJECT_NAME)?.GameObject.GetComponent<DebugConsoleWindow>();

    [Fact]
    public void BackquoteOpensAndClosesTheWindowOnItsOwnCanvas()
    {
        using var host = BootToReady();
        var canvas = Window().GameObject.GetComponent<Canvas>()!;
        Assert.False(DebugConsole.IsVisible());
        Assert.False(canvas.Enabled);

        host.PressKey(Key.BackQuote);
        // A keyboard sends the key and its character together. The character must not end up in
        // the input line that this key has just opened.
        host.TypeText("`");
        host.RunFrames(2);
        Assert.True(DebugConsole.IsVisible());
        Assert.True(canvas.Enabled);
        // The highest possible sorting order, so no other canvas can be sorted above the console.
        Assert.Equal(int.MaxValue, canvas.SortingOrder);
        Assert.Equal(string.Empty, Window().InputLine.Text);

        host.PressKey(Key.BackQuote);
        host.RunFrames(2);
        Assert.False(DebugConsole.IsVisible());
        Assert.False(canvas.Enabled);

        var sentToBackground = 0;
        Application.MoveToBackgroundRequested += () => sentToBackground++;
        DebugConsole.ShowWindow();
        host.RunFrame();
        Assert.True(canvas.Enabled);
        host.PressKey(Key.Escape);
        host.RunFrames(2);
        Assert.False(DebugConsole.IsVisible());
        // Escape was used up by closing the window and must not also ask to send the app to the
        // background.
        Assert.Equal(0, sentToBackground);
    }

    [Fact]
    public void TypingTabAndEnterRunACommandAndTheLogShowsIt()
    {
        using var host = BootToReady();
        DebugConsole.ShowWindow();
        host.RunFrame();

        host.TypeText("addg");
        // The text needs a frame of its own so that it is in the line before Tab asks for
        // completion.
        host.RunFrame();
        host.PressKey(Key.Tab);
        host.RunFrames(2);
        Assert.Equal("addgems ", Window().InputLine.Text);
        host.TypeText("25");
        host.RunFrame();
        // The label adds a "> " prompt in front and a "_" behind; neither is part of the input
        // text, which Enter runs as "addgems 25".
        Assert.Equal("> addgems 25_", Window().InputLabel!.Text);
        host.PressKey(Key.Enter);
        host.RunFrames(2);

        Assert.Equal(25, GemManager.instance!.GetGemCount());
        Assert.Equal(string.Empty, Window().InputLine.Text);
        var rows = Window().Rows;
        Assert.Contains(rows, r => r.Text == "> addgems 25" && r.Color == UiStyle.Cyan);

        // The submitted line went into the history, so Up brings it back into the empty input.
        host.PressKey(Key.UpArrow);
        host.RunFrames(2);
        Assert.Equal("addgems 25", Window().InputLine.Text);

        Log.Warning("tyre pressure low");
        host.RunFrame();
        // The list was taken before the warning was logged and must still show it: new output
        // appears in the last row.
        Assert.Equal(("tyre pressure low", UiStyle.Gold), (rows[^1].Text, rows[^1].Color));
    }

    [Fact]
    public void WhileOpenShortcutsAndTheFirstTapAreIgnored()
    {
        using var host = BootToReady();
        var started = 0;
        EventManager.instance!.AddListener<Start>(this, () => started++);
        DebugConsole.ShowWindow();
        host.RunFrame();

        // Sends G as a key and as text. Only the text may have an effect, so the gem count stays 0
        // while the input line gets "g".
        host.KeyDown(Key.G);
        host.TypeText("g");
        host.RunFrames(2);
        // In the ready state the game waits for a tap to start, but with the console open neither
        // the Start event nor the state may change.
        host.Tap(new Vector2(270f, 200f));
        host.RunFrames(4);

        Assert.Equal(0, GemManager.instance!.GetGemCount());
        Assert.Equal(0, started);
        Assert.Equal(GameManager.State.READY_TO_PLAY, GameManager.instance!.GetState());
        Assert.Equal("g", Window().InputLine.Text);
    }

    [Fact]
    public void APlayersRunHasNoWindowNorGreyscaleSwitch()
    {
        using var host = BootToReady(development: false);
        // Clears what the boot logged, so the warning checked below belongs to this part of the
        // test.
        Log.ClearHistory();

        host.PressKey(Key.BackQuote);
        host.RunFrames(2);
        // Asking for a window that does not exist gives a warning and leaves the console hidden;
        // it does not throw.
        DebugConsole.ShowWindow();

        Assert.Null(FindWindow());
        Assert.False(DebugConsole.IsVisible());
        Assert.True(Log.Contains(LogLevel.Warning, "The debug console has no window in this run"));
        Assert.Empty(World.FindObjectsOfType<GrayscaleEffectManager>());
    }

    [Fact]
    public void UTogglesTheUiCanvasAndCGreysEveryCamera()
    {
        using var host = BootToReady();
        var canvas = UiManagerBase.main!.canvas!;
        var camera = Camera.Main!;

        host.PressKey(DebugShortcutsRunner.TOGGLE_UI_KEY);
        host.PressKey(GrayscaleEffectManager.SHORTCUT_KEY);
        host.RunFrames(2);
        Assert.False(canvas.Enabled);
        Assert.True(camera.Grayscale);

        // The key hid the canvas and the command shows it again, so both switch the same state.
        Assert.True(DebugConsole.Execute(DebugShortcutsRunner.TOGGLE_UI_COMMAND));
        host.PressKey(GrayscaleEffectManager.SHORTCUT_KEY);
        host.RunFrames(2);
        Assert.True(canvas.Enabled);
        Assert.False(camera.Grayscale);
        // The command is stored with name and namespace apart, unlike in the help list, where they
        // are joined by a dot.
        Assert.Contains(DebugConsole.Commands, c => c.Name == "toggleui" && c.NamespaceName == "ui" && c.Description == "Toggles UI visibility");
        Assert.Contains(DebugShortcuts.ActionShortcuts, s => s.key == Key.C && s.description == "Toggle grayscale");
    }

    /// <summary>
    /// The first repeat comes at 0.4 seconds and not before. At 0.449 there is still one, and at
    /// 0.52 there are three, so an even gap between repeats lies above 0.049 and is at most 0.06
    /// seconds.
    /// </summary>
    [Theory]
    [InlineData(0.39f, 0)]
    [InlineData(0.4f, 1)]
    [InlineData(0.449f, 1)]
    [InlineData(0.52f, 3)]
    public void HeldBackspaceRepeatsAfterADelay(float held, int repeats)
    {
        Assert.Equal(repeats, DebugConsoleWindow.Repeats(held));
    }
}
