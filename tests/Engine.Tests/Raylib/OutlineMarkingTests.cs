using Engine.RaylibBackend.Drawing;

namespace Engine.Tests.Raylib;

/// <summary>
/// An object's own draw marks the stencil in place of its outline mask only where the two mark the
/// same pixels: the mask tests Always and comes among the see-through passes, after a pass of the
/// object drawn before them.
/// </summary>
public sealed class OutlineMarkingTests
{
    public static TheoryData<string, Material[], bool> Passes => new()
    {
        { "a mask testing Always after a plain pass", [Plain(RenderQueue.GEOMETRY), Mask(DepthCompare.Always), Fill()], true },
        { "a mask testing Always after an alpha-tested pass", [Plain(RenderQueue.ALPHA_TEST), Mask(DepthCompare.Always), Fill()], true },
        { "a mask testing like the object", [Plain(RenderQueue.GEOMETRY), Mask(DepthCompare.LessEqual), Fill()], false },
        { "a mask with no depth test of its own", [Plain(RenderQueue.GEOMETRY), Mask(null), Fill()], false },
        { "a mask among the opaque passes", [Plain(RenderQueue.GEOMETRY), Mask(DepthCompare.Always, RenderQueue.GEOMETRY + 100), Fill()], false },
        { "a see-through object", [Plain(RenderQueue.TRANSPARENT), Mask(DepthCompare.Always), Fill()], false },
        { "no mask", [Plain(RenderQueue.GEOMETRY), Fill()], false },
    };

    [Theory]
    [MemberData(nameof(Passes))]
    public void AnObjectMarksItselfOnlyWhereItsMaskWouldMarkTheSamePixels(string name, Material[] passes, bool marks) =>
        Assert.True(OutlinePasses.ObjectMarksItself(passes) == marks, name);

    static Material Plain(int queue) => new("Body") { RenderQueue = queue };

    static Material Mask(DepthCompare? depthTest, int queue = RenderQueue.TRANSPARENT + 100)
    {
        var mask = new Material("Mask", MaterialLibrary.OUTLINE_MASK_SHADER) { RenderQueue = queue };
        if (depthTest is { } test)
        {
            mask.SetFloat(Material.Z_TEST, (float)test);
        }
        return mask;
    }

    static Material Fill() => new("Fill", MaterialLibrary.OUTLINE_FILL_SHADER) { RenderQueue = RenderQueue.TRANSPARENT + 110 };
}
