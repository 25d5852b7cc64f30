namespace Engine.RaylibBackend.Drawing;

/// <summary>Where a vertex shader takes its world matrix from, and how it turns normals with it.</summary>
enum VertexVariant
{
    /// <summary>One draw, the model matrix (and raylib's normal matrix) as uniforms.</summary>
    Single,

    /// <summary>Raylib's <c>DrawMeshInstanced</c>: each instance's world matrix in a vertex attribute; normals by its inverse transpose.</summary>
    Instanced,

    /// <summary>
    /// Instanced, where every instance is a rotation times one scale: such a matrix points a
    /// normal where its inverse transpose does (only the length differs, and normals are
    /// normalised), so the inverse is left out.
    /// </summary>
    InstancedUniformScale,
}

static class VertexVariants
{
    /// <summary>The GLSL matrix that turns an instance's normals to world space in an instanced variant.</summary>
    public static string NormalMatrix(this VertexVariant variant) =>
        variant == VertexVariant.InstancedUniformScale ? "mat3(instanceTransform)" : "transpose(inverse(mat3(instanceTransform)))";
}
