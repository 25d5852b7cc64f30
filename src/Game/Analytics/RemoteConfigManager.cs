using System.Collections;
using CrowdCruiser.Core;
using CrowdCruiser.Events.Analytics;
using Engine;

namespace CrowdCruiser.Analytics;

/// <summary>
/// String values from the remote configuration, and <see cref="RemoteConfigReceived"/> when a
/// fresh set arrives, but never before the start-up loading queue is done, so every listener is
/// initialised. Several updates while loading give one event.
/// </summary>
public sealed class RemoteConfigManager : Component
{
    /// <summary>How often the store looks for fresh values, in real seconds.</summary>
    public const float POLL_INTERVAL = 1f;

    static readonly WaitRealSeconds pollWait = new(POLL_INTERVAL);

    public static RemoteConfigManager? instance;

    /// <summary>The store read through; the desktop's files unless one is given before the component starts.</summary>
    public IRemoteConfigStore? store;

    Routine? announcement;

    /// <summary>The value for the key, or <paramref name="defaultValue"/> when there is none.</summary>
    public static string GetConfig(string key, string defaultValue) =>
        instance is { IsDestroyed: false, store: { } store } && store.TryGetValue(key, out var value) ? value : defaultValue;

    protected override void Awake() => Singleton.SetInstance(this, ref instance);

    protected override void Start()
    {
        store ??= FileRemoteConfigStore.CreateDefault();
        store.Updated += OnUpdated;
        store.Start();
        StartRoutine(PollRoutine());
    }

    protected override void OnDestroy()
    {
        if (store != null)
        {
            store.Updated -= OnUpdated;
        }
    }

    void OnUpdated()
    {
        StopRoutine(announcement);
        announcement = StartRoutine(AnnounceAfterLoading());
    }

    IEnumerator AnnounceAfterLoading()
    {
        while (true)
        {
            yield return WaitEndOfFrame.Instance;
            if (ResourceManager.instance is not { IsDestroyed: false } resources || resources.IsLoadingDone())
            {
                announcement = null;
                EventManager.instance?.Call<RemoteConfigReceived>();
                yield break;
            }
        }
    }

    IEnumerator PollRoutine()
    {
        while (true)
        {
            yield return pollWait;
            store?.Poll();
        }
    }
}
