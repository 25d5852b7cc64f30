using CrowdCruiser.Persistence;
using Engine;

namespace Game.Tests.Persistence;

public sealed class PreferencesTests : DataFolderFixture
{
    readonly List<(string Setting, object Value)> reports = new();

    public PreferencesTests()
    {
        World.CreateLoadedScene("StartupScene");
        Preferences.PreferenceChanged += Record;
    }

    public override void Dispose()
    {
        Preferences.PreferenceChanged -= Record;
        base.Dispose();
    }

    void Record(string setting, object value) => reports.Add((setting, value));

    static Preferences Wake() => new GameObject("Preferences").AddComponent<Preferences>();

    [Fact]
    public void FirstRunStoresTheDefaultsAndFlushes()
    {
        var preferences = Wake();

        Assert.Same(preferences, Preferences.instance);
        Assert.Equal("English", preferences.GetLanguage());
        Assert.True(preferences.IsSoundOn() && preferences.IsMusicOn() && preferences.AreNotificationsOn() && preferences.IsVibrationOn());
        KeyValueStore.Load();
        Assert.Equal("English", KeyValueStore.GetString("language"));
        foreach (var key in new[] { "sound", "music", "notifications", "vibration" })
        {
            Assert.Equal(1, KeyValueStore.GetInt(key));
        }
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(1, true)]
    public void AnInitialisedStoreReadsAMissingOrOtherSwitchAsOff(int? storedMusic, bool expected)
    {
        KeyValueStore.SetString("language", "Deutsch");
        KeyValueStore.SetInt("sound", 1);
        KeyValueStore.DeleteKey("music");
        if (storedMusic is int value)
        {
            KeyValueStore.SetInt("music", value);
        }

        var preferences = Wake();

        Assert.Equal("Deutsch", preferences.GetLanguage());
        Assert.True(preferences.IsSoundOn());
        Assert.Equal(expected, preferences.IsMusicOn());
        Assert.False(preferences.IsVibrationOn());
    }

    [Fact]
    public void SwitchesReportEveryCallAndSaveAllKeys()
    {
        var preferences = Wake();
        preferences.SetSound(false);
        preferences.SetSound(false);

        Assert.Equal(new[] { ("Sound", (object)false), ("Sound", false) }, reports);
        KeyValueStore.Load();
        Assert.Equal(0, KeyValueStore.GetInt("sound"));
        Assert.False(Wake().IsSoundOn());
    }

    [Fact]
    public void TheSameLanguageReportsNothingButStillSaves()
    {
        var preferences = Wake();
        KeyValueStore.DeleteKey("music");

        preferences.SetLanguage("English");
        Assert.Empty(reports);
        Assert.Equal(1, KeyValueStore.GetInt("music"));

        preferences.SetLanguage("Français");
        Assert.Equal(("Language", (object)"Français"), Assert.Single(reports));
    }

    [Fact]
    public void ResetDataWritesDefaultsWithoutFlushOrTouchingTheRunningValues()
    {
        var preferences = Wake();
        preferences.SetVibration(false);

        Preferences.ResetData();

        Assert.False(preferences.IsVibrationOn());
        Assert.Equal(1, KeyValueStore.GetInt("vibration"));
        KeyValueStore.Load();
        Assert.Equal(0, KeyValueStore.GetInt("vibration"));
    }
}
