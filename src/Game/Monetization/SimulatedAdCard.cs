using System.Globalization;
using CrowdCruiser.Core;
using Engine;

namespace CrowdCruiser.Monetization;

/// <summary>
/// The simulated network's full-screen ad: a title, the zone, a countdown in real seconds and a
/// close button. The ad ends by itself when the countdown runs out (watched to the end); closing
/// it before that ends it early. One ad at a time; the object is hidden while none runs.
/// </summary>
public sealed class SimulatedAdCard : Component
{
    public const string TITLE_CHILD = "Title";
    public const string ZONE_CHILD = "Zone";
    public const string SCREEN_CHILD = "Screen";
    public const string COUNTDOWN_DISC_CHILD = "CountdownDisc";
    public const string COUNTDOWN_CHILD = "Countdown";
    public const string CAPTION_CHILD = "Caption";
    public const string CLOSE_BUTTON_CHILD = "CloseButton";
    public const string BADGE_CHILD = "Badge";

    public const string REWARDED_TITLE = "Rewarded ad";
    public const string INTERSTITIAL_TITLE = "Interstitial ad";
    public const string VIDEO_TITLE = "Video ad";

    public Label? title;
    public Label? zone;
    public Label? countdown;
    public Label? caption;

    float endTime;
    bool rewarded;
    int shownSeconds = -1;
    Action<bool>? ended;

    /// <summary>The real-time clock of the countdown; the provider gives its own.</summary>
    public Func<float> Clock { get; set; } = static () => GameTime.RealTimeSinceStart;

    public bool IsShowing => ended != null;

    /// <summary>Real seconds left, never below 0.</summary>
    public float Remaining => IsShowing ? MathF.Max(0f, endTime - Clock()) : 0f;

    /// <summary>Shows an ad for the zone; <paramref name="onEnded"/> gets whether it ran to the end.</summary>
    public void Show(string titleText, string zoneName, bool isRewarded, float seconds, Action<bool> onEnded)
    {
        ended = onEnded;
        rewarded = isRewarded;
        endTime = Clock() + seconds;
        shownSeconds = -1;
        SetText(title, titleText);
        SetText(zone, zoneName);
        Refresh();
        GameObject.SetActive(true);
    }

    /// <summary>The close button: ends the ad now, early unless the countdown has run out.</summary>
    public void Close() => End(Remaining <= 0f);

    protected override void Update()
    {
        if (!IsShowing)
        {
            return;
        }
        if (Remaining <= 0f)
        {
            End(true);
            return;
        }
        Refresh();
    }

    /// <summary>Hidden before the answer, so the answer may show the next ad.</summary>
    void End(bool complete)
    {
        if (ended is not { } answer)
        {
            return;
        }
        ended = null;
        GameObject.SetActive(false);
        answer(complete);
    }

    /// <summary>Writes the whole seconds left, only when they change.</summary>
    void Refresh()
    {
        var seconds = (int)MathF.Ceiling(Remaining);
        if (seconds == shownSeconds)
        {
            return;
        }
        shownSeconds = seconds;
        var text = seconds.ToString(CultureInfo.InvariantCulture);
        SetText(countdown, text);
        SetText(caption, CaptionText(rewarded, seconds));
    }

    /// <summary>What the line under the countdown says with that many seconds left.</summary>
    public static string CaptionText(bool rewarded, int seconds) =>
        (rewarded ? "Reward in " : "Ends in ") + seconds.ToString(CultureInfo.InvariantCulture) + " s";

    static void SetText(Label? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }
}
