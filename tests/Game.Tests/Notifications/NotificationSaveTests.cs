/*
 * Pins down the byte layout of the notification save and what the reader makes of old or damaged
 * files. Sample is the reference content: BuildSave turns it into bytes, some tests alter or cut
 * those bytes, and Load puts them on disk and reads them back through GameSave and ReadSave. The
 * layout test builds its expected bytes by hand, so a change made to writer and reader alike still
 * fails there.
 */
using System.Buffers.Binary;
using CrowdCruiser.Notifications;
using CrowdCruiser.Persistence;
using CrowdCruiser.Util;
using Engine;
using Notification = CrowdCruiser.Notifications.NotificationManager.Notification;
using Type = CrowdCruiser.Notifications.NotificationManager.Type;

namespace Game.Tests.Notifications;

public sealed class NotificationSaveTests : DataFolderFixture
{
    /// <summary>
    /// Marked as local because stored times are converted to UTC and back.
    /// </summary>
    static readonly DateTime Noon = new(2026, 6, 3, 12, 0, 0, DateTimeKind.Local);

    static NotificationManager.NotificationSave Sample() => new()
    {
        authorizationRequested = true,
        authorizationFirstTimeAnalyticsSent = true,
        authorized = true,
        notifications = [new Notification { type = Type.CUSTOM, id = 7, dateTime = Noon, contextId = "gift", contentId = "gift" }],
        sessionStarts = [Noon.AddHours(-3)],
        contentIndex = 2,
        contentSeed = 99,
    };

    /// <summary>
    /// The generator passed to ReadSave supplies a content seed when the file yields none.
    /// </summary>
    static NotificationManager.NotificationSave Load(byte[] bytes)
    {
        Directory.CreateDirectory(GameSave.SavesFolder);
        File.WriteAllBytes(GameSave.GetPath(NotificationManager.SAVE_FILE_NAME), bytes);
        var file = new GameSave(GameSave.Type.READ, -1);
        file.Load(NotificationManager.SAVE_FILE_NAME);
        return NotificationManager.ReadSave(file, new SeededGenerator(3));
    }

    /// <summary>
    /// The expected encoding, worked out apart from ToStoredTime: UTC ticks with the top bit set
    /// for a local time.
    /// </summary>
    static long Stored(DateTime local) => new DateTimeOffset(local).UtcTicks | long.MinValue;

    [Fact]
    public void TheFileHoldsTheFlagsTheListTheStartsAndTheContentOrderInThisLayout()
    {
        // The version, 1, as a four-byte integer with the low byte first, then the three
        // authorization flags as one byte each.
        var expected = new List<byte> { 1, 0, 0, 0, 1, 1, 1 };
        void Int(int value) => expected.AddRange(BitConverter.GetBytes(value));
        void Long(long value) => expected.AddRange(BitConverter.GetBytes(value));
        // The number of notifications; its type, id, time and two strings follow, then the starts
        // with their own count, the content index and the seed.
        Int(1);
        Int(1);
        Int(7);
        Long(Stored(Noon));
        // A string is its length in one byte, here 4, followed by its UTF-8 bytes.
        expected.AddRange("\u0004gift\u0004gift"u8.ToArray());
        Int(1);
        Long(Stored(Noon.AddHours(-3)));
        Int(2);
        Int(99);

        // BitConverter uses the machine's byte order, so the expected bytes above are right only
        // on a little-endian one.
        Assert.True(BitConverter.IsLittleEndian);
        Assert.Equal(expected, NotificationManager.BuildSave(Sample()).GetBytes());
    }

    [Fact]
    public void ATimeIsItsUtcInstantWithTheTopBitMarkingItLocalAndReadsBackAsTheSameLocalTime()
    {
        var stored = NotificationManager.ToStoredTime(Noon);
        // The top bit is the sign bit, so a marked time is negative; masking with long.MaxValue
        // gives the ticks back.
        Assert.True(stored < 0);
        Assert.Equal(Noon.ToUniversalTime().Ticks, stored & long.MaxValue);
        Assert.Equal(Noon, NotificationManager.FromStoredTime(stored));
    }

    [Fact]
    public void AWrittenFileReadsBackWhole()
    {
        var loaded = Load(NotificationManager.BuildSave(Sample()).GetBytes());
        var notification = Assert.Single(loaded.notifications);
        Assert.Equal((Type.CUSTOM, 7, Noon, "gift", "gift"), (notification.type, notification.id, notification.dateTime, notification.contextId, notification.contentId));
        Assert.Equal(new[] { Noon.AddHours(-3) }, loaded.sessionStarts);
        Assert.Equal((true, true, true, 2, 99), (loaded.authorizationRequested, loaded.authorizationFirstTimeAnalyticsSent, loaded.authorized, loaded.contentIndex, loaded.contentSeed));
    }

    [Fact]
    public void AFileOfVersionZeroTakesBothAuthorizationFlagsAsTrue()
    {
        // Version 0 and a single flag, read as authorized. The eight zero bytes after it are the
        // two empty counts, then come index 4 and seed 12.
        var bytes = new List<byte> { 0, 0, 0, 0, 0 };
        bytes.AddRange(new byte[8]);
        bytes.AddRange(BitConverter.GetBytes(4));
        bytes.AddRange(BitConverter.GetBytes(12));
        var loaded = Load(bytes.ToArray());
        Assert.Equal((true, true, false, 4, 12), (loaded.authorizationRequested, loaded.authorizationFirstTimeAnalyticsSent, loaded.authorized, loaded.contentIndex, loaded.contentSeed));
    }

    [Fact]
    public void ADamagedCountReadsNothingInsteadOfLoopingForHours()
    {
        var bytes = NotificationManager.BuildSave(Sample()).GetBytes();
        // Offset 7 is the notification count, after four bytes of version and three flags.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(7), int.MaxValue);
        var loaded = Load(bytes);
        Assert.Empty(loaded.notifications);
        Assert.Empty(loaded.sessionStarts);
        Assert.InRange(loaded.contentSeed, 0, int.MaxValue - 1);
        Assert.True(Logged(LogLevel.Error, "notifications.bin"));
    }

    [Fact]
    public void ATruncatedFileKeepsWhatCameBeforeTheDamageAndDrawsANewSeed()
    {
        var bytes = NotificationManager.BuildSave(Sample()).GetBytes();
        // The last four bytes are the seed. All before them is still read, and the missing seed is
        // drawn from the generator.
        var loaded = Load(bytes[..^4]);
        Assert.Single(loaded.notifications);
        Assert.Single(loaded.sessionStarts);
        Assert.Equal(2, loaded.contentIndex);
        Assert.NotEqual(99, loaded.contentSeed);
    }
}
