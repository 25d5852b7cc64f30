using CrowdCruiser.Notifications;

namespace Game.Tests.Notifications;

/// <summary>A desktop that takes every notification at once (or refuses them all) and remembers what it was given.</summary>
public sealed class FakeNotifier : IDesktopNotifier
{
    uint nextId = 1;

    public List<DesktopNotification> Shown { get; } = new();

    public List<uint> Closed { get; } = new();

    public string? Refusal { get; set; }

    public Task<DeliveryResult> ShowAsync(DesktopNotification notification)
    {
        if (Refusal != null)
        {
            return Task.FromResult(new DeliveryResult(null, Refusal));
        }
        Shown.Add(notification);
        return Task.FromResult(new DeliveryResult(nextId++, null));
    }

    public void Close(uint id) => Closed.Add(id);
}
