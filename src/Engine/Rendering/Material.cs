using System.Numerics;

namespace Engine;

/// <summary>Numbers for material property names, handed out once per name for fast lookups.</summary>
public static class ShaderProperty
{
    static readonly Dictionary<string, int> ids = new(StringComparer.Ordinal);
    static readonly List<string> names = new();

    public static int ToId(string name)
    {
        if (!ids.TryGetValue(name, out var id))
        {
            id = names.Count;
            names.Add(name);
            ids.Add(name, id);
        }
        return id;
    }

    public static string NameOf(int id) => (uint)id < (uint)names.Count ? names[id] : $"#{id}";
}

/// <summary>Standard render queue values: lower draws first.</summary>
public static class RenderQueue
{
    public const int BACKGROUND = 1000;
    public const int GEOMETRY = 2000;
    public const int ALPHA_TEST = 2450;
    public const int TRANSPARENT = 3000;
    public const int OVERLAY = 4000;
}

/// <summary>Depth comparison codes stored in a material's "_ZTest" property.</summary>
public enum DepthCompare
{
    Never = 1,
    Less = 2,
    Equal = 3,
    LessEqual = 4,
    Greater = 5,
    NotEqual = 6,
    GreaterEqual = 7,
    Always = 8,
}

/// <summary>
/// How a surface is drawn: a shader name, a render queue and named properties (floats, colours,
/// vectors, texture names). The main colour is the property "_Color".
/// </summary>
public sealed class Material
{
    public const string COLOR = "_Color";
    public const string MAIN_TEXTURE = "_MainTex";
    public const string Z_TEST = "_ZTest";
    public const string DEFAULT_SHADER = "Standard";

    public static readonly int ColorId = ShaderProperty.ToId(COLOR);
    public static readonly int MainTextureId = ShaderProperty.ToId(MAIN_TEXTURE);
    public static readonly int ZTestId = ShaderProperty.ToId(Z_TEST);

    readonly Dictionary<int, float> floats = new();
    readonly Dictionary<int, Vector4> vectors = new();
    readonly Dictionary<int, Color> colors = new();
    readonly Dictionary<int, string> textures = new();
    int? renderQueue;

    public Material(string name = "Material", string shaderName = DEFAULT_SHADER)
    {
        Name = name;
        ShaderName = shaderName;
        colors[ColorId] = Color.White;
    }

    /// <summary>A copy of another material, named "{name} (Instance)" unless renamed.</summary>
    public Material(Material source)
    {
        Name = source.Name + " (Instance)";
        ShaderName = source.ShaderName;
        renderQueue = source.renderQueue;
        floats = new Dictionary<int, float>(source.floats);
        vectors = new Dictionary<int, Vector4>(source.vectors);
        colors = new Dictionary<int, Color>(source.colors);
        textures = new Dictionary<int, string>(source.textures);
    }

    public string Name { get; set; }

    public string ShaderName { get; set; }

    /// <summary>Grows on every change, so the backend can cache what it derived from the material.</summary>
    public int Version { get; private set; }

    /// <summary>Draw order; defaults to geometry, or transparent when the colour is see-through.</summary>
    public int RenderQueue
    {
        get => renderQueue ?? (Color.A < 1f ? Engine.RenderQueue.TRANSPARENT : Engine.RenderQueue.GEOMETRY);
        set { renderQueue = value; Version++; }
    }

    public Color Color
    {
        get => GetColor(ColorId);
        set => SetColor(ColorId, value);
    }

    /// <summary>The name of the main texture ("_MainTex"), or null.</summary>
    public string? MainTexture
    {
        get => GetTexture(MainTextureId);
        set => SetTexture(MainTextureId, value);
    }

    public bool HasProperty(string name) => HasProperty(ShaderProperty.ToId(name));

    public bool HasProperty(int id) =>
        floats.ContainsKey(id) || colors.ContainsKey(id) || vectors.ContainsKey(id) || textures.ContainsKey(id);

    public void SetFloat(string name, float value) => SetFloat(ShaderProperty.ToId(name), value);

    public void SetFloat(int id, float value)
    {
        floats[id] = value;
        Version++;
    }

    public float GetFloat(string name) => GetFloat(ShaderProperty.ToId(name));

    public float GetFloat(int id) => floats.TryGetValue(id, out var value) ? value : 0f;

    public void SetInt(string name, int value) => SetFloat(name, value);

    public int GetInt(string name) => (int)GetFloat(name);

    public void SetColor(string name, Color value) => SetColor(ShaderProperty.ToId(name), value);

    public void SetColor(int id, Color value)
    {
        colors[id] = value;
        Version++;
    }

    public Color GetColor(string name) => GetColor(ShaderProperty.ToId(name));

    public Color GetColor(int id) => colors.TryGetValue(id, out var value) ? value : Color.Clear;

    public void SetVector(string name, Vector4 value) => SetVector(ShaderProperty.ToId(name), value);

    public void SetVector(int id, Vector4 value)
    {
        vectors[id] = value;
        Version++;
    }

    public Vector4 GetVector(string name) => GetVector(ShaderProperty.ToId(name));

    public Vector4 GetVector(int id) => vectors.TryGetValue(id, out var value) ? value : Vector4.Zero;

    public void SetTexture(string name, string? textureName) => SetTexture(ShaderProperty.ToId(name), textureName);

    public void SetTexture(int id, string? textureName)
    {
        if (textureName == null)
        {
            textures.Remove(id);
        }
        else
        {
            textures[id] = textureName;
        }
        Version++;
    }

    public string? GetTexture(string name) => GetTexture(ShaderProperty.ToId(name));

    public string? GetTexture(int id) => textures.TryGetValue(id, out var value) ? value : null;

    /// <summary>The float properties, for the backend to hand to a shader.</summary>
    public IReadOnlyDictionary<int, float> Floats => floats;

    public IReadOnlyDictionary<int, Color> Colors => colors;

    public IReadOnlyDictionary<int, Vector4> Vectors => vectors;

    public IReadOnlyDictionary<int, string> Textures => textures;

    public override string ToString() => Name;
}
