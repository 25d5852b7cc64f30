using CrowdCruiser.Gameplay.Levels;
using Engine;

namespace Benchmarks;

/// <summary>Picks the authored common level a benchmark plays.</summary>
static class AuthoredLevels
{
    /// <summary>
    /// Builds every authored common level's template and returns the number of the one with the
    /// largest <paramref name="measure"/> and that measure. Resets the engine before and after.
    /// </summary>
    public static (int Number, float Measure) Largest(Func<GameObject, float> measure)
    {
        World.Reset();
        LevelLibrary.Register();
        var number = 0;
        var largest = 0f;
        foreach (var name in LevelLibrary.AuthoredNames())
        {
            if (!name.StartsWith("Level", StringComparison.Ordinal))
            {
                continue;
            }
            var value = LevelLibrary.BuildFromFile(name) is { } level ? measure(level) : 0f;
            if (value > largest)
            {
                largest = value;
                number = int.Parse(name["Level".Length..]);
            }
        }
        World.Reset();
        return (number, largest);
    }
}
