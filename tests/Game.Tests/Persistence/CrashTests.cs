/*
 * Starts CrashWriter as a separate process several times over one data folder, kills it at a
 * random moment and inspects the files left behind. RunAndKill returns the last round the writer
 * reported, and AssertWhole reads a file's round and compares its bytes with that round's
 * contents. The value carried between kills is committed, the lowest round that may still be found
 * on disk.
 */
using System.Diagnostics;
using CrowdCruiser.Persistence;
using Engine;

namespace Game.Tests.Persistence;

/// <summary>A writer killed at random moments leaves every file whole: its previous or its new contents.</summary>
public sealed class CrashTests : DataFolderFixture
{
    const int KILLS = 6;

    [Fact]
    public void AWriterKilledMidWriteLeavesEachFileWhole()
    {
        // The fixed seed repeats the delays, though not the exact write that a kill hits.
        var random = new System.Random(20240607);
        var committed = 0;
        for (var kill = 0; kill < KILLS; kill++)
        {
            var reported = RunAndKill(random.Next(0, 40));
            committed = Math.Max(committed, reported);

            foreach (var file in CrashWriter.Files)
            {
                var round = AssertWhole(GameSave.GetPath(file), file);
                // The writer reports a round only once it is on disk, and may be in the middle of
                // the next: after round 5 is reported, a file holds 5 or 6.
                Assert.InRange(round, committed, committed + 1);
                if (File.Exists(GameSave.GetBackupPath(file)))
                {
                    AssertWhole(GameSave.GetBackupPath(file), file);
                }
            }
            // Cleared so that a warning found below can only come from this load.
            Log.ClearHistory();
            KeyValueStore.Load();
            Assert.DoesNotContain(Log.History, e => e.Level == LogLevel.Warning);
            var storeRound = KeyValueStore.GetInt(CrashWriter.ROUND_KEY);
            Assert.InRange(storeRound, committed, committed + 1);
            Assert.Equal(CrashWriter.Payload(KeyValueStore.FILE_NAME, storeRound), KeyValueStore.GetString(CrashWriter.PAYLOAD_KEY));
            // The next writer resumes at the store's round plus one, so this is the new lower
            // bound.
            committed = storeRound;
        }
        Assert.True(committed > 0, "the writer never finished a round");
    }

    /// <summary>The round a file holds, after checking that its bytes are exactly that round's.</summary>
    static int AssertWhole(string path, string file)
    {
        var bytes = File.ReadAllBytes(path);
        // Four bytes precede the round, which fills bytes 4 to 7; a shorter file could not be read
        // at all.
        Assert.True(bytes.Length >= 8, $"{path} is torn ({bytes.Length} bytes)");
        var round = BitConverter.ToInt32(bytes, 4);
        Assert.Equal(CrashWriter.Contents(file, round), bytes);
        return round;
    }

    /// <summary>Starts the writer, lets it finish a round, kills it a few milliseconds later; returns the last round it reported.</summary>
    int RunAndKill(int delayMilliseconds)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(CrashWriter).Assembly.Location);
        start.ArgumentList.Add(CrashWriter.COMMAND);
        start.ArgumentList.Add(DataFolder);
        var lastRound = 0;
        var firstRound = new ManualResetEventSlim();
        using var process = new Process { StartInfo = start };
        // Called on another thread, hence the volatile access to lastRound.
        process.OutputDataReceived += (_, line) =>
        {
            if (int.TryParse(line.Data, out var round))
            {
                Volatile.Write(ref lastRound, round);
                firstRound.Set();
            }
        };
        process.Start();
        process.BeginOutputReadLine();
        // The delay counts from the first finished round, so the time the process takes to start
        // does not use it up.
        var started = firstRound.Wait(TimeSpan.FromSeconds(30));
        Thread.Sleep(delayMilliseconds);
        process.Kill();
        // Without a timeout this also waits for the redirected output to be handled, so a round
        // printed just before the kill is still counted.
        process.WaitForExit();
        Assert.True(started, "the writer did not start: " + process.StandardError.ReadToEnd());
        return Volatile.Read(ref lastRound);
    }
}
