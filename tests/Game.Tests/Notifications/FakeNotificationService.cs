/*
 * Stands in for the desktop's notification service on a private bus. StartAsync is the only way to
 * get one: it connects, installs the handler and then takes the service name. From then on
 * HandleMethodAsync records each Notify or CloseNotification before replying. The queues are
 * concurrent because calls arrive on the connection's side while a test reads them.
 */
using System.Collections.Concurrent;
using CrowdCruiser.Notifications;
using Tmds.DBus.Protocol;

namespace Game.Tests.Notifications;

/// <summary>A desktop notification service on a bus: it answers Notify with ids 1, 2, ... and remembers every call.</summary>
public sealed class FakeNotificationService : IPathMethodHandler, IDisposable
{
    /// <summary>
    /// A record compares by value, so a test can check a whole call with one Equal.
    /// </summary>
    public sealed record Call(string appName, string appIcon, string summary, string body, string imagePath, int expiry);

    readonly DBusConnection connection;
    uint lastId;

    FakeNotificationService(DBusConnection connection) => this.connection = connection;

    public ConcurrentQueue<Call> Notified { get; } = new();

    public ConcurrentQueue<uint> Closed { get; } = new();

    public string Path => FreedesktopNotifier.PATH;

    public bool HandlesChildPaths => false;

    public static async Task<FakeNotificationService> StartAsync(string address)
    {
        var connection = new DBusConnection(address);
        await connection.ConnectAsync();
        var service = new FakeNotificationService(connection);
        // The handler goes in before the name is taken, so a client that finds the name also finds
        // something to answer it.
        connection.AddMethodHandler(service);
        await connection.RequestNameAsync(FreedesktopNotifier.SERVICE);
        return service;
    }

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        if (request.InterfaceAsString != FreedesktopNotifier.INTERFACE)
        {
            // An error reply lets the caller fail at once instead of waiting for an answer.
            context.ReplyUnknownMethodError();
            return default;
        }
        switch (request.MemberAsString)
        {
            case "Notify":
            {
                // The reader only moves forwards, so the fields must be read in the order Notify
                // sends them. The replaced id and the actions are read just to get past them.
                var reader = request.GetBodyReader();
                var appName = reader.ReadString();
                reader.ReadUInt32();
                var icon = reader.ReadString();
                var summary = reader.ReadString();
                var body = reader.ReadString();
                reader.ReadArrayOfString();
                var hints = reader.ReadDictionaryOfStringToVariantValue();
                var expiry = reader.ReadInt32();
                // The indexer throws if there is no "image-path" hint, so callers must send one.
                Notified.Enqueue(new Call(appName, icon, summary, body, hints["image-path"].GetString(), expiry));
                using var writer = context.CreateReplyWriter("u");
                // Increment returns the new value, so the first id is 1.
                writer.WriteUInt32(Interlocked.Increment(ref lastId));
                context.Reply(writer.CreateMessage());
                break;
            }
            case "CloseNotification":
            {
                Closed.Enqueue(request.GetBodyReader().ReadUInt32());
                using var writer = context.CreateReplyWriter(null);
                context.Reply(writer.CreateMessage());
                break;
            }
            default:
                context.ReplyUnknownMethodError();
                break;
        }
        return default;
    }

    public void Dispose() => connection.Dispose();
}
