using System.Numerics;

namespace Engine;

/// <summary>
/// Settings of the physics step: gravity, an optional flat ground, and which pairs of the 32
/// layers ignore each other. Reset with <see cref="World.Reset"/>.
/// </summary>
public static class Physics
{
    public const int LAYER_COUNT = 32;

    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    static readonly uint[] ignoredLayers = new uint[LAYER_COUNT];

    public static Vector3 Gravity { get; set; } = DefaultGravity;

    /// <summary>
    /// Height of an endless flat ground that falling bodies land on, or null for none (then bodies
    /// land only on solid colliders). The ground is not a collider and reports no contacts.
    /// </summary>
    public static float? GroundHeight { get; set; }

    /// <summary>Moves each time the layers that ignore each other may have changed.</summary>
    internal static int IgnoreVersion { get; private set; }

    /// <summary>Makes colliders on layers <paramref name="a"/> and <paramref name="b"/> pass through each other unreported.</summary>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if (!IsLayer(a) || !IsLayer(b))
        {
            Log.Error($"IgnoreLayerCollision: layers must be 0 to {LAYER_COUNT - 1}, got {a} and {b}.");
            return;
        }
        IgnoreVersion++;
        if (ignore)
        {
            ignoredLayers[a] |= 1u << b;
            ignoredLayers[b] |= 1u << a;
        }
        else
        {
            ignoredLayers[a] &= ~(1u << b);
            ignoredLayers[b] &= ~(1u << a);
        }
    }

    public static bool GetIgnoreLayerCollision(int a, int b) =>
        IsLayer(a) && IsLayer(b) && (ignoredLayers[a] & (1u << b)) != 0;

    /// <summary>The layer a collider uses: its object's layer, or 0 when that is out of range.</summary>
    internal static int EffectiveLayer(GameObject gameObject) => IsLayer(gameObject.Layer) ? gameObject.Layer : 0;

    internal static void Reset()
    {
        Gravity = DefaultGravity;
        GroundHeight = null;
        Array.Clear(ignoredLayers);
        IgnoreVersion++;
    }

    static bool IsLayer(int layer) => (uint)layer < LAYER_COUNT;
}
