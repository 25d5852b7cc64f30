namespace Engine;

/// <summary>
/// Materials shared by name ("Materials/OutlineMask"). Built-in entries are created on first
/// use; content may register more. Callers that change a material take a copy first.
/// </summary>
public static class MaterialLibrary
{
    public const string DEFAULT = "Materials/Default";
    public const string OUTLINE_MASK = "Materials/OutlineMask";
    public const string OUTLINE_FILL = "Materials/OutlineFill";

    /// <summary>Shader of the outline mask pass: marks the object's pixels so the fill skips them.</summary>
    public const string OUTLINE_MASK_SHADER = "Outline/Mask";

    /// <summary>Shader of the outline fill pass: pushes vertices out along the normals in texture channel 3 by "_OutlineWidth".</summary>
    public const string OUTLINE_FILL_SHADER = "Outline/Fill";

    static readonly Dictionary<string, Material> materials = new(StringComparer.Ordinal);

    public static void Register(string path, Material material) => materials[path] = material;

    /// <summary>The material at the path, or null with a warning.</summary>
    public static Material? Get(string path)
    {
        if (materials.TryGetValue(path, out var material))
        {
            return material;
        }
        var builtIn = CreateBuiltIn(path);
        if (builtIn == null)
        {
            Log.Warning($"Material \"{path}\" not found.");
            return null;
        }
        materials[path] = builtIn;
        return builtIn;
    }

    internal static void Reset() => materials.Clear();

    static Material? CreateBuiltIn(string path)
    {
        switch (path)
        {
            case DEFAULT:
                return new Material("Default");
            case OUTLINE_MASK:
            {
                var mask = new Material("OutlineMask", OUTLINE_MASK_SHADER) { RenderQueue = RenderQueue.TRANSPARENT + 100 };
                mask.SetFloat(Material.Z_TEST, (float)DepthCompare.Always);
                return mask;
            }
            case OUTLINE_FILL:
            {
                var fill = new Material("OutlineFill", OUTLINE_FILL_SHADER) { RenderQueue = RenderQueue.TRANSPARENT + 110 };
                fill.SetColor("_OutlineColor", Color.White);
                fill.SetFloat(Material.Z_TEST, (float)DepthCompare.Always);
                fill.SetFloat("_OutlineWidth", 2f);
                return fill;
            }
            default:
                return null;
        }
    }
}
