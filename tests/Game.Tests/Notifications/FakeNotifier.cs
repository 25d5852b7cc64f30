using CrowdCruiser.Notifications;

namespace Game.Tests.Notifications;

/// <summary>A desktop that takes every notification at once and remembers what it was given.</summary>
public sealed class FakeNotifier : IDesktopNotifier
{
    uint nextId = 1;

    public List<DesktopNotification> Shown { get; } = new();

    public List<uint> Closed { get; } = new();

    public Task<DeliveryResult> ShowAsync(DesktopNotification notification)
    {
        Shown.Add(notification);
        return Task.FromResult(new DeliveryResult(nextId++, null));
    }

    public void Close(uint id) => Closed.Add(id);
}
