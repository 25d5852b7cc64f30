/*
 * Checks the small decorative components: rounded corners and their outline, rotation, heartbeat,
 * light sweep and colouring. Each test builds bare objects on the fixture's canvas with Child,
 * adds the component, lets frames pass with Run or PointerAtCentre, and compares the result with
 * hand-worked geometry or timing.
 */
using System.Numerics;
using CrowdCruiser.Ui;
using Engine;

namespace Game.Tests.Ui;

public sealed class DecorationTests : UiFixture
{
    /// <summary>
    /// Anchors the child at its parent's centre, so positions read back are offsets from that
    /// centre. Without a parent it goes on the canvas.
    /// </summary>
    GameObject Child(string name, Vector2 size, GameObject? parent = null) =>
        RectTransform.CreateChild(name, parent ?? CanvasObject, new Vector2(0.5f), Vector2.Zero, size);

    /// <summary>
    /// The radius is roundness × shorter side / 2, for example 0.5 × 100 / 2 = 25. Roundness is
    /// capped at 1, so 3 on an 80-unit side gives 40.
    /// </summary>
    [Theory]
    [InlineData(1f, 200f, 100f, 50f)]
    [InlineData(0.5f, 200f, 100f, 25f)]
    [InlineData(0f, 200f, 100f, 0f)]
    [InlineData(3f, 80f, 120f, 40f)]
    public void RoundnessIsTheShareOfHalfTheShorterSide(float roundness, float width, float height, float radius) =>
        Assert.Equal(radius, RoundedImage.CornerRadius(roundness, new Vector2(width, height)), 4);

    [Fact]
    public void AnOutlineFollowsTheCornersOfTheImageItSurrounds()
    {
        var image = Child("Image", new Vector2(200f, 100f));
        image.AddComponent<Image>();
        var rounded = image.AddComponent<RoundedImage>();
        rounded.roundness = 0.5f;
        var outline = Child("Outline", new Vector2(210f, 110f));
        outline.AddComponent<Image>();
        outline.AddComponent<RoundedOutline>().target = rounded;

        // One frame with the pointer up lets both components apply their radius.
        PointerAtCentre(false);

        Assert.Equal(25f, image.GetComponent<Image>()!.CornerRadius, 4);
        // The roundness grows with the outline's height, 110 / 100 × 0.5 = 0.55, which gives 0.55
        // × 55 = 30.25 on its shorter side.
        Assert.Equal(RoundedImage.CornerRadius(110f / 100f * 0.5f, new Vector2(210f, 110f)), outline.GetComponent<Image>()!.CornerRadius, 4);
    }

    [Fact]
    public void ARotatingElementTurnsOnRealTimeAndReturnsToItsAngleWhenDisabled()
    {
        var spinner = Child("Spinner", new Vector2(50f, 50f));
        spinner.Transform.LocalEulerAngles = new Vector3(0f, 0f, 30f);
        var rotating = spinner.AddComponent<RotatingUiElement>();
        // Switched off while the period is set, so that the turn starts with the new value.
        rotating.Enabled = false;
        rotating.period = 1f;
        rotating.Enabled = true;
        // Stops scaled time, so any turning seen below must come from real time.
        Time.TimeScale = 0f;

        Run(0.26f);
        // 0.26 of a one-second turn is 93.6 degrees, and the angle falls: 30 - 93.6 = -63.6, which
        // reads as 296.4.
        Assert.Equal(296.4f, spinner.Transform.LocalEulerAngles.Z, 1);

        rotating.Enabled = false;
        Assert.Equal(30f, spinner.Transform.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void AHeartbeatBeatsTwiceThenRests()
    {
        var heart = Child("Heart", new Vector2(50f, 50f));
        heart.AddComponent<HeartbeatAnimation>();

        // At 0.3 s the first beat is over, at 0.4 s the second is at its peak of 1.1, and by 0.7 s
        // the heart is at rest.
        Run(0.3f);
        Assert.Equal(1f, heart.Transform.LocalScale.X, 4);
        Run(0.1f);
        Assert.Equal(1.1f, heart.Transform.LocalScale.X, 4);
        Run(0.3f);
        Assert.Equal(1f, heart.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void ALightSweepsFromJustOutsideTheLeftToJustOutsideTheRight()
    {
        var banner = Child("Banner", new Vector2(300f, 80f));
        Child(LightEffect.LIGHT_CHILD, new Vector2(40f, 100f), banner);
        banner.AddComponent<LightEffect>();
        var light = RectTransform.Of(banner.Transform.Find(LightEffect.LIGHT_CHILD)!.GameObject);

        // Just outside means half the banner plus half the light from the centre: 150 + 20 = 170.
        Assert.Equal(-170f, light.AnchoredPosition.X, 3);
        Run(1.76f);
        Assert.Equal(170f, light.AnchoredPosition.X, 3);
    }

    [Fact]
    public void AColouredElementColoursItsImageOrLabel()
    {
        var image = Child("Image", Vector2.One).AddComponent<Image>();
        var label = Child("Label", Vector2.One).AddComponent<Label>();

        // The same component serves both kinds of object, colouring whichever of Image or Label it
        // finds beside it.
        image.GameObject.AddComponent<ColoredUiElement>().SetColor(Color.Red);
        label.GameObject.AddComponent<ColoredUiElement>().SetColor(Color.Red);

        Assert.Equal((Color.Red, Color.Red), (image.Color, label.Color));
    }
}
