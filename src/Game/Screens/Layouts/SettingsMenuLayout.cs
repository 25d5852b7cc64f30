using System.Numerics;
using CrowdCruiser.Ui;
using Engine;

namespace CrowdCruiser.Screens;

/// <summary>
/// Builds the settings: the white panel under its header, stacking one row per switch (an Ink
/// glyph, the setting's name, the switch), the close button on its corner, and the invisible
/// console button in its bottom-left corner. A tap beside the panel closes it.
/// </summary>
public static class SettingsMenuLayout
{
    public const string ICON = "Icon";
    public const string NAME = "Name";

    const float PANEL_BOTTOM_PADDING = 36f;
    const float ROW_HEIGHT = 104f;
    const float ICON_X = 56f;
    const float ICON_SIZE = 40f;
    const float NAME_X = 100f;
    const float NAME_WIDTH = 220f;
    const float TOGGLE_RIGHT = 32f;
    static readonly Vector2 ToggleSize = new(112f, 40f);
    const float KNOB_SIZE = 32f;
    const float TOGGLE_RIM = 3f;
    static readonly Vector2 ToggleTextSize = new(50f, 30f);
    const float CONSOLE_BUTTON_SIZE = 88f;

    public static float PanelHeight => DialogLayout.HEADER_HEIGHT + 3f * ROW_HEIGHT + PANEL_BOTTOM_PADDING;

    public static GameObject Build(GameObject canvas)
    {
        var root = DialogLayout.Root(canvas, nameof(SettingsMenu));
        var panel = DialogLayout.Box(root, SettingsMenu.PANEL, PanelHeight);
        DialogLayout.Header(panel, "Settings");
        var sound = Row(panel, SettingsMenu.SOUND_ROW, UiGlyphs.SOUND_ON, "Sound", SettingsMenu.SOUND_BUTTON);
        var vibration = Row(panel, SettingsMenu.VIBRATION_ROW, UiGlyphs.VIBRATION, "Vibration", SettingsMenu.VIBRATION_BUTTON);
        var notifications = Row(panel, SettingsMenu.NOTIFICATIONS_ROW, UiGlyphs.BELL_ON, "Notifications", SettingsMenu.NOTIFICATIONS_BUTTON);
        panel.Column(0f, new UiPadding(0f, 0f, 0f, PANEL_BOTTOM_PADDING));
        var consoleButton = ConsoleButton(panel);

        var menu = root.AddComponent<SettingsMenu>();
        DialogLayout.OnBackgroundPressed(root, menu.OnBackgroundPressed);
        DialogLayout.CloseButton(panel, SettingsMenu.CLOSE_BUTTON, menu.OnCloseClicked);
        DialogLayout.OnClick(sound, menu.OnSoundButtonPressed);
        DialogLayout.OnClick(vibration, menu.OnVibrationButtonPressed);
        DialogLayout.OnClick(notifications, menu.OnNotificationsButtonPressed);
        DialogLayout.OnClick(consoleButton, menu.OnConsoleButtonPressed);
        return root;
    }

    /// <summary>A row of the panel; returns its switch.</summary>
    static GameObject Row(GameObject panel, string name, string glyph, string text, string buttonName)
    {
        var row = new GameObject(name, panel.Transform).Place(UiAlignment.TopCenter, Vector2.Zero, new Vector2(DialogLayout.BOX_WIDTH, ROW_HEIGHT));
        UiStyle.Icon(row, ICON, glyph, ICON_SIZE, UiStyle.Ink)
            .Place(UiAlignment.MiddleLeft, new Vector2(ICON_X - ICON_SIZE / 2f - 8f, 0f), new Vector2(ICON_SIZE + 16f));
        var label = UiStyle.Label(row, NAME, text, UiStyle.Body)
            .Place(UiAlignment.MiddleLeft, new Vector2(NAME_X, 0f), new Vector2(NAME_WIDTH, ROW_HEIGHT)).GetComponent<Label>()!;
        label.Alignment = UiAlignment.MiddleLeft;
        label.WordWrap = false;
        return Toggle(row, buttonName);
    }

    /// <summary>A switch: an Ink rim around the green "On" and grey "Off" tracks, the white knob, and "ON"/"OFF" beside it.</summary>
    static GameObject Toggle(GameObject row, string name)
    {
        var toggle = UiStyle.Pill(row, name, ToggleSize, UiStyle.Ink)
            .Place(UiAlignment.MiddleRight, new Vector2(TOGGLE_RIGHT, 0f), ToggleSize);
        // The rim takes the touches: the whole switch is the button.
        toggle.GetComponent<Image>()!.RaycastTarget = true;
        UiStyle.Pill(toggle, ToggleButton.ON_CHILD, Vector2.Zero, UiStyle.Green).Stretch(TOGGLE_RIM);
        UiStyle.Pill(toggle, ToggleButton.OFF_CHILD, Vector2.Zero, UiStyle.Grey).Stretch(TOGGLE_RIM);
        UiStyle.Pill(toggle, ToggleButton.TOGGLE_CHILD, new Vector2(KNOB_SIZE), UiStyle.White);
        var text = UiStyle.Label(toggle, ToggleButton.TEXT_CHILD, ToggleButton.ON_TEXT, new TextLook(UiStyle.BODY_FONT, UiStyle.MIN_TEXT_SIZE, UiStyle.Ink));
        RectTransform.Of(text).SizeDelta = ToggleTextSize;
        text.GetComponent<Label>()!.WordWrap = false;
        toggle.AddComponent<Button>();
        toggle.AddComponent<AnimatedUiElement>();
        toggle.AddComponent<ToggleButton>();
        return toggle;
    }

    /// <summary>Nothing to see: a square that takes presses in the panel's bottom-left corner.</summary>
    static GameObject ConsoleButton(GameObject panel)
    {
        var button = new GameObject(SettingsMenu.CONSOLE_BUTTON, panel.Transform)
            .Place(UiAlignment.BottomLeft, Vector2.Zero, new Vector2(CONSOLE_BUTTON_SIZE));
        button.AddComponent<LayoutElement>().IgnoreLayout = true;
        button.AddComponent<Image>().Color = UiStyle.White.WithAlpha(0f);
        button.AddComponent<Button>();
        return button;
    }
}
