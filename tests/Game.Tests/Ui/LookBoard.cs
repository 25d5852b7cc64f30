using System.Numerics;
using CrowdCruiser.Core;
using CrowdCruiser.Ui;
using Engine;
using Engine.RaylibBackend;
using RlColor = Raylib_cs.Color;

namespace Game.Tests.Ui;

/// <summary>
/// What the window tests of the screens share: the backdrop they draw over and its colours, the
/// managers a board needs, the canvas's scale in the 540 × 960 window, a capture read at canvas
/// points, and a pixel check.
/// </summary>
public static class LookBoard
{
    public static readonly Color Road = Color.FromHex("#62687C");
    public static readonly Color Grass = Color.FromHex("#86E870");

    // The canvas scales by height: 960 pixels for 1280 units, 720 units across.
    public const float PIXELS_PER_UNIT = 960f / 1280f;
    public const float CANVAS_WIDTH = 720f;

    /// <summary>A canvas behind the screens: grass with the road down its middle, or the road alone.</summary>
    public static GameObject Backdrop(bool grass = true)
    {
        var backdrop = new GameObject("Backdrop");
        backdrop.AddComponent<Canvas>().SortingOrder = -1;
        backdrop.AddComponent<CanvasScaler>();
        if (!grass)
        {
            UiStyle.Panel(backdrop, "Road", Vector2.Zero, Road, 0f).Stretch();
            return backdrop;
        }
        UiStyle.Panel(backdrop, "Grass", Vector2.Zero, Grass, 0f).Stretch();
        var road = RectTransform.Of(UiStyle.Panel(backdrop, "Road", Vector2.Zero, Road, 0f).Stretch());
        road.OffsetMin = new Vector2(120f, 0f);
        road.OffsetMax = new Vector2(-120f, 0f);
        return backdrop;
    }

    /// <summary>The event bus, the named queries and the clock, on one "Managers" object.</summary>
    public static GameObject Managers()
    {
        var managers = new GameObject("Managers");
        managers.AddComponent<EventManager>();
        managers.AddComponent<MessageManager>();
        managers.AddComponent<GameTime>();
        return managers;
    }

    /// <summary>Runs the board in the window for that many frames, captures the last and reads its pixels at the canvas points.</summary>
    public static RlColor[] CaptureAt(Action build, int frames, string capture, params Vector2[] points)
    {
        var code = RaylibHost.Run(build, new RaylibHostOptions { Frames = frames, CapturePath = capture });
        Assert.Equal(0, code);
        var image = Raylib_cs.Raylib.LoadImage(capture);
        try
        {
            Assert.Equal((540, 960), (image.Width, image.Height));
            return points.Select(at => Raylib_cs.Raylib.GetImageColor(image, (int)MathF.Round(at.X * PIXELS_PER_UNIT), (int)MathF.Round(at.Y * PIXELS_PER_UNIT))).ToArray();
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    /// <summary>Whether each channel of the pixel lies within <paramref name="tolerance"/> of the colour's.</summary>
    public static bool Near(RlColor pixel, Color expected, int tolerance)
    {
        var (r, g, b, _) = expected.ToBytes();
        return Math.Abs(pixel.R - r) <= tolerance && Math.Abs(pixel.G - g) <= tolerance && Math.Abs(pixel.B - b) <= tolerance;
    }
}
