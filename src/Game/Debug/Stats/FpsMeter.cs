using System.Globalization;
using CrowdCruiser.Ui;
using Engine;

namespace CrowdCruiser.Debug;

/// <summary>
/// The frame rate on screen: frames and real seconds are counted, and whenever half a second has
/// gathered the label shows their rate, rounded and kept within 0 to 120, from texts made once.
/// </summary>
public sealed class FpsMeter : UiElement
{
    public const int MAX_CACHED_NUMBER = 120;
    public const float UPDATE_INTERVAL = 0.5f;
    public const string TEXT_CHILD = "Text";

    static readonly string[] numbers = Enumerable.Range(0, MAX_CACHED_NUMBER + 1)
        .Select(n => n.ToString(CultureInfo.InvariantCulture)).ToArray();

    Label? text;
    int frames;
    float seconds;

    public string Text => text?.Text ?? string.Empty;

    /// <summary>The text shown for a rate: rounded to the nearest whole number and kept within the cached ones.</summary>
    public static string TextFor(float framesPerSecond) =>
        numbers[Math.Clamp((int)MathF.Floor(framesPerSecond + 0.5f), 0, MAX_CACHED_NUMBER)];

    /// <summary>Counts one frame that took <paramref name="unscaledDelta"/> real seconds.</summary>
    public void Count(float unscaledDelta)
    {
        frames++;
        seconds += unscaledDelta;
        if (seconds < UPDATE_INTERVAL)
        {
            return;
        }
        if (text != null)
        {
            text.Text = TextFor(frames / seconds);
        }
        frames = 0;
        seconds = 0f;
    }

    protected override void Awake()
    {
        text = Transform.Find(TEXT_CHILD)?.GameObject.GetComponent<Label>();
        if (text == null)
        {
            Log.Error($"The frame-rate meter needs the label \"{TEXT_CHILD}\".", this);
        }
    }

    /// <summary>Shown again, it starts a fresh count rather than averaging over the time it was hidden.</summary>
    protected override void OnEnable()
    {
        frames = 0;
        seconds = 0f;
    }

    protected override void Update() => Count(Time.UnscaledDeltaTime);
}
