/*
 * Builds a hidden frame-rate panel in Awake, then in Start binds the toggle key and begins
 * remembering the latest LoadLevel event, whether or not the overlay is shown. Toggle alternates
 * between Show, which activates the panel and registers text providers as live logs, and Hide,
 * which undoes both using the stored indices. The speed and people providers share the car that
 * Car caches for the current level object.
 */
using System.Globalization;
using System.Numerics;
using CrowdCruiser.Core;
using CrowdCruiser.Debug.ZInternal;
using CrowdCruiser.Events.Progression;
using CrowdCruiser.Gameplay;
using CrowdCruiser.Progression;
using CrowdCruiser.Ui;
using Engine;

namespace CrowdCruiser.Debug;

/// <summary>
/// The F3 overlay of a development run: the frame-rate meter on the right, level with the live logs of
/// the car's speed, its people, the level and the frame's draw calls (where the backend counts
/// them: not on the headless host). F3 again takes it all away.
/// </summary>
public sealed class StatsOverlay : Component
{
    public const Key SHORTCUT_KEY = Key.F3;
    public const string SHORTCUT_DESCRIPTION = "Toggle stats";
    public const string CANVAS_NAME = "StatsCanvas";
    public const string METER_NAME = "FpsMeter";
    public const string METER_CAPTION = "FPS";
    public static readonly Vector2 MeterSize = new(120f, 48f);
    /// <summary>
    /// Together with CAPTION_WIDTH this takes 50 + 46 = 96 of the panel's width of 120, leaving 24
    /// for the two side insets and the gap between number and caption.
    /// </summary>
    public const float NUMBER_WIDTH = 50f;
    public const float CAPTION_WIDTH = 46f;

    readonly List<int> logs = new();
    FpsMeter? meter;
    LoadLevel? lastLevel;
    /// <summary>
    /// The level object car was looked up in; a different current level marks the cached car as out
    /// of date.
    /// </summary>
    GameObject? carLevel;
    CarMovement? car;

    public bool IsShown { get; private set; }

    /// <summary>The live-log indices of the rows shown now, in order.</summary>
    public IReadOnlyList<int> Logs => logs;

    public FpsMeter? Meter => meter;

    protected override void Awake() => meter = BuildMeter(GameObject);

    protected override void Start()
    {
        DebugShortcuts.Add(SHORTCUT_KEY, SHORTCUT_DESCRIPTION, Toggle);
        // Listening from here rather than from Show lets the level row be filled when the overlay
        // is opened in the middle of a level.
        EventManager.instance?.AddListener<LoadLevel>(this, e => lastLevel = e);
    }

    /// <summary>
    /// The live logs hang under a debug object that survives scene loads, so rows left behind would
    /// go on calling this component's providers.
    /// </summary>
    protected override void OnDestroy() => Hide();

    public void Toggle()
    {
        if (IsShown)
        {
            Hide();
        }
        else
        {
            Show();
        }
    }

    void Show()
    {
        IsShown = true;
        // Activation restarts the meter's count; its label keeps the earlier number, "0" at first,
        // until half a second has gathered.
        meter?.GameObject.SetActive(true);
        logs.Add(ZDebug.AddDynamicLog(SpeedText));
        logs.Add(ZDebug.AddDynamicLog(PeopleText));
        logs.Add(ZDebug.AddDynamicLog(LevelText));
        if (RenderStats.DrawCalls.HasValue)
        {
            logs.Add(ZDebug.AddDynamicLog(DrawCallsText));
        }
    }

    /// <summary>
    /// Harmless when nothing is shown: the list is then empty, and a meter already destroyed along
    /// with its canvas is skipped.
    /// </summary>
    void Hide()
    {
        IsShown = false;
        if (meter is { IsDestroyed: false })
        {
            meter.GameObject.SetActive(false);
        }
        foreach (var index in logs)
        {
            ZDebug.RemoveDynamicLog(index);
        }
        logs.Clear();
    }

    /// <summary>
    /// One decimal with a point in every locale: 12.34 reads "Speed: 12.3".
    /// </summary>
    string SpeedText() => Car() is { } movement ? "Speed: " + movement.tempSpeed.ToString("0.0", CultureInfo.InvariantCulture) : "Speed: -";

    string PeopleText() => Car()?.carEvolution is { } evolution ? "People: " + evolution.peopleNum : "People: -";

    string LevelText()
    {
        if (lastLevel == null || LevelManager.instance is not { IsDestroyed: false } levels)
        {
            return "Level: -";
        }
        // The number comes from the level manager, the template path from the last LoadLevel
        // event.
        return "Level: " + levels.GetLevelNumber() + " (" + LevelGenerator.TemplatePathFor(lastLevel.levelType, lastLevel.levelNumber) + ")";
    }

    static string DrawCallsText() => "Draw calls: " + (RenderStats.DrawCalls?.ToString(CultureInfo.InvariantCulture) ?? "-");

    /// <summary>The player's car of the level built now, looked up again when the level changes.</summary>
    CarMovement? Car()
    {
        var level = GameplayLinks.Level;
        // Both speed and people rows ask every frame, so the search by child name runs only when
        // the level object differs.
        if (level != carLevel)
        {
            carLevel = level;
            car = level?.Transform.Find(LevelGenerator.CAR_CHILD)?.GameObject.GetComponent<CarMovement>();
        }
        return car is { IsDestroyed: false } ? car : null;
    }

    /// <summary>The meter on a canvas of its own, hidden until F3.</summary>
    static FpsMeter BuildMeter(GameObject owner)
    {
        var canvasObject = new GameObject(CANVAS_NAME, owner.Transform);
        // Two below the live logs' canvas, which therefore sorts above the meter.
        canvasObject.AddComponent<Canvas>().SortingOrder = int.MaxValue - 3;
        canvasObject.AddComponent<CanvasScaler>();
        var panel = UiStyle.Panel(canvasObject, METER_NAME, MeterSize, UiStyle.InkDeep.WithAlpha(TunableManager.ROW_OPACITY), UiStyle.CHIP_RADIUS)
            .Place(UiAlignment.TopRight, new Vector2(UiStyle.SPACING, DynamicLogManager.TOP), MeterSize);
        panel.GetComponent<Image>()!.RaycastTarget = false;
        // FpsMeter finds this label by name in its Awake, so it must exist before the component is
        // added.
        var number = UiStyle.Label(panel, FpsMeter.TEXT_CHILD, "0", UiStyle.Caption with { Color = UiStyle.Gold })
            .Place(UiAlignment.MiddleLeft, new Vector2(UiStyle.SPACING * 0.5f, 0f), new Vector2(NUMBER_WIDTH, MeterSize.Y));
        number.GetComponent<Label>()!.Alignment = UiAlignment.MiddleRight;
        var caption = UiStyle.Label(panel, "Caption", METER_CAPTION, UiStyle.Caption)
            .Place(UiAlignment.MiddleRight, new Vector2(UiStyle.SPACING * 0.5f, 0f), new Vector2(CAPTION_WIDTH, MeterSize.Y));
        caption.GetComponent<Label>()!.Alignment = UiAlignment.MiddleLeft;
        panel.SetActive(false);
        return panel.AddComponent<FpsMeter>();
    }
}
