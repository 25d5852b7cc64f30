using Engine;

namespace CrowdCruiser.Core;

/// <summary>The one way managers publish their static instance: the last one to wake wins.</summary>
public static class Singleton
{
    /// <summary>Stores <paramref name="newInstance"/>, viewed as T, into the manager's static field.</summary>
    public static void SetInstance<T>(Component newInstance, ref T? instance) where T : class =>
        instance = newInstance as T;
}
