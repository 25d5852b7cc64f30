using System.Numerics;
using Raylib_cs;

namespace Engine.RaylibBackend.Drawing;

/// <summary>
/// The diffuse shader every mesh is drawn with: an ambient term (flat, or sky, equator and ground
/// blended by the surface's facing) plus one directional light, lit per pixel from the vertex
/// normals, times the material colour and the vertex colour. The instanced variants read each
/// instance's world matrix from a vertex attribute, for raylib's <c>DrawMeshInstanced</c>.
/// </summary>
sealed class LitShader : IDisposable
{
    const string VERTEX = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The instance's world matrix replaces the model matrix; mvp is then view and projection only.
    static string InstancedVertex(VertexVariant variant) => $$"""
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragNormal = normalize({{variant.NormalMatrix()}} * vertexNormal);
            fragColor = vertexColor;
            gl_Position = mvp * (instanceTransform * vec4(vertexPosition, 1.0));
        }
        """;

    const string FRAGMENT = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientEquator;
        uniform vec3 ambientGround;
        out vec4 finalColor;
        void main()
        {
            vec3 normal = normalize(fragNormal);
            float up = normal.y;
            vec3 ambient = up >= 0.0 ? mix(ambientEquator, ambientSky, up) : mix(ambientEquator, ambientGround, -up);
            float diffuse = max(dot(normal, -lightDirection), 0.0);
            vec4 albedo = colDiffuse * fragColor;
            finalColor = vec4(albedo.rgb * (ambient + lightColor * diffuse), albedo.a);
        }
        """;

    readonly int lightDirectionLoc;
    readonly int lightColorLoc;
    readonly int ambientSkyLoc;
    readonly int ambientEquatorLoc;
    readonly int ambientGroundLoc;

    public LitShader(VertexVariant variant = VertexVariant.Single)
    {
        var instanced = variant != VertexVariant.Single;
        Shader = Raylib.LoadShaderFromMemory(instanced ? InstancedVertex(variant) : VERTEX, FRAGMENT);
        IsValid = Raylib.IsShaderValid(Shader);
        if (!IsValid)
        {
            Log.Warning(instanced ? "The instanced lighting shader did not compile; repeated meshes are drawn one by one."
                : "The lighting shader did not compile; meshes are drawn unlit.");
            return;
        }
        lightDirectionLoc = Raylib.GetShaderLocation(Shader, "lightDirection");
        lightColorLoc = Raylib.GetShaderLocation(Shader, "lightColor");
        ambientSkyLoc = Raylib.GetShaderLocation(Shader, "ambientSky");
        ambientEquatorLoc = Raylib.GetShaderLocation(Shader, "ambientEquator");
        ambientGroundLoc = Raylib.GetShaderLocation(Shader, "ambientGround");
        unsafe
        {
            if (instanced)
            {
                // raylib feeds the instances' matrices to the attribute at the model matrix's slot.
                Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
            }
            else
            {
                Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(Shader, "matNormal");
            }
        }
    }

    public Shader Shader { get; }

    public bool IsValid { get; }

    /// <summary>Sets the scene's lighting for the meshes drawn next.</summary>
    public void SetLighting(Vector3 lightDirection, Vector3 lightColor, Vector3 sky, Vector3 equator, Vector3 ground)
    {
        if (!IsValid)
        {
            return;
        }
        Set(lightDirectionLoc, lightDirection.LengthSquared() > 0f ? Vector3.Normalize(lightDirection) : -Vector3.UnitY);
        Set(lightColorLoc, lightColor);
        Set(ambientSkyLoc, sky);
        Set(ambientEquatorLoc, equator);
        Set(ambientGroundLoc, ground);
    }

    public void Dispose()
    {
        if (IsValid)
        {
            Raylib.UnloadShader(Shader);
        }
    }

    void Set(int location, Vector3 value) => Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);
}
