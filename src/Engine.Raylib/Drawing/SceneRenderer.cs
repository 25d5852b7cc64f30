using System.Numerics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Engine.RaylibBackend.Drawing;

/// <summary>
/// Draws the 3D scene from the main camera: mesh renderers whose box reaches into the camera's
/// view volume (see <see cref="ViewVolume"/>), opaque ones lit by <see cref="LitShader"/>, then
/// see-through ones back to front (outline passes among them, see <see cref="OutlinePasses"/>),
/// then lines, particles and 3D text as camera-facing quads. Passes of one mesh with the same
/// settings drawn by several renderers (people and cars of one model, their outline passes) go to
/// the GPU as one instanced draw (see <see cref="InstanceGroups"/>). The draws are handed to the
/// driver in parts as they are made (see <see cref="DrawHandOff"/>). An outlined object whose mask
/// marks all of it marks the stencil as it is drawn, and its mask pass is left out. A mesh with
/// coarser versions is drawn, with all its passes, by the coarsest one for its size on screen and
/// its outline's push (see <see cref="Mesh.ForProjectedSize"/>).
///
/// The camera's matrices already map the engine's left-handed world to OpenGL clip space
/// (x right, y up, depth −1..1), so the world goes to the GPU unchanged. Triangles that are
/// clockwise from their front stay clockwise on screen: OpenGL's "front" (counter-clockwise)
/// faces are the ones culled.
/// </summary>
sealed class SceneRenderer : IDisposable
{
    const int CULL_FRONT_FACES = 0;
    const int CULL_BACK_FACES = 1;

    readonly LitShader shader = new();
    readonly LitShader instancedShader = new(VertexVariant.Instanced);
    readonly LitShader uniformScaleShader = new(VertexVariant.InstancedUniformScale);
    readonly InstanceGroups groups = new();
    readonly Matrix4x4[] single = new Matrix4x4[1];
    readonly MeshCache meshes = new();
    readonly OutlinePasses outlines = new();
    readonly DrawHandOff handOff = new();
    readonly WorldQuads quads;
    // Room for the passes of a busy level up front, so that a fuller view grows no list.
    readonly List<MeshDraw> opaque = new(DRAWS_AHEAD);
    readonly List<MeshDraw> transparent = new(DRAWS_AHEAD);
    const int DRAWS_AHEAD = 2048;
    readonly List<TextMesh> texts = new();
    readonly List<ParticleSystem> particleSystems = new();
    RlMaterial material;
    RlMaterial instancedMaterial;
    RlMaterial uniformScaleMaterial;

    /// <summary>
    /// One pass of a renderer; <see cref="Group"/> is its instance group, or <see cref="InstanceGroups.NONE"/>;
    /// <see cref="Marks"/> when it marks the stencil in place of the renderer's outline mask.
    /// </summary>
    readonly record struct MeshDraw(Renderer Renderer, Mesh Mesh, Material Material, float Distance, int Group, bool Marks);

    /// <summary>
    /// One GPU draw of the last frame as it was made, for a benchmark's bare loop: world matrices in
    /// raylib's column order; <see cref="UniformScale"/> when drawn with <see cref="VertexVariant.InstancedUniformScale"/>;
    /// <see cref="Marks"/> when it marks the stencil as it is drawn.
    /// </summary>
    internal readonly record struct RecordedDraw(RlMesh Mesh, Matrix4x4[] Transforms, Material Pass, bool Outline, bool UniformScale, bool Marks);

    // Cached delegates: sorting through an IComparer would wrap it in a new delegate every frame.
    static readonly Comparison<MeshDraw> byQueue = CompareByQueue;
    static readonly Comparison<MeshDraw> backToFront = CompareBackToFront;

    /// <summary>On unless a benchmark measures drawing everything.</summary>
    public bool CullOutsideView { get; set; } = true;

    /// <summary>Whether passes of one mesh with the same settings are drawn as one instanced draw; on unless a test or benchmark compares.</summary>
    public bool DrawInstanced { get; set; } = true;

    /// <summary>
    /// Whether instance groups that all scale uniformly turn their normals without an inverse, and
    /// outline masks read positions only (see <see cref="VertexVariant"/>); on unless a test compares.
    /// </summary>
    public bool LeanShaders
    {
        get => outlines.LeanShaders;
        set => outlines.LeanShaders = value;
    }

    /// <summary>
    /// Whether an outlined object whose mask marks all of it marks the stencil as it is drawn, in
    /// place of that mask (see <see cref="OutlinePasses.ObjectMarksItself"/>); on unless a test or benchmark compares.
    /// </summary>
    public bool MarkWhileDrawn { get; set; } = true;

    /// <summary>Whether the frame's draws are handed to the driver in parts as they are made (see <see cref="DrawHandOff"/>); on unless a test or benchmark compares.</summary>
    public bool HandOffInParts
    {
        get => handOff.Enabled;
        set => handOff.Enabled = value;
    }

    /// <summary>Whether a mesh with coarser versions is drawn by the one for its size on screen; on unless a test or benchmark compares.</summary>
    public bool DrawCoarserVersions { get; set; } = true;

    /// <summary>When set, the draws of the next frames are added to it.</summary>
    internal List<RecordedDraw>? Recording { get; set; }

    public SceneRenderer(FontLibrary fonts)
    {
        quads = new WorldQuads(fonts);
        material = Raylib.LoadMaterialDefault();
        if (shader.IsValid)
        {
            material.Shader = shader.Shader;
        }
        instancedMaterial = Raylib.LoadMaterialDefault();
        if (instancedShader.IsValid)
        {
            instancedMaterial.Shader = instancedShader.Shader;
        }
        uniformScaleMaterial = Raylib.LoadMaterialDefault();
        if (uniformScaleShader.IsValid)
        {
            uniformScaleMaterial.Shader = uniformScaleShader.Shader;
        }
    }

    /// <summary>Clears the frame before the scene is drawn.</summary>
    public void Clear(Raylib_cs.Color color) => outlines.ClearFrame(color);

    /// <summary>Draws what the camera sees into the current viewport (the whole window).</summary>
    public void Draw(Camera camera)
    {
        var view = camera.ViewMatrix;
        var projection = camera.ProjectionMatrix;
        var cameraPosition = camera.Transform.Position;
        Collect(camera, cameraPosition);

        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.SetCullFace(CULL_FRONT_FACES);
        SetLighting();

        foreach (var draw in opaque)
        {
            DrawMesh(draw);
        }
        // Quads face the camera either way round: no culling for them.
        Rlgl.DisableBackfaceCulling();
        quads.Begin(camera);
        quads.DrawLines();
        quads.DrawParticles(particleSystems);
        quads.End();
        Rlgl.EnableBackfaceCulling();

        Rlgl.DisableDepthMask();
        foreach (var draw in transparent)
        {
            DrawMesh(draw);
        }
        Rlgl.DisableBackfaceCulling();
        quads.Begin(camera);
        foreach (var text in texts)
        {
            quads.DrawText(text);
        }
        quads.End();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CULL_BACK_FACES);
        Raylib.EndMode3D();
        meshes.EndFrame();
        outlines.EndFrame();
        handOff.EndFrame();
    }

    public void Dispose()
    {
        meshes.Dispose();
        outlines.Dispose();
        shader.Dispose();
        instancedShader.Dispose();
        uniformScaleShader.Dispose();
    }

    void Collect(Camera camera, Vector3 cameraPosition)
    {
        var marking = MarkWhileDrawn && outlines.CanMarkAsDrawn;
        if (!CollectMeshes(camera, cameraPosition, marking) && marking)
        {
            CollectMeshes(camera, cameraPosition, marking: false);
        }
        opaque.Sort(byQueue);
        transparent.Sort(backToFront);
        groups.Clear();
        if (DrawInstanced)
        {
            FormGroups(opaque, plainToo: true);
            // See-through plain passes keep their back-to-front order; outline passes need none among themselves.
            FormGroups(transparent, plainToo: false);
        }

        texts.Clear();
        var allTexts = TextMesh.AllTextMeshes;
        for (var i = 0; i < allTexts.Count; i++)
        {
            if (Visible(camera, allTexts[i].GameObject))
            {
                texts.Add(allTexts[i]);
            }
        }
        particleSystems.Clear();
        var allSystems = ParticleSystem.AllParticleSystems;
        for (var i = 0; i < allSystems.Count; i++)
        {
            if (Visible(camera, allSystems[i].GameObject) && allSystems[i].ParticleCount > 0)
            {
                particleSystems.Add(allSystems[i]);
            }
        }
        quads.Collect(camera);
    }

    /// <summary>
    /// Lists the mesh passes in view; with <paramref name="marking"/>, objects mark themselves in
    /// place of the masks they can stand in for. False when a fill would then come before the
    /// place of such a mask (a stand-in mark would hide it where the mask would not yet).
    /// </summary>
    bool CollectMeshes(Camera camera, Vector3 cameraPosition, bool marking)
    {
        opaque.Clear();
        transparent.Clear();
        var lowestFill = int.MaxValue;
        var highestLeftOutMask = int.MinValue;
        var volume = camera.ViewVolume;
        var sizes = new ProjectedSizes(camera);
        var renderers = Renderer.AllRenderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer renderer || !Visible(camera, renderer.GameObject) || renderer.Mesh is not { } mesh
                || !InView(volume, renderer, cameraPosition))
            {
                continue;
            }
            if (DrawCoarserVersions && mesh.CoarserVersions.Count > 0)
            {
                var outline = OutlinePasses.WidestOutline(renderer.MaterialList);
                meshes.KeepWithVersions(mesh);
                if (outline > 0f)
                {
                    outlines.KeepWithVersions(mesh);
                }
                mesh = mesh.ForProjectedSize(sizes.Of(mesh.Bounds, renderer.LocalToWorldMatrix), sizes.PixelsOfDepthShare(outline * OutlineShader.WIDTH_PER_DEPTH));
            }
            var distance = Vector3.DistanceSquared(cameraPosition, renderer.Transform.Position);
            var passes = renderer.MaterialList;
            var marks = marking && OutlinePasses.ObjectMarksItself(passes);
            for (var p = 0; p < passes.Count; p++)
            {
                var pass = passes[p];
                if (marks && OutlinePasses.StandsInForMask(pass))
                {
                    highestLeftOutMask = Math.Max(highestLeftOutMask, pass.RenderQueue);
                    continue;
                }
                if (OutlinePasses.IsFill(pass))
                {
                    lowestFill = Math.Min(lowestFill, pass.RenderQueue);
                }
                var seeThrough = pass.RenderQueue >= RenderQueue.TRANSPARENT;
                var draw = new MeshDraw(renderer, mesh, pass, distance, InstanceGroups.NONE, marks && !seeThrough && !OutlinePasses.IsOutlinePass(pass));
                (seeThrough ? transparent : opaque).Add(draw);
            }
        }
        return highestLeftOutMask < lowestFill;
    }

    /// <summary>
    /// Whether the renderer's box reaches into the view. An outline is pushed out past the box by
    /// a share of its depth, so an outlined renderer's box is grown by the most its outline can
    /// reach at the box's farthest point from the camera.
    /// </summary>
    bool InView(in ViewVolume volume, Renderer renderer, Vector3 cameraPosition)
    {
        var bounds = renderer.Bounds;
        if (!CullOutsideView || volume.Intersects(bounds))
        {
            return true;
        }
        var width = OutlinePasses.WidestOutline(renderer.MaterialList);
        if (width <= 0f)
        {
            return false;
        }
        var farthest = Vector3.Distance(cameraPosition, bounds.Center) + bounds.Extents.Length();
        var reach = farthest * width * OutlineShader.WIDTH_PER_DEPTH;
        return volume.Intersects(bounds with { Extents = bounds.Extents + new Vector3(reach) });
    }

    /// <summary>Puts each outline pass, and each plain pass when <paramref name="plainToo"/>, in the instance group of its mesh and settings.</summary>
    void FormGroups(List<MeshDraw> draws, bool plainToo)
    {
        for (var i = 0; i < draws.Count; i++)
        {
            var draw = draws[i];
            InstanceGroups.Key key;
            if (OutlinePasses.IsOutlinePass(draw.Material))
            {
                key = OutlinePasses.GroupKey(draw.Material, draw.Mesh);
            }
            else if (plainToo && !AlwaysOnTop(draw.Material))
            {
                key = new InstanceGroups.Key(draw.Mesh, draw.Material.ShaderName, draw.Material.Color, 0f, default, 0f, draw.Marks);
            }
            else
            {
                continue;
            }
            draws[i] = draw with { Group = groups.Add(key, draw.Renderer.LocalToWorldMatrix) };
        }
    }

    // One lookup: a material without "_ZTest" reads 0, never Always.
    static bool AlwaysOnTop(Material pass) => (int)pass.GetFloat(Material.ZTestId) == (int)DepthCompare.Always;

    internal static bool Visible(Camera camera, GameObject gameObject) => (camera.CullingMask & (1 << gameObject.Layer)) != 0;

    void SetLighting()
    {
        var direction = new Vector3(0.3f, -1f, 0.5f);
        var color = Vector3.Zero;
        var lights = Light.AllLights;
        for (var i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            if (light.Type == LightType.Directional)
            {
                direction = light.Direction;
                color = ToVector(light.Color) * light.Intensity;
                break;
            }
        }
        var intensity = RenderSettings.AmbientIntensity;
        var sky = ToVector(RenderSettings.AmbientLight) * intensity;
        var trilight = RenderSettings.AmbientMode == AmbientMode.Trilight;
        var equator = trilight ? ToVector(RenderSettings.AmbientEquatorColor) * intensity : sky;
        var ground = trilight ? ToVector(RenderSettings.AmbientGroundColor) * intensity : sky;
        shader.SetLighting(direction, color, sky, equator, ground);
        instancedShader.SetLighting(direction, color, sky, equator, ground);
        uniformScaleShader.SetLighting(direction, color, sky, equator, ground);
    }

    /// <summary>Draws a pass, or its whole instance group the first time one of the group comes; the rest of the group draws nothing.</summary>
    void DrawMesh(MeshDraw draw)
    {
        var transforms = single;
        var count = 1;
        var uniformScale = false;
        if (draw.Group == InstanceGroups.NONE)
        {
            single[0] = Matrix4x4.Transpose(draw.Renderer.LocalToWorldMatrix);
        }
        else
        {
            var group = groups[draw.Group];
            if (group.Drawn)
            {
                return;
            }
            group.Drawn = true;
            transforms = group.Transforms;
            count = group.Count;
            uniformScale = group.UniformScale;
        }
        if (OutlinePasses.IsOutlinePass(draw.Material))
        {
            handOff.Sent(outlines.Draw(draw.Material, draw.Mesh, transforms, count, uniformScale));
            if (Recording != null && outlines.TryGetMesh(draw.Mesh, out var outlineMesh))
            {
                Recording.Add(new RecordedDraw(outlineMesh, transforms[..count], draw.Material, Outline: true, uniformScale && LeanShaders, Marks: false));
            }
            return;
        }
        if (!meshes.TryGet(draw.Mesh, out var native))
        {
            return;
        }
        var alwaysOnTop = AlwaysOnTop(draw.Material);
        if (alwaysOnTop)
        {
            Rlgl.DisableDepthTest();
        }
        if (draw.Marks)
        {
            outlines.BeginMarkingAsDrawn();
        }
        var color = RaylibColors.From(draw.Material.Color);
        if (count > 1 && instancedShader.IsValid)
        {
            ref var instanced = ref uniformScale && LeanShaders && uniformScaleShader.IsValid ? ref uniformScaleMaterial : ref instancedMaterial;
            unsafe
            {
                instanced.Maps[(int)MaterialMapIndex.Albedo].Color = color;
            }
            Raylib.DrawMeshInstanced(native, instanced, transforms, count);
        }
        else
        {
            unsafe
            {
                material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
            }
            for (var i = 0; i < count; i++)
            {
                Raylib.DrawMesh(native, material, transforms[i]);
            }
        }
        if (draw.Marks)
        {
            outlines.EndMarkingAsDrawn();
        }
        if (alwaysOnTop)
        {
            Rlgl.EnableDepthTest();
        }
        handOff.Sent(native.TriangleCount * count);
        Recording?.Add(new RecordedDraw(native, transforms[..count], draw.Material, Outline: false, uniformScale && LeanShaders, draw.Marks));
    }

    static int CompareByQueue(MeshDraw a, MeshDraw b)
    {
        var queue = a.Material.RenderQueue.CompareTo(b.Material.RenderQueue);
        return queue != 0 ? queue : a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder);
    }

    static int CompareBackToFront(MeshDraw a, MeshDraw b)
    {
        var queue = a.Material.RenderQueue.CompareTo(b.Material.RenderQueue);
        return queue != 0 ? queue : b.Distance.CompareTo(a.Distance);
    }

    static Vector3 ToVector(Color color) => new(color.R, color.G, color.B);
}
