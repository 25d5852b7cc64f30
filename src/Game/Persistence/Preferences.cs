using CrowdCruiser.Core;
using Engine;

namespace CrowdCruiser.Persistence;

/// <summary>
/// The player's settings (language, sound, music, notifications, vibration), kept in the
/// engine's key-value store so they are there before anything else loads. Switches are stored
/// as 1 or 0; the key "language" marks the store as initialised.
/// </summary>
public sealed class Preferences : Component
{
    public const string LANGUAGE_KEY = "language";
    public const string SOUND_KEY = "sound";
    public const string MUSIC_KEY = "music";
    public const string NOTIFICATIONS_KEY = "notifications";
    public const string VIBRATION_KEY = "vibration";
    public static Preferences? instance;

    string language = "";
    bool sound;
    bool music;
    bool notifications;
    bool vibration;

    /// <summary>Every change asked for by the player: the setting's name ("Sound", ...) and its new value.</summary>
    public static event Action<string, object>? PreferenceChanged;

    public string GetLanguage() => language;

    public bool IsSoundOn() => sound;

    public bool IsMusicOn() => music;

    public bool AreNotificationsOn() => notifications;

    public bool IsVibrationOn() => vibration;

    /// <summary>Reports only a different language, but saves in every case.</summary>
    public void SetLanguage(string newLanguage)
    {
        if (newLanguage != language)
        {
            PreferenceChanged?.Invoke("Language", newLanguage);
        }
        language = newLanguage;
        SaveAll();
    }

    public void SetSound(bool on)
    {
        PreferenceChanged?.Invoke("Sound", on);
        sound = on;
        SaveAll();
    }

    public void SetMusic(bool on)
    {
        PreferenceChanged?.Invoke("Music", on);
        music = on;
        SaveAll();
    }

    public void SetVibration(bool on)
    {
        PreferenceChanged?.Invoke("Vibration", on);
        vibration = on;
        SaveAll();
    }

    public void SetNotifications(bool on)
    {
        PreferenceChanged?.Invoke("Notifications", on);
        notifications = on;
        SaveAll();
    }

    /// <summary>Writes the defaults into the store, without a flush and without touching the running values.</summary>
    public static void ResetData() => WriteValues(App.GetDefaultLanguage(), true, true, true, true);

    public static string GetString(string key) => KeyValueStore.GetString(key, "");

    public static int GetInt(string key) => KeyValueStore.GetInt(key, 0);

    /// <summary>True only when the key holds exactly 1.</summary>
    public static bool GetBool(string key) => KeyValueStore.HasKey(key) && KeyValueStore.GetInt(key, 0) == 1;

    public static void SetString(string key, string value) => KeyValueStore.SetString(key, value);

    public static void SetInt(string key, int value) => KeyValueStore.SetInt(key, value);

    public static void SetBool(string key, bool value) => KeyValueStore.SetInt(key, value ? 1 : 0);

    public static void Flush() => KeyValueStore.Save();

    protected override void Awake()
    {
        Singleton.SetInstance(this, ref instance);
        Load();
    }

    void Load()
    {
        if (!KeyValueStore.HasKey(LANGUAGE_KEY))
        {
            language = App.GetDefaultLanguage();
            sound = music = notifications = vibration = true;
            SaveAll();
        }
        var damaged = new List<string>();
        language = ReadLanguage(damaged);
        sound = ReadSwitch(SOUND_KEY, damaged);
        music = ReadSwitch(MUSIC_KEY, damaged);
        notifications = ReadSwitch(NOTIFICATIONS_KEY, damaged);
        vibration = ReadSwitch(VIBRATION_KEY, damaged);
        if (damaged.Count > 0)
        {
            Log.Warning($"The key-value store \"{KeyValueStore.FilePath}\" holds no usable value under \"{string.Join("\", \"", damaged)}\": their defaults are used and saved.", this);
            SaveAll();
        }
    }

    /// <summary>The stored language; a blank one or a number is damage and gives the default.</summary>
    static string ReadLanguage(List<string> damaged)
    {
        if (KeyValueStore.TryGetString(LANGUAGE_KEY, out var stored) && !string.IsNullOrWhiteSpace(stored))
        {
            return stored;
        }
        damaged.Add(LANGUAGE_KEY);
        return App.GetDefaultLanguage();
    }

    /// <summary>A missing switch or a number other than 1 is off; text is damage and gives the default, on.</summary>
    static bool ReadSwitch(string key, List<string> damaged)
    {
        if (KeyValueStore.HasKey(key) && !KeyValueStore.TryGetInt(key, out _))
        {
            damaged.Add(key);
            return true;
        }
        return GetBool(key);
    }

    void SaveAll()
    {
        WriteValues(language, sound, music, notifications, vibration);
        Flush();
    }

    static void WriteValues(string language, bool sound, bool music, bool notifications, bool vibration)
    {
        SetString(LANGUAGE_KEY, language);
        SetBool(SOUND_KEY, sound);
        SetBool(MUSIC_KEY, music);
        SetBool(NOTIFICATIONS_KEY, notifications);
        SetBool(VIBRATION_KEY, vibration);
    }
}
