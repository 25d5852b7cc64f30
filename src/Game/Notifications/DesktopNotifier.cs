using Tmds.DBus.Protocol;

namespace CrowdCruiser.Notifications;

/// <summary>One notification as the desktop shows it: the game's name, a title, a plain text and two icon files.</summary>
public readonly record struct DesktopNotification(string appName, string title, string text, string smallIconPath, string largeIconPath);

/// <summary>The desktop's answer: the id it gave the notification, or why nothing was shown.</summary>
public readonly record struct DeliveryResult(uint? id, string? error);

/// <summary>Shows and closes notifications on the player's desktop. Calls may complete on any thread.</summary>
public interface IDesktopNotifier
{
    Task<DeliveryResult> ShowAsync(DesktopNotification notification);

    void Close(uint id);
}

/// <summary>
/// The freedesktop notification service ("org.freedesktop.Notifications") on the session bus.
/// It connects on the first notification, so a game that never shows one never touches the bus.
/// Nothing throws: a missing bus or service comes back as a <see cref="DeliveryResult"/> error.
/// </summary>
public sealed class FreedesktopNotifier : IDesktopNotifier, IDisposable
{
    public const string SERVICE = "org.freedesktop.Notifications";
    public const string PATH = "/org/freedesktop/Notifications";
    public const string INTERFACE = "org.freedesktop.Notifications";
    const int DEFAULT_EXPIRY = -1;

    readonly string? address;
    readonly object gate = new();
    DBusConnection? connection;
    Task? connecting;

    /// <summary>A null or empty address means there is no bus: every notification fails at once.</summary>
    public FreedesktopNotifier(string? address) => this.address = string.IsNullOrEmpty(address) ? null : address;

    public static FreedesktopNotifier ForSessionBus() => new(Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS"));

    /// <summary>The body of a notification is markup to the service: escape what would be read as tags or entities.</summary>
    public static string EscapeMarkup(string text) => text.Replace("&", "&amp;").Replace("<", "&lt;").Replace(">", "&gt;");

    public async Task<DeliveryResult> ShowAsync(DesktopNotification notification)
    {
        if (address == null)
        {
            return new DeliveryResult(null, "there is no D-Bus session bus (DBUS_SESSION_BUS_ADDRESS is not set)");
        }
        try
        {
            var bus = await ConnectAsync().ConfigureAwait(false);
            var id = await bus.CallMethodAsync(NotifyMessage(bus, notification), static (Message message, object? _) => message.GetBodyReader().ReadUInt32(), null).ConfigureAwait(false);
            return new DeliveryResult(id, null);
        }
        catch (Exception e)
        {
            Reset();
            return new DeliveryResult(null, $"the notification service on the session bus did not answer ({e.Message})");
        }
    }

    public void Close(uint id) => _ = CloseAsync(id);

    public void Dispose() => Reset();

    async Task CloseAsync(uint id)
    {
        try
        {
            var bus = await ConnectAsync().ConfigureAwait(false);
            await bus.CallMethodAsync(CloseMessage(bus, id)).ConfigureAwait(false);
        }
        catch (Exception)
        {
            // Closing is tidying up: a bubble the service no longer knows, or a bus gone, leaves nothing to do.
        }
    }

    Task<DBusConnection> ConnectAsync()
    {
        lock (gate)
        {
            if (connection == null)
            {
                connection = new DBusConnection(address!);
                connecting = connection.ConnectAsync().AsTask();
            }
            var bus = connection;
            return connecting!.ContinueWith(task =>
            {
                task.GetAwaiter().GetResult();
                return bus;
            }, TaskScheduler.Default);
        }
    }

    /// <summary>Drops a failed connection, so the next notification connects anew.</summary>
    void Reset()
    {
        lock (gate)
        {
            connection?.Dispose();
            connection = null;
            connecting = null;
        }
    }

    static MessageBuffer CloseMessage(DBusConnection bus, uint id)
    {
        using var writer = bus.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: SERVICE, path: PATH, @interface: INTERFACE, member: "CloseNotification", signature: "u");
        writer.WriteUInt32(id);
        return writer.CreateMessage();
    }

    static MessageBuffer NotifyMessage(DBusConnection bus, DesktopNotification notification)
    {
        using var writer = bus.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: SERVICE, path: PATH, @interface: INTERFACE, member: "Notify", signature: "susssasa{sv}i");
        writer.WriteString(notification.appName);
        writer.WriteUInt32(0);
        writer.WriteString(new Uri(notification.smallIconPath).AbsoluteUri);
        writer.WriteString(notification.title);
        writer.WriteString(EscapeMarkup(notification.text));
        writer.WriteArray(Array.Empty<string>());
        var hints = writer.WriteDictionaryStart();
        writer.WriteDictionaryEntryStart();
        writer.WriteString("image-path");
        writer.WriteVariantString(new Uri(notification.largeIconPath).AbsoluteUri);
        writer.WriteDictionaryEnd(hints);
        writer.WriteInt32(DEFAULT_EXPIRY);
        return writer.CreateMessage();
    }
}
