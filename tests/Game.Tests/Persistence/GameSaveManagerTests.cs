/*
 * Drives a GameSaveManager frame by frame with World.Step and checks how saves are queued, merged,
 * backed up and written. The constructor loads a scene and adds one manager; SaveInt then queues a
 * small save through GameSave.Save, StepUntilIdle runs frames until the manager is idle, and
 * ReadInt looks at the bytes on disk. Tests that need a write in flight step a single frame and
 * then save again. The second class adds no manager and checks that the save is then written
 * within the call itself.
 */
using CrowdCruiser.Core;
using CrowdCruiser.Persistence;
using Engine;

namespace Game.Tests.Persistence;

public sealed class GameSaveManagerTests : DataFolderFixture
{
    readonly GameSaveManager manager;

    /// <summary>
    /// xUnit builds a new instance for each test, so every test starts with its own manager.
    /// </summary>
    public GameSaveManagerTests()
    {
        World.CreateLoadedScene("StartupScene");
        manager = new GameObject("Saves").AddComponent<GameSaveManager>();
    }

    /// <summary>
    /// The file is 8 bytes long: version 1 at offset 0 and the value at offset 4.
    /// </summary>
    static void SaveInt(string name, int value)
    {
        var save = new GameSave(GameSave.Type.WRITE, 1);
        save.WriteInt(value);
        save.Save(name);
    }

    /// <summary>
    /// Offset 4 skips the version header; a file shorter than 8 bytes makes this throw.
    /// </summary>
    static int ReadInt(string path) => BitConverter.ToInt32(File.ReadAllBytes(path), 4);

    /// <summary>Steps frames until the queue is idle; the write itself runs on the thread pool.</summary>
    void StepUntilIdle()
    {
        // The limit is real time, so a write that never ends fails the test instead of hanging it.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        World.Step(1f / 60f);
        while (!manager.IsIdle)
        {
            Assert.True(DateTime.UtcNow < deadline, "the save queue did not finish");
            // Stepping advances only game time; the sleep gives the thread pool real time to
            // finish the write.
            Thread.Sleep(1);
            World.Step(1f / 60f);
        }
    }

    [Fact]
    public void SavesOfOneFileInAFrameCollapseIntoOneWriteOfTheLastBytes()
    {
        SaveInt("gems.bin", 1);
        SaveInt("gems.bin", 2);
        SaveInt("gems.bin", 3);

        Assert.Single(manager.SaveQueue);
        StepUntilIdle();
        Assert.Equal(3, ReadInt(GameSave.GetPath("gems.bin")));
        // A backup would mean that 1 or 2 had reached the disk before 3.
        Assert.False(File.Exists(GameSave.GetBackupPath("gems.bin")));
    }

    [Fact]
    public void FilesAreWrittenInTheOrderTheyFirstEnteredEachAfterABackup()
    {
        SaveInt("gems.bin", 1);
        SaveInt("score.bin", 1);
        StepUntilIdle();

        // Both files already hold 1 on disk, so this round has something to back up. The third
        // save only swaps the bytes of the pending "gems.bin" entry, which keeps its place ahead
        // of "score.bin".
        SaveInt("gems.bin", 2);
        SaveInt("score.bin", 2);
        SaveInt("gems.bin", 3);
        Assert.Equal(new[] { "gems.bin", "score.bin" }, manager.SaveQueue.Select(e => e.name));
        StepUntilIdle();

        Assert.Equal(3, ReadInt(GameSave.GetPath("gems.bin")));
        Assert.Equal(2, ReadInt(GameSave.GetPath("score.bin")));
        // The backup holds 1 and not 2, because the 2 was replaced in the queue and never written.
        Assert.Equal(1, ReadInt(GameSave.GetBackupPath("gems.bin")));
        Assert.Equal(1, ReadInt(GameSave.GetBackupPath("score.bin")));
        Assert.False(File.Exists(AtomicFile.TempPathFor(GameSave.GetPath("gems.bin"))));
    }

    [Fact]
    public void ASaveIntoAnEmptyQueueIsPickedUpWithinOneFrame()
    {
        World.Step(1f / 60f);
        SaveInt("gems.bin", 1);
        World.Step(1f / 60f);
        // The entry leaves the queue when its write starts, so an empty queue does not mean the
        // file is complete.
        Assert.Empty(manager.SaveQueue);
        // Let the write in flight finish before the folder is deleted.
        StepUntilIdle();
    }

    [Fact]
    public void NothingIsWrittenDuringTheAskingCall()
    {
        World.Step(1f / 60f);
        SaveInt("gems.bin", 1);
        // No frame has run since the save, so it can only have been queued.
        Assert.False(File.Exists(GameSave.GetPath("gems.bin")));
    }

    [Fact]
    public void WithFiftyNamesPendingANewNameIsDroppedButAPendingOneStillTakesNewBytes()
    {
        // Without a step in between, file0.bin to file49.bin all stay pending and fill the queue.
        for (var i = 0; i < GameSaveManager.MAX_SAVE_QUEUE_SIZE; i++)
        {
            SaveInt($"file{i}.bin", i);
        }
        SaveInt("extra.bin", 1);
        SaveInt("file7.bin", 700);

        Assert.Equal(50, manager.SaveQueue.Count);
        Assert.DoesNotContain(manager.SaveQueue, e => e.name == "extra.bin");
        // The entry keeps index 7, so new bytes replace the old ones in place.
        Assert.Equal("file7.bin", manager.SaveQueue[7].name);
        StepUntilIdle();
        Assert.False(File.Exists(GameSave.GetPath("extra.bin")));
        Assert.Equal(700, ReadInt(GameSave.GetPath("file7.bin")));
        Assert.Equal(49, ReadInt(GameSave.GetPath("file49.bin")));
    }

    [Fact]
    public void ASaveOfTheFileBeingWrittenIsQueuedAnewAndWrittenAfterwards()
    {
        SaveInt("gems.bin", 1);
        // This frame takes the first save out of the queue, so the second has no pending entry to
        // merge with.
        World.Step(1f / 60f);
        SaveInt("gems.bin", 2);
        Assert.Single(manager.SaveQueue);
        StepUntilIdle();
        Assert.Equal(2, ReadInt(GameSave.GetPath("gems.bin")));
        // The backup of 1 shows that both writes ran, one after the other.
        Assert.Equal(1, ReadInt(GameSave.GetBackupPath("gems.bin")));
    }

    [Fact]
    public void AnOrderlyQuitWritesWhatIsStillQueued()
    {
        SaveInt("gems.bin", 1);
        // At the quit one save has been started and two more are waiting.
        World.Step(1f / 60f);
        SaveInt("gems.bin", 2);
        SaveInt("score.bin", 5);

        World.SendApplicationQuit();

        // No frame follows the quit, so the quit call itself must have finished the queue.
        Assert.True(manager.IsIdle);
        Assert.Equal(2, ReadInt(GameSave.GetPath("gems.bin")));
        Assert.Equal(5, ReadInt(GameSave.GetPath("score.bin")));
    }

    [Fact]
    public void ALeftoverTemporaryFileOfAnInterruptedWriteDoesNotMatter()
    {
        SaveInt("gems.bin", 1);
        StepUntilIdle();
        // Two junk bytes lie where the next write puts its temporary file; loading must ignore
        // them and the next save must still get through.
        File.WriteAllBytes(AtomicFile.TempPathFor(GameSave.GetPath("gems.bin")), [9, 9]);

        var read = new GameSave(GameSave.Type.READ, -1);
        read.Load("gems.bin");
        Assert.Equal(1, read.ReadInt(0));

        SaveInt("gems.bin", 2);
        StepUntilIdle();
        Assert.Equal(2, ReadInt(GameSave.GetPath("gems.bin")));
    }

    [Fact]
    public void ANameThatLeavesTheSavesFolderIsRefusedBeforeItIsQueued()
    {
        GameSaveManager.Save("../escape.bin", [1, 0, 0, 0]);

        Assert.Empty(manager.SaveQueue);
        Assert.True(Logged(LogLevel.Error, "Invalid save file name \"../escape.bin\""));
        StepUntilIdle();
        Assert.False(File.Exists(Path.Combine(DataFolder, "escape.bin")));
    }

    [Fact]
    public void AFailedWriteIsLoggedAndTheQueueGoesOn()
    {
        // A directory at the target path makes the write fail. It is queued first, so "gems.bin"
        // shows that the queue moves on.
        Directory.CreateDirectory(GameSave.GetPath("blocked.bin"));
        SaveInt("blocked.bin", 1);
        SaveInt("gems.bin", 1);
        StepUntilIdle();
        Assert.Contains(Log.History, e => e.Level == LogLevel.Exception);
        Assert.Equal(1, ReadInt(GameSave.GetPath("gems.bin")));
    }

    [Fact]
    public void WithAResourceManagerSavesWaitForTheSaveQueuesLoadingStep()
    {
        var resources = new GameObject("Resources").AddComponent<ResourceManager>();
        var queued = new GameObject("Queued Saves").AddComponent<GameSaveManager>();
        World.Step(1f / 60f);
        SaveInt("gems.bin", 7);
        World.Step(1f / 60f);

        Assert.Contains(GameSaveManager.LOADING_STEP_NAME, resources.QueuedStepNames);
        // One frame is enough to empty the queue when there is no ResourceManager; here the entry
        // is still waiting after it, since the loading step is only queued.
        Assert.Single(queued.SaveQueue);
        Assert.False(File.Exists(GameSave.GetPath("gems.bin")));
    }
}

public sealed class GameSaveWithoutManagerTests : DataFolderFixture
{
    [Fact]
    public void WithoutASaveQueueTheFileIsWrittenAtOnceAndNothingIsLost()
    {
        var save = new GameSave(GameSave.Type.WRITE, 1);
        save.WriteInt(4);
        save.Save("gems.bin");

        Assert.True(Logged(LogLevel.Warning, "No save queue is running"));
        Assert.Equal(new byte[] { 1, 0, 0, 0, 4, 0, 0, 0 }, File.ReadAllBytes(GameSave.GetPath("gems.bin")));
    }
}
