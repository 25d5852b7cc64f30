/*
 * Feeds the joystick one pointer state per Frame call (x, y, finger down) and reads the outcome
 * from static members of ZJoystick. The constructor fixes the screen size, adds the component and
 * runs one idle frame, so each test begins with the finger up. Tests alter behaviour through the
 * config object they share with the component, and must do so before the Frame that should see it.
 */
using System.Numerics;
using CrowdCruiser.Services;
using Engine;

namespace Game.Tests.Services;

/// <summary>The joystick on a 1080 × 1920 screen: radius 75 pixels, dead zone 7.5 pixels.</summary>
public sealed class ZJoystickTests : BusFixture
{
    /// <summary>
    /// The component holds this same instance, so changing a field here reaches the live joystick.
    /// </summary>
    readonly ZJoystick.Config config = new() { enabled = true };

    public ZJoystickTests()
    {
        Screen.SetSize(1080, 1920);
        var joystick = new GameObject("Joystick").AddComponent<ZJoystick>();
        joystick.config = config;
        Frame(0, 0, false);
    }

    /// <summary>
    /// The factor is the height over 1280: 50 × 1920 / 1280 = 75. The width plays no part, and the
    /// unscaled Radius stays at 50.
    /// </summary>
    [Theory]
    [InlineData(1280, 50f)]
    [InlineData(1920, 75f)]
    [InlineData(640, 25f)]
    public void TheRadiusScalesWithTheScreenHeight(int height, float radius)
    {
        Screen.SetSize(720, height);
        Assert.Equal(radius, ZJoystick.ScaledRadius(50f), 4);
        Assert.Equal(50f, ZJoystick.Radius);
    }

    [Fact]
    public void AFingerInsideTheDeadZoneDoesNotMoveTheJoystick()
    {
        Frame(500, 500, true);
        Assert.True(ZJoystick.Down);
        Assert.True(ZJoystick.Pressed);
        Assert.Equal(new Vector2(500, 500), ZJoystick.StartPosition);

        // Seven pixels from the start is short of the 7.5 dead zone, so Get stays zero. Pressed
        // has already ended, as it holds just for the frame in which the finger lands.
        Frame(507, 500, true);
        Assert.False(ZJoystick.Pressed);
        Assert.False(ZJoystick.Dragging);
        Assert.Equal(Vector2.Zero, ZJoystick.Get);

        // Ten pixels clears the dead zone. Get is the offset over the radius, 10 / 75, with the
        // dead zone not subtracted, while Normalized keeps the direction at full length.
        Frame(500, 510, true);
        Assert.True(ZJoystick.Dragging);
        Assert.Equal(0f, ZJoystick.Get.X, 5);
        Assert.Equal(10f / 75f, ZJoystick.Get.Y, 5);
        Assert.Equal(1f, ZJoystick.Normalized.Y, 5);

        Frame(500, 510, false);
        Assert.False(ZJoystick.Down);
        Assert.Equal(Vector2.Zero, ZJoystick.Get);
        // Release zeroes the output but leaves the start position where it was.
        Assert.Equal(new Vector2(500, 500), ZJoystick.StartPosition);
    }

    /// <summary>
    /// The finger ends 225 pixels to the right. A dynamic base is pulled along to one radius behind
    /// it, 725 - 75 = 650. A fixed base stays at 500 and the handle is clamped to 500 + 75 = 575.
    /// </summary>
    [Theory]
    [InlineData(true, 650f, 725f)]
    [InlineData(false, 500f, 575f)]
    public void DraggedThreeRadiiAwayTheBaseFollowsOrTheHandleStaysOnTheRim(bool dynamic, float startX, float endX)
    {
        config.dynamic = dynamic;
        Frame(500, 500, true);
        Frame(725, 500, true);

        Assert.Equal(startX, ZJoystick.StartPosition.X, 3);
        Assert.Equal(endX, ZJoystick.EndPosition.X, 3);
        Assert.Equal(75f, Vector2.Distance(ZJoystick.StartPosition, ZJoystick.EndPosition), 3);
        Assert.Equal(1f, ZJoystick.Get.Length(), 5);
        Assert.Equal(1f, ZJoystick.Normalized.X, 5);
    }

    [Fact]
    public void AFingerThatGoesDownOnTheUiNeverStartsTheJoystick()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var button = new GameObject("Button");
        button.Transform.SetParent(canvas.Transform, false);
        var rect = RectTransform.Of(button);
        // Anchors the button to the bottom edge across the full width, 200 canvas units tall, so
        // touches at y 100 and 150 land on it and one at 800 does not.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1f, 0f);
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(0f, 200f);
        button.AddComponent<Image>();
        // Lays the button out now, so that the first touch is tested against its final rectangle.
        Canvas.ForceUpdateCanvases();

        Frame(500, 100, true);
        Frame(500, 150, true);
        Assert.False(ZJoystick.Down);

        // Held and dragged off the UI, the finger becomes the joystick where it now is.
        Frame(500, 800, true);
        Assert.True(ZJoystick.Down);
        Assert.Equal(new Vector2(500, 800), ZJoystick.StartPosition);
    }

    [Fact]
    public void ADisabledJoystickComputesNothing()
    {
        config.enabled = false;
        Frame(500, 500, true);
        Assert.False(ZJoystick.Enabled);
        Assert.False(ZJoystick.Down);
    }
}
