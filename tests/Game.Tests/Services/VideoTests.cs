/*
 * Decodes real clips and checks the video code at two levels: FfmpegVideoStream directly, for
 * frame counts, command line and container names, and the VideoPlayer component inside a World.
 * Decoding runs alongside the test, so results are awaited by polling through WaitFor. The player
 * tests also step the World inside each poll, since the component gets its updates there.
 */
using System.Diagnostics;
using CrowdCruiser.Services;
using Engine;

namespace Game.Tests.Services;

/// <summary>The ffmpeg video pipeline on the shipped cross-promotion clips.</summary>
public sealed class VideoTests : DataFolderFixture
{
    /// <summary>
    /// Bounds each wait, so a decoder that gets stuck fails its test and does not hang the run.
    /// </summary>
    static readonly TimeSpan hangGuard = TimeSpan.FromSeconds(30);

    static string ShippedClip(string name) => Path.Combine(Application.StreamingAssetsPath, "Nimbra", name);

    /// <summary>
    /// Polls on the calling thread, which lets a condition step the World itself. The condition is
    /// tried before the clock, so one that is already met passes at once.
    /// </summary>
    static void WaitFor(Func<bool> done)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.Elapsed < hangGuard, "The decoder did not get there.");
            Thread.Sleep(5);
        }
    }

    [Theory]
    [InlineData("bus-rush.webm")]
    [InlineData("harbour-hop.webm")]
    [InlineData("night-cruise.webm")]
    public void AShippedClipDecodesToSixSecondsOfPortraitFrames(string name)
    {
        // Without real-time pacing the clip need not take its full length to decode, and without
        // looping the stream can reach Ended, which the wait below depends on.
        using var stream = FfmpegVideoStream.Start(ShippedClip(name), VideoPlayer.WIDTH, VideoPlayer.HEIGHT, realTime: false, loop: false);

        Assert.NotNull(stream);
        WaitFor(() => stream.Ended);
        // 180 frames over six seconds is 30 frames a second.
        Assert.Equal(180, stream.FramesDecoded);
        var frame = new PixelFrame(VideoPlayer.WIDTH, VideoPlayer.HEIGHT);
        Assert.True(stream.TakeNewest(frame));
        // The first take used up the newest frame. With nothing decoded since, a second take must
        // report false.
        Assert.False(stream.TakeNewest(frame));
        Assert.Contains(frame.Pixels, b => b != 0);
    }

    [Fact]
    public void TheDecoderReadsOnlyTheLocalFileInTheNamedContainer()
    {
        var arguments = FfmpegVideoStream.Arguments("/videos/a.webm", "matroska", 360, 640, realTime: true, loop: true);

        // The order matters, because ffmpeg applies options to the input or output that follows
        // them: pacing, looping, the whitelist and the first -f belong before -i, scaling and the
        // raw format after it.
        Assert.Equal(
            ["-nostdin", "-hide_banner", "-loglevel", "error", "-re", "-stream_loop", "-1", "-protocol_whitelist", "file", "-f", "matroska", "-i", "file:/videos/a.webm",
             "-an", "-sn", "-vf", "scale=360:640", "-pix_fmt", "rgba", "-f", "rawvideo", "pipe:1"],
            arguments);
    }

    /// <summary>
    /// The extension is compared without regard to case, and just the last one counts:
    /// "a.webm.part" ends in .part and so has no container.
    /// </summary>
    [Theory]
    [InlineData("a.webm", "matroska")]
    [InlineData("a.MP4", "mov")]
    [InlineData("a.avi", null)]
    [InlineData("a.webm.part", null)]
    public void TheContainerIsNamedByTheExtension(string path, string? container) => Assert.Equal(container, FfmpegVideoStream.ContainerOf(path));

    [Fact]
    public void APlayingVideoFillsTheFrameAndDisablingItEndsTheDecoder()
    {
        World.Reset();
        World.CreateLoadedScene("Video");
        var player = new GameObject("Video").AddComponent<VideoPlayer>();
        player.Url = ShippedClip("bus-rush.webm");
        player.ClearToWhite();
        // Read after the clear, so that the white fill cannot be mistaken for a decoded frame.
        var cleared = player.Frame.Version;

        Assert.True(player.Play());
        WaitFor(() =>
        {
            World.Step(1f / 60f);
            return player.Frame.Version > cleared;
        });
        Assert.True(player.IsPlaying);

        player.GameObject.SetActive(false);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void ABrokenFileEndsTheDecoderAndWhatItSaidIsLoggedOnTheMainThread()
    {
        var broken = Path.Combine(DataFolder, "broken.webm");
        // The .webm extension is enough to choose a container, so Play still succeeds and the
        // failure comes later, from the decoder.
        File.WriteAllBytes(broken, [0x1A, 0x45, 0xDF, 0xA3, 0xFF, 0xFF, 0, 1, 2, 3]);
        World.CreateLoadedScene("Video");
        var player = new GameObject("Video").AddComponent<VideoPlayer>();
        player.Url = broken;
        player.Loop = false;

        Assert.True(player.Play());
        WaitFor(() =>
        {
            World.Step(1f / 60f);
            // Both must hold in the same poll: the player has stopped and the decoder's message
            // has reached the log.
            return !player.IsPlaying && Log.History.Any(e => e.Level == LogLevel.Warning && e.Message.StartsWith("ffmpeg, decoding", StringComparison.Ordinal));
        });
    }

    [Fact]
    public void WithoutTheDecoderNothingPlaysAndItIsNotSaidAgain()
    {
        // The check is static and shared with other tests, so the finally block must put the real
        // one back even when an assertion fails.
        VideoPlayer.DecoderAvailable = () => false;
        try
        {
            World.CreateLoadedScene("Video");
            var player = new GameObject("Video").AddComponent<VideoPlayer>();
            player.Url = ShippedClip("bus-rush.webm");

            Assert.False(player.Play());
            // Counted after the first attempt and compared after the second, so the test holds
            // however many notices were logged before it.
            var said = Log.History.Count(e => e.Message.StartsWith("ffmpeg is not installed", StringComparison.Ordinal));
            Assert.False(player.Play());
            Assert.Equal(said, Log.History.Count(e => e.Message.StartsWith("ffmpeg is not installed", StringComparison.Ordinal)));
            Assert.False(player.IsPlaying);
        }
        finally
        {
            VideoPlayer.DecoderAvailable = FfmpegVideoStream.IsInstalled;
        }
    }
}
