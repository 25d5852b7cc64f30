/*
 * Tests the gem balance of GemManager through events, console commands and its save file. The
 * constructor subscribes to the count and particle events and answers the manager's question
 * whether a level is being played from the playing field. Start writes an optional balance, starts
 * the manager and empties the recorded changes. The tests separate a pickup, which is one gem in
 * play and is saved when the level ends, from a reward, which is saved at once.
 */
using System.Numerics;
using CrowdCruiser.Debug;
using CrowdCruiser.Events.Progression;
using CrowdCruiser.Events.UI;
using CrowdCruiser.Persistence;
using CrowdCruiser.Progression;
using Engine;

namespace Game.Tests.Progression;

/// <summary>The gem wallet without a save queue (files are written at once), playing or not as the test says.</summary>
public sealed class GemManagerTests : BusFixture
{
    readonly List<int> changes = new();
    readonly List<AddGemParticlesWorld> particles = new();
    /// <summary>
    /// The query handler reads this field at each call, so a test can switch it after the manager
    /// has started.
    /// </summary>
    bool playing;

    public GemManagerTests()
    {
        Events.AddListener<GemCountChanged>(this, e => changes.Add(e.gemCount));
        Events.AddListener<AddGemParticlesWorld>(this, particles.Add);
        Queries.Listen(GemManager.IS_PLAYING_QUERY, () => playing);
    }

    GemManager Start(int? balance = null)
    {
        // Without a balance no file is written, so a test can put its own bytes there with
        // WriteFile before calling Start.
        if (balance is { } count)
        {
            WriteFile([0, 0, 0, 0, .. BitConverter.GetBytes(count)]);
        }
        var manager = new GameObject("GemManager").AddComponent<GemManager>();
        Frame(0, 0, false);
        // Drops whatever was announced during start-up, so that changes holds only what the test
        // itself causes.
        changes.Clear();
        return manager;
    }

    static void WriteFile(byte[] bytes)
    {
        Directory.CreateDirectory(GameSave.SavesFolder);
        File.WriteAllBytes(GameSave.GetPath(GemManager.SAVE_FILE_NAME), bytes);
    }

    static int SavedBalance()
    {
        var bytes = File.ReadAllBytes(GameSave.GetPath(GemManager.SAVE_FILE_NAME));
        // Four version bytes and four for the balance, nothing more.
        Assert.Equal(8, bytes.Length);
        Assert.Equal(GemManager.SAVE_FILE_VERSION, BitConverter.ToInt32(bytes, 0));
        return BitConverter.ToInt32(bytes, 4);
    }

    void Add(int count) => Events.Call(new AddGems(count));

    void Spend(int count) => Events.Call(new SpendGems(count));

    [Fact]
    public void AFreshInstallWritesAnEmptyWallet()
    {
        var manager = Start();
        Assert.Equal([0, 0, 0, 0, 0, 0, 0, 0], File.ReadAllBytes(GameSave.GetPath(GemManager.SAVE_FILE_NAME)));
        Assert.Equal(0, manager.GetGemCount());
    }

    /// <summary>
    /// Three single gems raise 4 to 7 in memory while the file still holds 4. The win writes 7 and
    /// announces it once more, hence the second 7. The next Start event resets the level's own
    /// count but not the balance.
    /// </summary>
    [Fact]
    public void GemsPickedUpInPlayAreCountedAndWrittenAtTheLevelsEnd()
    {
        var manager = Start(balance: 4);
        playing = true;
        Events.Call<Start>();
        Add(1);
        Add(1);
        Add(1);
        Assert.Equal((7, 3), (manager.GetGemCount(), manager.GetCurrentLevelCollectedGemCount()));
        Assert.Equal([5, 6, 7], changes);
        Assert.Equal(4, SavedBalance());

        Events.Call(new Win(0, false, 0));
        Assert.Equal(7, SavedBalance());
        Assert.Equal([5, 6, 7, 7], changes);

        Events.Call<Start>();
        Assert.Equal(0, manager.GetCurrentLevelCollectedGemCount());
    }

    /// <summary>
    /// 50 gems at once are a reward even in play, and a single gem is one when no level is being
    /// played. Neither adds to the count collected in the level.
    /// </summary>
    [Theory]
    [InlineData(50, true)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    public void ARewardIsWrittenAtOnceAndIsNoPickup(int count, bool inPlay)
    {
        var manager = Start(balance: 10);
        playing = inPlay;
        Add(count);
        Assert.Equal(10 + count, SavedBalance());
        Assert.Equal(0, manager.GetCurrentLevelCollectedGemCount());
        Assert.Equal([10 + count], changes);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(true, -3)]
    [InlineData(false, 0)]
    [InlineData(false, -3)]
    public void ACountBelowOneChangesNothingAndWarns(bool adding, int count)
    {
        var manager = Start(balance: 10);
        playing = true;
        if (adding)
        {
            Add(count);
        }
        else
        {
            Spend(count);
        }
        Assert.Equal((10, 0), (manager.GetGemCount(), manager.GetCurrentLevelCollectedGemCount()));
        Assert.Empty(changes);
        Assert.True(Logged(LogLevel.Warning, $"with {count} gems changes nothing"));
    }

    /// <summary>
    /// A spend is all or nothing: 13 from 12 leaves 12 and announces nothing, while 12 from 12 is
    /// allowed and leaves 0.
    /// </summary>
    [Theory]
    [InlineData(12, 0, true)]
    [InlineData(13, 12, false)]
    [InlineData(5, 7, true)]
    public void SpendingTakesFromTheBalanceAndRefusesMoreThanItHolds(int count, int left, bool spent)
    {
        var manager = Start(balance: 12);
        Spend(count);
        Assert.Equal(left, manager.GetGemCount());
        Assert.Equal(left, SavedBalance());
        Assert.Equal(spent ? [left] : Array.Empty<int>(), changes);
    }

    [Fact]
    public void AFailWritesThePickedUpGems()
    {
        Start(balance: 2);
        playing = true;
        Add(1);
        Events.Call(new Fail(40, true));
        Assert.Equal(3, SavedBalance());
        // The first 3 comes from the pickup, the second from the write at the fail.
        Assert.Equal([3, 3], changes);
    }

    /// <summary>
    /// The first balance is -10 in little-endian bytes and becomes 0, and the second has two of its
    /// four bytes and reads as 0. The third has version 5, yet its balance of 9 is still used.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0, 0, 0, 0, 0xF6, 0xFF, 0xFF, 0xFF }, 0)]
    [InlineData(new byte[] { 0, 0, 0, 0, 9, 0 }, 0)]
    [InlineData(new byte[] { 5, 0, 0, 0, 9, 0, 0, 0 }, 9)]
    public void ADamagedFileGivesZeroForAnUnreadableOrNegativeBalance(byte[] file, int expected)
    {
        WriteFile(file);
        Assert.Equal(expected, Start().GetGemCount());
    }

    /// <summary>
    /// The commands differ from the events. A negative amount moves the balance by its size (12 + 3
    /// = 15, 12 - 5 = 7), spending 100 of 12 empties the wallet, and a negative target becomes 0.
    /// </summary>
    [Theory]
    [InlineData("setgems -5", 0)]
    [InlineData("setgems 20", 20)]
    [InlineData("setgems 12", 12)]
    [InlineData("addgems -3", 15)]
    [InlineData("spendgems -5", 7)]
    [InlineData("spendgems 100", 0)]
    public void TheConsoleCommandsMoveTheBalance(string commandLine, int expected)
    {
        var manager = Start(balance: 12);
        Assert.True(DebugConsole.Execute(commandLine));
        Assert.Equal(expected, manager.GetGemCount());
        // Setting the balance to the 12 it already has must not announce a change.
        Assert.Equal(expected == 12 ? [] : new[] { expected }, changes);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(1000, 1)]
    public void AddingFromTheConsoleSendsParticlesForMoreThanOneGem(int count, int expected)
    {
        Start();
        DebugConsole.Execute("addgems " + count);
        Assert.Equal(expected, particles.Count);
        // The number of particles is fixed at 20 and does not grow with the gems, so 2 and 1000
        // look alike.
        Assert.All(particles, p => Assert.Equal((new Vector3(100f, 100f, 0f), 20), (p.position, p.particleCount)));
    }

    [Fact]
    public void TheCommandsAndTheGKeyAreRegisteredUnderProgression()
    {
        // The flag is static. It is set before Start, while the commands and shortcut are
        // registered, and reset in finally so that a failed check does not leave it on for other
        // tests.
        Application.IsDevelopmentBuild = true;
        try
        {
            Start();
            Assert.All(new[] { "setgems", "addgems", "spendgems" }, name => Assert.Equal("progression", DebugConsole.Commands.Single(c => c.Name == name).NamespaceName));
            var shortcut = Assert.Single(DebugShortcuts.ConsoleShortcuts, s => s.key == Key.G);
            Assert.Equal(("addgems 1000", "spendgems 1000"), (shortcut.command, shortcut.shiftCommand));
        }
        finally
        {
            Application.IsDevelopmentBuild = false;
        }
    }
}
