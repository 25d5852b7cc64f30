/*
 * Registers console commands that jump between levels or end the current one, for use while
 * developing. A jump writes the same fields that normal progression uses, then restarts the game
 * scene; LoadCurrentLevel reads those fields at the next PreInit and announces the level. The win,
 * fail and restart commands only raise events and leave the outcome to the listeners. Init calls
 * RegisterDebugCommands once the cadence is drawn and before the progress file is read.
 */
using CrowdCruiser.Core;
using CrowdCruiser.Debug;
using CrowdCruiser.Events.Progression;
using Engine;

namespace CrowdCruiser.Progression;

/// <summary>The developer's console commands and key shortcuts of level progression.</summary>
public sealed partial class LevelManager
{
    void RegisterDebugCommands()
    {
        DebugConsole.AddCommand<int>("level", "Loads the desired level", LoadLevelCommand, COMMAND_NAMESPACE);
        DebugConsole.AddCommand<int>("bonus", "Loads the desired bonus level", LoadBonusLevelCommand, COMMAND_NAMESPACE);
        DebugConsole.AddCommand<int>("challenge", "Loads the desired challenge level", LoadChallengeCommand, COMMAND_NAMESPACE);
        DebugConsole.AddCommand("win", "Wins the current level", () => EventManager.instance?.Call<SkipLevel>(), COMMAND_NAMESPACE);
        // The 0 percent cannot lower the recorded best, because OnFail keeps the larger of the two
        // values.
        DebugConsole.AddCommand("fail", "Fails the current level", () => EventManager.instance?.Call(new Fail(0, true)), COMMAND_NAMESPACE);
        DebugConsole.AddCommand("restart", "Restarts the current level", () => EventManager.instance?.Call<Restart>(), COMMAND_NAMESPACE);
        DebugConsole.AddCommand("previouslevel", "Loads previous level", PreviousLevelCommand, COMMAND_NAMESPACE);
        DebugConsole.AddCommand("nextlevel", "Loads next level", NextLevelCommand, COMMAND_NAMESPACE);
        DebugShortcuts.Add(Key.LeftBracket, "previouslevel");
        DebugShortcuts.Add(Key.RightBracket, "nextlevel");
    }

    void LoadLevelCommand(int level)
    {
        if (!SceneLoaded() || !CheckAtLeast(level, 1, "Level numbers"))
        {
            return;
        }
        // Only memory changes here; the number reaches the file with the next Save, such as the
        // one after a win or a fail.
        commonLevelNumber = level;
        bonusActivated = false;
        RestartGameScene();
    }

    void LoadBonusLevelCommand(int level)
    {
        if (!SceneLoaded() || !CheckAtLeast(level, 1, "Bonus level numbers"))
        {
            return;
        }
        if (Config.BonusLevelCount <= 0)
        {
            ConsoleError("No bonus levels are authored (bonusLevelCount is 0): a bonus level cannot be loaded.");
            return;
        }
        // A number past the authored count is accepted and wrapped later by Retarget: with 5 bonus
        // levels, 7 plays (7 - 1) % 5 + 1 = 2.
        bonusLevelNumber = level;
        bonusActivated = true;
        RestartGameScene();
    }

    void LoadChallengeCommand(int index)
    {
        if (!SceneLoaded() || !CheckAtLeast(index, 0, "Challenge indices"))
        {
            return;
        }
        if (!Challenges.Available)
        {
            ConsoleError($"No challenge manager: challenge {index} cannot start.");
            return;
        }
        if (index >= ChallengesManager.CHALLENGE_COUNT)
        {
            ConsoleError($"Challenge indices end at {ChallengesManager.CHALLENGE_COUNT - 1}, got {index}.");
            return;
        }
        // Advance clears only the challenge flag after a won challenge, so a bonus flag left set
        // would bring the bonus level up next.
        bonusActivated = false;
        Challenges.StartChallenge(index);
    }

    void PreviousLevelCommand()
    {
        if (isChallengeActivated)
        {
            return;
        }
        // The common number already points past the last win, so stepping back from a bonus level
        // reached after winning 7 goes from 8 to 7.
        if (bonusActivated)
        {
            bonusActivated = false;
            DrawLevelsPerBonus();
        }
        if (commonLevelNumber == 1)
        {
            return;
        }
        commonLevelNumber--;
        currentLevelMaxProgressPercent = 0;
        commonLevelsPlayedInSequence = 0;
        Save();
        hasFailedLastLevel = false;
        RestartGameScene();
    }

    /// <summary>
    /// Moves on exactly as a win does, including the save, but without raising Win, so other
    /// listeners of that event do not run.
    /// </summary>
    void NextLevelCommand()
    {
        Advance();
        RestartGameScene();
    }

    /// <summary>Level changes wait until the game scene has finished loading.</summary>
    static bool SceneLoaded() => SceneTransitionManager.instance is { IsDestroyed: false } transitions && transitions.GetSceneLoadProgress() >= 1f;

    static bool CheckAtLeast(int value, int minimum, string what)
    {
        if (value >= minimum)
        {
            return true;
        }
        ConsoleError($"{what} start at {minimum}, got {value}.");
        return false;
    }

    static void ConsoleError(string line)
    {
        DebugConsole.Print(line);
        Log.Error(line);
    }

    void RestartGameScene()
    {
        if (SceneTransitionManager.instance is { IsDestroyed: false } transitions)
        {
            transitions.RestartGameScene();
            return;
        }
        Log.Error("No scene transition manager: the game scene cannot restart.", this);
    }
}
