/*
 * Renders the cross-promotion view in a real window and judges it by the colour of single pixels.
 * Capture builds the scene inside RaylibHost.Run, which writes the picture to a temporary folder,
 * and loads that picture again. Pixel turns canvas units into image pixels, and each test compares
 * the result with the interface's colours.
 */
using System.Numerics;
using CrowdCruiser.Monetization;
using CrowdCruiser.Services;
using CrowdCruiser.Ui;
using Engine;
using Engine.RaylibBackend;
using Game.Tests.Scenarios;
using RlColor = Raylib_cs.Color;
using static Game.Tests.Ui.LookBoard;

namespace Game.Tests.Monetization.Nimbra;

/// <summary>
/// The cross-promotion view on its own in the 540 × 960 window, in the middle of the canvas over
/// a road: a shipped clip playing in its frame, or the blue still card when there is no decoder.
/// </summary>
public sealed class NimbraAdLookWindowTests : IDisposable
{
    /// <summary>
    /// Counted in canvas units: the captured image is 960 pixels high, so one unit is 0.75 pixels.
    /// </summary>
    const float CANVAS_HEIGHT = 1280f;

    /// <summary>The middle of the video surface, from the canvas's top-left.</summary>
    static readonly Vector2 videoMiddle = new(CANVAS_WIDTH / 2f,
        CANVAS_HEIGHT / 2f - NimbraAdLayout.Size.Y / 2f + NimbraAdLayout.FRAME_INSET + NimbraAdLayout.VideoSize.Y / 2f);

    readonly string folder = Path.Combine(Path.GetTempPath(), "crowd-cruiser-nimbra-" + Guid.NewGuid().ToString("N"));

    public NimbraAdLookWindowTests() => World.Reset();

    public void Dispose()
    {
        // The decoder check is static, so the replacement made by the card test would otherwise
        // also apply to later tests.
        VideoPlayer.DecoderAvailable = FfmpegVideoStream.IsInstalled;
        World.Reset();
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, true);
        }
    }

    [WindowFact]
    public void A_shipped_clip_plays_in_the_frame_above_the_game_name()
    {
        // The clip gets 90 frames because decoding needs time to deliver a picture; the still card
        // needs just 4.
        var image = Capture("video.png", frames: 90);
        try
        {
            var pixel = Pixel(image, videoMiddle);
            // The clip's own colours are not fixed here, so the test rules out the two pictures
            // that would mean no decoded frame.
            Assert.False(Near(pixel, UiStyle.White, 30), "a decoded frame replaced the white picture");
            Assert.False(Near(pixel, UiStyle.Blue, 30), "no still card");
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    [WindowFact]
    public void Without_a_decoder_a_blue_card_stands_in_for_the_video()
    {
        // This must come before Capture, since the view is built and shown in there.
        VideoPlayer.DecoderAvailable = () => false;
        var image = Capture("card.png", frames: 4);
        try
        {
            Assert.True(Near(Pixel(image, videoMiddle + new Vector2(0f, 100f)), UiStyle.Blue, 10), "the card is blue");
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// The returned image lives in native memory that the garbage collector does not free, so the
    /// caller has to unload it.
    /// </summary>
    Raylib_cs.Image Capture(string name, int frames)
    {
        var capture = Path.Combine(folder, name);
        var code = RaylibHost.Run(() =>
        {
            World.CreateLoadedScene("NimbraLook");
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<CanvasScaler>();
            // The road is added first so that the view is drawn over it.
            UiStyle.Panel(canvas, "Road", Vector2.Zero, Road, 0f).Stretch();
            var view = NimbraAdLayout.Build(canvas);
            view.Init(new NimbraAdManager.NimbraAdData { gameName = "Bus Rush", gameId = "com.zelmar.busrush", adId = "bus-rush.webm" });
            view.GameObject.SetActive(true);
            view.Show();
        }, new RaylibHostOptions { Frames = frames, CapturePath = capture });
        Assert.Equal(0, code);
        var image = Raylib_cs.Raylib.LoadImage(capture);
        // Pixel relies on this size; with another one it would sample the wrong spot without any
        // error.
        Assert.Equal((540, 960), (image.Width, image.Height));
        return image;
    }

    static RlColor Pixel(Raylib_cs.Image image, Vector2 canvasFromTopLeft) =>
        Raylib_cs.Raylib.GetImageColor(image, (int)MathF.Round(canvasFromTopLeft.X * PIXELS_PER_UNIT), (int)MathF.Round(canvasFromTopLeft.Y * PIXELS_PER_UNIT));
}
