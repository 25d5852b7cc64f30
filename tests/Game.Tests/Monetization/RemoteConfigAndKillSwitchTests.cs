/*
 * Tests when new remote configuration is announced to the game and when it makes the ad kill
 * switch quit. `HandStore` stands behind `RemoteConfigManager`: a test fills `Values`, raises
 * `Updated` through `Update` and steps frames, while a listener counts the announcements in
 * `received`. The managers are reached through static instances, which `Dispose` clears after the
 * fixture has finished with them.
 */
using CrowdCruiser.Analytics;
using CrowdCruiser.Core;
using CrowdCruiser.Events.Analytics;
using CrowdCruiser.Monetization;
using CrowdCruiser.Persistence;
using Engine;

namespace Game.Tests.Monetization;

/// <summary>Remote configuration: when it is announced, the desktop's files, and the ad kill switch.</summary>
public sealed class RemoteConfigAndKillSwitchTests : AdFixture
{
    /// <summary>A store the test fills and announces by hand.</summary>
    sealed class HandStore : IRemoteConfigStore
    {
        public Dictionary<string, string> Values { get; } = new();

        public event Action? Updated;

        /// <summary>
        /// Starting and polling do nothing, so an update happens only when the test calls `Update`.
        /// </summary>
        public void Start()
        {
        }

        public void Poll()
        {
        }

        public void Update() => Updated?.Invoke();

        /// <summary>
        /// On a missing key the value is null despite its type, so callers must go by the returned
        /// bool.
        /// </summary>
        public bool TryGetValue(string key, out string value) => Values.TryGetValue(key, out value!);
    }

    readonly HandStore store = new();
    int received;

    RemoteConfigManager StartRemoteConfig()
    {
        var remote = new GameObject("Remote").AddComponent<RemoteConfigManager>();
        // The store is swapped in before the first frame, so the manager works with this one from
        // its first step.
        remote.store = store;
        Events.AddListener<RemoteConfigReceived>(this, () => received++);
        return remote;
    }

    public override void Dispose()
    {
        // The fixture finishes the save manager's write in flight first: left running, it would
        // land in the next test's data folder (or the user's, between two tests).
        base.Dispose();
        RemoteConfigManager.instance = null;
        ResourceManager.instance = null;
        GameSaveManager.instance = null;
    }

    [Fact]
    public void TwoUpdatesWhileLoadingGiveOneEventAfterTheLoadingQueue()
    {
        var resources = new GameObject("Resources").AddComponent<ResourceManager>();
        Frame();
        resources.AddToLoadingQueue(() => { }, "A");
        resources.AddToLoadingQueue(() => { }, "B");
        StartRemoteConfig();
        Assert.Equal("0", RemoteConfigManager.GetConfig("ad_max", "0"));
        // Both updates below arrive while this queue still has work, so they have to be held back
        // and merged.
        resources.ProcessLoadingQueue();

        store.Update();
        Frame();
        store.Update();
        while (!resources.IsLoadingDone())
        {
            Assert.Equal(0, received);
            Frame();
        }
        // The first frames after loading deliver the one event; stepping twice also gives a
        // wrongly kept second event the chance to show up.
        Frame();
        Frame();

        Assert.Equal(1, received);
    }

    [Fact]
    public void AnUpdateAfterLoadingIsAnnouncedWithinTheFrame()
    {
        StartRemoteConfig();
        Frame();
        // The event carries no values. They must be in the store before `Update`, and listeners
        // read them through `GetConfig`.
        store.Values["ad_max"] = "5";

        store.Update();
        Frame();

        Assert.Equal(1, received);
        Assert.Equal("5", RemoteConfigManager.GetConfig("ad_max", "0"));
    }

    /// <summary>
    /// Only "unlimited" together with the enabled switch quits. A null stands for a key the store
    /// does not have.
    /// </summary>
    [Theory]
    [InlineData("unlimited", true, true)]
    [InlineData("unlimited", false, false)]
    [InlineData("5", true, false)]
    [InlineData(null, true, false)]
    public void TheKillSwitchQuitsOnlyWithUnlimitedAndTheSwitchEnabledWritingTheSaveQueueFirst(string? adMax, bool killSwitch, bool quits)
    {
        var saves = AdObject.AddComponent<GameSaveManager>();
        StartRemoteConfig();
        StartAds<ScriptedProvider>(p => p.killSwitch = killSwitch);
        if (adMax != null)
        {
            store.Values["ad_max"] = adMax;
        }
        GameSaveManager.Save("test.bin", [1, 2, 3]);

        store.Update();
        Frame();

        Assert.Equal(quits, Application.QuitRequested);
        // When the game quits, the queued save must already be on disk. Otherwise nothing forces
        // the write, and one frame later it is not expected to be finished, so the combined check
        // is false.
        Assert.Equal(quits, saves.IsIdle && GameSave.Exists("test.bin"));
    }
}
