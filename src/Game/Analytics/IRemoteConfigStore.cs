namespace CrowdCruiser.Analytics;

/// <summary>The key-value store behind the remote configuration: string lookups and an update notification.</summary>
public interface IRemoteConfigStore
{
    /// <summary>Raised whenever a fresh set of values is available.</summary>
    event Action? Updated;

    /// <summary>Reads the values for the first time; raises <see cref="Updated"/> when done.</summary>
    void Start();

    /// <summary>Called about once a second on the main thread, to look for fresh values.</summary>
    void Poll();

    bool TryGetValue(string key, out string value);
}
