/*
 * Builds the debug console's window and drives it frame by frame. Build lays out the object tree;
 * Awake finds its parts again by the same names and starts a ConsoleLog. Each Update takes in
 * arrived log lines, settles whether the window is open and, while it is, reads keys in HandleKeys
 * and redraws in Refresh. The open state lives in DebugConsole, so other callers can change it and
 * the canvas just follows. Submitted lines go from ConsoleInputLine to DebugConsole.Execute, whose
 * output returns through ConsoleLog on a later Update.
 */
using System.Numerics;
using CrowdCruiser.Ui;
using Engine;

namespace CrowdCruiser.Debug;

/// <summary>
/// The debug console's window on a canvas of its own above every other: the log of the engine's
/// messages and the console's output, and the line being typed. The backquote key opens and
/// closes it (Escape closes it too); while it is open it reads the keys and typed text straight
/// from the raw input: Enter runs the line, up and down walk the history, Tab completes the
/// command name, Page Up and Page Down or the wheel scroll the log.
/// </summary>
public sealed class DebugConsoleWindow : Component
{
    public const string OBJECT_NAME = "Console";
    public const string WINDOW_NAME = "Window";
    public const string LOG_NAME = "Log";
    public const string LINE_NAME_PREFIX = "Line";
    public const string INPUT_NAME = "Input";
    public const string INPUT_TEXT_NAME = "Text";
    public const int WHEEL_LINES = 3;

    /// <summary>Backspace held this long (real seconds) starts repeating, once every <see cref="REPEAT_INTERVAL"/>.</summary>
    public const float REPEAT_DELAY = 0.4f;
    public const float REPEAT_INTERVAL = 0.05f;

    readonly ConsoleInputLine input = new();
    readonly Label[] rows = new Label[DebugConsoleLook.ROWS];
    ConsoleLog? log;
    /// <summary>
    /// Null also marks a window whose parts were not found: Update and OnDestroy then leave the
    /// console's state alone.
    /// </summary>
    Canvas? canvas;
    Label? inputLabel;
    float backspaceHeld;

    public ConsoleInputLine InputLine => input;

    /// <summary>
    /// Null until Awake succeeds. The name hides the engine's log inside this class, hence the
    /// qualified Engine.Log in Awake.
    /// </summary>
    public ConsoleLog? Log => log;

    /// <summary>The rows of the log from top to bottom.</summary>
    public IReadOnlyList<Label> Rows => rows;

    public Label? InputLabel => inputLabel;

    /// <summary>Builds the window, closed, under <paramref name="parent"/> as "Console".</summary>
    public static DebugConsoleWindow Build(Transform parent)
    {
        DebugConsoleLook.RegisterFont();
        var root = new GameObject(OBJECT_NAME, parent);
        var canvas = root.AddComponent<Canvas>();
        // Higher than TransitionOverlay.SORTING_ORDER, so the console stays readable during a
        // scene fade.
        canvas.SortingOrder = int.MaxValue;
        root.AddComponent<CanvasScaler>();

        var window = UiStyle.Panel(root, WINDOW_NAME, Vector2.Zero, DebugConsoleLook.Window, 0f);
        var windowRect = RectTransform.Of(window);
        windowRect.AnchorMin = new Vector2(0f, 1f);
        windowRect.AnchorMax = Vector2.One;
        windowRect.Pivot = new Vector2(0.5f, 1f);
        windowRect.AnchoredPosition = Vector2.Zero;
        windowRect.SizeDelta = new Vector2(0f, DebugConsoleLook.WindowHeight);

        var logObject = new GameObject(LOG_NAME, window.Transform).Stretch(DebugConsoleLook.PADDING);
        // The bottom inset leaves room for the input field with padding below and above it: 2 * 12
        // + 44 = 68.
        RectTransform.Of(logObject).OffsetMin = new Vector2(DebugConsoleLook.PADDING, 2f * DebugConsoleLook.PADDING + DebugConsoleLook.INPUT_HEIGHT);
        for (var i = 0; i < DebugConsoleLook.ROWS; i++)
        {
            var row = TextLine(logObject, LINE_NAME_PREFIX + i, UiStyle.Pale);
            var rect = RectTransform.Of(row.GameObject);
            rect.AnchorMin = new Vector2(0f, 1f);
            rect.AnchorMax = Vector2.One;
            rect.Pivot = new Vector2(0.5f, 1f);
            rect.SizeDelta = new Vector2(0f, DebugConsoleLook.ROW_HEIGHT);
            // Anchored to the top edge, so row 0 is the highest and each further row sits one
            // ROW_HEIGHT lower.
            rect.AnchoredPosition = new Vector2(0f, -i * DebugConsoleLook.ROW_HEIGHT);
        }

        var field = UiStyle.Panel(window, INPUT_NAME, Vector2.Zero, DebugConsoleLook.InputField, UiStyle.CHIP_RADIUS);
        var fieldRect = RectTransform.Of(field);
        fieldRect.AnchorMin = Vector2.Zero;
        fieldRect.AnchorMax = new Vector2(1f, 0f);
        fieldRect.Pivot = new Vector2(0.5f, 0f);
        fieldRect.OffsetMin = new Vector2(DebugConsoleLook.PADDING, DebugConsoleLook.PADDING);
        // Both vertical anchors are on the window's bottom edge, so the field spans from 12 to 12
        // + 44 = 56 above it.
        fieldRect.OffsetMax = new Vector2(-DebugConsoleLook.PADDING, DebugConsoleLook.PADDING + DebugConsoleLook.INPUT_HEIGHT);
        var text = TextLine(field, INPUT_TEXT_NAME, DebugConsoleLook.InputText);
        text.GameObject.Stretch(DebugConsoleLook.PADDING * 0.5f);

        // Added last because Awake looks up the canvas and the named children, which must exist by
        // then.
        return root.AddComponent<DebugConsoleWindow>();
    }

    protected override void Awake()
    {
        canvas = GameObject.GetComponent<Canvas>();
        var window = Transform.Find(WINDOW_NAME);
        var logObject = window?.Find(LOG_NAME);
        for (var i = 0; i < rows.Length; i++)
        {
            // A missing row is stored as null here and caught by the check below.
            rows[i] = logObject?.Find(LINE_NAME_PREFIX + i)?.GameObject.GetComponent<Label>()!;
        }
        inputLabel = window?.Find(INPUT_NAME)?.Find(INPUT_TEXT_NAME)?.GameObject.GetComponent<Label>();
        if (canvas == null || inputLabel == null || rows.Any(r => r == null))
        {
            Engine.Log.Error($"The debug console window needs \"{WINDOW_NAME}/{LOG_NAME}\" with {rows.Length} lines and \"{WINDOW_NAME}/{INPUT_NAME}/{INPUT_TEXT_NAME}\".", this);
            canvas = null;
            return;
        }
        log = new ConsoleLog();
        DebugConsole.HasWindow = true;
        canvas.Enabled = false;
    }

    protected override void OnDestroy()
    {
        // Unsubscribes from the static log events, which would otherwise keep the ConsoleLog
        // referenced and filling.
        log?.Dispose();
        if (canvas != null)
        {
            DebugConsole.HasWindow = false;
            DebugConsole.HideWindow();
        }
    }

    protected override void Update()
    {
        if (canvas == null || log == null)
        {
            return;
        }
        // Runs while the window is closed too, so the queue does not pile up and earlier messages
        // are there on opening.
        log.Flush();
        // The frame that opens the window handles no other keys; typing starts with the next
        // Update.
        if (!DebugConsole.WindowOpen)
        {
            if (RawInput.GetKeyDown(Key.BackQuote))
            {
                DebugConsole.ShowWindow();
            }
        }
        else if (RawInput.GetKeyDown(Key.BackQuote) || RawInput.GetKeyDown(Key.Escape))
        {
            DebugConsole.HideWindow();
        }
        else
        {
            HandleKeys(log);
        }
        // Read after the keys, since a command just run may have closed the window.
        canvas.Enabled = DebugConsole.WindowOpen;
        if (canvas.Enabled)
        {
            Refresh(log);
        }
    }

    void HandleKeys(ConsoleLog consoleLog)
    {
        // The backquote toggles the window, so it can never be typed into a line. Text is taken
        // before Enter is checked, so characters arriving in the same frame belong to the
        // submitted line.
        input.Type(RawInput.TypedText.Replace("`", string.Empty));
        for (var i = BackspacesThisFrame(); i > 0; i--)
        {
            input.Backspace();
        }
        if (RawInput.GetKeyDown(Key.UpArrow))
        {
            input.HistoryUp();
        }
        if (RawInput.GetKeyDown(Key.DownArrow))
        {
            input.HistoryDown();
        }
        if (RawInput.GetKeyDown(Key.Tab))
        {
            // Help is appended because Register refuses that name, so Commands never contains it.
            var matches = input.Complete(DebugConsole.Commands.Select(c => c.Name).Append(DebugConsole.HELP_COMMAND));
            if (matches.Count > 1)
            {
                DebugConsole.Print(string.Join("  ", matches));
            }
        }
        // One line less than the view, so a page step of 21 keeps one line in common with the
        // previous page.
        var page = DebugConsoleLook.ROWS - 1;
        var scroll = (RawInput.GetKeyDown(Key.PageUp) ? page : 0) - (RawInput.GetKeyDown(Key.PageDown) ? page : 0)
            + (int)MathF.Round(RawInput.ScrollDelta * WHEEL_LINES);
        if (scroll != 0)
        {
            consoleLog.ScrollBy(scroll, DebugConsoleLook.ROWS);
        }
        if (RawInput.GetKeyDown(Key.Enter))
        {
            // Submit clears the input even when the line is blank; a blank line is not executed.
            var line = input.Submit();
            if (line.Length > 0)
            {
                DebugConsole.Execute(line);
            }
        }
    }

    /// <summary>One on the press, then the repeats that fell due while the key stays held.</summary>
    int BackspacesThisFrame()
    {
        if (RawInput.GetKeyDown(Key.Backspace))
        {
            backspaceHeld = 0f;
            return 1;
        }
        if (!RawInput.GetKey(Key.Backspace))
        {
            return 0;
        }
        var before = backspaceHeld;
        backspaceHeld += Time.UnscaledDeltaTime;
        // The difference of the two totals gives the repeats due in this frame, however long it
        // was. Going from 0.38 s to 0.48 s gives 2 - 0 = 2 removals.
        return Repeats(backspaceHeld) - Repeats(before);
    }

    /// <summary>The repeats due after holding a key for <paramref name="held"/> seconds.</summary>
    public static int Repeats(float held) => held < REPEAT_DELAY ? 0 : 1 + (int)((held - REPEAT_DELAY) / REPEAT_INTERVAL);

    /// <summary>The newest lines in view sit on the bottom rows.</summary>
    void Refresh(ConsoleLog consoleLog)
    {
        var visible = consoleLog.Visible(rows.Length).ToList();
        // With 5 lines and 22 rows, first is 17: rows 0 to 16 are blanked and row 17 shows the
        // oldest. A default ConsoleLine has null text, hence the fallback below.
        var first = rows.Length - visible.Count;
        for (var i = 0; i < rows.Length; i++)
        {
            var shown = i >= first ? visible[i - first] : default;
            rows[i].Text = shown.Text ?? string.Empty;
            rows[i].Color = i >= first ? shown.Color : UiStyle.Pale;
        }
        inputLabel!.Text = DebugConsoleLook.InputDisplay(input.Text);
    }

    static Label TextLine(GameObject parent, string name, Color color)
    {
        var label = UiStyle.Label(parent, name, string.Empty, new TextLook(DebugConsoleLook.FONT, DebugConsoleLook.TEXT_SIZE, color)).GetComponent<Label>()!;
        label.Alignment = UiAlignment.MiddleLeft;
        label.WordWrap = false;
        label.Overflow = TextOverflow.Truncate;
        // Markup in a message is shown as plain characters, not interpreted.
        label.RichText = false;
        return label;
    }
}
