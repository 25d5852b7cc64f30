using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Engine.RaylibBackend.Drawing;

/// <summary>
/// Draws the two outline passes a renderer can carry. The mask ("Outline/Mask") draws nothing
/// visible: it marks the object's pixels in the stencil buffer where its "_ZTest" passes. The
/// fill ("Outline/Fill") draws the object pushed out along its outline normals by
/// "_OutlineWidth", in "_OutlineColor", with its own "_ZTest", only outside the marked pixels:
/// a ring around the object, over or behind the rest of the scene as the depth tests say.
/// Without a stencil buffer the fill is drawn as an inverted hull behind the object instead.
/// A mask that marks the whole object need not be drawn at all: the object's own draw can
/// mark the same pixels as it goes (see <see cref="ObjectMarksItself"/>), which saves setting its
/// triangles up a second time.
/// </summary>
sealed class OutlinePasses : IDisposable
{
    const string SHADER_PREFIX = "Outline/";

    // Which triangles are culled (see SceneRenderer): the object's back faces, or its front faces.
    const int CULL_BACK_OF_OBJECT = 0;
    const int CULL_FRONT_OF_OBJECT = 1;

    static readonly int outlineColorId = ShaderProperty.ToId("_OutlineColor");
    static readonly int outlineWidthId = ShaderProperty.ToId("_OutlineWidth");

    readonly OutlineShader shader = new();
    readonly OutlineShader instancedShader = new(VertexVariant.Instanced);
    readonly OutlineShader uniformScaleShader = new(VertexVariant.InstancedUniformScale);
    readonly OutlineShader maskShader = new(mask: true);
    readonly OutlineShader instancedMaskShader = new(VertexVariant.Instanced, mask: true);
    readonly GlStencil stencil = new();
    readonly MeshCache meshes = new(forOutlines: true);
    bool marksCleared;

    /// <summary>Whether masks read positions only and uniformly scaled instances skip the inverse normal matrix; on unless a test compares.</summary>
    public bool LeanShaders { get; set; } = true;

    /// <summary>The widest outline among a renderer's passes, 0 when it has none.</summary>
    public static float WidestOutline(IReadOnlyList<Material> passes)
    {
        var widest = 0f;
        for (var p = 0; p < passes.Count; p++)
        {
            if (IsOutlinePass(passes[p]))
            {
                widest = MathF.Max(widest, passes[p].GetFloat(outlineWidthId));
            }
        }
        return widest;
    }

    /// <summary>Whether the pass belongs to an outline (drawn here, never as a plain mesh).</summary>
    public static bool IsOutlinePass(Material pass) => pass.ShaderName.StartsWith(SHADER_PREFIX, StringComparison.Ordinal);

    /// <summary>
    /// Whether the renderer's own draw can mark its pixels in place of its mask pass (see
    /// <see cref="StandsInForMask"/>): it has such a mask and a pass drawn before every
    /// see-through one, which is then drawn marking (see <see cref="BeginMarkingAsDrawn"/>).
    /// </summary>
    public static bool ObjectMarksItself(IReadOnlyList<Material> passes)
    {
        bool mask = false, opaque = false;
        for (var p = 0; p < passes.Count; p++)
        {
            mask |= StandsInForMask(passes[p]);
            opaque |= passes[p].RenderQueue < RenderQueue.TRANSPARENT && !IsOutlinePass(passes[p]);
        }
        return mask && opaque;
    }

    /// <summary>
    /// Whether the pass is a mask that marks every pixel of its object, whatever lies before it
    /// (the depth test Always), among the see-through passes: the object's own earlier draw can
    /// mark the same pixels, so long as no fill is drawn in between.
    /// </summary>
    public static bool StandsInForMask(Material pass) =>
        pass.ShaderName == MaterialLibrary.OUTLINE_MASK_SHADER && pass.RenderQueue >= RenderQueue.TRANSPARENT && DepthTest(pass) == DepthCompare.Always;

    /// <summary>Whether the pass is an outline fill, which must not come before a mask that an object's draw stands in for.</summary>
    public static bool IsFill(Material pass) => pass.ShaderName == MaterialLibrary.OUTLINE_FILL_SHADER;

    /// <summary>Whether objects can mark the stencil as they are drawn: there is a stencil buffer.</summary>
    public bool CanMarkAsDrawn => stencil.IsAvailable;

    /// <summary>Until <see cref="EndMarkingAsDrawn"/>: the meshes drawn mark their pixels as their masks would.</summary>
    public void BeginMarkingAsDrawn()
    {
        ClearMarksOnce();
        stencil.BeginMarkingAsDrawn();
    }

    public void EndMarkingAsDrawn() => stencil.End();

    /// <summary>The settings that tell one outline pass from another, for drawing passes of one mesh together.</summary>
    public static InstanceGroups.Key GroupKey(Material pass, Mesh mesh) =>
        new(mesh, pass.ShaderName, default, (float)DepthTest(pass), pass.GetColor(outlineColorId), pass.GetFloat(outlineWidthId));

    /// <summary>
    /// Draws one outline pass of a mesh at the first <paramref name="count"/> world matrices
    /// (raylib's column order), as one instanced draw where it can; unknown outline shaders draw nothing.
    /// <paramref name="uniformScale"/> says that every one of those matrices scales uniformly.
    /// Returns the triangles sent to the GPU.
    /// </summary>
    public int Draw(Material pass, Mesh mesh, Matrix4x4[] transforms, int count, bool uniformScale)
    {
        var isMask = pass.ShaderName == MaterialLibrary.OUTLINE_MASK_SHADER;
        if (!shader.IsValid || (!isMask && pass.ShaderName != MaterialLibrary.OUTLINE_FILL_SHADER) || (isMask && !stencil.IsAvailable))
        {
            return 0;
        }
        if (!meshes.TryGet(mesh, out var native))
        {
            return 0;
        }
        var depthTest = DepthTest(pass);
        if (isMask)
        {
            ClearMarksOnce();
            stencil.BeginMarking(depthTest);
            if (LeanShaders && maskShader.IsValid && instancedMaskShader.IsValid)
            {
                DrawAll(maskShader, instancedMaskShader, native, transforms, count, Color.White, 0f);
            }
            else
            {
                DrawAll(shader, instancedShader, native, transforms, count, Color.White, 0f);
            }
            stencil.End();
            return native.TriangleCount * count;
        }
        if (stencil.IsAvailable)
        {
            stencil.BeginOutsideMarks(depthTest);
        }
        Rlgl.SetCullFace(CULL_FRONT_OF_OBJECT);
        var instanced = LeanShaders && uniformScale && uniformScaleShader.IsValid ? uniformScaleShader : instancedShader;
        DrawAll(shader, instanced, native, transforms, count, pass.GetColor(outlineColorId), pass.GetFloat(outlineWidthId));
        Rlgl.SetCullFace(CULL_BACK_OF_OBJECT);
        if (stencil.IsAvailable)
        {
            stencil.End();
        }
        return native.TriangleCount * count;
    }

    /// <summary>Clears the frame to the colour, the marks with it where there is a stencil buffer.</summary>
    public void ClearFrame(Raylib_cs.Color color)
    {
        if (!stencil.IsAvailable)
        {
            Raylib.ClearBackground(color);
            return;
        }
        stencil.ClearAll(color);
        marksCleared = true;
    }

    /// <summary>The GPU copy of a mesh with its outline normals, as the passes draw it.</summary>
    public bool TryGetMesh(Mesh mesh, out RlMesh native) => meshes.TryGet(mesh, out native);

    /// <summary>Uploads the outline copies of a mesh and its coarser versions ahead (see <see cref="MeshCache.KeepWithVersions"/>).</summary>
    public void KeepWithVersions(Mesh mesh) => meshes.KeepWithVersions(mesh);

    /// <summary>Call once per frame, after the scene is drawn.</summary>
    public void EndFrame()
    {
        marksCleared = false;
        meshes.EndFrame();
    }

    public void Dispose()
    {
        meshes.Dispose();
        shader.Dispose();
        instancedShader.Dispose();
        uniformScaleShader.Dispose();
        maskShader.Dispose();
        instancedMaskShader.Dispose();
    }

    void ClearMarksOnce()
    {
        if (!marksCleared)
        {
            stencil.ClearMarks();
            marksCleared = true;
        }
    }

    internal static DepthCompare DepthTest(Material pass) =>
        pass.Floats.TryGetValue(Material.ZTestId, out var zTest) ? (DepthCompare)(int)zTest : DepthCompare.LessEqual;

    static void DrawAll(OutlineShader single, OutlineShader instanced, RlMesh native, Matrix4x4[] transforms, int count, Color color, float width)
    {
        if (count > 1 && instanced.IsValid)
        {
            instanced.DrawInstanced(native, transforms, count, color, width);
            return;
        }
        for (var i = 0; i < count; i++)
        {
            single.Draw(native, transforms[i], color, width);
        }
    }
}
