using System.Text;
using CrowdCruiser.Persistence;
using Engine;

namespace Game.Tests.Persistence;

/// <summary>
/// The child process of the crash tests: saves every file in rounds, through the real save queue
/// and key-value store, and prints each round number once all of it is on disk. It runs until it
/// is killed.
/// </summary>
internal static class CrashWriter
{
    public const string COMMAND = "crash-writer";
    public const string ROUND_KEY = "round";
    public const string PAYLOAD_KEY = "payload";

    public static readonly string[] Files = ["gems.bin", "score.bin", "progress.bin"];

    public static int Run(string dataFolder)
    {
        Application.PersistentDataPath = dataFolder;
        World.Reset();
        World.CreateLoadedScene("StartupScene");
        var manager = new GameObject("Saves").AddComponent<GameSaveManager>();
        for (var round = KeyValueStore.GetInt(ROUND_KEY) + 1; ; round++)
        {
            foreach (var file in Files)
            {
                var save = new GameSave(GameSave.Type.WRITE, 1);
                save.WriteInt(round);
                save.WriteString(Payload(file, round));
                save.Save(file);
            }
            KeyValueStore.SetInt(ROUND_KEY, round);
            KeyValueStore.SetString(PAYLOAD_KEY, Payload(KeyValueStore.FILE_NAME, round));
            KeyValueStore.Save();
            do
            {
                World.Step(1f / 60f);
            }
            while (!manager.IsIdle);
            Console.Out.WriteLine(round);
            Console.Out.Flush();
        }
    }

    /// <summary>The complete bytes of a file in a round.</summary>
    public static byte[] Contents(string file, int round)
    {
        var save = new GameSave(GameSave.Type.WRITE, 1);
        save.WriteInt(round);
        save.WriteString(Payload(file, round));
        return save.GetBytes();
    }

    /// <summary>A few kilobytes that differ per file and round, so a torn file cannot pass for a whole one.</summary>
    public static string Payload(string file, int round)
    {
        var text = new StringBuilder();
        var length = 2000 + round * 977 % 6000;
        while (text.Length < length)
        {
            text.Append(file).Append(':').Append(round).Append(';');
        }
        return text.ToString(0, length);
    }
}
