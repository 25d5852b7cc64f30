namespace CrowdCruiser.Util;

/// <summary>
/// A small pseudo-random generator (SplitMix64) whose sequence depends only on its seed: the same
/// seed gives the same draws on every run, machine and runtime version. Not for security.
/// </summary>
public sealed class SeededGenerator
{
    const ulong GOLDEN_GAMMA = 0x9E3779B97F4A7C15UL;
    const double DOUBLE_UNIT = 1.0 / (1UL << 53);
    const float FLOAT_UNIT = 1f / (1 << 24);

    ulong state;

    public SeededGenerator(long seed) => state = unchecked((ulong)seed);

    /// <summary>The next 64 raw bits.</summary>
    public ulong NextUInt64()
    {
        unchecked
        {
            var z = state += GOLDEN_GAMMA;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }
    }

    /// <summary>Uniform in [0, n); 0 when n is 0 or less.</summary>
    public int Next(int n)
    {
        if (n <= 0)
        {
            return 0;
        }
        // Lemire's multiply-and-reject: unbiased for every n.
        var range = (uint)n;
        var threshold = (0u - range) % range;
        while (true)
        {
            var product = (ulong)(uint)(NextUInt64() >> 32) * range;
            if ((uint)product >= threshold)
            {
                return (int)(product >> 32);
            }
        }
    }

    /// <summary>Uniform in [min, max), max excluded; min when the range is empty.</summary>
    public int Next(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }
        var span = (long)max - min;
        if (span <= int.MaxValue)
        {
            return min + Next((int)span);
        }
        return (int)(min + (long)(NextDouble() * span));
    }

    /// <summary>Uniform in [0, 1) with 53 random bits.</summary>
    public double NextDouble() => (NextUInt64() >> 11) * DOUBLE_UNIT;

    /// <summary>Uniform in [0, 1) with 24 random bits.</summary>
    public float NextFloat() => (NextUInt64() >> 40) * FLOAT_UNIT;
}
