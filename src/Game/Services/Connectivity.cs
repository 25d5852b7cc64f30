using Engine;

namespace CrowdCruiser.Services;

/// <summary>The connectivity overlay: it holds the game back while it waits for a connection.</summary>
public interface IConnectivityOverlay
{
    /// <summary>False while the game waits for a connection.</summary>
    bool CanStartGame();
}

/// <summary>
/// The connectivity overlay plugs itself in here when it wakes. Without one, nothing waits for a
/// connection and a tap may start the game.
/// </summary>
public static class Connectivity
{
    public static IConnectivityOverlay? Overlay { get; set; }

    public static bool CanStartGame() => Live()?.CanStartGame() ?? true;

    static IConnectivityOverlay? Live() => Overlay is Component { IsDestroyed: true } ? null : Overlay;
}
