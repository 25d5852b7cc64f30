using CrowdCruiser.Ui;
using Engine;

namespace CrowdCruiser.Debug;

/// <summary>The console window's look: the style's palette and a monospaced face, sized for the 576-wide canvas.</summary>
public static class DebugConsoleLook
{
    public const string FONT = "Console";
    public const string FONT_PATH = "/usr/share/fonts/truetype/dejavu/DejaVuSansMono.ttf";

    /// <summary>Log lines in view at once.</summary>
    public const int ROWS = 22;

    public const float TEXT_SIZE = UiStyle.MIN_TEXT_SIZE;
    public const float ROW_HEIGHT = TEXT_SIZE * 1.3f;
    public const float INPUT_HEIGHT = 44f;
    public const float PADDING = 12f;
    public const float WINDOW_OPACITY = 0.92f;

    /// <summary>Characters of the typed line that fit beside the prompt; longer lines show their end.</summary>
    public const int INPUT_VISIBLE_CHARS = 42;

    public const string PROMPT = "> ";
    public const string CARET = "_";

    public static readonly Color Window = UiStyle.InkDeep.WithAlpha(WINDOW_OPACITY);
    public static readonly Color InputField = UiStyle.Ink;
    public static readonly Color InputText = UiStyle.White;

    public static float WindowHeight => PADDING + ROWS * ROW_HEIGHT + PADDING + INPUT_HEIGHT + PADDING;

    /// <summary>The prompt, the end of the typed text that fits, and the caret.</summary>
    public static string InputDisplay(string text) =>
        PROMPT + (text.Length > INPUT_VISIBLE_CHARS ? text[^INPUT_VISIBLE_CHARS..] : text) + CARET;

    public static void RegisterFont() => FontFaces.Register(FONT, FONT_PATH);
}
