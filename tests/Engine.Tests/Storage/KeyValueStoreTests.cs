/*
 * Exercises a key-value store that keeps strings and 32-bit integers in a JSON file, and a log
 * sink that writes lines to a file. The store is static, so the constructor points
 * Application.PersistentDataPath at a folder of the test's own and Dispose puts the old path back.
 * Tests change values in memory, call Save, then Load to drop the memory and read the file again.
 * Others plant damaged, oversized or half-written files at the store's path and check both the
 * values and the warnings in Log.History. The sink tests use a separate class with its own folder.
 */
namespace Engine.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the path before the
    /// constructor overwrites it.
    /// </summary>
    readonly string previousDataPath = Application.PersistentDataPath;
    /// <summary>
    /// xUnit builds a new instance for each test case, so the Guid gives every case its own folder
    /// and no saved file leaks into the next. Nothing creates the folder here; tests that plant a
    /// file themselves must call CreateDirectory first.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "crowd-cruiser-tests", Guid.NewGuid().ToString("N"));

    public KeyValueStoreTests()
    {
        World.Reset();
        Log.ClearHistory();
        Application.PersistentDataPath = folder;
    }

    public void Dispose()
    {
        World.Reset();
        Application.PersistentDataPath = previousDataPath;
        // A test that never saves, such as the fallback one, leaves no folder behind, and
        // Directory.Delete throws when the folder is missing.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    string StorePath => Path.Combine(folder, KeyValueStore.FILE_NAME);

    [Fact]
    public void ValuesSurviveASaveAndReload()
    {
        // Accented letters and quotes need encoding and escaping in JSON, and int.MinValue is the
        // lowest value that fits, so these values test the edges of the round trip.
        KeyValueStore.SetString("language", "Français \"quoted\"");
        KeyValueStore.SetInt("sound", 1);
        KeyValueStore.SetInt("big", int.MinValue);
        Assert.True(KeyValueStore.Save());

        KeyValueStore.Load();

        Assert.Equal("Français \"quoted\"", KeyValueStore.GetString("language"));
        Assert.Equal(1, KeyValueStore.GetInt("sound"));
        Assert.Equal(int.MinValue, KeyValueStore.GetInt("big"));
    }

    [Fact]
    public void MissingKeysAndKeysOfTheOtherTypeGiveTheFallback()
    {
        KeyValueStore.SetInt("n", 3);
        KeyValueStore.SetString("s", "7");

        Assert.Equal("none", KeyValueStore.GetString("n", "none"));
        // The stored "7" is not parsed into a number: a key of the other type counts as missing
        // for the typed getter, while HasKey still finds it.
        Assert.Equal(-1, KeyValueStore.GetInt("s", -1));
        Assert.Equal(0, KeyValueStore.GetInt("missing"));
        Assert.Equal("", KeyValueStore.GetString("missing"));
        Assert.True(KeyValueStore.HasKey("s"));

        KeyValueStore.DeleteKey("s");
        Assert.False(KeyValueStore.HasKey("s"));
    }

    [Fact]
    public void ValuesNotSavedAreGoneAfterALoad()
    {
        KeyValueStore.SetInt("kept", 1);
        KeyValueStore.Save();
        KeyValueStore.SetInt("lost", 1);

        KeyValueStore.Load();

        Assert.True(KeyValueStore.HasKey("kept"));
        Assert.False(KeyValueStore.HasKey("lost"));
    }

    /// <summary>
    /// The cases are an unclosed object, an array at the root, a boolean, a fraction, control
    /// characters and an empty file. Load must not throw on them.
    /// </summary>
    [Theory]
    [InlineData("{\"sound\": 1")]
    [InlineData("[1, 2]")]
    [InlineData("{\"sound\": true}")]
    [InlineData("{\"sound\": 1.5}")]
    [InlineData("\u0000\u0001garbage")]
    [InlineData("")]
    public void ADamagedStoreReadsAsEmptyWithAWarning(string contents)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(StorePath, contents);

        KeyValueStore.Load();

        Assert.False(KeyValueStore.HasKey("sound"));
        Assert.True(Log.Contains(LogLevel.Warning, "is damaged, starting empty"));
        // A damaged file must not block later use: the store accepts new values and Save replaces
        // the bad file.
        KeyValueStore.SetInt("sound", 0);
        Assert.True(KeyValueStore.Save());
    }

    public static TheoryData<byte[], string> DamagedStores => new()
    {
        { [.. "{\"sound\": 1, \"language\": \""u8, 0xC3, 0x28, .. "\"}"u8], "" },
        { [.. "{\"sound\": 1, \""u8, 0xFF, .. "\": 2}"u8], "" },
        { "{\"sound\": 1, \"language\": \"\\ud800\"}"u8.ToArray(), "" },
        { "{\"sound\": 1, \"\\udc00x\": 2}"u8.ToArray(), "" },
        { "{\"sound\": 1, \"language\": {\"name\": \"English\"}}"u8.ToArray(), "\"language\" holds an object, where a string or a 32-bit integer is expected." },
        { "{\"sound\": 1, \"music\": 1e30}"u8.ToArray(), "\"music\" holds a number that is not a 32-bit integer" },
        { "{\"sound\": 1, \"music\": null}"u8.ToArray(), "\"music\" holds null" },
        { "[{\"sound\": 1}]"u8.ToArray(), "the file holds an array, where a JSON object is expected." },
        { "\"sound\""u8.ToArray(), "the file holds a string" },
        { [.. "{\"sound\": "u8, .. Enumerable.Repeat((byte)'[', 100), .. "1}"u8], "" },
    };

    [Theory]
    [MemberData(nameof(DamagedStores))]
    public void ADamagedStoreOfAnyKindReadsAsEmptyNamingTheFileAndTheDamage(byte[] contents, string damage)
    {
        // Load has to drop unsaved values even when the file it reads turns out to be damaged.
        KeyValueStore.SetInt("unsaved", 1);
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(StorePath, contents);

        KeyValueStore.Load();

        Assert.False(KeyValueStore.HasKey("sound"));
        Assert.False(KeyValueStore.HasKey("unsaved"));
        // Assert.Single also proves that one damaged file gives one log entry, which relies on the
        // constructor having cleared the history.
        var warning = Assert.Single(Log.History);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.StartsWith($"The key-value store \"{StorePath}\" is damaged, starting empty: ", warning.Message);
        Assert.Contains(damage, warning.Message);
    }

    [Fact]
    public void AStoreTooLargeForSettingsIsNotReadIn()
    {
        Directory.CreateDirectory(folder);
        using (var file = File.Create(StorePath))
        {
            // SetLength gives the file its size without writing contents. One byte over the limit,
            // 1048577 against 1048576, is the smallest size that must be refused.
            file.SetLength(KeyValueStore.MAX_FILE_BYTES + 1);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread();

        KeyValueStore.Load();

        // Reading the file in would allocate at least its own size on this thread. The ceiling of
        // a sixteenth, 65536 bytes, leaves room for the path and the warning text but not for the
        // contents.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - allocated, 0, KeyValueStore.MAX_FILE_BYTES / 16);
        Assert.True(Log.Contains(LogLevel.Warning, $"\"{StorePath}\" is damaged, starting empty: 1048577 bytes, more than 1048576."));
    }

    [Fact]
    public void AByteOrderMarkIsNotDamage()
    {
        Directory.CreateDirectory(folder);
        // These three bytes are the UTF-8 byte order mark, which some editors put before the text;
        // a strict JSON parser would reject them unless they are skipped.
        File.WriteAllBytes(StorePath, [0xEF, 0xBB, 0xBF, .. "{\"sound\": 1}"u8]);

        KeyValueStore.Load();

        Assert.Equal(1, KeyValueStore.GetInt("sound"));
        Assert.Empty(Log.History);
    }

    [Fact]
    public void TryGetTellsAMissingKeyAndAKeyOfTheOtherTypeFromAStoredValue()
    {
        KeyValueStore.SetInt("n", 3);
        KeyValueStore.SetString("s", "");

        Assert.True(KeyValueStore.TryGetInt("n", out var number) && number == 3);
        // A stored empty string counts as present, which GetString alone could not tell from a
        // missing key, since both give "".
        Assert.True(KeyValueStore.TryGetString("s", out var text) && text == "");
        Assert.False(KeyValueStore.TryGetString("n", out _));
        Assert.False(KeyValueStore.TryGetInt("s", out _));
        Assert.False(KeyValueStore.TryGetInt("missing", out _));
    }

    [Fact]
    public void ACrashBetweenWriteAndRenameLeavesThePreviousStore()
    {
        KeyValueStore.SetInt("round", 1);
        KeyValueStore.Save();
        // What a crash leaves behind: the next store, whole or half written, not yet renamed.
        File.WriteAllText(AtomicFile.TempPathFor(StorePath), "{\"round\": 2");

        // Load must ignore the temporary file altogether: its value 2 is not taken and its broken
        // JSON causes no warning.
        KeyValueStore.Load();
        Assert.Equal(1, KeyValueStore.GetInt("round"));
        Assert.Empty(Log.History);

        KeyValueStore.SetInt("round", 3);
        Assert.True(KeyValueStore.Save());
        KeyValueStore.Load();
        Assert.Equal(3, KeyValueStore.GetInt("round"));
        // The next Save has to cope with the stale temporary file and leave none behind after the
        // rename.
        Assert.False(File.Exists(AtomicFile.TempPathFor(StorePath)));
    }

    [Fact]
    public void TheStoreFollowsTheDataFolder()
    {
        KeyValueStore.SetInt("here", 1);
        KeyValueStore.Save();

        Application.PersistentDataPath = Path.Combine(folder, "other");
        // No Load is called after the path changes, so the store itself must notice that the
        // folder is a different one. The value was saved first, so it can be found again on the
        // way back.
        Assert.False(KeyValueStore.HasKey("here"));
        Application.PersistentDataPath = folder;
        Assert.True(KeyValueStore.HasKey("here"));
    }

    [Fact]
    public void ASaveThatTheDiskRefusesIsLoggedNotThrown()
    {
        // A directory standing where the file should go makes the write fail on any platform,
        // without touching permissions.
        Directory.CreateDirectory(StorePath);
        KeyValueStore.SetInt("x", 1);

        Assert.False(KeyValueStore.Save());
        Assert.True(Log.Contains(LogLevel.Error, "Could not save the key-value store"));
    }
}

/// <summary>
/// Checks that opening a sink on an existing log moves the old log aside, and that lines reach the
/// disk while the sink is still open.
/// </summary>
public sealed class FileLogSinkTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "crowd-cruiser-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Deletes without an existence check, so it relies on the sink having created the folder.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void LinesAreWrittenAsTheyComeAndThePreviousLogIsKept()
    {
        var path = Path.Combine(folder, FileLogSink.FILE_NAME);
        // The first sink must be disposed before the second opens the same path, so that its file
        // is closed when it becomes the previous log.
        using (var first = new FileLogSink(path))
        {
            first.Write(new LogEntry(LogLevel.Info, "first run", null));
        }
        using var sink = new FileLogSink(path);
        sink.Write(new LogEntry(LogLevel.Warning, "careful", "Car"));

        // The second sink is still open here, so the read succeeds only if the line is already
        // flushed and the file is shared for reading.
        var lines = File.ReadAllLines(path);
        Assert.EndsWith("[Warning] careful (Car)", Assert.Single(lines));
        Assert.EndsWith("[Info] first run", File.ReadAllText(Path.Combine(folder, FileLogSink.PREVIOUS_FILE_NAME)).TrimEnd());
    }
}
