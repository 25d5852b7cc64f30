namespace Engine;

public enum LightType
{
    Directional,
    Point,
    Spot,
}

/// <summary>How the backend may light with this light.</summary>
public enum LightRenderMode
{
    Auto,
    ForcePixel,
    ForceVertex,
}

/// <summary>A light source. A directional light shines along its transform's forward (+Z).</summary>
public sealed class Light : Component
{
    static readonly List<Light> enabledLights = new();

    public LightType Type { get; set; } = LightType.Directional;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>Reach in world units (point and spot lights).</summary>
    public float Range { get; set; } = 10f;

    /// <summary>Full cone angle in degrees (spot lights).</summary>
    public float SpotAngle { get; set; } = 30f;

    public LightRenderMode RenderMode { get; set; } = LightRenderMode.Auto;

    /// <summary>The world direction the light travels in.</summary>
    public System.Numerics.Vector3 Direction => Transform.Forward;

    /// <summary>Enabled lights in the order they were enabled.</summary>
    public static IReadOnlyList<Light> AllLights => enabledLights;

    protected internal override void OnEnable() => enabledLights.Add(this);

    protected internal override void OnDisable() => enabledLights.Remove(this);

    internal static void ResetRegistry() => enabledLights.Clear();
}

public enum AmbientMode
{
    /// <summary>One ambient colour everywhere.</summary>
    Flat,
    /// <summary>Sky, equator and ground colours blended by the surface's facing.</summary>
    Trilight,
}

/// <summary>Scene-wide lighting settings.</summary>
public static class RenderSettings
{
    public static AmbientMode AmbientMode { get; set; } = AmbientMode.Flat;

    /// <summary>The flat ambient colour (also the sky colour in trilight mode).</summary>
    public static Color AmbientLight { get; set; } = new(0.4f, 0.4f, 0.45f);

    public static Color AmbientEquatorColor { get; set; } = new(0.3f, 0.3f, 0.3f);

    public static Color AmbientGroundColor { get; set; } = new(0.2f, 0.2f, 0.2f);

    public static float AmbientIntensity { get; set; } = 1f;

    /// <summary>The ambient colour to add for a surface (flat mode), intensity applied.</summary>
    public static Color EffectiveAmbient =>
        new(AmbientLight.R * AmbientIntensity, AmbientLight.G * AmbientIntensity, AmbientLight.B * AmbientIntensity);

    internal static void Reset()
    {
        AmbientMode = AmbientMode.Flat;
        AmbientLight = new Color(0.4f, 0.4f, 0.45f);
        AmbientEquatorColor = new Color(0.3f, 0.3f, 0.3f);
        AmbientGroundColor = new Color(0.2f, 0.2f, 0.2f);
        AmbientIntensity = 1f;
    }
}
