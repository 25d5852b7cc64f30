/*
 * Checks that ending a headless run writes out a save that was still waiting in the queue, by
 * reading the file's bytes afterwards.
 */
using CrowdCruiser.Core;
using CrowdCruiser.Launcher;
using CrowdCruiser.Persistence;
using Engine;

namespace Game.Tests.Scenarios;

public sealed class HeadlessRunTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void TheEndOfAHeadlessRunWritesTheSavesStillQueued()
    {
        GameScenes.Register();
        Assert.True(host.Boot(GameScenes.STARTUP_SCENE));
        host.RunFrame();
        var save = new GameSave(GameSave.Type.WRITE, 1);
        save.WriteInt(42);
        save.Save("gems.bin");
        // Proves that Save only queued the file, without which the empty queue at the end would
        // show nothing.
        Assert.Contains(GameSaveManager.instance!.SaveQueue, element => element.name == "gems.bin");

        GameLauncher.RunThenQuit(host, 1);

        Assert.Empty(GameSaveManager.instance.SaveQueue);
        // Reads at offset 4 because four other bytes precede the first written value.
        Assert.Equal(42, BitConverter.ToInt32(File.ReadAllBytes(GameSave.GetPath("gems.bin")), 4));
    }
}
