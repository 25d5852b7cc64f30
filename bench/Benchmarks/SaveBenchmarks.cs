using BenchmarkDotNet.Attributes;
using CrowdCruiser.Persistence;
using Engine;

namespace Benchmarks;

/// <summary>
/// The call a manager makes to save a 1 KB file: build the save and hand it to the queue. The disk
/// write happens later, in the background; this is all the asking frame pays.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class SaveBenchmarks
{
    const string FILE_NAME = "bench.bin";

    readonly string payload = new('g', 1020);
    string dataFolder = "";
    byte[] bytes = [];

    [GlobalSetup]
    public void Setup()
    {
        dataFolder = Path.Combine(Path.GetTempPath(), "crowd-cruiser-bench", Guid.NewGuid().ToString("N"));
        Application.PersistentDataPath = dataFolder;
        World.Reset();
        World.CreateLoadedScene("StartupScene");
        new GameObject("Saves").AddComponent<GameSaveManager>();
        World.Step(1f / 60f);
        bytes = BuildSave().GetBytes();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        GameSaveManager.instance?.Flush();
        World.Reset();
        Directory.Delete(dataFolder, recursive: true);
    }

    /// <summary>Build a 1 KB save and ask for it to be written.</summary>
    [Benchmark]
    public void AskToSave1KB() => BuildSave().Save(FILE_NAME);

    /// <summary>Only the hand-over of finished bytes to the queue.</summary>
    [Benchmark]
    public void QueueFinishedBytes() => GameSaveManager.Save(FILE_NAME, bytes);

    GameSave BuildSave()
    {
        var save = new GameSave(GameSave.Type.WRITE, 1);
        save.WriteString(payload);
        return save;
    }
}
