using BenchmarkDotNet.Attributes;
using Engine;
using Engine.RaylibBackend.Drawing;
using Raylib_cs;

namespace Benchmarks;

/// <summary>
/// What showing a cross-promotion video costs the main thread each frame: taking the decoder's
/// newest 360 × 640 picture (a buffer swap, no copy) and uploading it to its texture, against a
/// frame where no new picture came (no upload). Both should stay well under 1 ms and allocate
/// nothing. It needs a display:
///   xvfb-run -a dotnet run -c Release --project bench/Benchmarks -- --filter *VideoFrame*
/// </summary>
[MemoryDiagnoser]
public class VideoFrameBenchmarks
{
    const int WIDTH = 360;
    const int HEIGHT = 640;

    readonly PixelFrame frame = new(WIDTH, HEIGHT);
    readonly FrameTextures textures = new();
    byte[] decoded = new byte[WIDTH * HEIGHT * 4];

    [GlobalSetup]
    public void Setup()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Screen.DEFAULT_WIDTH, Screen.DEFAULT_HEIGHT, "Video frame benchmark");
        Array.Fill(decoded, (byte)0x80);
        textures.Get(frame);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        textures.EndFrame();
        textures.EndFrame();
        Raylib.CloseWindow();
    }

    [Benchmark(Baseline = true)]
    public Texture2D NoNewPicture() => textures.Get(frame);

    [Benchmark]
    public Texture2D NewPictureUploaded()
    {
        frame.Swap(ref decoded);
        return textures.Get(frame);
    }
}
