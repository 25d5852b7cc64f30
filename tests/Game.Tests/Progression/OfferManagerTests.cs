/*
 * Checks when the rate and Instagram offers fall due, how showing or accepting one moves its
 * schedule, and the exact bytes saved for it. Most tests prepare a save file or start with none,
 * call Launch, set the level on the LevelManager, call a manager method, then compare the
 * manager's fields or the file. WriteFile has to come before Launch, because the manager reads the
 * file as it starts. A second Launch within a test stands for the next run of the game, reading
 * what the first manager saved.
 */
using CrowdCruiser.Persistence;
using CrowdCruiser.Progression;
using Engine;

namespace Game.Tests.Progression;

/// <summary>The rate and Instagram schedules without a save queue (files are written at once), on a level the test sets.</summary>
public sealed class OfferManagerTests : BusFixture
{
    const int R = 4;

    readonly LevelManager levels;

    public OfferManagerTests()
    {
        levels = new GameObject("LevelManager").AddComponent<LevelManager>();
        levels.config = new ProgressionConfig { commonLevelCount = 10 };
        // The check is a static delegate and outlives the test, so Dispose puts the default back.
        // Answering false leaves the rate offer to depend on the level alone.
        OfferManager.IsInterstitialAdDue = static () => false;
    }

    public override void Dispose()
    {
        OfferManager.IsInterstitialAdDue = OfferManager.DefaultInterstitialAdDue;
        base.Dispose();
    }

    /// <summary>A launch: the manager starts and reads "offers.bin".</summary>
    OfferManager Launch(int rateOfferLevel = R)
    {
        var manager = new GameObject("OfferManager").AddComponent<OfferManager>();
        manager.config = new ProgressionConfig { rateOfferLevel = rateOfferLevel };
        // The config has to be set before this frame, in which the manager starts: the first file
        // it writes already holds rateOfferLevel.
        Frame(0, 0, false);
        return manager;
    }

    static byte[] SavedBytes() => File.ReadAllBytes(GameSave.GetPath(OfferManager.SAVE_FILE_NAME));

    static byte[] Int(int value) => BitConverter.GetBytes(value);

    static byte Bool(bool value) => value ? (byte)1 : (byte)0;

    /// <summary>
    /// Layout: format version 2, the rate flag and level, a reserved flag and level (1 and 50
    /// here), then the Instagram flag and level, 19 bytes together.
    /// </summary>
    static byte[] FileOf(bool rate, int rateLevel, bool instagram, int instagramLevel) =>
        [.. Int(2), Bool(rate), .. Int(rateLevel), 1, .. Int(50), Bool(instagram), .. Int(instagramLevel)];

    static void WriteFile(byte[] bytes)
    {
        Directory.CreateDirectory(GameSave.SavesFolder);
        File.WriteAllBytes(GameSave.GetPath(OfferManager.SAVE_FILE_NAME), bytes);
    }

    [Fact]
    public void AFirstLaunchWritesBothSchedulesAtTheirFirstLevels()
    {
        Launch();

        Assert.Equal(FileOf(true, R, true, 6), SavedBytes());
    }

    /// <summary>
    /// A version 0 file ends after the rate pair and a version 1 file after the reserved pair.
    /// Missing values take their defaults, so the first row gains true, 50 and true, 6, while
    /// reserved values that were read survive, as false, 7 does in the second. Save writes each
    /// back as version 2.
    /// </summary>
    [Theory]
    [InlineData(0, true, 9, true, 50, true, 6)]
    [InlineData(1, false, 25, false, 7, true, 6)]
    [InlineData(2, true, 25, true, 50, false, 71)]
    public void OlderFilesHoldFewerValuesAndTheReservedOnesAreWrittenBack(int version, bool rate, int rateLevel, bool reserved, int reservedLevel, bool instagram, int instagramLevel)
    {
        byte[] values = version switch
        {
            0 => [.. Int(0), Bool(rate), .. Int(rateLevel)],
            1 => [.. Int(1), Bool(rate), .. Int(rateLevel), Bool(reserved), .. Int(reservedLevel)],
            _ => [.. Int(2), Bool(rate), .. Int(rateLevel), Bool(reserved), .. Int(reservedLevel), Bool(instagram), .. Int(instagramLevel)],
        };
        WriteFile(values);

        var manager = Launch();
        manager.Save();

        Assert.Equal((rate, rateLevel, instagram, instagramLevel),
            (manager.shouldTryToShowRateOffer, manager.nextRateOfferTryLevel, manager.shouldTryToShowInstagramOffer, manager.nextInstagramOfferTryLevel));
        Assert.Equal([.. Int(2), Bool(rate), .. Int(rateLevel), Bool(reserved), .. Int(reservedLevel), Bool(instagram), .. Int(instagramLevel)], SavedBytes());
    }

    /// <summary>
    /// Below 25, a shown offer gets another try at 25 if the current level is under 20: 4 shown at
    /// 19 moves to 25, but shown at 20 it stops. From 25 on, 50 is added to the planned level, so
    /// 30 becomes 80. A stopped schedule keeps its old level.
    /// </summary>
    [Theory]
    [InlineData(R, 4, true, 25)]
    [InlineData(R, 19, true, 25)]
    [InlineData(R, 20, false, R)]
    [InlineData(25, 25, true, 75)]
    [InlineData(24, 30, false, 24)]
    [InlineData(30, 30, true, 80)]
    public void TheRateScheduleTriesEarlyTwiceThenEveryFiftyLevels(int next, int level, bool running, int nextAfter)
    {
        WriteFile(FileOf(true, next, true, 6));
        var manager = Launch();
        levels.commonLevelNumber = level;

        manager.OnRateOfferShown();

        Assert.Equal((running, nextAfter), (manager.shouldTryToShowRateOffer, manager.nextRateOfferTryLevel));
        Assert.Equal(FileOf(running, nextAfter, true, 6), SavedBytes());
    }

    /// <summary>
    /// From 6, showing at level 15 leads to 21 and showing at 16 stops. From 21 on, 50 is added to
    /// the planned level and not to the current one: 71 shown at 80 becomes 121, not 130.
    /// </summary>
    [Theory]
    [InlineData(6, 7, true, 21)]
    [InlineData(6, 15, true, 21)]
    [InlineData(6, 16, false, 6)]
    [InlineData(10, 12, false, 10)]
    [InlineData(21, 21, true, 71)]
    [InlineData(71, 80, true, 121)]
    public void TheInstagramScheduleTriesTwiceThenEveryFiftyLevels(int next, int level, bool running, int nextAfter)
    {
        WriteFile(FileOf(true, R, true, next));
        var manager = Launch();
        levels.commonLevelNumber = level;

        manager.OnShowInstagramOffer();

        Assert.Equal((running, nextAfter), (manager.shouldTryToShowInstagramOffer, manager.nextInstagramOfferTryLevel));
        Assert.Equal(FileOf(true, R, running, nextAfter), SavedBytes());
    }

    [Theory]
    [InlineData(3, false, false)]
    [InlineData(4, false, true)]
    [InlineData(30, false, true)]
    [InlineData(30, true, false)]
    public void TheRateOfferIsDueFromItsLevelUnlessAnInterstitialIs(int level, bool interstitialDue, bool due)
    {
        var manager = Launch();
        OfferManager.IsInterstitialAdDue = () => interstitialDue;

        Assert.Equal(due, manager.ShouldShowRateOffer(level));
    }

    [Theory]
    [InlineData(5, false)]
    [InlineData(6, true)]
    [InlineData(40, true)]
    public void TheInstagramOfferIsDueFromItsLevel(int level, bool due)
    {
        var manager = Launch();
        levels.commonLevelNumber = level;

        Assert.Equal(due, manager.ShouldShowInstagramOffer());
    }

    /// <summary>
    /// Level 30 is past both first levels, so only the stopped flags read by the second launch can
    /// make both answers false.
    /// </summary>
    [Fact]
    public void AcceptingEndsEachScheduleForGood()
    {
        var manager = Launch();
        levels.commonLevelNumber = 30;

        manager.OnRateOfferAccepted();
        manager.OnInstagramOfferAccepted();
        var next = Launch();

        Assert.False(next.ShouldShowRateOffer(30));
        Assert.False(next.ShouldShowInstagramOffer());
        Assert.Equal(FileOf(false, R, false, 6), SavedBytes());
    }

    [Fact]
    public void TheSchedulesCarryOverToTheNextLaunch()
    {
        var manager = Launch();
        levels.commonLevelNumber = 7;
        manager.OnRateOfferShown();
        manager.OnShowInstagramOffer();

        var next = Launch();

        Assert.Equal((true, 25, true, 21), (next.shouldTryToShowRateOffer, next.nextRateOfferTryLevel, next.shouldTryToShowInstagramOffer, next.nextInstagramOfferTryLevel));
        Assert.False(next.ShouldShowRateOffer(24));
        Assert.True(next.ShouldShowRateOffer(25));
    }

    [Fact]
    public void StoppedSchedulesStayStoppedWhenShownAgain()
    {
        WriteFile(FileOf(false, R, false, 6));
        var manager = Launch();
        levels.commonLevelNumber = 7;

        manager.OnRateOfferShown();
        manager.OnShowInstagramOffer();

        Assert.Equal(FileOf(false, R, false, 6), SavedBytes());
    }
}
