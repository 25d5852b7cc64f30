using System.Numerics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Engine.RaylibBackend.Drawing;

/// <summary>
/// Draws a mesh pushed out along its (outline) normals in one flat colour. The push grows with
/// the distance from the camera, so a width keeps about the same size on screen: a width of 1
/// is a thousandth of the depth, near a pixel on a phone-sized view. The instanced variants read
/// each instance's world matrix from a vertex attribute, for raylib's <c>DrawMeshInstanced</c>.
/// </summary>
sealed class OutlineShader : IDisposable
{
    /// <summary>How far a width of 1 pushes the outline, as a share of the depth (the shaders get the width times this).</summary>
    public const float WIDTH_PER_DEPTH = 0.001f;

    const string VERTEX = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 matModel;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform mat4 matNormal;
        uniform float outlinePush;
        void main()
        {
            vec4 viewPosition = matView * (matModel * vec4(vertexPosition, 1.0));
            vec3 viewNormal = mat3(matView) * vec3(matNormal * vec4(vertexNormal, 0.0));
            if (dot(viewNormal, viewNormal) > 0.0)
            {
                viewPosition.xyz += normalize(viewNormal) * abs(viewPosition.z) * outlinePush;
            }
            gl_Position = matProjection * viewPosition;
        }
        """;

    static string InstancedVertex(VertexVariant variant) => $$"""
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform float outlinePush;
        void main()
        {
            vec4 viewPosition = matView * (instanceTransform * vec4(vertexPosition, 1.0));
            vec3 viewNormal = mat3(matView) * ({{variant.NormalMatrix()}} * vertexNormal);
            if (dot(viewNormal, viewNormal) > 0.0)
            {
                viewPosition.xyz += normalize(viewNormal) * abs(viewPosition.z) * outlinePush;
            }
            gl_Position = matProjection * viewPosition;
        }
        """;

    // The mask is drawn unpushed and sees no colour: its vertices need their positions only,
    // placed by the same products as above so that its pixels are the unpushed mesh's.
    const string MASK_VERTEX = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 matModel;
        uniform mat4 matView;
        uniform mat4 matProjection;
        void main()
        {
            gl_Position = matProjection * (matView * (matModel * vec4(vertexPosition, 1.0)));
        }
        """;

    const string INSTANCED_MASK_VERTEX = """
        #version 330
        in vec3 vertexPosition;
        in mat4 instanceTransform;
        uniform mat4 matView;
        uniform mat4 matProjection;
        void main()
        {
            gl_Position = matProjection * (matView * (instanceTransform * vec4(vertexPosition, 1.0)));
        }
        """;

    const string FRAGMENT = """
        #version 330
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = colDiffuse;
        }
        """;

    readonly Shader shader;
    readonly int pushLoc;
    RlMaterial material;

    /// <summary>A fill shader, or with <paramref name="mask"/> a shader that only places the unpushed mesh (for the stencil mask).</summary>
    public OutlineShader(VertexVariant variant = VertexVariant.Single, bool mask = false)
    {
        var instanced = variant != VertexVariant.Single;
        var vertex = mask ? (instanced ? INSTANCED_MASK_VERTEX : MASK_VERTEX) : instanced ? InstancedVertex(variant) : VERTEX;
        shader = Raylib.LoadShaderFromMemory(vertex, FRAGMENT);
        IsValid = Raylib.IsShaderValid(shader);
        if (!IsValid)
        {
            Log.Warning(mask ? "The outline mask shader did not compile; masks are drawn with the outline shader."
                : instanced ? "The instanced outline shader did not compile; repeated outlines are drawn one by one."
                : "The outline shader did not compile; outlines are not drawn.");
            return;
        }
        pushLoc = mask ? -1 : Raylib.GetShaderLocation(shader, "outlinePush");
        unsafe
        {
            // Instanced, raylib feeds the instances' matrices to the attribute at the model matrix's slot.
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = instanced
                ? Raylib.GetShaderLocationAttrib(shader, "instanceTransform")
                : Raylib.GetShaderLocation(shader, "matModel");
            shader.Locs[(int)ShaderLocationIndex.MatrixView] = Raylib.GetShaderLocation(shader, "matView");
            shader.Locs[(int)ShaderLocationIndex.MatrixProjection] = Raylib.GetShaderLocation(shader, "matProjection");
            shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = instanced || mask ? -1 : Raylib.GetShaderLocation(shader, "matNormal");
        }
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
    }

    public bool IsValid { get; }

    /// <summary>Draws the mesh pushed out by <paramref name="width"/>; the transform is column-major (rlgl's).</summary>
    public void Draw(RlMesh mesh, Matrix4x4 transform, Color color, float width)
    {
        Prepare(color, width);
        Raylib.DrawMesh(mesh, material, transform);
    }

    /// <summary>Draws the mesh once per transform (column-major) with the instanced variant.</summary>
    public void DrawInstanced(RlMesh mesh, Matrix4x4[] transforms, int count, Color color, float width)
    {
        Prepare(color, width);
        Raylib.DrawMeshInstanced(mesh, material, transforms, count);
    }

    void Prepare(Color color, float width)
    {
        if (pushLoc >= 0)
        {
            Raylib.SetShaderValue(shader, pushLoc, width * WIDTH_PER_DEPTH, ShaderUniformDataType.Float);
        }
        unsafe
        {
            material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibColors.From(color);
        }
    }

    public void Dispose()
    {
        if (IsValid)
        {
            // Releases the shader with the material.
            Raylib.UnloadMaterial(material);
        }
    }
}
