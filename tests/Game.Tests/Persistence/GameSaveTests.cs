/*
 * Checks the binary format that GameSave writes and reads, and what it does with bad files and bad
 * requests. Writing tests compare GetBytes with exact bytes: a four-byte version, then the values
 * in the order they were written. Reading tests put raw bytes on disk with WriteFile, open them
 * with Loaded and must read in that same order, since the format carries no names or types. A read
 * that cannot be served returns the caller's default, and after a failed read the later ones do so
 * too. Other tests cover backups, refused names and SaveAsync.
 */
using CrowdCruiser.Persistence;
using Engine;

namespace Game.Tests.Persistence;

public sealed class GameSaveTests : DataFolderFixture
{
    static GameSave Writer(int version = 1) => new(GameSave.Type.WRITE, version);

    /// <summary>
    /// Drops the four version bytes, leaving only the written values.
    /// </summary>
    static byte[] Body(GameSave save) => save.GetBytes()[4..];

    [Fact]
    public void VersionTwoAndOneIntMakeEightLittleEndianBytes()
    {
        var save = Writer(2);
        save.WriteInt(5);
        Assert.Equal(new byte[] { 0x02, 0, 0, 0, 0x05, 0, 0, 0 }, save.GetBytes());
    }

    /// <summary>
    /// The prefix counts bytes and not characters: "é" is one character but two UTF-8 bytes, so its
    /// prefix is 2.
    /// </summary>
    [Theory]
    [InlineData("abc", new byte[] { 0x03, 0x61, 0x62, 0x63 })]
    [InlineData("", new byte[] { 0x00 })]
    [InlineData("é", new byte[] { 0x02, 0xC3, 0xA9 })]
    public void StringsAreLengthPrefixedUtf8(string text, byte[] expected)
    {
        var save = Writer();
        save.WriteString(text);
        Assert.Equal(expected, Body(save));
    }

    /// <summary>
    /// Each prefix byte carries 7 bits, lowest first, with the high bit set while more follow. For
    /// 200 the low 7 bits are 0x48, stored as 0xC8, and the remaining 1 follows as 0x01.
    /// </summary>
    [Theory]
    [InlineData(127, new byte[] { 0x7F })]
    [InlineData(128, new byte[] { 0x80, 0x01 })]
    [InlineData(200, new byte[] { 0xC8, 0x01 })]
    [InlineData(16384, new byte[] { 0x80, 0x80, 0x01 })]
    public void StringLengthIsUnsignedLeb128(int byteCount, byte[] prefix)
    {
        var save = Writer();
        // An "x" is one byte in UTF-8, so the character count is also the byte count.
        save.WriteString(new string('x', byteCount));
        var body = Body(save);
        Assert.Equal(prefix, body[..prefix.Length]);
        Assert.Equal(prefix.Length + byteCount, body.Length);
        Assert.All(body[prefix.Length..], b => Assert.Equal((byte)'x', b));
    }

    [Fact]
    public void WriteBoolAndTheOtherTypesUseTheirLittleEndianForms()
    {
        var save = Writer();
        save.WriteBool(true);
        save.WriteBool(false);
        save.WriteLong(-2);
        save.WriteFloat(1f);
        save.WriteDouble(-2.0);
        // In order: one byte per bool, -2 in two's complement over 8 bytes, 1f as 0x3F800000 and
        // -2.0 with only its top two bytes non-zero in 0xC000.
        Assert.Equal(
            new byte[]
            {
                0x01, 0x00,
                0xFE, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF,
                0x00, 0x00, 0x80, 0x3F,
                0, 0, 0, 0, 0, 0, 0x00, 0xC0,
            },
            Body(save));
    }

    [Fact]
    public void EveryValueReadsBackInOrder()
    {
        var save = Writer(9);
        save.WriteBool(true);
        save.WriteInt(-7);
        save.WriteLong(long.MinValue);
        save.WriteFloat(0.1f);
        save.WriteDouble(Math.PI);
        // The emoji is a surrogate pair in the string and four bytes in UTF-8, so this covers text
        // beyond two-byte characters.
        save.WriteString("Straße 🚗");
        Directory.CreateDirectory(GameSave.SavesFolder);
        // Writing the bytes directly keeps Save out of the test, so only the format and Load are
        // checked.
        File.WriteAllBytes(GameSave.GetPath("all.bin"), save.GetBytes());

        var read = Loaded("all.bin");
        Assert.Equal(9, read.GetVersion());
        Assert.True(read.ReadBool(false));
        Assert.Equal(-7, read.ReadInt(0));
        Assert.Equal(long.MinValue, read.ReadLong(0));
        // The expected value is 0.1f widened to double, about 0.1000000015, which is not equal to
        // the double 0.1.
        Assert.Equal((double)0.1f, read.ReadFloat(0));
        Assert.Equal(Math.PI, read.ReadDouble(0));
        Assert.Equal("Straße 🚗", read.ReadString(""));
        Assert.DoesNotContain(Log.History, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void AnyNonZeroByteReadsAsTrue()
    {
        WriteFile("b.bin", [1, 0, 0, 0, 0x7F, 0x00]);
        var read = Loaded("b.bin");
        // Each default is the opposite of the expected result, so a read that fell back would fail
        // the test.
        Assert.True(read.ReadBool(false));
        Assert.False(read.ReadBool(true));
    }

    [Fact]
    public void LoadingAMissingFileWarnsAndEveryReadFallsBack()
    {
        var read = Loaded("missing.bin");
        Assert.True(Logged(LogLevel.Warning, "Attempted to load nonexistent save file \"missing.bin\"."));
        // With nothing loaded the version is 0, not the -1 given to the constructor.
        Assert.Equal(0, read.GetVersion());
        Assert.Equal(7, read.ReadInt(7));
        Assert.Equal("x", read.ReadString("x"));
    }

    [Fact]
    public void AnEmptyFileWithAGoodBackupLoadsTheBackupAndIsDeleted()
    {
        WriteFile("score.bin", []);
        // A backup has the file's name with "1" appended. This one holds version 3 and the value
        // 42, which the empty file cannot supply.
        WriteFile("score.bin1", [3, 0, 0, 0, 42, 0, 0, 0]);

        var read = Loaded("score.bin");

        Assert.Equal(3, read.GetVersion());
        Assert.Equal(42, read.ReadInt(0));
        // The empty file is removed even though the load succeeded through the backup.
        Assert.False(File.Exists(GameSave.GetPath("score.bin")));
        Assert.True(Logged(LogLevel.Error, "File \"score.bin\" was 0 bytes but a backup was used successfully"));
    }

    [Fact]
    public void AnEmptyFileWithoutBackupIsDeletedAndReadsFallBack()
    {
        WriteFile("score.bin", []);

        var read = Loaded("score.bin");

        Assert.False(File.Exists(GameSave.GetPath("score.bin")));
        Assert.True(Logged(LogLevel.Error, "File \"score.bin\" is 0 bytes and no backup is available"));
        Assert.Equal(0, read.GetVersion());
        Assert.Equal(5, read.ReadInt(5));
    }

    [Fact]
    public void AnEmptyFileWithAnEmptyBackupReadsFallBack()
    {
        WriteFile("score.bin", []);
        WriteFile("score.bin1", []);

        var read = Loaded("score.bin");

        Assert.True(Logged(LogLevel.Error, "Backup for file \"score.bin\" is 0 bytes"));
        // With both files empty there is no data at all, so the default comes back.
        Assert.True(read.ReadBool(true));
    }

    [Fact]
    public void ReadingPastTheEndLogsAnErrorAndFallsBack()
    {
        WriteFile("two.bin", [1, 0, 0, 0, 2, 0, 0, 0]);
        var read = Loaded("two.bin");
        Assert.Equal(2, read.ReadInt(0));
        // Clearing the log here ensures that the error found below comes from the second read.
        Log.ClearHistory();

        Assert.Equal(99, read.ReadInt(99));
        Assert.True(Logged(LogLevel.Error, "Could not read int"));
    }

    [Fact]
    public void AFailedReadNamesTheFileLogsOnceAndSetsTheFlag()
    {
        // Only one byte follows the version, too few for an int.
        WriteFile("progress.bin", [1, 0, 0, 0, 7]);
        var read = Loaded("progress.bin");
        Assert.False(read.ReadFailed);

        Assert.Equal(3, read.ReadInt(3));
        // The first failure ends reading for good: these calls return their defaults without
        // trying the leftover byte, and they add no error of their own.
        Assert.Equal("x", read.ReadString("x"));
        Assert.Equal(4, read.ReadLong(4));

        Assert.True(read.ReadFailed);
        var error = Assert.Single(Log.History, e => e.Level >= LogLevel.Error);
        // The position counts from the start of the file, so the first value after the version is
        // at byte 4.
        Assert.Equal("Could not read int at byte 4 of save \"progress.bin\": 4 bytes needed, 1 left; default values are used for the rest of it.", error.Message);
    }

    [Fact]
    public void ReadsWithoutLoadedDataFallBackWithoutSettingTheFlag()
    {
        var read = Loaded("missing.bin");
        Assert.Equal(0, read.ReadCount(4));
        // A missing file is not a failed read, so callers can use the flag to tell a damaged save
        // from an absent one.
        Assert.False(read.ReadFailed);
    }

    /// <summary>A count is followed by 8 bytes of entries.</summary>
    [Theory]
    [InlineData(2, 4, 2, "")]
    [InlineData(8, 1, 8, "")]
    [InlineData(0, 4, 0, "")]
    [InlineData(3, 4, 0, "3 entries need 12 bytes or more, 8 left")]
    [InlineData(int.MaxValue, 1, 0, "2147483647 entries need 2147483647 bytes or more, 8 left")]
    [InlineData(-1, 4, 0, "-1 is negative")]
    [InlineData(2, 0, 2, "")]
    public void ACountIsCappedByTheBytesLeft(int stored, int minEntryBytes, int expected, string error)
    {
        // Layout: version, count at byte 4, then 8 bytes holding the ints 1 and 2. A count passes
        // if count times minEntryBytes is at most 8: 2 × 4 fits, 3 × 4 = 12 does not. A minimum of
        // 0 asks for no bytes, so that count of 2 passes.
        WriteFile("list.bin", [1, 0, 0, 0, .. BitConverter.GetBytes(stored), 1, 0, 0, 0, 2, 0, 0, 0]);
        var read = Loaded("list.bin");

        Assert.Equal(expected, read.ReadCount(minEntryBytes));

        Assert.Equal(error != "", read.ReadFailed);
        if (error != "")
        {
            Assert.True(Logged(LogLevel.Error, $"Could not read count at byte 4 of save \"list.bin\": {error}; default values are used"));
            // A refused count ends the reads like any other failure, so the caller's 9 comes back
            // although 8 bytes are left.
            Assert.Equal(9, read.ReadInt(9));
        }
        else
        {
            // Reading 1 shows that ReadCount consumed its own four bytes and none of the entries.
            Assert.Equal(1, read.ReadInt(9));
        }
    }

    [Fact]
    public void ACountPastTheEndIsAFailedReadOfZero()
    {
        // Only two of the count's four bytes are present.
        WriteFile("list.bin", [1, 0, 0, 0, 5, 0]);
        var read = Loaded("list.bin");
        Assert.Equal(0, read.ReadCount(1));
        Assert.True(read.ReadFailed);
        Assert.True(Logged(LogLevel.Error, "Could not read count at byte 4 of save \"list.bin\": 4 bytes needed, 2 left"));
    }

    [Theory]
    [InlineData(new byte[] { 0x05, 0x61 })]
    [InlineData(new byte[] { 0x80 })]
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x7F })]
    [InlineData(new byte[] { 0x80, 0x80, 0x80, 0x80, 0x80, 0x01 })]
    public void ATruncatedOrMalformedStringFallsBackAndEndsTheReads(byte[] body)
    {
        // With the extra 0x01 appended, the rows are a length of 5 with 2 bytes left, a length of
        // 128 with none left, a five-byte length too large for an int, and a length that runs into
        // a sixth byte.
        WriteFile("s.bin", [1, 0, 0, 0, .. body, 0x01]);
        var read = Loaded("s.bin");
        Assert.Equal("fallback", read.ReadString("fallback"));
        Assert.True(Logged(LogLevel.Error, "Could not read string"));
        Assert.True(read.ReadBool(true));
    }

    [Fact]
    public void WrongModesAndVersionsAreReported()
    {
        // A bad version is only logged; the constructor does not throw.
        _ = new GameSave(GameSave.Type.WRITE, -1);
        Assert.True(Logged(LogLevel.Error, "You should provide a valid version number for a WRITE game save file"));
        // A READ save takes its version from the file, so -1 stands for "none given" and even 0 is
        // reported.
        var read = new GameSave(GameSave.Type.READ, 0);
        Assert.True(Logged(LogLevel.Error, "You should not provide a version number for a READ game save file"));

        read.WriteInt(1);
        Assert.True(Logged(LogLevel.Warning, "Game save not ready to write."));
        // Reading from a WRITE save returns the default.
        Assert.Equal(4, Writer().ReadInt(4));
        Assert.True(Directory.Exists(GameSave.SavesFolder));
    }

    [Fact]
    public void ANegativeWriteVersionIsStillWritten()
    {
        // The version -1 is stored as it is, four 0xFF bytes in two's complement.
        Assert.Equal(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF }, new GameSave(GameSave.Type.WRITE, -1).GetBytes());
    }

    /// <summary>
    /// Only a plain file name is accepted: "sub/inner.bin" would stay below the saves folder and is
    /// refused all the same.
    /// </summary>
    [Theory]
    [InlineData("../escape.bin")]
    [InlineData("sub/inner.bin")]
    [InlineData("")]
    [InlineData("..")]
    public void NamesThatLeaveTheSavesFolderAreRefused(string name)
    {
        var save = Writer();
        save.Save(name);
        // Exists answers false for a refused name instead of throwing.
        Assert.False(GameSave.Exists(name));
        Assert.True(Logged(LogLevel.Error, "Invalid save file name"));
        Assert.False(File.Exists(Path.Combine(DataFolder, "escape.bin")));
    }

    [Fact]
    public void DeleteRemovesTheLocalFile()
    {
        WriteFile("gone.bin", [1, 0, 0, 0]);
        GameSave.Delete("gone.bin");
        Assert.False(GameSave.Exists("gone.bin"));
    }

    [Fact]
    public void CreateBackupCopiesTheFileOverItsBackup()
    {
        WriteFile("gems.bin", [1, 0, 0, 0, 9]);
        // An older backup with other content is in place, so the copy has to overwrite it.
        WriteFile("gems.bin1", [0xAA]);
        GameSave.CreateBackup("gems.bin");
        Assert.Equal(new byte[] { 1, 0, 0, 0, 9 }, File.ReadAllBytes(GameSave.GetBackupPath("gems.bin")));
    }

    [Fact]
    public async Task SaveAsyncReplacesTheFileThroughATemporaryOne()
    {
        WriteFile("gems.bin", [1, 0, 0, 0, 1]);

        // The bytes are stored exactly as passed, so the caller supplies the version header as
        // well.
        await GameSave.SaveAsync("gems.bin", [2, 0, 0, 0, 2]);

        Assert.Equal(new byte[] { 2, 0, 0, 0, 2 }, File.ReadAllBytes(GameSave.GetPath("gems.bin")));
        Assert.False(File.Exists(AtomicFile.TempPathFor(GameSave.GetPath("gems.bin"))));
    }

    [Fact]
    public async Task SaveAsyncFailsItsTaskWhenTheDiskRefusesOrTheNameIsInvalid()
    {
        Directory.CreateDirectory(GameSave.GetPath("blocked.bin"));

        // A directory occupies the target path. ThrowsAnyAsync also accepts types derived from
        // IOException, while ThrowsAsync below wants exactly ArgumentException.
        await Assert.ThrowsAnyAsync<IOException>(() => GameSave.SaveAsync("blocked.bin", [1]));
        await Assert.ThrowsAsync<ArgumentException>(() => GameSave.SaveAsync("../escape.bin", [1]));

        Assert.False(File.Exists(Path.Combine(DataFolder, "escape.bin")));
        // Failures reach the caller through the task alone; SaveAsync logs nothing.
        Assert.Empty(Log.History);
    }

    /// <summary>
    /// Passes -1 because a READ save reports any other version as an error, which would disturb the
    /// log checks.
    /// </summary>
    static GameSave Loaded(string name)
    {
        var save = new GameSave(GameSave.Type.READ, -1);
        save.Load(name);
        return save;
    }

    static void WriteFile(string name, byte[] bytes)
    {
        // The folder may not exist yet, and creating one that does is harmless.
        Directory.CreateDirectory(GameSave.SavesFolder);
        File.WriteAllBytes(GameSave.GetPath(name), bytes);
    }
}
