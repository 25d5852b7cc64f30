using System.Diagnostics;

namespace CrowdCruiser.Util;

/// <summary>
/// Random draws, weighted choice, sampling and shuffles. Without a seed they draw from one
/// process-wide generator seeded from the clock; with a seed each call builds a fresh generator,
/// so the same seed and input always give the same result, on every run and machine.
/// </summary>
public static class ZRandom
{
    static SeededGenerator? shared;

    /// <summary>The process-wide generator, created on first use.</summary>
    public static SeededGenerator R => shared ??= new SeededGenerator(Stopwatch.GetTimestamp() ^ DateTime.UtcNow.Ticks);

    /// <summary>A range of int or float values.</summary>
    public readonly record struct Domain<T>(T min, T max);

    public static float Range(float min, float max) => Range(min, max, R);

    public static float Range(float min, float max, int seed) => Range(min, max, new SeededGenerator(seed));

    public static int Range(int min, int max) => R.Next(min, max);

    public static int Range(int min, int max, int seed) => new SeededGenerator(seed).Next(min, max);

    public static float Range(Domain<float> domain) => Range(domain.min, domain.max);

    public static float Range(Domain<float> domain, int seed) => Range(domain.min, domain.max, seed);

    public static int Range(Domain<int> domain) => Range(domain.min, domain.max);

    public static int Range(Domain<int> domain, int seed) => Range(domain.min, domain.max, seed);

    public static int Index(int size) => R.Next(size);

    public static int Index(int size, int seed) => new SeededGenerator(seed).Next(size);

    /// <summary>An index drawn with the given weights; -1 when no entry can be chosen.</summary>
    public static int Index(float[] probabilities) => IndexInternal(probabilities, null, R);

    public static int Index(float[] probabilities, int seed) => IndexInternal(probabilities, null, new SeededGenerator(seed));

    public static int Index(int[] probabilities) => IndexInternal(ToFloats(probabilities), null, R);

    public static int Index(int[] probabilities, int seed) => IndexInternal(ToFloats(probabilities), null, new SeededGenerator(seed));

    /// <summary>A weighted index among the entries not yet marked in <paramref name="chosenObjects"/>; marks it.</summary>
    public static int Index(float[] probabilities, bool[] chosenObjects) => IndexInternal(probabilities, chosenObjects, R);

    public static int Index(float[] probabilities, bool[] chosenObjects, int seed) =>
        IndexInternal(probabilities, chosenObjects, new SeededGenerator(seed));

    public static int Index(int[] probabilities, bool[] chosenObjects) => IndexInternal(ToFloats(probabilities), chosenObjects, R);

    public static int Index(int[] probabilities, bool[] chosenObjects, int seed) =>
        IndexInternal(ToFloats(probabilities), chosenObjects, new SeededGenerator(seed));

    /// <summary>A random element; the collection must not be empty.</summary>
    public static T Random<T>(IList<T> list) => list[Index(list.Count)];

    public static T Random<T>(IList<T> list, int seed) => list[Index(list.Count, seed)];

    /// <summary><paramref name="count"/> elements drawn without replacement, in the order drawn; empty when there are too few.</summary>
    public static List<T> Randoms<T>(IList<T> list, int count) => Randoms(list, count, R);

    public static List<T> Randoms<T>(IList<T> list, int count, int seed) => Randoms(list, count, new SeededGenerator(seed));

    public static List<T> Randoms<T>(IList<T> list, int count, SeededGenerator r)
    {
        var result = new List<T>();
        if (list.Count < count)
        {
            return result;
        }
        var remaining = new List<T>(list);
        for (var i = 0; i < count; i++)
        {
            var index = r.Next(remaining.Count);
            result.Add(remaining[index]);
            remaining.RemoveAt(index);
        }
        return result;
    }

    /// <summary>Shuffles in place; every order is equally likely.</summary>
    public static void Shuffle<T>(IList<T> list) => Shuffle(list, R);

    public static void Shuffle<T>(IList<T> list, int seed) => Shuffle(list, new SeededGenerator(seed));

    public static void Shuffle<T>(IList<T> list, SeededGenerator r)
    {
        var k = list.Count;
        while (k > 1)
        {
            var j = r.Next(k);
            k--;
            (list[j], list[k]) = (list[k], list[j]);
        }
    }

    static float Range(float min, float max, SeededGenerator r)
    {
        var value = min + (max - min) * r.NextFloat();
        // Rounding can land on max itself; keep the range half-open.
        return value >= max && max > min ? MathF.BitDecrement(max) : value;
    }

    static int IndexInternal(float[] weights, bool[]? marks, SeededGenerator r)
    {
        var n = weights.Length;
        if (n == 0 || (marks != null && marks.Length != n))
        {
            return -1;
        }
        var sum = 0f;
        for (var i = 0; i < n; i++)
        {
            if (marks == null || !marks[i])
            {
                sum += weights[i];
            }
        }
        if (sum <= 0f)
        {
            return -1;
        }
        var threshold = sum * r.NextFloat();
        var total = 0f;
        for (var i = 0; i < n; i++)
        {
            if (marks != null && marks[i])
            {
                continue;
            }
            total += weights[i];
            if (threshold < total)
            {
                if (marks != null)
                {
                    marks[i] = true;
                }
                return i;
            }
        }
        return n - 1;
    }

    static float[] ToFloats(int[] weights)
    {
        var result = new float[weights.Length];
        for (var i = 0; i < weights.Length; i++)
        {
            result[i] = weights[i];
        }
        return result;
    }
}
