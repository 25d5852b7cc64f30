/*
 * Tests the store on two JSON files in the fixture's data folder: defaults written once by the
 * constructor, and an override that the tests rewrite or delete. Start does the first read and
 * Poll picks up later changes; the counter on Updated shows whether a read took effect.
 */
using CrowdCruiser.Analytics;
using Engine;

namespace Game.Tests.Monetization;

/// <summary>The desktop's remote configuration files: shipped defaults, the live override, bad files.</summary>
public sealed class FileRemoteConfigStoreTests : DataFolderFixture
{
    readonly string defaultsPath;
    readonly string overridePath;
    readonly FileRemoteConfigStore store;
    int updates;

    public FileRemoteConfigStoreTests()
    {
        defaultsPath = Path.Combine(DataFolder, "defaults.json");
        overridePath = Path.Combine(DataFolder, FileRemoteConfigStore.FILE_NAME);
        File.WriteAllText(defaultsPath, """{ "ad_max": "0", "greeting": "hello" }""");
        store = new FileRemoteConfigStore(defaultsPath, overridePath);
        store.Updated += () => updates++;
    }

    string Get(string key) => store.TryGetValue(key, out var value) ? value : "none";

    /// <summary>A new version of the override, with a write time the poll cannot miss.</summary>
    void WriteOverride(string text, int version)
    {
        File.WriteAllText(overridePath, text);
        // Two quick writes could carry the same time stamp, so the version becomes the seconds of
        // a fixed time: versions 1 and 2 lie one second apart. It must stay within 0 to 59.
        File.SetLastWriteTimeUtc(overridePath, new DateTime(2030, 1, 1, 0, 0, version, DateTimeKind.Utc));
    }

    [Fact]
    public void TheOverrideWinsKeyByKeyAndIsReadAgainWhenItChanges()
    {
        WriteOverride("""{ "ad_max": "3" }""", 1);
        store.Start();
        Assert.Equal((1, "3", "hello"), (updates, Get("ad_max"), Get("greeting")));

        // The file is unchanged, so this poll must not raise Updated again.
        store.Poll();
        Assert.Equal(1, updates);

        WriteOverride("""{ "ad_max": "unlimited" }""", 2);
        store.Poll();
        Assert.Equal((2, "unlimited"), (updates, Get("ad_max")));

        // Deleting the override counts as a change: a third update follows and ad_max returns to
        // the "0" of the defaults.
        File.Delete(overridePath);
        store.Poll();
        Assert.Equal((3, "0", "none"), (updates, Get("ad_max"), Get("missing")));
    }

    [Theory]
    [InlineData("""{ "ad_max": """)]
    [InlineData("""[ "ad_max" ]""")]
    [InlineData("""{ "ad_max": 7 }""")]
    public void AMalformedOverrideIsAnErrorNamingTheFileAndTheLastGoodValuesHold(string text)
    {
        WriteOverride("""{ "ad_max": "3" }""", 1);
        store.Start();

        WriteOverride(text, 2);
        store.Poll();

        // The count stays at 1 because a failed read raises no update; the number 7 fails since
        // values must be strings.
        Assert.Equal((1, "3"), (updates, Get("ad_max")));
        Assert.Contains(Log.History, e => e.Level == LogLevel.Error && e.Message.Contains(overridePath, StringComparison.Ordinal));
    }

    [Fact]
    public void TheShippedFileHoldsTheDefaultOfTheKillSwitch()
    {
        var shipped = FileRemoteConfigStore.CreateDefault();
        shipped.Start();

        Assert.True(shipped.TryGetValue("ad_max", out var value));
        Assert.Equal("0", value);
    }
}
