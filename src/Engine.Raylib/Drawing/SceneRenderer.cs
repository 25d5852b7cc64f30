using System.Numerics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Engine.RaylibBackend.Drawing;

/// <summary>
/// Draws the 3D scene from the main camera: mesh renderers whose box reaches into the camera's
/// view volume (see <see cref="ViewVolume"/>), opaque ones lit by <see cref="LitShader"/>, then
/// see-through ones back to front (outline passes among them, see <see cref="OutlinePasses"/>),
/// then lines, particles and 3D text as camera-facing quads.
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
    readonly MeshCache meshes = new();
    readonly OutlinePasses outlines = new();
    readonly WorldQuads quads;
    readonly List<MeshDraw> opaque = new();
    readonly List<MeshDraw> transparent = new();
    readonly List<TextMesh> texts = new();
    readonly List<ParticleSystem> particleSystems = new();
    RlMaterial material;

    readonly record struct MeshDraw(Renderer Renderer, Mesh Mesh, Material Material, float Distance);

    // Cached delegates: sorting through an IComparer would wrap it in a new delegate every frame.
    static readonly Comparison<MeshDraw> byQueue = CompareByQueue;
    static readonly Comparison<MeshDraw> backToFront = CompareBackToFront;

    /// <summary>On unless a benchmark measures drawing everything.</summary>
    public bool CullOutsideView { get; set; } = true;

    public SceneRenderer(FontLibrary fonts)
    {
        quads = new WorldQuads(fonts);
        material = Raylib.LoadMaterialDefault();
        if (shader.IsValid)
        {
            material.Shader = shader.Shader;
        }
    }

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
    }

    /// <summary>The plain mesh draws of the last frame with their GPU meshes, world matrices (raylib's column order) and colours, for a benchmark's bare loop.</summary>
    internal void CopyLastDraws(List<(RlMesh Mesh, Matrix4x4 Transform, Raylib_cs.Color Color)> into)
    {
        into.Clear();
        foreach (var list in (List<MeshDraw>[])[opaque, transparent])
        {
            foreach (var draw in list)
            {
                if (!OutlinePasses.IsOutlinePass(draw.Material) && meshes.TryGet(draw.Mesh, out var native))
                {
                    into.Add((native, Matrix4x4.Transpose(draw.Renderer.LocalToWorldMatrix), RaylibColors.From(draw.Material.Color)));
                }
            }
        }
    }

    public void Dispose()
    {
        meshes.Dispose();
        outlines.Dispose();
        shader.Dispose();
    }

    void Collect(Camera camera, Vector3 cameraPosition)
    {
        opaque.Clear();
        transparent.Clear();
        var volume = camera.ViewVolume;
        var renderers = Renderer.AllRenderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer renderer || !Visible(camera, renderer.GameObject) || renderer.Mesh is not { } mesh
                || !InView(volume, renderer, cameraPosition))
            {
                continue;
            }
            var distance = Vector3.DistanceSquared(cameraPosition, renderer.Transform.Position);
            var passes = renderer.MaterialList;
            for (var p = 0; p < passes.Count; p++)
            {
                var pass = passes[p];
                var draw = new MeshDraw(renderer, mesh, pass, distance);
                (pass.RenderQueue >= RenderQueue.TRANSPARENT ? transparent : opaque).Add(draw);
            }
        }
        opaque.Sort(byQueue);
        transparent.Sort(backToFront);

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
    }

    void DrawMesh(MeshDraw draw)
    {
        if (OutlinePasses.IsOutlinePass(draw.Material))
        {
            outlines.Draw(draw.Material, draw.Mesh, draw.Renderer.LocalToWorldMatrix);
            return;
        }
        if (!meshes.TryGet(draw.Mesh, out var native))
        {
            return;
        }
        // One lookup: a material without "_ZTest" reads 0, never Always.
        var alwaysOnTop = (int)draw.Material.GetFloat(Material.ZTestId) == (int)DepthCompare.Always;
        if (alwaysOnTop)
        {
            Rlgl.DisableDepthTest();
        }
        unsafe
        {
            material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibColors.From(draw.Material.Color);
        }
        Raylib.DrawMesh(native, material, Matrix4x4.Transpose(draw.Renderer.LocalToWorldMatrix));
        if (alwaysOnTop)
        {
            Rlgl.EnableDepthTest();
        }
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
