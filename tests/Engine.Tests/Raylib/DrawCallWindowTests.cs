using System.Numerics;
using Engine.RaylibBackend;

namespace Engine.Tests.Raylib;

/// <summary>
/// The window counts the GPU draw calls of each frame: one more per box in view; nothing is
/// counted once it closes. Boxes of one mesh and one colour, plain or outlined, share one
/// instanced draw call per pass however many there are. Culling leaves out an outlined box behind
/// the camera, and keeps one whose box lies just outside the view while its outline reaches in.
/// A mask that marks a whole box is left to the box's own draw, unless a fill would come before it.
/// </summary>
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

    [WindowFact]
    public void BoxesOfOneMeshAndColourShareOneDrawCallPerPass()
    {
        Assert.Equal(DrawCallsWith(2, oneColour: true), DrawCallsWith(5, oneColour: true));
        Assert.Equal(DrawCallsWith(2, oneColour: true, outlined: true), DrawCallsWith(5, oneColour: true, outlined: true));
    }

    [WindowFact]
    public void AnOutlinedBoxIsDrawnOnlyWhereItsOutlineCanReachTheView()
    {
        var none = DrawCallsWith(0);

        // The view's top edge at depth 8 is at y = 8 · tan 30° ≈ 4.62: the box's lower face lies 0.18
        // above it, and an outline of width 100 reaches about 0.85 there.
        Assert.Equal(none, DrawCallsWith(0, outlinedAt: new Vector3(0f, 0f, -16f)));
        Assert.True(DrawCallsWith(0, outlinedAt: new Vector3(0f, 5.3f, 0f)) > none);
    }

    [WindowFact]
    public void AMaskTestingAlwaysIsLeftToTheBoxesOwnDrawWhenNoFillComesFirst()
    {
        var masked = DrawCallsWith(2, oneColour: true, outlined: true);

        Assert.Equal(masked - 1, DrawCallsWith(2, oneColour: true, outlined: true, maskTest: DepthCompare.Always));
        Assert.Equal(masked, DrawCallsWith(2, oneColour: true, outlined: true, maskTest: DepthCompare.Always, fillQueue: RenderQueue.TRANSPARENT + 100));
    }

    [Fact]
    public void NothingCountsWithoutAWindow()
    {
        using var host = new HeadlessHost();
        World.CreateLoadedScene("Headless");
        host.RunFrames(2);

        Assert.Null(RenderStats.DrawCalls);
    }

    /// <summary>
    /// The draw calls of the third frame of a scene with that many boxes, each of its own colour
    /// unless <paramref name="oneColour"/>, each with outline passes when <paramref name="outlined"/>,
    /// and maybe a box with a wide outline at the given place. The outlines' masks have the given
    /// depth test, their fills the given queue.
    /// </summary>
    static int DrawCallsWith(int boxes, Vector3? outlinedAt = null, bool oneColour = false, bool outlined = false,
        DepthCompare maskTest = DepthCompare.LessEqual, int fillQueue = RenderQueue.TRANSPARENT + 110)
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
                var material = new Material("Box" + i) { Color = new Color(oneColour ? 0.3f : 0.2f * i, 0.5f, 0.8f) };
                box.AddComponent<MeshRenderer>().SharedMaterials = outlined ? [material, Outline.Mask(maskTest), Outline.Fill(2f, fillQueue)] : [material];
                box.Transform.Position = new Vector3(i * 1.2f - 2.5f, 0f, 0f);
            }
            if (outlinedAt is { } at)
            {
                var wide = new GameObject("Outlined");
                wide.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Box;
                wide.AddComponent<MeshRenderer>().SharedMaterials = [new Material("Box"), Outline.Mask(maskTest), Outline.Fill(100f, fillQueue)];
                wide.Transform.Position = at;
            }
            camera.AddComponent<FrameWatch>().Seen = calls => seen = calls;
        }, new RaylibHostOptions { Frames = 3 });

        Assert.Equal(0, code);
        return seen ?? throw new InvalidOperationException("no frame was counted");
    }

    static class Outline
    {
        public static Material Mask(DepthCompare depthTest)
        {
            var mask = new Material("Mask", MaterialLibrary.OUTLINE_MASK_SHADER) { RenderQueue = RenderQueue.TRANSPARENT + 100 };
            mask.SetFloat(Material.Z_TEST, (float)depthTest);
            return mask;
        }

        public static Material Fill(float width, int queue)
        {
            var fill = new Material("Fill", MaterialLibrary.OUTLINE_FILL_SHADER) { RenderQueue = queue };
            fill.SetFloat("_OutlineWidth", width);
            return fill;
        }
    }

    /// <summary>Reads the count of the frame before, as a component sees it.</summary>
    sealed class FrameWatch : Component
    {
        public Action<int?> Seen = _ => { };

        protected internal override void Update() => Seen(RenderStats.DrawCalls);
    }
}
