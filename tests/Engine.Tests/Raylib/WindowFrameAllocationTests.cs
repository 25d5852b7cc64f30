using Engine.RaylibBackend;
using Engine.RaylibBackend.Showcase;

namespace Engine.Tests.Raylib;

/// <summary>The window loop's steady state: once caches are warm, a whole frame allocates nothing.</summary>
public sealed class WindowFrameAllocationTests : IDisposable
{
    const int WARM_UP_FRAMES = 60;
    const int MEASURED_FRAMES = 60;

    public WindowFrameAllocationTests() => World.Reset();

    public void Dispose() => World.Reset();

    /// <summary>Reads the thread's allocation counter once per frame, at the same point of the frame.</summary>
    sealed class AllocationProbe : Component
    {
        public long StartBytes;
        public long EndBytes;
        int frame;

        protected internal override void LateUpdate()
        {
            frame++;
            if (frame == WARM_UP_FRAMES)
            {
                StartBytes = GC.GetAllocatedBytesForCurrentThread();
            }
            else if (frame == WARM_UP_FRAMES + MEASURED_FRAMES)
            {
                EndBytes = GC.GetAllocatedBytesForCurrentThread();
            }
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
            new RaylibHostOptions { Frames = WARM_UP_FRAMES + MEASURED_FRAMES + 1 });

        Assert.Equal(0, code);
        Assert.NotNull(probe);
        Assert.Equal(0L, probe.EndBytes - probe.StartBytes);
    }
}
