using CrowdCruiser.Core;
using CrowdCruiser.Events.Progression;
using CrowdCruiser.Progression;
using CrowdCruiser.Ui;
using Engine;
using InitEvent = CrowdCruiser.Events.Core.Init;

namespace CrowdCruiser.Screens;

/// <summary>
/// The level's progress: a fill that follows the car towards the end line, the numbers of this
/// level and the next at its ends, and a marker at the best progress reached on this level.
/// </summary>
public sealed class ProgressBar : UiElement
{
    public const string FILL = "Fill";
    public const string HIGHSCORE_MARKER = "HighscoreMarker";
    public const string HIGHSCORE_MARKER_TEXT = "Rectangle/Text";
    public const string CURRENT_LEVEL = "CurrentLevel";
    public const string NEXT_LEVEL = "NextLevel";

    /// <summary>A best progress up to this percent is too little to be worth marking.</summary>
    public const int MIN_MARKED_PERCENT = 9;

    public const float FILL_DURATION = 0.3f;
    public const float MARKER_MOVE_DURATION = 0.01f;

    /// <summary>The percent shown on the marker; 0 while it is hidden.</summary>
    public int highscore;

    Image? fill;
    CanvasGroup? marker;
    Label? markerText;
    Label? currentLevel;
    Label? nextLevel;
    // The fill eases itself on unscaled time: progress changes many times a level, and a tween each time would allocate.
    float fillFrom;
    float fillTo;
    float fillElapsed;
    bool filling;

    /// <summary>The marker's x from the fill's centre for a percent of a fill of the given width.</summary>
    public static float HighscoreMarkerX(int percent, float fillWidth) => percent / 100f * fillWidth - fillWidth / 2f;

    protected override void Start()
    {
        fill = Transform.Find(FILL)?.GameObject.GetComponent<Image>();
        marker = Transform.Find(HIGHSCORE_MARKER)?.GameObject.GetComponent<CanvasGroup>();
        markerText = marker?.Transform.Find(HIGHSCORE_MARKER_TEXT)?.GameObject.GetComponent<Label>();
        currentLevel = Transform.Find(CURRENT_LEVEL)?.GameObject.GetComponent<Label>();
        nextLevel = Transform.Find(NEXT_LEVEL)?.GameObject.GetComponent<Label>();
        if (fill == null || marker == null || markerText == null || currentLevel == null || nextLevel == null)
        {
            Log.Error($"Progress bar \"{Name}\" lacks \"{FILL}\", \"{HIGHSCORE_MARKER}/{HIGHSCORE_MARKER_TEXT}\", \"{CURRENT_LEVEL}\" or \"{NEXT_LEVEL}\"", this);
            return;
        }
        if (EventManager.instance is { IsDestroyed: false } events)
        {
            events.AddListener<InitEvent>(this, Refresh);
            events.AddListener<LevelProgressChanged>(this, OnLevelProgressChanged);
        }
        Refresh();
    }

    void Refresh()
    {
        filling = false;
        fill!.FillAmount = 0f;
        if (Challenges.GetActiveChallengeIndex() is var challenge and >= 0)
        {
            ShowLevels(challenge + 1);
            marker!.Alpha = 0f;
            highscore = 0;
            return;
        }
        var percent = LevelManager.instance?.GetCurrentLevelMaxProgressPercent() ?? 0;
        var shown = percent > MIN_MARKED_PERCENT;
        marker!.Alpha = shown ? 1f : 0f;
        highscore = shown ? percent : 0;
        var fillWidth = RectTransform.Of(fill.GameObject).Size.X;
        RectTransform.Of(marker.GameObject).TweenAnchoredPositionX(HighscoreMarkerX(percent, fillWidth), MARKER_MOVE_DURATION).SetUpdate(true);
        markerText!.Text = UiNumbers.Text(highscore) + "%";
        ShowLevels(LevelManager.instance?.GetCommonLevelNumber() ?? 1);
    }

    void ShowLevels(int level)
    {
        currentLevel!.Text = UiNumbers.Text(level);
        nextLevel!.Text = UiNumbers.Text(level + 1);
    }

    void OnLevelProgressChanged(LevelProgressChanged changed)
    {
        fillFrom = fill!.FillAmount;
        fillTo = changed.progress;
        fillElapsed = 0f;
        filling = true;
    }

    protected override void Update()
    {
        if (!filling)
        {
            return;
        }
        fillElapsed += Time.UnscaledDeltaTime;
        var t = Math.Min(1f, fillElapsed / FILL_DURATION);
        fill!.FillAmount = fillFrom + (fillTo - fillFrom) * Easing.Evaluate(Tweens.DefaultEase, t);
        filling = t < 1f;
    }
}
