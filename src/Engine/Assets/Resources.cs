namespace Engine;

/// <summary>
/// Assets and templates found by path ("Levels/Level7", "Materials/OutlineMask"). Content registers
/// them directly, or registers a provider for a path prefix that builds them on first request;
/// what a provider returns is kept, so later loads return the same object.
/// </summary>
public static class Resources
{
    static readonly Dictionary<string, object> assets = new(StringComparer.Ordinal);
    static readonly List<KeyValuePair<string, Func<string, object?>>> providers = new();

    /// <summary>Registers (or replaces) the asset at the path.</summary>
    public static void Register(string path, object asset)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(asset);
        assets[path] = asset;
    }

    /// <summary>
    /// Lets content fill every path under the prefix lazily. The provider gets the full path and
    /// returns the asset or null. The longest matching prefix wins.
    /// </summary>
    public static void RegisterProvider(string prefix, Func<string, object?> provider)
    {
        ArgumentNullException.ThrowIfNull(prefix);
        ArgumentNullException.ThrowIfNull(provider);
        providers.RemoveAll(p => p.Key == prefix);
        providers.Add(new KeyValuePair<string, Func<string, object?>>(prefix, provider));
    }

    public static bool Exists(string path) => Find(path) != null;

    /// <summary>
    /// The asset at the path, or null with a warning when there is none or it is of another type.
    /// Asking a template for one of its components returns that component of the template root.
    /// </summary>
    public static T? Load<T>(string path) where T : class
    {
        var asset = Find(path);
        if (asset == null)
        {
            Log.Warning($"Resource \"{path}\" not found.");
            return null;
        }
        if (asset is T match)
        {
            return match;
        }
        if (asset is GameObject template && typeof(Component).IsAssignableFrom(typeof(T)))
        {
            var component = template.GetComponent<T>();
            if (component != null)
            {
                return component;
            }
        }
        Log.Warning($"Resource \"{path}\" is a {asset.GetType().Name}, not a {typeof(T).Name}.");
        return null;
    }

    internal static void Reset()
    {
        assets.Clear();
        providers.Clear();
    }

    static object? Find(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }
        if (assets.TryGetValue(path, out var asset))
        {
            return asset;
        }
        if (!IsSafePath(path))
        {
            return null;
        }
        var provider = ProviderFor(path);
        if (provider == null)
        {
            return null;
        }
        try
        {
            asset = provider(path);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return null;
        }
        if (asset != null)
        {
            assets[path] = asset;
        }
        return asset;
    }

    static Func<string, object?>? ProviderFor(string path)
    {
        Func<string, object?>? best = null;
        var bestLength = -1;
        foreach (var (prefix, provider) in providers)
        {
            if (prefix.Length > bestLength && path.StartsWith(prefix, StringComparison.Ordinal))
            {
                best = provider;
                bestLength = prefix.Length;
            }
        }
        return best;
    }

    /// <summary>Providers often map paths to files: never hand them a path that climbs out of its folder.</summary>
    static bool IsSafePath(string path)
    {
        if (path.StartsWith('/') || path.Contains('\\', StringComparison.Ordinal) || path.Contains(':', StringComparison.Ordinal))
        {
            return false;
        }
        foreach (var part in path.Split('/'))
        {
            if (part == ".." || part == ".")
            {
                return false;
            }
        }
        return true;
    }
}
