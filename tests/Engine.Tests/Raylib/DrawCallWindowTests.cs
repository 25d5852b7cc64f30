using System.Numerics;
using Engine.RaylibBackend;

namespace Engine.Tests.Raylib;

/// <summary>The window counts the GPU draw calls of each frame: one more per box in view; nothing is counted once it closes.</summary>
public sealed class DrawCallWindowTests : IDisposable
{
    public DrawCallWindowTests() => World.Reset();

    public void Dispose() => World.Reset();

    [WindowFact]
    public void EachBoxInViewAddsOneDrawCall()
    {
        var one = DrawCallsWith(1);
        var four = DrawCallsWith(4);

        Assert.True(one > 0, $"{one} draw calls");
        Assert.Equal(3, four - one);
        Assert.Null(RenderStats.DrawCalls);
    }

    [Fact]
    public void NothingCountsWithoutAWindow()
    {
        using var host = new HeadlessHost();
        World.CreateLoadedScene("Headless");
        host.RunFrames(2);

        Assert.Null(RenderStats.DrawCalls);
    }

    /// <summary>The draw calls of the third frame of a scene with that many boxes, each of its own colour.</summary>
    static int DrawCallsWith(int boxes)
    {
        World.Reset();
        int? seen = null;
        var code = RaylibHost.Run(() =>
        {
            World.CreateLoadedScene("DrawCalls");
            var camera = new GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG };
            camera.AddComponent<Camera>();
            camera.Transform.Position = new Vector3(0f, 0f, -8f);
            for (var i = 0; i < boxes; i++)
            {
                var box = new GameObject("Box" + i);
                box.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Box;
                box.AddComponent<MeshRenderer>().SharedMaterial = new Material("Box" + i) { Color = new Color(0.2f * i, 0.5f, 0.8f) };
                box.Transform.Position = new Vector3(i * 1.5f - 2f, 0f, 0f);
            }
            camera.AddComponent<FrameWatch>().Seen = calls => seen = calls;
        }, new RaylibHostOptions { Frames = 3 });

        Assert.Equal(0, code);
        return seen ?? throw new InvalidOperationException("no frame was counted");
    }

    /// <summary>Reads the count of the frame before, as a component sees it.</summary>
    sealed class FrameWatch : Component
    {
        public Action<int?> Seen = _ => { };

        protected internal override void Update() => Seen(RenderStats.DrawCalls);
    }
}
