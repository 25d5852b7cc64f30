using System.Numerics;

namespace Engine;

/// <summary>One live particle. Positions and velocities are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Color StartColor;
    public float StartSize;
    public float StartLifetime;

    /// <summary>Seconds left; a particle at 0 or below is removed at the next step.</summary>
    public float RemainingLifetime;

    /// <summary>The colour drawn this frame (start colour times colour over lifetime).</summary>
    public Color Color;

    /// <summary>The size drawn this frame (start size times size over lifetime).</summary>
    public float Size;

    /// <summary>Age over lifetime, 0 at birth and 1 at death.</summary>
    public readonly float NormalizedAge => StartLifetime > 0f ? Math.Clamp(1f - RemainingLifetime / StartLifetime, 0f, 1f) : 1f;
}

/// <summary>A value picked uniformly between two bounds (equal bounds give a constant).</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float value) => new(value, value);

    public float Pick(Random random) => Min == Max ? Min : Min + (float)random.NextDouble() * (Max - Min);
}

/// <summary>A value over normalised time 0..1, linear between keys (sorted by time).</summary>
public sealed class ParticleCurve
{
    readonly List<(float Time, float Value)> keys = new();

    public ParticleCurve(params (float Time, float Value)[] keys)
    {
        foreach (var key in keys)
        {
            AddKey(key.Time, key.Value);
        }
    }

    /// <summary>From <paramref name="start"/> at 0 to <paramref name="end"/> at 1.</summary>
    public static ParticleCurve Linear(float start, float end) => new((0f, start), (1f, end));

    public void AddKey(float time, float value)
    {
        var index = 0;
        while (index < keys.Count && keys[index].Time <= time)
        {
            index++;
        }
        keys.Insert(index, (time, value));
    }

    public float Evaluate(float time)
    {
        if (keys.Count == 0)
        {
            return 1f;
        }
        if (time <= keys[0].Time)
        {
            return keys[0].Value;
        }
        for (var i = 1; i < keys.Count; i++)
        {
            if (time <= keys[i].Time)
            {
                var (t0, v0) = keys[i - 1];
                var (t1, v1) = keys[i];
                var span = t1 - t0;
                return span <= 0f ? v1 : v0 + (v1 - v0) * (time - t0) / span;
            }
        }
        return keys[^1].Value;
    }
}

/// <summary>A colour over normalised time 0..1, linear between keys (sorted by time).</summary>
public sealed class ColorGradient
{
    readonly List<(float Time, Color Color)> keys = new();

    public ColorGradient(params (float Time, Color Color)[] keys)
    {
        foreach (var key in keys)
        {
            AddKey(key.Time, key.Color);
        }
    }

    public static ColorGradient Linear(Color start, Color end) => new((0f, start), (1f, end));

    public void AddKey(float time, Color color)
    {
        var index = 0;
        while (index < keys.Count && keys[index].Time <= time)
        {
            index++;
        }
        keys.Insert(index, (time, color));
    }

    public Color Evaluate(float time)
    {
        if (keys.Count == 0)
        {
            return Color.White;
        }
        if (time <= keys[0].Time)
        {
            return keys[0].Color;
        }
        for (var i = 1; i < keys.Count; i++)
        {
            if (time <= keys[i].Time)
            {
                var (t0, c0) = keys[i - 1];
                var (t1, c1) = keys[i];
                var span = t1 - t0;
                return span <= 0f ? c1 : Color.LerpUnclamped(c0, c1, (time - t0) / span);
            }
        }
        return keys[^1].Color;
    }
}
