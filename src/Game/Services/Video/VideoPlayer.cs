using Engine;

namespace CrowdCruiser.Services;

/// <summary>
/// Plays a local video file into the <see cref="RawImage"/> on its object: ffmpeg decodes it in
/// the background and each frame the newest picture replaces the shown one (one texture upload in
/// the backend). Disabling the object stops the decoder. Without ffmpeg nothing plays, and the
/// first attempt logs it once.
/// </summary>
public sealed class VideoPlayer : Component
{
    public const int WIDTH = 360;
    public const int HEIGHT = 640;

    static bool warnedMissing;

    FfmpegVideoStream? stream;

    public string? Url { get; set; }

    public bool Loop { get; set; } = true;

    public PixelFrame Frame { get; } = new(WIDTH, HEIGHT);

    public bool IsPlaying => stream is { Ended: false };

    /// <summary>Whether the decoder can run here; tests turn it off.</summary>
    public static Func<bool> DecoderAvailable { get; set; } = FfmpegVideoStream.IsInstalled;

    protected override void Awake()
    {
        var image = GetComponent<RawImage>() ?? GameObject.AddComponent<RawImage>();
        image.Frame = Frame;
    }

    /// <summary>Starts the video from its beginning; false (the picture stays) when it cannot play.</summary>
    public bool Play()
    {
        Stop();
        if (Url == null)
        {
            return false;
        }
        if (!DecoderAvailable())
        {
            if (!warnedMissing)
            {
                Log.Warning($"{FfmpegVideoStream.PROGRAM} is not installed (scripts/install-deps.sh installs it): cross-promotion videos show as still cards.");
            }
            warnedMissing = true;
            return false;
        }
        stream = FfmpegVideoStream.Start(Url, WIDTH, HEIGHT, realTime: true, Loop);
        return stream != null;
    }

    public void Stop()
    {
        stream?.Dispose();
        stream = null;
    }

    public void ClearToWhite() => Frame.Fill(Color.White);

    protected override void Update()
    {
        if (stream == null)
        {
            return;
        }
        stream.TakeNewest(Frame);
        while (stream.TryTakeProblem(out var problem))
        {
            Log.Warning(problem, this);
        }
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();
}
