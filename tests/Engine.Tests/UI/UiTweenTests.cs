/*
 * Checks the tween shortcuts of rects, images and canvas groups against one box whose starting
 * values the constructor fixes. Start maps a shortcut's name to a running tween, the component it
 * belongs to and a function that reads the animated value as a Vector4, so the same test bodies
 * serve each shortcut. The tests then move time on with World.Step in half-second steps and
 * compare readings.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public sealed class UiTweenTests : UiFixture
{
    readonly GameObject box;
    readonly RectTransform rect;
    readonly Image image;
    readonly CanvasGroup group;

    public UiTweenTests()
    {
        box = Box("Box", CanvasObject, new Vector2(10f, 20f), new Vector2(100f, 50f));
        rect = RectTransform.Of(box);
        image = box.GetComponent<Image>()!;
        // Opaque red lets the two colour shortcuts be told apart: halfway to transparent green is
        // (0.5, 0.5, 0, 0.5), while the alpha shortcut keeps red at 1 and gives (1, 0, 0, 0.5).
        image.Color = new Color(1f, 0f, 0f, 1f);
        image.FillAmount = 0f;
        group = box.AddComponent<CanvasGroup>();
    }

    /// <summary>Starts the named shortcut (linear, 1 s) and returns its target and a reading of the animated value.</summary>
    (object Target, Func<Vector4> Read) Start(string shortcut)
    {
        (Tween tween, object target, Func<Vector4> read) started = shortcut switch
        {
            "AnchoredPosition" => (rect.TweenAnchoredPosition(new Vector2(30f, 60f), 1f), rect, () => new Vector4(rect.AnchoredPosition, 0f, 0f)),
            "AnchoredPositionX" => (rect.TweenAnchoredPositionX(30f, 1f), rect, () => new Vector4(rect.AnchoredPosition, 0f, 0f)),
            "AnchoredPositionY" => (rect.TweenAnchoredPositionY(60f, 1f), rect, () => new Vector4(rect.AnchoredPosition, 0f, 0f)),
            "SizeDelta" => (rect.TweenSizeDelta(new Vector2(200f, 150f), 1f), rect, () => new Vector4(rect.SizeDelta, 0f, 0f)),
            "FillAmount" => (image.TweenFillAmount(1f, 1f), image, () => new Vector4(image.FillAmount, 0f, 0f, 0f)),
            "GroupAlpha" => (group.TweenAlpha(0f, 1f), group, () => new Vector4(group.Alpha, 0f, 0f, 0f)),
            "Color" => (image.TweenColor(new Color(0f, 1f, 0f, 0f), 1f), image, () => image.Color.ToVector4()),
            "GraphicAlpha" => (image.TweenAlpha(0f, 1f), image, () => image.Color.ToVector4()),
            _ => throw new ArgumentOutOfRangeException(nameof(shortcut)),
        };
        // Linear easing makes the reading after half the duration the plain midpoint, such as x
        // from 10 to 30 reading 20. The expected numbers depend on it.
        started.tween.SetEase(Ease.Linear);
        return (started.target, started.read);
    }

    /// <summary>
    /// After the name come four numbers for the halfway reading and four for the end. Components a
    /// shortcut does not animate must keep their start value, as y = 20 does for AnchoredPositionX,
    /// and places the reading does not use are 0.
    /// </summary>
    [Theory]
    [InlineData("AnchoredPosition", 20f, 40f, 0f, 0f, 30f, 60f, 0f, 0f)]
    [InlineData("AnchoredPositionX", 20f, 20f, 0f, 0f, 30f, 20f, 0f, 0f)]
    [InlineData("AnchoredPositionY", 10f, 40f, 0f, 0f, 10f, 60f, 0f, 0f)]
    [InlineData("SizeDelta", 150f, 100f, 0f, 0f, 200f, 150f, 0f, 0f)]
    [InlineData("FillAmount", 0.5f, 0f, 0f, 0f, 1f, 0f, 0f, 0f)]
    [InlineData("GroupAlpha", 0.5f, 0f, 0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData("Color", 0.5f, 0.5f, 0f, 0.5f, 0f, 1f, 0f, 0f)]
    [InlineData("GraphicAlpha", 1f, 0f, 0f, 0.5f, 1f, 0f, 0f, 0f)]
    public void ShortcutsMoveFromTheCurrentValueToTheirEnd(string shortcut, float hx, float hy, float hz, float hw, float ex, float ey, float ez, float ew)
    {
        var (_, read) = Start(shortcut);

        World.Step(0.5f);
        AssertNear(new Vector4(hx, hy, hz, hw), read());
        World.Step(0.5f);
        AssertNear(new Vector4(ex, ey, ez, ew), read());
    }

    [Theory]
    [InlineData("AnchoredPosition")]
    [InlineData("SizeDelta")]
    [InlineData("FillAmount")]
    [InlineData("GroupAlpha")]
    [InlineData("Color")]
    [InlineData("GraphicAlpha")]
    public void KillingByTheComponentStopsTheShortcut(string shortcut)
    {
        // The target is the component the shortcut was called on, and that is the key for both
        // IsTweening and Kill.
        var (target, read) = Start(shortcut);
        World.Step(0.5f);
        var halfway = read();

        Assert.True(Tweens.IsTweening(target));
        // Kill returns how many tweens it stopped, and just one was started on this target.
        Assert.Equal(1, Tweens.Kill(target));
        World.Step(0.5f);
        // The value stays where the kill left it, neither jumping to the end nor going back to the
        // start. Nothing writes to it any more, so the comparison can be exact.
        Assert.Equal(halfway, read());
        Assert.False(Tweens.IsTweening(target));
    }

    /// <summary>
    /// The distance spans all four components, so a stray change in one the shortcut should leave
    /// alone fails too. The tolerance absorbs float rounding.
    /// </summary>
    static void AssertNear(Vector4 expected, Vector4 actual) =>
        Assert.True(Vector4.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
