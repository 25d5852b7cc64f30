/*
 * Drives ChallengesManager through its methods, the event bus and the bytes of its save file.
 * Start optionally puts a file in place, creates the component and runs one frame; a test then
 * starts challenges and sends Win, Fail or End. The recurring rule is that End clears the active
 * challenge only once its try is over. FileOf and Pairs build save files, while SavedBytes and
 * Finished read back what the manager wrote and holds. The started manager is also reachable
 * through the static Challenges.Manager, which Dispose resets after each test.
 */
using CrowdCruiser.Events.Core;
using CrowdCruiser.Events.DataStorage;
using CrowdCruiser.Events.Progression;
using CrowdCruiser.Persistence;
using CrowdCruiser.Progression;
using Engine;

namespace Game.Tests.Progression;

/// <summary>The challenges without a save queue (files are written at once) and without scene restarts.</summary>
public sealed class ChallengesManagerTests : BusFixture
{
    /// <summary>
    /// Four version bytes and four count bytes. The flags of challenge i follow at HEADER + 2 * i
    /// (finished) and HEADER + 2 * i + 1 (ad unlock), and with 15 challenges the played flag sits
    /// at HEADER + 30.
    /// </summary>
    const int HEADER = 8;

    public override void Dispose()
    {
        // The reference is static, so without this the next test could meet the manager of this
        // one.
        Challenges.Manager = null;
        base.Dispose();
    }

    static ChallengesManager Start(byte[]? file = null)
    {
        // The file must be on disk before the component exists, because the manager reads it while
        // starting up. With null nothing is written, which stands for a fresh install.
        if (file != null)
        {
            Directory.CreateDirectory(GameSave.SavesFolder);
            File.WriteAllBytes(GameSave.GetPath(ChallengesManager.SAVE_FILE_NAME), file);
        }
        var manager = new GameObject("ChallengesManager").AddComponent<ChallengesManager>();
        Frame(0, 0, false);
        return manager;
    }

    static byte[] SavedBytes() => File.ReadAllBytes(GameSave.GetPath(ChallengesManager.SAVE_FILE_NAME));

    /// <summary>A file of version 1: the count, then the pairs as given, then the played flag.</summary>
    static byte[] FileOf(int count, bool[] pairs, bool played) =>
        [1, 0, 0, 0, .. BitConverter.GetBytes(count), .. pairs.Select(b => b ? (byte)1 : (byte)0), played ? (byte)1 : (byte)0];

    /// <summary>Flags as a string of '0' and '1', one per challenge: finished, or the ad unlock when <paramref name="special"/>.</summary>
    static bool[] Pairs(string finished, string special = "")
    {
        var pairs = new bool[finished.Length * 2];
        for (var i = 0; i < finished.Length; i++)
        {
            // Two flags per challenge, side by side: Pairs("11", "01") gives 1, 0, 1, 1. A special
            // text shorter than finished leaves the remaining unlocks false.
            pairs[2 * i] = finished[i] == '1';
            pairs[2 * i + 1] = i < special.Length && special[i] == '1';
        }
        return pairs;
    }

    static string Finished(ChallengesManager manager) =>
        string.Concat(Enumerable.Range(0, ChallengesManager.CHALLENGE_COUNT).Select(i => manager.GetChallenge(i)!.IsFinishedOnce() ? '1' : '0'));

    bool IsChallengeLevel => Queries.AskBool(ChallengesManager.IS_CHALLENGE_LEVEL_QUERY);

    [Fact]
    public void AFreshInstallWritesFifteenUnfinishedChallengesAndNoPlay()
    {
        var manager = Start();

        // The 30 zero bytes are the two flags of 15 challenges, and the last zero is the played
        // flag.
        Assert.Equal([1, 0, 0, 0, 15, 0, 0, 0, .. new byte[30], 0], SavedBytes());
        Assert.True(manager.IsInitialized());
        Assert.Equal(15, manager.GetChallengeCount());
        Assert.False(manager.HasAnyChallengeBeenPlayed());
        Assert.False(manager.IsAnyChallengeActive());
        Assert.Null(manager.GetActiveChallenge());
        // Zero means that no challenge is active, which works because the active number counts
        // from one.
        Assert.Equal(0, manager.GetActiveChallengeNumber());
        Assert.False(IsChallengeLevel);
        Assert.Same(manager, Challenges.Manager);
    }

    [Fact]
    public void TheFileHoldsEachChallengesTwoFlagsInOrderAndThePlayedFlagLast()
    {
        var manager = Start();
        // The unlock flag is set first and OnChallengeVideoWatched called after it, so that the
        // written file contains the flag.
        manager.GetChallenge(2)!.SetSpecialUnlockConditionComplete(true);
        manager.OnChallengeVideoWatched();
        manager.StartChallenge(0);
        Events.Call(new Win(0, false, 0));

        // 30 flag bytes and the played flag follow the header. Offset 5 is the ad unlock of
        // challenge 2 (2 * 2 + 1), offset 0 the finished flag of challenge 0, which the win sets.
        var expected = new byte[HEADER + 31];
        expected[0] = 1;
        expected[4] = 15;
        expected[HEADER + 0] = 1;
        expected[HEADER + 5] = 1;
        expected[HEADER + 30] = 1;
        Assert.Equal(expected, SavedBytes());
    }

    /// <summary>
    /// The last row stores a count of 1: the file holds a single pair, and challenges 1 to 14 must
    /// read as unfinished without a warning.
    /// </summary>
    [Theory]
    [InlineData("110100000000000", "001000000000000", true)]
    [InlineData("111111111111111", "001001001001001", false)]
    [InlineData("1", "", true)]
    public void TheFileReadsBackTheFlagsAndShorterListsReadAsUnfinished(string finished, string special, bool played)
    {
        var manager = Start(FileOf(finished.Length, Pairs(finished, special), played));

        Assert.Equal(finished.PadRight(15, '0'), Finished(manager));
        var specials = string.Concat(Enumerable.Range(0, 15).Select(i => manager.GetChallenge(i)!.IsSpecialUnlockConditionComplete() ? '1' : '0'));
        Assert.Equal(special.PadRight(15, '0'), specials);
        Assert.Equal(played, manager.HasAnyChallengeBeenPlayed());
        Assert.DoesNotContain(Log.History, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void VersionZeroReadsAsAFreshInstallAndIsRewritten()
    {
        var file = FileOf(15, Pairs("111111111111111"), true);
        // Changing the low version byte from 1 to 0 is enough to have all flags ignored, although
        // the rest of the file is well formed.
        file[0] = 0;
        var manager = Start(file);

        Assert.Equal(new string('0', 15), Finished(manager));
        Assert.False(manager.HasAnyChallengeBeenPlayed());
        Assert.Equal([1, 0, 0, 0, 15, 0, 0, 0, .. new byte[30], 0], SavedBytes());
    }

    /// <summary>
    /// A count of 16 has all its pairs but exceeds the 15 challenges. 1000 needs 2000 flag bytes
    /// where 30 exist, -1 is negative, and 15 needs 30 bytes where 14 pairs give 28.
    /// </summary>
    [Theory]
    [InlineData(16, 16, "a challenge count of 16")]
    [InlineData(1000, 15, "no readable challenge count")]
    [InlineData(-1, 15, "no readable challenge count")]
    [InlineData(15, 14, "no readable challenge count")]
    public void ACountOutsideNoneToFifteenReadsAsAFreshFileWithAWarning(int storedCount, int storedPairs, string held)
    {
        // The played flag is cut off, so that its byte cannot stand in for a missing pair flag.
        var file = FileOf(storedCount, Pairs(new string('1', storedPairs)), true)[..^1];
        var manager = Start(file);

        Assert.Equal(new string('0', 15), Finished(manager));
        Assert.False(manager.HasAnyChallengeBeenPlayed());
        Assert.True(Logged(LogLevel.Warning, $"\"challenges.bin\" holds {held} (0 to 15 expected); it reads as a fresh file"));
        Assert.Equal([1, 0, 0, 0, 15, 0, 0, 0, .. new byte[30], 0], SavedBytes());
    }

    /// <summary>
    /// The first unfinished challenge is the last open one. In "1101..." that is index 2, so
    /// challenge 3 is locked although it is finished. With all finished the last index, 14, is the
    /// limit.
    /// </summary>
    [Theory]
    [InlineData("000000000000000", 0)]
    [InlineData("100000000000000", 1)]
    [InlineData("111000000000000", 3)]
    [InlineData("110100000000000", 2)]
    [InlineData("011111111111111", 0)]
    [InlineData("111111111111110", 14)]
    [InlineData("111111111111111", 14)]
    public void AChallengeIsOpenExactlyWhenAllBeforeItAreFinished(string finished, int lastOpen)
    {
        var manager = Start(FileOf(15, Pairs(finished), false));

        for (var i = 0; i < 15; i++)
        {
            Assert.Equal(i > lastOpen, manager.IsChallengeLocked(i));
        }
    }

    [Fact]
    public void EveryThirdChallengeWaitsForItsAdUntilTheUnlockIsWritten()
    {
        var manager = Start();

        // These are the indexes with i % 3 == 2, since the list counts from zero.
        Assert.Equal([2, 5, 8, 11, 14], Enumerable.Range(0, 15).Where(manager.IsVideoLocked));
        manager.GetChallenge(5)!.SetSpecialUnlockConditionComplete(true);
        manager.OnChallengeVideoWatched();

        Assert.False(manager.IsVideoLocked(5));
        // For challenge 5 this is byte 8 + 10 + 1 = 19, its ad unlock flag.
        Assert.Equal(1, SavedBytes()[HEADER + 2 * 5 + 1]);
    }

    [Fact]
    public void StartingAChallengeMakesItTheOnlyActiveOneWithAFreshTryAndMarksThePlay()
    {
        var manager = Start();
        // Challenge 6 is started first to show that starting another one deactivates it and ends
        // its try.
        manager.StartChallenge(6);
        manager.StartChallenge(3);

        // The number shown to players is one above the index: challenge 3 is number 4.
        Assert.Equal(4, manager.GetActiveChallengeNumber());
        Assert.Equal(3, Challenges.GetActiveChallengeIndex());
        Assert.Same(manager.GetChallenge(3), manager.GetActiveChallenge());
        Assert.Equal([3], Enumerable.Range(0, 15).Where(i => manager.GetChallenge(i)!.IsActive()));
        Assert.True(manager.GetChallenge(6)!.IsTryOver());
        Assert.False(manager.GetChallenge(3)!.IsTryOver());
        Assert.Equal(0, manager.GetChallenge(3)!.GetProgress());
        Assert.True(manager.HasAnyChallengeBeenPlayed());
        Assert.Equal(1, SavedBytes()[^1]);
        Assert.True(IsChallengeLevel);
    }

    [Fact]
    public void TheRestartThatStartsAChallengeKeepsItActive()
    {
        var manager = Start();
        manager.StartChallenge(3);

        // Here End comes from the restart that brings the challenge up. The try is not over yet,
        // so the challenge has to survive it.
        Events.Call<End>();

        Assert.True(IsChallengeLevel);
        Assert.Equal(4, manager.GetActiveChallengeNumber());
    }

    [Fact]
    public void WinningFinishesTheChallengeOnceAndTheNextEndClearsIt()
    {
        var manager = Start();
        manager.StartChallenge(3);

        Events.Call(new Win(0, false, 0));

        var challenge = manager.GetChallenge(3)!;
        Assert.True(challenge.IsFinishedOnce());
        Assert.True(challenge.IsTryOver());
        Assert.Equal(ChallengeWinLevel.TARGET_PROGRESS, challenge.GetProgress());
        Assert.True(manager.WasCurrentChallengeFinishedForFirstTime());
        Assert.Equal(1, SavedBytes()[HEADER + 2 * 3]);
        // A win ends the try but leaves the challenge active until End, so the query still answers
        // true in between.
        Assert.True(IsChallengeLevel);

        Events.Call<End>();

        Assert.False(IsChallengeLevel);
        Assert.Equal(0, manager.GetActiveChallengeNumber());
        Assert.False(challenge.IsActive());

        // Winning the same challenge again must not count as a first finish, because its finished
        // flag is already set.
        manager.StartChallenge(3);
        Events.Call(new Win(0, false, 0));
        Assert.False(manager.WasCurrentChallengeFinishedForFirstTime());
    }

    [Fact]
    public void AFailEndsTheTryAReviveDoesNotReopenItAndAWinStillFinishes()
    {
        var manager = Start();
        manager.StartChallenge(1);

        // The fail ends the try and the revive leaves it ended, yet the challenge is still active.
        // That is why the later win can finish it.
        Events.Call(new Fail(40, true));
        Assert.True(manager.GetChallenge(1)!.IsTryOver());
        Events.Call<Revive>();
        Assert.True(manager.GetChallenge(1)!.IsTryOver());
        Events.Call(new Win(0, false, 0));
        Assert.True(manager.GetChallenge(1)!.IsFinishedOnce());

        Events.Call<End>();
        Assert.False(IsChallengeLevel);
    }

    [Fact]
    public void AFailedTryEndsAtTheNextEndWithoutFinishing()
    {
        var manager = Start();
        manager.StartChallenge(1);
        Events.Call(new Fail(40, true));

        Events.Call<End>();

        Assert.False(IsChallengeLevel);
        Assert.False(manager.GetChallenge(1)!.IsFinishedOnce());
    }

    /// <summary>
    /// SetTryOver ends the try without a Win or Fail event. The following End then clears the
    /// challenge, and nothing is marked as finished.
    /// </summary>
    [Fact]
    public void LeavingMarksTheTryOverSoTheNextEndClearsIt()
    {
        var manager = Start();
        manager.StartChallenge(8);

        Challenges.SetTryOver();
        Events.Call<End>();

        Assert.False(IsChallengeLevel);
        Assert.Equal(new string('0', 15), Finished(manager));
    }

    [Fact]
    public void ChallengesNotBeingPlayedIgnoreWinsAndFails()
    {
        var manager = Start();

        // Without an active challenge there is nothing to finish, so Win and Fail must leave the
        // flags alone.
        Events.Call(new Win(0, false, 0));
        Events.Call(new Fail(0, true));

        Assert.Equal(new string('0', 15), Finished(manager));
        Assert.False(manager.WasCurrentChallengeFinishedForFirstTime());
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(15)]
    [InlineData(int.MaxValue)]
    public void AnIndexOutsideTheListIsRefusedWithAClearError(int index)
    {
        var manager = Start();

        // A refused index logs an error and changes no state: no challenge becomes active and the
        // played flag stays false.
        manager.StartChallenge(index);
        Assert.Null(manager.GetChallenge(index));

        Assert.False(manager.IsAnyChallengeActive());
        Assert.False(manager.HasAnyChallengeBeenPlayed());
        Assert.True(Logged(LogLevel.Error, $"StartChallenge({index}): a challenge index lies in 0 to 14"));
        Assert.True(Logged(LogLevel.Error, $"GetChallenge({index}): a challenge index lies in 0 to 14"));
    }

    [Fact]
    public void DescriptionsComeFromTheRecordAndAMissingOneIsEmpty()
    {
        var manager = Start();
        // Two descriptions for fifteen challenges log an error, but the two are still used.
        // Indexes without an entry, a negative index and a null record all give an empty text, not
        // an exception.
        manager.SetChallengesData([new ChallengeDescription("first"), new ChallengeDescription("second")]);

        Assert.True(Logged(LogLevel.Error, ChallengesManager.WRONG_DATA_COUNT_MESSAGE));
        Assert.Equal("second", manager.GetChallengeDescription(1));
        Assert.Equal("", manager.GetChallengeDescription(2));
        Assert.Equal("", manager.GetChallengeDescription(-1));
        manager.challengesData = null;
        Assert.Equal("", manager.GetChallengeDescription(0));
    }

    [Fact]
    public void TheAuthoredDescriptionsAreLoadedAtStartUp()
    {
        var manager = Start();

        Assert.All(Enumerable.Range(0, 15), i => Assert.False(string.IsNullOrWhiteSpace(manager.GetChallengeDescription(i))));
        Assert.Equal(15, manager.challengesData!.Length);
        Assert.DoesNotContain(Log.History, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void ACloudSaveLoadRereadsTheFile()
    {
        var manager = Start();
        // The file is replaced while the manager is running. Its flags change only because
        // CloudSaveLoaded makes it read the file again, and the 13 challenges beyond the stored
        // two read as unfinished.
        File.WriteAllBytes(GameSave.GetPath(ChallengesManager.SAVE_FILE_NAME), FileOf(2, Pairs("11"), true));

        Events.Call<CloudSaveLoaded>();

        Assert.Equal("110000000000000", Finished(manager));
        Assert.True(manager.HasAnyChallengeBeenPlayed());
    }
}
