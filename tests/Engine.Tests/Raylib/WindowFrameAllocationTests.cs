using Engine.RaylibBackend;
using Engine.RaylibBackend.Showcase;

namespace Engine.Tests.Raylib;

/// <summary>
/// The window loop's steady state: once caches are warm, a whole frame allocates nothing. A
/// one-off event (a focus change from the X server, a log line) may allocate in a single frame,
/// so the test asks that nearly every frame allocate nothing; a per-frame allocation fails it.
/// </summary>
public sealed class WindowFrameAllocationTests : IDisposable
{
    const int WARM_UP_FRAMES = 60;
    const int MEASURED_FRAMES = 60;

    public WindowFrameAllocationTests() => World.Reset();

    public void Dispose() => World.Reset();

    /// <summary>Reads the thread's allocation counter once per frame, at the same point of the frame.</summary>
    sealed class AllocationProbe : Component
    {
        public readonly long[] FrameBytes = new long[MEASURED_FRAMES];
        long lastBytes;
        int frame;

        protected internal override void LateUpdate()
        {
            frame++;
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var measured = frame - WARM_UP_FRAMES - 1;
            if (measured >= 0 && measured < MEASURED_FRAMES)
            {
                FrameBytes[measured] = bytes - lastBytes;
            }
            lastBytes = GC.GetAllocatedBytesForCurrentThread();
        }
    }

    [WindowFact]
    public void TheShowcaseFrameAllocatesNothingOnceWarm()
    {
        AllocationProbe? probe = null;
        var code = RaylibHost.Run(
            () =>
            {
                ShowcaseScene.Build();
                probe = new GameObject("Probe").AddComponent<AllocationProbe>();
            },
            new RaylibHostOptions { Frames = WARM_UP_FRAMES + MEASURED_FRAMES + 2 });

        Assert.Equal(0, code);
        Assert.NotNull(probe);
        var allocatingFrames = probe.FrameBytes.Count(b => b != 0);
        Assert.True(allocatingFrames <= 2, $"{allocatingFrames} of {MEASURED_FRAMES} frames allocated: {string.Join(", ", probe.FrameBytes)} bytes");
    }
}
