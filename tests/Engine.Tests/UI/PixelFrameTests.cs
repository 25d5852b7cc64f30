/*
 * Checks that a frame's version rises with each change of its pixels, that swapping exchanges
 * arrays without copying, and that a raw image yields one draw command carrying its frame.
 */
using System.Numerics;

namespace Engine.Tests.UI;

/// <summary>Pixel frames as a producer fills them, and the raw images that draw them.</summary>
public sealed class PixelFrameTests : UiFixture
{
    [Fact]
    public void FillingAndSwappingChangeTheVersionAndSwappingCopiesNothing()
    {
        var frame = new PixelFrame(2, 1);
        // Each pixel takes four bytes, and 0.5 × 255 = 127.5 is rounded up to 128.
        frame.Fill(new Color(1f, 0.5f, 0f, 1f));
        Assert.Equal(new byte[] { 255, 128, 0, 255, 255, 128, 0, 255 }, frame.Pixels);
        Assert.Equal(1, frame.Version);

        var spare = new byte[frame.ByteCount];
        var filled = frame.Pixels;
        // The frame takes over the caller's array and hands back its own through the ref, so the
        // caller must treat the returned array as its new spare.
        frame.Swap(ref spare);

        Assert.Same(filled, spare);
        Assert.Equal(new byte[8], frame.Pixels);
        Assert.Equal(2, frame.Version);
    }

    [Fact]
    public void AnArrayOfTheWrongSizeIsRefusedAndTheFrameKept()
    {
        var frame = new PixelFrame(2, 2);
        var wrong = new byte[4];

        // A 2 × 2 frame needs 16 bytes. The length is rejected before anything changes: the
        // version stays 0 and the caller keeps its array.
        Assert.Throws<ArgumentException>(() => frame.Swap(ref wrong));
        Assert.Equal((16, 0, 4), (frame.Pixels.Length, frame.Version, wrong.Length));
    }

    [Fact]
    public void ARawImageIsDrawnInItsPlace()
    {
        var video = Box("Video", CanvasObject, Vector2.Zero, new Vector2(90f, 160f), image: false);
        video.AddComponent<RawImage>().Frame = new PixelFrame(9, 16);
        var commands = new List<UiDrawCommand>();

        UiDrawList.Build(commands);

        Assert.Equal((9, 16), (Assert.Single(commands).RawImage!.Frame!.Width, commands[0].RawImage!.Frame!.Height));
    }
}
