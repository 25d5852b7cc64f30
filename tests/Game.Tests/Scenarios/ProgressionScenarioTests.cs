/*
 * Drives progression through taps, events, console commands and shortcut keys in a development
 * run, and checks the outcome in three places: the level load events, the managers' state and the
 * save on disk. The constructor boots the game and waits until the opening level has been
 * recorded, so loaded starts with that entry in each test. Commands that change level do so
 * through a restart, which needs frames to run; hence tests run frames between a command and its
 * assertions. Reading the save flushes the queue first.
 */
using System.Numerics;
using CrowdCruiser.Core;
using CrowdCruiser.Debug;
using CrowdCruiser.Events.Progression;
using CrowdCruiser.Gameplay;
using CrowdCruiser.Persistence;
using CrowdCruiser.Progression;
using CrowdCruiser.Services;
using Engine;
using LevelType = CrowdCruiser.Progression.LevelManager.LevelType;

namespace Game.Tests.Scenarios;

/// <summary>The real game booted on the headless host: tap, play, win, and the developer's level commands.</summary>
public sealed class ProgressionScenarioTests : IDisposable
{
    readonly HeadlessHost host;
    readonly List<(LevelType type, int number)> loaded = new();
    int starts;

    public ProgressionScenarioTests()
    {
        host = new HeadlessHost();
        // Comes before Boot so that the shortcuts and their keys are registered for the tests
        // below.
        Application.IsDevelopmentBuild = true;
        Log.ClearHistory();
        GameScenes.Register();
        Assert.True(host.Boot(GameScenes.STARTUP_SCENE));
        var events = EventManager.instance!;
        events.AddListener<LoadLevel>(this, e => loaded.Add((e.levelType, e.levelNumber)));
        events.AddListener<Start>(this, () => starts++);
        // The listeners go in before this wait, so the opening level's load is caught as the first
        // entry.
        Assert.True(host.RunUntil(() => loaded.Count > 0, 200));
        host.RunFrames(20);
    }

    public void Dispose()
    {
        Application.IsDevelopmentBuild = false;
        host.Dispose();
    }

    static LevelManager Levels => LevelManager.instance!;

    /// <summary>
    /// Returns the common level number first and the bonus level number last. Flushing comes first
    /// because saves are queued, and -9 stands out as a value that could not be read.
    /// </summary>
    int[] SavedValues()
    {
        GameSaveManager.instance!.Flush();
        var save = new GameSave(GameSave.Type.READ, -1);
        save.Load(LevelManager.SAVE_FILE_NAME);
        return [save.ReadInt(-9), save.ReadInt(-9), save.ReadInt(-9)];
    }

    /// <summary>Runs a command line and the restart it asks for.</summary>
    void Run(string commandLine)
    {
        Assert.True(DebugConsole.Execute(commandLine));
        // The restart is spread over several frames; asserting straight after Execute would still
        // see the old level.
        host.RunFrames(40);
    }

    [Fact]
    public void ATapStartsTheLevelAndAWinLoadsLevelTwoAfterARestart()
    {
        Assert.Equal(new[] { (LevelType.COMMON, 1) }, loaded);
        Assert.Equal([1, 0, 1], SavedValues());

        host.Tap(new Vector2(270, 480));
        host.RunFrames(3);
        Assert.Equal(1, starts);
        Assert.Equal(GameManager.State.PLAYING, GameManager.instance!.GetState());
        Assert.True(MessageManager.instance!.AskBool("IsPlaying"));

        EventManager.instance!.Call(new Win(0, false, 0));
        Assert.Equal(GameManager.State.WON, GameManager.instance.GetState());
        // The win itself stores level 2, before any restart has loaded it.
        Assert.Equal([2, 0, 1], SavedValues());

        EventManager.instance.Call<Restart>();
        host.RunFrames(40);
        Assert.Equal(new[] { (LevelType.COMMON, 1), (LevelType.COMMON, 2) }, loaded);
        Assert.Equal(GameManager.State.READY_TO_PLAY, GameManager.instance.GetState());
        // Still 1, because the restarted level waits for a tap of its own.
        Assert.Equal(1, starts);
        Assert.DoesNotContain(Log.History, LogProblems.IsUnexpected);
    }

    [Fact]
    public void APressAndReleaseWithinOneFrameStartsTheLevel()
    {
        // Down and up arrive before a single frame runs. The input is then spread out: the touch
        // reads Began in the first frame, Ended in the second and is gone in the third, so a quick
        // tap is not lost.
        host.PointerDown(new Vector2(270, 480));
        host.PointerUp();
        host.RunFrame();
        Assert.Equal(1, starts);
        Assert.Equal(GameManager.State.PLAYING, GameManager.instance!.GetState());
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).Phase);

        host.RunFrame();
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);
        host.RunFrame();
        Assert.Equal(0, Input.touchCount);
        Assert.Equal(1, starts);
    }

    [Fact]
    public void LevelBonusWinFailAndRestartCommandsDriveTheGame()
    {
        Run("level 7");
        Assert.Equal((LevelType.COMMON, 7), loaded[^1]);

        Run("bonus 6");
        // The event carries 2 although the command asked for 6: the level loaded and the running
        // bonus counter are different numbers, and the win below takes the counter from 6 to 7.
        Assert.Equal((LevelType.BONUS, 2), loaded[^1]);
        Assert.True(Levels.IsBonusLevel());

        Run("win");
        Assert.Equal(GameManager.State.WON, GameManager.instance!.GetState());
        Assert.Equal(7, Levels.GetBonusLevelNumber());
        Assert.False(Levels.IsBonusLevel());
        Run("restart");
        // Winning the bonus level leaves the common number at 7, so the restart returns to that
        // level.
        Assert.Equal((LevelType.COMMON, 7), loaded[^1]);

        // Executed without extra frames, since the failed state is expected at once.
        Assert.True(DebugConsole.Execute("fail"));
        Assert.Equal(GameManager.State.FAILED, GameManager.instance.GetState());
        Assert.True(Levels.HasFailedLastLevel);

        Run("nextlevel");
        Assert.Equal((LevelType.COMMON, 8), loaded[^1]);
        Assert.Equal([8, 0, 7], SavedValues());
    }

    [Fact]
    public void PreviousLevelStopsAtLevelOneAndLeavesABonusLevel()
    {
        var count = loaded.Count;
        Assert.True(DebugConsole.Execute("previouslevel"));
        host.RunFrames(40);
        // At level 1 there is nothing to go back to, so not even a reload of the same level is
        // recorded.
        Assert.Equal(count, loaded.Count);

        Run("level 3");
        Run("bonus 1");
        var cadence = Levels.CurrentLevelPerBonusCount;
        Run("previouslevel");
        Assert.False(Levels.IsBonusLevel());
        // Going back from the bonus level both leaves it and lowers the common number from 3 to 2,
        // while the stored bonus number stays 1.
        Assert.Equal((LevelType.COMMON, 2), loaded[^1]);
        Assert.Equal([2, 0, 1], SavedValues());
        // The count of levels between bonuses is checked as a range, both here and as it was
        // during the bonus level.
        Assert.InRange(Levels.CurrentLevelPerBonusCount, 3, 5);
        Assert.InRange(cadence, 3, 5);
    }

    [Fact]
    public void TheBracketKeysRunPreviousAndNextLevel()
    {
        host.PressKey(Key.RightBracket);
        host.RunFrames(40);
        Assert.Equal((LevelType.COMMON, 2), loaded[^1]);
        host.PressKey(Key.LeftBracket);
        host.RunFrames(40);
        Assert.Equal((LevelType.COMMON, 1), loaded[^1]);
    }

    [Theory]
    [InlineData("level")]
    [InlineData("level seven")]
    [InlineData("level 3 4")]
    [InlineData("level 0")]
    [InlineData("bonus -2")]
    [InlineData("teleport 3")]
    [InlineData("challenge -1")]
    [InlineData("challenge 15")]
    public void BadCommandLinesPrintAnErrorAndChangeNothing(string commandLine)
    {
        var count = loaded.Count;
        // The result is ignored because the cases are judged by their effects: no new load, both
        // level numbers still 1, and an error in the log.
        DebugConsole.Execute(commandLine);
        host.RunFrames(40);
        Assert.Equal(count, loaded.Count);
        Assert.Equal(1, Levels.GetCommonLevelNumber());
        Assert.Equal(1, Levels.GetBonusLevelNumber());
        Assert.Contains(Log.History, e => e.Level == LogLevel.Error);
        Assert.NotEmpty(DebugConsole.LogLines);
    }

    [Fact]
    public void AChallengeStaysThroughItsOwnRestartAndEndsAtTheRestartAfterItsWin()
    {
        Run("challenge 3");
        // The command counts challenges from 0 and the event from 1, so 3 loads challenge 4; with
        // 15 challenges, 14 is the last index and 15 is refused above.
        Assert.Equal((LevelType.CHALLENGE, 4), loaded[^1]);
        Assert.True(MessageManager.instance!.AskBool(ChallengesManager.IS_CHALLENGE_LEVEL_QUERY));

        EventManager.instance!.Call(new Win(0, false, 0));
        // The win alone does not end the challenge; this restart does, and the common level comes
        // back still at 1.
        Run("restart");

        Assert.Equal((LevelType.COMMON, 1), loaded[^1]);
        Assert.False(MessageManager.instance.AskBool(ChallengesManager.IS_CHALLENGE_LEVEL_QUERY));
        GameSaveManager.instance!.Flush();
        var save = new GameSave(GameSave.Type.READ, -1);
        save.Load(ChallengesManager.SAVE_FILE_NAME);
        var count = save.ReadCount(2);
        // Each entry is two bools read in sequence, so both must be consumed to stay aligned, even
        // though only the first is checked. ToArray forces the reads to happen here, once, before
        // the final bool is read.
        var finished = Enumerable.Range(0, count).Select(_ => (save.ReadBool(false), save.ReadBool(false))).ToArray();
        Assert.Equal((1, 15), (save.GetVersion(), count));
        Assert.Equal([3], Enumerable.Range(0, 15).Where(i => finished[i].Item1));
        Assert.True(save.ReadBool(false));
    }

    [Fact]
    public void LevelCommandsWaitForTheSceneToFinishLoading()
    {
        using var fresh = new HeadlessHost();
        GameScenes.Register();
        fresh.Boot(GameScenes.STARTUP_SCENE);
        fresh.RunFrames(30);
        // Confirms that the scene is still loading after 30 frames; otherwise the unchanged level
        // below would prove nothing.
        Assert.True(SceneTransitionManager.instance!.GetSceneLoadProgress() < 1f);
        // The command is accepted as valid, yet the level number still reads 1 right after it.
        Assert.True(DebugConsole.Execute("level 5"));
        Assert.Equal(1, LevelManager.instance!.GetCommonLevelNumber());
    }

    [Fact]
    public void TheRKeyResetsTheScene()
    {
        var count = loaded.Count;
        host.PressKey(Key.R);
        host.RunFrames(40);
        // Exactly one more load, so the key restarts the scene once.
        Assert.Equal(count + 1, loaded.Count);
        Assert.Contains("R: reset", DebugShortcuts.GetHelpString(), StringComparison.Ordinal);
        Assert.Contains("X: Start recording input", DebugShortcuts.GetHelpString(), StringComparison.Ordinal);
    }
}
