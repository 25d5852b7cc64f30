/*
 * Checks how Preferences starts from KeyValueStore and what its setters and ResetData store, flush
 * and report. Wake adds a new component that reads the store at that moment, so a second Wake
 * plays the part of the next run. KeyValueStore.Load reads the file again, which lets a test tell
 * flushed values from those held only in memory. Change events are gathered in the reports list.
 */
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
        // The event is static and outlives this instance; left attached, Record would go on
        // receiving the changes of later tests.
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
        // Reloading drops what is only in memory, so the checks below see what was flushed.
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
        // A stored language makes this an initialised store rather than a first run, so a missing
        // switch reads as off and not as its default, on.
        KeyValueStore.SetString("language", "Deutsch");
        KeyValueStore.SetInt("sound", 1);
        // With null in the row the key stays absent; otherwise the number is stored below.
        KeyValueStore.DeleteKey("music");
        if (storedMusic is int value)
        {
            KeyValueStore.SetInt("music", value);
        }

        var preferences = Wake();

        Assert.Equal("Deutsch", preferences.GetLanguage());
        Assert.True(preferences.IsSoundOn());
        Assert.Equal(expected, preferences.IsMusicOn());
        // Vibration was never stored here, so it is off.
        Assert.False(preferences.IsVibrationOn());
    }

    [Theory]
    [InlineData("language", 5)]
    [InlineData("language", "")]
    [InlineData("language", " ")]
    [InlineData("sound", "1")]
    [InlineData("vibration", "off")]
    public void AValueOfTheWrongKindTakesItsDefaultWithAWarningAndIsSaved(string key, object stored)
    {
        // Fills the store with valid defaults first, so the value set next is the only bad one.
        Wake().SetSound(true);
        if (stored is int number)
        {
            KeyValueStore.SetInt(key, number);
        }
        else
        {
            KeyValueStore.SetString(key, (string)stored);
        }
        Log.ClearHistory();

        var preferences = Wake();

        Assert.Equal("English", preferences.GetLanguage());
        Assert.True(preferences.IsSoundOn() && preferences.IsMusicOn() && preferences.AreNotificationsOn() && preferences.IsVibrationOn());
        Assert.True(Logged(LogLevel.Warning, $"\"{KeyValueStore.FilePath}\" holds no usable value under \"{key}\": their defaults are used and saved."));
        KeyValueStore.Load();
        Assert.Equal("English", KeyValueStore.GetString("language"));
        Assert.All(new[] { "sound", "music", "notifications", "vibration" }, k => Assert.Equal(1, KeyValueStore.GetInt(k)));
    }

    [Fact]
    public void ADamagedStoreStartsFromTheDefaultsAndIsRewrittenWhole()
    {
        // The lone surrogate under "music" spoils the whole file: "Deutsch" and the sound value 0
        // are readable but are dropped as well.
        File.WriteAllBytes(KeyValueStore.FilePath, "{\"language\": \"Deutsch\", \"sound\": 0, \"music\": \"\\ud800\"}"u8.ToArray());
        KeyValueStore.Load();

        var preferences = Wake();

        Assert.True(Logged(LogLevel.Warning, $"The key-value store \"{KeyValueStore.FilePath}\" is damaged, starting empty"));
        Assert.Equal("English", preferences.GetLanguage());
        Assert.True(preferences.IsSoundOn() && preferences.IsMusicOn() && preferences.AreNotificationsOn() && preferences.IsVibrationOn());
        Log.ClearHistory();
        KeyValueStore.Load();
        // A silent reload shows that the damaged file was replaced during the wake.
        Assert.Empty(Log.History);
        Assert.Equal(1, KeyValueStore.GetInt("music"));
    }

    [Fact]
    public void SwitchesReportEveryCallAndSaveAllKeys()
    {
        var preferences = Wake();
        preferences.SetSound(false);
        preferences.SetSound(false);

        // The second call changes nothing and is reported anyway.
        Assert.Equal(new[] { ("Sound", (object)false), ("Sound", false) }, reports);
        KeyValueStore.Load();
        Assert.Equal(0, KeyValueStore.GetInt("sound"));
        Assert.False(Wake().IsSoundOn());
    }

    [Fact]
    public void TheSameLanguageReportsNothingButStillSaves()
    {
        var preferences = Wake();
        // Removes a key behind the component's back, to reveal whether the next call saves all
        // settings.
        KeyValueStore.DeleteKey("music");

        preferences.SetLanguage("English");
        Assert.Empty(reports);
        // The key is back, written from the running value although the language did not change.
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

        // ResetData changes the store only; the running component keeps its vibration setting.
        Assert.False(preferences.IsVibrationOn());
        Assert.Equal(1, KeyValueStore.GetInt("vibration"));
        KeyValueStore.Load();
        // The 1 was only in memory, so the reload brings back the 0 that SetVibration had flushed.
        Assert.Equal(0, KeyValueStore.GetInt("vibration"));
    }
}
