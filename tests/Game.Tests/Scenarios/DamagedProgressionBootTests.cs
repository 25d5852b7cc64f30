/*
 * Boots the game against a content copy whose progression settings hold extreme or null values and
 * checks that a stored save still drives progress. Each case writes the damaged JSON and a save
 * before the boot, waits for level 15 to be read back, then raises a win. The flushed save is
 * reopened to see what the win stored, and the log must hold an error naming the settings file.
 */
using CrowdCruiser.Core;
using CrowdCruiser.Events.Progression;
using CrowdCruiser.Persistence;
using CrowdCruiser.Progression;
using Engine;

namespace Game.Tests.Scenarios;

/// <summary>The real game booted on a copy of the content whose "progression.json" is damaged: the player's progress survives.</summary>
public sealed class DamagedProgressionBootTests : IDisposable
{
    readonly ContentCopy content = new();

    public void Dispose() => content.Dispose();

    [Theory]
    [InlineData("""{"commonLevelCount": 2147483647, "bonusLevelCount": 4, "minLevelsPerBonus": 3, "maxLevelsPerBonus": 5}""")]
    [InlineData("""{"commonLevelCount": 20, "bonusLevelCount": 4, "minLevelsPerBonus": 3, "maxLevelsPerBonus": 2147483647}""")]
    [InlineData("""{"commonLevelCount": 40, "bonusLevelCount": 400, "uniqueLevels": null}""")]
    public void AWinAfterBootingOnADamagedFileAdvancesThePlayersOwnLevel(string progression)
    {
        content.Write(ProgressionConfig.RELATIVE_PATH, progression);
        using var host = new HeadlessHost();
        // Must be on disk before Boot, since the level manager takes its starting level from it:
        // the wait below for 15 passes only if this save was read.
        var save = new GameSave(GameSave.Type.WRITE, LevelManager.SAVE_FILE_VERSION);
        save.WriteInt(15);
        save.WriteInt(40);
        save.WriteInt(2);
        save.Save(LevelManager.SAVE_FILE_NAME);
        GameScenes.Register();
        Assert.True(host.Boot(GameScenes.STARTUP_SCENE));
        Assert.True(host.RunUntil(() => LevelManager.instance?.GetCommonLevelNumber() == 15, 200));
        host.RunFrames(20);

        EventManager.instance!.Call(new Win(0, false, 0));
        GameSaveManager.instance!.Flush();

        var saved = new GameSave(GameSave.Type.READ, -1);
        saved.Load(LevelManager.SAVE_FILE_NAME);
        // The win moves 15 to 16, stores 0 where 40 stood and leaves the 2; a value that could not
        // be read would show as -9.
        Assert.Equal([16, 0, 2], new[] { saved.ReadInt(-9), saved.ReadInt(-9), saved.ReadInt(-9) });
        Assert.Contains(Log.History, e => e.Level == LogLevel.Error && e.Message.Contains(ProgressionConfig.RELATIVE_PATH, StringComparison.Ordinal));
    }
}
