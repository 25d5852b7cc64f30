namespace CrowdCruiser.Ui;

/// <summary>
/// The icons of the screens, as text in the icon face (<see cref="UiStyle.ICON_FONT"/>, Font Awesome 4.7).
/// Only these glyphs are loaded from the font: add one here, and to <see cref="All"/>, to use it.
/// </summary>
public static class UiGlyphs
{
    public const string GEM = "\uF219";
    public const string KEY = "\uF084";
    public const string SETTINGS = "\uF013";
    public const string RESTART = "\uF01E";
    public const string SKIP = "\uF04E";
    public const string VIDEO = "\uF03D";
    public const string PLAY = "\uF144";
    public const string STAR = "\uF005";
    public const string LOCK = "\uF023";
    public const string TICK = "\uF00C";
    public const string HEART = "\uF004";
    public const string SOUND_ON = "\uF028";
    public const string SOUND_OFF = "\uF026";
    public const string VIBRATION = "\uF10B";
    public const string BELL_ON = "\uF0F3";
    public const string BELL_OFF = "\uF1F6";
    public const string CLOSE = "\uF00D";
    public const string SHARE = "\uF1E0";
    public const string PROFILE = "\uF16D";
    public const string BACK = "\uF053";
    public const string HAND = "\uF25A";
    public const string SPINNER = "\uF1CE";
    public const string HOME = "\uF015";
    public const string TROPHY = "\uF091";
    public const string CAR = "\uF1B9";
    public const string CLOCK = "\uF017";
    public const string WHEEL = "\uF1CD";
    public const string GIFT = "\uF06B";

    public static readonly IReadOnlyList<string> All = new[]
    {
        GEM, KEY, SETTINGS, RESTART, SKIP, VIDEO, PLAY, STAR, LOCK, TICK, HEART, SOUND_ON, SOUND_OFF,
        VIBRATION, BELL_ON, BELL_OFF, CLOSE, SHARE, PROFILE, BACK, HAND, SPINNER, HOME,
        TROPHY, CAR, CLOCK, WHEEL, GIFT,
    };

    /// <summary>The codepoints of <see cref="All"/>, the glyphs the icon face loads.</summary>
    public static IReadOnlyList<int> Codepoints { get; } = All.Select(glyph => (int)glyph[0]).ToArray();
}
